namespace PlatformSdk.Ads;

/// <summary>
/// A presenter without a window, for tests and headless runs: it keeps the screen and the banners that would be on
/// view, and the test plays the viewer (<see cref="WatchToEnd"/>, <see cref="Close"/>, <see cref="Fail"/>).
/// Screens are reported shown as soon as they are presented unless <see cref="ReportShownOnPresent"/> is off.
/// </summary>
public sealed class HeadlessTestAdPresenter : ITestAdPresenter
{
    private readonly object gate = new();
    private readonly List<TestAdScreen> presented = [];
    private readonly List<TestBanner> banners = [];

    public (int Width, int Height) ScreenPixels { get; set; } = BannerView.DefaultScreenPixels;

    public bool ReportShownOnPresent { get; set; } = true;

    /// <summary>Every screen presented so far, oldest first.</summary>
    public IReadOnlyList<TestAdScreen> Presented
    {
        get
        {
            lock (gate) return presented.ToArray();
        }
    }

    /// <summary>The screen on view: the latest one presented, while it has not ended.</summary>
    public TestAdScreen? Current
    {
        get
        {
            lock (gate) return presented.Count > 0 && !presented[^1].IsEnded ? presented[^1] : null;
        }
    }

    /// <summary>The banners on view.</summary>
    public IReadOnlyList<TestBanner> Banners
    {
        get
        {
            lock (gate) return banners.ToArray();
        }
    }

    public void Present(TestAdScreen screen)
    {
        lock (gate) presented.Add(screen);
        if (ReportShownOnPresent) screen.ReportShown();
    }

    /// <summary>The current screen's video ran to its end.</summary>
    public void WatchToEnd() => Require().ReportWatchedToEnd();

    /// <summary>The viewer closes the current screen.</summary>
    public void Close() => Require().ReportClosed();

    public void Fail(string message) => Require().ReportFailed(message);

    public void ShowBanner(TestBanner banner)
    {
        lock (gate)
        {
            if (!banners.Contains(banner)) banners.Add(banner);
        }
    }

    public void HideBanner(TestBanner banner)
    {
        lock (gate) banners.Remove(banner);
    }

    public void RemoveBanner(TestBanner banner) => HideBanner(banner);

    private TestAdScreen Require() => Current ?? throw new InvalidOperationException("no test ad screen is on view");
}
