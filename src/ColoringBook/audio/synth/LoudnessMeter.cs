using System.Runtime.CompilerServices;

namespace ColoringBook.Audio.Synth;

/// <summary>
/// Measures how loud a clip feels: the signal is weighted like the ear (less deep bass, a little more presence),
/// cut into short overlapping blocks, and quiet blocks such as fading tails are left out of the average.
/// </summary>
public static class LoudnessMeter
{
    private const double BlockSeconds = 0.05;
    private const double AbsoluteGate = 1e-7;   // -70 dB power
    private const double RelativeGate = 0.1;    // -10 dB below the ungated mean

    /// <summary>Gated, weighted RMS level (1 is a full-scale square wave).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static double Rms(ReadOnlySpan<float> samples, int sampleRate)
    {
        if (samples.IsEmpty)
        {
            return 0;
        }
        var weighted = Weight(samples, sampleRate);
        var block = Math.Max(1, Math.Min((int)(BlockSeconds * sampleRate), weighted.Length));
        var hop = Math.Max(1, block / 2);
        var powers = new List<double>();
        for (var start = 0; start + block <= weighted.Length; start += hop)
        {
            var sum = 0.0;
            for (var i = start; i < start + block; i++)
            {
                sum += weighted[i] * (double)weighted[i];
            }
            powers.Add(sum / block);
        }
        var loud = powers.Where(p => p > AbsoluteGate).ToList();
        if (loud.Count == 0)
        {
            return 0;
        }
        var threshold = loud.Average() * RelativeGate;
        return Math.Sqrt(loud.Where(p => p > threshold).Average());
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Peak(ReadOnlySpan<float> samples)
    {
        var peak = 0f;
        foreach (var s in samples)
        {
            peak = Math.Max(peak, Math.Abs(s));
        }
        return peak;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] Weight(ReadOnlySpan<float> samples, int sampleRate)
    {
        var lowCut = new BiquadFilter(FilterType.HighPass, 80, 0.5, sampleRate);
        var presence = new BiquadFilter(FilterType.HighShelf, 1500, 0.707, sampleRate, gainDb: 4);
        var weighted = new float[samples.Length];
        for (var i = 0; i < samples.Length; i++)
        {
            weighted[i] = presence.Process(lowCut.Process(samples[i]));
        }
        return weighted;
    }
}
