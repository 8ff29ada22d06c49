/*
 * Runs MediaTools against the real ffmpeg and ffprobe: what a probe reports, what happens when the
 * reader stops early, and how a failed run is reported.
 */
using Brix.Ads.Format;

namespace ColoringBook.Tests.Ads.Format;

public class MediaToolsTests
{
    [FfmpegFact]
    public async Task The_probe_reads_the_sample_and_a_reader_that_stops_early_ends_ffmpeg_without_a_failure()
    {
        var probe = await MediaTools.ProbeAsync("", Ffmpeg.SampleVideo, CancellationToken.None);
        // The duration is compared with itself here, which leaves it to the range check below;
        // containers seldom give exactly 4 s.
        Assert.Equal(new MediaProbe(640, 360, 24, probe.Duration, HasAudio: true), probe);
        Assert.InRange(probe.Duration, 3.9, 4.1);

        int read = 0;
        // One frame is taken, then the reader is done: ffmpeg, blocked on a full pipe, is stopped.
        await MediaTools.DecodeAsync("", ["-i", Ffmpeg.SampleVideo, "-an", "-pix_fmt", "rgba", "-f", "rawvideo", "pipe:1"],
            async (output, token) =>
            {
                // One RGBA frame is 640 x 360 x 4 = 921600 bytes. A stream that ended sooner would
                // give a smaller count and fail the check below; returning false says no more is
                // wanted.
                read = await output.ReadAtLeastAsync(new byte[640 * 360 * 4], 640 * 360 * 4, throwOnEndOfStream: false, token);
                return false;
            }, CancellationToken.None);
        Assert.Equal(640 * 360 * 4, read);
    }

    [FfmpegFact]
    public async Task A_file_ffmpeg_cannot_read_fails_with_its_last_error_line()
    {
        var text = Path.Combine(Directory.CreateTempSubdirectory("cb-media").FullName, "not-a-video.mp4");
        File.WriteAllText(text, "only some text");

        var e = await Assert.ThrowsAsync<InvalidDataException>(() => MediaTools.DecodeAsync("",
            ["-i", text, "-f", "rawvideo", "pipe:1"], MediaTools.ReadAll(new MemoryStream()), CancellationToken.None));

        // The exit code itself is left open.
        Assert.StartsWith("ffmpeg failed (exit code ", e.Message);
        Assert.Contains("not-a-video.mp4", e.Message);
    }
}
