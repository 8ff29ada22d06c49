namespace SoundAuthoring.Loudness;

/// <summary>
/// Integrated loudness in LUFS as EBU R128 / ITU-R BS.1770 measure it for one channel: the K-weighted signal is cut
/// into 400 ms blocks every 100 ms, blocks under -70 LUFS are dropped, then blocks more than 10 LU under the mean
/// of the rest, and the loudness is that of the mean power of the blocks kept.
/// A clip shorter than one block is measured as a single block of its own length (its K-weighted mean power):
/// the loudness it has while it sounds, which is also the integrated loudness of the clip repeated end to end.
/// </summary>
public static class LoudnessMeter
{
    public const double BlockSeconds = 0.4;
    public const double StepSeconds = 0.1;
    private const double AbsoluteGateLufs = -70;
    // 10 LU under the mean, as a power ratio.
    private const double RelativeGate = 0.1;

    /// <summary>Loudness in LUFS; negative infinity for silence.</summary>
    public static double IntegratedLufs(ReadOnlySpan<float> samples, int sampleRate)
    {
        var powers = BlockPowers(samples, sampleRate);
        var absolute = PowerOf(AbsoluteGateLufs);
        var loud = powers.Where(p => p > absolute).ToList();
        if (loud.Count == 0)
        {
            return double.NegativeInfinity;
        }
        var relative = loud.Average() * RelativeGate;
        return Lufs(loud.Where(p => p > relative).Average());
    }

    /// <summary>The mean K-weighted power of each block, in measurement order.</summary>
    public static List<double> BlockPowers(ReadOnlySpan<float> samples, int sampleRate)
    {
        var weighted = new KWeighting(sampleRate).Apply(samples);
        var block = Math.Min((int)Math.Round(BlockSeconds * sampleRate), weighted.Length);
        var step = (int)Math.Round(StepSeconds * sampleRate);
        var powers = new List<double>();
        if (block == 0)
        {
            return powers;
        }
        for (var start = 0; start + block <= weighted.Length; start += step)
        {
            var sum = 0.0;
            for (var i = start; i < start + block; i++)
            {
                sum += weighted[i] * weighted[i];
            }
            powers.Add(sum / block);
        }
        return powers;
    }

    /// <summary>Largest sample magnitude.</summary>
    public static float Peak(ReadOnlySpan<float> samples)
    {
        var peak = 0f;
        foreach (var s in samples)
        {
            peak = Math.Max(peak, Math.Abs(s));
        }
        return peak;
    }

    public static double Lufs(double meanPower) => -0.691 + 10 * Math.Log10(meanPower);

    public static double Decibels(double amplitude) => 20 * Math.Log10(amplitude);

    private static double PowerOf(double lufs) => Math.Pow(10, (lufs + 0.691) / 10);
}
