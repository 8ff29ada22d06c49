namespace SoundAuthoring.Synth;

/// <summary>
/// Band-limited rate conversion for recordings and the speech engine: each output sample is a Blackman-windowed
/// sinc of the input around it. Going down, the cut-off follows the new rate so nothing folds back as aliasing;
/// going up, it keeps the images of the old rate out of the new top octave.
/// </summary>
public static class Resampler
{
    private const int ZeroCrossings = 24;

    // Just under the lower Nyquist frequency, so the window's transition band stays inside it.
    private const double Bandwidth = 0.95;

    public static float[] Resample(float[] samples, int fromRate, int toRate)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(fromRate, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(toRate, 1);
        if (fromRate == toRate || samples.Length == 0)
        {
            return samples;
        }
        var ratio = (double)toRate / fromRate;
        var cutoff = Math.Min(1, ratio) * Bandwidth;
        var reach = ZeroCrossings / cutoff;
        var result = new float[Math.Max(1, (int)Math.Round(samples.Length * ratio))];
        for (var i = 0; i < result.Length; i++)
        {
            var t = i / ratio;
            var first = Math.Max(0, (int)Math.Ceiling(t - reach));
            var last = Math.Min(samples.Length - 1, (int)Math.Floor(t + reach));
            var sum = 0.0;
            for (var k = first; k <= last; k++)
            {
                sum += samples[k] * Kernel(t - k, cutoff, reach);
            }
            result[i] = (float)sum;
        }
        return result;
    }

    private static double Kernel(double x, double cutoff, double reach)
    {
        var u = x / reach;
        if (Math.Abs(u) >= 1)
        {
            return 0;
        }
        var window = 0.42 + 0.5 * Math.Cos(Math.PI * u) + 0.08 * Math.Cos(2 * Math.PI * u);
        var arg = Math.PI * x * cutoff;
        var sinc = Math.Abs(arg) < 1e-9 ? 1 : Math.Sin(arg) / arg;
        return cutoff * sinc * window;
    }
}
