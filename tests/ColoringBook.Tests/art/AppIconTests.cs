/*
 * Writes the app icon files into temporary folders and reads them back, checking the layout, the
 * pixel sizes and the exit code that AppIcon.WriteFiles returns.
 */
using ColoringBook.Art;
using Engine;

namespace ColoringBook.Tests.Art;

public class AppIconTests
{
    [Fact]
    public void The_icon_files_are_written_in_the_icon_theme_layout_at_every_size_and_as_the_art_itself()
    {
        var dir = Directory.CreateTempSubdirectory("cb-icons").FullName;

        Assert.Equal(0, AppIcon.WriteFiles(dir));

        foreach (var size in AppIcon.Sizes)
        {
            // Decoding the file checks the real pixel size, not just the folder name that promises
            // it.
            var png = Texture.Decode(File.ReadAllBytes(Path.Combine(dir, $"{size}x{size}", "apps", AppIcon.Name + ".png")));
            Assert.Equal((size, size), (png.Width, png.Height));
            // The tile is opaque in the middle and clear in the rounded corner.
            Assert.Equal(1f, png.GetPixel(size / 2, size / 2).a);
            Assert.Equal(0f, png.GetPixel(0, 0).a);
        }
        var svg = File.ReadAllText(Path.Combine(dir, "scalable", "apps", AppIcon.Name + ".svg"));
        Assert.StartsWith("<svg", svg);
        // One PNG for each size plus the single SVG, so a stray extra file fails the test too.
        Assert.Equal(AppIcon.Sizes.Length + 1, Directory.GetFiles(dir, "*", SearchOption.AllDirectories).Length);
    }

    [Fact]
    public void A_folder_that_cannot_be_made_gives_exit_code_1()
    {
        // A regular file stands where a parent folder is needed, so creating the folder below it
        // must fail.
        var file = Path.Combine(Directory.CreateTempSubdirectory("cb-icons").FullName, "a-file");
        File.WriteAllText(file, "");

        Assert.Equal(1, AppIcon.WriteFiles(Path.Combine(file, "icons")));
    }
}
