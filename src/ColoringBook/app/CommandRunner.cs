using System.Diagnostics;
using System.Text;

namespace ColoringBook.App;

/// <summary>How a system program ended.</summary>
public enum CommandOutcome
{
    /// <summary>It ended with exit code 0.</summary>
    Done,
    /// <summary>It ended with another code, or could not be started.</summary>
    Failed,
    /// <summary>Its time ran out and it was killed, with everything it started.</summary>
    TimedOut,
    /// <summary>Its time ran out and it was left to run (an opener whose window stays).</summary>
    StillRunning,
    /// <summary>No program of that name is on the PATH.</summary>
    Missing,
}

/// <summary>What a program did: its outcome, its exit code when it ended, and the first line it wrote as an error.</summary>
public readonly record struct CommandResult(CommandOutcome Outcome, int ExitCode = 0, string Message = "");

/// <summary>
/// One run of a system program: its name (found on the PATH), its arguments one by one (never through a shell, so
/// nothing in them is read as a command), and how long it may take.
/// </summary>
public sealed record Command(string Program, IReadOnlyList<string> Arguments, TimeSpan Timeout)
{
    /// <summary>When the time runs out: kill it (true) or leave it running and stop waiting (false).</summary>
    public bool KillOnTimeout { get; init; } = true;

    /// <summary>
    /// Whether its error output is read for the result's message. A program that starts others which outlive it (an
    /// opener starting a file manager) must not write into a pipe that closes when the game stops reading.
    /// </summary>
    public bool CaptureErrors { get; init; } = true;

    public override string ToString() => Arguments.Count == 0 ? Program : $"{Program} {string.Join(' ', Arguments)}";
}

/// <summary>Runs system programs (the file opener, the print command); tests put a fake one in its place.</summary>
public interface ICommandRunner
{
    /// <summary>Whether <paramref name="program"/> is on the PATH.</summary>
    bool Exists(string program);

    /// <summary>Runs the command on the thread pool; the task ends with its result and never throws.</summary>
    Task<CommandResult> Run(Command command, CancellationToken cancel = default);
}

/// <summary>The system's own programs, found on the PATH and started directly, their arguments given one by one.</summary>
public sealed class SystemCommandRunner : ICommandRunner
{
    /// <summary>How much of a program's error output is kept for its message.</summary>
    private const int MaxErrorChars = 4096;

    /// <summary>How long the outputs of a program that has ended are still read.</summary>
    private static readonly TimeSpan OutputGrace = TimeSpan.FromSeconds(2);

    private readonly IReadOnlyList<string>? folders;

    /// <param name="folders">Where programs are looked for; the PATH's folders when not given.</param>
    public SystemCommandRunner(IReadOnlyList<string>? folders = null) { this.folders = folders; }

    public bool Exists(string program) => Find(program) != null;

    /// <summary>The program's full path: a plain name looked up in the absolute search folders; nothing when absent.</summary>
    public string? Find(string program)
    {
        if (program.Length == 0 || program.Contains('/') || program.Contains('\0')) return null;
        var search = folders ?? (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries);
        foreach (var dir in search)
        {
            if (!Path.IsPathRooted(dir)) continue;
            var candidate = Path.Combine(dir, program);
            try
            {
                if (File.Exists(candidate) && (OperatingSystem.IsWindows() || (File.GetUnixFileMode(candidate) & UnixFileMode.UserExecute) != 0))
                    return candidate;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        return null;
    }

    public async Task<CommandResult> Run(Command command, CancellationToken cancel = default)
    {
        if (Find(command.Program) is not { } file)
            return new CommandResult(CommandOutcome.Missing, Message: $"{command.Program} is not installed");
        var start = new ProcessStartInfo(file)
        {
            UseShellExecute = false,
            RedirectStandardError = command.CaptureErrors,
            RedirectStandardOutput = command.CaptureErrors,
        };
        foreach (var argument in command.Arguments) start.ArgumentList.Add(argument);
        var process = new Process { StartInfo = start };
        try
        {
            if (!process.Start())
            {
                process.Dispose();
                return new CommandResult(CommandOutcome.Failed, Message: $"{command.Program} did not start");
            }
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            process.Dispose();
            return new CommandResult(CommandOutcome.Failed, Message: e.Message);
        }
        bool leftRunning = false;
        try
        {
            var result = await Follow(process, command, cancel).ConfigureAwait(false);
            leftRunning = result.Outcome == CommandOutcome.StillRunning;
            return result;
        }
        finally
        {
            if (!leftRunning) process.Dispose();
        }
    }

    /// <summary>Waits for a started program as the command asks; one left running is reaped (and let go) when it ends.</summary>
    private static async Task<CommandResult> Follow(Process process, Command command, CancellationToken cancel)
    {
        // Both outputs are read as they come, so a chatty program never blocks on a full pipe.
        var errors = command.CaptureErrors ? Drain(process.StandardError, keep: true) : Task.FromResult("");
        var output = command.CaptureErrors ? Drain(process.StandardOutput, keep: false) : Task.FromResult("");
        using var deadline = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        if (command.Timeout != Timeout.InfiniteTimeSpan) deadline.CancelAfter(command.Timeout);
        try
        {
            await process.WaitForExitAsync(deadline.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            if (!command.KillOnTimeout)
            {
                // Still reaped when it ends, so it leaves no zombie behind.
                _ = Task.Run(() =>
                {
                    using (process) process.WaitForExit();
                }, CancellationToken.None);
                return new CommandResult(CommandOutcome.StillRunning, Message: $"{command.Program} is still running");
            }
            try { process.Kill(entireProcessTree: true); }
            catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception) { }
            await process.WaitForExitAsync(CancellationToken.None).ConfigureAwait(false);
            return new CommandResult(CommandOutcome.TimedOut,
                Message: $"{command.Program} took longer than {command.Timeout.TotalSeconds:0.#} s and was stopped");
        }
        // A program that left something running which holds its outputs open gives its message as far as it got.
        try { await Task.WhenAll(errors, output).WaitAsync(OutputGrace, CancellationToken.None).ConfigureAwait(false); }
        catch (TimeoutException) { }
        var message = errors.IsCompletedSuccessfully ? FirstLine(errors.Result) : "";
        return process.ExitCode == 0
            ? new CommandResult(CommandOutcome.Done, 0, message)
            : new CommandResult(CommandOutcome.Failed, process.ExitCode, message.Length > 0 ? message : $"{command.Program} ended with code {process.ExitCode}");
    }

    /// <summary>Reads a stream to its end, keeping its start when asked.</summary>
    private static async Task<string> Drain(StreamReader reader, bool keep)
    {
        var kept = new StringBuilder();
        var buffer = new char[1024];
        try
        {
            int n;
            while ((n = await reader.ReadAsync(buffer).ConfigureAwait(false)) > 0)
                if (keep && kept.Length < MaxErrorChars) kept.Append(buffer, 0, Math.Min(n, MaxErrorChars - kept.Length));
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException) { }
        return kept.ToString();
    }

    /// <summary>The first line with something on it, control characters taken out, for a one-line log entry.</summary>
    public static string FirstLine(string text)
    {
        var line = text.Split('\n').Select(l => l.Trim()).FirstOrDefault(l => l.Length > 0) ?? "";
        line = new string(line.Select(c => char.IsControl(c) ? ' ' : c).ToArray());
        return line.Length > 200 ? line[..200] + "…" : line;
    }
}
