/*
 * Switches GrownUpSettings.Ads while the game runs and checks what AdsManager then offers, shows
 * and requests. The ads' own intervals are zero and the ads are loaded beforehand, so a refusal
 * can be put down to the choice. The spacing under Fewer is measured in game time, which
 * GameTimeTo moves forward, while Interstitial plays one whole showing and leaves the next ad
 * loaded for the following check.
 */
using Brix.Ads;
using ColoringBook.App;
using ColoringBook.Authoring;
using ColoringBook.Tour;
using ColoringMode;
using Engine;

namespace ColoringBook.Tests.Ads;

/// <summary>The ads obey the grown-ups' choice (as shipped, fewer, none), applied the moment it changes.</summary>
public class GrownUpAdsTests
{
    /// <summary>Ads that load at once and no pacing of their own, so only the grown-ups' choice spaces them.</summary>
    private static AdsFixture Unpaced(bool windowPresenter = false) =>
        new(c => { c.inter_interval = c.rv_interval = 0; c.useBannerAd = true; c.autoShowBanner = true; c.showBannerOnBottom = true; },
            windowPresenter: windowPresenter);

    /// <summary>Steps game time on to <paramref name="seconds"/> since start, in long frames.</summary>
    private static void GameTimeTo(AdsFixture f, float seconds)
    {
        // Quarter-second frames cover three minutes in about 720 steps instead of 10,800. The
        // target is a time since start, not a duration, and can be overshot by up to one such
        // frame.
        f.Game.Host.FrameStep = 0.25;
        while (Time.time < seconds) f.Game.Host.Step();
        f.Game.Host.FrameStep = 1.0 / 60;
    }

    /// <summary>
    /// Returns false at once when the request is refused, which relies on the callback being called
    /// with false inside ShowInterstitial. Otherwise shown is still null, and the ad is played
    /// through to its close.
    /// </summary>
    private static bool Interstitial(AdsFixture f)
    {
        bool? shown = null;
        f.Ads.ShowInterstitial("test", ok => shown = ok);
        if (shown == false) return false;
        f.PassCard();
        f.Presenter.Close();
        // Waiting for the next interstitial to load matters to the caller: a later refusal then
        // cannot come from an empty adapter.
        f.Game.RunUntil(() => shown != null && !AdsManager.IsFullScreenAdShowing && f.Admob.HasInter);
        return shown == true;
    }

    [Fact]
    public void Fewer_means_none_in_the_first_three_minutes_then_at_most_one_every_five_minutes_of_play()
    {
        using var f = Unpaced();
        f.WaitLoaded();
        GrownUpSettings.Ads = AdsChoice.Fewer;
        Assert.False(f.Ads.HasInters);
        Assert.False(f.Ads.HasRewardVideo);
        Assert.False(f.Ads.HasRewardOffer);
        Assert.False(Interstitial(f));

        GameTimeTo(f, AdsRules.FewerGraceSeconds + 1);
        Assert.True(Interstitial(f));
        // Read after the ad has closed and the next has loaded, so the gap may have begun slightly
        // earlier. Checking 5 seconds before its end leaves room for that.
        float shownAt = Time.time;
        GameTimeTo(f, shownAt + AdsRules.FewerGapSeconds - 5);
        Assert.False(f.Ads.HasRewardVideo);
        Assert.False(Interstitial(f));
        // The game's own pause (game time held) does not count as play.
        Time.timeScale = 0;
        // About 5 seconds of the gap remain, so 30 seconds of real time would end it if the gap
        // were counted by the real clock.
        f.Game.Host.StepSeconds(30);
        Time.timeScale = 1;
        Assert.False(f.Ads.HasInters);
        GameTimeTo(f, shownAt + AdsRules.FewerGapSeconds + 1);
        Assert.True(Interstitial(f));

        // As shipped again, at once: the ads' own pacing only (none here).
        GrownUpSettings.Ads = AdsChoice.AsShipped;
        f.Game.Host.Step();
        Assert.True(Interstitial(f));
    }

    [Fact]
    public void None_means_no_full_screen_ad_no_banner_and_a_reward_without_a_video_until_turned_back_on()
    {
        using var f = Unpaced(windowPresenter: true);
        f.Game.Start(Scenes.Home);
        // The banner is up and both ads are loaded before the choice changes, so there is
        // something for it to take away.
        f.Game.RunUntil(() => f.Admob.IsBannerOnScreen && f.Admob.HasInter && f.Admob.HasRewardVideo);

        GrownUpSettings.Ads = AdsChoice.None;
        f.Game.Host.Step(3);
        Assert.False(f.Admob.IsBannerOnScreen);
        Assert.Equal(BannerPlacement.Hold.AdsOff, f.Ads.GetComponent<BannerPlacement>()!.Reason);
        Assert.False(f.Ads.HasInters);
        Assert.False(f.Ads.HasRewardInter);
        // The offer stays although no ad may show, because the reward is then granted without one.
        // Under Fewer, in its first minutes, the offer is refused as well.
        Assert.True(f.Ads.HasRewardOffer);
        bool? shown = null;
        f.Ads.ShowInterstitial("test", ok => shown = ok);
        Assert.False(shown);
        var calls = new List<string>();
        f.Ads.ShowRewardVideo("test", () => calls.Add("success"), () => calls.Add("closed"));
        // Only the success callback comes; no video was opened, so no close is reported.
        Assert.Equal(["success"], calls);
        Assert.False(AdsManager.IsFullScreenAdShowing);
        // Nothing more is asked of the network meanwhile.
        int requests = f.Network.Requests.Count;
        f.Ads.DestroyBanner();
        f.Ads.ShowBanner();
        f.Game.Host.StepSeconds(5);
        Assert.Equal(requests, f.Network.Requests.Count);
        Assert.Null(f.Ads.GetComponent<TestAdOverlay>()!.Current);

        GrownUpSettings.Ads = AdsChoice.AsShipped;
        f.Game.RunUntil(() => f.Admob.IsBannerOnScreen);
        Assert.True(f.Ads.HasInters);
    }

    [Fact]
    public void With_ads_off_a_finished_picture_still_offers_the_next_and_accepting_unlocks_it_without_a_video()
    {
        using var f = Unpaced(windowPresenter: true);
        var play = new PlayDriver(f.Game.Host);
        play.ToFirstCollection();
        GrownUpSettings.Ads = AdsChoice.None;
        play.OpenPicture("Car 4");
        play.FinishPicture();
        var prompt = play.WaitForRewardPrompt(GameplayManager.CompletionPause + 1);
        Assert.False(prompt._adBadge!.ActiveSelf);
        // The key is the collection name followed by the picture name, so cutting off "Car" turns
        // "CarCar 5" into "Car 5". Single also fails the test if more than one picture is offered.
        var offered = prompt.GetComponent<RewardCanvasCustom>()!.listObj.Keys.Single()["Car".Length..];
        play.AnswerRewardPrompt(accept: true);
        play.WaitFor(() => GameplayManager.Instance is { Data: not null } g && g.PassPicture.ObjName == offered);
        Assert.True(LocalDataManager.Instance.userData.GetColoringObjectData("Car", offered)!.isUnlock);
        Assert.Null(f.Ads.GetComponent<TestAdOverlay>()!.Current);
        Assert.Empty(f.Game.Errors);
    }
}
