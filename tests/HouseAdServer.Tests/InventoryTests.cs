/*
 * Checks the ad inventory a game client downloads: the shape of the ad-get answer, and that the
 * files it points to are real pictures and videos. The tests start a server, post the command,
 * then follow the addresses found in the answer. Pictures are decoded with SkiaSharp, and video
 * streams are inspected with ffprobe where it is installed.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using SkiaSharp;

namespace HouseAdServer.Tests;

public class InventoryTests
{
    /// <summary>
    /// Compared as a sequence with each ad's members, so a missing, extra or reordered member
    /// fails.
    /// </summary>
    private static readonly string[] AdMembers =
        ["id", "ad_game_store_id", "icon", "title", "short", "video_url", "website", "banner", "install_url"];

    [Fact]
    public async Task Ad_get_answers_the_inventory_with_every_member_and_asset_addresses_on_this_server()
    {
        // AdCount is set to 3 while four ads are still expected, which shows that ad_count is a
        // setting of its own and not the length of data.
        await using var server = await TestServer.Start(o => o with { AdCount = 3 });
        using var response = await server.Post(Routes.AdGet);
        var answer = await TestServer.Json(response);

        Assert.Equal(["code", "ad_count", "data"], answer.Select(m => m.Key));
        Assert.Equal(200, (int)answer["code"]!);
        Assert.Equal(3, (int)answer["ad_count"]!);
        var ads = answer["data"]!.AsArray().Select(a => a!.AsObject()).ToList();
        Assert.Equal(4, ads.Count);
        Assert.Equal(4, ads.Select(a => (int)a["id"]!).Distinct().Count());
        foreach (var ad in ads)
        {
            Assert.Equal(AdMembers, ad.Select(m => m.Key));
            Assert.All(new[] { "icon", "video_url", "banner" }, m => Assert.StartsWith(server.Server.BaseAddress + "/assets/", (string)ad[m]!));
            // The package id must have at least two lowercase parts joined by dots, so "abc" fails
            // and "abc.def" passes.
            Assert.Matches(@"^https://[a-z.]+/store/apps/details\?id=[a-z]+(\.[a-z]+)+$", (string)ad["install_url"]!);
            Assert.False(string.IsNullOrWhiteSpace((string)ad["title"]!));
        }
    }

    [Fact]
    public async Task An_inventory_can_be_empty()
    {
        await using var server = await TestServer.Start(o => o with { InventorySize = 0 });
        using var response = await server.Post(Routes.AdGet);
        // The member must still be there as an empty array; if it were missing, AsArray would not
        // be reached.
        Assert.Empty((await TestServer.Json(response))["data"]!.AsArray());
    }

    [Fact]
    public async Task Every_ads_icon_banner_and_video_download_and_decode()
    {
        await using var server = await TestServer.Start();
        using var response = await server.Post(Routes.AdGet);
        foreach (var ad in (await TestServer.Json(response))["data"]!.AsArray())
        {
            using var icon = await Picture(server, (string)ad!["icon"]!);
            Assert.Equal((256, 256), (icon.Width, icon.Height));
            using var banner = await Picture(server, (string)ad["banner"]!);
            Assert.Equal((1280, 720), (banner.Width, banner.Height));

            var video = await server.Http.GetByteArrayAsync((string)ad["video_url"]!);
            // The bounds catch an empty or truncated file as well as one too heavy for a short
            // clip, and hold even without ffprobe.
            Assert.InRange(video.Length, 10_000, 500_000);
            // A null from Probe skips the codec check, while "undecodable" is a normal value and
            // fails the comparison.
            if (Probe(video) is { } streams) Assert.Equal("video:h264 audio:aac", streams);
        }
    }

    /// <summary>
    /// Hands the decoded bitmap to the caller, who must dispose it. Decode returns null for bytes
    /// it can't read, and that is turned into a failure naming the address.
    /// </summary>
    private static async Task<SKBitmap> Picture(TestServer server, string address)
    {
        using var response = await server.Http.GetAsync(address);
        Assert.Equal("image/png", response.Content.Headers.ContentType?.MediaType);
        return SKBitmap.Decode(await response.Content.ReadAsByteArrayAsync()) ?? throw new Xunit.Sdk.XunitException($"{address} does not decode");
    }

    /// <summary>The kinds and codecs of the file's streams as ffprobe reads them, or none when ffprobe is not installed.</summary>
    public static string? Probe(byte[] file)
    {
        // ffprobe is given a path, so the bytes go through a temporary file, which the finally
        // block deletes on every way out.
        var path = Path.GetTempFileName();
        try
        {
            File.WriteAllBytes(path, file);
            using var probe = StartProbe(path);
            if (probe is null) return null;
            // Output is read to its end before waiting; the other way round, a full pipe could
            // keep ffprobe from exiting.
            var output = probe.StandardOutput.ReadToEnd();
            probe.WaitForExit();
            var streams = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            // ffprobe prints a line per stream with the codec first, such as "h264,video".
            // Reversing the fields gives "video:h264", and the streams are then joined by spaces
            // into "video:h264 audio:aac".
            return probe.ExitCode == 0 ? string.Join(' ', streams.Select(s => string.Join(':', s.Split(',').Reverse()))) : "undecodable";
        }
        finally
        {
            File.Delete(path);
        }
    }

    /// <summary>
    /// Starting an executable that can't be found throws Win32Exception, which becomes null here so
    /// that machines without ffprobe can still run the tests.
    /// </summary>
    private static Process? StartProbe(string path)
    {
        var start = new ProcessStartInfo("ffprobe")
        {
            ArgumentList = { "-v", "error", "-show_entries", "stream=codec_name,codec_type", "-of", "csv=p=0", path },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        try
        {
            return Process.Start(start);
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null;
        }
    }
}
