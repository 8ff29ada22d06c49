using System.Globalization;

namespace SoundAuthoring.Synth;

/// <summary>
/// Reads speech tracks: sounds written as <c>symbol:seconds</c> with an optional <c>@stress</c>
/// ("h:0.06 u:0.1 r:0.07 e:0.25@1.2 i:0.12"), and pitch contours as <c>seconds:pitch</c> points ("0:E5 0.3:A5").
/// </summary>
public static class SpeechParser
{
    /// <exception cref="FormatException">An unknown sound or a bad number; the message names the word.</exception>
    public static IReadOnlyList<SpeechSegment> ParseSpeech(string text)
    {
        var segments = new List<SpeechSegment>();
        foreach (var word in Words(text))
        {
            // The stress mark is looked for only after the colon, since "@" is also the schwa sound.
            var (symbol, timing) = SplitOnce(word, ':');
            var (durationText, stressText) = timing is null ? (null, null) : SplitOnce(timing, '@');
            if (!Phoneme.TryGet(symbol, out var phoneme))
            {
                throw new FormatException($"'{symbol}' is not a speech sound; known sounds are {string.Join(" ", Phoneme.Symbols)}");
            }
            var duration = Number(durationText, word, "a duration in seconds");
            if (duration is <= 0 or > 5)
            {
                throw new FormatException($"'{word}': a duration must be more than 0 and at most 5 seconds");
            }
            var stress = stressText is null ? 1 : Number(stressText, word, "a stress");
            if (stress is < 0 or > 2)
            {
                throw new FormatException($"'{word}': a stress must be between 0 and 2");
            }
            segments.Add(new SpeechSegment(phoneme, duration, stress));
        }
        if (segments.Count == 0)
        {
            throw new FormatException("speech needs at least one sound");
        }
        return segments;
    }

    /// <summary>Pitch points as (seconds, MIDI number), in time order.</summary>
    public static IReadOnlyList<(double Time, double Midi)> ParseContour(string text)
    {
        var points = new List<(double, double)>();
        foreach (var word in Words(text))
        {
            var (timeText, pitchText) = SplitOnce(word, ':');
            var time = Number(timeText, word, "a time in seconds");
            if (pitchText is null || !Pitch.TryParse(pitchText, out var midi))
            {
                throw new FormatException($"'{word}' needs a pitch after the time, such as 0.2:A4 or 0.2:440hz");
            }
            if (points.Count > 0 && time < points[^1].Item1)
            {
                throw new FormatException($"'{word}': pitch points must be in time order");
            }
            points.Add((time, midi));
        }
        if (points.Count == 0)
        {
            throw new FormatException("a pitch contour needs at least one point");
        }
        return points;
    }

    private static IEnumerable<string> Words(string text) =>
        text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);

    private static (string Head, string? Tail) SplitOnce(string word, char separator)
    {
        var at = word.IndexOf(separator);
        return at < 0 ? (word, null) : (word[..at], word[(at + 1)..]);
    }

    private static double Number(string? text, string word, string what)
    {
        if (text is null || !double.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var value))
        {
            throw new FormatException($"'{word}' needs {what}");
        }
        return value;
    }
}
