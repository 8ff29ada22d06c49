/*
 * Checks the client that posts the device record and ad events to the house server: which answers
 * count as success, what reaches the log, and what is sent from the authoring tool. Most tests use
 * Quiet, where no push token arrives and so only their own posts go out. An answer comes back
 * through a callback while frames are stepped, which Post wraps into a plain return value. The
 * first post triggers an IP lookup that completes the device record, and later posts reuse that
 * record.
 */
using Brix.Ads;

namespace ColoringBook.Tests.House;

public sealed class HouseNetworkingTests
{
    /// <summary>No push token ever arrives, so the manager never registers: only the posts a test makes go out.</summary>
    private static HouseFixture Quiet(HouseServer server, float timeoutSeconds = 5) =>
        new(server, tokenNeverArrives: true, change: c => c.timeoutSeconds = timeoutSeconds);

    /// <summary>
    /// Null stands for "not answered yet", so RunUntil steps frames until the callback has run. If
    /// it never runs, RunUntil ends in a TimeoutException that lists the last log lines.
    /// </summary>
    private static (bool Ok, string Text) Post(HouseFixture run, string cmd)
    {
        (bool, string)? answer = null;
        QuorAdsNetworking.PostData(cmd, (ok, text) => answer = (ok, text));
        run.RunUntil(() => answer != null);
        return answer!.Value;
    }

    /// <summary>
    /// Code 200 succeeds as a number or as a string. A readable refusal such as 404 fails without
    /// an error line, while an answer that cannot be used, or does not come, logs exactly one.
    /// </summary>
    [Theory]
    [InlineData("{}", true, "\"code\":200", 0)]
    [InlineData("""{"token":{"fault":"code","code":"200"}}""", true, "\"code\":\"200\"", 0)]
    [InlineData("""{"token":{"fault":"code","code":404}}""", false, "\"code\":404", 0)]
    [InlineData("""{"token":{"fault":"code","code":"abc"}}""", false, "abc", 1)]
    [InlineData("""{"token":{"fault":"status","status":500}}""", false, "switched to fail", 1)]
    [InlineData("""{"token":{"fault":"non-json"}}""", false, "Bad Gateway", 1)]
    [InlineData("""{"token":{"fault":"no-code"}}""", false, "{", 1)]
    [InlineData("""{"token":{"fault":"huge","bytes":1048576}}""", false, "larger than the limit", 1)]
    [InlineData("""{"token":{"fault":"hang"}}""", false, "no complete answer within 1 s", 1)]
    public void A_registration_answer_succeeds_only_with_code_200_and_a_bad_one_is_one_error(string switches, bool ok, string text, int errors)
    {
        using var server = new HouseServer(ads: 1, switches: switches);
        // The one-second limit keeps the hanging case short and is the "1 s" its expected text
        // names.
        using var run = Quiet(server, timeoutSeconds: 1);
        var answer = Post(run, ConstValue.Token);
        Assert.Equal(ok, answer.Ok);
        Assert.Contains(text, answer.Text);
        Assert.Equal(errors, run.HouseErrors.Count());

        // The client carries on: once the server behaves, the next post goes through.
        server.Switch("{}");
        Assert.True(Post(run, ConstValue.Token).Ok);
        // Counts errors of every kind, not just the house network's, so the good post must not
        // have added any.
        Assert.Equal(errors, run.Game.Errors.Count());
    }

    [Fact]
    public void Posts_made_while_the_record_is_built_all_go_out_after_one_lookup()
    {
        using var server = new HouseServer(ads: 1);
        using var run = Quiet(server);
        var heard = new List<string>();
        // Nothing has called Init yet: the posts run on the house-ad manager.
        QuorAdsNetworking.PostData(ConstValue.Token, (ok, _) => heard.Add("token " + ok));
        QuorAdsNetworking.PostData(ConstValue.AdCount, (ok, _) => heard.Add("ad-count " + ok));
        // This post has no callback, so the wait below watches the server's event file for it
        // instead.
        QuorAdsNetworking.PostData(ConstValue.AdClick);
        // No frame has run yet, so the record is not built and all three posts are still waiting
        // for it.
        Assert.Null(QuorAdsNetworking.Record);
        run.RunUntil(() => heard.Count == 2 && server.Events(ConstValue.AdClick) == 1);

        Assert.Equal(1, server.Hits("geo"));
        Assert.Contains("token True", heard);
        Assert.Contains("ad-count True", heard);
        Assert.Single(server.Devices());
        Assert.Equal(1, server.Events(ConstValue.AdCount));

        // A post made after the record exists goes out without a second lookup.
        Assert.True(Post(run, ConstValue.AdImpression).Ok);
        Assert.Equal(1, server.Hits("geo"));
        Assert.Equal(1, QuorAdsNetworking.IpLookups);
    }

    [Fact]
    public void The_logged_request_leaves_out_the_push_token_and_the_access_key()
    {
        using var server = new HouseServer(ads: 1);
        using var run = new HouseFixture(server);
        run.RunUntil(() => run.House.HasAdsFromServer);
        // The server did receive the real token, so the blank one in the log below is only in the
        // logged copy.
        Assert.Equal(run.PushToken, (string)Assert.Single(server.Devices()).Value!["record"]!["fb_token"]!);

        Assert.NotEmpty(run.PushToken);
        var request = Assert.Single(run.Messages, m => m.Contains("[Request-token]"));
        Assert.Contains("\"fb_token\":\"\"", request);
        var urls = run.Messages.Where(m => m.Contains("[URL]")).ToList();
        Assert.Equal(2, urls.Count);
        // EndsWith shows that the logged address stops right after the equals sign, with no key
        // behind it. The order of the two lines also puts registration before the inventory.
        Assert.EndsWith(server.Handle.ApiBase + "/token/?access_token=", urls[0]);
        Assert.EndsWith(server.Handle.ApiBase + "/ad-get/?access_token=", urls[1]);
        Assert.DoesNotContain(run.Messages, m => m.Contains(HouseServer.Key) || m.Contains(run.PushToken));
    }

    [Theory]
    [InlineData("{}", "CA", "BC")]
    [InlineData("""{"geo":{"fault":"status","status":503}}""", "Unknow", "Unknow")]
    [InlineData("""{"geo":{"fault":"non-json"}}""", "Unknow", "Unknow")]
    [InlineData("""{"geo":{"fault":"hang"}}""", "Unknow", "Unknow")]
    public void The_device_record_says_Unknow_where_the_ip_lookup_gave_nothing_usable(string switches, string country, string region)
    {
        using var server = new HouseServer(ads: 1, switches: switches);
        using var run = Quiet(server, timeoutSeconds: 1);
        // A failed lookup does not hold up the post; it goes out with the placeholder text in the
        // record and costs one error line.
        Assert.True(Post(run, ConstValue.Token).Ok);
        var record = Assert.Single(server.Devices()).Value!["record"]!;
        Assert.Equal(country, (string)record["country_code"]!);
        Assert.Equal(region, (string)record["region_code"]!);
        Assert.Equal(country == "CA" ? 0 : 1, run.Game.Errors.Count());
    }

    [Fact]
    public void An_unreachable_server_is_a_failure_with_the_transport_error()
    {
        using var server = new HouseServer(ads: 1);
        // The change runs after the fixture has set its own addresses, so it replaces them. Port 1
        // on the loopback address normally has no listener, and the connection fails quickly.
        using var run = new HouseFixture(server, tokenNeverArrives: true, change: c => c.URL_Dev = c.URL_Main = "http://127.0.0.1:1/api/v1");
        var (ok, text) = Post(run, ConstValue.Token);
        Assert.False(ok);
        Assert.Contains("the connection failed", text);
        Assert.Single(run.HouseErrors);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void In_the_authoring_tool_only_the_inventory_is_fetched_unless_tracking_is_asked_for(bool sendTrackingWhileEditor)
    {
        using var server = new HouseServer(ads: 1);
        using var run = new HouseFixture(server, platform: Engine.PlatformKind.Editor,
            change: c => c.sendTrackingWhileEditor = sendTrackingWhileEditor);
        run.RunUntil(() => run.House.HasAdsFromServer);
        Assert.Equal(1, server.Hits("ad-get"));
        Assert.Equal(sendTrackingWhileEditor ? 1 : 0, server.Hits("token"));

        // ToList sends the posts once. Without it, each of the checks that walk the answers would
        // run the query, and so the posts, again.
        var answers = new[] { ConstValue.AdCount, ConstValue.AdImpression, ConstValue.AdClick }.Select(cmd => Post(run, cmd)).ToList();
        Assert.All(answers, a => Assert.True(a.Ok));
        // A post that is held back still reports success, so only its text tells it from one that
        // was sent.
        Assert.Equal(sendTrackingWhileEditor ? 0 : 3, answers.Count(a => a.Text == "No send tracking"));
        Assert.Equal(sendTrackingWhileEditor ? 1 : 0, server.Events(ConstValue.AdClick));
    }
}
