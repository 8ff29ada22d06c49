/*
 * Tests the building blocks of the synthesizer one at a time: oscillators, envelopes, filters and
 * the formant voice. Expected values are worked out by hand or from a closed formula where one
 * exists; elsewhere a measured level must fall within a range. The filter tests share two helpers,
 * Tone to make a sine and Gain to measure how much of it a filter lets through.
 */
using SoundAuthoring.Loudness;
using SoundAuthoring.Synth;

namespace SoundAuthoring.Tests.Synth;

public sealed class SynthesisTests
{
    private const int SampleRate = 44100;

    /// <summary>
    /// Phase counts whole cycles, so 0.25 is a quarter of the way through and 1.25 must give the
    /// same value as 0.25.
    /// </summary>
    [Theory]
    [InlineData(Waveform.Sine, 0.0, 0.0)]
    [InlineData(Waveform.Sine, 0.25, 1.0)]
    [InlineData(Waveform.Sine, 0.75, -1.0)]
    [InlineData(Waveform.Triangle, 0.25, 1.0)]
    [InlineData(Waveform.Triangle, 0.5, 0.0)]
    [InlineData(Waveform.Triangle, 0.75, -1.0)]
    [InlineData(Waveform.SoftSquare, 0.25, 1.0)]
    [InlineData(Waveform.SoftSquare, 0.0, 0.0)]
    [InlineData(Waveform.Sine, 1.25, 1.0)]
    public void Waveforms_hit_their_landmarks(Waveform wave, double phase, double expected) =>
        Assert.Equal(expected, Oscillator.Sample(wave, phase), 3);

    [Theory]
    [InlineData(Waveform.Sine)]
    [InlineData(Waveform.Triangle)]
    [InlineData(Waveform.SoftSquare)]
    public void Block_rendering_follows_the_waveform_and_keeps_its_phase(Waveform wave)
    {
        // Many short runs with a sliding step must line up exactly with the wave evaluated directly.
        const double step = 0.013, change = 1e-6;
        var output = new float[32 * 40];
        // Accumulate returns the phase after its run, and feeding that into the next call is what
        // joins the runs; restarting from 0.1 each time would break the wave every 32 samples.
        var phase = 0.1;
        for (var run = 0; run < 40; run++)
        {
            var start = run * 32;
            // The step has already grown by change for each earlier sample, so run 2 begins at
            // 0.013 + 64 * 0.000001 = 0.013064.
            phase = Oscillator.Accumulate(wave, phase, step + change * start, change, 1, 0, output.AsSpan(start, 32));
        }
        for (var i = 0; i < output.Length; i++)
        {
            // This is the sum of all steps before sample i. For i = 2 it is 0.1 + 0.013 + 0.013001
            // = 0.126001.
            var expectedPhase = 0.1 + step * i + change * i * (i - 1) / 2.0;
            Assert.Equal(Oscillator.Sample(wave, expectedPhase), output[i], 0.002f);
        }
    }

    /// <summary>
    /// With the gate at 0.5 and a release of 0.5, the note is silent from 1.0 on, and also before
    /// it starts. Halfway through the release the level is 0.125, where a straight line from 0.5
    /// would give 0.25, so the release must be curved.
    /// </summary>
    [Theory]
    [InlineData(0.0, 0.0)]
    [InlineData(0.01, 1.0)]     // end of the attack
    [InlineData(0.2, 0.5)]      // settled on the sustain level
    [InlineData(0.5, 0.5)]
    [InlineData(0.75, 0.125)]   // halfway through the release
    [InlineData(1.0, 0.0)]
    [InlineData(-1.0, 0.0)]
    public void Envelope_moves_through_its_stages(double t, double expected)
    {
        var envelope = new Envelope(0.01, 0.05, 0.5, 0.5);
        Assert.Equal(expected, envelope.Level(t, gate: 0.5), 2);
    }

    [Theory]
    [InlineData(0.1, 0.5, 0.5, 1.0)]    // sustained: gate plus release
    [InlineData(0.2, 0.0, 2.0, 0.6)]    // decays to nothing long before the gate ends
    [InlineData(0.2, 0.0, 0.1, 0.4)]    // let go early: gate plus release
    public void Envelope_knows_how_long_it_is_audible(double decay, double sustain, double gate, double expected)
    {
        // The release is 0.5 for the sustained row, giving 0.5 + 0.5 = 1.0, and 0.3 for the
        // others, giving 0.1 + 0.3 = 0.4 when let go early. The middle row's 0.6 is three times
        // its decay and does not depend on the gate.
        var envelope = new Envelope(0.0, decay, sustain, sustain > 0 ? 0.5 : 0.3);
        Assert.Equal(expected, envelope.AudibleLength(gate), 6);
    }

    [Fact]
    public void Filters_pass_and_stop_the_right_bands()
    {
        // The tones lie well to either side of the 1000 Hz cutoff, so the limits hold despite the
        // filter's gradual slope. Gains are plain ratios, with 1 meaning unchanged.
        var low = Tone(200, 0.5, 0.5f);
        var high = Tone(6000, 0.5, 0.5f);
        Assert.True(Gain(FilterType.LowPass, 1000, low) > 0.9);
        Assert.True(Gain(FilterType.LowPass, 1000, high) < 0.05);
        Assert.True(Gain(FilterType.HighPass, 1000, low) < 0.1);
        Assert.True(Gain(FilterType.HighPass, 1000, high) > 0.9);
        Assert.True(Gain(FilterType.BandPass, 6000, high) > 0.9);
        Assert.True(Gain(FilterType.BandPass, 6000, low) < 0.1);
    }

    [Fact]
    public void Extreme_filter_settings_stay_stable()
    {
        var noise = new NoiseSource(3);
        // The cutoffs are negative, zero, far above half the sample rate and not a number, each
        // combined with a q of 0.
        foreach (var cutoff in new[] { -5.0, 0.0, 1e9, double.NaN })
        {
            var filter = new BiquadFilter(FilterType.LowPass, cutoff, 0, SampleRate);
            var peak = 0f;
            for (var i = 0; i < SampleRate; i++)
            {
                // Math.Max passes NaN on, so a single bad sample stays in the peak and fails the
                // IsFinite check below.
                peak = Math.Max(peak, Math.Abs(filter.Process(noise.Next())));
            }
            Assert.True(float.IsFinite(peak) && peak < 10, $"cutoff {cutoff} gave peak {peak}");
        }
    }

    [Theory]
    [InlineData("A4")]
    [InlineData("D5")]
    [InlineData("C6")]
    public void Open_and_closed_vowels_on_one_note_come_out_at_about_one_level(string note)
    {
        // Resonances alone would put an open "a" far above an "oo"; the voice evens them out.
        double Level(string vowel)
        {
            // Both vowels use a fresh buffer, the same note and the same settings, so the vowel
            // alone accounts for the difference in level.
            var mix = new float[SampleRate];
            SpeechRenderer.Render(SpeechParser.ParseSpeech($"{vowel}:0.5"), SpeechParser.ParseContour($"0:{note}"),
                new VoiceDefinition(), 1, 1, SampleRate, mix, 0);
            return LoudnessMeter.IntegratedLufs(mix, SampleRate);
        }
        var open = Level("a");
        var closed = Level("u");
        // The range is symmetric because either vowel may be the louder one; 4 LU is the allowed
        // gap.
        Assert.InRange(open - closed, -4, 4);
    }

    private static float[] Tone(double frequency, double seconds, float amplitude) =>
        Enumerable.Range(0, (int)(seconds * SampleRate)).Select(i => amplitude * MathF.Sin((float)(2 * Math.PI * frequency * i / SampleRate))).ToArray();

    /// <summary>
    /// Returns output peak over input peak. The filter carries state from sample to sample, so each
    /// measurement builds its own and runs the samples through it once, in order.
    /// </summary>
    private static double Gain(FilterType type, double cutoff, float[] input)
    {
        var filter = new BiquadFilter(type, cutoff, 0.707, SampleRate);
        var output = input.Select(filter.Process).ToArray();
        // Skip the settling at the start.
        return LoudnessMeter.Peak(output.AsSpan(output.Length / 2)) / LoudnessMeter.Peak(input);
    }
}
