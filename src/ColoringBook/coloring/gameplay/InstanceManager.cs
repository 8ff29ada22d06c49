using Engine;

namespace ColoringMode;

/// <summary>The coloring scene's register: the book, the boards and the input blocker.</summary>
public sealed class InstanceManager : Component
{
    private static readonly RuntimeLocal<InstanceManager?> instanceSlot = new();

    public BookControl? bookColor;
    public ColorBoard? colorBoard;
    public StickerBoard? stickerBoard;
    /// <summary>A full-screen object that swallows touches on the coloring scene while active.</summary>
    public SceneObject? blockPanel;

    public static InstanceManager? Instance => instanceSlot.Value is { IsAlive: true } live ? live : null;

    protected override void Awake()
    {
        if (Instance == null) instanceSlot.Value = this;
    }

    public void ShowNext(Action? callback) => bookColor?.ShowNextBtn(callback);

    public void LockInput(bool b) => blockPanel?.SetActive(b);
}
