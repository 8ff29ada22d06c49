/*
 * Resolves the folder of sound definitions once, when the type is first used: a copy beside the
 * test binaries wins, and otherwise the parent directories are climbed until one contains the
 * source tree.
 */
namespace ColoringBook.Tests.Audio;

/// <summary>Finds the game's sound definitions: next to the test binaries, or in the source tree.</summary>
internal static class SoundFolder
{
    public static string Path { get; } = Find();

    private static string Find()
    {
        var copied = System.IO.Path.Combine(AppContext.BaseDirectory, "Resources", "Sounds");
        if (Directory.Exists(copied))
        {
            return copied;
        }
        // Parent is null at the drive root, which ends the climb.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var source = System.IO.Path.Combine(dir.FullName, "src", "ColoringBook", "Resources", "Sounds");
            if (Directory.Exists(source))
            {
                return source;
            }
        }
        throw new DirectoryNotFoundException("Resources/Sounds was not found next to the tests or in the source tree");
    }
}
