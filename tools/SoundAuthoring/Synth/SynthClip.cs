namespace SoundAuthoring.Synth;

/// <summary>A rendered mono clip with samples in -1..1, independent of any audio engine.</summary>
public sealed record SynthClip(string Name, float[] Samples, int SampleRate, bool Loop)
{
    public double Seconds => SampleRate > 0 ? (double)Samples.Length / SampleRate : 0;
}
