using System.Runtime.CompilerServices;

namespace ColoringBook.Audio.Synth;

/// <summary>Brings every clip to the loudness of its kind, never letting a peak pass the ceiling.</summary>
public static class LoudnessNormalizer
{
    /// <summary>Effects and voices all sit at this weighted RMS, so no sound jumps out.</summary>
    public const double EffectTarget = 0.1;

    public const double EffectCeiling = 0.7;

    /// <summary>Music sits well under the effects so that they stay clear on top of it.</summary>
    public const double MusicTarget = 0.05;

    public const double MusicCeiling = 0.5;

    public static double Target(SoundKind kind) => kind == SoundKind.Music ? MusicTarget : EffectTarget;

    public static double Ceiling(SoundKind kind) => kind == SoundKind.Music ? MusicCeiling : EffectCeiling;

    /// <summary>Scales <paramref name="samples"/> in place and returns the gain used; silence is left alone.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static double Normalize(float[] samples, int sampleRate, SoundKind kind)
    {
        var rms = LoudnessMeter.Rms(samples, sampleRate);
        var peak = LoudnessMeter.Peak(samples);
        if (rms <= 0 || peak <= 0)
        {
            return 1;
        }
        var gain = Math.Min(Target(kind) / rms, Ceiling(kind) / peak);
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] = (float)(samples[i] * gain);
        }
        return gain;
    }
}
