using AnimationSheet;
using Engine;
using Engine.UI;

namespace ColoringMode;

/// <summary>
/// The mascot that cheers when a picture is completed: hidden during coloring, it plays the cheering sheet a
/// few times when the picture is saved and hides again, so a still page stays still.
/// </summary>
public sealed class CompletionMascot : Component
{
    public Image? image;
    public SpriteSheetSO? sheet;
    /// <summary>Passes of the sheet per cheer.</summary>
    public int passes = 5;

    private Routine? playing;

    public bool IsCheering => playing is { IsRunning: true };

    protected override void Awake()
    {
        if (image != null) image.Enabled = false;
        GameplayManager.OnCompletePicture += Event_OnCompletePicture;
    }

    protected override void OnDestroy() => GameplayManager.OnCompletePicture -= Event_OnCompletePicture;

    private void Event_OnCompletePicture() => Cheer();

    public void Cheer()
    {
        if (image == null || sheet == null || !IsActiveAndEnabled) return;
        AnimationSheetManager.StopAnimation(this, playing);
        image.Enabled = true;
        playing = AnimationSheetManager.PlayAnimationFPS(image, sheet.listSprites, sheet.fps, this,
            onComplete: () => image.Enabled = false, loop: passes);
        if (playing == null) image.Enabled = false;
    }
}
