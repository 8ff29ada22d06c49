using Engine;

namespace ColoringBook.Art;

/// <summary>
/// The game's icon (the mascot on its orange tile, <c>Resources/Art/Ui/app_icon.svg</c>): for the window, and as the
/// files a desktop shows in its menus, written by <c>--write-icons DIR</c> when the package is built.
/// </summary>
public static class AppIcon
{
    /// <summary>The name the desktop knows the game's icon by (the game's package identifier).</summary>
    public const string Name = ColoringBook.Authoring.GameSetup.GamePackage;

    /// <summary>The square sizes written for the desktop's icon theme, in pixels.</summary>
    public static readonly int[] Sizes = [48, 64, 96, 128, 192, 256, 512];

    private static string ArtPath => Path.Combine(AppContext.BaseDirectory, "Resources", "Art", "Ui", "app_icon.svg");

    /// <summary>The icon as PNG at <paramref name="size"/> pixels, or nothing when the art is missing or unreadable.</summary>
    public static byte[]? Png(int size = 256)
    {
        if (!File.Exists(ArtPath)) return null;
        try { return SvgRaster.Render(File.ReadAllText(ArtPath), size, "app_icon").EncodePng(); }
        catch (InvalidDataException) { return null; }
    }

    /// <summary>
    /// Writes <c>DIR/NxN/apps/NAME.png</c> for every size and <c>DIR/scalable/apps/NAME.svg</c> (the art itself), the
    /// layout of an icon theme. Returns the exit code: 0, or 1 with one line on standard error.
    /// </summary>
    public static int WriteFiles(string dir)
    {
        try
        {
            foreach (var size in Sizes)
            {
                var png = Png(size);
                if (png == null)
                {
                    Console.Error.WriteLine($"The icon art {ArtPath} is missing or cannot be read.");
                    return 1;
                }
                Write(Path.Combine(dir, $"{size}x{size}", "apps", Name + ".png"), png);
            }
            Write(Path.Combine(dir, "scalable", "apps", Name + ".svg"), File.ReadAllBytes(ArtPath));
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"The icons cannot be written to {dir}: {e.Message}");
            return 1;
        }
    }

    private static void Write(string path, byte[] bytes)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }
}
