/*
 * Starts real child processes through SystemCommandRunner and checks the outcome it reports, how
 * arguments arrive and how an error text is cut to one line. Each test writes its own shell
 * scripts into a temporary folder, so a program without a script there counts as missing even if
 * the machine has it. The time-out test leaves one process alive on purpose and then finds and
 * ends it through /proc.
 */
using ColoringBook.App;

namespace ColoringBook.Tests.App;

/// <summary>The system runner against small shell scripts in a folder of their own, which is its only search folder.</summary>
public sealed class CommandRunnerTests : IDisposable
{
    private readonly string bin = Directory.CreateTempSubdirectory("runner-bin-").FullName;
    private readonly SystemCommandRunner runner;

    public CommandRunnerTests() => runner = new SystemCommandRunner([bin]);

    public void Dispose() => Directory.Delete(bin, recursive: true);

    private string Script(string name, string body)
    {
        // A newly written file has no execute permission on Unix, so the mode is set by hand;
        // without it the runner could not start the script.
        var path = Path.Combine(bin, name);
        File.WriteAllText(path, "#!/bin/sh\n" + body + "\n");
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return path;
    }

    [Fact]
    public async Task Arguments_reach_the_program_one_by_one_and_nothing_in_them_is_a_command()
    {
        var seen = Path.Combine(bin, "seen");
        // The script appends one line per argument, so an argument split at its spaces or expanded
        // by a shell would change the lines compared below.
        Script("show", $"for a in \"$@\"; do printf '%s\\n' \"$a\" >> '{seen}'; done");
        string[] args = ["/home/a b/Pictures; touch /tmp/pwned", "$(id)", "-x", "`id`"];

        var result = await runner.Run(new Command("show", args, TimeSpan.FromMinutes(1)));

        Assert.Equal(CommandOutcome.Done, result.Outcome);
        Assert.Equal(args, File.ReadAllLines(seen));
        Assert.True(runner.Exists("show"));
        Assert.False(runner.Exists("../show"));
    }

    [Fact]
    public async Task A_failing_program_gives_its_first_error_line_and_a_missing_one_says_so()
    {
        // The error text opens with an empty line and an indent and ends with a second line; the
        // result must hold just the trimmed middle one, with exit code 1.
        Script("lp", "echo 'some start' > /dev/null\nprintf '\\n  lp: The printer or class does not exist.\\nmore\\n' >&2\nexit 1");

        var failed = await runner.Run(new Command("lp", ["/x.png"], TimeSpan.FromMinutes(1)));
        var missing = await runner.Run(new Command("xdg-open", ["/x"], TimeSpan.FromMinutes(1)));

        Assert.Equal(new CommandResult(CommandOutcome.Failed, 1, "lp: The printer or class does not exist."), failed);
        Assert.Equal(CommandOutcome.Missing, missing.Outcome);
        Assert.False(runner.Exists("xdg-open"));
    }

    [Fact]
    public async Task A_program_out_of_time_is_killed_or_left_running_as_the_command_asks()
    {
        // With exec the sleep takes over the shell's process, so ending that one process leaves no
        // sleeping child behind.
        Script("hang", "exec sleep 613");
        using var over = new CancellationTokenSource();
        // Out of time before it even started: the runner starts it, finds no time left and acts, whatever the machine's speed.
        over.Cancel();

        var killed = await runner.Run(new Command("hang", [], TimeSpan.FromMinutes(1)), over.Token);
        var left = await runner.Run(new Command("hang", [], TimeSpan.FromMinutes(1)) { KillOnTimeout = false, CaptureErrors = false }, over.Token);

        Assert.Equal(CommandOutcome.TimedOut, killed.Outcome);
        Assert.Equal(CommandOutcome.StillRunning, left.Outcome);
        // The one left running is this test's to end.
        EndLeftRunning();
    }

    /// <summary>Ends this test process's children that run the hanging script (as itself or as the sleep it became).</summary>
    private void EndLeftRunning()
    {
        foreach (var dir in Directory.EnumerateDirectories("/proc"))
        {
            if (!int.TryParse(Path.GetFileName(dir), out var pid)) continue;
            // A process can end between the listing and the reads, or belong to another user; such
            // entries are skipped.
            try
            {
                var stat = File.ReadAllText(Path.Combine(dir, "stat"));
                // The name in parentheses may itself hold spaces or brackets, so splitting starts
                // after the last one: "42 (sh) S 7 0" leaves "S 7 0", whose second field, 7, is
                // the parent.
                var parent = int.Parse(stat[(stat.LastIndexOf(')') + 2)..].Split(' ')[1]);
                var line = File.ReadAllText(Path.Combine(dir, "cmdline"));
                if (parent != Environment.ProcessId || !(line.Contains(bin) || line.Contains("sleep\u0000613"))) continue;
                using var process = System.Diagnostics.Process.GetProcessById(pid);
                process.Kill();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException
                                        or InvalidOperationException or FormatException) { }
        }
    }

    /// <summary>
    /// Blank lines are passed over, a tab becomes a space, and the escape character is dropped
    /// while the printable "[31m" after it stays.
    /// </summary>
    [Theory]
    [InlineData("", "")]
    [InlineData("\n\n  \n", "")]
    [InlineData("first\nsecond", "first")]
    [InlineData("tab\tand\u001b[31mcolour", "tab and [31mcolour")]
    public void The_message_is_one_clean_line(string text, string line) => Assert.Equal(line, SystemCommandRunner.FirstLine(text));
}
