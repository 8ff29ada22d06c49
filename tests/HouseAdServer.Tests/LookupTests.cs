/*
 * Covers what the server answers to plain GET requests, which need no access key. Each test starts
 * a server, asks for an address and checks status, content type or body. Some tests also place
 * files in the server's data folder to see whether they are served.
 */
using System.Net;
using System.Text.Json.Nodes;
using HouseAdServer.Settings;

namespace HouseAdServer.Tests;

/// <summary>The geolocation answer, the remote settings texts and addresses the server does not know.</summary>
public class LookupTests
{
    [Fact]
    public async Task Geolocation_answers_every_member_with_the_callers_address()
    {
        await using var server = await TestServer.Start();
        using var response = await server.Http.GetAsync("/json/");
        var answer = await TestServer.Json(response);
        // Names and order are both compared, so a new member must be added here in its place.
        Assert.Equal(
            ["status", "country", "countryCode", "region", "regionName", "city", "zip", "lat", "lon", "timezone", "isp", "org", "as", "query"],
            answer.Select(m => m.Key));
        Assert.Equal(("CA", "BC"), ((string)answer["countryCode"]!, (string)answer["region"]!));
        // The client connects over loopback, so the address the server sees and echoes is
        // 127.0.0.1.
        Assert.Equal("127.0.0.1", (string)answer["query"]!);
    }

    [Fact]
    public async Task The_games_package_has_built_in_settings_with_every_member_a_client_reads()
    {
        await using var server = await TestServer.Start();
        using var response = await server.Http.GetAsync($"/GameConfigs/{RemoteSettings.GamePackage}.txt");
        // The body is JSON but is sent as plain text, matching the .txt address.
        Assert.Equal("text/plain", response.Content.Headers.ContentType?.MediaType);
        var settings = JsonNode.Parse(await response.Content.ReadAsStringAsync())!.AsObject();
        // The count guards against a member being dropped or added unnoticed; change it together
        // with the built-in settings.
        Assert.Equal(23, settings.Count);
        Assert.Equal(RemoteSettings.GamePackage, (string)settings["packageName"]!);
        Assert.True((bool)settings["useTestID"]!);
    }

    [Fact]
    public async Task A_text_in_the_data_folder_is_served_as_it_is_even_when_broken()
    {
        // The files are written once the server is already running, so they must be picked up
        // without a restart.
        await using var server = await TestServer.Start();
        var folder = Directory.CreateDirectory(Path.Combine(server.DataDir, RemoteSettings.FolderName)).FullName;
        // Cut off in the middle of "true". The server must pass the text on without parsing it,
        // which lets clients be tried against broken settings.
        File.WriteAllText(Path.Combine(folder, "a.b.txt"), "{\"useTestID\": tru");
        // Named after the game's own package, so this text must win over the built-in settings.
        File.WriteAllText(Path.Combine(folder, RemoteSettings.GamePackage + ".txt"), "{\"useTestID\":false}");

        Assert.Equal("{\"useTestID\": tru", await server.Http.GetStringAsync("/GameConfigs/a.b.txt"));
        Assert.Equal("{\"useTestID\":false}", await server.Http.GetStringAsync($"/GameConfigs/{RemoteSettings.GamePackage}.txt"));
    }

    /// <summary>
    /// A well-formed name that matches nothing gets 404, while a name that breaks the naming rule
    /// gets 400: no dot, an empty part as in "a..b", another extension, or a slash. The slashes are
    /// written as %2F so that they arrive as part of the name and do not split the path.
    /// </summary>
    [Theory]
    [InlineData("/GameConfigs/com.example.unknown.txt", 404)]
    [InlineData("/GameConfigs/nodots.txt", 400)]
    [InlineData("/GameConfigs/com.brix.coloringbook.json", 400)]
    [InlineData("/GameConfigs/..%2F..%2Fdevices.json.txt", 400)]
    [InlineData("/GameConfigs/%2Fetc%2Fpasswd.txt", 400)]
    [InlineData("/GameConfigs/a..b.txt", 400)]
    [InlineData("/assets/bubble-fish/poster.png", 404)]
    [InlineData("/assets/no-such-game/icon.png", 404)]
    [InlineData("/api/v2/token/", 404)]
    [InlineData("/", 404)]
    public async Task Unknown_or_unsafe_addresses_get_an_error_with_a_code(string address, int status)
    {
        await using var server = await TestServer.Start();
        // Puts a real file with the name used in one of the cases into the data folder, so that a
        // refusal there is not simply due to no such file existing.
        File.WriteAllText(Path.Combine(server.DataDir, "devices.json.txt"), "{}");
        using var response = await server.Http.GetAsync(address);
        Assert.Equal(status, (int)response.StatusCode);
        // Errors carry the status in a JSON body too, even for addresses that match no route.
        Assert.Equal(status, (int)(await TestServer.Json(response))["code"]!);
    }

    [Fact]
    public async Task Commands_are_posts_only()
    {
        await using var server = await TestServer.Start();
        // The key is valid, so the refusal must come from the method. The exact status is left
        // open, but no device may be stored.
        using var response = await server.Http.GetAsync($"/api/v1/token/?access_token={TestServer.Key}");
        Assert.NotEqual(HttpStatusCode.OK, response.StatusCode);
        Assert.False(File.Exists(Path.Combine(server.DataDir, "devices.json")));
    }
}
