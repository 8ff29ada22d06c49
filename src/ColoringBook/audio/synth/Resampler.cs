/*
 * Converts samples between rates by stepping through the source at fromRate / toRate and blending
 * the two nearest samples.
 */
namespace ColoringBook.Audio.Synth;

/// <summary>Linear-interpolation rate conversion, enough for short recorded clips.</summary>
public static class Resampler
{
    /// <summary>
    /// Equal rates or empty input return the same array, not a copy, so changing the result in
    /// place then changes the input too.
    /// </summary>
    public static float[] Resample(float[] samples, int fromRate, int toRate)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(fromRate, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(toRate, 1);
        if (fromRate == toRate || samples.Length == 0)
        {
            return samples;
        }
        // The product needs a long: 100,000 samples times 22050 already exceeds an int.
        var length = Math.Max(1, (int)((long)samples.Length * toRate / fromRate));
        var result = new float[length];
        var step = (double)fromRate / toRate;
        for (var i = 0; i < length; i++)
        {
            var position = i * step;
            var index = (int)position;
            // Past the last sample, the final value is held.
            var next = Math.Min(index + 1, samples.Length - 1);
            var x = (float)(position - index);
            result[i] = samples[Math.Min(index, samples.Length - 1)] * (1 - x) + samples[next] * x;
        }
        return result;
    }
}
