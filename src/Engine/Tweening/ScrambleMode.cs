namespace Engine.Tweening;

/// <summary>What a typing tween shows in place of characters it has not revealed yet.</summary>
public enum ScrambleMode
{
    /// <summary>Nothing: unrevealed characters are simply absent.</summary>
    None,
}
