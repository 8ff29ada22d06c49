/*
 * Turns note text into a flat list of timed notes with a recursive descent parser. Parse creates a
 * fresh parser for each text, and ParseItems dispatches on the next character, calling itself
 * through ParseGroup for brackets. Each item method adds its notes at absolute beat positions and
 * returns how many beats it took, which moves the position on. The methods share the read position
 * and the last written length, so they must consume the text strictly from left to right. Errors
 * report the column of the read position.
 */
using System.Globalization;

namespace SoundAuthoring.Synth;

/// <summary>
/// Reads the note language:
/// <c>C4:1/2</c> a note with a length in beats (a length carries on to later notes until changed),
/// <c>C4@0.6</c> a softer note, <c>C4&gt;G4:2</c> a note sliding in pitch, <c>[C4 E4 G4]:4</c> a chord,
/// <c>r:1</c> a rest, <c>( ... )*4</c> a repeated group, and <c>|</c> a bar line that must fall on a whole bar.
/// </summary>
public sealed class NoteSequenceParser
{
    /// <summary>
    /// Lengths such as 1/3 do not add up exactly in floating point, so bar lines allow this many
    /// beats of error.
    /// </summary>
    private const double Tolerance = 1e-6;

    /// <summary>Nested repeats multiply quickly; past this many notes the text is surely a mistake.</summary>
    public const int MaxNotes = 100_000;

    private readonly string _text;
    private readonly int _beatsPerBar;
    private int _pos;
    /// <summary>
    /// One beat until the text gives a length. It carries on through rests, chords and groups
    /// alike.
    /// </summary>
    private double _length = 1;

    private NoteSequenceParser(string text, int beatsPerBar)
    {
        _text = text;
        _beatsPerBar = beatsPerBar;
    }

    /// <exception cref="FormatException">The text is not a valid sequence; the message gives the column.</exception>
    public static NoteSequence Parse(string text, int beatsPerBar)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (beatsPerBar < 1)
        {
            throw new ArgumentOutOfRangeException(nameof(beatsPerBar), beatsPerBar, "a bar needs at least one beat");
        }
        var parser = new NoteSequenceParser(text, beatsPerBar);
        var notes = new List<NoteEvent>();
        // With no closing character the comparison in ParseItems never matches, so a stray ')' is
        // read as a note and rejected.
        var length = parser.ParseItems(notes, 0, closing: null);
        return new NoteSequence(notes, length);
    }

    /// <summary>
    /// Reads items until the closing character, or the end of the text at the top level. Note
    /// starts include the offset, but the returned length does not.
    /// </summary>
    private double ParseItems(List<NoteEvent> notes, double offset, char? closing)
    {
        var position = offset;
        while (true)
        {
            SkipSpace();
            if (_pos >= _text.Length)
            {
                if (closing is not null)
                {
                    throw Error($"missing '{closing}'");
                }
                return position - offset;
            }
            var c = _text[_pos];
            if (c == closing)
            {
                _pos++;
                return position - offset;
            }
            switch (c)
            {
                case '|':
                    // Checked before the position moves on, so an error points at the bar line
                    // itself.
                    CheckBarLine(position);
                    _pos++;
                    break;
                case '(':
                    _pos++;
                    position += ParseGroup(notes, position);
                    break;
                case '[':
                    _pos++;
                    position += ParseChord(notes, position);
                    break;
                case 'r' or 'R':
                    _pos++;
                    position += ParseLength();
                    break;
                default:
                    position += ParseNote(notes, position);
                    break;
            }
        }
    }

    /// <summary>
    /// Parses the body once, then copies its notes for the remaining repeats.
    /// </summary>
    private double ParseGroup(List<NoteEvent> notes, double position)
    {
        var first = notes.Count;
        var length = ParseItems(notes, position, ')');
        var times = 1;
        if (Peek('*'))
        {
            _pos++;
            var start = _pos;
            while (_pos < _text.Length && char.IsAsciiDigit(_text[_pos]))
            {
                _pos++;
            }
            // This also rejects a '*' with no digits after it and a number too large for an int.
            if (!int.TryParse(_text.AsSpan(start, _pos - start), CultureInfo.InvariantCulture, out times) || times is < 1 or > 256)
            {
                throw Error("a repeat count must be a whole number from 1 to 256");
            }
        }
        var once = notes.Count;
        // Tested before copying, so nested repeats fail early: one note repeated 256 times twice
        // over makes 65,536 and passes, but a third level is refused before it is built.
        if ((long)(once - first) * times + first > MaxNotes)
        {
            throw Error($"the repeats make more than {MaxNotes} notes");
        }
        for (var r = 1; r < times; r++)
        {
            // Stops at once rather than at the list's end, which grows with every copy.
            for (var i = first; i < once; i++)
            {
                // A two-beat group at beat 4 with notes at 4 and 5 repeats at 6 and 7, then at 8
                // and 9.
                notes.Add(notes[i] with { Start = notes[i].Start + r * length });
            }
        }
        return length * times;
    }

    private double ParseChord(List<NoteEvent> notes, double position)
    {
        // Pitches are collected first because the length and velocity come after the bracket and
        // apply to all of them.
        var pitches = new List<double>();
        while (true)
        {
            SkipSpace();
            if (_pos >= _text.Length)
            {
                throw Error("missing ']'");
            }
            if (_text[_pos] == ']')
            {
                _pos++;
                break;
            }
            pitches.Add(ParsePitch());
        }
        if (pitches.Count == 0)
        {
            throw Error("a chord needs at least one note");
        }
        var length = ParseLength();
        var velocity = ParseVelocity();
        foreach (var midi in pitches)
        {
            Add(notes, new NoteEvent(position, length, midi, null, velocity));
        }
        return length;
    }

    private double ParseNote(List<NoteEvent> notes, double position)
    {
        var midi = ParsePitch();
        double? glideTo = null;
        if (Peek('>'))
        {
            _pos++;
            glideTo = ParsePitch();
        }
        var length = ParseLength();
        var velocity = ParseVelocity();
        Add(notes, new NoteEvent(position, length, midi, glideTo, velocity));
        return length;
    }

    private double ParsePitch()
    {
        var start = _pos;
        // Takes the whole word, dots included, so that a frequency such as 261.6hz stays in one
        // piece.
        while (_pos < _text.Length && (char.IsAsciiLetterOrDigit(_text[_pos]) || _text[_pos] is '#' or '.'))
        {
            _pos++;
        }
        if (_pos == start)
        {
            throw Error($"unexpected '{_text[_pos]}'");
        }
        var word = _text.AsSpan(start, _pos - start);
        if (!Pitch.TryParse(word, out var midi))
        {
            // Step back so the column points at the start of the word, not past it.
            _pos = start;
            throw Error($"'{word}' is not a note such as C4, F#3, Bb5 or 440hz");
        }
        return midi;
    }

    private double ParseLength()
    {
        if (!Peek(':'))
        {
            return _length;
        }
        _pos++;
        var numerator = ParseNumber("a length");
        var length = numerator;
        if (Peek('/'))
        {
            _pos++;
            var denominator = ParseNumber("a length");
            length = numerator / denominator;
        }
        // Written as a negation so that 0/0, which is NaN, fails too. The infinity test catches
        // 1/0.
        if (!(length > 0) || double.IsInfinity(length))
        {
            throw Error("a length must be more than zero beats");
        }
        // Stored only after the checks: in C4:1/2 D4 r, the D4 and the rest also last half a beat.
        _length = length;
        return length;
    }

    private double ParseVelocity()
    {
        if (!Peek('@'))
        {
            // Unlike a length, a velocity does not carry on to later notes.
            return 1;
        }
        _pos++;
        var velocity = ParseNumber("a velocity");
        if (velocity is < 0 or > 2)
        {
            throw Error("a velocity must be between 0 and 2");
        }
        return velocity;
    }

    /// <summary>
    /// Accepts only digits and dots, so signs and exponents are not read. An empty run or 1.2.3
    /// fails to parse, and the error points at its start.
    /// </summary>
    private double ParseNumber(string what)
    {
        var start = _pos;
        while (_pos < _text.Length && (char.IsAsciiDigit(_text[_pos]) || _text[_pos] == '.'))
        {
            _pos++;
        }
        if (!double.TryParse(_text.AsSpan(start, _pos - start), NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var value))
        {
            _pos = start;
            throw Error($"expected {what}");
        }
        return value;
    }

    private void CheckBarLine(double position)
    {
        var intoBar = position % _beatsPerBar;
        // Rounding can land on either side of the bar: in 4/4, 3.9999999 beats passes because only
        // 1e-7 is missing, while 5.5 is 1.5 beats in and fails.
        if (intoBar > Tolerance && _beatsPerBar - intoBar > Tolerance)
        {
            throw Error($"bar line after {intoBar.ToString("0.###", CultureInfo.InvariantCulture)} beats of a {_beatsPerBar}-beat bar");
        }
    }

    /// <summary>
    /// Guards notes written out in the text; ParseGroup checks the limit itself for its copies.
    /// </summary>
    private void Add(List<NoteEvent> notes, NoteEvent note)
    {
        if (notes.Count >= MaxNotes)
        {
            throw Error($"more than {MaxNotes} notes");
        }
        notes.Add(note);
    }

    /// <summary>
    /// Looks without consuming and without skipping spaces, so ':', '@', '&gt;' and '*' must
    /// directly follow what they belong to.
    /// </summary>
    private bool Peek(char c) => _pos < _text.Length && _text[_pos] == c;

    private void SkipSpace()
    {
        while (_pos < _text.Length && char.IsWhiteSpace(_text[_pos]))
        {
            _pos++;
        }
    }

    /// <summary>
    /// Only builds the exception, which callers throw. Columns count from 1.
    /// </summary>
    private FormatException Error(string message) => new($"{message} (column {_pos + 1})");
}
