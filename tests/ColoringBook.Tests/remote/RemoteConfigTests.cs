/*
 * Runs the game's remote settings download end to end, against a real HTTP server started in the
 * test process. SettingsServer writes settings files to its own data folder and can switch faults
 * on. RemoteConfigTests starts that server, then a game whose RemoteConfigManager asset points at
 * it. xunit builds the test class anew for each case, so server, game and result list are fresh.
 * Most tests publish a text, start a download with Init, run frames until the state leaves
 * Processing, then check state, reported results, logged errors and the record. RemoteStatsTests
 * needs neither server nor game and checks the parsing directly.
 */
using System.Net;
using System.Net.Sockets;
using System.Text.Json.Nodes;
using Brix.Remote;
using ColoringBook.Authoring;
using Engine;
using HouseAdServer;
using HouseAdServer.Settings;
using HouseAdServer.Switches;

namespace ColoringBook.Tests.Remote;

/// <summary>The local settings server started in this process on a free loopback port, with its own data folder.</summary>
internal sealed class SettingsServer : IDisposable
{
    private readonly HouseAdServerHandle server;
    /// <summary>
    /// Field initializers run before the constructor body, so the folder exists by the time the
    /// server is given its path.
    /// </summary>
    private readonly string dataDir = Directory.CreateTempSubdirectory("settings-server-").FullName;

    /// <summary>
    /// Blocks until the start has completed, so BaseAddress can be used as soon as the object
    /// exists; a failed start throws here and fails the test.
    /// </summary>
    public SettingsServer() =>
        server = HouseAdServerApp.StartAsync(new HouseAdServerOptions { DataDir = dataDir }).GetAwaiter().GetResult();

    /// <summary>
    /// Ends in a slash because the package name and ".txt" are appended straight to it.
    /// </summary>
    public string ConfigBase => server.BaseAddress + "/GameConfigs/";
    public int Requests => server.Switches.Hits(Routes.Config);

    /// <summary>Serves <paramref name="text"/> as the settings of <paramref name="package"/>.</summary>
    public void Publish(string package, string text) => Publish(package, System.Text.Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// Writes the raw bytes, so a test can serve text that is not valid UTF-8. Publishing the same
    /// package again overwrites its file, and CreateDirectory does nothing when the folder is
    /// already there.
    /// </summary>
    public void Publish(string package, byte[] bytes)
    {
        var folder = Path.Combine(dataDir, RemoteSettings.FolderName);
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(Path.Combine(folder, package + ".txt"), bytes);
    }

    /// <summary>Puts the switches of the settings route in force, e.g. <c>{"fault":"status","status":503}</c>.</summary>
    public void Switch(string configSwitch) =>
        server.Switches.Replace(SwitchSet.Parse($"{{\"{Routes.Config}\":{configSwitch}}}"));

    /// <summary>
    /// The server goes first, so that it no longer uses the folder when that is deleted.
    /// </summary>
    public void Dispose()
    {
        server.Dispose();
        Directory.Delete(dataDir, recursive: true);
    }
}

/// <summary>A component to run downloads on.</summary>
internal sealed class DownloadHost : Component { }

public sealed class RemoteConfigTests : IDisposable
{
    private const string Package = "com.example.paint";

    private readonly SettingsServer server = new();
    private readonly GameTestHost game;
    private readonly DownloadHost mono;
    private readonly List<bool> results = new();

    public RemoteConfigTests()
    {
        // The asset is registered before the game starts. Its 8192-byte limit lies far below the
        // 10,000,000 bytes of the "huge" fault, and the name "authored" shows later whether a
        // download replaced the record.
        game = new GameTestHost(beforeStart: r => r.RegisterAsset(RemoteConfigManager.AssetName, () => new RemoteConfigManager
        {
            url = server.ConfigBase,
            timeoutSeconds = 5,
            maxBytes = 8 * 1024,
            remoteStats = new RemoteStats { packageName = "authored" },
        }));
        mono = new SceneObject("downloads").AddComponent<DownloadHost>();
        // Collects each reported outcome in order, so a test can check both how many reports came
        // and what they said.
        RemoteConfigManager.OnLoadDone += results.Add;
    }

    /// <summary>
    /// Reverse of the order of creation: the game is shut down while its server still runs.
    /// </summary>
    public void Dispose()
    {
        game.Dispose();
        server.Dispose();
    }

    /// <summary>
    /// Starts a download and runs it to its end. Init must set Processing before it returns;
    /// otherwise the wait below would end at once on the state left by an earlier fetch.
    /// </summary>
    private RemoteState Fetch(string package = Package)
    {
        RemoteConfigManager.Init(mono, package);
        Assert.Equal(RemoteState.Processing, RemoteConfigManager.State);
        game.RunUntil(() => RemoteConfigManager.State != RemoteState.Processing);
        return RemoteConfigManager.State;
    }

    /// <summary>
    /// Looked up on each use, so it shows the record in force at that moment, also after a download
    /// has replaced it.
    /// </summary>
    private RemoteStats Stats => RemoteConfigManager.Instance!.RemoteStats!;

    [Fact]
    public void The_package_name_is_appended_to_the_base_address_and_the_record_replaced()
    {
        Assert.Equal(RemoteState.NotYetInit, RemoteConfigManager.State);
        server.Publish("a.b", """{"packageName":"a.b","customStats":"level=3","bannerSize":2,"useBannerAd":false}""");

        Assert.Equal(RemoteState.ReadyToUse, Fetch("a.b"));

        // A single hit shows that one Init makes one request, with no retry.
        Assert.Equal(1, server.Requests);
        Assert.Equal(new[] { true }, results);
        Assert.Equal(("a.b", "level=3", 2, false), (Stats.PackageName, Stats.CustomStats, Stats.BannerSize, Stats.UseBannerAd));
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void Every_member_of_the_servers_own_text_is_read()
    {
        // Nothing is published here, so the server answers with its built-in settings. The trees
        // are compared, not the strings, so member order and spacing don't matter, but a member
        // lost or altered on the way does.
        Assert.Equal(RemoteState.ReadyToUse, Fetch(RemoteSettings.GamePackage));
        Assert.True(JsonNode.DeepEquals(RemoteSettings.BuiltIn(), JsonNode.Parse(Stats.ToJson())), Stats.ToJson());
    }

    /// <summary>
    /// Pairs a server switch with a piece of the error it must cause. The delay of 5000 ms is ten
    /// times the 0.5 s timeout the test sets, so that answer cannot arrive in time.
    /// </summary>
    public static TheoryData<string, string> BadAnswers => new()
    {
        { """{"fault":"status","status":503}""", "status 503" },
        { """{"fault":"non-json"}""", "not JSON" },
        { """{"fault":"huge","bytes":10000000}""", "larger than the limit" },
        { """{"fault":"drop"}""", "broke" },
        { """{"delayMs":5000}""", "no complete answer within 0.5 s" },
        { """{"fault":"hang"}""", "no complete answer" },
    };

    [Theory]
    [MemberData(nameof(BadAnswers))]
    public void A_bad_answer_is_logged_and_reported_as_a_failure_keeping_the_record(string configSwitch, string reason)
    {
        // The name "x" would show up in the record if a broken answer were applied after all.
        server.Publish(Package, """{"packageName":"x","customStats":"a long enough text to be cut in half by the drop"}""");
        server.Switch(configSwitch);
        // Short enough for the slow answers to run out of time here, and answers that fail do so at once.
        game.Runtime.Resources.Load<RemoteConfigManager>(RemoteConfigManager.AssetName)!.timeoutSeconds = 0.5f;

        Assert.Equal(RemoteState.LoadFail, Fetch());

        Assert.Equal(new[] { false }, results);
        Assert.Equal("authored", Stats.PackageName);
        Assert.Equal(1, game.Lines.Count("Unable to get the stats on the server"));
        Assert.Contains(game.Errors, e => e.Contains(reason));
    }

    /// <summary>
    /// These answers arrive intact and fail in the reading: a wrong root, a wrong member type, a
    /// cut-off object and an empty file.
    /// </summary>
    [Theory]
    [InlineData("""[{"useTestID":true}]""", "JSON array, not an object")]
    [InlineData("""{"useTestID":"true"}""", "'useTestID' should be true or false")]
    [InlineData("""{"bannerSize":1.5}""", "'bannerSize' should be a whole number")]
    [InlineData("""{"packageName":7}""", "'packageName' should be a string")]
    [InlineData("""{"useTestID":true""", "not JSON")]
    [InlineData("", "not JSON")]
    public void A_text_of_the_wrong_shape_is_a_failure(string text, string reason)
    {
        server.Publish(Package, text);
        Assert.Equal(RemoteState.LoadFail, Fetch());
        Assert.Equal(new[] { false }, results);
        Assert.Contains(game.Errors, e => e.Contains(reason));
        Assert.Equal("authored", Stats.PackageName);
    }

    [Fact]
    public void A_leading_byte_order_mark_is_skipped_and_bytes_that_are_not_utf8_are_a_failure()
    {
        // EF BB BF is the UTF-8 byte order mark. The é after it takes two bytes, so the check also
        // shows that the text is decoded as UTF-8.
        server.Publish(Package, [0xEF, 0xBB, 0xBF, .. """{"customStats":"é"}"""u8]);
        Assert.Equal(RemoteState.ReadyToUse, Fetch());
        Assert.Equal("é", Stats.CustomStats);

        // FF and FE occur nowhere in valid UTF-8. The space after the opening quote of the value
        // keeps that quote from running into the closing delimiter of the raw string.
        server.Publish(Package, [.. """{"customStats":" """u8, 0xFF, 0xFE, .. "\"}"u8]);
        Assert.Equal(RemoteState.LoadFail, Fetch());
        Assert.Contains(game.Errors, e => e.Contains("not UTF-8 text"));
        // Still the value of the first fetch: a failure leaves the last good record in place, not
        // the authored one.
        Assert.Equal("é", Stats.CustomStats);
    }

    [Fact]
    public void An_error_status_after_a_success_keeps_the_fetched_record_and_late_subscribers_hear_nothing()
    {
        server.Publish(Package, """{"packageName":"fetched"}""");
        Assert.Equal(RemoteState.ReadyToUse, Fetch());

        // Nothing was published under this name, so the server answers 404.
        Assert.Equal(RemoteState.LoadFail, Fetch("com.example.unknown"));
        Assert.Contains(game.Errors, e => e.Contains("status 404"));
        Assert.Equal("fetched", Stats.PackageName);
        Assert.Equal(new[] { true, false }, results);

        var late = 0;
        RemoteConfigManager.OnLoadDone += _ => late++;
        // Ten more frames give a repeated report the chance to show itself; a subscriber gets no
        // replay of outcomes from before it joined.
        game.Host.Step(10);
        Assert.Equal(0, late);
    }

    [Fact]
    public void Overlapping_fetches_end_with_the_one_that_finishes_last()
    {
        server.Publish(Package, """{"packageName":"slow"}""");
        // With "times" at 1 the delay is used up by the first request, and the second is answered
        // at once.
        server.Switch("""{"delayMs":1000,"times":1}""");
        RemoteConfigManager.Init(mono, Package);
        // The delay goes to whichever request the server takes first, so the second waits until the first is in;
        // frames run on meanwhile, as they do while a fetch is under way.
        game.RunUntil(() => server.Requests == 1, settle: false);
        RemoteConfigManager.Init(mono, "com.example.unknown");

        // The quick answer comes in while the slow one is still on its way.
        game.RunUntil(() => results.Count == 1, settle: false);
        game.RunUntil(() => results.Count == 2);

        // The unknown package fails first, then the delayed answer succeeds. State and record
        // follow the order of finishing, not of starting, so the earlier Init wins.
        Assert.Equal(new[] { false, true }, results);
        Assert.Equal(RemoteState.ReadyToUse, RemoteConfigManager.State);
        Assert.Equal("slow", Stats.PackageName);
    }

    [Fact]
    public void No_answer_reaches_a_component_destroyed_before_it_came()
    {
        // An empty object is a valid answer, so a delivery would be reported as a success and fill
        // the results.
        server.Publish(Package, "{}");
        var doomed = new SceneObject("doomed").AddComponent<DownloadHost>();
        RemoteConfigManager.Init(doomed, Package);
        // Destroyed before a frame has run, while the download is still under way.
        SceneObject.Destroy(doomed.SceneObject);

        // A later download on a live component is answered after the first one was.
        bool second = false;
        WebLib.GetTextServer(server.ConfigBase + Package + ".txt", mono, (ok, _) => second = ok);
        game.RunUntil(() => second);
        game.Host.Step(5);

        Assert.Empty(results);
        // With no answer delivered, nothing moves the state on from Processing.
        Assert.Equal(RemoteState.Processing, RemoteConfigManager.State);
    }

    [Fact]
    public void A_refused_connection_is_a_failure()
    {
        // Port 0 lets the system pick a free port. Once the listener has stopped, nobody listens
        // there and a connection is refused.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        (bool Ok, string Text)? answer = null;

        WebLib.GetTextServer($"http://127.0.0.1:{port}/GameConfigs/a.b.txt", mono, (ok, text) => answer = (ok, text));
        game.RunUntil(() => answer != null);

        Assert.Equal((false, ""), answer);
        Assert.Contains(game.Errors, e => e.Contains("the connection failed"));
    }

    /// <summary>
    /// Plain http passes for the three spellings of this machine, https for another host too. Other
    /// schemes fail even for the loopback address, and so does a relative path.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:9/GameConfigs/", true)]
    [InlineData("http://[::1]:9/GameConfigs/", true)]
    [InlineData("http://localhost:9/GameConfigs/", true)]
    [InlineData("https://settings.example.org/GameConfigs/", true)]
    [InlineData("http://settings.example.org/GameConfigs/", false)]
    [InlineData("ftp://127.0.0.1/GameConfigs/", false)]
    [InlineData("file:///etc/GameConfigs/", false)]
    [InlineData("GameConfigs/a.b.txt", false)]
    public void Only_https_or_plain_http_to_this_machine_is_fetched(string url, bool allowed)
    {
        Assert.Equal(allowed, WebLib.IsAllowed(url, out _, out _));
    }

    [Fact]
    public void A_refused_address_fails_without_a_request()
    {
        (bool, string)? answer = null;
        WebLib.GetTextServer("http://settings.example.org/GameConfigs/a.b.txt", mono, (ok, text) => answer = (ok, text));
        // Checked without running a frame: the callback for a refused address is called before
        // GetTextServer returns.
        Assert.Equal((false, ""), answer);
        Assert.Contains(game.Errors, e => e.Contains("other hosts need https"));
    }

    /// <summary>
    /// NaN needs its own row because comparisons such as NaN &lt;= 0 are false, so a plain range
    /// check would let it through.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 0)]
    [InlineData(-1f, -5)]
    [InlineData(0f, 0)]
    public void Unusable_limits_in_the_settings_fall_back_to_the_defaults(float timeoutSeconds, int maxBytes)
    {
        var limits = new RemoteConfigManager { timeoutSeconds = timeoutSeconds, maxBytes = maxBytes }.Limits();
        Assert.Equal(TextDownloadLimits.Default, limits);
        // Both values are unusable in each row, and each is logged on its own, which makes two
        // lines.
        Assert.Equal(2, game.Errors.Count(e => e.StartsWith("Config manager:")));
    }

    [Fact]
    public void Instance_before_init_warns_and_a_missing_record_is_logged()
    {
        Assert.Null(RemoteConfigManager.Instance);
        Assert.Contains("Call methob 'Init' First", game.Errors);

        Assert.Null(new RemoteConfigManager().RemoteStats);
        Assert.Contains("Null stats", game.Errors);
    }
}

public class RemoteStatsTests
{
    [Fact]
    public void A_text_with_only_test_ids_on_leaves_every_other_member_at_its_default()
    {
        // The unknown member holds an array, so skipping it means passing over a whole nested
        // value.
        var s = RemoteStats.Parse("""{"useTestID":true,"unknownMember":[1,2]}""", out var error)!;
        Assert.Equal("", error);
        Assert.True(s.UseTestID);
        Assert.All(new[] { s.RequestOnLoadFailed, s.UseBannerAd, s.AutoShowBanner, s.ShowBannerOnBottom, s.UseInterstitialAd, s.UseRewardVideoAd }, Assert.True);
        Assert.All(new[] { s.EnableLog, s.UseRewardInterAd, s.IsBlockRequest }, Assert.False);
        Assert.Equal(0, s.BannerSize);
        Assert.All(new[]
        {
            s.PackageName, s.CustomStats, s.AppID_android, s.AppID_iOS, s.BannerID_android, s.BannerID_iOS, s.Inter_ID_android,
            s.Inter_ID_iOS, s.Reward_ID_android, s.Reward_ID_ios, s.RewardInter_ID_android, s.RewardInter_ID_ios,
        }, Assert.Null);
    }

    /// <summary>
    /// 4294967296 is 2^32, too large for an int; cut to 32 bits it would turn into 0 and look
    /// valid. The other rows are null and a number for booleans, and a root that is no object.
    /// </summary>
    [Theory]
    [InlineData("""{"bannerSize":4294967296}""")]
    [InlineData("""{"isBlockRequest":null}""")]
    [InlineData("""{"useBannerAd":1}""")]
    [InlineData("\"text\"")]
    public void Wrong_types_make_the_text_unusable(string text)
    {
        Assert.Null(RemoteStats.Parse(text, out var error));
        Assert.NotEqual("", error);
    }

    [Fact]
    public void Member_names_are_matched_exactly_and_null_strings_are_none()
    {
        // "UseTestID" with a capital U counts as unknown, so the flag keeps its default of false.
        // Null is accepted for a string, though not for a boolean.
        var s = RemoteStats.Parse("""{"UseTestID":true,"packageName":null,"isBlockRequest":true}""", out _)!;
        Assert.False(s.UseTestID);
        Assert.Null(s.PackageName);
        Assert.True(s.IsBlockRequest);
    }

    [Fact]
    public void The_games_asset_and_an_authored_record_read_back_the_same()
    {
        // The banner size and the reward flag differ from their defaults of 0 and false, so a
        // member dropped on the way would change the JSON.
        var authored = new RemoteConfigCreator { stats = new RemoteStats { packageName = GameSetup.GamePackage, bannerSize = 3, useRewardInterAd = true } };
        var read = RemoteStats.Parse(authored.Stats.ToJson(), out _)!;
        Assert.Equal(authored.Stats.ToJson(), read.ToJson());
    }
}
