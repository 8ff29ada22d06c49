/*
 * Checks the server from the outside, as a child process, and its argument parsing from the
 * inside, by calling CommandLine.Parse directly. Process tests go through Run, which starts the
 * built dll, and Finish, which waits for the exit and collects what was printed. A test that talks
 * to the running server must first read the listening line, because the port is known from there
 * alone. Parsing tests pass in their own environment lookup, so variables set on the machine
 * cannot change the result.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.RegularExpressions;

namespace HouseAdServer.Tests;

/// <summary>The server as a program of its own: its command line, the one line it prints, its exit codes.</summary>
public partial class ProgramTests
{
    /// <summary>
    /// Must differ from TestServer.Key, which the first test sends as a wrong key and expects to be
    /// refused.
    /// </summary>
    private const string Key = "process-key.42";

    [Fact]
    public async Task The_program_prints_where_it_listens_serves_and_stops_cleanly_on_sigterm_without_showing_the_key()
    {
        var root = TestServer.NewFolder();
        // Neither "not" nor "yet" exists, so the program has to create the whole path.
        var data = Path.Combine(root, "not", "yet");
        var keyFile = Path.Combine(root, "key");
        // The trailing newline is deliberate: the bare key is accepted below, so reading the file
        // has to drop it.
        File.WriteAllText(keyFile, Key + "\n");
        try
        {
            using var program = Run("--port", "0", "--data", data, "--key-file", keyFile);
            // The time limit turns a program that never prints into a failure; a program that
            // exits early gives null, which fails the match.
            var first = await program.Process.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(60));
            var match = ListeningLine().Match(first ?? "");
            Assert.True(match.Success, $"first line was '{first}'");
            Assert.True(Directory.Exists(data));

            using var http = new HttpClient { BaseAddress = new Uri(match.Groups[1].Value) };
            using var refused = await http.PostAsync("/api/v1/token/?access_token=" + TestServer.Key, Json());
            using var taken = await http.PostAsync("/api/v1/token/?access_token=" + Key, Json());
            Assert.Equal(HttpStatusCode.Unauthorized, refused.StatusCode);
            Assert.Equal(HttpStatusCode.OK, taken.StatusCode);
            // Relies on the default record from TestServer.Record being for device-1.
            using (var device = await http.GetAsync($"/_control/devices/device-1?access_token={Key}"))
                Assert.Equal(HttpStatusCode.OK, device.StatusCode);
            // Push tokens are for the server's user only; and a command-line server keeps no file copies.
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(data));
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(data, "house-ads.db")));
            // Covers whatever else lies beside the database at this moment, while the server is
            // still running.
            Assert.All(Directory.GetFiles(data), f => Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(f)));
            Assert.False(File.Exists(Path.Combine(data, "devices.json")));
            // The right key still gets 404 because --test-switches was not passed.
            using (var control = await http.GetAsync($"/_control?access_token={Key}"))
                Assert.Equal(HttpStatusCode.NotFound, control.StatusCode);

            // Sends a signal the program can handle, so that its own shutdown runs; Process.Kill
            // would end it without one. A result of 0 means the signal was sent.
            Assert.Equal(0, Kill(program.Process.Id, Sigterm));
            var (code, output) = await program.Finish();
            Assert.Equal(0, code);
            // The output here excludes the first line, already read above, but the pattern matched
            // there leaves no room for a key.
            Assert.DoesNotContain(Key, output);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public async Task A_port_in_use_is_reported_in_one_line_with_its_own_exit_code()
    {
        // Port 0 lets the system pick a free port, and the socket stays open until the test ends,
        // so the program is bound to collide with it.
        using var taken = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        taken.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        taken.Listen();
        var port = ((IPEndPoint)taken.LocalEndPoint!).Port;
        var data = TestServer.NewFolder();
        try
        {
            using var program = Run("--port", port.ToString(), "--data", data);
            var (code, output) = await program.Finish();
            Assert.Equal(CommandLine.ExitCannotStart, code);
            // Compares the whole of both streams, so a stack trace or any extra line would fail
            // the test.
            Assert.Equal($"port {port} on 127.0.0.1 is already in use; choose another with --port, or 0 for a free one", output.Trim());
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public async Task Unusable_arguments_exit_with_the_reason_and_the_usage()
    {
        // 70000 is above 65535, the highest port number.
        using var program = Run("--port", "70000", "--data", "x");
        var (code, output) = await program.Finish();
        Assert.Equal(CommandLine.ExitBadArguments, code);
        Assert.StartsWith("--port: expected a whole number from 0 to 65535, got '70000'", output);
        Assert.Contains("usage: HouseAdServer", output);
    }

    /// <summary>
    /// Each row holds the arguments and the start of the expected error. The test compares by
    /// prefix, so a message may go on with details, such as the system's reason for an unreadable
    /// key file.
    /// </summary>
    public static TheoryData<string[], string> BadArguments() => new()
    {
        { [], "--data DIR is required" },
        { ["--port", "1"], "--data DIR is required" },
        { ["--data"], "--data needs a value" },
        { ["--data", "d", "--verbose", "1"], "unknown option --verbose" },
        { ["--data", "d", "--port", "-1"], "--port: expected a whole number from 0 to 65535, got '-1'" },
        { ["--data", "d", "--key", "has space"], "--key must be 1 to 200 of A-Z a-z 0-9 . _ ~ -" },
        { ["--data", "d", "--key", "a&access_token=b"], "--key must be 1 to 200 of A-Z a-z 0-9 . _ ~ -" },
        { ["--data", "d", "--ads", "5"], "--ads: expected a whole number from 0 to 4, got '5'" },
        { ["--data", "d", "--test-switches", "--switches", "{\"token\":{\"fault\":\"nope\"}}"], "--switches: 'token': fault must be one of" },
        { ["--data", "d", "--switches", "{}"], "--switches needs --test-switches" },
        { ["--data", "d", "--key", "k", "--key-file", "f"], "--key-file: the access token is already given by --key" },
        { ["--data", "d", "--key-file", "/no/such/key"], "--key-file: cannot read the key file" },
        { ["--data", "d", "--database", "Hots=x"], "--database: not a PostgreSQL connection string" },
        { ["--data", "d", "--database", "Database=x"], "--database: the database needs Host=" },
        { ["--data", "d", "--database", "Host=h;Password=secret"], "--database: the database's password is not taken here" },
        { ["--data", "d", "--host-names", "a b"], "--host-names: expected comma-separated host names" },
        { ["--data", "d", "--events-per-minute", "x"], "--events-per-minute: expected a whole number" },
    };

    [Theory]
    [MemberData(nameof(BadArguments))]
    public void The_command_line_says_what_is_wrong(string[] args, string error)
    {
        var (options, message) = CommandLine.Parse(args, NoEnvironment);
        // A failed parse gives no options at all, so a caller cannot go on with half-read
        // settings.
        Assert.Null(options);
        Assert.StartsWith(error, message);
    }

    [Fact]
    public void The_command_line_sets_every_option()
    {
        var (options, error) = CommandLine.Parse(
            ["--data", "d", "--port", "8123", "--key", "k", "--ad-count", "0", "--ads", "2", "--test-switches", "--switches", "{\"*\":{\"delayMs\":3}}",
             "--database", "Host=/tmp/pg;Database=ads", "--host-names", "Ads.Example,127.0.0.1", "--events-per-minute", "0", "--keep-events-days", "30"],
            NoEnvironment);
        Assert.Null(error);
        Assert.Equal(("d", 8123, "k", 0, 2), (options!.DataDir, options.Port, options.AccessToken, options.AdCount, options.InventorySize));
        // The "*" in the JSON ends up under Routes.All.
        Assert.Equal(3, options.Switches.Routes[Routes.All].DelayMs);
        Assert.Equal(("Host=/tmp/pg;Database=ads", 0, 30, true), (options.Database, options.EventsPerDevicePerMinute, options.KeepEventsDays, options.TestSwitches));
        // "Ads.Example" comes back in lower case, and the order given is kept.
        Assert.Equal(["ads.example", "127.0.0.1"], options.HostNames);

        // With just the required --data, the port is 0 and there is no separate control key.
        var defaults = CommandLine.Parse(["--data", "d"], NoEnvironment).Options!;
        Assert.Equal((0, Protocol.AccessToken.DevelopmentKey, null), (defaults.Port, defaults.AccessToken, defaults.ControlKey));
        Assert.Equal((false, false, 120), (defaults.TestSwitches, defaults.KeepFileCopies, defaults.EventsPerDevicePerMinute));
        Assert.Equal(HouseAdServerOptions.LoopbackHostNames, defaults.HostNames);
    }

    [Fact]
    public void The_keys_can_come_from_the_environment_or_files_instead_of_the_command_line()
    {
        var root = TestServer.NewFolder();
        try
        {
            // Ends in a Windows line break, both characters of which must be removed.
            File.WriteAllText(Path.Combine(root, "control"), "control.key\r\n");
            // GetValueOrDefault serves as the lookup and returns null for a name that is missing,
            // just as an unset variable would.
            var environment = new Dictionary<string, string> { [CommandLine.KeyVariable] = "env.key", [CommandLine.ControlKeyVariable] = "env.control" };
            var fromEnvironment = CommandLine.Parse(["--data", "d"], environment.GetValueOrDefault).Options!;
            Assert.Equal(("env.key", "env.control"), (fromEnvironment.AccessToken, fromEnvironment.ControlKey));
            // Both variables are still set here, so this shows that --key and --control-key-file
            // win over them.
            var fromFile = CommandLine.Parse(["--data", "d", "--key", "arg.key", "--control-key-file", Path.Combine(root, "control")],
                environment.GetValueOrDefault).Options!;
            Assert.Equal(("arg.key", "control.key"), (fromFile.AccessToken, fromFile.ControlKey));
            environment[CommandLine.KeyVariable] = "bad key";
            // The error names the variable rather than an option, since that is where the bad
            // value came from.
            Assert.StartsWith("HOUSE_AD_KEY must be 1 to 200", CommandLine.Parse(["--data", "d"], environment.GetValueOrDefault).Error);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public async Task A_data_folder_that_cannot_be_made_stops_the_start_with_the_reason()
    {
        var root = TestServer.NewFolder();
        try
        {
            // A directory cannot be made beneath a regular file, whatever rights the user has, so
            // this fails for root as well.
            var file = Path.Combine(root, "a-file");
            File.WriteAllText(file, "");
            var e = await Assert.ThrowsAsync<ServerStartException>(() =>
                HouseAdServerApp.StartAsync(new HouseAdServerOptions { DataDir = Path.Combine(file, "data") }));
            Assert.StartsWith($"the data folder '{Path.Combine(file, "data")}' cannot be made", e.Message);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    private static string? NoEnvironment(string name) => null;

    private static StringContent Json() => new(TestServer.Record().ToJsonString(), Encoding.UTF8, "application/json");

    private static RunningProgram Run(params string[] args)
    {
        // Expects the server's dll to be in the test's own output folder.
        var dll = Path.Combine(AppContext.BaseDirectory, "HouseAdServer.dll");
        // Prefers the dotnet host named by the environment and otherwise looks for dotnet on the
        // PATH.
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(dll);
        foreach (var a in args) start.ArgumentList.Add(a);
        return new RunningProgram(Process.Start(start)!);
    }

    /// <summary>
    /// Owns the child process; disposing it ends a program that a failed test left running.
    /// </summary>
    private sealed class RunningProgram(Process process) : IDisposable
    {
        public Process Process { get; } = process;

        /// <summary>Waits for the program to end; its exit code and everything it printed after what the test read.</summary>
        public async Task<(int Code, string Output)> Finish()
        {
            // Both reads begin before the wait, because a child that fills an unread pipe would
            // block and never exit.
            var output = Process.StandardOutput.ReadToEndAsync();
            var errors = Process.StandardError.ReadToEndAsync();
            await Process.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(60));
            // Error text comes first, which lets a test check how the output starts when the
            // reason goes to standard error.
            return (Process.ExitCode, await errors + await output);
        }

        public void Dispose()
        {
            if (!Process.HasExited) Process.Kill();
            Process.Dispose();
        }
    }

    /// <summary>
    /// The number of SIGTERM on Linux and macOS.
    /// </summary>
    private const int Sigterm = 15;

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);

    [GeneratedRegex(@"^listening on (http://127\.0\.0\.1:\d+)$")]
    private static partial Regex ListeningLine();
}
