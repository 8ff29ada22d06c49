using System.Globalization;
using System.Text;

namespace ColoringBook.App;

/// <summary>
/// The disk side of the pictures a family keeps: each one a new file in the pictures folder, named after the picture
/// and the time it was finished (<c>Car-1_2027-01-03_15-04-05.png</c>, then <c>..._2.png</c> for a second one in the
/// same second), so a picture colored again never replaces the one kept before. A file is written under a hidden
/// temporary name first and only then given its name, so a full disk or a crash leaves no half picture behind.
/// Safe on a worker thread; tests put failures in through <see cref="Create"/>.
/// </summary>
public class PictureFiles
{
    public const string Extension = ".png";

    public static readonly PictureFiles Disk = new();

    /// <summary>The file name for a picture finished at <paramref name="time"/> (local time), before any number is added.</summary>
    public static string Name(string picture, DateTimeOffset time) =>
        $"{Slug(picture)}_{time.ToString("yyyy-MM-dd_HH-mm-ss", CultureInfo.InvariantCulture)}";

    /// <summary>Whether <paramref name="fileName"/> is a plain name as <see cref="Write"/> makes them (no folder, no hidden file).</summary>
    public static bool IsKeptName(string fileName) =>
        fileName.Length > Extension.Length && fileName.EndsWith(Extension, StringComparison.Ordinal) && fileName[0] != '.'
        && fileName.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.');

    /// <summary>
    /// Writes <paramref name="png"/> as a new file named from <paramref name="name"/> in <paramref name="folder"/>, making the
    /// folder when it is missing, and returns its path. Throws <see cref="IOException"/> (a full disk, a file where the
    /// folder should be) or <see cref="UnauthorizedAccessException"/> (a folder that takes no files); nothing is left then.
    /// </summary>
    public string Write(string folder, string name, byte[] png)
    {
        if (File.Exists(folder)) throw new IOException($"{folder} is a file, not a folder");
        Directory.CreateDirectory(folder);
        RemoveLeftovers(folder);
        var temp = Path.Combine(folder, $".{name}.{Guid.NewGuid():N}{TempExtension}");
        try
        {
            using (var stream = Create(temp))
            {
                stream.Write(png);
                if (stream is FileStream file) file.Flush(flushToDisk: true);
                else stream.Flush();
            }
            for (int n = 1; ; n++)
            {
                var path = Path.Combine(folder, (n == 1 ? name : $"{name}_{n}") + Extension);
                if (File.Exists(path)) continue;
                try
                {
                    File.Move(temp, path, overwrite: false);
                    return path;
                }
                // Another writer took the name between the look and the move: the next number.
                catch (IOException) when (File.Exists(path) && File.Exists(temp)) { }
            }
        }
        finally
        {
            try { if (File.Exists(temp)) File.Delete(temp); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    private const string TempExtension = ".tmp";

    /// <summary>How old a temporary file must be before it counts as left over by a write that was cut short.</summary>
    private static readonly TimeSpan LeftoverAge = TimeSpan.FromMinutes(10);

    /// <summary>
    /// Removes the temporary files of writes a killed game or a power cut stopped (hidden, named as <see cref="Write"/>
    /// names them, and older than any write under way); other files of the folder are never touched.
    /// </summary>
    private static void RemoveLeftovers(string folder)
    {
        try
        {
            foreach (var file in Directory.EnumerateFiles(folder, "." + "*" + TempExtension))
            {
                var name = Path.GetFileName(file);
                var middle = name[1..^TempExtension.Length];
                int dot = middle.LastIndexOf('.');
                if (dot < 1 || middle.Length - dot - 1 != 32 || !middle[(dot + 1)..].All(char.IsAsciiHexDigitLower)) continue;
                if (!IsKeptName(middle[..dot] + Extension)) continue;
                if (DateTime.UtcNow - File.GetLastWriteTimeUtc(file) > LeftoverAge) File.Delete(file);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>A new file, for writing only; the name is unused.</summary>
    protected virtual Stream Create(string path) => new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);

    /// <summary>The picture's name as letters, digits and dashes ("Car 1" becomes "Car-1"); "picture" when nothing is left.</summary>
    public static string Slug(string picture)
    {
        var slug = new StringBuilder();
        foreach (var c in picture)
        {
            if (char.IsAsciiLetterOrDigit(c)) slug.Append(c);
            else if (slug.Length > 0 && slug[^1] != '-') slug.Append('-');
            if (slug.Length >= 40) break;
        }
        var text = slug.ToString().Trim('-');
        return text.Length == 0 ? "picture" : text;
    }
}
