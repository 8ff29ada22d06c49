namespace Engine;

/// <summary>File writes that never leave a half-written file behind.</summary>
public static class AtomicFile
{
    private const string TempSuffix = ".tmp";
    private const int TempTagLength = 8;

    /// <summary>
    /// Writes to a temporary file in the same folder (".name.1234abcd.tmp"), flushes it to disk, moves it over
    /// the target and flushes the folder, so that after a power cut the new file is there, not the old one.
    /// Returns whether the folder was flushed: false where the system has no such call or it failed, which
    /// leaves the file complete and only the rename less durable.
    /// </summary>
    public static bool WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        var temp = Path.Combine(dir, TempPrefix(path) + Guid.NewGuid().ToString("N")[..TempTagLength] + TempSuffix);
        try
        {
            using (var fs = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        finally
        {
            if (File.Exists(temp)) File.Delete(temp);
        }
        return FolderFlush.Flush(dir);
    }

    public static bool WriteAllText(string path, string text) => WriteAllBytes(path, System.Text.Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// Temporary files that writes to <paramref name="path"/> left behind when they were stopped before the
    /// rename, newest first. Nothing when the folder cannot be listed.
    /// </summary>
    public static IReadOnlyList<string> Leftovers(string path)
    {
        var full = Path.GetFullPath(path);
        var prefix = TempPrefix(full);
        try
        {
            return Directory.EnumerateFiles(Path.GetDirectoryName(full)!)
                .Where(f => IsTempName(Path.GetFileName(f), prefix))
                .OrderByDescending(File.GetLastWriteTimeUtc)
                .ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Array.Empty<string>();
        }
    }

    /// <summary>An unused name beside <paramref name="path"/> that says why a copy is kept: name + "." + kind + "-" + time stamp.</summary>
    public static string AsideName(string path, string kind)
    {
        var stem = $"{path}.{kind}-{DateTime.Now:yyyyMMdd-HHmmss-fff}";
        var aside = stem;
        for (int i = 1; File.Exists(aside); i++) aside = $"{stem}-{i}";
        return aside;
    }

    /// <summary>Renames a damaged file out of the way (name + ".broken-" + time stamp) and returns the new name.</summary>
    public static string SetAside(string path)
    {
        var aside = AsideName(path, "broken");
        File.Move(path, aside);
        return aside;
    }

    private static string TempPrefix(string path) => "." + Path.GetFileName(path) + ".";

    private static bool IsTempName(string name, string prefix) =>
        name.Length == prefix.Length + TempTagLength + TempSuffix.Length
        && name.StartsWith(prefix, StringComparison.Ordinal)
        && name.EndsWith(TempSuffix, StringComparison.Ordinal)
        && !name.AsSpan(prefix.Length, TempTagLength).ContainsAnyExcept("0123456789abcdef");
}
