using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text;

namespace Brix.Ads.Format;

/// <summary>
/// One run of the system's ffmpeg or ffprobe: its arguments passed one by one (never through a shell or a quoted
/// command line), its input closed, its standard output the game's own pipe, and its error output read as it comes
/// (so the tool never blocks on it) and kept as one short line. Disposing ends the process if it still runs; every
/// run that has not been disposed is ended when the game's process exits, so none outlives the game.
/// </summary>
internal sealed class VideoProcess : IDisposable
{
    /// <summary>The longest error line kept.</summary>
    private const int MaxErrorChars = 200;

    private static readonly ConcurrentDictionary<VideoProcess, byte> live = new();

    static VideoProcess()
    {
        AppDomain.CurrentDomain.ProcessExit += (_, _) => EndAll();
    }

    private readonly Process process;
    private readonly Task<string?> errors;
    private int disposed;

    private VideoProcess(Process process)
    {
        this.process = process;
        Id = process.Id;
        Output = process.StandardOutput.BaseStream;
        errors = FirstErrorLine(process.StandardError);
    }

    /// <summary>The process id, for tests that watch what the tool does.</summary>
    public int Id { get; }

    /// <summary>What the tool writes to its standard output.</summary>
    public Stream Output { get; }

    /// <summary>Runs processes of the video tools that have not been disposed yet.</summary>
    public static int LiveCount => live.Count;

    /// <summary>Starts <paramref name="tool"/> (a full path) with <paramref name="arguments"/>.</summary>
    /// <exception cref="IOException">The tool could not be started.</exception>
    public static VideoProcess Start(string tool, IEnumerable<string> arguments)
    {
        var info = new ProcessStartInfo(tool)
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            CreateNoWindow = true,
            StandardErrorEncoding = Encoding.UTF8,
        };
        foreach (var argument in arguments) info.ArgumentList.Add(argument);
        // ffmpeg writes a report file of its own wherever this names; nothing of the kind is wanted.
        info.Environment.Remove("FFREPORT");
        Process process;
        try { process = Process.Start(info) ?? throw new IOException($"'{tool}' did not start"); }
        catch (System.ComponentModel.Win32Exception e) { throw new IOException($"'{tool}' could not be started: {e.Message}", e); }
        var run = new VideoProcess(process);
        live[run] = 0;
        try { process.StandardInput.Close(); }
        catch (IOException) { }
        return run;
    }

    /// <summary>
    /// Waits for the tool to end: null when it ended well (exit code 0, nothing on its error output), else a line
    /// that says why. Cancelling ends the process.
    /// </summary>
    public async Task<string?> FinishAsync(CancellationToken cancel)
    {
        try { await process.WaitForExitAsync(cancel).ConfigureAwait(false); }
        catch (OperationCanceledException)
        {
            Dispose();
            throw;
        }
        string? line = await errors.ConfigureAwait(false);
        int code = process.ExitCode;
        if (line != null) return line;
        return code == 0 ? null : $"ffmpeg ended with code {code}";
    }

    /// <summary>Ends the process (and anything it started) if it still runs; harmless to repeat, from any thread.</summary>
    public void Dispose()
    {
        if (Interlocked.Exchange(ref disposed, 1) != 0) return;
        live.TryRemove(this, out _);
        try
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
        }
        catch (InvalidOperationException) { }
        catch (System.ComponentModel.Win32Exception) { }
        // The process object is kept (not disposed) so that the runtime still reaps the ended child.
    }

    private static void EndAll()
    {
        foreach (var run in live.Keys) run.Dispose();
    }

    /// <summary>Reads the error output to its end and keeps its first line, cut short, with control characters escaped.</summary>
    private static async Task<string?> FirstErrorLine(StreamReader reader)
    {
        string? first = null;
        try
        {
            while (await reader.ReadLineAsync().ConfigureAwait(false) is { } line)
                if (first == null && line.Trim().Length > 0) first = Clean(line.Trim());
        }
        catch (IOException) { }
        catch (ObjectDisposedException) { }
        return first;
    }

    private static string Clean(string line)
    {
        var text = new StringBuilder(Math.Min(line.Length, MaxErrorChars));
        foreach (char c in line)
        {
            if (text.Length >= MaxErrorChars)
            {
                text.Append('…');
                break;
            }
            if (char.IsControl(c)) text.Append($"\\u{(int)c:x4}");
            else text.Append(c);
        }
        return text.ToString();
    }
}
