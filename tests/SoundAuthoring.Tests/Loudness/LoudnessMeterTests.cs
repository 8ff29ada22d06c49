/*
 * Checks the loudness meter against values worked out independently of it, and the normaliser by
 * measuring its result with that meter. Tone makes the test signals and Response computes the gain
 * of a reference filter, so the expected level of a sine follows from arithmetic. The remaining
 * tests compare the meter with itself, by adding silence, adding a quiet passage or shortening the
 * clip.
 */
using System.Numerics;
using SoundAuthoring.Loudness;

namespace SoundAuthoring.Tests.Loudness;

public sealed class LoudnessMeterTests
{
    private const int Rate = 44100;

    [Theory]
    [InlineData(44100, 1.0)]
    [InlineData(44100, 0.1)]
    [InlineData(48000, 0.5)]
    public void A_1_kHz_sine_reads_3_LU_under_its_peak_level(int rate, double amplitude)
    {
        // The calibration point of the measurement: a full-scale 1 kHz sine in one channel is -3.01 LUFS.
        var lufs = LoudnessMeter.IntegratedLufs(Tone(1000, 2, amplitude, rate), rate);
        // The level moves with amplitude in decibels: amplitude 0.1 adds 20 * log10(0.1) = -20, so
        // -23.01 is expected, and 0.5 gives about -9.03.
        Assert.Equal(-3.01 + 20 * Math.Log10(amplitude), lufs, 0.05);
    }

    [Theory]
    [InlineData(25)]
    [InlineData(60)]
    [InlineData(200)]
    [InlineData(3000)]
    [InlineData(12000)]
    public void Weighting_follows_the_published_48_kHz_filters(double frequency)
    {
        // The standard gives the two K-weighting stages as 48 kHz coefficients; the meter derives its own.
        var shelf = Response([1.53512485958697, -2.69169618940638, 1.19839281085285], [-1.69065929318241, 0.73248077421585], frequency);
        var highPass = Response([1.0, -2.0, 1.0], [-1.99004745483398, 0.99007225036621], frequency);
        // The mean power of a full-scale sine is 0.5. Each filter gain is squared because it acts
        // on power, and -0.691 is the constant offset of the loudness formula.
        var expected = -0.691 + 10 * Math.Log10(0.5 * shelf * shelf * highPass * highPass);
        Assert.Equal(expected, LoudnessMeter.IntegratedLufs(Tone(frequency, 3, 1, 48000), 48000), 0.1);
    }

    [Fact]
    public void Silence_and_passages_far_below_the_rest_are_gated_out()
    {
        var tone = Tone(500, 8, 0.2, Rate);
        var level = LoudnessMeter.IntegratedLufs(tone, Rate);
        float[] padded = [.. new float[Rate * 3], .. tone, .. new float[Rate * 3]];
        // 30 dB under the tone: above the absolute gate, below the relative one.
        float[] withQuietTail = [.. tone, .. Tone(500, 8, 0.2 / 31.6, Rate)];

        // Only the few blocks that straddle the tone's edges count, at part of its power.
        Assert.Equal(level, LoudnessMeter.IntegratedLufs(padded, Rate), 0.25);
        // Without the relative gate the quiet half would halve the average power and pull the
        // reading down by about 3 dB, far outside the tolerance.
        Assert.Equal(level, LoudnessMeter.IntegratedLufs(withQuietTail, Rate), 0.25);
        // With no block left to average, or no samples at all, the result is negative infinity and
        // not NaN or an exception.
        Assert.Equal(double.NegativeInfinity, LoudnessMeter.IntegratedLufs(new float[Rate], Rate));
        Assert.Equal(double.NegativeInfinity, LoudnessMeter.IntegratedLufs([], Rate));
    }

    [Theory]
    [InlineData(0.05)]
    [InlineData(0.2)]
    [InlineData(0.399)]
    public void A_clip_shorter_than_a_block_reads_as_loud_as_it_is_while_it_sounds(double seconds)
    {
        var longTone = LoudnessMeter.IntegratedLufs(Tone(1000, 2, 0.3, Rate), Rate);
        // Dividing a short clip's energy by a full block would read too low: 0.05 s in a 0.4 s
        // block would lose about 9 dB.
        Assert.Equal(longTone, LoudnessMeter.IntegratedLufs(Tone(1000, seconds, 0.3, Rate), Rate), 0.1);
    }

    [Fact]
    public void Normalising_reaches_the_target_unless_the_peak_ceiling_comes_first()
    {
        var tone = Tone(700, 1, 0.01, Rate);
        // Normalize changes the array in place, which is why the same array is measured
        // afterwards.
        LoudnessNormalizer.Normalize(tone, Rate, SoundKind.Music);
        Assert.Equal(LoudnessNormalizer.MusicLufs, LoudnessMeter.IntegratedLufs(tone, Rate), 0.05);

        // Two lone samples have a high peak but hardly any energy, so the gain needed for the
        // loudness target would push the peak past the ceiling. The ceiling must win, and the peak
        // lands on it.
        var spiky = new float[Rate];
        spiky[100] = 0.5f;
        spiky[5000] = 0.05f;
        LoudnessNormalizer.Normalize(spiky, Rate, SoundKind.Effect);
        Assert.Equal(LoudnessNormalizer.EffectCeilingDb, LoudnessMeter.Decibels(LoudnessMeter.Peak(spiky)), 3);
    }

    /// <summary>
    /// The sample count is truncated: 0.399 s at 44100 Hz gives 17595 samples, just under the 17640
    /// of a 0.4 s block.
    /// </summary>
    private static float[] Tone(double frequency, double seconds, double amplitude, int rate) =>
        Enumerable.Range(0, (int)(seconds * rate)).Select(i => (float)(amplitude * Math.Sin(2 * Math.PI * frequency * i / rate))).ToArray();

    /// <summary>Gain of a biquad with a0 = 1 at <paramref name="frequency"/> (48 kHz).</summary>
    private static double Response(double[] b, double[] a, double frequency)
    {
        // The negative angle makes this the one-sample delay, z to the power of -1, so b and a
        // multiply rising powers of it directly. The array a leaves out a0, hence the 1 in the
        // denominator.
        var z = Complex.FromPolarCoordinates(1, -2 * Math.PI * frequency / 48000);
        var numerator = b[0] + b[1] * z + b[2] * z * z;
        var denominator = 1 + a[0] * z + a[1] * z * z;
        return (numerator / denominator).Magnitude;
    }
}
