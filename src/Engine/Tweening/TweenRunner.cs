namespace Engine.Tweening;

/// <summary>Advances every running tween once per frame, in game or real time.</summary>
public sealed class TweenRunner
{
    public void Update(float deltaTime, float unscaledDeltaTime) { }
}
