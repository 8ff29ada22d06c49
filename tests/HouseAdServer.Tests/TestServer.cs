using System.Net.Http.Json;
using System.Text;
using System.Text.Json.Nodes;
using HouseAdServer.Protocol;

// The server and its tests run on Linux: file modes and signals are part of what they check.
[assembly: System.Runtime.Versioning.SupportedOSPlatform("linux")]

namespace HouseAdServer.Tests;

/// <summary>A server started in this process on a free loopback port, with its own data folder and a client for it.</summary>
public sealed class TestServer : IAsyncDisposable
{
    public const string Key = AccessToken.DevelopmentKey;

    private readonly bool ownsDataDir;

    private TestServer(HouseAdServerHandle server, string dataDir, bool ownsDataDir)
    {
        this.ownsDataDir = ownsDataDir;
        Server = server;
        DataDir = dataDir;
        Http = new HttpClient { BaseAddress = new Uri(server.BaseAddress) };
    }

    public HouseAdServerHandle Server { get; }
    public string DataDir { get; }
    public HttpClient Http { get; }

    /// <summary>Starts a server on <paramref name="dataDir"/>, or on a new folder that is deleted with the server.</summary>
    public static async Task<TestServer> Start(Func<HouseAdServerOptions, HouseAdServerOptions>? change = null, string? dataDir = null)
    {
        var dir = dataDir ?? NewFolder();
        var options = new HouseAdServerOptions { DataDir = dir, TestSwitches = true };
        return new TestServer(await HouseAdServerApp.StartAsync(change?.Invoke(options) ?? options), dir, dataDir is null);
    }

    public static string NewFolder() => Directory.CreateTempSubdirectory("house-ad-server-").FullName;

    /// <summary>A device record as the game posts it.</summary>
    public static JsonObject Record(string deviceId = "device-1", string pushToken = "push-1") => new()
    {
        ["device_id"] = deviceId, ["email"] = "player@example.com", ["country_code"] = "CA", ["region_code"] = "BC",
        ["year_of_birth"] = "2020", ["gender"] = "m", ["device_type"] = "Desktop", ["brand"] = "Unknow",
        ["manufacturer"] = "Unknow", ["os_system"] = "Linux", ["os_version"] = "Unknow", ["screen_resolution"] = "1280x720",
        ["game_store_id"] = "7", ["fb_token"] = pushToken, ["fb_topic"] = "Game",
    };

    public Task<HttpResponseMessage> Post(string command, JsonObject? record = null, string? key = Key) =>
        PostText(command, (record ?? Record()).ToJsonString(), key);

    public Task<HttpResponseMessage> PostText(string command, string body, string? key = Key, string type = "application/json")
    {
        var query = key is null ? "" : "?access_token=" + key;
        return Http.PostAsync($"/api/v1/{command}/{query}", new StringContent(body, Encoding.UTF8, type));
    }

    /// <summary>Posts a device record and returns as soon as the answer's headers are in; the body is left to the test to read.</summary>
    public Task<HttpResponseMessage> PostUnread(string command)
    {
        var request = new HttpRequestMessage(HttpMethod.Post, $"/api/v1/{command}/?access_token={Key}")
        {
            Content = new StringContent(Record().ToJsonString(), Encoding.UTF8, "application/json"),
        };
        return Http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead);
    }

    /// <summary>Puts switches in force through the control endpoint, as a test in another process would.</summary>
    public async Task Switch(string switches)
    {
        using var response = await Http.PostAsync($"/_control?access_token={Key}",
            new StringContent(switches, Encoding.UTF8, "application/json"));
        Assert.Equal(200, (int)response.StatusCode);
    }

    /// <summary>Waits until <paramref name="done"/> holds, for what the server does on its own threads; fails after ten seconds.</summary>
    public static async Task Until(Func<bool> done)
    {
        var limit = DateTime.UtcNow.AddSeconds(10);
        while (!done())
        {
            Assert.True(DateTime.UtcNow < limit, "the server never got there");
            await Task.Delay(5);
        }
    }

    /// <summary>The device as the operator route shows it, or none when the server does not know it.</summary>
    public async Task<JsonObject?> Device(string id)
    {
        using var response = await Http.GetAsync($"/_control/devices/{Uri.EscapeDataString(id)}?access_token={Key}");
        if (response.StatusCode == System.Net.HttpStatusCode.NotFound) return null;
        Assert.Equal(200, (int)response.StatusCode);
        return (await Json(response))["device"]!.AsObject();
    }

    /// <summary>How many posts of <paramref name="command"/> the server kept, as the operator route counts them.</summary>
    public async Task<long> EventCount(string command)
    {
        using var response = await Http.GetAsync($"/_control/events?command={command}&access_token={Key}");
        Assert.Equal(200, (int)response.StatusCode);
        return (long)(await Json(response))["total"]!;
    }

    /// <summary>Fails unless no device and no tracking post was kept, in the database or its file copies.</summary>
    public async Task AssertRecordedNothing()
    {
        Assert.DoesNotContain(Directory.GetFiles(DataDir), f => f.EndsWith(".json") || f.EndsWith(".jsonl"));
        foreach (var command in Routes.Tracking) Assert.Equal(0, await EventCount(command));
    }

    public static async Task<JsonObject> Json(HttpResponseMessage response) =>
        (await response.Content.ReadFromJsonAsync<JsonObject>())!;

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        await Server.DisposeAsync();
        if (ownsDataDir) Directory.Delete(DataDir, recursive: true);
    }
}
