using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Brix.Ads.Format;

/// <summary>What ffprobe tells about a video file: its first picture stream and whether it has sound.</summary>
internal sealed record MediaProbe(int Width, int Height, double FrameRate, double Duration, bool HasAudio);

/// <summary>
/// Runs the system's ffprobe and ffmpeg for the video decoder. Arguments go to the program one by one (no shell, no
/// quoting), standard input stays closed, and a program that fails ends the call with its last line of errors.
/// ffprobe's answer is read as a JSON document, member by member, so nothing here needs reflection.
/// </summary>
internal static class MediaTools
{
    /// <summary>Reads the picture size, frame rate (0 when not given), length in seconds and sound of <paramref name="path"/>.</summary>
    public static async Task<MediaProbe> ProbeAsync(string toolsFolder, string path, CancellationToken token)
    {
        using var answer = new MemoryStream();
        await RunAsync(Tool(toolsFolder, "ffprobe"), ["-v", "error", "-print_format", "json", "-show_format", "-show_streams", path],
            ReadAll(answer), token).ConfigureAwait(false);
        using var document = JsonDocument.Parse(answer.ToArray());
        var root = document.RootElement;
        JsonElement? video = null;
        bool hasAudio = false;
        if (root.TryGetProperty("streams", out var streams) && streams.ValueKind == JsonValueKind.Array)
        {
            foreach (var stream in streams.EnumerateArray())
            {
                var kind = Text(stream, "codec_type");
                if (kind == "video") video ??= stream;
                else if (kind == "audio") hasAudio = true;
            }
        }
        if (video is not { } v) throw new InvalidDataException("the file holds no picture stream");
        double duration = root.TryGetProperty("format", out var format) ? Number(Text(format, "duration")) : 0;
        if (duration <= 0) duration = Number(Text(v, "duration"));
        return new MediaProbe(Int(v, "width"), Int(v, "height"), Rate(Text(v, "avg_frame_rate")), duration, hasAudio);
    }

    /// <summary>A reader that keeps the whole output in <paramref name="into"/>.</summary>
    public static Func<Stream, CancellationToken, Task<bool>> ReadAll(Stream into) => async (output, token) =>
    {
        await output.CopyToAsync(into, token).ConfigureAwait(false);
        return true;
    };

    /// <summary>
    /// Runs ffmpeg with <paramref name="arguments"/> and hands its standard output to <paramref name="read"/>, which says
    /// whether it read to the end. A reader that stops before the end has ffmpeg stopped, and that is no failure.
    /// </summary>
    public static Task DecodeAsync(string toolsFolder, IEnumerable<string> arguments, Func<Stream, CancellationToken, Task<bool>> read,
        CancellationToken token) =>
        RunAsync(Tool(toolsFolder, "ffmpeg"), ["-nostdin", "-hide_banner", "-loglevel", "error", .. arguments], read, token);

    private static async Task RunAsync(string program, IEnumerable<string> arguments, Func<Stream, CancellationToken, Task<bool>> read,
        CancellationToken token)
    {
        var start = new ProcessStartInfo(program)
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in arguments) start.ArgumentList.Add(a);
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"{Path.GetFileName(program)} did not start");
        process.StandardInput.Close();
        var errors = process.StandardError.ReadToEndAsync(CancellationToken.None);
        bool whole = false;
        try
        {
            whole = await read(process.StandardOutput.BaseStream, token).ConfigureAwait(false);
        }
        finally
        {
            // A reader that stopped early, or gave up, leaves a program that would wait on a full pipe.
            if (!whole)
            {
                try { process.Kill(); }
                catch (InvalidOperationException) { }
            }
            await process.WaitForExitAsync(CancellationToken.None).ConfigureAwait(false);
        }
        token.ThrowIfCancellationRequested();
        var text = await errors.ConfigureAwait(false);
        if (whole && process.ExitCode != 0)
        {
            var last = text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).LastOrDefault();
            throw new InvalidDataException($"{Path.GetFileName(program)} failed (exit code {process.ExitCode}){(last != null ? ": " + last : "")}");
        }
    }

    private static string Tool(string folder, string name) => string.IsNullOrEmpty(folder) ? name : Path.Combine(folder, name);

    private static string? Text(JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) ? v.ValueKind switch
        {
            JsonValueKind.String => v.GetString(),
            JsonValueKind.Number => v.GetRawText(),
            _ => null,
        } : null;

    private static int Int(JsonElement e, string name) => e.TryGetProperty(name, out var v) && v.TryGetInt32(out var n) ? n : 0;

    private static double Number(string? text) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && double.IsFinite(d) ? d : 0;

    /// <summary>A rate written "30000/1001"; 0 when it is missing or "0/0".</summary>
    private static double Rate(string? text)
    {
        var parts = (text ?? "").Split('/');
        if (parts.Length != 2) return Number(text);
        double num = Number(parts[0]), den = Number(parts[1]);
        return den > 0 ? num / den : 0;
    }
}
