namespace Engine;

/// <summary>File writes that never leave a half-written file behind.</summary>
public static class AtomicFile
{
    /// <summary>Writes to a temporary file in the same folder, flushes it to disk, then moves it over the target.</summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        var temp = Path.Combine(dir, "." + Path.GetFileName(path) + "." + Guid.NewGuid().ToString("N")[..8] + ".tmp");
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
    }

    public static void WriteAllText(string path, string text) => WriteAllBytes(path, System.Text.Encoding.UTF8.GetBytes(text));

    /// <summary>Renames a damaged file out of the way (name + ".broken-" + time stamp) and returns the new name.</summary>
    public static string SetAside(string path)
    {
        var aside = $"{path}.broken-{DateTime.Now:yyyyMMdd-HHmmss-fff}";
        for (int i = 1; File.Exists(aside); i++) aside = $"{path}.broken-{DateTime.Now:yyyyMMdd-HHmmss-fff}-{i}";
        File.Move(path, aside);
        return aside;
    }
}
