using Brix.Ads;
using ColoringBook.Tests.House;
using Engine;
using PlatformSdk.Ads;

namespace ColoringBook.Tests.Ads.Integration;

/// <summary>Opening a picture while the ad network has nothing to fill and the house server has ads.</summary>
public class HouseInterstitialFlowTests
{
    [Fact]
    public void Without_network_fill_the_start_placement_shows_the_house_interstitial_which_closes_after_five_seconds()
    {
        using var server = new HouseServer(ads: 2);
        using var f = new ShippedAds(server, change: c => c.network!.Interstitial.FillRate = 0);
        f.ToCollectionWithHouseAds();
        Assert.False(f.Ads.AdmobControl.HasInter);

        // The child has colored in this run already, so opening a picture brings its "start" interstitial.
        ColoringMode.AdBreak.NoteColoring();
        f.Play.Tap("Car 1");
        f.RunUntil(() => f.Inter is { SceneObject.ActiveInHierarchy: true });
        var inter = f.Inter!;
        Assert.Null(f.Presenter.Current);
        Assert.Contains(f.House.ListAdAssets, a => a!.NameGame == inter.nameText!.text);
        Assert.Equal((1, 1, 0), f.Counters);
        Assert.Equal(0f, Time.timeScale);

        // The close button does nothing for five seconds of real time, whatever the game's clock.
        f.StepSeconds(1);
        // The burst of the tap that opened the picture has played out on top of the ad, though the game is paused.
        Assert.All(f.Game.Runtime.FindAll<ParticleSystem>().Where(p => p.SceneObject.ActiveInHierarchy),
            p => Assert.Equal(0, p.ParticleCount));
        f.StepSeconds(3.5);
        f.Tap(inter.closeBtn!);
        f.Game.Host.Step();
        Assert.True(inter.SceneObject.ActiveSelf);
        f.StepSeconds(0.7);
        f.Tap(inter.closeBtn!);
        f.Game.Host.Step();
        Assert.False(inter.SceneObject.ActiveSelf);
        Assert.Equal(1f, Time.timeScale);

        // The pass goes on: the tool bar takes taps and the coloring button zooms onto a region.
        f.Play.WaitFor(() => ColoringMode.GameplayUI.Instance is { IsLockInput: false });
        f.Play.StartNextRegion();
        f.RunUntil(() => server.Events(ConstValue.AdImpression) >= 1);
        Assert.Empty(f.Errors);
    }
}
