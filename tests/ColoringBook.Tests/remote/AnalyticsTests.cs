/*
 * Runs the analytics and messaging managers inside a GameTestHost and judges them by what they
 * leave behind: the events file with its JSON lines, the log lines, the reported errors and the
 * stored token. A test builds the host first, since the managers are reached through static
 * Instance properties, and registers replacement settings through beforeStart when it needs a
 * different setup. Event tests then read the file back, while token tests step the host's frames
 * until callbacks arrive or enough frames have passed to show that none will.
 */
using System.Text.Json;
using Brix.FirebaseLib.FA;
using Brix.FirebaseLib.FCM;
using PlatformSdk.Analytics;

namespace ColoringBook.Tests.Remote;

public class AnalyticsTests
{
    /// <summary>
    /// Returns the event names in the order they were written, taking one JSON object per line. The
    /// path comes from the static PlatformServices, so the host must already be running. A file
    /// that does not exist counts as no events, which lets a test expect an empty result when
    /// nothing was sent.
    /// </summary>
    private static string[] EventNames(GameTestHost game)
    {
        var file = PlatformServices.Analytics.EventsFile;
        return File.Exists(file)
            ? File.ReadAllLines(file).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("name").GetString()!).ToArray()
            : Array.Empty<string>();
    }

    /// <summary>
    /// The rows fix the order of the name's parts: the network comes before the placement, so
    /// ("reset", "quor_ads") gives inter_show_quor_ads_reset. An empty placement keeps its trailing
    /// underscore, as in ri_pos_.
    /// </summary>
    public static TheoryData<Action<GAManager>, string> Tracking => new()
    {
        { ga => ga.TrackShowInterAds("start", "admob"), "inter_show_admob_start" },
        { ga => ga.TrackShowInterAds("reset", "quor_ads"), "inter_show_quor_ads_reset" },
        { ga => ga.TrackShowRewardVideoAds("", "quor_ads"), "rv_show_quor_ads_" },
        { ga => ga.TrackShowRewardInterAds("start"), "ri_show_start" },
        { ga => ga.TrackPosInterAds("start"), "inter_pos_start" },
        { ga => ga.TrackDisplayRewardVideoAds("home"), "rv_display_home" },
        { ga => ga.TrackPosRewardInterAds(""), "ri_pos_" },
        { ga => ga.TrackClickInterAds(), "inter_click" },
        { ga => ga.TrackClickVideoRewardAds(), "rv_click" },
    };

    [Theory]
    [MemberData(nameof(Tracking))]
    public void Tracking_sends_one_event_named_by_network_and_placement(Action<GAManager> track, string expected)
    {
        using var game = new GameTestHost();
        track(GAManager.Instance);
        // Comparing the whole array also fails on a duplicate event or on one sent while the host
        // was starting.
        Assert.Equal(new[] { expected }, EventNames(game));
        Assert.Contains("<color=yellow>GA log:</color> " + expected, game.Lines.Lines.Select(l => l.Message));
    }

    [Fact]
    public void With_tracking_off_the_event_is_only_logged()
    {
        // The replacement has to be registered before the host starts, so that the manager found
        // through Instance is the one with tracking off.
        using var game = new GameTestHost(beforeStart: r => r.RegisterAsset(GAManager.AssetName, () => new GAManager { sendTracking = false }));
        GAManager.Instance.TrackClickInterAds();
        Assert.Contains("<color=yellow>GA log:</color> inter_click", game.Lines.Lines.Select(l => l.Message));
        Assert.Empty(EventNames(game));
    }

    [Fact]
    public void Parameters_and_user_properties_are_written_as_json_lines()
    {
        using var game = new GameTestHost();
        var ga = GAManager.Instance;
        ga.LogEvent("plain");
        ga.LogEvent("paid_ad_impression", new List<Parameter>
        {
            new("valuemicros", 1500L), new("currency", "EUR"), new("precision", 1L), new("adunitid", "unit"), new("network", "adapter"),
        });
        ga.SetUserProperties("age_band", "3-5");
        // The records are addressed by position below, so the three calls above must keep their
        // order: 0 is the plain event, 1 the paid impression, 2 the user property.
        var lines = File.ReadAllLines(PlatformServices.Analytics.EventsFile).Select(l => JsonDocument.Parse(l).RootElement).ToArray();
        Assert.Empty(lines[0].GetProperty("parameters").EnumerateObject());
        Assert.Equal(new[] { "valuemicros", "currency", "precision", "adunitid", "network" },
            lines[1].GetProperty("parameters").EnumerateObject().Select(p => p.Name));
        // GetInt64 throws on a JSON string, so this also proves that the long was written as a
        // number.
        Assert.Equal(1500, lines[1].GetProperty("parameters").GetProperty("valuemicros").GetInt64());
        Assert.Equal("user_property", lines[2].GetProperty("kind").GetString());
        Assert.Contains("<color=blue>GA properties:</color> age_band_3-5", game.Lines.Lines.Select(l => l.Message));
    }

    [Fact]
    public void Missing_settings_are_reported_and_callers_keep_working()
    {
        using var game = new GameTestHost(beforeStart: r =>
        {
            // The asset name stays registered but its factory yields null, which is how a missing
            // settings asset is imitated for both managers.
            r.RegisterAsset<GAManager>(GAManager.AssetName, () => null!);
            r.RegisterAsset<FirebaseMessageManager>(FirebaseMessageManager.AssetName, () => null!);
        });
        GAManager.Instance.TrackClickInterAds();
        bool called = false;
        FirebaseMessageManager.Instance.CheckAndGetToken(_ => called = true);
        // Gives a token two seconds of game time to turn up, so the checks below do not pass
        // merely because they ran too early.
        game.Host.StepSeconds(2);
        Assert.Contains("Missing GA setting SO in Resources folder", game.Errors);
        Assert.Contains("Missing FCM setting SO in Resources folder", game.Errors);
        // Without its settings the messaging service delivers no token at all.
        Assert.False(FirebaseMessageManager.Instance.IsTokenReady);
        Assert.Equal("", FirebaseMessageManager.Instance.UserToken);
        Assert.False(called);
    }

    [Fact]
    public void Token_is_made_once_per_install_and_handed_to_every_waiter_once_without_being_logged()
    {
        // Both hosts below share this folder; to the game that makes them two runs of one install.
        var data = Directory.CreateTempSubdirectory("cb-token").FullName;
        string first;
        using (var game = new GameTestHost(data))
        {
            var calls = new List<string>();
            // Two waiters queue up before the token exists. The five extra steps after both have
            // been answered would expose a second delivery, because the list must still hold
            // exactly two entries.
            FirebaseMessageManager.Instance.CheckAndGetToken(calls.Add);
            FirebaseMessageManager.Instance.CheckAndGetToken(calls.Add);
            game.RunUntil(() => calls.Count == 2);
            game.Host.Step(5);
            first = calls[0];
            Assert.Equal(new[] { first, first }, calls);
            // A request made once the token is ready is answered too, and the count of 3 shows
            // that the earlier waiters are not called again.
            FirebaseMessageManager.Instance.CheckAndGetToken(calls.Add);
            game.Host.Step(2);
            Assert.Equal(3, calls.Count);
            Assert.DoesNotContain(game.Lines.Lines, l => l.Message.Contains(first));
        }
        // The second run must find the first run's token in the data folder; a newly made one
        // would differ from first.
        using (var again = new GameTestHost(data))
        {
            again.RunUntil(() => FirebaseMessageManager.Instance.IsTokenReady);
            Assert.Equal(first, FirebaseMessageManager.Instance.UserToken);
        }
        // Equality rather than a flag test means that a permission bit for the group or for others
        // fails the test. Windows is left out because GetUnixFileMode is not supported there.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite,
                File.GetUnixFileMode(Path.Combine(data, "messaging", "registration-token")));
    }

    [Fact]
    public void A_failed_token_request_leaves_waiters_waiting()
    {
        // With no delay the request fails early, so 200 steps are ample to show that the failure
        // neither calls the waiter nor marks the token ready.
        using var game = new GameTestHost(beforeStart: r =>
            r.RegisterAsset(PlatformSdkSettings.AssetName, () => new PlatformSdkSettings { tokenDelayMs = 0, failTokenRequests = true }));
        bool called = false;
        FirebaseMessageManager.Instance.CheckAndGetToken(_ => called = true);
        game.Host.Step(200);
        Assert.False(called);
        Assert.False(FirebaseMessageManager.Instance.IsTokenReady);
    }
}
