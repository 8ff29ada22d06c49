/*
 * Checks how the pictures folder is chosen, shown and set from the command line. Resolve feeds
 * PicturesFolder.Resolve made-up environment values, and UserDirs writes the desktop's folder list
 * into a temporary home, so the choice never depends on the machine's own variables. The display
 * and option tests need neither helper.
 */
using ColoringBook.App;

namespace ColoringBook.Tests.App;

public sealed class PicturesFolderTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so every case starts with an empty home and
    /// Dispose removes it.
    /// </summary>
    private readonly string home = Directory.CreateTempSubdirectory("home-").FullName;

    public void Dispose() => Directory.Delete(home, recursive: true);

    /// <summary>
    /// An omitted homeFolder means the temporary home, but an empty string is passed on as it is,
    /// which lets a test ask for no home at all.
    /// </summary>
    private string? Resolve(string? pictures = null, string? configHome = null, string? homeFolder = null) =>
        PicturesFolder.Resolve(name => name switch
        {
            PicturesFolder.PicturesVariable => pictures,
            "XDG_CONFIG_HOME" => configHome,
            _ => null,
        }, homeFolder ?? home);

    private void UserDirs(string folder, string text)
    {
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "user-dirs.dirs"), text);
    }

    [Fact]
    public void The_environment_then_the_desktops_list_then_Pictures_name_the_folder()
    {
        // Each step adds a stronger source while the weaker ones stay in place, so the order of
        // the steps proves the precedence.
        Assert.Equal(Path.Combine(home, "Pictures", "ColoringBook"), Resolve());
        UserDirs(Path.Combine(home, ".config"), "# written by xdg-user-dirs-update\nXDG_DESKTOP_DIR=\"$HOME/Desktop\"\nXDG_PICTURES_DIR=\"$HOME/Bilder\"\n");
        Assert.Equal(Path.Combine(home, "Bilder", "ColoringBook"), Resolve());
        UserDirs(Path.Combine(home, "conf"), "XDG_PICTURES_DIR=\"/srv/photos/\"\n");
        Assert.Equal("/srv/photos/ColoringBook", Resolve(configHome: Path.Combine(home, "conf")));
        Assert.Equal("/data/pics/ColoringBook", Resolve(pictures: "/data/pics/"));
    }

    [Theory]
    [InlineData("Pictures")]
    [InlineData("../../etc")]
    [InlineData("$HOMEWORK/x")]
    [InlineData("   ")]
    public void A_folder_that_is_not_absolute_falls_through_to_the_next_choice(string value)
    {
        // The same bad value goes into both the variable and the list, so both must reject it
        // before the default is reached.
        UserDirs(Path.Combine(home, ".config"), $"XDG_PICTURES_DIR=\"{value}\"\n");
        Assert.Equal(Path.Combine(home, "Pictures", "ColoringBook"), Resolve(pictures: value));
    }

    [Fact]
    public void Without_a_home_folder_only_an_absolute_pictures_folder_is_taken()
    {
        Assert.Null(Resolve(homeFolder: ""));
        Assert.Null(Resolve(pictures: "$HOME/Pictures", homeFolder: "relative"));
        Assert.Equal("/srv/p/ColoringBook", Resolve(pictures: "/srv/p", homeFolder: ""));
    }

    /// <summary>
    /// With a limit of 26, the 45-character path keeps 8 characters in front and 17 at the end
    /// around the one-character ellipsis.
    /// </summary>
    [Theory]
    [InlineData("/home/ann/Pictures/ColoringBook", "~/Pictures/ColoringBook")]
    [InlineData("/home/ann", "~")]
    [InlineData("/home/anna/x", "/home/anna/x")]
    [InlineData("/srv/a\nb\u001b", "/srv/a?b?")]
    [InlineData("/srv/aaaaaaaaaabbbbbbbbbbccccccccccdddddddddd", "/srv/aaa…cccccccdddddddddd")]
    public void A_folder_is_shown_short_and_printable(string folder, string shown) =>
        Assert.Equal(shown, PicturesFolder.Display(folder, "/home/ann", 26));

    [Theory]
    [InlineData(new[] { "--pictures-dir", "/tmp/p" }, "/tmp/p")]
    [InlineData(new[] { "--data-dir", "/tmp/d" }, null)]
    public void The_pictures_folder_option_is_read_as_a_full_path(string[] args, string? folder) =>
        Assert.Equal(folder, HostOptions.Parse(args).PicturesDirectory);

    /// <summary>
    /// In the last case the next option's name must not pass for the folder.
    /// </summary>
    [Theory]
    [InlineData("--pictures-dir")]
    [InlineData("--pictures-dir", "")]
    [InlineData("--pictures-dir", "--data-dir", "/x")]
    public void A_pictures_folder_option_without_a_folder_is_refused(params string[] args) =>
        Assert.Throws<ArgumentException>(() => HostOptions.Parse(args));

    [Fact]
    public void A_relative_pictures_folder_is_taken_from_where_the_game_starts() =>
        Assert.Equal(Path.GetFullPath("kept"), HostOptions.Parse(["--pictures-dir", "kept"]).PicturesDirectory);
}
