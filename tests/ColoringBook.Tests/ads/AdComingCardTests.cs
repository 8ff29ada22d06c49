/*
 * Follows a full-screen ad from the request to its close, through the announcing card and the
 * frame that stays around the ad. A fixture with a window presenter gives real canvases to look
 * for, and the clock is stepped by hand so that the card's second can be measured from both sides.
 * The other two tests cover the cases without an announcement: a request with nothing to show, and
 * a reward prompt while ads are off.
 */
using Brix.Ads;
using ColoringBook.App;
using ColoringBook.Authoring;
using Engine;
using Engine.UI;

namespace ColoringBook.Tests.Ads;

/// <summary>
/// Every full-screen ad is announced: a card in the ads' own teal with the "Ad" television and its tune, for one second,
/// then the ad in the ads' teal frame; the reward prompt's play button carries the same sign.
/// </summary>
public class AdComingCardTests
{
    /// <summary>
    /// Looks among canvases, so it finds an object by name only if that object carries the Canvas
    /// itself. A hidden template or one under an inactive parent counts as absent and gives null.
    /// </summary>
    private static SceneObject? Live(string name) =>
        Runtime.Current.FindAll<Canvas>().Select(c => c.SceneObject).FirstOrDefault(o => o.Name == name && o.ActiveInHierarchy);

    private static bool TunePlaying() =>
        Runtime.Current.FindAll<AudioSource>().Any(s => s.IsPlaying && s.Clip?.Name == "adComing");

    [Theory]
    [InlineData("network interstitial")]
    [InlineData("network rewarded video")]
    [InlineData("house interstitial")]
    public void A_card_with_its_tune_comes_for_one_second_then_the_ad_shows_in_the_ads_frame(string ad)
    {
        // Filled in by the fixture's house callback. With a fill rate of 0 the network never has
        // an interstitial, which leaves the house case to the fake.
        FakeHouse? fake = null;
        bool house = ad.StartsWith("house");
        using var f = new AdsFixture(c => c.network.Interstitial.FillRate = house ? 0 : 1, windowPresenter: true,
            house: o => fake = o.AddComponent<FakeHouse>());
        f.Game.Start(Scenes.Home);
        // The house case must not wait for HasInters, since no network interstitial will load
        // there.
        f.Game.RunUntil(() => f.Ads.HasRewardVideo && (house || f.Ads.HasInters));
        // The tune is checked one frame after the request, so its clip has to be decoded before
        // that.
        f.Game.RunUntil(() => ColoringBook.Audio.SoundLibrary.WhenDecoded.IsCompleted);
        fake!.hasAds = house;
        var overlay = f.Ads.GetComponent<TestAdOverlay>()!;
        if (ad.EndsWith("video")) f.Ads.ShowRewardVideo("test");
        else f.Ads.ShowInterstitial("test");

        f.Game.Host.Step();
        var card = Live(AdComingCard.TemplateName);
        Assert.NotNull(card);
        Assert.NotNull(card.Transform.Find("Ad Sign"));
        Assert.True(TunePlaying());
        Assert.NotNull(Live(AdCover.FrameTemplate));
        // One frame and 0.9 s is still inside the card's second, so no ad may be up yet; the
        // further 0.2 s carries the clock past it.
        f.Game.Host.StepSeconds(0.9);
        Assert.Null(overlay.Current);
        Assert.Empty(fake.shown);
        Assert.True(AdsManager.IsFullScreenAdShowing);

        f.Game.Host.StepSeconds(0.2);
        if (house) Assert.Single(fake.shown);
        else
        {
            f.Game.RunUntil(() => overlay.Current != null);
            Assert.Null(Live(AdComingCard.TemplateName));
            Assert.NotNull(Live(AdCover.FrameTemplate));
            var frameOrder = Live(AdCover.FrameTemplate)!.GetComponent<Canvas>()!.sortingOrder;
            Assert.True(frameOrder > TestAdOverlay.SortingOrder);
            // The close button is switched on by hand, which saves waiting until the ad itself
            // allows closing.
            overlay.Current!.Transform.Find("Close")!.SceneObject.SetActive(true);
            f.Game.Host.Tap(overlay.Current!.Transform.Find("Close")!.SceneObject);
        }
        f.Game.RunUntil(() => !AdsManager.IsFullScreenAdShowing);
        Assert.Null(Live(AdComingCard.TemplateName));
        Assert.Null(Live(AdCover.FrameTemplate));
    }

    [Fact]
    public void Nothing_to_show_comes_without_a_card()
    {
        using var f = new AdsFixture(c => c.network.Interstitial.FillRate = c.network.Rewarded.FillRate = 0, windowPresenter: true);
        f.Game.Start(Scenes.Home);
        f.Game.Host.Step(5);
        bool? shown = null;
        // The refusal arrives inside the call: no frame is stepped between the request and the
        // check.
        f.Ads.ShowInterstitial("test", ok => shown = ok);
        Assert.False(shown);
        Assert.False(AdsManager.IsFullScreenAdShowing);
        Assert.Null(Live(AdComingCard.TemplateName));
    }

    [Theory]
    [InlineData(AdsChoice.AsShipped, true)]
    [InlineData(AdsChoice.None, false)]
    public void The_reward_prompts_play_button_carries_the_ad_sign_unless_ads_are_off(AdsChoice choice, bool sign)
    {
        using var f = new AdsFixture();
        f.Game.Start(Scenes.Home);
        GrownUpSettings.Ads = choice;
        var prompt = RewardedAdsDialog.Instance;
        prompt.OpenDialog(null, 0);
        f.Game.Host.Step();
        // The sign must hang on the play button whether or not it is visible; only its active
        // state depends on the choice.
        Assert.Same(prompt._runAdsBtn!.Transform, prompt._adBadge!.Transform.Parent);
        Assert.Equal(sign, prompt._adBadge.ActiveInHierarchy);
    }
}
