using Engine;

namespace Brix.Common;

/// <summary>
/// The persistent root: survives every scene change, parents long-lived objects, and forwards the
/// application hooks to plain callbacks for objects that are not components.
/// </summary>
public sealed class DDOL : Component
{
    private static readonly RuntimeLocal<DDOL?> instanceSlot = new();
    private static DDOL? _instance { get => instanceSlot.Value; set => instanceSlot.Value = value; }

    public Action<bool>? OnApplicationPauseE;
    public Action? OnApplicationQuitE;
    public Action? OnUpdateE;

    public static DDOL Instance
    {
        get
        {
            Setup();
            return _instance!;
        }
    }

    public void Preload() { }

    private static void Setup()
    {
        if (_instance != null && _instance.IsAlive) return;
        var root = new SceneObject("DDOL");
        _instance = root.AddComponent<DDOL>();
        root.DontDestroyOnLoad();
    }

    protected override void OnApplicationPause(bool pause) => OnApplicationPauseE?.Invoke(pause);

    protected override void OnApplicationQuit() => OnApplicationQuitE?.Invoke();

    protected override void Update() => OnUpdateE?.Invoke();
}
