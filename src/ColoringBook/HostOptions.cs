/*
 * Turns the command line into one object that Program.Main reads to choose what to run. Parse
 * walks the arguments once, and its local helpers share the loop index, so reading an option's
 * value also moves the loop past it. An option not given keeps its default, and a repeated one
 * keeps its last value. Wrong input throws an ArgumentException, which Main prints with the usage
 * before returning 2.
 */
using System.Globalization;

namespace ColoringBook;

/// <summary>The command-line options of the game's host (for checks and demos).</summary>
public sealed class HostOptions
{
    public string? DataDirectory { get; private set; }
    public string? ScreenshotPath { get; private set; }
    public double ScreenshotAfterSeconds { get; private set; } = 3;
    public double? QuitAfterSeconds { get; private set; }
    public string? GalleryDirectory { get; private set; }
    public string? FrameStatsPath { get; private set; }
    public string? IconDirectory { get; private set; }
    public string? PicturesDirectory { get; private set; }
    /// <summary>Only the usage is wanted (<c>--help</c> or <c>-h</c>).</summary>
    public bool Help { get; private set; }

    public const string Usage =
        "Usage: ColoringBook [--help] [--data-dir DIR] [--screenshot PATH] [--screenshot-after SECONDS] [--quit-after SECONDS] "
        + "[--render-gallery DIR] [--frame-stats FILE] [--write-icons DIR] [--pictures-dir DIR]";

    /// <summary>Reads the options; throws <see cref="ArgumentException"/> with a message for the user when they are wrong.</summary>
    public static HostOptions Parse(IReadOnlyList<string> args)
    {
        var o = new HostOptions();
        for (int i = 0; i < args.Count; i++)
        {
            // Moves i on to the value, so in "--quit-after 5" the 5 is not taken for an option.
            // Only a leading double dash counts as a missing value; "-h" here is accepted as text.
            string Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new ArgumentException($"{args[i]} needs a value.");
                return args[++i];
            }
            double Seconds()
            {
                // Read before Value() moves i, or the message would name the value instead of the
                // option.
                var name = args[i];
                var v = Value();
                // The invariant culture reads 2.5 alike everywhere and refuses 2,5. Zero passes;
                // 1e999 parses as infinity and is refused.
                if (!double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || s < 0 || double.IsNaN(s) || double.IsInfinity(s))
                    throw new ArgumentException($"{name} needs a number of seconds, not '{v}'.");
                return s;
            }
            string Folder()
            {
                var name = args[i];
                var v = Value();
                try
                {
                    // A relative folder is resolved against the current directory. A blank value
                    // skips this return and reaches the throw below, as does a caught path error.
                    if (v.Trim().Length > 0 && !v.Contains('\0')) return Path.GetFullPath(v);
                }
                catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { }
                throw new ArgumentException($"{name} needs a folder, not '{v}'.");
            }
            switch (args[i])
            {
                case "--data-dir": o.DataDirectory = Value(); break;
                case "--screenshot": o.ScreenshotPath = Value(); break;
                case "--screenshot-after": o.ScreenshotAfterSeconds = Seconds(); break;
                case "--quit-after": o.QuitAfterSeconds = Seconds(); break;
                case "--render-gallery": o.GalleryDirectory = Value(); break;
                case "--frame-stats": o.FrameStatsPath = Value(); break;
                case "--write-icons": o.IconDirectory = Value(); break;
                case "--pictures-dir": o.PicturesDirectory = Folder(); break;
                // Parsing goes on, so a wrong option after this one still throws and no help is
                // printed alone.
                case "--help" or "-h": o.Help = true; break;
                default: throw new ArgumentException($"Unknown option '{args[i]}'.");
            }
        }
        return o;
    }
}
