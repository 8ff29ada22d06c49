namespace ColoringBook.App;

/// <summary>
/// Where finished pictures are written: the folder the host was given, else <c>ColoringBook</c> in the user's
/// pictures folder as the desktop names it (<c>XDG_PICTURES_DIR</c>, from the environment or from
/// <c>user-dirs.dirs</c> in the user's configuration folder), else <c>~/Pictures/ColoringBook</c>. Only absolute
/// folders are taken; anything else falls through to the next choice.
/// </summary>
public static class PicturesFolder
{
    public const string SubFolder = "ColoringBook";
    public const string PicturesVariable = "XDG_PICTURES_DIR";

    /// <summary>The folder for this user, from the real environment; nothing when there is no home folder to go by.</summary>
    public static string? Default() =>
        Resolve(Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    /// <summary>
    /// The folder from <paramref name="variable"/> (the environment) and <paramref name="home"/>; nothing when neither
    /// names an absolute folder (no home folder), since a relative one would land wherever the game was started.
    /// </summary>
    public static string? Resolve(Func<string, string?> variable, string home)
    {
        bool hasHome = home.Length > 0 && Path.IsPathFullyQualified(home);
        var pictures = Absolute(variable(PicturesVariable), home)
            ?? (hasHome ? FromUserDirs(variable, home) ?? Path.Combine(home, "Pictures") : null);
        return pictures == null ? null : Path.Combine(Path.TrimEndingDirectorySeparator(pictures), SubFolder);
    }

    /// <summary>The pictures folder named in <c>user-dirs.dirs</c>, the desktop's own list of the user's folders.</summary>
    private static string? FromUserDirs(Func<string, string?> variable, string home)
    {
        var config = Absolute(variable("XDG_CONFIG_HOME"), home) ?? Path.Combine(home, ".config");
        string[] lines;
        try
        {
            var file = Path.Combine(config, "user-dirs.dirs");
            // A sane list is a few hundred bytes; a huge file is not one.
            if (!File.Exists(file) || new FileInfo(file).Length > 64 * 1024) return null;
            lines = File.ReadAllLines(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        foreach (var raw in lines)
        {
            var line = raw.Trim();
            if (!line.StartsWith(PicturesVariable + "=", StringComparison.Ordinal)) continue;
            var value = line[(PicturesVariable.Length + 1)..].Trim();
            if (value.Length >= 2 && value[0] == '"' && value[^1] == '"') value = value[1..^1];
            return Absolute(value, home);
        }
        return null;
    }

    /// <summary>An absolute folder, with a leading <c>$HOME</c> put in as the file writes it; nothing for anything else.</summary>
    private static string? Absolute(string? value, string home)
    {
        if (string.IsNullOrWhiteSpace(value) || value.Contains('\0')) return null;
        if (value == "$HOME" || value.StartsWith("$HOME/", StringComparison.Ordinal))
        {
            if (!Path.IsPathFullyQualified(home)) return null;
            value = value == "$HOME" ? home : Path.Combine(home, value[6..]);
        }
        return Path.IsPathFullyQualified(value) ? Path.GetFullPath(value) : null;
    }

    /// <summary>
    /// A folder as a grown-up reads it: the home folder as <c>~</c>, control characters shown as <c>?</c>, and a middle
    /// cut out when it is longer than <paramref name="max"/> characters.
    /// </summary>
    public static string Display(string folder, string home, int max = 70)
    {
        var shown = folder;
        var prefix = Path.TrimEndingDirectorySeparator(home) + "/";
        if (home.Length > 1 && shown.StartsWith(prefix, StringComparison.Ordinal)) shown = "~/" + shown[prefix.Length..];
        else if (shown == Path.TrimEndingDirectorySeparator(home)) shown = "~";
        shown = new string(shown.Select(c => char.IsControl(c) ? '?' : c).ToArray());
        if (shown.Length <= max) return shown;
        int keep = max - 1, head = keep / 3;
        return shown[..head] + "…" + shown[^(keep - head)..];
    }
}
