/*
 * Checks how the sound tool's command line is parsed: the defaults when it is empty, the refusals
 * with their reasons, and the splitting of a name list.
 */
namespace SoundAuthoring.Tests;

public sealed class AuthoringOptionsTests
{
    [Fact]
    public void With_no_command_the_clips_go_into_the_games_sound_folder()
    {
        var options = AuthoringOptions.Parse([]);
        // Both sides go through GetFullPath so that a relative or differently written path to the
        // same folder still matches.
        Assert.Equal(Path.GetFullPath(RepositoryFolders.Sounds), Path.GetFullPath(options.OutputFolder!));
        Assert.Null(options.Only);
    }

    [Theory]
    [InlineData("--out a --measure b", "at most one")]
    [InlineData("--only", "needs a value")]
    [InlineData("--decode one.qoa", "needs a value")]
    [InlineData("--loud", "unknown option")]
    public void Bad_command_lines_are_refused_saying_why(string line, string message)
    {
        var error = Assert.Throws<ArgumentException>(() => AuthoringOptions.Parse(line.Split(' ')));
        Assert.Contains(message, error.Message);
    }

    [Fact]
    public void Only_takes_a_list_of_names()
    {
        // The space after the first comma must be trimmed and the empty entry after the last comma
        // dropped, leaving two names.
        var options = AuthoringOptions.Parse(["--out", "x", "--only", "win, ting,"]);
        Assert.Equal(["win", "ting"], options.Only);
    }
}
