/*
 * Turns the JSON text of one sound into a SoundDefinition whose numbers lie in ranges the renderer
 * can work with. Read deserializes strictly, then hands the result to a Checker, which walks the
 * instruments, the tracks, the sound's source and the effects, and throws at the first problem.
 * Both stages report through SoundDefinitionException with the sound's name. Note, speech and
 * pitch texts are not parsed here, nor are instrument names looked up; SoundPlan does that later.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

using SoundAuthoring.Loudness;

namespace SoundAuthoring.Synth;

/// <summary>
/// Reads sound definition JSON. Unknown fields are rejected so that a typo does not silently do nothing,
/// and every number is range-checked with a message that says where it is.
/// </summary>
public static class SoundDefinitionReader
{
    /// <summary>
    /// Enum values must be written as camel-case names; a bare number is refused, so reordering an
    /// enum cannot quietly change what a file means. Comments and trailing commas are accepted
    /// because the files are edited by hand.
    /// </summary>
    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        Converters = { new JsonStringEnumConverter(JsonNamingPolicy.CamelCase, allowIntegerValues: false) },
    };

    /// <exception cref="SoundDefinitionException">The text is not a valid definition.</exception>
    public static SoundDefinition Read(string json, string name)
    {
        ArgumentNullException.ThrowIfNull(json);
        SoundDefinition? definition;
        try
        {
            definition = JsonSerializer.Deserialize<SoundDefinition>(json, Options);
        }
        catch (JsonException e)
        {
            // JsonException counts lines from zero and may carry no line at all, hence the added 1
            // and the empty fallback.
            var where = e.LineNumber is { } line ? $" at line {line + 1}" : "";
            throw new SoundDefinitionException($"sound '{name}' is not a valid definition{where}: {e.Message}", e);
        }
        if (definition is null)
        {
            // Reached when the text is the JSON literal null, which deserializes without an
            // exception. Text with nothing in it fails in the catch above instead.
            throw new SoundDefinitionException($"sound '{name}' is empty");
        }
        new Checker(name).Check(definition);
        return definition;
    }

    /// <summary>
    /// Holds the sound's name for the messages. Each check gets a path such as
    /// "instruments.bell.layers[0].gain", so a failure points at the field to edit. Indexes in
    /// these paths count from zero.
    /// </summary>
    private sealed class Checker(string name)
    {
        public void Check(SoundDefinition d)
        {
            // Tempo is the divisor in SecondsPerBeat, so zero must not pass; the range keeps a
            // beat between 0.2 and 3 seconds.
            Range("tempo", d.Tempo, 20, 300);
            Range("beatsPerBar", d.BeatsPerBar, 1, 16);
            if (d.Bars is { } bars)
            {
                Range("bars", bars, 1, 512);
            }
            if (d.Length is { } length)
            {
                Positive("length", length, 60);
            }
            // Only the music case is settled here. A looping effect with tracks but no length
            // passes and is refused by SoundPlan.Create.
            if (d.Kind == SoundKind.Music && d.Loop && d.Bars is null)
            {
                Fail("looping music needs \"bars\"");
            }
            foreach (var (key, instrument) in d.Instruments)
            {
                if (instrument is null)
                {
                    Fail($"instruments.{key} is empty");
                }
                CheckInstrument($"instruments.{key}", instrument!);
            }
            for (var i = 0; i < d.Tracks.Count; i++)
            {
                CheckTrack($"tracks[{i}]", d.Tracks[i]);
            }
            CheckSource(d);
            if (d.Echo is { } echo)
            {
                Range("echo.delay", echo.Delay, 0.01, 2);
                Range("echo.feedback", echo.Feedback, 0, 0.9);
                Range("echo.mix", echo.Mix, 0, 1);
            }
            if (d.Reverb is { } reverb)
            {
                Range("reverb.size", reverb.Size, 0, 1);
                Range("reverb.damping", reverb.Damping, 0, 0.95);
                Range("reverb.mix", reverb.Mix, 0, 1);
            }
        }

        /// <summary>
        /// Allows at most one source. Having none is not an error at this point; SoundPlan.Create
        /// rejects a definition without tracks when it is asked to plan one.
        /// </summary>
        private void CheckSource(SoundDefinition d)
        {
            var sources = (d.Tracks.Count > 0 ? 1 : 0) + (d.Recording is null ? 0 : 1) + (d.Speak is null ? 0 : 1);
            if (sources > 1)
            {
                Fail("has more than one of \"tracks\", \"recording\" and \"speak\"; a sound comes from one of them");
            }
            // Only a plain file name: a definition must not reach outside its folder.
            if (d.Recording is { } file && (file != Path.GetFileName(file) || file.StartsWith('.')
                || !file.EndsWith(".wav", StringComparison.OrdinalIgnoreCase)))
            {
                // "door.wav" passes. "sub/door.wav" differs from its own GetFileName result,
                // ".wav" starts with a dot and "door.mp3" has the wrong ending, so all three end
                // up here.
                Fail($"recording \"{file}\" must be the name of a .wav file in the definitions folder");
            }
            if (d.Speak is { } speak)
            {
                if (speak.Text is null || !SpeakDefinition.IsSpeakable(speak.Text))
                {
                    Fail($"speak.text \"{speak.Text}\" must be a few words: letters, spaces and ' - , . ! ? only, starting with a letter");
                }
                CheckVoice("speak", speak);
                // CheckVoice has already accepted 0 to 2 seconds, which suits chorus voices; the
                // leading voice is held to exactly 0 as the point the others are offset from.
                if (speak.Start != 0)
                {
                    Fail("speak.start must be 0: the first voice starts the clip");
                }
                for (var i = 0; i < speak.Chorus.Count; i++)
                {
                    if (speak.Chorus[i] is null)
                    {
                        Fail($"speak.chorus[{i}] is empty");
                    }
                    CheckVoice($"speak.chorus[{i}]", speak.Chorus[i]);
                }
            }
        }

        private void CheckVoice(string at, SpeakVoice voice)
        {
            if (!SpeakVoice.Variants.Contains(voice.Variant))
            {
                Fail($"{at}.variant \"{voice.Variant}\" must be one of {string.Join(", ", SpeakVoice.Variants)}");
            }
            Range($"{at}.pitch", voice.Pitch, 0, 99);
            Range($"{at}.speed", voice.Speed, 80, 300);
            Range($"{at}.start", voice.Start, 0, 2);
            Range($"{at}.gain", voice.Gain, 0, 2);
        }

        /// <summary>
        /// Layers come first, since an instrument with none has nothing to sound. A layer's own
        /// envelope is optional and is checked only when written, while the instrument's envelope
        /// is checked every time.
        /// </summary>
        private void CheckInstrument(string at, InstrumentDefinition instrument)
        {
            if (instrument.Layers.Count == 0)
            {
                Fail($"{at}.layers needs at least one layer");
            }
            for (var i = 0; i < instrument.Layers.Count; i++)
            {
                var layer = instrument.Layers[i];
                Positive($"{at}.layers[{i}].ratio", layer.Ratio, 32);
                Range($"{at}.layers[{i}].detune", layer.Detune, -100, 100);
                Range($"{at}.layers[{i}].gain", layer.Gain, 0, 4);
                if (layer.Envelope is { } own)
                {
                    CheckEnvelope($"{at}.layers[{i}].envelope", own);
                }
            }
            CheckEnvelope($"{at}.envelope", instrument.Envelope);
            if (instrument.Filter is { } filter)
            {
                // The limit depends on the mode: 64 when the filter follows, otherwise half the
                // sample rate, 22050. The sweep target shares it, so both ends of a sweep are
                // judged on the same scale. A sweep time is checked only if there is a target.
                var top = filter.Follow ? 64 : SoundRenderer.SampleRate / 2.0;
                Positive($"{at}.filter.cutoff", filter.Cutoff, top);
                Range($"{at}.filter.q", filter.Q, 0.1, 30);
                if (filter.SweepTo is { } sweepTo)
                {
                    Positive($"{at}.filter.sweepTo", sweepTo, top);
                    Range($"{at}.filter.sweepTime", filter.SweepTime, 0, 10);
                }
            }
            if (instrument.Tone is { } tone)
            {
                Positive($"{at}.tone", tone, SoundRenderer.SampleRate / 2.0);
            }
            if (instrument.Glide is { } glide)
            {
                Range($"{at}.glide.semitones", glide.Semitones, -48, 48);
                Positive($"{at}.glide.time", glide.Time, 10);
            }
            if (instrument.Vibrato is { } vibrato)
            {
                // Vibrato and tremolo share one definition type but not one depth limit, so the
                // caller passes it: 12 for vibrato, 1 for tremolo.
                CheckModulation($"{at}.vibrato", vibrato, 12);
            }
            if (instrument.Tremolo is { } tremolo)
            {
                CheckModulation($"{at}.tremolo", tremolo, 1);
            }
            // Multiplies each note's length in SoundPlan.Create, so zero is excluded; at 4 a
            // one-beat note is held for four beats.
            Positive($"{at}.gate", instrument.Gate, 4);
            Range($"{at}.gain", instrument.Gain, 0, 4);
        }

        private void CheckEnvelope(string at, EnvelopeDefinition envelope)
        {
            Range($"{at}.attack", envelope.Attack, 0, 30);
            Range($"{at}.decay", envelope.Decay, 0, 30);
            Range($"{at}.sustain", envelope.Sustain, 0, 1);
            Range($"{at}.release", envelope.Release, 0, 30);
        }

        private void CheckModulation(string at, ModulationDefinition modulation, double maxDepth)
        {
            Range($"{at}.rate", modulation.Rate, 0, 40);
            Range($"{at}.depth", modulation.Depth, 0, maxDepth);
            Range($"{at}.delay", modulation.Delay, 0, 10);
        }

        /// <summary>
        /// Covers the numbers only. Whether the track has a valid pairing of notes with an
        /// instrument, or speech with a pitch, is decided in SoundPlan.Plan.
        /// </summary>
        private void CheckTrack(string at, TrackDefinition track)
        {
            if (track is null)
            {
                Fail($"{at} is empty");
            }
            Range($"{at}.gain", track!.Gain, 0, 4);
            Range($"{at}.transpose", track.Transpose, -48, 48);
            // In beats, and not negative, so a track cannot begin before the first sample. The
            // upper limit is loose because SoundPlan caps the total length in seconds.
            Range($"{at}.start", track.Start, 0, 10000);
            if (track.Voice is { } voice)
            {
                Range($"{at}.voice.size", voice.Size, 0.5, 2);
                Range($"{at}.voice.breath", voice.Breath, 0, 1);
                Range($"{at}.voice.tilt", voice.Tilt, -24, 0);
                if (voice.Vibrato is { } vibrato)
                {
                    CheckModulation($"{at}.voice.vibrato", vibrato, 12);
                }
            }
        }

        /// <summary>
        /// For values where zero is meaningless, such as a length or a frequency: 0 fails, max
        /// itself passes. The condition is a negated "in range" test so that NaN, which fails every
        /// comparison, is refused too.
        /// </summary>
        private void Positive(string at, double value, double max)
        {
            if (!(value > 0 && value <= max))
            {
                Fail($"{at} must be more than 0 and at most {max} (it is {value})");
            }
        }

        /// <summary>
        /// Both ends are allowed. Keep the negated form: rewritten as value &lt; min || value &gt;
        /// max, it would let NaN through.
        /// </summary>
        private void Range(string at, double value, double min, double max)
        {
            if (!(value >= min && value <= max))
            {
                Fail($"{at} must be from {min} to {max} (it is {value})");
            }
        }

        /// <summary>
        /// Always throws, but its void signature does not tell the compiler so. That is why callers
        /// still need "!" on a value after a null check that ends here.
        /// </summary>
        private void Fail(string message) => throw new SoundDefinitionException($"sound '{name}': {message}");
    }
}
