using Engine;

namespace ColoringBook.App;

/// <summary>
/// What every button press triggers besides its own listeners: the click sound and stopping the
/// tutorial hand. The audio and tutorial systems set these when they start; unset means nothing happens.
/// </summary>
public static class ButtonFeedback
{
    private static readonly RuntimeLocal<Action?> PlayClickSoundSlot = new();
    public static Action? PlayClickSound { get => PlayClickSoundSlot.Value; set => PlayClickSoundSlot.Value = value; }
    private static readonly RuntimeLocal<Action?> StopTutorialSlot = new();
    public static Action? StopTutorial { get => StopTutorialSlot.Value; set => StopTutorialSlot.Value = value; }
}
