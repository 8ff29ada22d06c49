using System.Runtime.CompilerServices;

namespace SoundAuthoring.Synth;

/// <summary>
/// Evaluates the periodic waveforms at a phase given in cycles (0..1). Sine and soft square are read from
/// interpolated tables, which is several times faster than calling the maths library for every sample.
/// </summary>
public static class Oscillator
{
    private const int TableSize = 4096;

    // Drive of the tanh shaper: enough to square off a sine, low enough to keep the upper harmonics gentle.
    private const float SquareDrive = 2.5f;

    private static readonly float[] SineTable = Table(p => MathF.Sin(p * MathF.Tau));
    private static readonly float[] SoftSquareTable = Table(p => MathF.Tanh(SquareDrive * MathF.Sin(p * MathF.Tau)) / MathF.Tanh(SquareDrive));

    public static float Sample(Waveform wave, double phase)
    {
        var p = (float)(phase - Math.Floor(phase));
        return wave switch
        {
            Waveform.Sine => Lookup(SineTable, p),
            Waveform.Triangle => Triangle(p),
            Waveform.SoftSquare => Lookup(SoftSquareTable, p),
            _ => throw new ArgumentOutOfRangeException(nameof(wave), wave, "noise has no phase; use NoiseSource"),
        };
    }

    /// <summary>
    /// Adds <paramref name="count"/> samples of a wave to <paramref name="output"/>, with the phase step and level
    /// moving in straight lines across the run. Returns the phase to continue from.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static double Accumulate(Waveform wave, double phase, double step, double stepChange, float level, float levelChange, Span<float> output)
    {
        // Within one short run a float phase is precise enough; the caller keeps the long-running phase in double.
        var p = (float)(phase - Math.Floor(phase));
        var s = (float)step;
        var ds = (float)stepChange;
        switch (wave)
        {
            case Waveform.Triangle:
                for (var i = 0; i < output.Length; i++)
                {
                    output[i] += Triangle(p) * level;
                    level += levelChange;
                    p += s;
                    s += ds;
                    if (p >= 1f)
                    {
                        p -= 1f;
                    }
                }
                break;
            case Waveform.Sine or Waveform.SoftSquare:
                var table = wave == Waveform.Sine ? SineTable : SoftSquareTable;
                for (var i = 0; i < output.Length; i++)
                {
                    output[i] += Lookup(table, p) * level;
                    level += levelChange;
                    p += s;
                    s += ds;
                    if (p >= 1f)
                    {
                        p -= 1f;
                    }
                }
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(wave), wave, "noise has no phase; use NoiseSource");
        }
        // Continue from the exact double phase so that rounding never builds up over a long note.
        return phase + output.Length * step + stepChange * output.Length * (output.Length - 1) / 2.0;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Triangle(float p) => p < 0.25f ? 4f * p : p < 0.75f ? 2f - 4f * p : 4f * p - 4f;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Lookup(float[] table, float p)
    {
        var x = p * TableSize;
        var i = (int)x;
        var frac = x - i;
        i &= TableSize - 1;
        return table[i] + (table[i + 1] - table[i]) * frac;
    }

    private static float[] Table(Func<float, float> shape)
    {
        var table = new float[TableSize + 1];
        for (var i = 0; i <= TableSize; i++)
        {
            table[i] = shape((float)i / TableSize);
        }
        return table;
    }
}
