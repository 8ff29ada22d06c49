using Brix.Ads;
using ColoringMode;
using Engine;

namespace ColoringBook.Tests.Ads;

/// <summary>The coloring screen keeps clear of the ad banner, with the network's test banner drawn in the window.</summary>
public class BannerSpaceTests
{
    private static (float Bottom, float Top) ScreenSpan(SceneObject o)
    {
        var corners = o.RectTransform!.GetWorldCorners();
        var a = Engine.UI.Canvas.WorldToScreen(o, new System.Numerics.Vector2(corners[0].X, corners[0].Y));
        var b = Engine.UI.Canvas.WorldToScreen(o, new System.Numerics.Vector2(corners[2].X, corners[2].Y));
        return (Math.Min(a.Y, b.Y), Math.Max(a.Y, b.Y));
    }

    [Fact]
    public void A_bottom_banner_shrinks_the_coloring_screen_above_it_and_its_end_gives_the_room_back()
    {
        using var f = new AdsFixture(c => { c.useBannerAd = true; c.showBannerOnBottom = true; }, windowPresenter: true);
        var play = new ColoringBook.Tour.PlayDriver(f.Game.Host);
        play.ToFirstCollection();
        play.OpenPicture("Car 1");
        var bar = play.Find("Tool Bar");
        var space = play.Find("Banner Safe Area").GetComponent<BannerSpace>()!;
        var before = ScreenSpan(bar);
        Assert.Equal(1f, space.Scale);

        f.Ads.ShowBanner();
        play.WaitFor(() => play.TryFind("Strip") != null, 5);
        f.Game.Host.Step();
        var strip = ScreenSpan(play.Find("Strip"));
        Assert.True(strip.Top - strip.Bottom > 20, $"banner {strip}");
        Assert.True(space.Scale < 1f);
        // Screen y grows upwards from the bottom edge: the bar must start where the banner ends.
        var during = ScreenSpan(bar);
        Assert.True(during.Bottom >= strip.Top - 0.5f, $"tool bar {during} under banner {strip}");
        // The page still answers a real press: the coloring button works with the banner up.
        int order = play.StartNextRegion();
        play.Rub(order);
        play.WaitFor(() => GameplayManager.Instance!.Data!.elementColors[order] >= 0, 3);

        play.WaitFor(() => GameplayUI.Instance is { IsLockInput: false });
        f.Ads.HideBanner();
        play.WaitFor(() => play.TryFind("Strip") == null, 2);
        f.Game.Host.Step();
        Assert.Equal(1f, space.Scale);
        Assert.Equal(before, ScreenSpan(bar));
    }
}
