/*
 * Checks the switches that make chosen routes of the server answer late, wrongly or not at all.
 * Most tests start a TestServer, send a JSON object keyed by route to the control endpoint with
 * Switch, then call the route and look at the status, the body and what was recorded. Each
 * accepted text replaces the whole set before it, so a test can change faults midway. The tests of
 * the text format need no server and call SwitchSet.Parse directly.
 */
using System.Net;
using System.Text.Json;
using System.Text.Json.Nodes;
using HouseAdServer.Records;
using HouseAdServer.Switches;
using SkiaSharp;

namespace HouseAdServer.Tests;

public class SwitchTests
{
    [Fact]
    public async Task A_delay_holds_the_answer_until_the_clock_has_moved_that_far()
    {
        var clock = new ManualClock();
        await using var server = await TestServer.Start(o => o with { Clock = clock });
        await server.Switch("""{"ad-get":{"delayMs":1500}}""");

        var pending = server.Post(Routes.AdGet);
        // The delay must have armed its timer before the clock moves. Time advanced earlier would
        // not count towards it, and the post would stay pending.
        await clock.TimerArmed();
        // 1499 ms leaves the answer one short of the 1500 set, and the last millisecond releases
        // it, so the exact boundary is tested.
        clock.Advance(TimeSpan.FromMilliseconds(1499));
        Assert.False(pending.IsCompleted);
        clock.Advance(TimeSpan.FromMilliseconds(1));
        using var response = await pending;
        Assert.Equal(200, (int)(await TestServer.Json(response))["code"]!);
    }

    /// <summary>
    /// The columns are a label for failures, the switch, the expected status and the start of the
    /// body. A status fault without a number answers 500, and the non-json fault keeps 200 but
    /// sends HTML.
    /// </summary>
    public static TheoryData<string, string, int, string> Replacements() => new()
    {
        { "status", """{"fault":"status","status":503}""", 503, """{"code":503,"message":"switched to fail"}""" },
        { "status default", """{"fault":"status"}""", 500, """{"code":500,"message":"switched to fail"}""" },
        { "non-json", """{"fault":"non-json"}""", 200, "<!DOCTYPE html>" },
    };

    [Theory]
    [MemberData(nameof(Replacements))]
    public async Task Faults_that_answer_in_place_of_the_command_record_nothing(string what, string fault, int status, string start)
    {
        await using var server = await TestServer.Start();
        // With two dollar signs a hole takes double braces and single ones are plain JSON; of the
        // three closing braces at the end, two close the hole and one closes the object.
        await server.Switch($$"""{"token":{{fault}},"ad-click":{{fault}}}""");
        foreach (var command in new[] { Routes.Token, Routes.AdClick })
        {
            using var response = await server.Post(command);
            // Assert.True is used for its message, which names the failing row.
            Assert.True(status == (int)response.StatusCode, what);
            Assert.StartsWith(start, await response.Content.ReadAsStringAsync());
        }
        await server.AssertRecordedNothing();
    }

    /// <summary>
    /// The columns are the switch, the route and the whole expected body. A code fault without a
    /// value puts in 500, and a value given as a string stays a string.
    /// </summary>
    public static TheoryData<string, string, string> Spoilers() => new()
    {
        { """{"fault":"no-code"}""", "token", """{}""" },
        { """{"fault":"code"}""", "token", """{"code":500}""" },
        { """{"fault":"code","code":"200"}""", "token", """{"code":"200"}""" },
        { """{"fault":"code","code":"soon"}""", "ad-click", """{"code":"soon"}""" },
        { """{"fault":"no-code"}""", "ad-click", """{}""" },
    };

    [Theory]
    [MemberData(nameof(Spoilers))]
    public async Task Faults_that_spoil_the_answer_come_after_the_command_was_recorded(string fault, string command, string answer)
    {
        await using var server = await TestServer.Start();
        await server.Switch($$"""{"{{command}}":{{fault}}}""");
        using var response = await server.Post(command);
        Assert.Equal(200, (int)response.StatusCode);
        Assert.Equal(answer, await response.Content.ReadAsStringAsync());
        // Registrations and tracking posts are copied to different files. That the file exists
        // shows the command ran before its answer was spoiled.
        var record = command == Routes.Token ? FileCopies.DevicesFile : FileCopies.EventsFile(command);
        Assert.True(File.Exists(Path.Combine(server.DataDir, record)));
    }

    [Fact]
    public async Task Inventory_faults_break_its_data_or_every_address_but_keep_the_code()
    {
        await using var server = await TestServer.Start();
        // Only the shape of the data changes here, an object in place of the array, so a client
        // that trusts the code alone would trip over it.
        await server.Switch("""{"ad-get":{"fault":"data-not-array","times":1}}""");
        using (var response = await server.Post(Routes.AdGet))
        {
            var answer = await TestServer.Json(response);
            Assert.Equal(200, (int)answer["code"]!);
            Assert.IsType<JsonObject>(answer["data"]);
        }

        await server.Switch("""{"ad-get":{"fault":"bad-urls"}}""");
        using (var response = await server.Post(Routes.AdGet))
        {
            foreach (var ad in (await TestServer.Json(response))["data"]!.AsArray())
            {
                // An address counts as broken if it does not parse as absolute or has a scheme
                // other than http and https. The scheme matters because on Linux .NET reads a
                // plain path such as /a as an absolute file address.
                foreach (var member in new[] { "icon", "banner", "video_url", "install_url" })
                    Assert.False(Uri.TryCreate((string)ad![member]!, UriKind.Absolute, out var uri) && uri.Scheme is "http" or "https", member);
            }
        }
    }

    [Fact]
    public async Task Asset_faults_send_bytes_that_look_like_the_kind_but_do_not_decode()
    {
        await using var server = await TestServer.Start();
        await server.Switch("""{"icon":{"fault":"bad-png"},"video":{"fault":"bad-video"},"banner":{"fault":"status","status":404}}""");
        // No switch is set for ad-get itself, so the inventory gives usable addresses and the
        // faults show only when the assets are fetched.
        using var inventory = await server.Post(Routes.AdGet);
        var ad = (await TestServer.Json(inventory))["data"]![0]!;

        var icon = await server.Http.GetByteArrayAsync((string)ad["icon"]!);
        // The first four bytes of the PNG signature are intact, so a check of the signature's
        // start passes and only decoding finds the damage.
        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], icon[..4]);
        Assert.False(Decodes(icon));

        var video = await server.Http.GetByteArrayAsync((string)ad["video_url"]!);
        // An MP4 file opens with a four-byte box length followed by the type "ftyp", hence bytes 4
        // to 7.
        Assert.Equal("ftyp"u8.ToArray(), video[4..8]);
        // When Probe gives null the stream check is skipped, and only the header check above
        // counts.
        if (InventoryTests.Probe(video) is { } streams) Assert.NotEqual("video:h264 audio:aac", streams);

        using var banner = await server.Http.GetAsync((string)ad["banner"]!);
        Assert.Equal(HttpStatusCode.NotFound, banner.StatusCode);
    }

    /// <summary>
    /// Create gives null when the header cannot be read. Damage further in shows only when the
    /// pixels are decoded, so any result but Success, a partial image included, counts as not
    /// decoding.
    /// </summary>
    private static bool Decodes(byte[] png)
    {
        using var codec = SKCodec.Create(new SKMemoryStream(png));
        if (codec is null) return false;
        using var bitmap = new SKBitmap(codec.Info);
        return codec.GetPixels(bitmap.Info, bitmap.GetPixels()) == SKCodecResult.Success;
    }

    [Theory]
    [InlineData("ad-get", true)]
    [InlineData("video", false)]
    public async Task Huge_streams_the_set_number_of_bytes_without_a_length(string route, bool json)
    {
        // That is 3,145,733 bytes. The extra 5 keep the total off a round block size, so a sender
        // that writes only whole blocks would miss it.
        const int bytes = 3 * 1024 * 1024 + 5;
        await using var server = await TestServer.Start();
        // With three dollar signs a hole takes triple braces, which leaves the two closing braces
        // after the byte count as plain JSON.
        await server.Switch($$$"""{"{{{route}}}":{"fault":"huge","bytes":{{{bytes}}}}}""");
        using var response = route == Routes.AdGet
            ? await server.PostUnread(route)
            : await server.Http.GetAsync("/assets/bubble-fish/video.mp4", HttpCompletionOption.ResponseHeadersRead);
        // This has to come before the body is read: once the content is buffered, HttpClient
        // reports the buffer's size as the length.
        Assert.Null(response.Content.Headers.ContentLength);
        var body = await response.Content.ReadAsByteArrayAsync();
        Assert.Equal(bytes, body.Length);
        // The oversized inventory is still valid JSON with code 200, while the video is nothing
        // but zero bytes.
        if (json) Assert.Equal(200, (int)JsonNode.Parse(body)!["code"]!);
        else Assert.All(body, b => Assert.Equal(0, b));
    }

    [Fact]
    public async Task Drop_sends_half_the_answer_then_cuts_the_connection()
    {
        await using var server = await TestServer.Start();
        await server.Switch("""{"ad-get":{"fault":"drop"}}""");
        // Only the headers are awaited. A call that read the whole body would already throw here,
        // and the status and length could not be checked.
        using var response = await server.PostUnread(Routes.AdGet);
        Assert.Equal(200, (int)response.StatusCode);
        // The announced length is what lets the client tell a cut body from a finished one.
        Assert.NotNull(response.Content.Headers.ContentLength);
        await Assert.ThrowsAnyAsync<HttpRequestException>(() => response.Content.ReadAsByteArrayAsync());
    }

    [Fact]
    public async Task Hang_never_answers_and_lets_go_when_the_client_gives_up()
    {
        await using var server = await TestServer.Start();
        // The hang applies once, so the second request further down gets a normal answer.
        await server.Switch("""{"geo":{"fault":"hang","times":1}}""");
        using var giveUp = new CancellationTokenSource();
        var pending = server.Http.GetAsync("/json/", giveUp.Token);
        // A hit shows the request has reached the server. Without this wait the client could give
        // up before the hang had begun.
        await TestServer.Until(() => server.Server.Switches.Hits(Routes.Geo) == 1);
        Assert.False(pending.IsCompleted);
        await giveUp.CancelAsync();
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => pending);

        using var next = await server.Http.GetAsync("/json/");
        Assert.Equal(HttpStatusCode.OK, next.StatusCode);
    }

    [Fact]
    public async Task A_counted_switch_is_used_up_and_star_covers_routes_without_their_own()
    {
        await using var server = await TestServer.Start();
        // The token switch runs out after two uses; the star switch has no count and goes on
        // applying.
        await server.Switch("""{"token":{"fault":"status","status":502,"times":2},"*":{"fault":"status","status":418}}""");
        var statuses = new List<int>();
        for (var i = 0; i < 3; i++)
        {
            using var response = await server.Post(Routes.Token);
            statuses.Add((int)response.StatusCode);
        }
        using (var click = await server.Post(Routes.AdClick)) statuses.Add((int)click.StatusCode);
        using (var geo = await server.Http.GetAsync("/json/")) statuses.Add((int)geo.StatusCode);

        // Once the token switch is used up, "*" applies to it too.
        Assert.Equal([502, 502, 418, 418, 418], statuses);
        // Hits counts the route's requests whichever switch answered them, its own twice and the
        // star once.
        Assert.Equal(3, server.Server.Switches.Hits(Routes.Token));
    }

    [Fact]
    public async Task The_control_endpoint_shows_and_replaces_switches_only_with_the_key()
    {
        // This switch comes from the start options, so there is something in force that a refused
        // request could wrongly change.
        await using var server = await TestServer.Start(o => o with { Switches = SwitchSet.Parse("""{"geo":{"delayMs":5}}""") });
        using (var wrong = await server.Http.GetAsync("/_control?access_token=nope"))
            Assert.Equal(HttpStatusCode.Unauthorized, wrong.StatusCode);
        using (var wrong = await server.Http.PostAsync("/_control", new StringContent("{}", null, "application/json")))
            Assert.Equal(HttpStatusCode.Unauthorized, wrong.StatusCode);
        // The unauthorized post carried an empty set, which would have removed this delay had it
        // been taken.
        Assert.Equal(5, server.Server.Switches.Current.Routes[Routes.Geo].DelayMs);

        await server.Post(Routes.Token);
        // The fault is a known one, so the unknown member alone must get the text refused, and the
        // message has to name it.
        using var refused = await server.Http.PostAsync($"/_control?access_token={TestServer.Key}",
            new StringContent("""{"geo":{"fault":"drop","colour":1}}""", null, "application/json"));
        Assert.Equal(HttpStatusCode.BadRequest, refused.StatusCode);
        Assert.Contains("colour", (string)(await TestServer.Json(refused))["message"]!);

        await server.Switch("{}");
        using var shown = await server.Http.GetAsync($"/_control?access_token={TestServer.Key}");
        var state = await TestServer.Json(shown);
        Assert.Empty(state["switches"]!.AsObject());
        // The token post came before the switches were replaced, so replacing them does not reset
        // the hit counts.
        Assert.Equal(1, (int)state["hits"]![Routes.Token]!);
    }

    /// <summary>
    /// Each row pairs a label with a text to be refused. Some hold a fault that exists but belongs
    /// to other routes, and the numbers sit at or just past the edge, such as 0 times or a delay of
    /// -1.
    /// </summary>
    public static TheoryData<string, string> BadSwitchTexts() => new()
    {
        { "not json", "{" },
        { "an array", "[]" },
        { "an unknown route", """{"ad-post":{}}""" },
        { "a switch that is no object", """{"token":1}""" },
        { "an unknown member", """{"token":{"wait":1}}""" },
        { "an unknown fault", """{"token":{"fault":"explode"}}""" },
        { "a fault of another route", """{"geo":{"fault":"no-code"}}""" },
        { "a png fault on a command", """{"token":{"fault":"bad-png"}}""" },
        { "a status that is no error", """{"token":{"fault":"status","status":200}}""" },
        { "a negative delay", """{"token":{"delayMs":-1}}""" },
        { "zero times", """{"token":{"times":0}}""" },
        { "a null code", """{"token":{"fault":"code","code":null}}""" },
    };

    [Theory]
    [MemberData(nameof(BadSwitchTexts))]
    public void Switch_texts_with_anything_unknown_or_out_of_range_are_refused(string what, string text)
    {
        // Assert.Throws takes this exact type only, so for the unfinished "{" the JSON reader's
        // own exception must not come through.
        var e = Assert.Throws<FormatException>(() => SwitchSet.Parse(text));
        Assert.False(string.IsNullOrWhiteSpace(e.Message), what);
    }

    [Fact]
    public void A_switch_text_reads_back_as_it_was_written()
    {
        // The texts are compared as strings, so the order of members matters as well as their
        // values, and a delay of 0 must be written out.
        const string text = """{"ad-get":{"delayMs":250,"fault":"code","code":"200","times":3},"*":{"delayMs":0,"fault":"huge","bytes":10}}""";
        Assert.Equal(JsonNode.Parse(text)!.ToJsonString(), SwitchSet.Parse(text).ToJson().ToJsonString());
        // The code "200" must stay a JSON string and not turn into a number, since a code of the
        // wrong type is itself a fault to send.
        Assert.Equal(JsonValueKind.String, SwitchSet.Parse(text).Routes[Routes.AdGet].Code.GetValueKind());
    }
}
