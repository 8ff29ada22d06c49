/*
 * Starts the ad server for each test, posts commands to it over HTTP and checks both the answer
 * and what was stored. Stored data is read in two ways: by asking the server through Device and
 * EventCount, and from the copies in its data folder through Devices and Events. Tests that start
 * servers on a prepared or reused folder create it themselves and delete it in a finally block,
 * after the servers using it have been disposed.
 */
using System.Text.Json.Nodes;
using HouseAdServer.Records;

namespace HouseAdServer.Tests;

public class CommandTests
{
    /// <summary>
    /// Three rows for each command: the right key, a wrong one and none. A command added to
    /// Routes.Commands is covered without a change here.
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
        // The JSON body repeats the HTTP status in its code member, for refusals too.
        Assert.Equal(status, (int)(await TestServer.Json(response))["code"]!);
        // The devices file appears only after an accepted token command; a refused one, or any
        // other command, must not create it.
        Assert.Equal(status == 200 && command == Routes.Token, File.Exists(Path.Combine(server.DataDir, FileCopies.DevicesFile)));
    }

    [Fact]
    public async Task A_key_set_at_start_replaces_the_development_key()
    {
        await using var server = await TestServer.Start(o => o with { AccessToken = "demo.key-2" });
        // Post without a key argument sends the default one, which a server started without this
        // option accepts. The 401 shows that the set key takes its place and is not merely added.
        using var old = await server.Post(Routes.Token);
        using var set = await server.Post(Routes.Token, key: "demo.key-2");
        Assert.Equal(401, (int)old.StatusCode);
        Assert.Equal(200, (int)set.StatusCode);
    }

    public static TheoryData<string, string, string, int> BadBodies()
    {
        var numberToken = TestServer.Record();
        numberToken["fb_token"] = 7;
        var oversized = TestServer.Record();
        // 70,000 characters go over the body limit, while a record padded with 59,000 is accepted
        // elsewhere in these tests.
        oversized["padding"] = new string('x', 70_000);
        return new()
        {
            { "not JSON", "{\"device_id\":", "application/json", 400 },
            { "not an object", "[1,2]", "application/json", 400 },
            { "members missing", "{\"device_id\":\"d\"}", "application/json", 400 },
            { "a member that is no text", numberToken.ToJsonString(), "application/json", 400 },
            { "an empty device id", TestServer.Record(deviceId: "").ToJsonString(), "application/json", 400 },
            { "a device id that is no text", TestServer.Record().ToJsonString().Replace("device-1", "\\ud800"), "application/json", 400 },
            { "a NUL in the device id", TestServer.Record(deviceId: "a\0b").ToJsonString(), "application/json", 400 },
            { "a NUL in the push token", TestServer.Record(pushToken: "a\0b").ToJsonString(), "application/json", 400 },
            { "not sent as JSON", TestServer.Record().ToJsonString(), "text/plain", 415 },
            { "oversized", oversized.ToJsonString(), "application/json", 413 },
        };
    }

    [Theory]
    [MemberData(nameof(BadBodies))]
    public async Task A_bad_body_is_refused_with_a_4xx_and_leaves_no_record(string what, string body, string type, int status)
    {
        await using var server = await TestServer.Start();
        // Covers both kinds of storing, the device record and the event row, against the same
        // server.
        foreach (var command in new[] { Routes.Token, Routes.AdClick })
        {
            using var response = await server.PostText(command, body, type: type);
            // Passes the row's description as the message, so that a failure names the body that
            // caused it.
            Assert.True(status == (int)response.StatusCode, what);
            Assert.NotEqual(200, (int)(await TestServer.Json(response))["code"]!);
        }
        // Checked after both commands, so neither refusal may have left anything behind.
        await server.AssertRecordedNothing();
    }

    [Fact]
    public async Task Token_registers_a_device_and_updates_its_push_token()
    {
        // Time moves only when the test advances it, which makes the stored times exact: the
        // tablet posts at 0 and 2 seconds, the phone at 1.
        var clock = new ManualClock();
        await using var server = await TestServer.Start(o => o with { Clock = clock });
        var start = clock.GetUtcNow();
        await server.Post(Routes.Token, TestServer.Record("tablet-1", "push-old"));
        clock.Advance(TimeSpan.FromSeconds(1));
        await server.Post(Routes.Token, TestServer.Record("phone-2", "push-phone"));
        clock.Advance(TimeSpan.FromSeconds(1));
        await server.Post(Routes.Token, TestServer.Record("tablet-1", "push-new"));

        var tablet = (await server.Device("tablet-1"))!;
        Assert.Equal("push-new", (string)tablet["record"]!["fb_token"]!);
        // The second post of the same id moves last_seen to start + 2 and leaves first_seen alone.
        Assert.Equal((start, start.AddSeconds(2)),
            (DateTimeOffset.Parse((string)tablet["first_seen"]!), DateTimeOffset.Parse((string)tablet["last_seen"]!)));
        var phone = (await server.Device("phone-2"))!;
        // The phone's record is unchanged by the later update of the tablet.
        Assert.Equal(TestServer.Record("phone-2", "push-phone").ToJsonString(), phone["record"]!.ToJsonString());
        Assert.Null(await server.Device("tablet-2"));

        // The file copy of a server started in process shows the same, in the order the devices were first seen.
        var devices = Devices(server.DataDir);
        // The tablet was written last but still stands first, so an update keeps a device's place.
        Assert.Equal(["tablet-1", "phone-2"], devices.Select(d => d.Key));
        Assert.Equal(tablet["record"]!.ToJsonString(), devices["tablet-1"]!["record"]!.ToJsonString());
    }

    [Fact]
    public async Task Hostile_records_are_stored_as_posted_and_found_by_their_id()
    {
        await using var server = await TestServer.Start();
        // Ids with characters that have a meaning in URLs, SQL text, combining and right-to-left
        // marks with an emoji, a percent-encoded path, and one of 256 characters.
        string[] ids = ["a/b?c=d&e#f", "'; DROP TABLE devices; --", "\u0301e\u202e\u05d0\ud83d\ude00", "%2F..%2F", new string('x', 256)];
        foreach (var id in ids)
        {
            var record = TestServer.Record(id);
            // Members the server does not know, nested ones included, must be kept along with the
            // rest.
            record["unknown"] = new JsonObject { ["nested"] = new JsonArray(1, "two", null) };
            // Close to the size limit but under it, with a character that takes more than one byte
            // in UTF-8.
            record["padding"] = new string('x', 59_000) + "\u00e9";
            using var response = await server.Post(Routes.Token, record);
            Assert.Equal(200, (int)response.StatusCode);
            using var click = await server.Post(Routes.AdClick, record);
            Assert.Equal(200, (int)click.StatusCode);
            // Compares the JSON text, so values and the order of members must both come back as
            // posted.
            Assert.Equal(record.ToJsonString(), (await server.Device(id))!["record"]!.ToJsonString());
        }
        Assert.Equal(ids.Length, await server.EventCount(Routes.AdClick));
    }

    [Fact]
    public async Task Tracking_commands_keep_one_row_per_post_and_count_them_per_ad()
    {
        await using var server = await TestServer.Start();
        await server.Post(Routes.AdImpression, TestServer.Record("a"));
        await server.Post(Routes.AdCount, TestServer.Record("a"));
        await server.Post(Routes.AdImpression, TestServer.Record("b"));
        var named = TestServer.Record("b");
        // Given as a number here, while the other records carry no ad; the totals per ad below
        // depend on that difference.
        named[Protocol.DeviceRecord.AdMember] = 2;
        await server.Post(Routes.AdClick, named);
        await server.Post(Routes.AdClick, TestServer.Record("c"));

        // The copies list the device ids in the order of the posts, with a separate file for each
        // command.
        Assert.Equal(["a", "b"], Events(server.DataDir, Routes.AdImpression));
        Assert.Equal(["a"], Events(server.DataDir, Routes.AdCount));
        Assert.Equal(["b", "c"], Events(server.DataDir, Routes.AdClick));
        var line = JsonNode.Parse(File.ReadLines(Path.Combine(server.DataDir, "ad-click.jsonl")).First())!;
        Assert.Equal("push-1", (string)line["record"]!["fb_token"]!);
        Assert.NotNull(line["time"]);

        using var counts = await server.Http.GetAsync($"/_control/events?command=ad-click&access_token={TestServer.Key}");
        var answer = await TestServer.Json(counts);
        Assert.Equal(2, (int)answer["total"]!);
        // The click without an ad is counted under null, and the number 2 comes back as the text
        // "2".
        Assert.Equal("""[{"ad":null,"count":1},{"ad":"2","count":1}]""", answer["ads"]!.ToJsonString());
        Assert.Equal(2, await server.EventCount(Routes.AdImpression));
    }

    [Fact]
    public async Task A_later_run_keeps_the_records()
    {
        // The folder is made here so that it outlives the first server.
        var dir = TestServer.NewFolder();
        try
        {
            // The block ends the first server before the second one opens the same folder.
            await using (var first = await TestServer.Start(dataDir: dir))
            {
                await first.Post(Routes.Token, TestServer.Record("kept"));
                await first.Post(Routes.AdClick, TestServer.Record("kept"));
            }
            await using var second = await TestServer.Start(o => o with { KeepFileCopies = false }, dataDir: dir);
            await second.Post(Routes.Token, TestServer.Record("added"));
            Assert.NotNull(await second.Device("kept"));
            Assert.NotNull(await second.Device("added"));
            // The first run also left file copies in the folder. A count of 1 shows that its click
            // was not taken in again from them.
            Assert.Equal(1, await second.EventCount(Routes.AdClick));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public async Task A_new_database_takes_in_the_files_of_earlier_servers_once_and_keeps_an_unreadable_one_aside()
    {
        var dir = TestServer.NewFolder();
        try
        {
            // Written by hand in the layout of the devices file, with one good entry and one whose
            // record is a number.
            File.WriteAllText(Path.Combine(dir, FileCopies.DevicesFile), new JsonObject
            {
                ["old-1"] = new JsonObject
                {
                    ["first_seen"] = "2029-05-01T10:00:00.0000000+00:00", ["last_seen"] = "2029-06-01T10:00:00.0000000+00:00",
                    ["record"] = TestServer.Record("old-1", "push-old"),
                },
                ["not-a-record"] = new JsonObject { ["record"] = 5 },
            }.ToJsonString());
            // One good event and one line that is not JSON.
            File.WriteAllLines(Path.Combine(dir, "ad-click.jsonl"),
                [
                    new JsonObject
                    {
                        ["time"] = "2029-05-02T00:00:00Z", ["device_id"] = "old-1", ["record"] = TestServer.Record("old-1"),
                    }.ToJsonString(),
                    "{broken",
                ]);
            await using (var server = await TestServer.Start(o => o with { KeepFileCopies = false }, dataDir: dir))
            {
                var device = (await server.Device("old-1"))!;
                // The import keeps the time from the file and does not stamp the device with the
                // time of the import.
                Assert.Equal("2029-05-01T10:00:00.0000000+00:00", (string)device["first_seen"]!);
                Assert.Equal("push-old", (string)device["record"]!["fb_token"]!);
                // A bad entry is left out without costing the good one beside it; the count below
                // shows the same for the broken line.
                Assert.Null(await server.Device("not-a-record"));
                Assert.Equal(1, await server.EventCount(Routes.AdClick));
            }
            // Once read, the files carry the imported suffix, so a later start does not find them
            // under their old names.
            Assert.True(File.Exists(Path.Combine(dir, FileCopies.DevicesFile + LegacyFiles.ImportedSuffix)));
            Assert.True(File.Exists(Path.Combine(dir, "ad-click.jsonl" + LegacyFiles.ImportedSuffix)));

            // The import belongs to a new database, so the unreadable file needs a folder of its
            // own.
            var other = TestServer.NewFolder();
            try
            {
                // Cut off in the middle, so the file as a whole cannot be parsed, unlike the
                // single bad entry above.
                File.WriteAllText(Path.Combine(other, FileCopies.DevicesFile), "{\"kept\": {");
                await using (var server = await TestServer.Start(o => o with { KeepFileCopies = false }, dataDir: other))
                    Assert.Null(await server.Device("kept"));
                // The server still starts, and exactly one renamed file holds the unreadable text
                // unchanged, so nothing is lost.
                var aside = Assert.Single(Directory.GetFiles(other, FileCopies.DevicesFile + ".broken-*"));
                Assert.Equal("{\"kept\": {", File.ReadAllText(aside));
            }
            finally
            {
                Directory.Delete(other, recursive: true);
            }
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// The file is a single JSON object keyed by device id. Its members keep the order of the file,
    /// which lets a caller check the order of devices too.
    /// </summary>
    public static JsonObject Devices(string dir) =>
        JsonNode.Parse(File.ReadAllText(Path.Combine(dir, FileCopies.DevicesFile)))!.AsObject();

    /// <summary>
    /// Each line is a JSON object of its own, and the ids come back in line order. A command whose
    /// file does not exist makes this throw.
    /// </summary>
    public static string[] Events(string dir, string command) =>
        File.ReadLines(Path.Combine(dir, FileCopies.EventsFile(command))).Select(l => (string)JsonNode.Parse(l)!["device_id"]!).ToArray();
}
