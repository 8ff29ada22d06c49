namespace PlatformSdk.Ads;

/// <summary>
/// One full-screen test ad as the presenter shows it, and the way back: the presenter reports what happened and the
/// ad raises its events through the network's event dispatcher. Reports may come from any thread; those that do not fit
/// (watched before shown, anything after closed) are ignored.
/// </summary>
public sealed class TestAdScreen
{
    /// <summary>The words a test ad carries, so that nobody takes it for a real one.</summary>
    public const string Label = "Test ad";

    private readonly object gate = new();
    private readonly ITestAdScreenOwner owner;
    private bool shown;
    private bool watched;
    private bool ended;

    internal TestAdScreen(ITestAdScreenOwner owner, AdFormat format, string unitId, Reward? reward, TimeSpan closeButtonAfter,
        TimeSpan videoLength, bool pausesApp = false)
    {
        PausesApp = pausesApp;
        this.owner = owner;
        Format = format;
        UnitId = unitId;
        Reward = reward;
        CloseButtonAfter = closeButtonAfter;
        VideoLength = videoLength;
    }

    public AdFormat Format { get; }

    public string UnitId { get; }

    /// <summary>What watching to the end earns; none for an interstitial.</summary>
    public Reward? Reward { get; }

    public bool IsRewarded => Reward is not null;

    /// <summary>How long after appearing the screen offers its close button.</summary>
    public TimeSpan CloseButtonAfter { get; }

    /// <summary>How long the rewarded video runs; the reward is earned only when it has run to its end.</summary>
    public TimeSpan VideoLength { get; }

    /// <summary>
    /// The app asked to be paused while a full-screen ad is up (<see cref="AdNetwork.SetPausesAppWhileFullScreen"/>): the
    /// presenter holds the app's clock and sounds while this screen shows, as a device pauses an app under an ad.
    /// </summary>
    public bool PausesApp { get; }

    public bool IsEnded
    {
        get
        {
            lock (gate) return ended;
        }
    }

    /// <summary>The screen is up: the ad is opened and its impression paid.</summary>
    public void ReportShown()
    {
        lock (gate)
        {
            if (shown || ended) return;
            shown = true;
        }
        owner.OnShown();
    }

    /// <summary>The rewarded video ran to its end: the reward is earned, once. Ignored for an interstitial.</summary>
    public void ReportWatchedToEnd()
    {
        lock (gate)
        {
            if (!shown || ended || watched || Reward is null) return;
            watched = true;
        }
        owner.OnRewardEarned(Reward);
    }

    /// <summary>The viewer closed the screen. Before it was shown this counts as a failure to show.</summary>
    public void ReportClosed()
    {
        bool wasShown;
        lock (gate)
        {
            if (ended) return;
            ended = true;
            wasShown = shown;
        }
        if (wasShown) owner.OnClosed();
        else owner.OnFailedToShow("The test ad screen closed before it was shown.");
    }

    /// <summary>The screen could not be shown. After it was shown this counts as closing it.</summary>
    public void ReportFailed(string message)
    {
        bool wasShown;
        lock (gate)
        {
            if (ended) return;
            ended = true;
            wasShown = shown;
        }
        if (wasShown) owner.OnClosed();
        else owner.OnFailedToShow(message);
    }
}

/// <summary>The full-screen ad behind a screen.</summary>
internal interface ITestAdScreenOwner
{
    void OnShown();
    void OnRewardEarned(Reward reward);
    void OnClosed();
    void OnFailedToShow(string message);
}
