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

    public override string ToString() => $"AudioClip {Name} ({Length:0.##} s)";
}

/// <summary>
/// Where the mix is heard: a sound card that pulls samples from the mixer on its own thread, or nothing.
/// </summary>
public interface IAudioOutput : IDisposable
{
    /// <summary>Samples per second the output plays.</summary>
    int SampleRate { get; }

    /// <summary>Starts pulling <paramref name="mixer"/>'s samples; false when no sound can be heard here.</summary>
    bool Open(VoiceMixer mixer);
}

/// <summary>
/// The engine's sound: one mixer of voices and the output it plays through. With no output (tests, machines
/// without a sound card) the voices play silently and keep time by the frames' real time, so waits on a clip's
/// length end exactly as they would with sound.
/// </summary>
public sealed class AudioSystem : IDisposable
{
    /// <summary>The mixing rate when there is no output to follow.</summary>
    public const int SilentRate = 48000;

    private readonly IAudioOutput? output;
    private double pendingFrames;

    public AudioSystem(IAudioOutput? output = null)
    {
        Mixer = new VoiceMixer(output?.SampleRate ?? SilentRate);
        if (output != null && output.Open(Mixer)) this.output = output;
        else output?.Dispose();
    }

    public VoiceMixer Mixer { get; }

    /// <summary>False when there is no sound output: voices still play silently and keep time.</summary>
    public bool IsOutputOpen => output != null;

    /// <summary>A new voice for <paramref name="clip"/>, stopped; call <see cref="IAudioVoice.Play"/> to hear it.</summary>
    public IAudioVoice CreateVoice(AudioClip clip) => Mixer.CreateVoice(clip);

    /// <summary>The frame's step: without an output, moves the voices on by the frame's real time.</summary>
    public void Update(float realDelta)
    {
        if (output != null || !(realDelta > 0)) return;
        pendingFrames += realDelta * (double)Mixer.SampleRate;
        long whole = (long)pendingFrames;
        pendingFrames -= whole;
        Mixer.Advance(whole);
    }

    public void Dispose() => output?.Dispose();
}
