/*
 * Turns the command-line arguments into one checked request, which Program then carries out. Parse
 * reads the options in order into a new instance, then counts how many of the output folder, the
 * measure folder and the decode pair were set. More than one is refused, and none means making
 * clips into the folder that GameSoundsFolder finds. A returned instance therefore has exactly one
 * of the three set, and Program relies on that.
 */
namespace SoundAuthoring;

/// <summary>
/// The tool's command line: make clips (into the game's sound folder unless told otherwise), measure a folder of
/// clips, or decode one file to WAV.
/// </summary>
public sealed class AuthoringOptions
{
    public const string Usage = """
        Usage:
          SoundAuthoring [--out DIR] [--only NAME,NAME...] [--definitions DIR]
              make every clip (or the named ones) from its definition and write DIR/NAME.qoa;
              DIR is the game's src/ColoringBook/Resources/Sounds unless given
          SoundAuthoring --measure DIR
              print length, size, loudness and peak of every .qoa and .wav file in DIR
          SoundAuthoring --decode FILE OUT.wav
              decode a QOA or WAV file to 16-bit PCM WAV
        """;

    public string? OutputFolder { get; private set; }
    public string DefinitionsFolder { get; private set; } = Path.Combine(AppContext.BaseDirectory, "Definitions");
    public IReadOnlyList<string>? Only { get; private set; }
    public string? MeasureFolder { get; private set; }
    public (string Input, string Output)? Decode { get; private set; }

    /// <exception cref="ArgumentException">The arguments do not make one of the commands.</exception>
    public static AuthoringOptions Parse(IReadOnlyList<string> args)
    {
        var options = new AuthoringOptions();
        for (var i = 0; i < args.Count; i++)
        {
            // Moves i on to the value it returns, so the loop's own i++ then lands on the next
            // option.
            string Value() => i + 1 < args.Count ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            switch (args[i])
            {
                case "--out": options.OutputFolder = Value(); break;
                case "--definitions": options.DefinitionsFolder = Value(); break;
                case "--only": options.Only = Value().Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries); break;
                case "--measure": options.MeasureFolder = Value(); break;
                // Tuple elements are evaluated left to right, so the first value is the input and
                // the second the output.
                case "--decode": options.Decode = (Value(), Value()); break;
                default: throw new ArgumentException($"unknown option {args[i]}");
            }
        }
        // --only and --definitions are not counted: "--only pop" gives 0 and goes on to the
        // default folder, while "--out a --measure b" gives 2 and is refused.
        var commands = (options.OutputFolder is null ? 0 : 1) + (options.MeasureFolder is null ? 0 : 1) + (options.Decode is null ? 0 : 1);
        if (commands > 1)
        {
            throw new ArgumentException("give at most one of --out, --measure and --decode");
        }
        if (commands == 0)
        {
            options.OutputFolder = GameSoundsFolder()
                ?? throw new ArgumentException("the game's sound folder was not found above this program; give --out DIR");
        }
        return options;
    }

    /// <summary>src/ColoringBook/Resources/Sounds of the source tree this program was built in, or of the working folder.</summary>
    public static string? GameSoundsFolder()
    {
        // The program's own tree is searched before the working folder's, and in each the nearest
        // parent holding the solution file wins.
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
        {
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                if (File.Exists(Path.Combine(dir.FullName, "ColoringBook.slnx")))
                {
                    // Only the solution file has been checked; the sounds folder itself may not
                    // exist yet, and ClipWriter creates it.
                    return Path.Combine(dir.FullName, "src", "ColoringBook", "Resources", "Sounds");
                }
            }
        }
        return null;
    }
}
