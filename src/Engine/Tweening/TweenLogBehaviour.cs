namespace Engine.Tweening;

/// <summary>How much the tween runner writes to the log.</summary>
public enum TweenLogBehaviour
{
    /// <summary>Only errors: failures caught in safe mode and misuse of the API.</summary>
    Default,
    /// <summary>Also informational lines, such as tweens ended because their target was destroyed.</summary>
    Verbose,
}
