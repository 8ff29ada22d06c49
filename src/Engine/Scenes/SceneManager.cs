namespace Engine;

/// <summary>
/// Registered scenes by name (each with the builder that authors its content), the active scene,
/// the persistent scene of objects that survive changes, and direct or background loads.
/// </summary>
public sealed class SceneManager
{
    private readonly Dictionary<string, Action<Scene>> builders = new(StringComparer.Ordinal);
    private readonly List<SceneLoadOperation> loading = new();
    private string? pendingDirect;

    internal SceneManager()
    {
        ActiveScene = new Scene("Untitled");
        PersistentScene = new Scene("DontDestroyOnLoad");
        PrototypeScene = new Scene("Prototypes");
    }

    public Scene ActiveScene { get; private set; }
    public Scene PersistentScene { get; }

    /// <summary>Holds templates' own copies; never drawn, updated or unloaded.</summary>
    internal Scene PrototypeScene { get; }

    /// <summary>Frames a background load spends before it is ready to switch (0: it switches in the next frame).</summary>
    public int BackgroundLoadFrames { get; set; } = 3;

    /// <summary>Raised after a scene has been switched in and built, with its name.</summary>
    public event Action<Scene>? SceneLoaded;

    public void Register(string name, Action<Scene> builder) => builders[name] = builder;
    public bool IsRegistered(string name) => builders.ContainsKey(name);

    /// <summary>Replaces the current scene with <paramref name="name"/> at the next frame's switch step.</summary>
    public void LoadScene(string name)
    {
        EnsureKnown(name);
        pendingDirect = name;
    }

    /// <summary>Loads <paramref name="name"/> over several frames and then switches it in.</summary>
    public SceneLoadOperation LoadSceneAsync(string name)
    {
        EnsureKnown(name);
        var op = new SceneLoadOperation(name, BackgroundLoadFrames);
        loading.Add(op);
        return op;
    }

    /// <summary>Builds <paramref name="name"/> now, replacing the current scene (used by hosts at start).</summary>
    public void LoadSceneImmediately(string name)
    {
        EnsureKnown(name);
        Switch(name);
    }

    private void EnsureKnown(string name)
    {
        if (!builders.ContainsKey(name)) throw new ArgumentException($"Scene '{name}' is not registered.", nameof(name));
    }

    /// <summary>The frame's scene-switch step: advances background loads and performs a pending switch.</summary>
    internal void ProcessPendingSwitch()
    {
        if (pendingDirect != null)
        {
            var name = pendingDirect;
            pendingDirect = null;
            Switch(name);
            return;
        }
        for (int i = 0; i < loading.Count; i++)
        {
            var op = loading[i];
            op.FramesLoaded++;
            op.Progress = op.FramesLoaded >= op.FramesToLoad ? 0.9f : 0.9f * op.FramesLoaded / Math.Max(1, op.FramesToLoad);
            if (op.FramesLoaded <= op.FramesToLoad) continue;
            loading.RemoveAt(i);
            Switch(op.SceneName);
            op.Complete();
            return;
        }
    }

    private void Switch(string name)
    {
        var old = ActiveScene;
        var scene = new Scene(name);
        ActiveScene = scene;
        old.DestroyAll();
        var runtime = Runtime.Current;
        using (runtime.SuspendAwake())
            builders[name](scene);
        Log.Info($"Scene {scene.Name} loaded.");
        SceneLoaded?.Invoke(scene);
    }
}
