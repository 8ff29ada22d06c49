/*
 * Checks where AdmobConfig gets its values: from a JSON file laid over the authored asset, from
 * the banner option turned into a pixel size, and from the switches that decide which identifiers
 * are handed out. The size test needs only a bare config object, while the other two run inside a
 * GameTestHost.
 */
using Brix.Ads;
using ColoringBook.Authoring;
using Engine;
using PlatformSdk.Ads;

namespace ColoringBook.Tests.Ads;

public class AdmobConfigTests
{
    [Fact]
    public void An_override_file_changes_single_values_down_to_the_networks_per_format_settings()
    {
        // The host switches the ads off before it calls beforeStart, so this registration comes
        // later and the authored values apply.
        using var game = new GameTestHost(beforeStart: res => res.RegisterAsset(AdmobConfig.AssetNameIOS, AdsConfig.Authored));
        var root = Path.Combine(Path.GetTempPath(), "cb-adcfg-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "Resources"));
        try
        {
            // Only the named keys change, even inside nested objects: Interstitial gets two new
            // values while Rewarded, absent from the file, stays as authored.
            File.WriteAllText(Path.Combine(root, "Resources", AdmobConfig.AssetNameIOS + ".json"),
                """{ "inter_interval": 12, "network": { "Interstitial": { "FillRate": 0, "FailureCode": "NoFill" } } }""");
            game.Runtime.Resources.ContentRoot = root;
            var config = Resources.Load<AdmobConfig>(AdmobConfig.AssetNameIOS)!;
            Assert.Equal(12f, config.inter_interval);
            Assert.Equal(0, config.network.Interstitial.FillRate);
            Assert.Equal(AdErrorCode.NoFill, config.network.Interstitial.FailureCode);
            // Everything else keeps its authored value.
            Assert.Equal(AdsConfig.Authored().network.Rewarded.LoadDelayMs, config.network.Rewarded.LoadDelayMs);
            Assert.True(config.useInterstitialAd);
            // The swapped content folder hides the sounds from the worker that decodes them; those lines are not the config's.
            Assert.DoesNotContain(game.Errors, e => !e.StartsWith("Sound '", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    // BannerSizeOp value -> size on a 1280 x 720 screen
    [Theory]
    [InlineData(0, 1280, 50)]
    [InlineData(1, 320, 50)]
    [InlineData(2, 300, 250)]
    [InlineData(3, 468, 60)]
    [InlineData(4, 728, 90)]
    [InlineData(9, 1280, 50)]
    public void Banner_sizes_follow_the_configured_option(int option, int width, int height)
    {
        // Options 0 and 9 both take the full screen width, 1280 by 50; the others have a fixed
        // size whatever the screen.
        var size = new AdmobConfig { bannerSize = (BannerSizeOp)option }.BannerAdSize;
        Assert.Equal((width, height), size.On(1280, 720));
    }

    [Fact]
    public void Identifiers_are_empty_for_unused_formats_and_the_test_ones_when_asked()
    {
        using var game = new GameTestHost();
        var config = new AdmobConfig { useInterstitialAd = true, interID = "mine", rewardVideoID = "unused", appID = "app" };
        Assert.Equal(("mine", "", "app"), (config.InterID, config.RewardVideoID, config.AppId));
        // The format switch outranks the test switch: "mine" gives way to the test identifier, but
        // the unused rewarded video stays empty.
        config.useTestID = true;
        Assert.Equal((TestIds.Ios.Interstitial, "", TestIds.Ios.App), (config.InterID, config.RewardVideoID, config.AppId));
    }
}
