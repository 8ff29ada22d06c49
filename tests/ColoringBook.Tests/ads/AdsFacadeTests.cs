/*
 * Exercises the ad facade as the game uses it: showing interstitials and rewarded videos, pacing
 * them, and choosing between the network and the house ads. A typical test waits for the loads,
 * asks for an ad, passes the announcing card and then closes the ad or watches it to the end
 * through the presenter. Callbacks, stored counters, the analytics file and the log are checked
 * afterwards. Pacing runs on game time, so the time scale and the stepped seconds decide when an
 * interstitial is allowed again.
 */
using System.Text.Json;
using Brix.Ads;
using Engine;
using PlatformSdk.Ads;

namespace ColoringBook.Tests.Ads;

public class AdsFacadeTests
{
    [Fact]
    public void A_loaded_interstitial_is_shown_counted_paid_and_closed_on_the_main_thread()
    {
        using var f = new AdsFixture();
        f.WaitLoaded();
        Assert.True(f.Ads.HasInters);

        bool? finished = null;
        // No managed thread has the number -1, so the check below fails if the callback does not
        // set it.
        int thread = -1;
        f.Ads.ShowInterstitial("start", ok => { finished = ok; thread = Environment.CurrentManagedThreadId; });
        // The card comes first, so nothing reaches the presenter until it has passed.
        Assert.Empty(f.Presenter.Presented);
        f.PassCard();
        var screen = Assert.Single(f.Presenter.Presented);
        Assert.Equal(AdFormat.Interstitial, screen.Format);
        Assert.Equal(TestIds.Ios.Interstitial, screen.UnitId);
        Assert.Equal(1, PlayerPrefs.GetInt(ConstValue.ShowAdCountKey));
        // The pause counts from the showing, in game time; the last argument compares to three
        // decimals.
        Assert.Equal(Time.time + 30, f.Ads.NextTimeInter, 3);

        // Stopped by hand, so that the 1 found afterwards shows that closing the ad sets time
        // going again.
        Time.timeScale = 0;
        f.Presenter.Close();
        f.Game.RunUntil(() => finished != null);
        Assert.True(finished);
        Assert.Equal(f.MainThread, thread);
        Assert.Equal(1f, Time.timeScale);

        // Every request is tagged as directed at children, and the paid impression reaches analytics.
        Assert.All(f.Network.Requests, r => Assert.True(r.ChildDirected));
        f.Game.RunUntil(() => PaidEvents().Length > 0);
        var paid = Assert.Single(PaidEvents());
        // The value is in millionths of the currency: 4000 stands for 0.004 USD.
        Assert.Equal(4000, paid.GetProperty("valuemicros").GetInt64());
        Assert.Equal("USD", paid.GetProperty("currency").GetString());
        Assert.Equal((long)AdValuePrecision.Estimated, paid.GetProperty("precision").GetInt64());
        Assert.Equal(TestIds.Ios.Interstitial, paid.GetProperty("adunitid").GetString());
        Assert.Equal("PlatformSdk.Ads.LocalTestAdapter", paid.GetProperty("network").GetString());
        Assert.Contains("<color=yellow>GA log:</color> inter_show_admob_start", f.Messages);

        // After the close a new interstitial is asked for at once.
        f.Game.RunUntil(() => f.Count(AdsFixture.Line(ConstValue.Interstitial, "OnAdLoaded.")) == 2);
    }

    /// <summary>
    /// Reads the analytics file afresh on each call, one JSON object to a line, so it can be polled
    /// until the event is written. A file that does not exist yet gives an empty array. Clone frees
    /// the returned elements from the documents they were parsed from.
    /// </summary>
    private static JsonElement[] PaidEvents()
    {
        var file = PlatformServices.Analytics.EventsFile;
        if (!File.Exists(file)) return [];
        return File.ReadAllLines(file).Select(l => JsonDocument.Parse(l).RootElement)
            .Where(e => e.GetProperty("name").GetString() == "paid_ad_impression")
            .Select(e => e.GetProperty("parameters").Clone()).ToArray();
    }

    [Fact]
    public void Interstitials_are_paced_by_game_time_while_rewarded_videos_are_not()
    {
        using var f = new AdsFixture();
        f.WaitLoaded();
        f.Ads.ShowInterstitial("start");
        f.PassCard();
        f.Presenter.Close();
        f.Game.RunUntil(() => f.Admob.HasInter && !AdsManager.IsFullScreenAdShowing);

        // Ten seconds is well inside the 30 s pause. The adapter holds a loaded interstitial, yet
        // the facade says there is none and answers the request with false at once.
        f.Game.Host.StepSeconds(10);
        Assert.False(f.Ads.HasInters);
        bool? finished = null;
        f.Ads.ShowInterstitial("reset", ok => finished = ok);
        Assert.False(finished);
        Assert.Single(f.Presenter.Presented);

        Assert.True(f.Ads.HasRewardVideo);
        f.Ads.ShowRewardVideo("", null, null);
        f.PassCard();
        Assert.Equal(2, f.Presenter.Presented.Count);
        // The video was let through during the pause, and the next interstitial is now 20 s of
        // game time away.
        Assert.Equal(Time.time + 20, f.Ads.NextTimeInter, 3);
        Assert.Equal(2, PlayerPrefs.GetInt(ConstValue.ShowAdCountKey));

        // Game time stands still while the time scale is 0, so the pause lasts.
        f.Presenter.Close();
        f.Game.RunUntil(() => !AdsManager.IsFullScreenAdShowing);
        Time.timeScale = 0;
        // 25 s of stepping would outlast the 20 s if real time counted. With the scale back at 1,
        // another 21 s is enough.
        f.Game.Host.StepSeconds(25);
        Assert.False(f.Ads.HasInters);
        Time.timeScale = 1;
        f.Game.Host.StepSeconds(21);
        Assert.True(f.Ads.HasInters);
    }

    [Fact]
    public void Rewarded_video_callbacks_follow_the_viewer_and_run_on_the_main_thread()
    {
        using var f = new AdsFixture();
        var available = new List<int>();
        f.Ads.OnRewardAvailable += () => available.Add(Environment.CurrentManagedThreadId);
        f.WaitLoaded();
        // The event has to arrive once for the loaded video, and on the main thread, since game
        // code listens to it.
        f.Game.RunUntil(() => available.Count == 1);
        Assert.Equal(f.MainThread, available[0]);
        var calls = new List<(string, int)>();
        f.Ads.ShowRewardVideo("", () => calls.Add(("success", Environment.CurrentManagedThreadId)),
            () => calls.Add(("closed", Environment.CurrentManagedThreadId)));
        f.PassCard();
        // Watching to the end earns the reward and closing ends the ad, so success must come
        // before closed.
        f.Presenter.WatchToEnd();
        f.Presenter.Close();
        f.Game.RunUntil(() => calls.Count == 2);
        Assert.Equal([("success", f.MainThread), ("closed", f.MainThread)], calls);

        // Closed before the end: no reward.
        calls.Clear();
        f.Game.RunUntil(() => f.Admob.HasRewardVideo);
        f.Game.Host.StepSeconds(31);
        f.Ads.ShowRewardVideo("", () => calls.Add(("success", 0)), () => calls.Add(("closed", 0)));
        f.PassCard();
        f.Presenter.Close();
        f.Game.RunUntil(() => calls.Count == 1);
        // A few more frames give a wrongly granted reward the chance to turn up before the list is
        // compared.
        f.Game.Host.Step(5);
        Assert.Equal([("closed", 0)], calls);
    }

    [Fact]
    public void Nothing_to_show_anywhere_closes_once_without_reward()
    {
        using var f = new AdsFixture(c => c.network.Rewarded.FillRate = c.network.Interstitial.FillRate = 0);
        int success = 0, closed = 0;
        // Nothing has been loaded or waited for; the video request must still answer, with closed
        // alone, so that a caller is not left hanging.
        f.Ads.ShowRewardVideo("", () => success++, () => closed++);
        f.Ads.ShowInterstitial("reset");
        bool? finished = null;
        f.Ads.ShowInterstitial("start", ok => finished = ok);
        f.Game.Host.Step(10);
        Assert.Equal((0, 1), (success, closed));
        Assert.False(finished);
        Assert.Empty(f.Presenter.Presented);
        Assert.Equal(0, PlayerPrefs.GetInt(ConstValue.ShowAdCountKey));
    }

    [Fact]
    public void A_switched_off_network_grants_the_reward_at_once_and_never_starts()
    {
        using var f = new AdsFixture(c => c.isBlockAds = true);
        int success = 0, closed = 0;
        bool? finished = null;
        Assert.False(f.Ads.HasRewardVideo);
        // Asked directly, the blocked adapter calls success before it returns and does not call
        // closed: the player gets the reward without an ad. The interstitial still reports that
        // nothing was shown.
        f.Admob.ShowRewardVideo("", () => success++, () => closed++);
        f.Ads.ShowInterstitial("start", ok => finished = ok);
        Assert.Equal((1, 0), (success, closed));
        Assert.False(finished);
        Assert.Null(f.Admob.Network);
        Assert.False(f.Ads.HasInters);
    }

    [Fact]
    public void A_missing_configuration_leaves_the_network_off_without_granting_rewards()
    {
        using var f = new AdsFixture(missingConfig: true);
        _ = f.Ads;
        Assert.Contains("Create <color=yellow>Admob config ios</color> SO", f.Game.Errors);
        int success = 0, closed = 0;
        f.Ads.ShowRewardVideo("", () => success++, () => closed++);
        // Unlike blocked ads, a missing configuration gives no reward: the request ends with
        // closed only.
        Assert.Equal((0, 1), (success, closed));
        Assert.False(f.Ads.HasInters);
        Assert.Null(f.Admob.Network);
    }

    // showAdsCount, clicks, quorShown, adCount -> house branch?
    public static TheoryData<int, int, int, int, bool> Rotation => new()
    {
        { 2, 0, 0, 3, true },
        { 5, 0, 1, 3, true },
        { 3, 0, 0, 3, false },
        { 4, 0, 0, 3, false },
        { 2, 1, 0, 3, false },
        { 2, 0, 3, 3, false },
        { 0, 0, 0, 3, false },
    };

    /// <summary>
    /// In these rows the house gets the ad when three things hold: the ad about to be shown is a
    /// multiple of three, no house ad has been clicked, and fewer house ads have been shown than
    /// there are. With 5 shown the next is the sixth, and 1 is below 3, so the house takes it. With
    /// 3 shown the next is the fourth and goes to the network; so does the third ad after one
    /// click, or once 3 of 3 have been shown.
    /// </summary>
    [Theory]
    [MemberData(nameof(Rotation))]
    public void The_house_network_takes_every_third_ad_while_it_may(int shown, int clicks, int quorShown, int adCount, bool house)
    {
        FakeHouse? fake = null;
        using var f = new AdsFixture(house: o => fake = o.AddComponent<FakeHouse>());
        // Seeding the stored counters puts the rotation at the wanted point without showing the
        // earlier ads.
        PlayerPrefs.SetInt(ConstValue.ShowAdCountKey, shown);
        PlayerPrefs.SetInt(ConstValue.ClickQuorAdCountKey, clicks);
        PlayerPrefs.SetInt(ConstValue.ShowQuorAdCountKey, quorShown);
        f.WaitLoaded();
        fake!.hasServerAds = true;
        fake.adCount = adCount;

        bool? finished = null;
        float askedAt = Time.time;
        f.Ads.ShowInterstitial("start", ok => finished = ok);
        f.PassCard();
        Assert.Equal(house ? 1 : 0, fake.shown.Count);
        Assert.Equal(house ? 0 : 1, f.Presenter.Presented.Count);
        // The general counter grows whichever side shows the ad; the house counter below grows
        // only for a house ad.
        Assert.Equal(shown + 1, PlayerPrefs.GetInt(ConstValue.ShowAdCountKey));
        Assert.Equal(quorShown + (house ? 1 : 0), PlayerPrefs.GetInt(ConstValue.ShowQuorAdCountKey));
        // Game time stands still under the card that announced the ad.
        Assert.Equal(askedAt + 30, f.Ads.NextTimeInter, 3);
        // The fake house has answered by now, while a network ad is still open because nothing has
        // closed it, so only the house rows check the answer.
        if (house) Assert.True(finished);
    }

    [Fact]
    public void Without_a_network_ad_the_house_default_ad_stands_in_and_both_counters_grow()
    {
        FakeHouse? fake = null;
        using var f = new AdsFixture(c => c.network.Interstitial.FillRate = c.network.Rewarded.FillRate = 0,
            house: o => fake = o.AddComponent<FakeHouse>());
        _ = f.Ads;
        f.Game.Host.Step();
        // This flag, not hasServerAds, is what lets the house stand in when the network has
        // nothing.
        fake!.hasAds = true;
        f.Ads.ShowInterstitial("start");
        f.PassCard();
        f.Game.Host.StepSeconds(31);
        f.Ads.ShowRewardVideo("");
        f.PassCard();
        // Each entry is the kind and the placement; the video was asked for with an empty
        // placement, hence the trailing space.
        Assert.Equal(["inter start", "rv "], fake.shown);
        Assert.Equal(2, PlayerPrefs.GetInt(ConstValue.ShowAdCountKey));
        Assert.Equal(2, PlayerPrefs.GetInt(ConstValue.ShowQuorAdCountKey));
    }

    [Fact]
    public void A_destroyed_facade_is_made_again_with_its_adapter_and_house_manager()
    {
        using var f = new AdsFixture();
        var first = f.Ads;
        SceneObject.Destroy(first.SceneObject);
        f.Game.Host.Step();
        // The instance must not hand out the destroyed facade but build a new one, with a living
        // adapter and house manager. The adapter sits on the facade's own object, so the two are
        // destroyed together.
        var second = AdsManager.Instance;
        Assert.NotSame(first, second);
        Assert.True(second.AdmobControl.IsAlive);
        Assert.True(second.QuorAdsControl.IsAlive);
        Assert.Same(second.SceneObject, second.AdmobControl.SceneObject);
    }

    [Fact]
    public void A_bootstrap_makes_the_facade_under_itself()
    {
        using var f = new AdsFixture();
        var boot = new SceneObject("Boot");
        // Added before the facade is first read, so that f.Ads returns the one the bootstrap made
        // and not one made on demand.
        boot.AddComponent<Bootstrap>();
        Assert.Same(boot.Transform, f.Ads.Transform.Parent);
    }

    [Fact]
    public void Log_lines_carry_their_title_and_information_lines_only_when_enabled()
    {
        using var f = new AdsFixture();
        // The last argument switches an information line on or off; errors have no such switch and
        // also carry the error level, which is why they are looked up in Errors.
        AdsManager.Log("T", "quiet", false);
        AdsManager.Log("T", "said", true);
        AdsManager.LogError("T", "bad");
        Assert.DoesNotContain(f.Messages, m => m.Contains("quiet"));
        Assert.Contains("<color=green>Ads log [T]:</color> said", f.Messages);
        Assert.Contains("<color=red>Ads log [T]:</color> bad", f.Game.Errors);
    }

    /// <summary>A folder where the analytics file should be stands for a full disk: the events are lost, the ads are not.</summary>
    [Fact]
    public void With_analytics_that_cannot_be_written_ads_still_show_and_close_and_one_line_says_why()
    {
        using var f = new AdsFixture();
        // Made before the ads load, so that the analytics writer meets the folder from its first
        // event on.
        Directory.CreateDirectory(PlatformServices.Analytics.EventsFile);
        f.WaitLoaded();
        bool? finished = null;
        f.Ads.ShowInterstitial("start", ok => finished = ok);
        f.PassCard();
        f.Presenter.Close();
        f.Game.RunUntil(() => finished != null);
        Assert.True(finished);
        int success = 0;
        f.Game.RunUntil(() => f.Ads.HasRewardVideo);
        f.Ads.ShowRewardVideo("", () => success++);
        f.PassCard();
        f.Presenter.WatchToEnd();
        f.Presenter.Close();
        f.Game.RunUntil(() => success == 1);
        // Two ads lose several events but leave a single error in the whole log; how many lines
        // were lost is told by the counter checked below.
        var error = Assert.Single(f.Game.Errors);
        Assert.StartsWith("Analytics events cannot be written to ", error);
        Assert.True(PlatformServices.Analytics.DroppedLines >= 4);
    }
}
