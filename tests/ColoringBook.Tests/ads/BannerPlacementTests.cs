/*
 * Opens one screen per theory case, then puts a test banner of each size at both edges of that
 * same running game, checking each time that the decision of BannerPlacement, the drawn strip and
 * the hit testing agree. Open runs once, before the loop, so every pass starts from the state the
 * previous one left. The strip is looked up by name in the scene, which is why the fixture is
 * built with the window presenter. On screens where no particular outcome is prescribed, a hidden
 * banner passes, and so does a visible one that covers nothing touchable.
 */
using System.Numerics;
using Brix.Ads;
using Brix.Ads.Format;
using ColoringBook.Authoring;
using ColoringBook.Tour;
using ColoringMode;
using Engine;
using Engine.UI;

namespace ColoringBook.Tests.Ads;

/// <summary>
/// The banner never lies over anything a child may press: on every screen, with every banner size at the top and at
/// the bottom, either the banner is kept off the screen or every point under it reaches nothing touchable (through
/// the real hit testing). Screens that make room for it (the coloring screen) do show it.
/// </summary>
public class BannerPlacementTests
{
    /// <summary>
    /// The test expects TooTall for MediumRectangle_300x250 alone; any other size added here must
    /// show on the screens in MakeRoom.
    /// </summary>
    private static readonly BannerSizeOp[] Sizes =
    [
        BannerSizeOp.SmartBanner, BannerSizeOp.Banner_320x50, BannerSizeOp.MediumRectangle_300x250,
        BannerSizeOp.IABBanner_468x60, BannerSizeOp.Leaderboard_728x90,
    ];

    /// <summary>
    /// A new value needs an InlineData row to be run and its own branch in Open. Without a branch
    /// it falls into the default case and merely tests the coloring page again.
    /// </summary>
    public enum Screen { Home, GrownUpsCorner, CollectionBrowser, ColoringPage, RefreshWarning, RewardPrompt, ParentalGate, CrossPromo,
        NetworkInterstitial, HouseInterstitial, HouseRewarded }

    /// <summary>Screens where every banner that is not too tall shows (they make room for it).</summary>
    private static readonly Screen[] MakeRoom = [Screen.ColoringPage];

    /// <summary>Screens under a full-screen ad, where no banner shows.</summary>
    private static readonly Screen[] FullScreenAds = [Screen.NetworkInterstitial, Screen.HouseInterstitial, Screen.HouseRewarded];

    [Theory]
    [InlineData(Screen.Home)]
    [InlineData(Screen.GrownUpsCorner)]
    [InlineData(Screen.CollectionBrowser)]
    [InlineData(Screen.ColoringPage)]
    [InlineData(Screen.RefreshWarning)]
    [InlineData(Screen.RewardPrompt)]
    [InlineData(Screen.ParentalGate)]
    [InlineData(Screen.CrossPromo)]
    [InlineData(Screen.NetworkInterstitial)]
    [InlineData(Screen.HouseInterstitial)]
    [InlineData(Screen.HouseRewarded)]
    public void No_banner_of_any_size_or_edge_lies_over_something_touchable(Screen screen)
    {
        // With autoShowBanner off, banners come from the ShowBanner calls in the loop, after size
        // and edge are set. The zero inter_interval keeps pacing from refusing the interstitial
        // that one of the screens needs.
        using var f = new AdsFixture(c => { c.useBannerAd = true; c.autoShowBanner = false; c.inter_interval = 0; }, windowPresenter: true);
        var play = new PlayDriver(f.Game.Host);
        Open(f, play, screen);
        var placement = f.Ads.GetComponent<BannerPlacement>()!;
        foreach (var size in Sizes)
            foreach (var bottom in new[] { true, false })
            {
                string when = $"{screen}, {size} at the {(bottom ? "bottom" : "top")}";
                // Size and edge are written to the live config before the banner is rebuilt. The
                // old banner has to be destroyed first, or the wait for a loaded one could be met
                // by the banner of the previous pass.
                f.Admob.Config!.bannerSize = size;
                f.Admob.Config.showBannerOnBottom = bottom;
                f.Ads.DestroyBanner();
                f.Ads.ShowBanner();
                f.Game.RunUntil(() => f.Admob.Banner is { IsLoaded: true });
                // The placement decides, the strip is drawn (or taken away), the screens make room.
                f.Game.Host.Step(3);
                var strip = play.TryFind("Strip");
                bool tooTall = size == BannerSizeOp.MediumRectangle_300x250;
                // The order of these checks matters: a 300x250 banner under a full-screen ad is
                // both too tall and covered, and the reason expected then is FullScreenAd.
                if (FullScreenAds.Contains(screen)) Assert.Equal(BannerPlacement.Hold.FullScreenAd, placement.Reason);
                else if (tooTall) Assert.Equal(BannerPlacement.Hold.TooTall, placement.Reason);
                else if (MakeRoom.Contains(screen))
                    Assert.True(placement.Reason == BannerPlacement.Hold.None, $"{when}: {placement.Reason}");
                // Checks both directions: a placement that allows the banner but draws no strip
                // fails, and so does a hold that leaves the strip on screen.
                Assert.Equal(placement.Reason == BannerPlacement.Hold.None, strip != null);
                if (strip != null) AssertNothingTouchableUnder(f, strip, when);
            }
    }

    private static void Open(AdsFixture f, PlayDriver play, Screen screen)
    {
        // Works in two stages: this switch reaches the scene a case needs, and the next one opens
        // a prompt or ad on top of it. Cases that are complete after the first stage have no
        // branch in the second.
        switch (screen)
        {
            case Screen.Home:
            case Screen.GrownUpsCorner:
            case Screen.ParentalGate:
            case Screen.CrossPromo:
                f.Game.Runtime.Scenes.LoadSceneImmediately(Scenes.Init);
                play.WaitForScene(Scenes.Home);
                if (screen == Screen.GrownUpsCorner) Assert.NotNull(ColoringBook.UI.GrownUps.GrownUpsCorner.OpenCorner());
                if (screen == Screen.ParentalGate) Brix.IAP.IAPPolicyDialog.Instance.OpenDialog(null);
                if (screen == Screen.CrossPromo) ColoringBook.App.LoadSource.LoadPrefab(CrossPromoTemplate.TemplateName)!.Instantiate();
                break;
            case Screen.CollectionBrowser:
                play.ToFirstCollection();
                break;
            // The coloring page itself and everything the second switch opens start from the same
            // open picture.
            default:
                play.ToFirstCollection();
                play.OpenPicture("Car 1");
                break;
        }
        switch (screen)
        {
            case Screen.RefreshWarning:
                play.Tap("Refresh Button");
                break;
            case Screen.RewardPrompt:
                RewardedAdsDialog.Instance.OpenDialog(null, 0);
                break;
            case Screen.NetworkInterstitial:
                // The ad must be loaded before it is asked for, and it reaches the overlay only
                // after the announcing card, so the branch ends when the overlay really holds an
                // ad.
                f.WaitLoaded(reward: false);
                f.Ads.ShowInterstitial("test");
                f.PassCard();
                f.Game.RunUntil(() => f.Ads.GetComponent<TestAdOverlay>()!.Current != null);
                break;
            // House ads are created straight from their templates with a sample ad, so neither the
            // network nor its loading takes part.
            case Screen.HouseInterstitial:
                HouseAdScreensFactory.Create<InterstitialsAdsFormat>(HouseAdTemplates.InterstitialLandscape)
                    .Show("test", SampleHouseAd.Build("", null), null);
                break;
            case Screen.HouseRewarded:
                HouseAdScreensFactory.Create<VideoRewardAdsFormat>(HouseAdTemplates.RewardLandscape)
                    .Show("test", SampleHouseAd.Build("", null), null);
                break;
        }
        play.WaitSeconds(0.6);
    }

    /// <summary>Every point of a grid over the strip reaches nothing, or only a screen-wide backdrop.</summary>
    private static void AssertNothingTouchableUnder(AdsFixture f, SceneObject strip, string when)
    {
        // Corners 0 and 2 lie diagonally opposite, so the two converted points span the whole
        // strip in screen coordinates, the space Raycast is given.
        var corners = strip.RectTransform!.GetWorldCorners();
        var a = Canvas.WorldToScreen(strip, new Vector2(corners[0].X, corners[0].Y));
        var b = Canvas.WorldToScreen(strip, new Vector2(corners[2].X, corners[2].Y));
        var screen = f.Game.Runtime.Screen;
        for (int i = 0; i <= 16; i++)
            for (int j = 0; j <= 4; j++)
            {
                // The 17 by 5 points run from 2% to 98% of the width and 5% to 95% of the height,
                // which keeps them off the strip's own border. For i = 8 and j = 2 both fractions
                // are 0.5, the centre.
                var at = new Vector2(a.X + (b.X - a.X) * (0.02f + 0.96f * i / 16f), a.Y + (b.Y - a.Y) * (0.05f + 0.9f * j / 4f));
                var hit = f.Game.Runtime.Ui.Raycast(at);
                if (hit == null) continue;
                var hc = hit.RectTransform.GetWorldCorners();
                var lo = Canvas.WorldToScreen(hit.SceneObject, new Vector2(hc[0].X, hc[0].Y));
                var hi = Canvas.WorldToScreen(hit.SceneObject, new Vector2(hc[2].X, hc[2].Y));
                // A hit is tolerated only if it fills the screen in both directions, to within one
                // pixel. A bar of full width but less than full height still fails.
                bool screenWide = Math.Abs(hi.X - lo.X) >= screen.Width - 1 && Math.Abs(hi.Y - lo.Y) >= screen.Height - 1;
                Assert.True(screenWide, $"{when}: the banner lies over '{hit.SceneObject.Name}' at {at}");
            }
    }
}
