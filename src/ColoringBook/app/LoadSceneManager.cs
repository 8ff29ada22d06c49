using System.Collections;
using Brix.Common;
using Engine;
using Engine.UI;

namespace ColoringBook.App;

/// <summary>
/// Every scene change after start-up: frees memory, covers the screen with the loading panel, loads the
/// scene in the background, records the scene that was left and tells subscribers half-way and when done.
/// </summary>
public sealed class LoadSceneManager : Component
{
    public const string TemplateName = "LoadScene Canvas";

    private static readonly RuntimeLocal<LoadSceneManager?> instanceSlot = new();
    private static LoadSceneManager? _instance { get => instanceSlot.Value; set => instanceSlot.Value = value; }

    /// <summary>
    /// Null on the bare loader that Setup builds as a fallback, so each use has to tolerate null.
    /// </summary>
    public Image? loadScenePanel;

    private static readonly RuntimeLocal<string?> LastSceneSlot = new();
    public static string? LastScene { get => LastSceneSlot.Value; private set => LastSceneSlot.Value = value; }
    private static readonly RuntimeLocal<Action<string>?> OnLoadSceneDoneSlot = new();
    public static Action<string>? OnLoadSceneDone { get => OnLoadSceneDoneSlot.Value; set => OnLoadSceneDoneSlot.Value = value; }
    private static readonly RuntimeLocal<Action?> BeforeExitSceneSlot = new();
    public static Action? BeforeExitScene { get => BeforeExitSceneSlot.Value; set => BeforeExitSceneSlot.Value = value; }
    private static readonly RuntimeLocal<Action?> OnLoadingSceneSlot = new();
    public static Action? OnLoadingScene { get => OnLoadingSceneSlot.Value; set => OnLoadingSceneSlot.Value = value; }

    public static string CurrentScene => Runtime.Current.Scenes.ActiveScene.Name;

    private static LoadSceneManager Instance
    {
        get
        {
            Setup();
            return _instance!;
        }
    }

    public static void Setup()
    {
        // Repeated calls are cheap; a loader that is no longer alive is built again.
        if (_instance != null && _instance.IsAlive) return;
        var made = LoadSource.LoadPrefab(TemplateName)?.Instantiate(DDOL.Instance.Transform);
        var loader = made?.GetComponent<LoadSceneManager>();
        if (loader == null)
        {
            // Scenes still change without the cover: a missing panel must not leave the child stuck.
            Log.Error(made == null
                ? $"The template '{TemplateName}' is missing from the resource folder; scenes load without a loading panel."
                : $"'{TemplateName}' carries no {nameof(LoadSceneManager)}; scenes load without a loading panel.");
            SceneObject.Destroy(made);
            var bare = new SceneObject(TemplateName);
            bare.Transform.SetParent(DDOL.Instance.Transform, false);
            loader = bare.AddComponent<LoadSceneManager>();
        }
        _instance = loader;
        _instance.loadScenePanel?.SceneObject.SetActive(false);
    }

    public static void LoadScene(string sceneName, Action? onDone = null)
    {
        FreeRAM();
        var loader = Instance;
        loader.StartRoutine(loader.LoadRoutine(sceneName, onDone));
    }

    /// <summary>Longest the loading panel waits, in seconds of real time, for the new screen's pictures.</summary>
    public const float ArtWait = 2f;

    /// <summary>Whether every picture shown by the active scene is ready to draw (asking starts making the ones that are not).</summary>
    private static bool ArtReady()
    {
        bool ready = true;
        foreach (var root in Runtime.Current.Scenes.ActiveScene.Roots)
        foreach (var image in root.GetComponentsInChildren<Image>())
            if (image.SceneObject.ActiveInHierarchy && image.sprite?.Texture is { IsReady: false }) ready = false;
        return ready;
    }

    public static void FreeRAM()
    {
        Runtime.Current.Resources.UnloadUnusedAssets();
        GC.Collect();
    }

    private IEnumerator LoadRoutine(string sceneName, Action? onDone)
    {
        loadScenePanel?.SceneObject.SetActive(true);
        var left = CurrentScene;
        BeforeExitScene?.Invoke();
        var op = Runtime.Current.Scenes.LoadSceneAsync(sceneName);
        LastScene = left;
        bool halfWayArmed = true;
        while (true)
        {
            if (op.IsDone)
            {
                OnLoadSceneDone?.Invoke(sceneName);
                onDone?.Invoke();
                // The panel lifts once the new screen's pictures are made, so it never shows without its art.
                float waited = 0;
                while (waited < ArtWait && !ArtReady())
                {
                    yield return null;
                    waited += Runtime.Current.Clock.UnscaledDeltaTime;
                }
                loadScenePanel?.SceneObject.SetActive(false);
                yield break;
            }
            float progress = Math.Clamp(op.Progress / 0.9f, 0f, 1f);
            if (halfWayArmed && progress > 0.5f)
            {
                halfWayArmed = false;
                OnLoadingScene?.Invoke();
            }
            yield return null;
        }
    }
}
