namespace SoundAuthoring.Synth;

/// <summary>The basic oscillator shapes an instrument layer can use.</summary>
public enum Waveform
{
    Sine,
    Triangle,
    SoftSquare,
    Noise,
}
