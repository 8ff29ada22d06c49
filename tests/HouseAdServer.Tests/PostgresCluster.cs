using System.Diagnostics;

namespace HouseAdServer.Tests;

/// <summary>
/// A throwaway PostgreSQL cluster in a temporary folder, made with initdb and run with pg_ctl, reached through a
/// socket in that folder only (no TCP port, so nothing else on the machine can meet it). The cluster refuses to run
/// as root, so a test run as root runs it as the unprivileged user "postgres" that Debian's package makes.
/// </summary>
public sealed class PostgresCluster : IAsyncDisposable
{
    private const string User = "postgres";

    private readonly string folder;

    private PostgresCluster(string folder) => this.folder = folder;

    /// <summary>The folder holding initdb and pg_ctl: on the PATH, or where Debian puts them (newest version first).</summary>
    public static string? Binaries { get; } = FindBinaries();

    /// <summary>Why no cluster can be run here, or none when one can.</summary>
    public static string? Unavailable { get; } = Binaries is null
        ? "PostgreSQL is not installed: no initdb and pg_ctl on the PATH or in /usr/lib/postgresql/*/bin (apt-get install postgresql)"
        : Environment.UserName == "root" && !File.ReadLines("/etc/passwd").Any(l => l.StartsWith(User + ":"))
            ? $"running as root and there is no user '{User}' to run the cluster as (useradd --system {User})"
            : null;

    public string ConnectionString => $"Host={folder};Username={User};Database=postgres;Timeout=10";

    private string DataFolder => Path.Combine(folder, "data");

    public static async Task<PostgresCluster> Start()
    {
        var cluster = new PostgresCluster(Directory.CreateTempSubdirectory("house-ad-pg-").FullName);
        try
        {
            if (Environment.UserName == "root") await Run("chown", User, cluster.folder);
            await cluster.AsOwner("initdb", "-D", cluster.DataFolder, "-U", User, "--auth=trust", "-E", "UTF8", "--no-sync");
            await cluster.Resume();
            return cluster;
        }
        catch
        {
            await cluster.DisposeAsync();
            throw;
        }
    }

    /// <summary>Starts the cluster and waits, as pg_ctl does, until it takes connections.</summary>
    public Task Resume() => AsOwner("pg_ctl", "-D", DataFolder, "-w", "-t", "120", "-l", Path.Combine(folder, "log"),
        "-o", $"-c listen_addresses='' -c unix_socket_directories='{folder}' -c fsync=off", "start");

    /// <summary>Stops the cluster at once, as a crash or a pulled cable would.</summary>
    public Task Stop() => AsOwner("pg_ctl", "-D", DataFolder, "-m", "immediate", "-w", "stop");

    public async ValueTask DisposeAsync()
    {
        if (File.Exists(Path.Combine(DataFolder, "postmaster.pid"))) await Stop();
        Directory.Delete(folder, recursive: true);
    }

    private Task AsOwner(string program, params string[] args) =>
        Environment.UserName == "root"
            ? Run("runuser", ["-u", User, "--", Path.Combine(Binaries!, program), .. args])
            : Run(Path.Combine(Binaries!, program), args);

    private static async Task Run(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        await process.WaitForExitAsync().WaitAsync(TimeSpan.FromMinutes(3));
        if (process.ExitCode != 0)
            throw new InvalidOperationException(
                $"{program} {string.Join(' ', args)} exited {process.ExitCode}: {await errors}{await output}");
    }

    private static string? FindBinaries()
    {
        var onPath = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries);
        var debian = Directory.Exists("/usr/lib/postgresql")
            ? Directory.GetDirectories("/usr/lib/postgresql").OrderByDescending(v => int.TryParse(Path.GetFileName(v), out var n) ? n : 0)
                .Select(v => Path.Combine(v, "bin"))
            : [];
        return onPath.Concat(debian).FirstOrDefault(d => File.Exists(Path.Combine(d, "initdb")) && File.Exists(Path.Combine(d, "pg_ctl")));
    }
}

/// <summary>A test that needs PostgreSQL: skipped with the reason where none can be run, except under CI (CI=true), where that fails.</summary>
public sealed class PostgresFactAttribute : FactAttribute
{
    public PostgresFactAttribute()
    {
        if (PostgresCluster.Unavailable is { } reason && Environment.GetEnvironmentVariable("CI") != "true") Skip = reason;
    }
}
