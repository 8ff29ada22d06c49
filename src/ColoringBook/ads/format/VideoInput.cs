using System.Globalization;
using System.Text.Json;

namespace Brix.Ads.Format;

/// <summary>What the probe found out about a video file, and the size its pictures are decoded at.</summary>
internal sealed record VideoInfo(int SourceWidth, int SourceHeight, int Width, int Height, double FrameRate, double Duration, bool HasAudio);

/// <summary>
/// How the video tools are found and how they are told to read a video. A video file's bytes come from a server, so
/// they must never choose what ffmpeg reads: every run reads exactly one file, named by the game, through the file
/// protocol alone, as MP4/MOV (no probing for a playlist, a concat script, an SDP description or any other demuxer
/// that opens further inputs), with the MOV demuxer's external data references switched off. A file that does not
/// read as MP4/MOV is not a video.
/// </summary>
internal static class VideoInput
{
    /// <summary>Pictures larger than this on a side are refused.</summary>
    public const int MaxSide = 4096;

    /// <summary>A house ad's screen shows at most 30 s of video; anything much longer is refused.</summary>
    public const double MaxSeconds = 120;

    /// <summary>Pictures are decoded at no more than this rate, whatever the file says.</summary>
    public const double MaxFrameRate = 60;

    /// <summary>The probe's answer is a short JSON text; more than this is not a probe's answer.</summary>
    private const int MaxProbeBytes = 256 * 1024;

    /// <summary>The options that pick the input: they stand before every other option of the input.</summary>
    public static IEnumerable<string> InputArguments(string fullPath) =>
    [
        "-protocol_whitelist", "file",
        "-f", "mov",
        "-enable_drefs", "0",
        "-use_absolute_path", "0",
        "-i", "file:" + fullPath,
    ];

    /// <summary>
    /// Only a full path to a non-empty file is handed to the tools (an empty size also keeps out pipes and devices,
    /// which could keep a tool reading for ever). Null when the path is fine, else why not.
    /// </summary>
    public static string? CheckPath(string path)
    {
        if (string.IsNullOrWhiteSpace(path)) return "no video file is set";
        if (!Path.IsPathFullyQualified(path)) return "the path is not a full path";
        try
        {
            var file = new FileInfo(path);
            if (!file.Exists) return "the file does not exist";
            if (file.Length == 0) return "the file is empty";
        }
        catch (Exception e) when (e is ArgumentException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return "the path cannot be used";
        }
        return null;
    }

    /// <summary>
    /// The folder holding both ffmpeg and ffprobe: <paramref name="folder"/> itself when set, else the first folder of
    /// the search path that has them. Null when there is none.
    /// </summary>
    public static string? FindTools(string? folder)
    {
        static bool Has(string dir) => File.Exists(Tool(dir, "ffmpeg")) && File.Exists(Tool(dir, "ffprobe"));
        if (!string.IsNullOrEmpty(folder)) return Directory.Exists(folder) && Has(folder) ? Path.GetFullPath(folder) : null;
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
            if (dir.Length > 0 && Path.IsPathFullyQualified(dir) && Has(dir)) return dir;
        return null;
    }

    /// <summary>The full path of <paramref name="name"/> (ffmpeg or ffprobe) in <paramref name="folder"/>.</summary>
    public static string Tool(string folder, string name) =>
        Path.Combine(folder, OperatingSystem.IsWindows() ? name + ".exe" : name);

    /// <summary>
    /// Probes <paramref name="fullPath"/> with the ffprobe in <paramref name="tools"/> and checks it is a video the
    /// game can show: a picture stream of at most <see cref="MaxSide"/> a side, a known length of at most
    /// <see cref="MaxSeconds"/>. Pictures are to be decoded to fit a square of <paramref name="decodeSide"/>.
    /// </summary>
    /// <exception cref="InvalidDataException">The file is not such a video; the message says why in one line.</exception>
    public static async Task<VideoInfo> ProbeAsync(string fullPath, string tools, int decodeSide, CancellationToken cancel)
    {
        string[] arguments =
        [
            "-hide_banner", "-v", "error",
            .. InputArguments(fullPath),
            "-show_entries", "format=format_name,duration:stream=codec_type,width,height,avg_frame_rate,r_frame_rate,duration",
            "-of", "json",
        ];
        byte[] answer;
        string? failure;
        using (var probe = VideoProcess.Start(Tool(tools, "ffprobe"), arguments))
        {
            // Read to its end first: a tool whose output is not read would never end.
            answer = await ReadCapped(probe.Output, cancel).ConfigureAwait(false);
            failure = await probe.FinishAsync(cancel).ConfigureAwait(false);
        }
        if (failure != null) throw new InvalidDataException($"it is not an MP4/MOV video ({failure})");
        return Judge(answer, decodeSide);
    }

    private static async Task<byte[]> ReadCapped(Stream output, CancellationToken cancel)
    {
        using var kept = new MemoryStream();
        var buffer = new byte[16 * 1024];
        int got;
        while ((got = await output.ReadAsync(buffer, cancel).ConfigureAwait(false)) > 0)
        {
            if (kept.Length + got > MaxProbeBytes) throw new InvalidDataException("the probe's answer is too long");
            kept.Write(buffer, 0, got);
        }
        return kept.ToArray();
    }

    private static VideoInfo Judge(byte[] answer, int decodeSide)
    {
        JsonDocument document;
        try { document = JsonDocument.Parse(answer); }
        catch (JsonException) { throw new InvalidDataException("the probe's answer could not be read"); }
        using var _ = document;
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException("the probe's answer could not be read");
        var format = root.TryGetProperty("format", out var f) ? f : default;
        string formatName = Text(format, "format_name");
        if (!formatName.StartsWith("mov", StringComparison.Ordinal)) throw new InvalidDataException("it is not an MP4/MOV video");
        JsonElement? video = null;
        bool hasAudio = false;
        double longest = Seconds(format, "duration");
        if (root.TryGetProperty("streams", out var streams) && streams.ValueKind == JsonValueKind.Array)
        {
            foreach (var stream in streams.EnumerateArray())
            {
                string type = Text(stream, "codec_type");
                if (type == "video" && video == null) video = stream;
                if (type == "audio") hasAudio = true;
                longest = Math.Max(longest, Seconds(stream, "duration"));
            }
        }
        if (video is not { } picture) throw new InvalidDataException("the file holds no picture stream");
        int srcW = Int(picture, "width"), srcH = Int(picture, "height");
        if (srcW <= 0 || srcH <= 0) throw new InvalidDataException("its pictures have no size");
        if (srcW > MaxSide || srcH > MaxSide)
            throw new InvalidDataException($"its pictures are {srcW} x {srcH}; a video may be at most {MaxSide} a side");
        if (!(longest > 0)) throw new InvalidDataException("its length is not known");
        if (longest > MaxSeconds)
            throw new InvalidDataException($"it lasts {longest:0.#} s; a video may last at most {MaxSeconds:0} s");
        double rate = Rate(picture, "avg_frame_rate") is var avg and > 0 ? avg : Rate(picture, "r_frame_rate");
        rate = rate > 0 ? Math.Min(rate, MaxFrameRate) : 24;
        // Fitted into a square of decodeSide, in even numbers (what the pixel formats need).
        double scale = Math.Min(1.0, (double)decodeSide / Math.Max(srcW, srcH));
        int w = Math.Max(2, (int)Math.Round(srcW * scale) & ~1), h = Math.Max(2, (int)Math.Round(srcH * scale) & ~1);
        return new VideoInfo(srcW, srcH, w, h, rate, longest, hasAudio);
    }

    private static string Text(JsonElement e, string name) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : "";

    private static int Int(JsonElement e, string name) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i) ? i : 0;

    /// <summary>A duration the probe writes as a decimal text ("4.000000"); 0 when absent or unreadable.</summary>
    private static double Seconds(JsonElement e, string name) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String
        && double.TryParse(v.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out double s) && double.IsFinite(s) ? s : 0;

    /// <summary>A rate written as a fraction ("24/1", "30000/1001"); 0 when absent or unreadable.</summary>
    private static double Rate(JsonElement e, string name)
    {
        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty(name, out var v) || v.ValueKind != JsonValueKind.String) return 0;
        var text = v.GetString()!;
        var parts = text.Split('/');
        if (parts.Length != 2 || !double.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out double num)
            || !double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out double den) || den <= 0) return 0;
        double rate = num / den;
        return double.IsFinite(rate) ? rate : 0;
    }
}
