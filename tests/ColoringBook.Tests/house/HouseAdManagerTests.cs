/*
 * Drives the house-ad manager through whole game runs and checks it from outside: request counts
 * on the server, log lines, files on disk, PlayerPrefs and the screens' callbacks. Most tests
 * start a HouseServer, with switches that make chosen routes fail a set number of times, then a
 * HouseFixture that points the game at its address. RunUntil steps frames up to a state, and the
 * asserts read what was reached. Fixed frame steps before a zero-hit assert give an unwanted
 * request time to show itself. The server is declared before the fixture, so disposal ends the
 * game first.
 */
using Brix.Ads;
using ColoringBook.Tests.Ads.Format;
using Engine;

namespace ColoringBook.Tests.House;

public sealed class HouseAdManagerTests
{
    [Fact]
    public void First_run_registers_with_the_push_token_downloads_the_inventory_and_keeps_a_default_ad()
    {
        // The inventory size is 2, while the server's separate adCount keeps its default of 10;
        // the AdCount and ListAdAssets asserts below tell the two apart.
        using var server = new HouseServer(ads: 2);
        using var run = new HouseFixture(server);
        // The data folder is new, so no default ad from an earlier run can make this true.
        Assert.False(run.House.HasAds);

        run.RunUntil(() => run.House.HasAdsFromServer);

        // One IP lookup, one registration carrying the push token and the looked-up place, one inventory fetch.
        Assert.Equal(1, server.Hits("geo"));
        Assert.Equal(1, server.Hits("token"));
        Assert.Equal(1, server.Hits("ad-get"));
        // Devices() parses the server's devices.json into an object with one property per device.
        // Single therefore also proves that one device was registered, and returns its key/value
        // pair.
        var record = Assert.Single(server.Devices()).Value!["record"]!;
        // Checked first, so that the comparison below cannot pass on two empty tokens.
        Assert.False(string.IsNullOrEmpty(run.PushToken));
        Assert.Equal(run.PushToken, (string)record["fb_token"]!);
        Assert.Equal("CA", (string)record["country_code"]!);
        Assert.Equal("BC", (string)record["region_code"]!);
        Assert.Equal("1920x1080", (string)record["screen_resolution"]!);
        Assert.Equal(10, run.House.AdCount);
        Assert.Equal(2, run.House.ListAdAssets.Count);

        // The first complete ad is on disk for the next run.
        Assert.True(File.Exists(run.File(ConstValue.DefaultIconPath)));
        Assert.True(File.Exists(run.File(ConstValue.DefaultBannerPath)));
        Assert.True(File.Exists(run.File(ConstValue.DefaultVideoClipPath)));
        // Either title is right: the ad whose downloads complete first is kept, and that order is
        // not fixed between the two.
        Assert.Contains(PlayerPrefs.GetString(ConstValue.DefaultTitleKey), new[] { "Bubble Fish", "Rocket Pals" });
        Assert.StartsWith("https://store.example/", PlayerPrefs.GetString(ConstValue.DefaultUrlGameKey));
        Assert.Equal(1, run.Count(HouseFixture.Line("Override default assets")));

        // A show hands a complete server ad to the screen; closing it tells the caller.
        var finished = new List<bool>();
        Assert.True(run.House.ShowInterstitial("home", finished.Add));
        var (pos, ad) = Assert.Single(run.Inter.shown);
        Assert.Equal("home", pos);
        Assert.True(ad.Able);
        Assert.NotNull(ad.Icon);
        Assert.True(File.Exists(ad.FullPathVideoClip));
        Assert.Empty(finished);
        // The fake screen stored the callback the manager handed to Show; calling it plays the
        // part of the player closing the ad. Until then the caller's list must stay empty.
        run.Inter.close!();
        Assert.Equal([true], finished);

        // A rewarded video: the reward before the close.
        var order = new List<string>();
        Assert.True(run.House.ShowRewardVideo("hint", () => order.Add("success"), () => order.Add("closed")));
        // True means the reward was earned, which is what lets the success callback run ahead of
        // the closed one.
        run.Reward.close!(true);
        Assert.Equal(["success", "closed"], order);

        // Neither the access key nor the push token is ever written to the log.
        Assert.DoesNotContain(run.Messages, m => m.Contains(HouseServer.Key) || m.Contains(run.PushToken));
        Assert.Empty(run.Game.Errors);
    }

    [Fact]
    public void Without_a_push_token_nothing_is_registered_until_a_show_finds_no_ad()
    {
        using var server = new HouseServer(ads: 1);
        using var run = new HouseFixture(server, tokenNeverArrives: true);
        _ = run.House;
        // Gives a registration that did not wait for the token 120 frames to reach the server.
        run.Game.Host.Step(120);
        Assert.Equal(0, server.Hits("token"));

        var closed = 0;
        // The failed show answers the caller before it returns, so closed is checked without
        // stepping a frame. The same call starts the registration that the RunUntil below waits
        // for.
        Assert.False(run.House.ShowRewardVideo("hint", null, () => closed++));
        Assert.Equal(1, closed);
        run.RunUntil(() => run.House.HasAdsFromServer);
        var record = Assert.Single(server.Devices()).Value!["record"]!;
        Assert.Equal("", (string)record["fb_token"]!);
    }

    [Fact]
    public void Second_run_shows_the_default_ad_before_the_token_and_picking_it_starts_the_refresh()
    {
        // The test owns this folder, because it has to outlive the first fixture. The second
        // fixture is disposed when the try block ends, before the finally deletes the folder under
        // it.
        var device = Directory.CreateTempSubdirectory("house-device-").FullName;
        try
        {
            using var server = new HouseServer(ads: 1);
            string title;
            // The block ends the first run before the second starts; AdsManager.Instance and
            // PlayerPrefs are static, so the runs must not overlap.
            using (var first = new HouseFixture(server, device))
            {
                first.RunUntil(() => first.House.HasAdsFromServer);
                title = PlayerPrefs.GetString(ConstValue.DefaultTitleKey);
            }
            // Both runs talk to one server and its counts add up: 1 here, 2 after the refresh at
            // the end.
            Assert.Equal(1, server.Hits("token"));

            using var second = new HouseFixture(server, device, tokenNeverArrives: true);
            // The default ad's pictures are decoded off the main thread; the ad is there a frame or two into the run.
            second.RunUntil(() => second.House.IsDefaultAssetsAble);
            Assert.True(second.House.HasAds);
            // HasAds without HasAdsFromServer is the state in which just the kept default can be
            // shown.
            Assert.False(second.House.HasAdsFromServer);
            Assert.Equal(1, second.Count(HouseFixture.Line("Load default asset success")));

            // With no token coming, this show is what sets off the registration; without it the
            // last RunUntil would time out.
            Assert.True(second.House.ShowInterstitial("home", null));
            var ad = Assert.Single(second.Inter.shown).Ad;
            Assert.Same(second.House.DefaultAssets, ad);
            Assert.Equal(title, ad.NameGame);
            // The separators are normalised because the manager's path may hold forward slashes
            // where Path.Combine gives the platform's own.
            Assert.Equal(second.File(ConstValue.DefaultVideoClipPath), ad.FullPathVideoClip.Replace('/', Path.DirectorySeparatorChar));
            Assert.NotNull(ad.Icon);

            second.RunUntil(() => second.House.HasAdsFromServer);
            Assert.Equal(2, server.Hits("token"));
        }
        finally
        {
            Directory.Delete(device, recursive: true);
        }
    }

    [Fact]
    public void The_ad_that_completes_first_becomes_the_default_even_when_it_is_not_the_first()
    {
        using var server = new HouseServer(ads: 3);
        using var run = new HouseFixture(server);
        // The videos of ads 0 and 1 cannot be saved until the folders in their way are gone.
        Directory.CreateDirectory(run.File(ConstValue.GetVideoClipShortPath(0)));
        Directory.CreateDirectory(run.File(ConstValue.GetVideoClipShortPath(1)));

        run.RunUntil(() => run.House.HasAdsFromServer);
        // The number in the line is a zero-based index: of ads 0, 1 and 2, the third completed.
        Assert.Equal(1, run.Count(HouseFixture.Line("Request ads assets success: 2")));
        Assert.Equal("Balloon Party", PlayerPrefs.GetString(ConstValue.DefaultTitleKey));
        Assert.Equal(File.ReadAllBytes(run.File(ConstValue.GetVideoClipShortPath(2))), File.ReadAllBytes(run.File(ConstValue.DefaultVideoClipPath)));

        // Delete without the recursive flag throws on a folder that is not empty, so this also
        // shows that nothing was written inside.
        Directory.Delete(run.File(ConstValue.GetVideoClipShortPath(0)));
        Directory.Delete(run.File(ConstValue.GetVideoClipShortPath(1)));
        // The pattern is false for a null entry too, so the wait ends when the retries have
        // completed all three ads.
        run.RunUntil(() => run.House.ListAdAssets.All(a => a is { Able: true }));
        // The later ads do not replace the default of the next run.
        Assert.Equal("Balloon Party", PlayerPrefs.GetString(ConstValue.DefaultTitleKey));
        Assert.Equal(1, run.Count(HouseFixture.Line("Override default assets")));
    }

    [Theory]
    [InlineData("status")]
    [InlineData("bad-png")]
    [InlineData("drop")]
    public void A_failing_icon_is_tried_again_after_2_and_then_5_seconds(string fault)
    {
        // Two failures, then a good answer. Request 1 fails and waits 2 s, request 2 fails and
        // waits 5 s, request 3 succeeds, which gives the hit counts 1, 2 and 3 below.
        using var server = new HouseServer(ads: 1, switches: "{\"icon\":{\"fault\":\"" + fault + "\",\"times\":2}}");
        using var run = new HouseFixture(server);
        run.RunUntil(() => run.Count(HouseFixture.Line("Will Request after 2s, retry=1, name=icon")) == 1);
        // Stops 0.1 s short of the 2 s delay, so a retry sent too early would show as a second
        // hit. The 4.9 s step below does the same for the 5 s delay.
        run.StepSeconds(1.9);
        Assert.Equal(1, server.Hits("icon"));
        run.RunUntil(() => run.Count(HouseFixture.Line("Will Request after 5s, retry=2, name=icon")) == 1);
        run.StepSeconds(4.9);
        Assert.Equal(2, server.Hits("icon"));
        var ad = run.House.ListAdAssets[0]!;
        Assert.False(ad.Able);
        // The icon's own check stays false along with Able, so an ad lacking its icon is not
        // offered as complete.
        Assert.False(ad.Checks[0]);

        run.RunUntil(() => ad.Able);
        Assert.Equal(3, server.Hits("icon"));
        // One error line per failed request, with the same text for a bad status, an undecodable
        // picture and a dropped connection.
        Assert.Equal(2, run.Count(HouseFixture.ErrorLine("Download fail: icon")));
    }

    [Fact]
    public void A_video_cut_off_halfway_leaves_no_file_until_a_whole_one_arrives()
    {
        using var server = new HouseServer(ads: 1, switches: """{"video":{"fault":"drop","times":1}}""");
        using var run = new HouseFixture(server);
        var video = run.File(ConstValue.GetVideoClipShortPath(0));
        run.RunUntil(() => run.Count(HouseFixture.ErrorLine("Download fail: video clip")) == 1);
        Assert.False(File.Exists(video));
        Assert.False(File.Exists(run.File(ConstValue.DefaultVideoClipPath)));
        // The partial download must be gone as well, not just absent from its final path.
        Assert.DoesNotContain(Directory.GetFiles(run.DataDir), f => Path.GetFileName(f).Contains("temp_video"));

        run.RunUntil(() => run.House.HasAdsFromServer);
        var whole = File.ReadAllBytes(video);
        Assert.Equal(whole, File.ReadAllBytes(run.File(ConstValue.DefaultVideoClipPath)));
        // An MP4 file starts with a four-byte box size followed by the type "ftyp", hence offset 4
        // and length 4.
        Assert.Equal("ftyp", System.Text.Encoding.ASCII.GetString(whole, 4, 4));
    }

    [Fact]
    public void An_empty_inventory_or_one_with_no_data_array_downloads_nothing_and_keeps_the_default_ad()
    {
        // Two ways to end with no ads: a valid list of zero entries, and two ads whose data member
        // is not an array. Each pass has its own server and game.
        foreach (var (ads, switches) in new[] { (0, "{}"), (2, """{"ad-get":{"fault":"data-not-array"}}""") })
        {
            using var server = new HouseServer(ads, switches);
            using var run = new HouseFixture(server);
            // The inventory counts as received even when it yields nothing; waiting for
            // HasAdsFromServer here would time out.
            run.RunUntil(() => run.House.IsInforAdsAble);
            run.Game.Host.Step(30);
            Assert.Empty(run.House.ListAdAssets);
            Assert.Equal(0, server.Hits("icon") + server.Hits("banner") + server.Hits("video"));
            Assert.False(run.House.HasAds);
            Assert.False(run.House.ShowInterstitial("home", null));
            Assert.Empty(run.Game.Errors);
        }
    }

    [Fact]
    public void Entries_whose_pictures_are_not_on_the_house_server_are_skipped_with_one_line_each()
    {
        using var server = new HouseServer(ads: 2, switches: """{"ad-get":{"fault":"bad-urls"}}""");
        using var run = new HouseFixture(server);
        run.RunUntil(() => run.House.IsInforAdsAble);
        run.Game.Host.Step(30);
        Assert.Equal(2, run.House.ListAdAssets.Count);
        // A skipped entry keeps its place as null, so code that walks ListAdAssets must expect
        // nulls.
        Assert.All(run.House.ListAdAssets, Assert.Null);
        Assert.Equal(2, run.HouseErrors.Count());
        Assert.Equal(0, server.Hits("icon") + server.Hits("banner") + server.Hits("video"));
    }

    [Theory]
    [InlineData(ConstValue.DefaultUrlGameKey, "Url install")]
    [InlineData(ConstValue.DefaultTitleKey, "Title")]
    [InlineData(ConstValue.DefaultVideoClipPath, "Video")]
    [InlineData(ConstValue.DefaultIconPath, "Icon")]
    public void A_default_ad_with_a_part_missing_is_not_loaded_and_the_line_names_the_part(string missing, string part)
    {
        var device = Directory.CreateTempSubdirectory("house-device-").FullName;
        try
        {
            using var server = new HouseServer(ads: 1);
            using (var first = new HouseFixture(server, device))
            {
                first.RunUntil(() => first.House.HasAdsFromServer);
                // The theory mixes file paths and PlayerPrefs keys; a dot marks a path. The part
                // is removed while the first run is alive, so PlayerPrefs still belongs to that
                // device.
                if (missing.Contains('.')) File.Delete(first.File(missing));
                else PlayerPrefs.DeleteKey(missing);
            }
            // Holding the token back keeps server ads out, so HasAds depends on the default ad
            // alone.
            using var second = new HouseFixture(server, device, tokenNeverArrives: true);
            second.RunUntil(() => second.Messages.Any(m => m.Contains("Load default asset")));
            Assert.False(second.House.HasAds);
            var lines = second.Messages.Where(m => m.Contains("Load default asset")).ToList();
            // Comparing the whole list shows that one line is logged, with no success line beside
            // it.
            Assert.Equal([HouseFixture.Line("Load default asset fail: " + part)], lines);
        }
        finally
        {
            Directory.Delete(device, recursive: true);
        }
    }

    [Fact]
    public void Blocked_or_missing_house_network_answers_the_shows_at_once()
    {
        using var server = new HouseServer(ads: 1);
        using (var blocked = new HouseFixture(server, change: c => c.isBlockAds = true))
        {
            var finished = new List<bool>();
            var rewarded = 0;
            Assert.False(blocked.House.ShowInterstitial("home", finished.Add));
            // A blocked network still grants the reward although the show returns false. With a
            // missing config, below, the closed callback is called instead.
            Assert.False(blocked.House.ShowRewardVideo("hint", () => rewarded++, null));
            Assert.Equal([false], finished);
            Assert.Equal(1, rewarded);
            // Nothing goes to the server of a network that is off, the ad network's show counts included.
            (bool, string)? counted = null;
            QuorAdsNetworking.PostData(ConstValue.AdCount, (ok, text) => counted = (ok, text));
            Assert.Equal((false, "House network off"), counted);
            blocked.Game.Host.Step(30);
        }
        using (var missing = new HouseFixture(server, missingConfig: true))
        {
            var closed = 0;
            Assert.False(missing.House.ShowRewardVideo("hint", null, () => closed++));
            Assert.Equal(1, closed);
            Assert.Contains("Not found: Quor Ads config", missing.Game.Errors);
            missing.Game.Host.Step(30);
        }
        // The two runs share the server, so this one sum covers both; it is zero just when each
        // count is zero.
        Assert.Equal(0, server.Hits("token") + server.Hits("geo") + server.Hits("ad-count"));
    }

    [Fact]
    public void A_failed_registration_is_started_again_by_the_next_show_that_finds_no_ad()
    {
        using var server = new HouseServer(ads: 1, switches: """{"token":{"fault":"status","status":503,"times":1}}""");
        using var run = new HouseFixture(server);
        run.RunUntil(() => run.Messages.Any(m => m.StartsWith(HouseFixture.Line("Updating user data fail: "))));
        // A failed registration is not retried by itself: 60 more frames leave the count at 1, and
        // the inventory is not asked for before a registration succeeds.
        run.Game.Host.Step(60);
        Assert.Equal(1, server.Hits("token"));
        Assert.Equal(0, server.Hits("ad-get"));

        Assert.False(run.House.ShowInterstitial("home", null));
        run.RunUntil(() => run.House.HasAdsFromServer);
        Assert.Equal(2, server.Hits("token"));
        // The device record was built once, by the first post.
        Assert.Equal(1, server.Hits("geo"));
    }

    [Fact]
    public void Downloads_wait_for_the_internet_and_go_out_once_it_is_back()
    {
        using var server = new HouseServer(ads: 1);
        using var run = new HouseFixture(server);
        // This changes what the game believes, not the loopback server. The registration and
        // inventory fetch still go through, and the asset downloads are what wait.
        run.Game.Runtime.App.InternetReachability = NetworkReachability.NotReachable;
        run.RunUntil(() => run.Count(HouseFixture.ErrorLine("Request video clip: Waiting for internet...")) == 1);
        run.Game.Host.Step(120);
        Assert.Equal(0, server.Hits("icon") + server.Hits("banner") + server.Hits("video"));
        // Logged once for the whole wait, not again on each frame.
        Assert.Equal(1, run.Count(HouseFixture.ErrorLine("Request icon: Waiting for internet...")));

        run.Game.Runtime.App.InternetReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        run.RunUntil(() => run.House.HasAdsFromServer);
        Assert.Equal(1, server.Hits("icon"));
    }

    [Fact]
    public void The_house_network_as_the_game_ships_it_names_no_server_sends_nothing_and_gives_no_free_reward()
    {
        // Uses GameTestHost directly, since HouseFixture would replace the authored config with
        // one that names the local server.
        using var game = new GameTestHost(beforeStart: res => res.RegisterAsset(QuorAdsConfig.AssetName, AdsConfigHouse));
        var house = AdsManager.Instance.QuorAdsControl;
        game.Host.Step(30);
        Assert.False(house.HasAds);
        int rewarded = 0, closed = 0;
        Assert.False(house.ShowRewardVideo("home", () => rewarded++, () => closed++));
        // No reward and one close, unlike the blocked network, which pays the reward out.
        Assert.Equal((0, 1), (rewarded, closed));
        bool? sent = null;
        QuorAdsNetworking.PostData(ConstValue.AdClick, (ok, _) => sent = ok);
        // Assert.False on a nullable bool fails for null as well, so the callback must have run
        // and reported false.
        Assert.False(sent);
        Assert.Null(QuorAdsNetworking.Record);
    }

    [FfmpegFact]
    public void A_video_that_does_not_play_is_no_download_and_a_kept_one_cut_short_is_dropped_at_the_next_start()
    {
        var device = Directory.CreateTempSubdirectory("house-device-").FullName;
        try
        {
            using var server = new HouseServer(ads: 1, switches: """{"video":{"fault":"bad-video","times":1}}""");
            using (var first = new HouseFixture(server, device))
            {
                // The first video served does not decode: it is refused and fetched again.
                first.RunUntil(() => first.House.HasAdsFromServer);
                // The download itself succeeded and the refusal comes from the playability check;
                // the second hit below is the refetch.
                Assert.Single(first.Game.Errors, e => e.Contains("is not a playable video"));
                Assert.Equal(2, server.Hits("video"));
                var kept = first.File(ConstValue.DefaultVideoClipPath);
                var bytes = File.ReadAllBytes(kept);
                // Half a file still exists at the right path, so a check for existence alone would
                // accept it at the next start.
                File.WriteAllBytes(kept, bytes[..(bytes.Length / 2)]);
            }
            using var second = new HouseFixture(server, device, tokenNeverArrives: true);
            second.RunUntil(() => second.Messages.Any(m => m.Contains("Load default asset")));
            Assert.Contains(HouseFixture.Line("Load default asset fail: Video"), second.Messages);
            Assert.False(second.House.HasAds);
            // The damaged file is deleted, not merely ignored.
            Assert.False(File.Exists(second.File(ConstValue.DefaultVideoClipPath)));
        }
        finally
        {
            Directory.Delete(device, recursive: true);
        }
    }

    /// <summary>
    /// Passed as a factory to RegisterAsset, so the test runs on the config the authoring code
    /// builds.
    /// </summary>
    private static QuorAdsConfig AdsConfigHouse() => ColoringBook.Authoring.AdsConfig.HouseAuthored();
}
