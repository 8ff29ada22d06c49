/*
 * Checks which requests and data folders the server accepts, using in-process servers that each
 * test starts with its own options. Requests vary in key, Host header and address, and the tests
 * compare the status and often the "code" field of the JSON body. The folder test instead sets
 * Unix permissions before the start and looks at them afterwards.
 */
using System.Net;

namespace HouseAdServer.Tests;

/// <summary>Who may reach what: the switch endpoint, the key before any switch, host names, the control key, the data folder.</summary>
public class SafetyTests
{
    [Fact]
    public async Task Without_test_switches_the_switch_endpoint_is_not_there_but_the_operator_routes_are()
    {
        await using var server = await TestServer.Start(o => o with { TestSwitches = false });
        using (var show = await server.Http.GetAsync($"/_control?access_token={TestServer.Key}"))
            Assert.Equal(HttpStatusCode.NotFound, show.StatusCode);
        // If this switch were applied in spite of the 404, the token request below would hang
        // instead of returning 200.
        using (var replace = await server.Http.PostAsync($"/_control?access_token={TestServer.Key}",
                   new StringContent("""{"*":{"fault":"hang"}}""", null, "application/json")))
            Assert.Equal(HttpStatusCode.NotFound, replace.StatusCode);
        using (var token = await server.Post(Routes.Token)) Assert.Equal(HttpStatusCode.OK, token.StatusCode);
        Assert.NotNull(await server.Device("device-1"));
    }

    [Fact]
    public async Task A_request_without_the_key_is_refused_before_any_switch_and_uses_none_up()
    {
        await using var server = await TestServer.Start();
        // The ad-click fault is good for one use, which makes it visible whether a refused request
        // consumed it.
        await server.Switch("""{"token":{"fault":"hang"},"ad-click":{"fault":"status","status":503,"times":1}}""");
        // With the switch checked first, this request would hang rather than get 401.
        using (var hung = await server.Post(Routes.Token, key: "wrong")) Assert.Equal(HttpStatusCode.Unauthorized, hung.StatusCode);
        using (var counted = await server.Post(Routes.AdClick, key: null)) Assert.Equal(HttpStatusCode.Unauthorized, counted.StatusCode);
        // The 503 is still available here, so the request without a key did not use it; the next
        // request then gets 200.
        using (var switched = await server.Post(Routes.AdClick)) Assert.Equal(HttpStatusCode.ServiceUnavailable, switched.StatusCode);
        using (var served = await server.Post(Routes.AdClick)) Assert.Equal(HttpStatusCode.OK, served.StatusCode);
        // The refused request counts as a hit too: one refused, one switched and one served make
        // 3.
        Assert.Equal(3, server.Server.Switches.Hits(Routes.AdClick));
    }

    public static TheoryData<string[]?, string, int> Hosts() => new()
    {
        { null, "127.0.0.1", 200 },
        { null, "localhost", 200 },
        { null, "LOCALHOST", 200 },
        { null, "[::1]", 200 },
        { null, "evil.example", 400 },
        { null, "127.0.0.1.evil.example", 400 },
        { ["ads.example"], "ads.example", 200 },
        { ["ads.example"], "127.0.0.1", 400 },
    };

    [Theory]
    [MemberData(nameof(Hosts))]
    public async Task Only_the_configured_host_names_are_answered(string[]? names, string host, int status)
    {
        await using var server = await TestServer.Start(o => names is null ? o : o with { HostNames = names });
        foreach (var address in new[] { "/json/", $"/_control/devices/x?access_token={TestServer.Key}" })
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, address);
            // Changes the header alone; the connection still goes to the same server.
            request.Headers.Host = $"{host}:{server.Server.Port}";
            using var response = await server.Http.SendAsync(request);
            // Device x does not exist, so an accepted host gets 404 on the control route, while a
            // refused host gets 400 on both addresses.
            var expected = status == 200 && address != "/json/" ? 404 : status;
            Assert.Equal(expected, (int)response.StatusCode);
            if (expected != 200) Assert.Equal(expected, (int)(await TestServer.Json(response))["code"]!);
        }
    }

    [Fact]
    public async Task A_control_key_of_its_own_replaces_the_access_token_on_the_control_routes_only()
    {
        await using var server = await TestServer.Start(o => o with { ControlKey = "operator.key" });
        using (var token = await server.Post(Routes.Token)) Assert.Equal(HttpStatusCode.OK, token.StatusCode);
        // A trailing "&" marks an address that already has a query, so the key is appended without
        // another "?".
        foreach (var address in new[] { "/_control/devices/device-1", "/_control/events?command=ad-click&", "/_control" })
        {
            var separator = address.EndsWith('&') ? "" : "?";
            using var publicKey = await server.Http.GetAsync($"{address}{separator}access_token={TestServer.Key}");
            using var operatorKey = await server.Http.GetAsync($"{address}{separator}access_token=operator.key");
            Assert.Equal((HttpStatusCode.Unauthorized, HttpStatusCode.OK), (publicKey.StatusCode, operatorKey.StatusCode));
        }
    }

    /// <summary>
    /// The cases are an empty device id, an id with an encoded slash, a command that is not
    /// accepted for events, an unreadable time and, for contrast, a valid question.
    /// </summary>
    [Theory]
    [InlineData("/_control/devices/", 404)]
    [InlineData("/_control/devices/a%2Fb", 404)]
    [InlineData("/_control/events?command=token&", 400)]
    [InlineData("/_control/events?command=ad-click&since=yesterday&", 400)]
    [InlineData("/_control/events?command=ad-click&since=2030-01-01T00:00:00Z&", 200)]
    public async Task Operator_routes_answer_bad_questions_with_a_clear_error(string address, int status)
    {
        await using var server = await TestServer.Start();
        var separator = address.EndsWith('&') ? "" : "?";
        using var response = await server.Http.GetAsync($"{address}{separator}access_token={TestServer.Key}");
        Assert.Equal(status, (int)response.StatusCode);
        Assert.Equal(status, (int)(await TestServer.Json(response))["code"]!);
    }

    [Fact]
    public async Task A_data_folder_open_to_others_is_tightened_when_it_is_the_servers_and_refused_otherwise()
    {
        // Mode 755: the owner may do everything, while the group and others may read and enter.
        const UnixFileMode open = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute
            | UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute;
        var root = TestServer.NewFolder();
        try
        {
            var earlier = Directory.CreateDirectory(Path.Combine(root, "earlier")).FullName;
            // In this test, devices.json is what sets the server's own folder apart from the one
            // refused below.
            File.WriteAllText(Path.Combine(earlier, "devices.json"), "{}");
            File.SetUnixFileMode(earlier, open);
            await using (await TestServer.Start(dataDir: earlier))
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(earlier));

            var shared = Directory.CreateDirectory(Path.Combine(root, "shared")).FullName;
            // A file unrelated to the server, so the folder may belong to someone else.
            File.WriteAllText(Path.Combine(shared, "notes.txt"), "");
            File.SetUnixFileMode(shared, open);
            var e = await Assert.ThrowsAsync<ServerStartException>(() => TestServer.Start(dataDir: shared));
            Assert.Contains("open to other users", e.Message);
            // A refused start must leave the folder's permissions as they were.
            Assert.Equal(open, File.GetUnixFileMode(shared));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
