using System.Globalization;

namespace Brix.Ads.Format;

/// <summary>
/// Whether a video file can be played by the house-ad screens, before it is kept: it must read as MP4/MOV with a
/// picture stream of at most <see cref="VideoInput.MaxSide"/> a side, last at most <see cref="VideoInput.MaxSeconds"/>,
/// and decode from start to end without an error (which catches a file cut short by a broken download). The tools
/// read the file only as <see cref="VideoInput"/> allows. Safe to call from any thread, several at once; each call
/// runs its own ffprobe and ffmpeg and ends them before it returns.
/// </summary>
public static class VideoCheck
{
    /// <summary>A decode that takes longer than this is given up (the file is then not taken as playable).</summary>
    public static readonly TimeSpan DecodeLimit = TimeSpan.FromMinutes(5);

    /// <summary>Decoder threads of one check: downloads are checked while the game plays.</summary>
    private const int Threads = 2;

    /// <summary>
    /// Null when <paramref name="fullPath"/> is a playable video; otherwise one line saying why not (also when ffmpeg
    /// is not installed: without it no video plays). The system's ffmpeg and ffprobe are used, or those in
    /// <paramref name="ffmpegFolder"/> when given.
    /// </summary>
    /// <exception cref="OperationCanceledException"><paramref name="cancel"/> was cancelled.</exception>
    public static async Task<string?> ProblemAsync(string fullPath, CancellationToken cancel = default, string? ffmpegFolder = null)
    {
        if (VideoInput.CheckPath(fullPath) is { } badPath) return badPath;
        if (VideoInput.FindTools(ffmpegFolder) is not { } tools) return "ffmpeg and ffprobe are not installed";
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        limit.CancelAfter(DecodeLimit);
        try
        {
            await VideoInput.ProbeAsync(fullPath, tools, VideoPlayer.MaxDecodeSide, limit.Token).ConfigureAwait(false);
            return await DecodeProblem(fullPath, tools, limit.Token).ConfigureAwait(false);
        }
        catch (InvalidDataException e) { return e.Message; }
        catch (IOException e) { return e.Message; }
        catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
        {
            return $"decoding it took longer than {DecodeLimit.TotalSeconds:0} s";
        }
    }

    /// <summary>
    /// Decodes the first picture and sound streams to nothing, stopping at the first error. ffmpeg's progress lines
    /// on its output give how far the decoding got: more than the probe allows means the header understated it.
    /// </summary>
    private static async Task<string?> DecodeProblem(string fullPath, string tools, CancellationToken cancel)
    {
        string limit = (VideoInput.MaxSeconds + 1).ToString(CultureInfo.InvariantCulture);
        string[] arguments =
        [
            "-nostdin", "-hide_banner", "-nostats", "-v", "error", "-xerror", "-threads", Threads.ToString(CultureInfo.InvariantCulture),
            .. VideoInput.InputArguments(fullPath),
            "-map", "0:v:0", "-map", "0:a:0?", "-t", limit,
            "-progress", "pipe:1", "-f", "null", "-",
        ];
        using var decode = VideoProcess.Start(VideoInput.Tool(tools, "ffmpeg"), arguments);
        long reachedUs = 0;
        using (var progress = new StreamReader(decode.Output))
        {
            while (await progress.ReadLineAsync(cancel).ConfigureAwait(false) is { } line)
            {
                if (line.StartsWith("out_time_us=", StringComparison.Ordinal)
                    && long.TryParse(line.AsSpan("out_time_us=".Length), NumberStyles.Integer, CultureInfo.InvariantCulture, out long us))
                    reachedUs = Math.Max(reachedUs, us);
            }
        }
        if (await decode.FinishAsync(cancel).ConfigureAwait(false) is { } failure) return $"it does not decode: {failure}";
        double reached = reachedUs / 1e6;
        if (reached > VideoInput.MaxSeconds)
            return $"it plays longer than {VideoInput.MaxSeconds:0} s, more than its header says";
        return null;
    }
}
