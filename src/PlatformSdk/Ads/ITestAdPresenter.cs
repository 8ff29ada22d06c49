namespace PlatformSdk.Ads;

/// <summary>
/// What the app provides so that test ads appear in its window: it draws full-screen test ad screens and banners and
/// reports back what the viewer did. The network calls these methods on any thread (the caller's, or its event
/// thread when a banner loads while it should be visible); an app whose drawing lives on one thread hands the calls
/// over to it.
/// </summary>
public interface ITestAdPresenter
{
    /// <summary>The screen's size in pixels, for smart banners.</summary>
    (int Width, int Height) ScreenPixels { get; }

    /// <summary>
    /// Puts <paramref name="screen"/> over the app. The presenter reports through the screen: shown when it is on
    /// screen, watched to the end when a rewarded video has run its full length, closed when the viewer closed it, or
    /// failed when it could not be shown.
    /// </summary>
    void Present(TestAdScreen screen);

    /// <summary>Shows <paramref name="banner"/> at its position, or shows it again after <see cref="HideBanner"/>.</summary>
    void ShowBanner(TestBanner banner);

    void HideBanner(TestBanner banner);

    /// <summary>Takes <paramref name="banner"/> away for good.</summary>
    void RemoveBanner(TestBanner banner);
}
