namespace Engine;

/// <summary>
/// Game time (scaled by <see cref="TimeScale"/>) and real time, advanced once per frame by the host.
/// Times are kept as doubles so that many small fixed steps add up exactly enough for "after 4 seconds".
/// </summary>
public sealed class Clock
{
    public double Time { get; private set; }
    public double RealTime { get; private set; }
    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public float TimeScale { get; set; } = 1f;
    public long FrameCount { get; private set; }

    /// <summary>Moves both times on by one frame of <paramref name="realDelta"/> seconds.</summary>
    public void Advance(double realDelta)
    {
        if (realDelta < 0) realDelta = 0;
        UnscaledDeltaTime = (float)realDelta;
        DeltaTime = (float)(realDelta * TimeScale);
        RealTime += realDelta;
        Time += realDelta * TimeScale;
        FrameCount++;
    }
}

/// <summary>Static view of the running engine's clock, for game code.</summary>
public static class Time
{
    private static Clock Clock => Runtime.Current.Clock;
    public static float deltaTime => Clock.DeltaTime;
    public static float unscaledDeltaTime => Clock.UnscaledDeltaTime;
    public static float time => (float)Clock.Time;
    public static float realtimeSinceStartup => (float)Clock.RealTime;
    public static long frameCount => Clock.FrameCount;
    public static float timeScale { get => Clock.TimeScale; set => Clock.TimeScale = value; }
}
