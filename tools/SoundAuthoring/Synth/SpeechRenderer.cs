/*
 * Adds sung speech to a sample buffer, building the voiced part from a sum of sine harmonics.
 * Render turns the sounds into steady frames, lays these on keyframe tracks of formants and
 * levels, then works through the output in short blocks. For each block it computes the harmonic
 * amplitudes at the block's end and slides pitch, amplitudes and noise levels across the samples,
 * so that values meet at block edges. Duration sets how many samples are written, so it has to
 * agree with the closing fade on the tracks. No state is kept between calls.
 */
using System.Runtime.CompilerServices;

namespace SoundAuthoring.Synth;

/// <summary>
/// A small formant voice. The voiced sound is built from harmonics of the sung pitch, each weighted by a cascade
/// of formant resonances, so vowels glide smoothly and nothing can ring or blow up; breath, "h" and hissing
/// consonants are filtered noise.
/// </summary>
public static class SpeechRenderer
{
    /// <summary>
    /// Samples between updates of spectrum, pitch targets and filter coefficients; a smaller value
    /// follows the tracks more closely but costs more Spectrum calls.
    /// </summary>
    private const int Block = 16;
    private const int MaxHarmonics = 96;
    /// <summary>
    /// Longest ramps, in seconds, from a frame's edge to its steady part. Formants move slowly so
    /// that sounds run into each other, while levels move fast so that stops stay crisp.
    /// </summary>
    private const double FormantRamp = 0.035;
    private const double LevelRamp = 0.006;
    private const double Tail = 0.03;
    // Balances the harmonic stack, whose formant peaks reach about 20 dB, against the unit-peak noise bands.
    private const double VoicedScale = 0.06;
    private const double NoiseScale = 0.5;

    /// <summary>Seconds the speech lasts, including its short fade.</summary>
    public static double Duration(IReadOnlyList<SpeechSegment> segments) => segments.Sum(s => s.Duration) + Tail;

    /// <summary>
    /// Adds to what mix already holds and does not clip the sum. The contour needs at least one
    /// point and must be in time order, as ParseContour ensures. Speech that runs past the end of
    /// the buffer is cut there.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Render(
        IReadOnlyList<SpeechSegment> segments,
        IReadOnlyList<(double Time, double Midi)> contour,
        VoiceDefinition voice,
        double gain,
        int seed,
        int sampleRate,
        float[] mix,
        int startSample)
    {
        var tracks = BuildTracks(segments, voice.Size);
        var total = Math.Min((int)Math.Ceiling(Duration(segments) * sampleRate), mix.Length - startSample);
        if (total <= 0)
        {
            return;
        }

        var dt = 1.0 / sampleRate;
        // Harmonics stay below 45% of the sample rate, just under the half at which they would
        // fold back as false tones.
        var limit = 0.45 * sampleRate;
        // Converts dB per octave to a power of the harmonic number, as doubling an amplitude is
        // 6.02 dB. A tilt of -3.5 gives about -0.58, and 2 to that power is 0.67, or -3.5 dB.
        var tilt = voice.Tilt / 6.02;
        tracks.ReferenceAmplitude = ReferenceAmplitude(voice.Size, tilt, limit);
        // Amplitudes at the start and end of the current block, indexed by harmonic number, so
        // index 0 is unused. They swap after each block, which makes one block's end the next
        // one's start.
        var previous = new double[MaxHarmonics + 1];
        var next = new double[MaxHarmonics + 1];
        var noise = new NoiseSource(seed);
        var drift = new NoiseSource(seed + 977);
        var driftLevel = 0.0;
        var aspirationBands = new BiquadFilter[3];
        var hiss = new BiquadFilter(FilterType.BandPass, 4000, 1, sampleRate);
        var phase = 0.0;
        var f0 = 0.0;

        Spectrum(tracks, 0, Frequency(contour, voice, 0, 0), tilt, limit, previous);
        for (var blockStart = 0; blockStart < total; blockStart += Block)
        {
            var count = Math.Min(Block, total - blockStart);
            var t0 = blockStart * dt;
            var t1 = (blockStart + count) * dt;
            // A slow random wander of pitch keeps the voice from sounding like a test tone.
            driftLevel += (drift.Next() * 0.08 - driftLevel) * 0.02;
            // Only the first block looks up its starting pitch; later ones reuse the last end
            // pitch, because the drift has moved on since and a fresh lookup would make the pitch
            // jump.
            var fStart = f0 > 0 ? f0 : Frequency(contour, voice, t0, driftLevel);
            var fEnd = Frequency(contour, voice, t1, driftLevel);
            f0 = fEnd;
            var highest = Spectrum(tracks, t1, fEnd, tilt, limit, next);

            var f1 = Math.Exp(tracks.F1.At(t0));
            var f2 = Math.Exp(tracks.F2.At(t0));
            var f3 = Math.Exp(tracks.F3.At(t0));
            // A band-pass Q is the centre divided by the bandwidth: a formant at 600 Hz is 106 Hz
            // wide, so its Q is about 5.7.
            aspirationBands[0].SetCoefficients(FilterType.BandPass, f1, f1 / Bandwidth(f1), sampleRate);
            aspirationBands[1].SetCoefficients(FilterType.BandPass, f2, f2 / Bandwidth(f2), sampleRate);
            aspirationBands[2].SetCoefficients(FilterType.BandPass, f3, f3 / Bandwidth(f3), sampleRate);
            hiss.SetCoefficients(FilterType.BandPass, tracks.HissFrequency.At(t0), tracks.HissQ.At(t0), sampleRate);
            var voiceLevel = tracks.Voice.At(t0);
            // Breath follows the voicing level, so airy noise fades out with the voice and adds
            // nothing to unvoiced sounds.
            var aspiration0 = tracks.Aspiration.At(t0) + voice.Breath * voiceLevel;
            var aspiration1 = tracks.Aspiration.At(t1) + voice.Breath * tracks.Voice.At(t1);
            var hiss0 = tracks.Hiss.At(t0);
            var hiss1 = tracks.Hiss.At(t1);

            for (var i = 0; i < count; i++)
            {
                var x = (double)i / count;
                // Phase counts cycles rather than radians and carries over between blocks;
                // restarting it would click.
                phase += (fStart + (fEnd - fStart) * x) * dt;
                if (phase >= 1)
                {
                    phase -= 1;
                }
                var theta = 2 * Math.PI * phase;
                // Gets each harmonic from the two before it: sin((k+1)a) = 2cos(a)sin(ka) -
                // sin((k-1)a). That takes one sine and one cosine per sample, and starting afresh
                // each sample keeps rounding errors from building up.
                var twoCos = 2 * Math.Cos(theta);
                var sinK = Math.Sin(theta);
                var sinPrev = 0.0;
                var voiced = 0.0;
                for (var k = 1; k <= highest; k++)
                {
                    voiced += sinK * (previous[k] + (next[k] - previous[k]) * x);
                    var sinNext = twoCos * sinK - sinPrev;
                    sinPrev = sinK;
                    sinK = sinNext;
                }

                var white = noise.Next();
                var breathy = 0.5 * aspirationBands[0].Process(white) + aspirationBands[1].Process(white) + 0.6 * aspirationBands[2].Process(white);
                var hissy = hiss.Process(white);
                var sample = VoicedScale * voiced
                    + NoiseScale * (breathy * (aspiration0 + (aspiration1 - aspiration0) * x) + hissy * (hiss0 + (hiss1 - hiss0) * x));
                mix[startSample + blockStart + i] += (float)(sample * gain);
            }
            (previous, next) = (next, previous);
        }
    }

    private static double Bandwidth(double formant) => 70 + 0.06 * formant;

    private static double Frequency(IReadOnlyList<(double Time, double Midi)> contour, VoiceDefinition voice, double t, double drift)
    {
        // Holds the last pitch after the final point, and the first pitch before the first one.
        var midi = contour[^1].Midi;
        if (t <= contour[0].Time)
        {
            midi = contour[0].Midi;
        }
        else
        {
            for (var i = 1; i < contour.Count; i++)
            {
                if (t < contour[i].Time)
                {
                    var (ta, ma) = contour[i - 1];
                    var (tb, mb) = contour[i];
                    // The first later point is chosen, so tb is above ta even when two points
                    // share a time, and the division cannot be by zero. The curve is flat at both
                    // ends: from 76 to 81 over 0.3 s, at 0.075 s x is 0.25 and midi is about 76.8.
                    var x = (t - ta) / (tb - ta);
                    midi = ma + (mb - ma) * x * x * (3 - 2 * x);
                    break;
                }
            }
        }
        if (voice.Vibrato is { } vibrato)
        {
            // Vibrato grows evenly from the start and is full at Delay, rather than waiting until
            // then: with a delay of 0.2 s it has a quarter of its depth at 0.05 s.
            var fade = vibrato.Delay <= 0 ? 1 : Math.Clamp(t / vibrato.Delay, 0, 1);
            midi += vibrato.Depth * fade * Math.Sin(2 * Math.PI * vibrato.Rate * t);
        }
        return Pitch.Frequency(midi + drift);
    }

    /// <summary>Fills the harmonic amplitudes for time <paramref name="t"/>; returns the highest harmonic used.</summary>
    private static int Spectrum(SpeechTracks tracks, double t, double f0, double tilt, double limit, double[] amplitudes)
    {
        var level = tracks.Voice.At(t);
        Span<double> formants = stackalloc double[5];
        formants[0] = Math.Exp(tracks.F1.At(t));
        formants[1] = Math.Exp(tracks.F2.At(t));
        formants[2] = Math.Exp(tracks.F3.At(t));
        formants[3] = tracks.Size * 3900;
        formants[4] = tracks.Size * 4700;
        var highest = Math.Min(MaxHarmonics, (int)(limit / f0));
        for (var k = 1; k <= MaxHarmonics; k++)
        {
            if (k > highest || level <= 0)
            {
                // The arrays are reused, so unused harmonics must be cleared or an older block's
                // values would sound again.
                amplitudes[k] = 0;
                continue;
            }
            var f = k * f0;
            var response = Math.Pow(k, tilt);
            foreach (var formant in formants)
            {
                // High voices sample the formants sparsely; wider peaks keep a sliding pitch from pumping them.
                var bandwidth = Bandwidth(formant) + 0.2 * f0;
                var squared = formant * formant;
                // Gain of one resonance: 1 far below the formant, formant divided by bandwidth at
                // its centre, and falling away above it.
                response *= squared / Math.Sqrt((squared - f * f) * (squared - f * f) + bandwidth * bandwidth * f * f);
            }
            // Fade the top harmonics out near the limit so pitch glides never switch one on abruptly.
            var edge = Math.Clamp((limit - f) / 600, 0, 1);
            amplitudes[k] = response * edge;
        }
        // The resonances alone would make the level swing by 15 dB and more as harmonics cross formants (an open
        // "a" on a high note towers over an "oo"), so every voiced sound is brought to the power of a neutral vowel
        // and its level, from the sound's own voicing and stress, decides how loud it is.
        var power = 0.0;
        for (var k = 1; k <= highest; k++)
        {
            power += amplitudes[k] * amplitudes[k];
        }
        var scale = power > 0 ? level * tracks.ReferenceAmplitude / Math.Sqrt(power) : 0;
        for (var k = 1; k <= highest; k++)
        {
            amplitudes[k] *= scale;
        }
        // Returns a little more than was filled, so the caller also fades out harmonics that the
        // previous block had at a lower pitch. With a limit of 21600 and a pitch of 440 Hz, 49 are
        // filled and 55 returned.
        return Math.Min(MaxHarmonics, (int)(limit / Math.Max(f0 * 0.9, 1)) + 1);
    }

    /// <summary>The harmonic amplitude (root of the power) of a neutral vowel sung at A4 in this voice.</summary>
    private static double ReferenceAmplitude(double size, double tilt, double limit)
    {
        const double f0 = 440;
        Span<double> formants = [600 * size, 1400 * size, 2790 * size, 3900 * size, 4700 * size];
        var power = 0.0;
        for (var k = 1; k * f0 < limit; k++)
        {
            var f = k * f0;
            var response = Math.Pow(k, tilt);
            foreach (var formant in formants)
            {
                var bandwidth = Bandwidth(formant) + 0.2 * f0;
                var squared = formant * formant;
                response *= squared / Math.Sqrt((squared - f * f) * (squared - f * f) + bandwidth * bandwidth * f * f);
            }
            var edge = Math.Clamp((limit - f) / 600, 0, 1);
            power += response * edge * response * edge;
        }
        return Math.Sqrt(power);
    }

    private static SpeechTracks BuildTracks(IReadOnlyList<SpeechSegment> segments, double size)
    {
        var tracks = new SpeechTracks(size);
        var frames = Frames(segments);
        // Levels start from zero at time 0 and return to zero at the end, so speech fades in and
        // out.
        tracks.Voice.Add(0, 0);
        tracks.Aspiration.Add(0, 0);
        tracks.Hiss.Add(0, 0);
        var time = 0.0;
        foreach (var frame in frames)
        {
            var end = time + frame.Duration;
            // A share below half keeps the two keys in time order in short frames: 0.05 s gives
            // keys at 0.02 and 0.03, while 0.2 s gives 0.035 and 0.165.
            var formantRamp = Math.Min(FormantRamp, frame.Duration * 0.4);
            var levelRamp = Math.Min(LevelRamp, frame.Duration * 0.3);
            foreach (var at in new[] { time + formantRamp, end - formantRamp })
            {
                // Formants are stored as logarithms, so glides follow ratios as hearing does;
                // readers must apply Exp. Midway between 400 and 900 Hz is then 600.
                tracks.F1.Add(at, Math.Log(frame.F1 * size));
                tracks.F2.Add(at, Math.Log(frame.F2 * size));
                tracks.F3.Add(at, Math.Log(frame.F3 * size));
            }
            foreach (var at in new[] { time + levelRamp, end - levelRamp })
            {
                tracks.Voice.Add(at, frame.Voice);
                tracks.Aspiration.Add(at, frame.Aspiration);
                tracks.Hiss.Add(at, frame.Hiss);
                tracks.HissFrequency.Add(at, frame.HissFrequency);
                tracks.HissQ.Add(at, frame.HissQ);
            }
            time = end;
        }
        // Tail is also what Duration adds, so the levels reach zero just as the rendered time
        // ends.
        tracks.Voice.Add(time + Tail, 0);
        tracks.Aspiration.Add(time + Tail, 0);
        tracks.Hiss.Add(time + Tail, 0);
        return tracks;
    }

    /// <summary>
    /// Formants here are in Hz before the voice's size is applied, and the levels already include
    /// stress.
    /// </summary>
    private readonly record struct Frame(
        double Duration, double F1, double F2, double F3, double Voice, double Aspiration, double Hiss, double HissFrequency, double HissQ);

    /// <summary>Turns sounds into steady frames: stops become closure, burst and (when unvoiced) aspiration.</summary>
    private static List<Frame> Frames(IReadOnlyList<SpeechSegment> segments)
    {
        var frames = new List<Frame>();
        for (var i = 0; i < segments.Count; i++)
        {
            var (p, duration, stress) = segments[i];
            var (f1, f2, f3) = p.BorrowsFormants ? Neighbour(segments, i) : (p.F1, p.F2, p.F3);
            var hissFrequency = p.Hiss > 0 ? p.HissFrequency : 3000;
            switch (p.Kind)
            {
                case PhonemeKind.Stop:
                    // The parts add up to the sound's duration, which keeps later sounds on time.
                    // An unvoiced stop of 0.1 s has 0.055 closure, 0.015 burst and 0.03
                    // aspiration; a voiced one has 0.085 closure and 0.015 burst.
                    var burst = Math.Min(0.015, duration * 0.3);
                    var closure = p.IsVoicedStop ? duration - burst : duration * 0.55;
                    frames.Add(new Frame(closure, f1, f2, f3, p.Voice * stress, 0, 0, p.HissFrequency, p.HissQ));
                    frames.Add(new Frame(burst, f1, f2, f3, p.Voice * stress, 0, p.Hiss * stress, p.HissFrequency, p.HissQ));
                    if (!p.IsVoicedStop)
                    {
                        // The puff of air after the burst takes the formants of the coming vowel,
                        // since the mouth is already moving there.
                        var (nf1, nf2, nf3) = Neighbour(segments, i);
                        frames.Add(new Frame(duration - closure - burst, nf1, nf2, nf3, 0, p.Aspiration * stress, p.Hiss * 0.3 * stress, p.HissFrequency, p.HissQ));
                    }
                    break;
                default:
                    frames.Add(new Frame(duration, f1, f2, f3, p.Voice * stress, p.Aspiration * stress, p.Hiss * stress, hissFrequency, p.HissQ));
                    break;
            }
        }
        return frames;
    }

    /// <summary>Formants of the nearest voiced sound after <paramref name="index"/>, or before it at the end of a word.</summary>
    private static (double, double, double) Neighbour(IReadOnlyList<SpeechSegment> segments, int index)
    {
        // Only vowels and approximants count, and any later one in the track wins over an earlier
        // one, however far away it is.
        for (var i = index + 1; i < segments.Count; i++)
        {
            if (segments[i].Phoneme.Kind is PhonemeKind.Vowel or PhonemeKind.Approximant)
            {
                var p = segments[i].Phoneme;
                return (p.F1, p.F2, p.F3);
            }
        }
        for (var i = index - 1; i >= 0; i--)
        {
            if (segments[i].Phoneme.Kind is PhonemeKind.Vowel or PhonemeKind.Approximant)
            {
                var p = segments[i].Phoneme;
                return (p.F1, p.F2, p.F3);
            }
        }
        // Evenly spaced formants for speech without a vowel or approximant to borrow from.
        return (500, 1500, 2500);
    }

    private sealed class SpeechTracks(double size)
    {
        public double Size { get; } = size;
        /// <summary>
        /// Must be set before the first Spectrum call, which scales every voiced amplitude by it;
        /// at its default of 0 the voice would be silent.
        /// </summary>
        public double ReferenceAmplitude { get; set; }
        public KeyframeTrack F1 { get; } = new();
        public KeyframeTrack F2 { get; } = new();
        public KeyframeTrack F3 { get; } = new();
        public KeyframeTrack Voice { get; } = new();
        public KeyframeTrack Aspiration { get; } = new();
        public KeyframeTrack Hiss { get; } = new();
        public KeyframeTrack HissFrequency { get; } = new();
        public KeyframeTrack HissQ { get; } = new();
    }
}
