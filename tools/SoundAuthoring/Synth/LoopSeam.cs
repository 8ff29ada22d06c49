using System.Runtime.CompilerServices;

namespace SoundAuthoring.Synth;

/// <summary>
/// Makes renders loop without a click or a gap: whatever rings past the loop end is folded back onto
/// its start, and effects with memory run round the loop twice so their state at the seam matches.
/// </summary>
public static class LoopSeam
{
    /// <summary>Wraps a render that may run past <paramref name="loopLength"/> samples into exactly one loop.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Fold(float[] render, int loopLength)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(loopLength, 1);
        var loop = new float[loopLength];
        for (var start = 0; start < render.Length; start += loopLength)
        {
            var count = Math.Min(loopLength, render.Length - start);
            for (var i = 0; i < count; i++)
            {
                loop[i] += render[start + i];
            }
        }
        return loop;
    }

    /// <summary>
    /// Runs <paramref name="effect"/> over the loop as if the loop had already been playing: it is first fed the
    /// end of the loop, as much as it can remember, so its state at the seam is what it would be on a repeat.
    /// </summary>
    public static void ProcessCircular(float[] loop, IAudioEffect effect, int sampleRate)
    {
        var warmUp = new float[(int)Math.Min(Math.Ceiling(effect.MemorySeconds * sampleRate), int.MaxValue / 2)];
        for (var i = 0; i < warmUp.Length; i++)
        {
            // Sample i of the warm-up is the one that many samples before the seam, going round as often as needed.
            var back = (warmUp.Length - i) % loop.Length;
            warmUp[i] = loop[back == 0 ? 0 : loop.Length - back];
        }
        effect.Process(warmUp);
        effect.Process(loop);
    }
}
