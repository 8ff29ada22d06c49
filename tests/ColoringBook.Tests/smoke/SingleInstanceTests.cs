using Engine;

namespace ColoringBook.Tests.Smoke;

public class SingleInstanceTests
{
    [Fact]
    public void A_second_start_on_a_data_folder_in_use_exits_at_once_says_why_and_touches_nothing()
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
        var second = GameProcess.Run(display: null, seconds: 60, "--data-dir", data);

        Assert.True(second.ExitCode == Program.AlreadyRunningExitCode, second.ToString());
        Assert.Equal("", second.Stdout);
        var line = Assert.Single(second.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("already running", line);
        Assert.Contains(data, line);
        Assert.Equal(before, Snapshot(data));
    }

    /// <summary>Every file in the folder with its size, last write time and (but for the held lock file) bytes.</summary>
    internal static Dictionary<string, (long, DateTime, string)> Snapshot(string dir) =>
        new DirectoryInfo(dir).GetFiles("*", SearchOption.AllDirectories).ToDictionary(
            f => Path.GetRelativePath(dir, f.FullName),
            f => (f.Length, f.LastWriteTimeUtc, f.Name == DataFolderLock.FileName ? "" : Convert.ToBase64String(File.ReadAllBytes(f.FullName))));
}
