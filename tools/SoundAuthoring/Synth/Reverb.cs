/*
 * Mixes a simulated room into a block of samples in place. The constructor turns size, damping and
 * mix into delay lines and gains; Process then sends the dry samples through the combs, sums their
 * outputs into a wet buffer, runs that through the all-passes and blends the two. Buffers,
 * positions and filter memories live in the Line objects and carry over between calls, so one
 * instance serves one stream of samples, in order.
 */
using System.Runtime.CompilerServices;

namespace SoundAuthoring.Synth;

/// <summary>
/// A small room: four damped feedback combs in parallel followed by two all-pass diffusers.
/// Delay lengths are mutually prime so the echoes do not line up into a metallic ring.
/// </summary>
public sealed class Reverb : IAudioEffect
{
    private static readonly int[] CombLengths = [557, 593, 641, 683];
    private static readonly int[] AllPassLengths = [277, 211];
    private const float AllPassGain = 0.5f;
    private const float CombInput = 0.25f;

    private readonly Line[] _combs;
    private readonly Line[] _allPasses;
    private readonly float _feedback;
    private readonly float _damping;
    private readonly float _mix;

    public Reverb(double size, double damping, double mix, int sampleRate)
    {
        // At 44100 Hz and size 0.5 the scale is 2.0, so the combs hold 1114, 1186, 1282 and 1366
        // samples; with feedback 0.82, MemorySeconds comes to about 1.08.
        var scale = sampleRate / 22050.0 * (0.6 + 0.8 * Math.Clamp(size, 0, 1));
        _combs = CombLengths.Select(n => new Line(Math.Max(1, (int)(n * scale)))).ToArray();
        _allPasses = AllPassLengths.Select(n => new Line(Math.Max(1, (int)(n * sampleRate / 22050.0)))).ToArray();
        // Stays between 0.7 and 0.94. At 1 the combs would not die away and the logarithm below
        // would be zero.
        _feedback = (float)(0.7 + 0.24 * Math.Clamp(size, 0, 1));
        _damping = (float)Math.Clamp(damping, 0, 0.95);
        _mix = (float)Math.Clamp(mix, 0, 1);
        // Time for the longest comb to fall by 60 dB.
        MemorySeconds = Math.Log(0.001) / Math.Log(_feedback) * _combs.Max(c => c.Buffer.Length) / sampleRate;
    }

    public double MemorySeconds { get; }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Process(Span<float> samples)
    {
        var wet = new float[samples.Length];
        foreach (var comb in _combs)
        {
            var line = comb.Buffer;
            var index = comb.Index;
            var memory = comb.Memory;
            for (var i = 0; i < samples.Length; i++)
            {
                var output = line[index];
                // One-pole low-pass inside the feedback loop: damping 0 passes the echo on
                // unchanged, higher values take more treble off on each trip.
                memory = output + _damping * (memory - output);
                line[index] = samples[i] * CombInput + _feedback * memory;
                index = index + 1 == line.Length ? 0 : index + 1;
                wet[i] += output;
            }
            comb.Index = index;
            comb.Memory = memory;
        }
        foreach (var allPass in _allPasses)
        {
            var line = allPass.Buffer;
            var index = allPass.Index;
            for (var i = 0; i < wet.Length; i++)
            {
                var delayed = line[index];
                line[index] = wet[i] + AllPassGain * delayed;
                // Needs the value just stored, so it must follow the write above.
                wet[i] = delayed - AllPassGain * line[index];
                index = index + 1 == line.Length ? 0 : index + 1;
            }
            allPass.Index = index;
        }
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] = samples[i] * (1 - _mix) + wet[i] * _mix;
        }
    }

    private sealed class Line(int length)
    {
        public float[] Buffer { get; } = new float[length];
        public int Index { get; set; }
        public float Memory { get; set; }
    }
}
