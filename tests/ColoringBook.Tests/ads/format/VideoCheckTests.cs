/*
 * Checks VideoCheck.ProblemAsync, which answers null for a playable video and otherwise a one-line
 * reason. Files names the cases with a word of the expected reason, and Path_ turns a name into a
 * real file, mostly made by VideoFiles. The cases are run one by one and then all at once, and one
 * more test looks at a machine without the tools.
 */
using Brix.Ads.Format;

namespace ColoringBook.Tests.Ads.Format;

public class VideoCheckTests
{
    /// <summary>Each file the check may meet, and a word of the reason it gives (null: playable).</summary>
    public static TheoryData<string, string?> Files() => new()
    {
        { "the sample video", null },
        { "pictures without sound", null },
        { "a download cut short (index first)", "does not decode" },
        { "a download cut short (index last)", "not an MP4/MOV video" },
        { "a text file", "not an MP4/MOV video" },
        { "a playlist", "not an MP4/MOV video" },
        { "a Matroska file", "not an MP4/MOV video" },
        { "sound only", "no picture stream" },
        { "pictures 5000 high", "at most 4096 a side" },
        { "130 s of pictures", "at most 120 s" },
        { "an hour of sound", "at most 120 s" },
        { "an empty file", "empty" },
        { "a missing file", "does not exist" },
        { "a relative path", "not a full path" },
    };

    /// <summary>
    /// The names must match those in Files exactly: the last arm takes the relative path and also
    /// any name not listed, so a misspelt row would be checked as a relative path. The hour of
    /// sound goes with only 3 s of pictures, which shows that the length limit covers the sound as
    /// well.
    /// </summary>
    private static string Path_(string file) => file switch
    {
        "the sample video" => Ffmpeg.SampleVideo,
        "pictures without sound" => VideoFiles.Pictures("pictures-2s", 64, 48, 2),
        "a download cut short (index first)" => VideoFiles.Cut(Ffmpeg.SampleVideo, 0.5),
        "a download cut short (index last)" => VideoFiles.Cut(VideoFiles.Pictures("index-last", 64, 48, 2), 0.5),
        "a text file" => VideoFiles.Text("check-text.mp4", "hello, this is not a video"),
        "a playlist" => VideoFiles.Text("check-playlist.mp4", $"#EXTM3U\n#EXTINF:4,\n{Ffmpeg.SampleVideo}\n#EXT-X-ENDLIST\n"),
        "a Matroska file" => VideoFiles.Pictures("matroska", 64, 48, 1, container: "mkv"),
        "sound only" => VideoFiles.Make("sound-only.m4a", "-f", "lavfi", "-i", "sine=duration=1", "-c:a", "aac"),
        "pictures 5000 high" => VideoFiles.Pictures("tall", 16, 5000, 1, rate: 1, container: "mov", codec: "mjpeg"),
        "130 s of pictures" => VideoFiles.Pictures("130s", 32, 32, 130, rate: 1),
        "an hour of sound" => VideoFiles.WithSound("hour-of-sound", seconds: 3, soundSeconds: 3600, width: 32, height: 32, rate: 1),
        "an empty file" => VideoFiles.Text("check-empty.mp4", ""),
        "a missing file" => Path.Combine(VideoFiles.Folder, "no-such-video.mp4"),
        _ => "media/video.mp4",
    };

    [FfmpegTheory]
    [MemberData(nameof(Files))]
    public async Task A_video_is_playable_only_when_it_reads_as_a_short_sane_MP4_that_decodes_to_its_end(string file, string? reason)
    {
        var problem = await VideoCheck.ProblemAsync(Path_(file));
        if (reason == null) Assert.Null(problem);
        else Assert.Contains(reason, problem);
        // A reason has to stay on one line, even when it carries ffmpeg's own output.
        Assert.DoesNotContain('\n', problem ?? "");
    }

    /// <summary>The downloader checks several files at once: each check gets its own answer.</summary>
    [FfmpegFact]
    public async Task Checks_running_side_by_side_each_give_their_own_answer()
    {
        var cases = Files().Select(row => ((string)row[0], (string?)row[1])).ToList();
        // Makes the files first, so that the checks below overlap with each other and not with the
        // making.
        var paths = cases.Select(c => Path_(c.Item1)).ToList();
        // The list goes in twice, so each file is also checked by two tasks at once.
        var answers = await Task.WhenAll(paths.Concat(paths).Select(p => Task.Run(() => VideoCheck.ProblemAsync(p))));
        for (int i = 0; i < answers.Length; i++)
        {
            // WhenAll keeps the order of its tasks: with 14 cases, answer 16 belongs to case 2,
            // the download cut short with its index first.
            var reason = cases[i % cases.Count].Item2;
            if (reason == null) Assert.Null(answers[i]);
            else Assert.Contains(reason, answers[i]);
        }
    }

    [Fact]
    public async Task Without_ffmpeg_no_video_is_playable()
    {
        // The folder does not exist, so the tools are missing even on a machine that has them.
        var problem = await VideoCheck.ProblemAsync(Ffmpeg.SampleVideoOrAny, default, Path.Combine(Path.GetTempPath(), "cb-no-ffmpeg-here"));
        Assert.Equal("ffmpeg and ffprobe are not installed", problem);
    }
}

/// <summary>A theory that needs ffmpeg; skipped where it is not installed.</summary>
public sealed class FfmpegTheoryAttribute : TheoryAttribute
{
    /// <summary>
    /// Leaving Skip unset lets the theory run.
    /// </summary>
    public FfmpegTheoryAttribute()
    {
        if (!Ffmpeg.Present) Skip = "ffmpeg is not installed";
    }
}
