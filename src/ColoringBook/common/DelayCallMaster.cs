using System.Collections;
using Engine;

namespace Brix.Common;

/// <summary>
/// Wait-and-call routines. Each operation only builds the routine; the caller starts it on a host
/// component so that the routine lives and dies with that host. Absent callbacks are skipped.
/// </summary>
public static class DelayCallMaster
{
    /// <summary>Calls <paramref name="OnComplete"/> once, <paramref name="time"/> seconds after the start.</summary>
    public static IEnumerator WaitAndDoIE(float time, Action? OnComplete, bool isUsingUnscaleTime = false)
    {
        yield return Seconds(time, isUsingUnscaleTime);
        OnComplete?.Invoke();
    }

    /// <summary>Calls at once with 0, then every <paramref name="timeRate"/> seconds with 1, 2, 3 and so on; never ends by itself.</summary>
    public static IEnumerator RepeatCall(float timeRate, Action<int>? action, bool isUsingUnscaleTime = false)
    {
        for (int count = 0; ; count++)
        {
            action?.Invoke(count);
            yield return Seconds(timeRate, isUsingUnscaleTime);
        }
    }

    /// <summary>Calls one frame after the start, then every <paramref name="timeRate"/> seconds; never ends by itself.</summary>
    public static IEnumerator RepeatCall(float timeRate, Action? action, bool isUsingUnscaleTime = false)
    {
        yield return null;
        while (true)
        {
            action?.Invoke();
            yield return Seconds(timeRate, isUsingUnscaleTime);
        }
    }

    /// <summary>
    /// Calls <paramref name="callTimes"/> times with 0 to <paramref name="callTimes"/>-1, the first at once and
    /// then every <paramref name="timeRate"/> seconds; ends one interval after the last call.
    /// </summary>
    public static IEnumerator RepeatCall(float timeRate, int callTimes, Action<int>? action, bool isUsingUnscaleTime = false)
    {
        for (int count = 0; count < callTimes; count++)
        {
            action?.Invoke(count);
            yield return Seconds(timeRate, isUsingUnscaleTime);
        }
    }

    /// <summary>Calls at the end of the current frame, after drawing.</summary>
    public static IEnumerator WaitForEndOfFrame(Action? action)
    {
        yield return new Engine.WaitForEndOfFrame();
        action?.Invoke();
    }

    /// <summary>Calls after <paramref name="frame"/> frames; with 0 or less, at once in the starting step.</summary>
    public static IEnumerator WaitForFrame(Action? action, int frame)
    {
        for (int i = 0; i < frame; i++) yield return null;
        action?.Invoke();
    }

    private static Wait Seconds(float seconds, bool realTime) =>
        realTime ? new WaitForSecondsRealtime(seconds) : new WaitForSeconds(seconds);
}
