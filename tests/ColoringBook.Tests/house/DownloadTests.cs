/*
 * Checks downloads against local servers that drip, stall or break off, then picture decoding, the
 * replacement of the default ad's files and settings that cannot be written. Save is the path the
 * download tests share: it starts FileLib.DownloadAndSaveVideo on a component and runs the game
 * until the callback has brought a result. Body is the known content that a saved file is compared
 * with. The disk tests provoke a failed write by putting a directory where a file has to go, and
 * the Png helpers build pictures in memory.
 */
using Brix.Ads;
using Brix.Ads.House;
using Brix.Common;
using Brix.Remote;
using Engine;
using Microsoft.AspNetCore.Http;
using SkiaSharp;

namespace ColoringBook.Tests.House;

/// <summary>Downloads on a slow, stalling or broken line, pictures that claim too much, and a disk that refuses.</summary>
public sealed class DownloadTests
{
    private sealed class Host : Component { }

    /// <summary>
    /// The cast keeps the low eight bits, so the values wrap round: byte 3000 is 21000 % 256 = 8,
    /// while byte 0 is 0. A second half written from the wrong offset would therefore not compare
    /// equal.
    /// </summary>
    private static readonly byte[] Body = Enumerable.Range(0, 6000).Select(i => (byte)(i * 7)).ToArray();

    /// <summary>
    /// Keeps apart the time the answer has to begin in, the longest silence while it comes, and the
    /// rate at which received bytes earn more time. 1 &lt;&lt; 20 is 1,048,576, far above the 6000
    /// bytes of Body.
    /// </summary>
    private static TextDownloadLimits Limits(double idleSeconds, double timeoutSeconds = 5) =>
        new(TimeSpan.FromSeconds(timeoutSeconds), 1 << 20) { IdleTimeout = TimeSpan.FromSeconds(idleSeconds), MinBytesPerSecond = 1024 };

    /// <summary>
    /// Blocks until the download has ended either way. The path may be null after a failure, so
    /// callers check Ok before they use it.
    /// </summary>
    private static (bool Ok, string? Path) Save(GameTestHost game, string url, TextDownloadLimits limits, DownloadResume? resume = null)
    {
        (bool, string?)? done = null;
        var host = new SceneObject("downloads").AddComponent<Host>();
        FileLib.DownloadAndSaveVideo(host, url, "temp_video_0.mp4", (ok, path) => done = (ok, path), null, limits, resume, null);
        // The callback comes while the game is being stepped; done stays null until then, which is
        // what ends this wait.
        game.RunUntil(() => done != null);
        return done!.Value;
    }

    [Fact]
    public void A_slow_but_steady_line_gets_the_time_its_bytes_earn()
    {
        using var server = new ScriptedServer(async context =>
        {
            context.Response.ContentLength = Body.Length;
            // Twelve pieces of 500 bytes with pauses of 0.3 s, well under the 2 s of allowed
            // silence. At 1024 bytes a second a piece earns about 0.49 s, more than its pause
            // costs, so the allowance grows faster than it is used up.
            for (int at = 0; at < Body.Length; at += 500)
            {
                await context.Response.Body.WriteAsync(Body.AsMemory(at, 500));
                await context.Response.Body.FlushAsync();
                await Task.Delay(300);
            }
        });
        using var game = new GameTestHost();
        // 3.6 s in all, more than the 2 s the answer has to begin in; each 500 bytes earn half a second more.
        var (ok, path) = Save(game, server.BaseAddress + "/v.mp4", Limits(idleSeconds: 2, timeoutSeconds: 2));
        Assert.True(ok);
        Assert.Equal(Body, File.ReadAllBytes(path!));
    }

    [Fact]
    public void A_line_that_goes_quiet_is_given_up_and_says_so()
    {
        using var server = new ScriptedServer(async context =>
        {
            context.Response.ContentLength = Body.Length;
            await context.Response.Body.WriteAsync(Body.AsMemory(0, 500));
            // Sends the 500 bytes off now, so that the client sees an answer that has begun and
            // then falls silent.
            await context.Response.Body.FlushAsync();
            // Holds the connection open without sending until the client hangs up, which also lets
            // this handler end.
            await Task.Delay(Timeout.Infinite, context.RequestAborted);
        });
        using var game = new GameTestHost();
        // The general timeout stays at 5 s, so the silence limit of 0.5 s is the one that strikes,
        // and the logged line names it.
        var (ok, _) = Save(game, server.BaseAddress + "/v.mp4", Limits(idleSeconds: 0.5));
        Assert.False(ok);
        Assert.Contains(game.Errors, e => e.Contains("the answer stopped coming for 0.5 s"));
    }

    [Fact]
    public void A_broken_download_resumes_where_it_broke_when_the_server_still_has_the_same_file()
    {
        // A socket of our own: the first answer ends cleanly (FIN) half-way, which an HTTP server library would not do.
        var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        // Port 0 lets the system choose a free port; the url below reads it back from the
        // listener.
        listener.Start();
        var requests = new List<string>();
        // Serves two connections in turn: the first gets half of the body, the second the rest.
        // The task is not awaited, so a failure in it shows up through the assertions below.
        _ = Task.Run(async () =>
        {
            for (int i = 0; i < 2; i++)
            {
                using var client = await listener.AcceptTcpClientAsync();
                var stream = client.GetStream();
                var request = await ReadHead(stream);
                lock (requests) requests.Add(request);
                // Promises 6000 bytes, but 3000 are sent before the end. That shortfall is what
                // tells the client that a cleanly closed answer was incomplete.
                var head = "HTTP/1.1 200 OK\r\nContent-Length: 6000\r\nETag: \"v1\"\r\nAccept-Ranges: bytes\r\nConnection: close\r\n\r\n";
                int from = 0;
                if (i == 1)
                {
                    from = 3000;
                    // The range counts both of its ends: 3000-5999 is 3000 bytes out of 6000. The
                    // ETag is the same as in the first answer, so the two halves belong together.
                    head = "HTTP/1.1 206 Partial Content\r\nContent-Range: bytes 3000-5999/6000\r\nContent-Length: 3000\r\n"
                           + "ETag: \"v1\"\r\nAccept-Ranges: bytes\r\nConnection: close\r\n\r\n";
                }
                await stream.WriteAsync(System.Text.Encoding.ASCII.GetBytes(head));
                await stream.WriteAsync(Body.AsMemory(from, 3000));
                await stream.FlushAsync();
                // Closes the sending side after the written bytes, so the client reads a normal
                // end of stream rather than a reset.
                client.Client.Shutdown(System.Net.Sockets.SocketShutdown.Send);
            }
        });
        try
        {
            using var game = new GameTestHost();
            var resume = new DownloadResume();
            var url = $"http://127.0.0.1:{((System.Net.IPEndPoint)listener.LocalEndpoint).Port}/v.mp4";
            Assert.False(Save(game, url, Limits(2), resume).Ok);
            // The failed attempt leaves its 3000 bytes in the resume object, and passing the same
            // object again is what makes the second request a partial one.
            Assert.Equal(3000, resume.Held);
            var (ok, path) = Save(game, url, Limits(2), resume);
            Assert.True(ok);
            Assert.Equal(Body, File.ReadAllBytes(path!));
            // A finished download clears the held part, so a later use starts from nothing.
            Assert.Equal(0, resume.Held);
            // Each request is noted before it is answered.
            string second;
            lock (requests) second = requests[1];
            Assert.Contains("Range: bytes=3000-", second);
            // The tag goes along with the range, so a server whose file has changed can answer
            // with the whole new file instead of a part that does not fit.
            Assert.Contains("If-Range: \"v1\"", second);
        }
        finally
        {
            // Also ends a pending accept if the second request never came.
            listener.Stop();
        }
    }

    /// <summary>
    /// Reads one byte at a time up to the blank line that closes a request's head, so nothing
    /// beyond it is consumed. If the peer closes first, it returns what it has got.
    /// </summary>
    private static async Task<string> ReadHead(System.Net.Sockets.NetworkStream stream)
    {
        var head = new List<byte>();
        var one = new byte[1];
        while (!(head.Count >= 4 && head[^4] == '\r' && head[^3] == '\n' && head[^2] == '\r' && head[^1] == '\n'))
        {
            if (await stream.ReadAsync(one) == 0) break;
            head.Add(one[0]);
        }
        return System.Text.Encoding.ASCII.GetString(head.ToArray());
    }

    /// <summary>
    /// Three ways to be too large: a few bytes that claim 40 GB of pixels at four bytes each, a
    /// picture of small area with one side a single pixel over, and a plain picture that packs
    /// small but unpacks to 25 million pixels.
    /// </summary>
    public static TheoryData<string, byte[]> TooLargePictures => new()
    {
        { "a header that claims 100000 x 100000", PngHeaderOnly(100_000, 100_000) },
        { "4097 pixels wide", Png(4097, 1) },
        { "5000 x 5000 of one colour", Png(5000, 5000) },
    };

    [Theory]
    [MemberData(nameof(TooLargePictures))]
    public void A_picture_larger_than_4096_on_a_side_is_refused_from_its_header(string kind, byte[] bytes)
    {
        var (sprite, problem) = FileLib.Decode(bytes);
        Assert.True(sprite == null, kind);
        Assert.NotEmpty(problem);
    }

    [Fact]
    public void A_picture_larger_than_its_screen_shows_is_kept_at_that_size()
    {
        var (sprite, _) = FileLib.Decode(Png(3000, 1500), AdAsset.BannerSide);
        // The longer side is brought to 2048 and the other follows in proportion: 1500 * 2048 /
        // 3000 = 1024.
        Assert.Equal((2048, 1024), (sprite!.Texture.Width, sprite.Texture.Height));
    }

    [Fact]
    public void A_new_default_ad_that_cannot_be_written_whole_leaves_the_old_one_and_one_cut_short_later_is_finished()
    {
        using var game = new GameTestHost();
        FileLib.SaveFileOnDisk("temp_video_0.mp4", [9, 9, 9]);
        // Sets up the old ad, whose files and title the failed replacement below has to leave
        // alone.
        Assert.True(DefaultAdFiles.Replace([1], [2], "temp_video_0.mp4", "Old game", "https://old"));

        // The disk refuses the new banner: nothing of the new set may show.
        Directory.CreateDirectory(FileLib.ConvertShortPathToFullPath(ConstValue.DefaultBannerPath + DefaultAdFiles.StagedSuffix));
        // With a directory standing at the staged banner's path, that one file cannot be written,
        // while the icon and the video could be.
        FileLib.SaveFileOnDisk("temp_video_1.mp4", [8]);
        Assert.False(DefaultAdFiles.Replace([3], [4], "temp_video_1.mp4", "New game", "https://new"));
        Assert.Equal([1], FileLib.LoadFileOnDisk(ConstValue.DefaultIconPath));
        Assert.Equal([9, 9, 9], FileLib.LoadFileOnDisk(ConstValue.DefaultVideoClipPath));
        Assert.Equal("Old game", PlayerPrefs.GetString(ConstValue.DefaultTitleKey));
        // The staged icon must not stay behind either, or half of a refused set would lie on the
        // disk.
        Assert.False(FileLib.CheckFileOnDisk(ConstValue.DefaultIconPath + DefaultAdFiles.StagedSuffix));
        // Frees the path, so that the second half of the test can put a staged banner there.
        Directory.Delete(FileLib.ConvertShortPathToFullPath(ConstValue.DefaultBannerPath + DefaultAdFiles.StagedSuffix));

        // A replacement whose new set was whole but that a quit cut short is finished at the next start.
        foreach (var (name, bytes) in new[] { (ConstValue.DefaultIconPath, new byte[] { 5 }), (ConstValue.DefaultBannerPath, [6]),
                     (ConstValue.DefaultVideoClipPath, [7]) })
            FileLib.SaveFileOnDisk(name + DefaultAdFiles.StagedSuffix, bytes);
        // Written after the three staged files, because the marker stands for a whole set. It also
        // carries the title and url, which Recover puts into the settings.
        FileLib.SaveFileOnDisk(DefaultAdFiles.Marker, """{"title":"Newer game","url":"https://newer"}"""u8.ToArray());
        DefaultAdFiles.Recover();
        Assert.Equal([5], FileLib.LoadFileOnDisk(ConstValue.DefaultIconPath));
        Assert.Equal([6], FileLib.LoadFileOnDisk(ConstValue.DefaultBannerPath));
        Assert.Equal([7], FileLib.LoadFileOnDisk(ConstValue.DefaultVideoClipPath));
        Assert.Equal("https://newer", PlayerPrefs.GetString(ConstValue.DefaultUrlGameKey));
        // With the marker gone, the next start has nothing left to finish.
        Assert.False(FileLib.CheckFileOnDisk(DefaultAdFiles.Marker));
    }

    [Fact]
    public void Settings_that_cannot_be_written_are_kept_for_the_run_with_one_line()
    {
        using var game = new GameTestHost();
        var prefs = Path.Combine(game.Runtime.App.DataPath, "prefs.json");
        if (File.Exists(prefs)) File.Delete(prefs);
        // A directory in place of prefs.json makes both writes below fail, yet the value stays
        // readable from memory and the failure is logged once.
        Directory.CreateDirectory(prefs);
        PlayerPrefs.SetInt(ConstValue.ShowAdCountKey, 3);
        PlayerPrefs.SetInt(ConstValue.ShowAdCountKey, 4);
        Assert.Equal(4, PlayerPrefs.GetInt(ConstValue.ShowAdCountKey));
        Assert.Single(game.Errors, e => e.Contains("Settings could not be written"));
    }

    private static byte[] Png(int width, int height)
    {
        using var bitmap = new SKBitmap(width, height);
        bitmap.Erase(SKColors.Coral);
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    /// <summary>A PNG signature and a well-formed header chunk, and nothing after: all a decoder needs to read the size.</summary>
    private static byte[] PngHeaderOnly(int width, int height)
    {
        // The chunk's type and data are collected together because the checksum covers both, while
        // the length written before them counts the data alone: 4 + 4 + 5 = 13 bytes.
        var chunk = new List<byte>("IHDR"u8.ToArray());
        chunk.AddRange(BigEndian(width));
        chunk.AddRange(BigEndian(height));
        chunk.AddRange(new byte[] { 8, 6, 0, 0, 0 });
        var png = new List<byte> { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A };
        png.AddRange(BigEndian(13));
        png.AddRange(chunk);
        // The cast may turn the checksum negative, but it keeps the 32 bits, and those are what
        // BigEndian writes.
        png.AddRange(BigEndian((int)Crc32(chunk.ToArray())));
        return png.ToArray();
    }

    /// <summary>
    /// Highest byte first, as PNG stores its numbers: 4097 becomes 0, 0, 16, 1.
    /// </summary>
    private static byte[] BigEndian(int value) => [(byte)(value >> 24), (byte)(value >> 16), (byte)(value >> 8), (byte)value];

    /// <summary>
    /// The CRC-32 that PNG uses, worked out bit by bit from the lowest bit up. It starts from all
    /// ones and is inverted at the end, so an empty input gives 0.
    /// </summary>
    private static uint Crc32(byte[] bytes)
    {
        uint crc = 0xFFFFFFFF;
        foreach (var b in bytes)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320 : crc >> 1;
        }
        return ~crc;
    }
}
