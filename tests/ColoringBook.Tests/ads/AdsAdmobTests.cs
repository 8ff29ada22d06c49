/*
 * Checks how the network adapter asks for ads: when it retries, what it does offline or without
 * unit identifiers, and how banners and rewarded interstitials run. Each test sets the
 * configuration through the fixture and reads the facade once, which sets the requests going.
 * Results are then read from the network's request list, the presenter and the log lines, whose
 * exact wording the tests rely on. Failures are scripted by the local network, so the delays can
 * be measured on the manual clock.
 */
using Brix.Ads;
using Engine;
using PlatformSdk.Ads;

namespace ColoringBook.Tests.Ads;

public class AdsAdmobTests
{
    /// <summary>
    /// Leaves the interstitial as the format under test, so that rewarded loads do not mix with its
    /// requests and failures.
    /// </summary>
    private static void InterOnly(AdmobConfig c)
    {
        c.useRewardVideoAd = false;
        c.useRewardInterAd = false;
    }

    /// <summary>
    /// Steps until the network has seen <paramref name="count"/> interstitial requests; for each, the seconds of real
    /// time from the frame it was scheduled in to the frame it reached the network.
    /// </summary>
    private static List<double> RequestDelays(AdsFixture f, int count)
    {
        // The two lists are paired by position: entry n of each belongs to the nth request.
        var scheduled = new List<double>();
        var made = new List<double>();
        // Reading the property is enough to bring the facade up and start the first request.
        _ = f.Ads;
        f.Game.RunUntil(() =>
        {
            // The condition runs before every frame, so each new log line or load is stamped with
            // the time of the frame in which it is first seen. The loops add one stamp for each
            // new item, even if two turn up in one frame.
            var now = f.Game.Host.Clock.RealTime;
            while (scheduled.Count < f.Messages.Count(m => m.StartsWith(AdsFixture.Line(ConstValue.Interstitial, "Will Request after")))) scheduled.Add(now);
            while (made.Count < f.Loads(AdFormat.Interstitial)) made.Add(now);
            return made.Count >= count;
        });
        // Rounding to whole seconds removes the frame or so between due and made: 2.02 s counts as
        // 2. Zip drops a request that is scheduled but not yet made.
        return made.Zip(scheduled, (m, s) => Math.Round(m - s)).ToList();
    }

    [Fact]
    public void Failed_loads_are_retried_after_growing_delays_and_a_success_starts_over()
    {
        using var f = new AdsFixture(c =>
        {
            InterOnly(c);
            c.network.Interstitial.FailFirstLoads = 3;
        });
        // The first request goes out at once; the three failures are then followed by waits of 2,
        // 5 and 10 s, and the fourth load succeeds.
        Assert.Equal([0.0, 2, 5, 10], RequestDelays(f, 4));
        foreach (var (delay, retry) in new[] { (0, 0), (2, 1), (5, 2), (10, 3) })
            Assert.Equal(1, f.Count(AdsFixture.Line(ConstValue.Interstitial, $"Will Request after {delay}s, retry={retry}")));
        Assert.Equal(3, f.Game.Errors.Count(e => e.StartsWith(AdsFixture.ErrorLine(ConstValue.Interstitial, "OnAdFailedToLoad: Code: 2 (NetworkError)"))));

        f.Game.RunUntil(() => f.Admob.HasInter);
        // The success has put the retry count back to 0, so the request after the close is again
        // logged with 0 s and retry 0. That makes two such lines, the first being the opening
        // request.
        Assert.Equal(0, f.Admob.RetryInters);
        f.Ads.ShowInterstitial("start");
        f.PassCard();
        f.Presenter.Close();
        // Three failed loads, the one that was shown and the one asked for after the close make
        // five.
        f.Game.RunUntil(() => f.Loads(AdFormat.Interstitial) == 5);
        Assert.Equal(2, f.Count(AdsFixture.Line(ConstValue.Interstitial, "Will Request after 0s, retry=0")));
    }

    [Fact]
    public void The_delay_stops_growing_at_ten_minutes()
    {
        using var f = new AdsFixture(c =>
        {
            InterOnly(c);
            // Fifteen failures and the load that succeeds give the sixteen requests measured
            // below.
            c.network.Interstitial.FailFirstLoads = 15;
        });
        // Quarter-second frames keep ten minutes short to step; a request due now reaches the network one frame on.
        f.Game.Host.FrameStep = 0.25;
        var delays = RequestDelays(f, 16);
        // The position in the list is the retry number up to 13, where the delay reaches 600 s.
        // The number then stays at 13, so the last three requests share it and retry=14 is never
        // logged.
        Assert.Equal([0.0, 2, 5, 10, 20, 60, 60, 120, 120, 240, 240, 400, 400, 600, 600, 600], delays);
        Assert.Equal(3, f.Count(AdsFixture.Line(ConstValue.Interstitial, "Will Request after 600s, retry=13")));
        Assert.DoesNotContain(f.Messages, m => m.Contains("retry=14"));
    }

    [Fact]
    public void Without_retries_a_failed_load_waits_for_the_next_question()
    {
        using var f = new AdsFixture(c =>
        {
            InterOnly(c);
            c.requestOnLoadFailed = false;
            c.network.Interstitial.FailFirstLoads = 1;
        });
        _ = f.Ads;
        f.Game.RunUntil(() => f.Game.Errors.Any());
        // Five seconds is more than the 2 s of a first retry, so a retry would have shown up by
        // now.
        f.Game.Host.StepSeconds(5);
        Assert.Equal(1, f.Loads(AdFormat.Interstitial));
        // Asking HasInter is itself the question that sets off a new load, so the loads must be
        // counted before this line. The wait below then finds the second one.
        Assert.False(f.Admob.HasInter);
        f.Game.RunUntil(() => f.Admob.HasInter);
        Assert.Equal(2, f.Loads(AdFormat.Interstitial));
    }

    [Fact]
    public void Offline_each_format_waits_once_and_loads_when_the_device_is_online()
    {
        using var f = new AdsFixture(c => { c.useBannerAd = true; c.autoShowBanner = true; });
        // Set before the facade is first read, so that the very first requests already find the
        // device offline.
        f.Game.Runtime.App.InternetReachability = NetworkReachability.NotReachable;
        _ = f.Ads;
        var titles = new[] { ConstValue.Banner, ConstValue.Interstitial, ConstValue.RewardVideo, ConstValue.RewardInter };
        f.Game.RunUntil(() => titles.All(t => f.Game.Errors.Contains(AdsFixture.ErrorLine(t, "Request: Waiting for internet..."))));
        // The extra time shows that waiting does not repeat its message: one line for each format,
        // however long it lasts.
        f.Game.Host.StepSeconds(3);
        foreach (var title in titles)
            Assert.Equal(1, f.Game.Errors.Count(e => e == AdsFixture.ErrorLine(title, "Request: Waiting for internet...")));
        Assert.Empty(f.Network.Requests);

        f.Game.Runtime.App.InternetReachability = NetworkReachability.ReachableViaCarrierDataNetwork;
        f.Game.RunUntil(() => f.Admob.HasInter && f.Admob.HasRewardVideo && f.Admob.HasRewardInter && f.Presenter.Banners.Count == 1);
        // One request for each of the four formats: nothing piled up during the wait.
        Assert.Equal(4, f.Network.Requests.Count);
    }

    [Fact]
    public void A_banner_asked_for_before_it_exists_is_loaded_and_shown_at_its_size()
    {
        using var f = new AdsFixture(c =>
        {
            InterOnly(c);
            c.useBannerAd = true;
            c.bannerSize = BannerSizeOp.IABBanner_468x60;
            c.showBannerOnBottom = true;
        });
        // Rewarded formats are off here, so waiting for them would not end.
        f.WaitLoaded(reward: false);
        Assert.Equal(0, f.Ads.GetBannerHeight());
        f.Ads.ShowBanner();
        // With no banner loaded yet, the call only leaves a wish behind, which is carried out once
        // the banner arrives.
        Assert.True(f.Admob.WaitToShowBanner);
        f.Game.RunUntil(() => f.Presenter.Banners.Count == 1);
        var banner = f.Presenter.Banners[0];
        Assert.Equal((468, 60), (banner.WidthPixels, banner.HeightPixels));
        Assert.Equal(AdPosition.Bottom, banner.Position);
        Assert.Equal(60, f.Ads.GetBannerHeight());
        Assert.True(f.Admob.IsBannerShowing);
        f.Game.RunUntil(() => f.Messages.Contains("<color=yellow>GA log:</color> paid_ad_impression"));

        f.Ads.HideBanner();
        // Hiding takes the banner off the screen; the height is checked for 0 only after it is
        // destroyed.
        Assert.Empty(f.Presenter.Banners);
        Assert.False(f.Admob.IsBannerShowing);
        f.Ads.DestroyBanner();
        Assert.Equal(0, f.Ads.GetBannerHeight());
    }

    /// <summary>
    /// With the banner switched on there are four formats, and each reports its empty identifier
    /// once. Test identifiers fill the gap, so no line appears.
    /// </summary>
    [Theory]
    [InlineData(false, 4)]
    [InlineData(true, 0)]
    public void Empty_unit_identifiers_are_reported_unless_test_identifiers_are_used(bool useTestID, int lines)
    {
        using var f = new AdsFixture(c =>
        {
            c.useTestID = useTestID;
            c.useBannerAd = true;
        });
        _ = f.Ads;
        // Matches the end of the line because the title in front differs from format to format.
        Assert.Equal(lines, f.Game.Errors.Count(e => e.EndsWith("]:</color> slot id was not config!")));
        if (useTestID)
        {
            f.WaitLoaded();
            Assert.All(f.Network.Requests, r => Assert.StartsWith("local-test/ios/", r.UnitId));
        }
    }

    [Fact]
    public void A_rewarded_interstitial_goes_through_the_popup_and_reports_reward_then_dismissal()
    {
        using var f = new AdsFixture(c => c.useInterstitialAd = c.useRewardVideoAd = false);
        string? banner = null;
        // The popup decides when the ad starts: this one notes the name it was given and calls
        // show at once.
        AdsManager.RewardInterPopup = (name, show) => { banner = name; show(); };
        _ = f.Ads;
        f.Game.RunUntil(() => f.Ads.HasRewardInter);
        var calls = new List<string>();
        f.Ads.ShowRewardInter("start", () => calls.Add("success"), () => calls.Add("closed"), "picture");
        f.PassCard();
        Assert.Equal("picture", banner);
        // A rewarded interstitial pushes the next plain one 30 s away but leaves the show counter,
        // on which the house rotation is based, at 0.
        Assert.Equal(Time.time + 30, f.Ads.NextTimeInter, 3);
        Assert.Equal(0, PlayerPrefs.GetInt(ConstValue.ShowAdCountKey));
        f.Presenter.WatchToEnd();
        f.Presenter.Close();
        f.Game.RunUntil(() => calls.Count == 2);
        Assert.Equal(["success", "closed"], calls);
        Assert.Contains("<color=yellow>GA log:</color> ri_show_start", f.Messages);
        // A fresh one is asked for after the dismissal.
        f.Game.RunUntil(() => f.Admob.HasRewardInter);
    }

    [Fact]
    public void An_interstitial_that_fails_to_show_reports_nothing_shown_and_loads_again()
    {
        using var f = new AdsFixture(c =>
        {
            InterOnly(c);
            c.network.Interstitial.FailToShow = true;
        });
        f.WaitLoaded(reward: false);
        f.Game.Host.Step();
        // Null means no answer yet, which keeps a reported false apart from a callback that never
        // came.
        bool? finished = null;
        f.Ads.ShowInterstitial("start", ok => finished = ok);
        f.Game.RunUntil(() => finished != null);
        Assert.False(finished);
        // The failed show has used up the loaded ad, so a second load must follow without anyone
        // asking.
        f.Game.RunUntil(() => f.Loads(AdFormat.Interstitial) == 2);
    }
}
