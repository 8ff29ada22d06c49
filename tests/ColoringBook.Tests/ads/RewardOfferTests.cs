using Brix.Ads;
using ColoringBook.Tour;
using ColoringMode;
using PlatformSdk.Ads;

namespace ColoringBook.Tests.Ads;

/// <summary>When the coloring screen offers a locked picture for a video, and when its first interstitial comes.</summary>
public class RewardOfferTests
{
    private const double CompletingSeconds = GameplayManager.CompletionPause + 1;

    /// <summary>
    /// The offer is made only when a rewarded video can be shown: whether an interstitial could be shown has nothing to
    /// do with it (an offer that cannot be kept would be a promise the game breaks).
    /// </summary>
    [Theory]
    [InlineData(1, 1, true)]
    [InlineData(0, 1, true)]
    [InlineData(1, 0, false)]
    [InlineData(0, 0, false)]
    public void A_locked_picture_is_offered_only_when_its_video_can_be_shown(double interFill, double rewardFill, bool offered)
    {
        using var f = new AdsFixture(c =>
        {
            c.inter_interval = c.rv_interval = 0;
            c.network.Interstitial.FillRate = interFill;
            c.network.Rewarded.FillRate = rewardFill;
        }, windowPresenter: true);
        var play = new PlayDriver(f.Game.Host);
        play.ToFirstCollection();
        play.OpenPicture("Car 4");
        f.Game.RunUntil(() => f.Loads(AdFormat.Rewarded) > 0 && (rewardFill == 0 || f.Admob.HasRewardVideo));
        play.FinishPicture();
        bool Prompted() => f.Game.Runtime.Scenes.ActiveScene.Roots.Any(r => r.GetComponent<RewardedAdsDialog>() is { IsOpen: true });
        play.WaitFor(() => play.TryFind(Dialog.CollectionDialogName) != null || Prompted(), CompletingSeconds);
        bool prompt = Prompted();
        Assert.Equal(offered, prompt);
        if (!offered) return;
        play.AnswerRewardPrompt(accept: true);
        play.WatchTestAd(toEnd: true);
        play.WaitFor(() => GameplayManager.Instance is { Data: not null } g && g.PassPicture.ObjName is "Car 5" or "Car 6");
    }

    [Fact]
    public void The_first_picture_of_a_run_opens_without_an_interstitial_and_the_next_after_coloring_brings_one()
    {
        using var f = new AdsFixture(c => c.inter_interval = 0, windowPresenter: true);
        var play = new PlayDriver(f.Game.Host);
        play.ToFirstCollection();
        f.WaitLoaded(reward: false);
        play.OpenPicture("Car 1");
        play.WaitSeconds(2);
        Assert.False(AdsManager.IsFullScreenAdShowing);
        Assert.Empty(f.Presenter.Presented);
        Assert.Contains("No \"start\" interstitial: nothing has been colored in this run yet.", f.Messages);
        Assert.False(AdBreak.HasColored);

        play.Rub(play.StartNextRegion());
        play.WaitFor(() => AdBreak.HasColored);
        play.Tap("Collection Button");
        play.WaitSeconds(0.6);
        play.OpenPicture("Car 2");
        Assert.True(AdsManager.IsFullScreenAdShowing);
        play.WatchTestAd(toEnd: false);
    }
}
