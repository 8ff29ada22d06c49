/*
 * Runs the house network's rewarded video through the whole game, with the ad network's fill rate
 * set to zero so that the house ad has to step in. One test calls ShowRewardVideo directly, twice,
 * to check that the screen can be used again. The other opens a picture, closes its interstitial,
 * finishes the picture and accepts the offer, then either watches to the end or stops early.
 * AssertVideoPlays checks the picture on screen in both, while the unlock is read from the saved
 * user data.
 */
using Brix.Ads;
using Brix.Ads.Format;
using ColoringBook.Tests.Ads.Format;
using ColoringBook.Tests.House;
using ColoringMode;
using Engine;

namespace ColoringBook.Tests.Ads.Integration;

/// <summary>A finished picture's offer paid for with the house network's rewarded video, the ad network having no fill.</summary>
public class HouseRewardFlowTests
{
    /// <summary>
    /// The pictures the offer may pick from; after an early stop both must still be locked.
    /// </summary>
    private static readonly string[] LockedCars = ["Car 5", "Car 6"];

    private static bool Unlocked(string picture) =>
        LocalDataManager.Instance.userData.GetColoringObjectData("Car", picture)!.isUnlock;

    /// <summary>
    /// The server's video decodes on workers at its own pace: frames of no length are stepped until its first picture
    /// is on the screen, so that the countdown does not run out while ffmpeg starts; then it must move on.
    /// </summary>
    private static void AssertVideoPlays(ShippedAds f, VideoRewardAdsFormat reward)
    {
        // The normal step is put back before the second wait, since the video needs time to pass
        // to get from its first picture to picture 2.
        var player = reward.bannerVideo_VideoPlayer!;
        var step = f.Game.Host.FrameStep;
        f.Game.Host.FrameStep = 0;
        f.RunUntil(() => (player.IsPlaying && player.Frame >= 0) || player.Error != null);
        f.Game.Host.FrameStep = step;
        Assert.Null(player.Error);
        f.RunUntil(() => player.Frame >= 2);
        Assert.Equal(640, player.Texture!.Width);
    }

    [FfmpegFact]
    public void The_screen_kept_for_the_next_showing_plays_its_video_again()
    {
        using var server = new HouseServer(ads: 1);
        using var f = new ShippedAds(server, change: c => c.network!.Rewarded.FillRate = 0);
        f.ToCollectionWithHouseAds();
        for (int showing = 0; showing < 2; showing++)
        {
            // Fresh counters for each showing, so (1, 1) means one reward and one close for that
            // showing alone.
            int earned = 0, closed = 0;
            f.Game.Host.Step();
            f.Ads.ShowRewardVideo("again", () => earned++, () => closed++);
            // The coming-ad card runs for its own time first; the screen is looked up only after
            // that and one more step.
            f.Game.Host.StepSeconds(AdComingCard.Seconds);
            f.Game.Host.Step();
            var reward = f.Reward!;
            Assert.True(reward.SceneObject.ActiveSelf);
            AssertVideoPlays(f, reward);
            f.RunUntil(() => reward.State == RewardVideoState.Complete);
            f.Tap(reward.closeBtn!);
            f.Game.Host.Step();
            Assert.Equal((1, 1), (earned, closed));
            Assert.False(reward.SceneObject.ActiveSelf);
        }
        Assert.Empty(f.Errors);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_house_rewarded_video_unlocks_the_offered_picture_only_when_watched_to_its_end(bool watchToEnd)
    {
        using var server = new HouseServer(ads: 2);
        using var f = new ShippedAds(server, change: c =>
        {
            // With both intervals at zero, the interstitial at the start does not hold back the
            // rewarded offer that follows soon after.
            c.inter_interval = 0;
            c.rv_interval = 0;
            c.network!.Interstitial.FillRate = 0;
            c.network.Rewarded.FillRate = 0;
        });
        f.ToCollectionWithHouseAds();
        // The child has colored in this run already, so opening a picture brings its "start" interstitial.
        AdBreak.NoteColoring();
        f.Play.Tap("Car 4");
        // Waiting for IsCloseable matters because a tap on the close button before then does
        // nothing.
        f.RunUntil(() => f.Inter is { IsCloseable: true });
        f.Tap(f.Inter!.closeBtn!);
        f.Play.WaitFor(() => GameplayUI.Instance is { IsLockInput: false });
        f.Play.FinishPicture();

        var prompt = f.Play.WaitForRewardPrompt(GameplayManager.CompletionPause + 1);
        // The key is the collection name followed by the picture name, so "CarCar 5" becomes "Car
        // 5". Single also fails the test if more than one picture is offered.
        var offered = prompt.GetComponent<RewardCanvasCustom>()!.listObj.Keys.Single()["Car".Length..];
        Assert.Contains(offered, LockedCars);
        f.Play.AnswerRewardPrompt(accept: true);
        f.RunUntil(() => f.Reward is { SceneObject.ActiveInHierarchy: true });
        var reward = f.Reward!;
        // Real time is used because the game's clock stands at zero while the ad is up.
        double shownAt = Time.realtimeSinceStartup;
        Assert.Null(f.Presenter.Current);
        Assert.Equal((2, 2, 0), f.Counters);
        Assert.Equal(0f, Time.timeScale);
        // Without ffmpeg only the picture check is left out; the countdown, the reward and the way
        // back are still tested.
        if (Ffmpeg.Present)
        {
            AssertVideoPlays(f, reward);
        }

        if (watchToEnd)
        {
            f.RunUntil(() => reward.State == RewardVideoState.Complete);
            Assert.InRange(Time.realtimeSinceStartup - shownAt, VideoRewardAdsFormat.closeTime - 0.1, VideoRewardAdsFormat.closeTime + 1.1);
            f.Tap(reward.closeBtn!);
            f.Play.WaitForScene(Authoring.Scenes.ColoringMode);
            // The reward leads straight into the offered picture, which must be unlocked and have
            // no element colored yet. The extra second shows that neither the collection dialog
            // nor another interstitial comes up over it.
            f.Play.WaitFor(() => GameplayManager.Instance is { Data: not null } g && g.PassPicture.ObjName == offered);
            Assert.True(Unlocked(offered));
            Assert.False(reward.SceneObject.ActiveSelf);
            Assert.Equal(1f, Time.timeScale);
            f.Play.WaitSeconds(1);
            Assert.Null(f.Play.TryFind(Dialog.CollectionDialogName));
            Assert.False(f.Inter!.SceneObject.ActiveSelf);
            Assert.All(GameplayManager.Instance!.Data!.elementColors, c => Assert.Equal(-1, c));
        }
        else
        {
            // After six seconds the screen is Closeable but not Complete, so its close button
            // opens the stop popup instead of ending the ad. Only the popup's stop button leaves,
            // back to the collection and without an unlock.
            f.StepSeconds(6);
            Assert.Equal(RewardVideoState.Closeable, reward.State);
            f.Tap(reward.closeBtn!);
            f.Game.Host.Step();
            Assert.True(reward.stopAdsPopup!.IsOpen);
            f.StepSeconds(0.3);
            f.Tap(reward.stopAdsPopup.StopBtn!);
            f.Play.WaitFor(() => f.Play.TryFind(Dialog.CollectionDialogName) != null, 2);
            Assert.False(reward.SceneObject.ActiveSelf);
            Assert.Equal(1f, Time.timeScale);
            Assert.All(LockedCars, p => Assert.False(Unlocked(p)));
            Assert.Null(f.Play.TryFind("Block Panel"));
        }
        Assert.Empty(f.Errors);
    }
}
