/*
 * Posts commands to a running house ad server and checks both the answers and the files left in
 * its data folder. Token requests build up one JSON object of devices, while the tracking commands
 * append lines to a file per command. Devices and Events read those files back from disk, so the
 * tests see what was stored and not what the server holds in memory. Most servers get a data
 * folder of their own; the restart test shares one between three runs.
 */
using System.Text.Json.Nodes;
using HouseAdServer.Records;

namespace HouseAdServer.Tests;

public class CommandTests
{
    /// <summary>
    /// Builds three rows per entry of Routes.Commands, so a command added to that list is covered
    /// for a right, a wrong and a missing key without touching this test.
    /// </summary>
    public static TheoryData<string, string?, int> Tokens()
    {
        var data = new TheoryData<string, string?, int>();
        foreach (var command in Routes.Commands)
        {
            data.Add(command, TestServer.Key, 200);
            data.Add(command, "wrong-key", 401);
            data.Add(command, null, 401);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Tokens))]
    public async Task Every_command_answers_code_200_only_with_the_access_token(string command, string? key, int status)
    {
        await using var server = await TestServer.Start();
        using var response = await server.Post(command, key: key);
        Assert.Equal(status, (int)response.StatusCode);
        Assert.Equal(status, (int)(await TestServer.Json(response))["code"]!);
        // Compares two booleans, so it checks both directions: an accepted token command must
        // create the devices file, and a refused request or any other command must not.
        Assert.Equal(status == 200 && command == Routes.Token, File.Exists(Path.Combine(server.DataDir, RecordStore.DevicesFile)));
    }

    [Fact]
    public async Task A_key_set_at_start_replaces_the_development_key()
    {
        // The first post uses the helper's default key, which must stop working once another is
        // set.
        await using var server = await TestServer.Start(o => o with { AccessToken = "demo.key-2" });
        using var old = await server.Post(Routes.Token);
        using var set = await server.Post(Routes.Token, key: "demo.key-2");
        Assert.Equal(401, (int)old.StatusCode);
        Assert.Equal(200, (int)set.StatusCode);
    }

    public static TheoryData<string, string, string, int> BadBodies()
    {
        // Starts from a valid record and spoils one member, so the refusal can only be due to that
        // member's type.
        var numberToken = TestServer.Record();
        numberToken["fb_token"] = 7;
        var oversized = TestServer.Record();
        // 70,000 characters of padding in an otherwise complete record, so its size is what earns
        // the 413.
        oversized["padding"] = new string('x', 70_000);
        return new()
        {
            { "not JSON", "{\"device_id\":", "application/json", 400 },
            { "not an object", "[1,2]", "application/json", 400 },
            { "members missing", "{\"device_id\":\"d\"}", "application/json", 400 },
            { "a member that is no text", numberToken.ToJsonString(), "application/json", 400 },
            { "an empty device id", TestServer.Record(deviceId: "").ToJsonString(), "application/json", 400 },
            { "not sent as JSON", TestServer.Record().ToJsonString(), "text/plain", 415 },
            { "oversized", oversized.ToJsonString(), "application/json", 413 },
        };
    }

    [Theory]
    [MemberData(nameof(BadBodies))]
    public async Task A_bad_body_is_refused_with_a_4xx_and_leaves_no_record(string what, string body, string type, int status)
    {
        await using var server = await TestServer.Start();
        // One command that stores devices and one that appends events, since they write to
        // different files and both must check the body before writing.
        foreach (var command in new[] { Routes.Token, Routes.AdClick })
        {
            using var response = await server.PostText(command, body, type: type);
            // Assert.True is used because it takes a message, so a failure names the case.
            Assert.True(status == (int)response.StatusCode, what);
            Assert.NotEqual(200, (int)(await TestServer.Json(response))["code"]!);
        }
        // The folder must hold no file at all, which also rules out an empty events file created
        // before the body was checked.
        Assert.Empty(Directory.GetFiles(server.DataDir));
    }

    [Fact]
    public async Task Token_registers_a_device_and_updates_its_push_token()
    {
        await using var server = await TestServer.Start();
        await server.Post(Routes.Token, TestServer.Record("tablet-1", "push-old"));
        await server.Post(Routes.Token, TestServer.Record("phone-2", "push-phone"));
        // Posting a known id again replaces its record in place: the id keeps its first position
        // and no second entry appears.
        await server.Post(Routes.Token, TestServer.Record("tablet-1", "push-new"));

        var devices = Devices(server.DataDir);
        Assert.Equal(["tablet-1", "phone-2"], devices.Select(d => d.Key));
        Assert.Equal("push-new", (string)devices["tablet-1"]!["record"]!["fb_token"]!);
        // Compares the whole serialized record, so neither the members nor their order may change
        // on the way to disk.
        Assert.Equal(TestServer.Record("phone-2", "push-phone").ToJsonString(), devices["phone-2"]!["record"]!.ToJsonString());
    }

    [Fact]
    public async Task Tracking_commands_append_one_line_per_post_to_their_own_file()
    {
        await using var server = await TestServer.Start();
        await server.Post(Routes.AdImpression, TestServer.Record("a"));
        await server.Post(Routes.AdCount, TestServer.Record("a"));
        await server.Post(Routes.AdImpression, TestServer.Record("b"));
        await server.Post(Routes.AdClick, TestServer.Record("b"));

        Assert.Equal(["a", "b"], Events(server.DataDir, Routes.AdImpression));
        Assert.Equal(["a"], Events(server.DataDir, Routes.AdCount));
        Assert.Equal(["b"], Events(server.DataDir, Routes.AdClick));
        // The literal file name pins the name on disk, which the checks through
        // RecordStore.EventsFile would not notice changing. Single also fails if the one click was
        // written twice.
        var line = JsonNode.Parse(File.ReadLines(Path.Combine(server.DataDir, "ad-click.jsonl")).Single())!;
        Assert.Equal("push-1", (string)line["record"]!["fb_token"]!);
        Assert.NotNull(line["time"]);
    }

    [Fact]
    public async Task A_later_run_keeps_the_devices_and_keeps_an_unreadable_file_aside()
    {
        // The folder is made here and not by the server helper, because it has to outlive each
        // run; the finally block removes it.
        var dir = TestServer.NewFolder();
        try
        {
            // The block ends with the server disposed, so each run has let go of the folder before
            // the next one loads it.
            await using (var first = await TestServer.Start(dataDir: dir))
                await first.Post(Routes.Token, TestServer.Record("kept"));
            await using (var second = await TestServer.Start(dataDir: dir))
                await second.Post(Routes.Token, TestServer.Record("added"));
            Assert.Equal(["kept", "added"], Devices(dir).Select(d => d.Key));

            // JSON cut off in the middle, as a half-written file would look. The third run must
            // start with no devices and still accept new ones.
            File.WriteAllText(Path.Combine(dir, RecordStore.DevicesFile), "{\"kept\": {");
            await using (var third = await TestServer.Start(dataDir: dir))
                await third.Post(Routes.Token, TestServer.Record("fresh"));
            Assert.Equal(["fresh"], Devices(dir).Select(d => d.Key));
            // The glob matches whatever suffix the server adds, and the content must be unchanged,
            // so the damaged data can still be recovered by hand.
            var aside = Assert.Single(Directory.GetFiles(dir, RecordStore.DevicesFile + ".broken-*"));
            Assert.Equal("{\"kept\": {", File.ReadAllText(aside));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// Keyed by device id in file order; callers compare the keys as a sequence, so insertion order
    /// matters. Throws if no device was ever stored.
    /// </summary>
    public static JsonObject Devices(string dir) =>
        JsonNode.Parse(File.ReadAllText(Path.Combine(dir, RecordStore.DevicesFile)))!.AsObject();

    /// <summary>
    /// Parses each line by itself and returns the device ids in the order they were appended,
    /// duplicates included.
    /// </summary>
    public static string[] Events(string dir, string command) =>
        File.ReadLines(Path.Combine(dir, RecordStore.EventsFile(command))).Select(l => (string)JsonNode.Parse(l)!["device_id"]!).ToArray();
}
