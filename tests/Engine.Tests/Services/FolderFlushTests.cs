/*
 * Checks that flushing a folder succeeds exactly on Linux and macOS, returns false for a missing
 * folder, and gives the atomic file write the same result.
 */
namespace Engine.Tests.Services;

public class FolderFlushTests
{
    [Fact]
    public void An_atomic_write_flushes_its_folder_where_the_system_can_and_a_missing_folder_fails_without_throwing()
    {
        var folder = Directory.CreateTempSubdirectory("cb-flush").FullName;

        Assert.Equal(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS(), FolderFlush.Flush(folder));
        Assert.False(FolderFlush.Flush(Path.Combine(folder, "missing")));
        Assert.Equal(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS(), AtomicFile.WriteAllText(Path.Combine(folder, "a.json"), "{}"));
        // A single remaining name shows that the write left no temporary file behind.
        Assert.Equal(new[] { "a.json" }, Directory.GetFiles(folder).Select(Path.GetFileName));
        Directory.Delete(folder, recursive: true);
    }
}
