namespace PlatformSdk.Ads;

/// <summary>
/// One banner as the presenter draws it: a "Test ad" strip of its size at the top or bottom edge. The presenter
/// reports when the viewer tapped it open and came back; the banner raises opened and closed through the event dispatcher.
/// </summary>
public sealed class TestBanner
{
    private readonly BannerView view;

    internal TestBanner(BannerView view) => this.view = view;

    public string Label => TestAdScreen.Label;

    public string UnitId => view.UnitId;

    public AdPosition Position => view.Position;

    public int WidthPixels => view.GetWidthInPixels();

    public int HeightPixels => view.GetHeightInPixels();

    /// <summary>The viewer tapped the banner and its page covers the app.</summary>
    public void ReportOpened() => view.OnOpened();

    /// <summary>The viewer came back from the banner's page.</summary>
    public void ReportClosed() => view.OnClosed();
}
