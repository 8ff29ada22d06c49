namespace SoundAuthoring.Tests;

/// <summary>The source tree's sound folders, found by walking up from the test binaries to the solution file.</summary>
internal static class RepositoryFolders
{
    public static string Root { get; } = FindRoot();

    /// <summary>The clips the game ships.</summary>
    public static string Sounds => Path.Combine(Root, "src", "ColoringBook", "Resources", "Sounds");

    public static string Definitions => Path.Combine(Root, "tools", "SoundAuthoring", "Definitions");

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "ColoringBook.slnx")))
            {
                return dir.FullName;
            }
        }
        throw new DirectoryNotFoundException($"No folder above {AppContext.BaseDirectory} holds ColoringBook.slnx");
    }
}
