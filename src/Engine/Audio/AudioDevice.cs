namespace Engine;

/// <summary>Mono PCM sound, samples -1..1.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int sampleRate)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
    }

    public string Name { get; }
    public float[] Samples { get; }
    public int SampleRate { get; }
    public float Length => (float)Samples.Length / SampleRate;
    public object? BackendHandle { get; set; }

    public override string ToString() => $"AudioClip {Name} ({Length:0.##} s)";
}

/// <summary>The audio output. Without a sound card a silent device keeps time so clip-length waits still work.</summary>
public interface IAudioDevice
{
    void Update(float realDelta);
}

public sealed class SilentAudioDevice : IAudioDevice
{
    public void Update(float realDelta) { }
}
