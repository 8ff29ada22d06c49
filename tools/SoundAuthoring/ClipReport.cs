/*
 * Prints a fixed-width table of clips with their size and levels. Print decodes the sound files of
 * a folder and formats each through Line. ClipWriter uses the same Header and Line for clips it
 * has just encoded, so both tables read alike.
 */
using Engine;
using SoundAuthoring.Loudness;

namespace SoundAuthoring;

/// <summary>One line per clip: length, file size, integrated loudness and sample peak.</summary>
public static class ClipReport
{
    public const string Header = "clip                seconds     bytes     LUFS   peak dBFS";

    /// <summary>
    /// The column widths match Header, so change them together. The size is passed in because the
    /// clip is already decoded; pure silence gives negative infinity in both level columns.
    /// </summary>
    public static string Line(string name, AudioClip clip, long bytes) =>
        $"{name,-18} {clip.Length,8:0.000} {bytes,9} {LoudnessMeter.IntegratedLufs(clip.Samples, clip.SampleRate),8:0.0}"
        + $" {LoudnessMeter.Decibels(LoudnessMeter.Peak(clip.Samples)),11:0.0}";

    /// <summary>Reports every .qoa and .wav file in <paramref name="folder"/>; returns the process exit code.</summary>
    public static int Print(string folder, TextWriter log)
    {
        if (!Directory.Exists(folder))
        {
            log.WriteLine($"{folder} does not exist.");
            return 1;
        }
        var files = Directory.GetFiles(folder).Where(f => f.EndsWith(".qoa", StringComparison.OrdinalIgnoreCase)
            || f.EndsWith(".wav", StringComparison.OrdinalIgnoreCase)).Order(StringComparer.Ordinal).ToList();
        log.WriteLine(Header);
        long total = 0;
        var failed = 0;
        foreach (var file in files)
        {
            var bytes = File.ReadAllBytes(file);
            // Added before decoding, so files that fail to decode still count in the total.
            total += bytes.Length;
            try
            {
                log.WriteLine(Line(Path.GetFileNameWithoutExtension(file), AudioFiles.LoadClip(bytes, Path.GetFileName(file)), bytes.Length));
            }
            catch (InvalidDataException e)
            {
                // A bad file prints its message in place of a row and makes the exit code 1, but
                // the files after it are still reported.
                failed++;
                log.WriteLine(e.Message);
            }
        }
        log.WriteLine($"{files.Count} files, {total} bytes");
        return failed > 0 ? 1 : 0;
    }
}
