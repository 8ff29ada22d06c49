using System.Collections;
using Engine;

namespace ColoringBook.App;

/// <summary>
/// A whole-second countdown run on a host component: start, tick and done callbacks, a pause flag,
/// and a stop that may or may not report completion. Ends silently if the host goes away.
/// </summary>
public class Timer
{
    public Action? OnStart;
    public Action<int>? OnTimeChange;
    public Action? OnDone;

    /// <summary>While true the countdown does not advance; every start clears it.</summary>
    public bool PauseClock;
    public bool IsRunning;

    private readonly Component? _mono;
    private Routine? _corou;
    private int currentTime;

    // Bumped by every start and stop, so a countdown whose callback restarted or stopped the timer
    // notices that it is no longer the current one and goes quiet.
    private int generation;

    /// <summary>A timer on <paramref name="host"/>; without one it is logged and never counts.</summary>
    public Timer(Component? host)
    {
        _mono = host;
        if (host == null) Log.Error("A timer was made without a host component to run on; it will not count.");
    }

    public int CurrentTime => currentTime;

    public void Start(int time, bool isUsingUnScaleTime = false)
    {
        Stop(false);
        if (_mono is not { IsAlive: true }) return;
        _corou = _mono.StartRoutine(Countdown(time, isUsingUnScaleTime, generation));
    }

    public void Stop(bool callDone)
    {
        generation++;
        IsRunning = false;
        currentTime = 0;
        if (_corou != null && _mono is { IsAlive: true }) _mono.StopRoutine(_corou);
        if (callDone) OnDone?.Invoke();
    }

    private IEnumerator Countdown(int time, bool realTime, int run)
    {
        PauseClock = false;
        IsRunning = true;
        OnStart?.Invoke();
        if (run != generation) yield break;
        currentTime = time;
        OnTimeChange?.Invoke(time);
        while (run == generation)
        {
            if (currentTime <= 0)
            {
                IsRunning = false;
                OnDone?.Invoke();
                yield break;
            }
            while (PauseClock) yield return null;
            yield return realTime ? new WaitForSecondsRealtime(1f) : new WaitForSeconds(1f);
            currentTime--;
            OnTimeChange?.Invoke(currentTime);
        }
    }
}
