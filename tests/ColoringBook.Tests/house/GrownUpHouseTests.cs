/*
 * Checks what the house ad client posts and looks up when the grown-ups turn ads off or choose to
 * share nothing, and that a changed choice works without a restart. HouseServer counts the
 * requests for each route and keeps the records it gets, while HouseFixture runs the client
 * against it. The choice is set through beforeAds, so that it holds before the ads start.
 */
using Brix.Ads;
using Brix.Ads.House;
using ColoringBook.App;
using ColoringBook.Tests.Ads.Integration;
using Engine;

namespace ColoringBook.Tests.House;

/// <summary>What the house network sends, and whether it sends anything, by the grown-ups' choices.</summary>
public sealed class GrownUpHouseTests
{
    [Fact]
    public void With_ads_off_nothing_is_posted_looked_up_or_fetched_and_turning_them_on_registers_at_once()
    {
        using var server = new HouseServer(ads: 2);
        using var run = new HouseFixture(server, beforeAds: () => GrownUpSettings.Ads = AdsChoice.None);
        run.RunUntil(() => Brix.FirebaseLib.FCM.FirebaseMessageManager.Instance.IsTokenReady);
        (bool Ok, string Text)? answer = null;
        // The post still ends in its callback, with false and a reason, although no request
        // leaves.
        QuorAdsNetworking.PostData(ConstValue.AdCount, (ok, text) => answer = (ok, text));
        run.StepSeconds(3);
        Assert.Equal((false, "Ads are off"), answer);
        foreach (var route in new[] { "token", "geo", "ad-get", "ad-count", "icon", "video" }) Assert.Equal(0, server.Hits(route));
        Assert.False(run.House.HasAds);

        // No post follows in the test: the change of setting must itself register the device and
        // fetch the ads.
        GrownUpSettings.Ads = AdsChoice.AsShipped;
        run.RunUntil(() => run.House.HasAdsFromServer);
        Assert.Single(server.Devices());
        Assert.Empty(run.HouseErrors);
    }

    [Fact]
    public void Sharing_nothing_sends_a_fresh_id_of_the_run_no_token_and_no_place_and_looks_nothing_up()
    {
        using var server = new HouseServer(ads: 1);
        // Both runs use this folder, so the second one starts with the settings saved by the
        // first.
        using var device = new DeviceFolder();
        string firstRunId;
        using (var run = new HouseFixture(server, device.Path, beforeAds: () => GrownUpSettings.ShareNothing = true))
        {
            run.RunUntil(() => run.House.HasAdsFromServer);
            var (id, record) = Assert.Single(server.Devices());
            firstRunId = id;
            Assert.Equal("", (string)record!["record"]!["fb_token"]!);
            Assert.Equal(DataPost.UnknownPlace, (string)record["record"]!["country_code"]!);
            Assert.Equal(DataPost.UnknownPlace, (string)record["record"]!["region_code"]!);
            Assert.Equal(0, server.Hits("geo"));
            // The run's id is not saved as the device's, or later runs could be recognised by it.
            Assert.False(PlayerPrefs.HasKey(DataPost.DeviceIdKey));

            // Applied at once: the next post is the device's own record, with its place looked up.
            GrownUpSettings.ShareNothing = false;
            bool? ok = null;
            QuorAdsNetworking.PostData(ConstValue.Token, (answer, _) => ok = answer);
            run.RunUntil(() => ok != null);
            Assert.True(ok);
            Assert.Equal(1, server.Hits("geo"));
            var own = QuorAdsNetworking.Record!;
            Assert.Equal(PlayerPrefs.GetString(DataPost.DeviceIdKey), own.device_id);
            Assert.Equal(run.PushToken, own.fb_token);
            Assert.Equal("CA", own.country_code);
            // Turned on again before the run ends, since the second run sets no choice and has to
            // find this one saved.
            GrownUpSettings.ShareNothing = true;
        }
        using (var again = new HouseFixture(server, device.Path))
        {
            again.RunUntil(() => again.House.HasAdsFromServer);
            // Another run, another id: nothing ties the two runs together.
            Assert.NotEqual(firstRunId, QuorAdsNetworking.Record!.device_id);
            Assert.NotEqual(PlayerPrefs.GetString(DataPost.DeviceIdKey), QuorAdsNetworking.Record.device_id);
            // Still the one lookup from the middle of the first run; the second run added none.
            Assert.Equal(1, server.Hits("geo"));
        }
    }
}
