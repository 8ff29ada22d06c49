/*
 * Drives BannerView through a test network and checks its pixel size, what the presenter holds on
 * screen and which events come in which order. A load stays pending until the test calls Advance,
 * and the events are then read from test.Log, which runs the pending ones first. The Banner helper
 * connects a view's events to that log, so tests compare entry names. The presenter's list tells
 * whether an ad is on screen, apart from whether it has loaded.
 */
using PlatformSdk.Ads;

namespace PlatformSdk.Tests.Ads;

public class BannerTests
{
    /// <summary>
    /// The columns are an AdSize field, screen width, height and density, then the expected width
    /// and height in pixels. Fixed sizes scale with density: 320x50 at 2 gives 640x100. SmartBanner
    /// spans the screen, with a height that follows the screen's height in dp: 1920 pixels at
    /// density 3 are 640 dp, which gives 50 dp or 150 pixels, while at density 1 they give 90.
    /// </summary>
    public static TheoryData<string, int, int, double, int, int> Sizes() => new()
    {
        { "Banner", 1280, 720, 1, 320, 50 },
        { "MediumRectangle", 1280, 720, 1, 300, 250 },
        { "IABBanner", 1280, 720, 1, 468, 60 },
        { "Leaderboard", 1280, 720, 1, 728, 90 },
        { "Banner", 1280, 720, 2, 640, 100 },
        { "SmartBanner", 1280, 720, 1, 1280, 50 },
        { "SmartBanner", 800, 400, 1, 800, 32 },
        { "SmartBanner", 1080, 1920, 1, 1080, 90 },
        { "SmartBanner", 1080, 1920, 3, 1080, 150 },
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void A_banner_measures_its_size_on_the_presenters_screen(string size, int screenWidth, int screenHeight, double density, int width, int height)
    {
        // The network is left uninitialized, so measuring must work before any initialization or
        // load.
        using var test = TestNetwork.Uninitialized(s => s.PixelsPerDp = density);
        test.Presenter.ScreenPixels = (screenWidth, screenHeight);
        // The theory row carries the field's name as text, so the size is fetched by reflection
        // from the static field.
        var adSize = (AdSize)typeof(AdSize).GetField(size)!.GetValue(null)!;
        var banner = new BannerView(test.Network, "b", adSize, AdPosition.Top);
        Assert.Equal((width, height), (banner.GetWidthInPixels(), banner.GetHeightInPixels()));
    }

    [Fact]
    public void A_banner_stays_hidden_until_shown_and_pays_one_impression_per_loaded_ad()
    {
        using var test = TestNetwork.Initialized(s => s.Banner.PaidValueMicros = 77);
        var banner = Banner(test, AdPosition.Top);
        banner.LoadAd(TestNetwork.Request);
        test.Advance(AdFormat.Banner);
        // Dispatched is true only if the dispatcher ran the handler, so the event did not fire
        // inside the LoadAd call.
        var loaded = test.Log.Next();
        Assert.Equal(("loaded", true), (loaded.Name, loaded.Dispatched));
        Assert.Empty(test.Presenter.Banners);

        banner.Show();
        var shown = Assert.Single(test.Presenter.Banners);
        Assert.Equal(("Test ad", "b-1", AdPosition.Top, 320, 50), (shown.Label, shown.UnitId, shown.Position, shown.WidthPixels, shown.HeightPixels));
        // The impression is paid at the first show and not at the load, with the 77 micros set
        // above.
        Assert.Equal(new AdValue(77, "USD", AdValuePrecision.Estimated), (test.Log.Next()).Data);

        banner.Hide();
        Assert.Empty(test.Presenter.Banners);
        // Showing the same ad again must not pay twice. Flush comes before the check because
        // IsEmpty only looks at entries already written and runs no pending events.
        banner.Show();
        Assert.Single(test.Presenter.Banners);
        test.Flush();
        Assert.True(test.Log.IsEmpty);

        // The banner is still visible, so a new ad pays its own impression without another call to
        // Show.
        banner.LoadAd(TestNetwork.Request);
        test.Advance(AdFormat.Banner);
        Assert.Equal(["loaded", "paid"], test.Log.Names(2));
    }

    [Fact]
    public void A_banner_shown_before_it_has_loaded_appears_once_it_loads()
    {
        using var test = TestNetwork.Initialized();
        var banner = Banner(test, AdPosition.Bottom);
        // Show comes before there is an ad. The wish to be visible is remembered, and the load
        // then both displays the ad and pays for it, in that order.
        banner.Show();
        banner.LoadAd(TestNetwork.Request);
        Assert.Empty(test.Presenter.Banners);
        test.Advance(AdFormat.Banner);
        Assert.Equal(["loaded", "paid"], test.Log.Names(2));
        Assert.Equal(AdPosition.Bottom, Assert.Single(test.Presenter.Banners).Position);
        Assert.True(banner.IsVisible);
    }

    [Fact]
    public void A_failed_load_keeps_the_banners_earlier_ad()
    {
        using var test = TestNetwork.Initialized();
        var banner = Banner(test, AdPosition.Bottom);
        banner.LoadAd(TestNetwork.Request);
        test.Advance(AdFormat.Banner);
        // Takes the first "loaded" off the log, so the next entry read is the failure.
        test.Log.Next();
        var first = banner.GetResponseInfo();

        // A fill rate of 0 makes the next load end in NoFill.
        test.Settings.Banner.FillRate = 0;
        banner.LoadAd(TestNetwork.Request);
        test.Advance(AdFormat.Banner);
        var failed = test.Log.Next();
        Assert.Equal(("failed", AdErrorCode.NoFill), (failed.Name, Assert.IsType<LoadError>(failed.Data).Code));
        Assert.True(banner.IsLoaded);
        // The same response object shows that the earlier ad was kept and not loaded afresh.
        Assert.Same(first, banner.GetResponseInfo());
    }

    [Fact]
    public void Tapping_a_shown_banner_opens_it_and_coming_back_closes_it()
    {
        using var test = TestNetwork.Initialized();
        var banner = Banner(test, AdPosition.Bottom);
        banner.LoadAd(TestNetwork.Request);
        test.Advance(AdFormat.Banner);
        banner.Show();
        Assert.Equal(["loaded", "paid"], test.Log.Names(2));

        var shown = Assert.Single(test.Presenter.Banners);
        shown.ReportOpened();
        shown.ReportClosed();
        Assert.Equal(["opened", "closed"], test.Log.Names(2));

        // The test still holds the presenter's banner after hiding it; a late tap reported through
        // it must raise no event.
        banner.Hide();
        shown.ReportOpened();
        test.Flush();
        Assert.True(test.Log.IsEmpty);
    }

    [Fact]
    public void A_destroyed_banner_goes_away_and_raises_nothing_more()
    {
        using var test = TestNetwork.Initialized();
        var banner = Banner(test, AdPosition.Top);
        banner.Show();
        banner.LoadAd(TestNetwork.Request);
        // The load is still pending here, so the Advance that follows completes it for a banner
        // that is already gone.
        banner.Destroy();
        test.Advance(AdFormat.Banner);
        // Calls on a destroyed banner are ignored and do not throw.
        banner.LoadAd(TestNetwork.Request);
        banner.Show();
        test.Flush();

        Assert.True(test.Log.IsEmpty);
        Assert.Empty(test.Presenter.Banners);
        Assert.False(banner.IsLoaded);
        // The one request is the load made before Destroy; the later one never reached the
        // network.
        Assert.Single(test.Network.Requests);
    }

    /// <summary>
    /// Handlers are attached before the view is returned, so no event of a later load can be
    /// missed.
    /// </summary>
    private static BannerView Banner(TestNetwork test, AdPosition position)
    {
        var banner = new BannerView(test.Network, "b-1", AdSize.Banner, position);
        banner.Loaded += () => test.Log.Add("loaded");
        banner.LoadFailed += e => test.Log.Add("failed", e);
        banner.Paid += v => test.Log.Add("paid", v);
        banner.Opened += () => test.Log.Add("opened");
        banner.Closed += () => test.Log.Add("closed");
        return banner;
    }
}
