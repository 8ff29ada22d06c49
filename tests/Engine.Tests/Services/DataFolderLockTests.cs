/*
 * Checks that DataFolderLock.TryAcquire gives three distinct answers: a lock when the folder is
 * free, null when it is already held, and an IOException when the path cannot hold a lock. The
 * holder is this process in one test and a child shell in another. Snapshot records the folder's
 * contents, so a refused attempt can be shown to leave them as they were.
 */
using System.Diagnostics;

namespace Engine.Tests.Services;

public class DataFolderLockTests
{
    /// <summary>Every file in the folder with its size, last write time and (but for the held lock file) bytes.</summary>
    private static Dictionary<string, (long, DateTime, string)> Snapshot(string dir) =>
        new DirectoryInfo(dir).GetFiles("*", SearchOption.AllDirectories).ToDictionary(
            f => Path.GetRelativePath(dir, f.FullName),
            f => (f.Length, f.LastWriteTimeUtc, f.Name == DataFolderLock.FileName ? "" : Convert.ToBase64String(File.ReadAllBytes(f.FullName))));

    [Fact]
    public void A_second_lock_on_the_folder_is_refused_and_changes_nothing_until_the_first_is_released()
    {
        // The "data" folder does not exist yet; TryAcquire has to create it, or writing prefs.json
        // below would fail.
        var dir = Path.Combine(Directory.CreateTempSubdirectory("cb-lock").FullName, "data");
        var first = DataFolderLock.TryAcquire(dir);
        Assert.NotNull(first);
        File.WriteAllText(Path.Combine(dir, "prefs.json"), "{\"a\":1}");
        var before = Snapshot(dir);

        Assert.Null(DataFolderLock.TryAcquire(dir));
        // A trailing separator names the same folder and must not get round the lock.
        Assert.Null(DataFolderLock.TryAcquire(dir + Path.DirectorySeparatorChar));
        Assert.Equal(before, Snapshot(dir));

        first!.Dispose();
        using var again = DataFolderLock.TryAcquire(dir);
        Assert.NotNull(again);
    }

    [Fact]
    public void A_lock_held_by_another_process_refuses_and_ends_with_it_even_when_it_is_killed()
    {
        if (!OperatingSystem.IsLinux() || !File.Exists("/usr/bin/flock")) return;
        var dir = Directory.CreateTempSubdirectory("cb-lock").FullName;
        var lockFile = Path.Combine(dir, DataFolderLock.FileName);
        // A shell that takes the same OS lock on the folder's lock file and keeps it open while it sleeps.
        var start = new ProcessStartInfo("/bin/sh")
        {
            ArgumentList = { "-c", "exec 9>>\"$1\" && flock -x 9 && echo locked && exec sleep 60", "sh", lockFile },
            RedirectStandardOutput = true,
        };
        using var other = Process.Start(start)!;
        try
        {
            // Waiting for this line makes sure the lock is held before it is tried; if flock
            // fails, ReadLine returns null and the test stops here.
            Assert.Equal("locked", other.StandardOutput.ReadLine());
            Assert.Null(DataFolderLock.TryAcquire(dir));

            // The last exec turned the shell into sleep, so this kills the very process that holds
            // descriptor 9, with no chance to clean up.
            other.Kill();
            other.WaitForExit();
            // The file is left behind; the lock went with the process.
            Assert.True(File.Exists(lockFile));
            using var mine = DataFolderLock.TryAcquire(dir);
            Assert.NotNull(mine);
        }
        finally
        {
            if (!other.HasExited) other.Kill();
        }
    }

    [Fact]
    public void A_folder_that_cannot_hold_the_lock_is_an_error_not_a_refusal()
    {
        var file = Path.Combine(Directory.CreateTempSubdirectory("cb-lock").FullName, "not-a-folder");
        File.WriteAllText(file, "x");
        // Null would wrongly say that someone else holds the folder. ThrowsAny also accepts types
        // derived from IOException.
        Assert.ThrowsAny<IOException>(() => DataFolderLock.TryAcquire(file));
        Assert.Equal("x", File.ReadAllText(file));
    }
}
