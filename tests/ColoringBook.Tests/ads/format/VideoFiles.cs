using System.Collections.Concurrent;
using System.Diagnostics;
using Brix.Ads.Format;

namespace ColoringBook.Tests.Ads.Format;

/// <summary>
/// Videos made for the tests with the system's ffmpeg from its generated sources (once per test run, in a folder of
/// the run's own), and folders of stand-in tools that wrap the real ones to watch what they do.
/// </summary>
internal static class VideoFiles
{
    public static readonly string Folder = Directory.CreateDirectory(
        Path.Combine(Path.GetTempPath(), "cb-videos-" + Guid.NewGuid().ToString("N"))).FullName;

    private static readonly ConcurrentDictionary<string, Lazy<string>> made = new();

    /// <summary>
    /// The test host is stopped from outside at the end of a run, before anything of its own could tidy up: each run
    /// removes the folders earlier runs left, once they are an hour old (a run beside this one keeps its own).
    /// </summary>
    static VideoFiles()
    {
        foreach (var old in Directory.GetDirectories(Path.GetTempPath(), "cb-videos-*"))
        {
            try
            {
                if (Directory.GetLastWriteTimeUtc(old) < DateTime.UtcNow.AddHours(-1)) Directory.Delete(old, recursive: true);
            }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>The real tools' folder.</summary>
    public static string Tools => VideoInput.FindTools("") ?? throw new InvalidOperationException("ffmpeg is not installed");

    /// <summary>Pictures only (mpeg4), <paramref name="seconds"/> long: ffmpeg's colour source at a given size and rate.</summary>
    public static string Pictures(string name, int width, int height, double seconds, int rate = 10, string container = "mp4",
        string codec = "mpeg4") =>
        Make(name + "." + container, "-f", "lavfi", "-i", $"testsrc=s={width}x{height}:r={rate}:d={seconds}", "-c:v", codec, "-q:v", "5");

    /// <summary>Pictures and a tone, the sound <paramref name="soundSeconds"/> long.</summary>
    public static string WithSound(string name, double seconds, double soundSeconds, int width = 64, int height = 36, int rate = 10) =>
        Make(name + ".mp4", "-f", "lavfi", "-i", $"testsrc=s={width}x{height}:r={rate}:d={seconds}",
            "-f", "lavfi", "-i", $"sine=frequency=440:sample_rate=8000:duration={soundSeconds}",
            "-c:v", "mpeg4", "-q:v", "5", "-c:a", "aac", "-b:a", "16k");

    /// <summary>The first <paramref name="fraction"/> of <paramref name="path"/>'s bytes, as a half-finished download leaves it.</summary>
    public static string Cut(string path, double fraction)
    {
        string name = Path.GetFileNameWithoutExtension(path) + $"-cut{fraction:0.##}" + Path.GetExtension(path);
        return made.GetOrAdd(name, n => new Lazy<string>(() =>
        {
            var bytes = File.ReadAllBytes(path);
            var target = Path.Combine(Folder, n);
            File.WriteAllBytes(target, bytes[..(int)(bytes.Length * fraction)]);
            return target;
        })).Value;
    }

    /// <summary>Writes <paramref name="content"/> as a file of the run's folder.</summary>
    public static string Text(string name, string content)
    {
        var target = Path.Combine(Folder, name);
        File.WriteAllText(target, content);
        return target;
    }

    /// <summary>Runs the real ffmpeg with <paramref name="arguments"/> to make <paramref name="name"/> (once per run).</summary>
    public static string Make(string name, params string[] arguments) => made.GetOrAdd(name, n => new Lazy<string>(() =>
    {
        var target = Path.Combine(Folder, n);
        Run(VideoInput.Tool(Tools, "ffmpeg"), ["-nostdin", "-v", "error", "-y", .. arguments, target]);
        return target;
    })).Value;

    /// <summary>Runs a program to its end; its error output becomes the exception when it fails.</summary>
    public static void Run(string program, IEnumerable<string> arguments)
    {
        var info = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in arguments) info.ArgumentList.Add(a);
        using var process = Process.Start(info)!;
        var output = process.StandardOutput.ReadToEndAsync();
        string errors = process.StandardError.ReadToEnd();
        process.WaitForExit();
        output.Wait();
        if (process.ExitCode != 0) throw new InvalidOperationException($"{Path.GetFileName(program)} failed: {errors}");
    }

    /// <summary>
    /// A folder with an ffmpeg and an ffprobe that run <paramref name="wrap"/> (a shell line that ends by running
    /// "$TOOL" "$@"), TOOL being the real tool. The folder is new for each call.
    /// </summary>
    public static string WrappedTools(string wrap)
    {
        var dir = Directory.CreateDirectory(Path.Combine(Folder, "tools-" + Guid.NewGuid().ToString("N"))).FullName;
        foreach (var name in new[] { "ffmpeg", "ffprobe" })
        {
            var script = Path.Combine(dir, name);
            File.WriteAllText(script, $"#!/bin/sh\nTOOL='{VideoInput.Tool(Tools, name)}'\nDIR='{dir}'\n{wrap}\n");
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        return dir;
    }
}
