/*
 * Plays ads through the adapter while controlling on which thread, in what order and how often the
 * network's events arrive. The first test uses the network's own thread; the others use the
 * frame-driven events, some of them held back and released rearranged. Callbacks are collected or
 * counted, and a few extra frames after the expected number give a surplus call time to appear.
 * Several tests end by waiting for the next ad to load, which shows that the adapter is ready for
 * another showing.
 */
using Brix.Ads;
using Engine;
using PlatformSdk.Ads;

namespace ColoringBook.Tests.Ads;

/// <summary>
/// How the adapter takes the network's events: from the network's own thread onto the main thread, and whatever
/// their order or number, each showing answered once, with one log line for what it ignores.
/// </summary>
public class NetworkEventsTests
{
    /// <summary>
    /// The common ending of the adapter's lines for ignored events, matched either alone or after
    /// an event's name.
    /// </summary>
    private static readonly string Ignored = "repeated or late: ignored.";

    [Fact]
    public void From_the_networks_own_thread_every_event_reaches_the_game_on_the_main_thread_in_order()
    {
        using var f = new AdsFixture(networkThread: true);
        var seen = new List<(string Call, int Thread)>();
        void Record(string call) => seen.Add((call, Environment.CurrentManagedThreadId));
        f.Ads.OnRewardAvailable += () => Record("available");
        // Used in place of the host's own RunUntil because each step must first let the network's
        // thread finish the events raised so far. It gives up after 600 frames, and the assertion
        // then fails.
        void RunUntil(Func<bool> condition)
        {
            for (int i = 0; i < 600 && !condition(); i++) f.StepAfterNetwork();
            Assert.True(condition());
        }
        RunUntil(() => f.Admob.HasInter && f.Admob.HasRewardVideo);

        // Game time is stopped by hand so that its return to 1 below shows that the end of the
        // showing started it again.
        Time.timeScale = 0;
        f.Ads.ShowInterstitial("start", ok => Record("finished " + ok));
        f.PassCard();
        f.Presenter.Close();
        // The first entry is "available", recorded while the ads loaded; the second is the
        // interstitial's finish.
        RunUntil(() => seen.Count == 2);
        Assert.Equal(1f, Time.timeScale);
        f.Ads.ShowRewardVideo("", () => Record("success"), () => Record("closed"));
        f.PassCard();
        f.Presenter.WatchToEnd();
        f.Presenter.Close();
        RunUntil(() => seen.Count == 4);

        Assert.Equal(["available", "finished True", "success", "closed"], seen.Select(s => s.Call));
        Assert.All(seen, s => Assert.Equal(f.MainThread, s.Thread));
        // The type check confirms that the events went through a separate thread; otherwise the
        // matching thread ids above would prove nothing.
        Assert.NotEqual(f.MainThread, Assert.IsType<EventThread>(f.Network.Events).ManagedThreadId);
    }

    /// <summary>
    /// Each row pairs a rearrangement, picked by name in the test, with the order in which the
    /// callbacks must then arrive. Repeats add nothing: "reversed twice" sends close, reward,
    /// close, reward and still expects one of each.
    /// </summary>
    public static TheoryData<string, string[]> Orders => new()
    {
        { "as raised", ["success", "closed"] },
        { "reversed", ["closed", "success"] },
        { "each twice", ["success", "closed"] },
        { "reversed twice", ["closed", "success"] },
    };

    /// <summary>
    /// The end of a watched video held back and sent in another order, or twice: the reward is granted once even when
    /// it comes after the close, the close is answered once, and each repeat is one information line.
    /// </summary>
    [Theory]
    [MemberData(nameof(Orders))]
    public void A_videos_reward_and_close_in_any_order_or_number_are_answered_once_each(string order, string[] expected)
    {
        using var f = new AdsFixture();
        f.WaitLoaded();
        var calls = new List<string>();
        f.Ads.ShowRewardVideo("", () => calls.Add("success"), () => calls.Add("closed"));
        f.PassCard();
        // Holding starts only after the card, when the ad is already open, so just the reward and
        // the close are caught. The count checked after the release, 2 or 4 when doubled, confirms
        // it.
        f.Events!.Hold();
        f.Presenter.WatchToEnd();
        f.Presenter.Close();
        int held = f.Events.Release(events => order switch
        {
            "reversed" => events.Reverse(),
            "each twice" => events.Concat(events),
            "reversed twice" => events.Reverse().Concat(events.Reverse()),
            _ => events,
        });
        Assert.Equal(order.EndsWith("twice") ? 4 : 2, held);
        f.Game.RunUntil(() => calls.Count == 2);
        f.Game.Host.Step(5);

        Assert.Equal(expected, calls);
        Assert.Equal(1, f.Count(AdsFixture.Line(ConstValue.RewardVideo, "OnEarnedReward successfully.")));
        Assert.Equal(1, f.Count(AdsFixture.Line(ConstValue.RewardVideo, "OnAdClosed.")));
        // Of four events sent, the first reward and the first close are taken, which leaves two to
        // be ignored.
        Assert.Equal(order.EndsWith("twice") ? 2 : 0, f.Messages.Count(m => m.EndsWith(Ignored)));
        Assert.Empty(f.Game.Errors);
        Assert.Null(f.Presenter.Current);
        f.Game.RunUntil(() => f.Admob.HasRewardVideo);
    }

    [Fact]
    public void An_interstitials_close_before_its_opening_still_ends_the_showing_once()
    {
        using var f = new AdsFixture();
        f.WaitLoaded(reward: false);
        var finished = new List<bool>();
        Time.timeScale = 0;
        // Here holding starts before the ad is shown, so its opening is caught along with its
        // close.
        f.Events!.Hold();
        f.Ads.ShowInterstitial("start", finished.Add);
        f.PassCard();
        f.Presenter.Close();
        // Sends the events backwards and then once more as raised: opening and close become close,
        // opening, opening, close. The first close must end the showing, and the second is the one
        // ignored line checked below.
        f.Events.Release(events => events.Reverse().Concat(events));
        f.Game.RunUntil(() => finished.Count == 1);
        f.Game.Host.Step(5);

        Assert.Equal([true], finished);
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(1, f.Count(AdsFixture.Line(ConstValue.Interstitial, "OnAdClosed.")));
        Assert.Equal(1, f.Messages.Count(m => m == AdsFixture.Line(ConstValue.Interstitial, "OnAdClosed " + Ignored)));
        f.Game.RunUntil(() => f.Admob.HasInter);
    }

    [Fact]
    public void A_callback_that_throws_is_one_error_line_and_the_adapter_goes_on()
    {
        // With throwOnHookError off, a throwing callback is recorded in Game.Errors, where the
        // test can count it.
        using var f = new AdsFixture(throwOnHookError: false);
        f.WaitLoaded();
        Time.timeScale = 0;
        f.Ads.ShowInterstitial("start", _ => throw new InvalidOperationException("inter callback bug"));
        f.PassCard();
        f.Presenter.Close();
        f.Game.RunUntil(() => f.Game.Errors.Any());
        // Game time must run again even though the callback meant to hear of the finish threw.
        Assert.Equal(1f, Time.timeScale);

        int closed = 0;
        f.Game.RunUntil(() => f.Admob.HasRewardVideo && f.Admob.HasInter);
        // The success callback throws before the close is reported, so closed reaching 1 shows
        // that the one failure does not swallow the other callback.
        f.Ads.ShowRewardVideo("", () => throw new InvalidOperationException("reward callback bug"), () => closed++);
        f.PassCard();
        f.Presenter.WatchToEnd();
        f.Presenter.Close();
        f.Game.RunUntil(() => closed == 1);
        f.Game.Host.Step(5);

        Assert.Equal(1, closed);
        var errors = f.Game.Errors.ToArray();
        Assert.Equal(2, errors.Length);
        Assert.Contains("inter callback bug", errors[0]);
        Assert.Contains("reward callback bug", errors[1]);
        Assert.Null(f.Presenter.Current);
        // Nothing is left half done: both formats load their next ad.
        f.Game.RunUntil(() => f.Admob.HasRewardVideo && f.Admob.HasInter);
    }

    [Fact]
    public void A_banner_destroyed_while_it_loads_can_be_asked_for_again_and_shows_once_loaded()
    {
        using var f = new AdsFixture(c =>
        {
            c.useInterstitialAd = c.useRewardVideoAd = c.useRewardInterAd = false;
            c.useBannerAd = true;
            // The delay runs on the fixture's manual clock, so a banner load stays pending until
            // the test advances it.
            c.network.Banner.LoadDelayMs = 500;
        });
        _ = f.Ads;
        f.Game.RunUntil(() => f.Network.IsInitialized);
        f.Ads.ShowBanner();
        f.Game.RunUntil(() => f.Loads(AdFormat.Banner) == 1);
        f.Ads.DestroyBanner();
        f.Ads.ShowBanner();
        f.Game.RunUntil(() => f.Loads(AdFormat.Banner) == 2);
        // The clock stood still through both requests, so this one step makes both loads due. The
        // answer for the destroyed banner must be dropped, which leaves one banner and one loaded
        // line.
        f.SdkClock.Advance(TimeSpan.FromMilliseconds(500));
        f.Game.RunUntil(() => f.Presenter.Banners.Count == 1);
        f.Game.Host.Step(5);

        Assert.Single(f.Presenter.Banners);
        Assert.True(f.Admob.IsBannerShowing);
        Assert.Equal(1, f.Count(AdsFixture.Line(ConstValue.Banner, "OnAdLoaded.")));
        Assert.Empty(f.Game.Errors);
    }
}
