namespace SoundAuthoring.Loudness;

/// <summary>
/// Brings every clip to the loudness of its kind without letting its peak pass the ceiling: all effects and voices
/// sit at one loudness, music a good deal lower so that effects stay clear on top of it.
/// </summary>
public static class LoudnessNormalizer
{
    public const double EffectLufs = -18;

    public const double MusicLufs = -24;

    /// <summary>How far a finished clip may sit from its target.</summary>
    public const double ToleranceLu = 1;

    /// <summary>Sample-peak ceilings in dBFS; music stays lower so that an effect on top of it still has room.</summary>
    public const double EffectCeilingDb = -1;

    public const double MusicCeilingDb = -3;

    public static double TargetLufs(SoundKind kind) => kind == SoundKind.Music ? MusicLufs : EffectLufs;

    public static double CeilingDb(SoundKind kind) => kind == SoundKind.Music ? MusicCeilingDb : EffectCeilingDb;

    /// <summary>Scales <paramref name="samples"/> in place and returns the gain used; silence is left alone.</summary>
    public static double Normalize(float[] samples, int sampleRate, SoundKind kind)
    {
        var lufs = LoudnessMeter.IntegratedLufs(samples, sampleRate);
        var peak = LoudnessMeter.Peak(samples);
        if (double.IsNegativeInfinity(lufs) || peak <= 0)
        {
            return 1;
        }
        var gain = Math.Min(Math.Pow(10, (TargetLufs(kind) - lufs) / 20), Math.Pow(10, CeilingDb(kind) / 20) / peak);
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] = (float)(samples[i] * gain);
        }
        return gain;
    }
}
