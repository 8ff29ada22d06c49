using Brix.Ads;
using ColoringBook.Tests.House;
using Engine;

namespace ColoringBook.Tests.Ads.Integration;

/// <summary>
/// Both networks able to fill: which one each full-screen ad comes from, by the counters kept on the device, over
/// two runs of the game on one data folder.
/// </summary>
public class RotationTests
{
    private static ShippedAds Run(HouseServer server, string? dataDir = null)
    {
        var f = new ShippedAds(server, dataDir, c => { c.inter_interval = 0; c.rv_interval = 0; });
        f.ToCollectionWithHouseAds();
        f.RunUntil(() => f.Ads.AdmobControl.HasInter && f.Ads.AdmobControl.HasRewardVideo);
        return f;
    }

    /// <summary>
    /// Asks for one interstitial (or rewarded video) and closes what came: "N" for the network, "H" for the house
    /// network; before closing a house ad the child taps its download button and a grown-up passes the gate.
    /// </summary>
    private static string Show(ShippedAds f, bool video = false, bool click = false)
    {
        // Pacing compares game times: at least one frame lies between two ads, as it does in the game.
        f.Game.Host.Step();
        bool? finished = null;
        int rewards = 0;
        if (video) f.Ads.ShowRewardVideo("rotation", () => rewards++, () => finished = true);
        else f.Ads.ShowInterstitial("rotation", shown => finished = shown);
        // The card that announces the ad comes first.
        f.Game.Host.StepSeconds(AdComingCard.Seconds);
        f.Game.Host.Step();
        string source;
        if (f.Presenter.Current != null)
        {
            source = "N";
            if (video) f.Presenter.WatchToEnd();
            f.Presenter.Close();
            Assert.False(f.Inter!.SceneObject.ActiveSelf);
        }
        else
        {
            source = "H";
            if (video)
            {
                var screen = f.Reward!;
                Assert.True(screen.SceneObject.ActiveSelf);
                f.StepSeconds(Brix.Ads.Format.VideoRewardAdsFormat.closeTime + 0.5);
                f.Tap(screen.closeBtn!);
            }
            else
            {
                var screen = f.Inter!;
                Assert.True(screen.SceneObject.ActiveSelf);
                if (click)
                {
                    f.Tap(screen.downloadBtn!);
                    f.PassGate();
                }
                f.StepSeconds(Brix.Ads.Format.InterstitialsAdsFormat.closeTime + 0.2);
                f.Tap(screen.closeBtn!);
            }
        }
        f.RunUntil(() => finished != null && f.Ads.AdmobControl.HasInter && f.Ads.AdmobControl.HasRewardVideo);
        Assert.True(finished);
        Assert.Equal(video ? 1 : 0, rewards);
        return source;
    }

    private static string Shows(ShippedAds f, int count) => string.Concat(Enumerable.Range(0, count).Select(_ => Show(f)));

    [Fact]
    public void Every_third_ad_is_a_house_ad_until_one_is_tapped_and_the_counters_outlive_the_run()
    {
        using var server = new HouseServer(ads: 2);
        using var device = new DeviceFolder();
        using (var f = Run(server, device.Path))
        {
            // A rewarded video counts in the same rotation as interstitials.
            Assert.Equal("NNH", Show(f) + Show(f, video: true) + Show(f));
            Assert.Equal((3, 1, 0), f.Counters);
            Assert.Equal("NN", Shows(f, 2));
            Assert.Equal("H", Show(f, click: true));
            Assert.Equal((6, 2, 1), f.Counters);
            Assert.Single(f.Launcher.Opened);
            Assert.Equal(f.House.ListAdAssets.Select(a => a!.UrlGame).First(u => u == f.Launcher.Opened[0]), f.Launcher.Opened[0]);
            f.RunUntil(() => server.Events(ConstValue.AdClick) == 1);
            // The slot of the ninth ad goes to the network now that a house ad was tapped.
            Assert.Equal("NNN", Shows(f, 3));
            Assert.Equal((9, 2, 1), f.Counters);
            Assert.Empty(f.Errors);
        }
        using (var again = Run(server, device.Path))
        {
            Assert.Equal((9, 2, 1), again.Counters);
            Assert.Equal("NNN", Shows(again, 3));
            Assert.Equal((12, 2, 1), again.Counters);
            Assert.Empty(again.Errors);
        }
    }

    [Fact]
    public void The_house_network_rests_once_the_servers_allowance_is_used_until_a_later_inventory_raises_it()
    {
        using var device = new DeviceFolder();
        using (var server = new HouseServer(ads: 1, adCount: 1))
        using (var f = Run(server, device.Path))
        {
            Assert.Equal("NNHNNN", Shows(f, 6));
            Assert.Equal((6, 1, 0), f.Counters);
            Assert.Empty(f.Errors);
        }
        using (var server = new HouseServer(ads: 1, adCount: 2))
        using (var again = Run(server, device.Path))
        {
            Assert.Equal((6, 1, 0), again.Counters);
            Assert.Equal("NNH", Shows(again, 3));
            Assert.Equal((9, 2, 0), again.Counters);
            Assert.Empty(again.Errors);
        }
    }
}
