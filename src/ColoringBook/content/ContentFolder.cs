using Engine;

namespace ColoringBook.Content;

/// <summary>
/// Where the authoring tools may write: files below the engine's content folder. A path that would leave
/// the folder it is meant for is refused with a logged line, so outside input never picks the place.
/// </summary>
internal static class ContentFolder
{
    public static string Root => Runtime.Current.Resources.ContentRoot;

    /// <summary>The full path of <paramref name="folder"/> + <paramref name="relative"/>, or nothing when it leaves <paramref name="folder"/>.</summary>
    public static string? Resolve(string folder, string? relative, string extension)
    {
        var root = Path.GetFullPath(folder).TrimEnd(Path.DirectorySeparatorChar);
        if (!string.IsNullOrWhiteSpace(relative))
        {
            // Plain concatenation: a leading separator in the path must not make it absolute.
            var full = Path.GetFullPath(root + Path.DirectorySeparatorChar + relative + extension);
            if (full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal)) return full;
        }
        Log.Error($"Refused JSON file path \"{relative}\": it must stay inside {root}.");
        return null;
    }
}
