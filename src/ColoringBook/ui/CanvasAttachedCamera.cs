using Engine;
using Engine.UI;

namespace ColoringBook.UI;

/// <summary>Keeps its canvas bound to the current scene's main camera, on its first frame and after every scene load.</summary>
public sealed class CanvasAttachedCamera : Component
{
    private SceneManager? scenes;

    protected override void Awake()
    {
        scenes = Runtime.Current.Scenes;
        scenes.SceneLoaded += Event_sceneLoaded;
    }

    protected override void Start() => AttachCamera();

    protected override void OnDestroy()
    {
        if (scenes != null) scenes.SceneLoaded -= Event_sceneLoaded;
    }

    private void Event_sceneLoaded(Scene scene) => AttachCamera();

    public void AttachCamera()
    {
        if (GetComponent<Canvas>() is { } canvas) canvas.worldCamera = Camera.Main;
        else Log.ErrorOnce($"'{Name}' keeps no canvas bound to the camera: it has no canvas.");
    }
}
