using Engine;

namespace Brix.Ads;

/// <summary>
/// What holds while a full-screen ad (network or house) or the card announcing it is on screen. Each such screen
/// holds the cover from when it appears until it closes; the cover is up while anything holds it. While it is up
/// the ad is framed in the ads' colour (template <see cref="FrameTemplate"/>) and the banner stays away, and, for
/// holders that ask for it, the game is held: its time scale is 0 and the sounds playing when it went up are
/// paused, each to come back where it was (the time scale too, unless the game set another meanwhile). When the
/// cover comes down, the touches still down then, or beginning in that frame, go to a <see cref="TouchShield"/>, so
/// the tap that closed an ad never reaches the screen beneath. Main thread only.
/// </summary>
public static class AdCover
{
    /// <summary>The frame drawn around every full-screen ad while it shows.</summary>
    public const string FrameTemplate = "Ad frame";

    private sealed class State
    {
        public readonly List<(object Owner, bool Pause)> holders = [];
        public readonly List<AudioSource> pausedSources = [];
        public bool gamePaused;
        public float timeScale = 1f;
        public SceneObject? frame;
        public bool frameMissing;
    }

    private static readonly RuntimeLocal<State> state = new(() => new State());
    private static State S => state.Value;

    /// <summary>Whether a full-screen ad or its announcement is on screen now.</summary>
    public static bool IsUp => S.holders.Count > 0;

    public static bool IsHeldBy(object owner) => S.holders.Exists(h => h.Owner == owner);

    /// <summary>Whether something other than <paramref name="owner"/> holds the cover.</summary>
    public static bool IsHeldByOtherThan(object owner) => S.holders.Exists(h => h.Owner != owner);

    /// <summary>
    /// <paramref name="owner"/> is on screen. With <paramref name="pauseGame"/> the game is held while it is; a second
    /// hold by the same owner changes nothing.
    /// </summary>
    public static void Hold(object owner, bool pauseGame = true)
    {
        var s = S;
        if (IsHeldBy(owner)) return;
        s.holders.Add((owner, pauseGame));
        if (pauseGame) PauseGame(s);
        ShowFrame(s, true);
    }

    /// <summary><paramref name="owner"/> has left the screen; the last one out brings the cover down.</summary>
    public static void Release(object owner)
    {
        var s = S;
        if (s.holders.RemoveAll(h => h.Owner == owner) == 0) return;
        if (s.gamePaused && !s.holders.Exists(h => h.Pause)) ResumeGame(s);
        if (s.holders.Count > 0) return;
        ShowFrame(s, false);
        TouchShield.Raise();
    }

    private static void PauseGame(State s)
    {
        if (s.gamePaused) return;
        s.gamePaused = true;
        s.timeScale = Time.timeScale;
        Time.timeScale = 0f;
        s.pausedSources.Clear();
        foreach (var source in Runtime.Current.FindAll<AudioSource>())
        {
            if (!source.IsPlaying) continue;
            source.Pause();
            s.pausedSources.Add(source);
        }
    }

    private static void ResumeGame(State s)
    {
        s.gamePaused = false;
        // The time scale taken goes back, unless the game set one of its own meanwhile (a network's close sets 1).
        if (Time.timeScale == 0f) Time.timeScale = s.timeScale;
        foreach (var source in s.pausedSources)
            if (source.IsAlive) source.UnPause();
        s.pausedSources.Clear();
    }

    private static void ShowFrame(State s, bool show)
    {
        if (show && s.frame is not { IsAlive: true } && !s.frameMissing)
        {
            s.frame = ColoringBook.App.LoadSource.LoadPrefab(FrameTemplate)?.Instantiate();
            if (s.frame == null)
            {
                s.frameMissing = true;
                Log.Error($"The template '{FrameTemplate}' is missing; full-screen ads show without their frame.");
                return;
            }
            s.frame.DontDestroyOnLoad();
        }
        if (s.frame is { IsAlive: true } frame) frame.SetActive(show);
    }
}
