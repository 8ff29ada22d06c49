namespace Engine.Tests.Services;

public class FolderFlushTests
{
    [Fact]
    public void A_folder_is_flushed_where_the_system_can_and_a_missing_one_fails_without_throwing()
    {
        var folder = Directory.CreateTempSubdirectory("cb-flush").FullName;

        Assert.Equal(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS(), FolderFlush.Flush(folder));
        Assert.False(FolderFlush.Flush(Path.Combine(folder, "missing")));
        Directory.Delete(folder);
    }
}
