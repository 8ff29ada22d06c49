/*
 * Mixes delayed copies of a signal back into it through a circular buffer that is one delay long.
 * Process reads the oldest slot, refills it with the input plus darkened feedback, and moves on.
 * The buffer, index and filter state persist between calls, so a signal can be fed in pieces.
 */
using System.Runtime.CompilerServices;

namespace SoundAuthoring.Synth;

/// <summary>A feedback delay whose repeats get a little darker each time, like a soft slap-back.</summary>
public sealed class Echo : IAudioEffect
{
    private readonly float[] _line;
    private readonly float _feedback;
    private readonly float _mix;
    private OnePoleLowPass _darken;
    private int _index;

    public Echo(double delaySeconds, double feedback, double mix, int sampleRate)
    {
        _line = new float[Math.Max(1, (int)Math.Round(delaySeconds * sampleRate))];
        _feedback = (float)Math.Clamp(feedback, 0, 0.9);
        _mix = (float)Math.Clamp(mix, 0, 1);
        _darken = new OnePoleLowPass(3500, sampleRate);
        // Repeats until they have fallen by 60 dB.
        var repeats = _feedback > 0 ? Math.Log(0.001) / Math.Log(_feedback) : 0;
        // The extra one is the first echo, before any feedback: 0.5 gives 9.97 + 1 delays.
        MemorySeconds = (double)_line.Length / sampleRate * (repeats + 1);
    }

    public double MemorySeconds { get; }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Process(Span<float> samples)
    {
        for (var i = 0; i < samples.Length; i++)
        {
            var input = samples[i];
            var delayed = _line[_index];
            // Only the feedback is darkened, so the first echo keeps its full brightness.
            _line[_index] = input + _feedback * _darken.Process(delayed);
            _index = _index + 1 == _line.Length ? 0 : _index + 1;
            samples[i] = input + _mix * delayed;
        }
    }
}
