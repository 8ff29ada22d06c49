/// <summary>
/// What every button press triggers besides its own listeners: the click sound and stopping the
/// tutorial hand. The audio and tutorial systems set these when they start; unset means nothing happens.
/// </summary>
public static class ButtonFeedback
{
    public static Action? PlayClickSound;
    public static Action? StopTutorial;
}
