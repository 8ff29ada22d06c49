using Engine;

namespace ColoringBook.Tests.Smoke;

public class SingleInstanceTests
{
    [Theory]
    [MemberData(nameof(GameBuild.Names), MemberType = typeof(GameBuild))]
    public void A_second_start_on_a_data_folder_in_use_exits_at_once_says_why_and_touches_nothing(string build)
    {
        var data = Path.Combine(Directory.CreateTempSubdirectory("cb-second").FullName, "data");
        // This test holds the folder as a running game would.
        using var running = DataFolderLock.TryAcquire(data);
        Assert.NotNull(running);
        File.WriteAllBytes(Path.Combine(data, "coloringbook.brix"), [1, 2, 3, 4]);
        File.WriteAllText(Path.Combine(data, "prefs.json"), "{\"show_ads_count\":3}");
        Directory.CreateDirectory(Path.Combine(data, "logs"));
        File.WriteAllText(Path.Combine(data, "logs", "game.log"), "an earlier line\n");
        var before = Snapshot(data);

        // No display either: the refusal comes before anything else is looked at.
        var second = GameProcess.Run(GameBuild.Named(build), display: null, seconds: 60, "--data-dir", data);

        Assert.True(second.ExitCode == Program.AlreadyRunningExitCode, second.ToString());
        Assert.Equal("", second.Stdout);
        var line = Assert.Single(second.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("already running", line);
        Assert.Contains(data, line);
        Assert.Equal(before, Snapshot(data));
    }

    /// <summary>A start that cannot go on says why in one line on standard error, writes nothing else, and exits with its code.</summary>
    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_start_with_unusable_options_or_an_unusable_data_folder_says_why_in_one_line(string build, string why)
    {
        var dir = Directory.CreateTempSubdirectory("cb-refused").FullName;
        var file = Path.Combine(dir, "a-file");
        File.WriteAllText(file, "");
        var (args, code, says) = why switch
        {
            "unknown option" => (new[] { "--data-dir", Path.Combine(dir, "data"), "--colour", "red" }, 2, "Unknown option '--colour'."),
            "option without its value" => (new[] { "--quit-after" }, 2, "--quit-after needs a value."),
            "data folder under a file" => (new[] { "--data-dir", Path.Combine(file, "data") }, 1, "cannot be used"),
            _ => throw new ArgumentException(why),
        };

        var result = GameProcess.Run(GameBuild.Named(build), display: null, seconds: 60, args);

        Assert.True(result.ExitCode == code, result.ToString());
        Assert.Equal("", result.Stdout);
        Assert.Contains(says, Assert.Single(result.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
        Assert.Equal(["a-file"], Directory.GetFileSystemEntries(dir).Select(Path.GetFileName));
    }

    public static TheoryData<string, string> Refusals()
    {
        var rows = new TheoryData<string, string>();
        foreach (var build in GameBuild.All)
        foreach (var why in new[] { "unknown option", "option without its value", "data folder under a file" })
            rows.Add(build, why);
        return rows;
    }

    /// <summary>Asked for help, the game prints its options on standard output and ends with 0, touching no data folder.</summary>
    [Theory]
    [MemberData(nameof(GameBuild.Names), MemberType = typeof(GameBuild))]
    public void Help_prints_the_options_and_starts_nothing(string build)
    {
        var dir = Directory.CreateTempSubdirectory("cb-help").FullName;

        var result = GameProcess.Run(GameBuild.Named(build), display: null, seconds: 60, "--data-dir", Path.Combine(dir, "data"), "--help");

        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.Equal(HostOptions.Usage, result.Stdout.Trim());
        Assert.Equal("", result.Stderr);
        Assert.Empty(Directory.GetFileSystemEntries(dir));
    }

    /// <summary>Every file in the folder with its size, last write time and (but for the held lock file) bytes.</summary>
    internal static Dictionary<string, (long, DateTime, string)> Snapshot(string dir) =>
        new DirectoryInfo(dir).GetFiles("*", SearchOption.AllDirectories).ToDictionary(
            f => Path.GetRelativePath(dir, f.FullName),
            f => (f.Length, f.LastWriteTimeUtc, f.Name == DataFolderLock.FileName ? "" : Convert.ToBase64String(File.ReadAllBytes(f.FullName))));
}
