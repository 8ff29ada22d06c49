using System.Globalization;

namespace SoundAuthoring.Synth;

/// <summary>Note names such as "C4", "F#3" or "Bb5" (A4 = 440 Hz), as MIDI numbers and frequencies.</summary>
public static class Pitch
{
    private static readonly int[] NaturalSemitones = [9, 11, 0, 2, 4, 5, 7]; // A B C D E F G

    public static double Frequency(double midi) => 440.0 * Math.Pow(2, (midi - 69) / 12.0);

    /// <summary>Parses a note name, or a plain frequency written with "hz" such as "523hz".</summary>
    public static bool TryParse(ReadOnlySpan<char> text, out double midi)
    {
        midi = 0;
        if (text.EndsWith("hz", StringComparison.OrdinalIgnoreCase))
        {
            if (!double.TryParse(text[..^2], NumberStyles.Float, CultureInfo.InvariantCulture, out var hz) || !(hz > 0))
            {
                return false;
            }
            midi = 69 + 12 * Math.Log2(hz / 440.0);
            return true;
        }
        if (text.Length < 2)
        {
            return false;
        }
        var letter = char.ToUpperInvariant(text[0]);
        if (letter is < 'A' or > 'G')
        {
            return false;
        }
        var semitone = NaturalSemitones[letter - 'A'];
        var i = 1;
        while (i < text.Length && text[i] is '#' or 'b')
        {
            semitone += text[i] == '#' ? 1 : -1;
            i++;
        }
        if (!int.TryParse(text[i..], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var octave)
            || octave is < 0 or > 9)
        {
            return false;
        }
        midi = 12 * (octave + 1) + semitone;
        return true;
    }
}
