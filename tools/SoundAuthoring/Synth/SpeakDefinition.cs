namespace SoundAuthoring.Synth;

/// <summary>
/// Words for the speech engine: the text and the voice that says it (the engine's voice variant, base pitch 0-99
/// and speed in words per minute), and optionally more voices saying the same words a moment later, as a cheer.
/// </summary>
public sealed class SpeakDefinition : SpeakVoice
{
    private const int MaxLength = 40;

    public string? Text { get; init; }

    /// <summary>More voices, mixed over the first; each starts <see cref="SpeakVoice.Start"/> seconds in.</summary>
    public List<SpeakVoice> Chorus { get; init; } = [];

    /// <summary>
    /// A few plain words. The text becomes a command-line argument of the speech engine, so it may never start
    /// like an option or carry markup.
    /// </summary>
    public static bool IsSpeakable(string text) =>
        text.Length is > 0 and <= MaxLength && char.IsAsciiLetter(text[0])
        && text.All(c => char.IsAsciiLetter(c) || c is ' ' or '\'' or '-' or ',' or '.' or '!' or '?');
}

/// <summary>One speaking voice: which of the engine's variants, how high and how fast, when and how loud in the mix.</summary>
public class SpeakVoice
{
    /// <summary>The speech engine's voice variants this tool may ask for.</summary>
    public static readonly IReadOnlySet<string> Variants = new HashSet<string>(StringComparer.Ordinal)
    {
        "f1", "f2", "f3", "f4", "f5", "m1", "m2", "m3", "m4", "m5", "m6", "m7",
    };

    public string Variant { get; init; } = "f3";

    public double Pitch { get; init; } = 50;

    public double Speed { get; init; } = 150;

    public double Start { get; init; }

    public double Gain { get; init; } = 1;
}
