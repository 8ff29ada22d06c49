using System.Runtime.CompilerServices;

namespace SoundAuthoring.Synth;

/// <summary>A cheap 6 dB per octave smoothing filter, used to take the edge off bright sources.</summary>
public struct OnePoleLowPass
{
    private readonly float _coefficient;
    private float _state;

    public OnePoleLowPass(double cutoff, int sampleRate)
    {
        var f = double.IsNaN(cutoff) ? sampleRate * 0.45 : Math.Clamp(cutoff, 1.0, sampleRate * 0.45);
        _coefficient = (float)(1 - Math.Exp(-2 * Math.PI * f / sampleRate));
        _state = 0;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Process(float x)
    {
        _state += _coefficient * (x - _state);
        return _state;
    }
}
