namespace Engine;

/// <summary>
/// How soon a window needs its next frame, from how far the last frame's change went (<see cref="FrameDamage"/>).
/// A slow change (a gently breathing button, the end of an easing) moves less than a pixel a frame at the full rate;
/// shown less often, each frame moves about <see cref="LookSameMove"/> and the motion looks the same, while drawing
/// and presenting cost a fraction. Anything faster, anything that appears, goes or shows new pixels, and every
/// frame while a finger is down, keeps the full rate.
/// </summary>
public static class FramePacing
{
    /// <summary>The largest move a paced frame may show, in screen pixels.</summary>
    public const float LookSameMove = 1f;

    /// <summary>The largest tint change a paced frame may show (two steps of 1/255).</summary>
    public const float LookSameTint = 2f / 255;

    /// <summary>The longest a paced frame waits: the slowest rate is 15 frames a second.</summary>
    public const double LongestInterval = 1.0 / 15;

    /// <summary>
    /// The seconds until the next frame: <paramref name="frameInterval"/> (the full rate) unless the change of the
    /// last frame, shown <paramref name="lastInterval"/> seconds after the one before, was slow enough to show less often.
    /// </summary>
    public static double NextInterval(float lastMove, float lastTintChange, double lastInterval, double frameInterval)
    {
        if (lastInterval <= 0 || !float.IsFinite(lastMove) || !float.IsFinite(lastTintChange)) return frameInterval;
        // Speeds in look-same steps a second; nothing moving at all leaves the full rate (the host idles soon anyway).
        double speed = Math.Max(lastMove / LookSameMove, lastTintChange / LookSameTint) / lastInterval;
        if (speed <= 0) return frameInterval;
        return Math.Clamp(1 / speed, frameInterval, Math.Max(frameInterval, LongestInterval));
    }
}
