/*
 * Renders a definition into one mono buffer and finishes it by one of two routes. SoundPlan
 * supplies the parts, and each speech or note is written into the shared buffer at its own start
 * sample. A looping sound is then folded to its loop length and its effects run circularly; a
 * one-shot gets room for a tail, runs its effects and is trimmed and faded. Loudness is normalised
 * last on both routes, because effects and trimming change the level being measured.
 */
namespace ColoringBook.Audio.Synth;

/// <summary>Turns a sound definition into a finished, normalised clip.</summary>
public static class SoundRenderer
{
    /// <summary>
    /// Recorded clips are resampled to this rate as well, so rendered and recorded sounds match.
    /// </summary>
    public const int SampleRate = 22050;

    // Trailing audio below this fraction of the peak (-60 dB) is cut from one-shot sounds.
    private const float SilenceFloor = 0.001f;
    private const double FadeOutSeconds = 0.005;
    private const double MaxTail = 4;

    /// <exception cref="SoundDefinitionException">A track cannot be read or does not fit the piece.</exception>
    public static SynthClip Render(string name, SoundDefinition definition)
    {
        ArgumentNullException.ThrowIfNull(definition);
        var plan = SoundPlan.Create(name, definition);
        var sampleRate = SampleRate;
        // Rounding up and adding one sample leaves slack for start positions that round upwards.
        var render = new float[Math.Max(1, (int)Math.Ceiling(plan.SoundingSeconds * sampleRate) + 1)];

        // Counts across all parts, giving each note or speech its own seed. Inserting or
        // reordering parts therefore shifts the seeds of what follows.
        var noteIndex = 0;
        foreach (var part in plan.Parts)
        {
            // Starts are in beats: at 0.5 seconds per beat, beat 3 is 1.5 seconds, or sample
            // 33075.
            var offset = part.Track.Start * definition.SecondsPerBeat;
            if (part.Speech is { } speech)
            {
                SpeechRenderer.Render(speech, part.Contour!, part.Track.Voice ?? new VoiceDefinition(), part.Track.Gain,
                    definition.Seed * 7919 + noteIndex++, sampleRate, render, (int)Math.Round(offset * sampleRate));
                continue;
            }
            foreach (var note in part.Notes!.Notes)
            {
                var start = (int)Math.Round((offset + note.Start * definition.SecondsPerBeat) * sampleRate);
                // The glide target moves with the note, so transposing keeps the interval of the
                // glide.
                var shifted = note with { Midi = note.Midi + part.Track.Transpose, GlideTo = note.GlideTo + part.Track.Transpose };
                NoteRenderer.Render(part.Instrument!, shifted, definition.SecondsPerBeat, part.Track.Gain,
                    definition.Seed * 7919 + noteIndex++, sampleRate, render, start);
            }
        }

        float[] samples;
        if (definition.Loop)
        {
            samples = LoopSeam.Fold(render, Math.Max(1, (int)Math.Round(plan.LoopSeconds * sampleRate)));
            foreach (var effect in Effects(definition, sampleRate))
            {
                LoopSeam.ProcessCircular(samples, effect, sampleRate);
            }
        }
        else
        {
            // Effects work in place and cannot lengthen the array, so the tail must be added
            // before they run.
            samples = WithTail(render, definition, sampleRate);
            foreach (var effect in Effects(definition, sampleRate))
            {
                effect.Process(samples);
            }
            samples = Finish(samples, definition.Length, sampleRate);
        }

        LoudnessNormalizer.Normalize(samples, sampleRate, definition.Kind);
        return new SynthClip(name, samples, sampleRate, definition.Loop);
    }

    /// <summary>
    /// Builds new effects on each enumeration, so measuring the tail in WithTail shares no
    /// instances with the later processing. Echo comes before reverb.
    /// </summary>
    private static IEnumerable<IAudioEffect> Effects(SoundDefinition definition, int sampleRate)
    {
        if (definition.Echo is { } echo)
        {
            yield return new Echo(echo.Delay, echo.Feedback, echo.Mix, sampleRate);
        }
        if (definition.Reverb is { } reverb)
        {
            yield return new Reverb(reverb.Size, reverb.Damping, reverb.Mix, sampleRate);
        }
    }

    /// <summary>Leaves room after the last note for echoes and the room to ring out.</summary>
    private static float[] WithTail(float[] render, SoundDefinition definition, int sampleRate)
    {
        var tail = Math.Min(MaxTail, Effects(definition, sampleRate).Sum(e => e.MemorySeconds));
        var extended = new float[render.Length + (int)Math.Ceiling(tail * sampleRate)];
        render.CopyTo(extended, 0);
        return extended;
    }

    /// <summary>Cuts a one-shot to its fixed length or its last audible sample, and fades the very end.</summary>
    private static float[] Finish(float[] samples, double? fixedLength, int sampleRate)
    {
        int length;
        if (fixedLength is { } seconds)
        {
            // A fixed length can shorten the clip but never pads it, and at least one sample
            // remains.
            length = Math.Min(samples.Length, Math.Max(1, (int)Math.Round(seconds * sampleRate)));
        }
        else
        {
            // The floor follows the peak: a peak of 0.5 cuts trailing samples at or below 0.0005.
            // In pure silence the floor is 0 and the clip shrinks to one sample.
            var floor = LoudnessMeter.Peak(samples) * SilenceFloor;
            length = samples.Length;
            while (length > 1 && Math.Abs(samples[length - 1]) <= floor)
            {
                length--;
            }
        }
        var clip = samples[..length];
        var fade = Math.Min(length, (int)(FadeOutSeconds * sampleRate));
        for (var i = 0; i < fade; i++)
        {
            // Walks backwards from the end: the last sample is multiplied by 0 and the factor
            // climbs towards 1. At 22050 Hz the fade covers 110 samples, or the whole clip if that
            // is shorter.
            clip[length - 1 - i] *= (float)i / fade;
        }
        return clip;
    }
}
