using System.Runtime.CompilerServices;
using SoundAuthoring.Loudness;

namespace SoundAuthoring.Synth;

/// <summary>Turns a sound definition, or a dry recording made for it, into a finished, normalised clip.</summary>
public static class SoundRenderer
{
    public const int SampleRate = 44100;

    // Trailing audio below this fraction of the peak (-60 dB) is cut from one-shot sounds.
    private const float SilenceFloor = 0.001f;
    private const double FadeOutSeconds = 0.005;
    private const double MaxTail = 4;
    private const double ParallelFromSeconds = 5;

    /// <exception cref="SoundDefinitionException">A track cannot be read or does not fit the piece.</exception>
    public static SynthClip Render(string name, SoundDefinition definition)
    {
        ArgumentNullException.ThrowIfNull(definition);
        var plan = SoundPlan.Create(name, definition);
        var sampleRate = SampleRate;
        var render = new float[Math.Max(1, (int)Math.Ceiling(plan.SoundingSeconds * sampleRate) + 1)];

        if (plan.Tracks.Count > 1 && plan.SoundingSeconds >= ParallelFromSeconds)
        {
            // Long pieces render each track on its own core and are mixed afterwards, always in track order
            // so that the result is the same on every run.
            var trackBuffers = new float[plan.Tracks.Count][];
            Parallel.For(0, plan.Tracks.Count, i =>
            {
                trackBuffers[i] = i == 0 ? render : new float[render.Length];
                RenderTrack(plan.Tracks[i], i, definition, sampleRate, trackBuffers[i]);
            });
            for (var i = 1; i < trackBuffers.Length; i++)
            {
                Mix(trackBuffers[i], render);
            }
        }
        else
        {
            for (var i = 0; i < plan.Tracks.Count; i++)
            {
                RenderTrack(plan.Tracks[i], i, definition, sampleRate, render);
            }
        }

        return Finish(name, definition, render, (int)Math.Round(plan.LoopSeconds * sampleRate));
    }

    /// <summary>
    /// Applies the echo and room to a dry render at <see cref="SampleRate"/>, folds a loop of
    /// <paramref name="loopSamples"/> (ignored for one-shots) or trims a one-shot, and brings it to its loudness.
    /// </summary>
    public static SynthClip Finish(string name, SoundDefinition definition, float[] render, int loopSamples)
    {
        var sampleRate = SampleRate;
        float[] samples;
        if (definition.Loop)
        {
            samples = LoopSeam.Fold(render, Math.Max(1, loopSamples));
            foreach (var effect in Effects(definition, sampleRate))
            {
                LoopSeam.ProcessCircular(samples, effect, sampleRate);
            }
        }
        else
        {
            samples = WithTail(render, definition, sampleRate);
            foreach (var effect in Effects(definition, sampleRate))
            {
                effect.Process(samples);
            }
            samples = Trim(samples, definition.Length, sampleRate);
        }

        LoudnessNormalizer.Normalize(samples, sampleRate, definition.Kind);
        return new SynthClip(name, samples, sampleRate, definition.Loop);
    }

    private static void RenderTrack(SoundPlan.PlannedTrack planned, int index, SoundDefinition definition, int sampleRate, float[] mix)
    {
        // Each track has its own run of noise seeds, so tracks never share a noise pattern.
        var seed = definition.Seed * 7919 + index * 1009;
        var offset = planned.Track.Start * definition.SecondsPerBeat;
        if (planned.Speech is { } speech)
        {
            SpeechRenderer.Render(speech, planned.Contour!, planned.Track.Voice ?? new VoiceDefinition(), planned.Track.Gain,
                seed, sampleRate, mix, (int)Math.Round(offset * sampleRate));
            return;
        }
        foreach (var note in planned.Notes!.Notes)
        {
            var start = (int)Math.Round((offset + note.Start * definition.SecondsPerBeat) * sampleRate);
            var shifted = note with { Midi = note.Midi + planned.Track.Transpose, GlideTo = note.GlideTo + planned.Track.Transpose };
            NoteRenderer.Render(planned.Instrument!, shifted, definition.SecondsPerBeat, planned.Track.Gain, seed++, sampleRate, mix, start);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Mix(float[] source, float[] target)
    {
        for (var i = 0; i < source.Length; i++)
        {
            target[i] += source[i];
        }
    }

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
    private static float[] Trim(float[] samples, double? fixedLength, int sampleRate)
    {
        int length;
        if (fixedLength is { } seconds)
        {
            length = Math.Min(samples.Length, Math.Max(1, (int)Math.Round(seconds * sampleRate)));
        }
        else
        {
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
            clip[length - 1 - i] *= (float)i / fade;
        }
        return clip;
    }
}
