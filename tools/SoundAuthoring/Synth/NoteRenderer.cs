/*
 * Synthesises one note at a time and adds it to a shared mix buffer. Render works out how long the
 * note sounds, then goes through it in blocks: it sums the oscillator layers into a scratch block,
 * filters that, and adds it to the mix with gain and tremolo. Pitch, levels and tremolo are
 * computed at block ends and ramped between them, with each end value carried over as the next
 * start. All playing state is local to the call, so notes are independent and may overlap.
 */
using System.Runtime.CompilerServices;

namespace SoundAuthoring.Synth;

/// <summary>Plays single notes of an instrument into a mix buffer.</summary>
public static class NoteRenderer
{
    // Envelopes, pitch and filter sweeps are evaluated once per block and interpolated in between;
    // at 44.1 kHz a block is under a millisecond, well above any audible control rate.
    private const int Block = 32;

    /// <summary>Seconds a note stays audible after it starts, release included.</summary>
    public static double SoundingTime(InstrumentDefinition instrument, double gateSeconds)
    {
        var length = 0.0;
        foreach (var layer in instrument.Layers)
        {
            // The longest layer decides, since a layer's own envelope can outlast the
            // instrument's. With no layers the result is 0.
            length = Math.Max(length, (layer.Envelope ?? instrument.Envelope).ToEnvelope().AudibleLength(gateSeconds));
        }
        return length;
    }

    /// <summary>Adds one note to <paramref name="mix"/> starting at sample <paramref name="startSample"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Render(
        InstrumentDefinition instrument,
        NoteEvent note,
        double secondsPerBeat,
        double gain,
        int seed,
        int sampleRate,
        float[] mix,
        int startSample)
    {
        var layers = instrument.Layers;
        var noteSeconds = note.Length * secondsPerBeat;
        // The gate times the envelope, while the full written length times the slide to GlideTo. A
        // 0.5 s note with Gate 0.8 is released at 0.4 s.
        var gate = noteSeconds * instrument.Gate;
        // A tail that runs past the buffer is cut off there, and a note starting at or beyond its
        // end gives a total of zero or less.
        var total = Math.Min((int)Math.Ceiling(SoundingTime(instrument, gate) * sampleRate), mix.Length - startSample);
        if (total <= 0)
        {
            return;
        }

        var envelopes = new Envelope[layers.Count];
        var phases = new double[layers.Count];
        var ratios = new double[layers.Count];
        var noises = new NoiseSource[layers.Count];
        for (var l = 0; l < layers.Count; l++)
        {
            envelopes[l] = (layers[l].Envelope ?? instrument.Envelope).ToEnvelope();
            // There are 1200 cents to an octave, so a detune of 6 multiplies the frequency by
            // about 1.0035.
            ratios[l] = layers[l].Ratio * Math.Pow(2, layers[l].Detune / 1200.0);
            // Each layer gets its own seed, so two noise layers differ, yet the same note seed
            // repeats exactly.
            noises[l] = new NoiseSource(seed * 31 + l);
        }

        var filterDef = instrument.Filter;
        // A default filter has all-zero coefficients and would output silence, so the sample loop
        // must skip it when there is no definition.
        var filter = filterDef is null ? default : new BiquadFilter(filterDef.Type, FilterCutoff(filterDef, note, 0), filterDef.Q, sampleRate);
        var sweeping = filterDef?.SweepTo is not null;
        var smoothed = instrument.Tone is not null;
        var tone = new OnePoleLowPass(instrument.Tone ?? 0, sampleRate);

        var amplitude = (float)(gain * instrument.Gain * note.Velocity);
        var dt = 1.0 / sampleRate;
        // This matches TremoloAt at time 0, where the wobble is still zero.
        var tremoloLevel = 1f;
        Span<float> block = stackalloc float[Block];

        // Control values at a block's end are reused as the next block's start.
        var startLevels = new float[layers.Count];
        var endLevels = new float[layers.Count];
        for (var l = 0; l < layers.Count; l++)
        {
            startLevels[l] = (float)(layers[l].Gain * envelopes[l].Level(0, gate));
        }
        var f0 = Pitch.Frequency(MidiAt(instrument, note, noteSeconds, 0));
        // With nothing moving the pitch, one frequency serves the whole note.
        var steady = note.GlideTo is null && instrument.Glide is null && instrument.Vibrato is null;

        for (var blockStart = 0; blockStart < total; blockStart += Block)
        {
            // The last block may be short: 100 samples run as 32, 32, 32 and 4.
            var count = Math.Min(Block, total - blockStart);
            var run = block[..count];
            run.Clear();
            var t0 = blockStart * dt;
            var t1 = (blockStart + count) * dt;
            var f1 = steady ? f0 : Pitch.Frequency(MidiAt(instrument, note, noteSeconds, t1));
            for (var l = 0; l < layers.Count; l++)
            {
                var layer = layers[l];
                var level = startLevels[l];
                endLevels[l] = (float)(layer.Gain * envelopes[l].Level(t1, gate));
                var levelChange = (endLevels[l] - level) / count;
                // A layer that is silent across the block is skipped. Its end level is already
                // stored, so the swap below stays correct.
                if (level == 0 && levelChange == 0)
                {
                    continue;
                }
                if (layer.Wave == Waveform.Noise)
                {
                    for (var i = 0; i < count; i++)
                    {
                        run[i] += noises[l].Next() * level;
                        level += levelChange;
                    }
                }
                else
                {
                    // Steps are in cycles per sample: 440 Hz at ratio 2 and 44.1 kHz is about
                    // 0.01995.
                    var step = f0 * ratios[l] * dt;
                    var stepChange = (f1 - f0) * ratios[l] * dt / count;
                    phases[l] = Oscillator.Accumulate(layer.Wave, phases[l], step, stepChange, level, levelChange, run);
                }
            }
            (startLevels, endLevels) = (endLevels, startLevels);
            f0 = f1;
            var tremoloEnd = TremoloAt(instrument.Tremolo, t1);
            var tremoloStep = (tremoloEnd - tremoloLevel) / count;
            if (sweeping)
            {
                // The cutoff moves in steps, taken at the block's start, and the filter keeps its
                // delay state across them.
                filter.SetCoefficients(filterDef!.Type, FilterCutoff(filterDef, note, t0), filterDef.Q, sampleRate);
            }
            var target = mix.AsSpan(startSample + blockStart, count);
            for (var i = 0; i < count; i++)
            {
                var sample = run[i];
                if (filterDef is not null)
                {
                    sample = filter.Process(sample);
                }
                if (smoothed)
                {
                    sample = tone.Process(sample);
                }
                target[i] += sample * amplitude * tremoloLevel;
                tremoloLevel += tremoloStep;
            }
            // Take the exact end value, dropping the rounding of the additions above.
            tremoloLevel = tremoloEnd;
        }
    }

    private static double MidiAt(InstrumentDefinition instrument, NoteEvent note, double noteSeconds, double t)
    {
        var midi = note.Midi;
        if (note.GlideTo is { } target && noteSeconds > 0)
        {
            // This eases in and out: a quarter of the way through the note, a 7-semitone slide has
            // moved 7 * 0.156 = 1.09. After the written end, x stays at 1 and the target pitch
            // holds.
            var x = Math.Min(t / noteSeconds, 1);
            midi += (target - note.Midi) * x * x * (3 - 2 * x);
        }
        if (instrument.Glide is { } glide && t < glide.Time)
        {
            // The offset shrinks with the square of the time left, so a glide from -12 is at -3
            // halfway. The test above also rules out a zero Time.
            var left = 1 - t / glide.Time;
            midi += glide.Semitones * left * left;
        }
        if (instrument.Vibrato is { } vibrato)
        {
            midi += vibrato.Depth * FadeIn(vibrato, t) * Math.Sin(2 * Math.PI * vibrato.Rate * t);
        }
        return midi;
    }

    private static float TremoloAt(ModulationDefinition? tremolo, double t)
    {
        if (tremolo is null)
        {
            return 1;
        }
        var wobble = 0.5 - 0.5 * Math.Cos(2 * Math.PI * tremolo.Rate * t);
        // Tremolo only dips below full level: a depth of 0.4 swings between 1 and 0.6.
        return (float)(1 - tremolo.Depth * FadeIn(tremolo, t) * wobble);
    }

    /// <summary>
    /// The ramp starts with the note and is complete at Delay, so a delay of 0.5 s gives half depth
    /// at 0.25 s.
    /// </summary>
    private static double FadeIn(ModulationDefinition modulation, double t) =>
        modulation.Delay <= 0 ? 1 : Math.Clamp(t / modulation.Delay, 0, 1);

    private static double FilterCutoff(FilterDefinition filter, NoteEvent note, double t)
    {
        var start = filter.Cutoff;
        var cutoff = start;
        if (filter.SweepTo is { } end)
        {
            // Without a sweep time the cutoff is at its end value from the start. Otherwise 400 to
            // 1600 Hz passes 800 Hz halfway.
            var x = filter.SweepTime <= 0 ? 1 : Math.Min(t / filter.SweepTime, 1);
            // Sweep on a log scale so the movement sounds even.
            cutoff = start * Math.Pow(end / start, x);
        }
        // Follow uses the note's written pitch, so slides and vibrato do not move the filter.
        return filter.Follow ? cutoff * Pitch.Frequency(note.Midi) : cutoff;
    }
}
