namespace Engine;

/// <summary>
/// A background scene load. Progress climbs over a few frames and stops at 0.9 until the new scene
/// is switched in; <see cref="IsDone"/> turns true in the frame of the switch.
/// </summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(string sceneName, int framesToLoad)
    {
        SceneName = sceneName;
        FramesToLoad = Math.Max(0, framesToLoad);
    }

    public string SceneName { get; }
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }
    internal int FramesToLoad { get; }
    internal int FramesLoaded { get; set; }
    public event Action<SceneLoadOperation>? Completed;

    internal void Complete()
    {
        Progress = 1f;
        IsDone = true;
        Completed?.Invoke(this);
    }
}
