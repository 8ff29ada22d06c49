/*
 * Pins down the text notation for notes by parsing short strings and comparing the resulting
 * events, total length or error text. Starts and lengths are in beats and pitches are MIDI
 * numbers. Pitch names are also tested directly through Pitch.TryParse, which reports failure by
 * its return value where the sequence parser throws.
 */
using SoundAuthoring.Synth;

namespace SoundAuthoring.Tests.Synth;

public sealed class NoteSequenceParserTests
{
    [Fact]
    public void Reads_notes_chords_rests_glides_velocities_and_repeats()
    {
        // The first four beats are 0.5 + 0.5 + 1 + 2, so the bar line falls on a whole bar. The
        // chord's velocity of 0.5 ends with the chord, while the length of 1 inside the repeat
        // carries on to Bb3.
        var sequence = NoteSequenceParser.Parse("C4:1/2 E4 r:1 [C4 G4]:2@0.5 | (A4>C5:1)*2 Bb3", beatsPerBar: 4);

        NoteEvent[] expected =
        [
            new(0, 0.5, 60, null, 1),
            new(0.5, 0.5, 64, null, 1),      // the length carries on from the note before
            new(2, 2, 60, null, 0.5),
            new(2, 2, 67, null, 0.5),
            new(4, 1, 69, 72, 1),
            new(5, 1, 69, 72, 1),
            new(6, 1, 58, null, 1),
        ];
        Assert.Equal(expected, sequence.Notes);
        Assert.Equal(7, sequence.Length);
    }

    [Fact]
    public void Bar_lines_inside_repeats_are_checked_on_whole_bars()
    {
        // The bar line is met after 3 beats in the first pass and after 6 in the second, both
        // whole bars of 3.
        var sequence = NoteSequenceParser.Parse("(C4:1 D4 E4 |)*2", beatsPerBar: 3);
        Assert.Equal(6, sequence.Notes.Count);
        Assert.Equal(6, sequence.Length);
    }

    /// <summary>
    /// In the last row two repeats give 65536 notes, still under the limit, and the third would
    /// give 16777216.
    /// </summary>
    [Theory]
    [InlineData("C4:3 |", "bar line after 3 beats")]
    [InlineData("C4:0", "more than zero")]
    [InlineData("C4:1/0", "more than zero")]
    [InlineData("C4@3", "velocity")]
    [InlineData("H4", "'H4' is not a note")]
    [InlineData("C10", "'C10' is not a note")]
    [InlineData("(C4 D4", "missing ')'")]
    [InlineData("[C4 E4", "missing ']'")]
    [InlineData("[]:1", "at least one note")]
    [InlineData("(C4)*0", "repeat count")]
    [InlineData("C4 ; D4", "unexpected ';'")]
    [InlineData("C4:x", "expected a length")]
    [InlineData("(((C4:1/64)*256)*256)*256", "more than 100000 notes")]
    public void Malformed_sequences_are_rejected_with_the_place(string text, string message)
    {
        var error = Assert.Throws<FormatException>(() => NoteSequenceParser.Parse(text, beatsPerBar: 4));
        Assert.Contains(message, error.Message);
        Assert.Contains("column", error.Message);
    }

    /// <summary>
    /// Accidentals may cross the octave number: B#3 is 59 + 1 = 60, the same as C4. Frequencies
    /// convert too, so 880 Hz, an octave above 440, is 69 + 12 = 81.
    /// </summary>
    [Theory]
    [InlineData("A4", 69)]
    [InlineData("C4", 60)]
    [InlineData("c#4", 61)]
    [InlineData("Bb3", 58)]
    [InlineData("B#3", 60)]
    [InlineData("C0", 12)]
    [InlineData("440hz", 69)]
    [InlineData("880Hz", 81)]
    public void Pitch_names_map_to_midi_numbers(string name, double midi)
    {
        Assert.True(Pitch.TryParse(name, out var parsed));
        Assert.Equal(midi, parsed, 6);
    }

    [Theory]
    [InlineData("")]
    [InlineData("A")]
    [InlineData("Z4")]
    [InlineData("A-1")]
    [InlineData("0hz")]
    [InlineData("-5hz")]
    public void Bad_pitch_names_are_refused(string name) => Assert.False(Pitch.TryParse(name, out _));
}
