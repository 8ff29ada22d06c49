namespace Engine;

/// <summary>
/// Mixes the playing voices into mono float samples at one output rate, resampling each clip linearly.
/// The audio thread mixes while game code starts and stops voices, so every change goes through one lock.
/// Without an output, <see cref="Advance"/> moves the voices on by time alone.
/// </summary>
public sealed class VoiceMixer
{
    private readonly List<MixerVoice> playing = new();

    public VoiceMixer(int sampleRate)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), "The output rate must be positive.");
        SampleRate = sampleRate;
    }

    public int SampleRate { get; }

    internal object Gate { get; } = new();

    public IAudioVoice CreateVoice(AudioClip clip) =>
        new MixerVoice(this, clip ?? throw new ArgumentNullException(nameof(clip)));

    /// <summary>Writes the next <c>output.Length</c> samples of the mix (clamped to -1..1) and moves every voice on.</summary>
    public void Mix(Span<float> output)
    {
        output.Clear();
        lock (Gate)
        {
            for (int i = playing.Count - 1; i >= 0; i--)
                if (!playing[i].Render(output, SampleRate)) playing.RemoveAt(i);
        }
        for (int i = 0; i < output.Length; i++)
            output[i] = float.IsNaN(output[i]) ? 0f : Math.Clamp(output[i], -1f, 1f);
    }

    /// <summary>Moves every voice on by <paramref name="frames"/> output samples without producing sound.</summary>
    public void Advance(long frames)
    {
        if (frames <= 0) return;
        lock (Gate)
        {
            for (int i = playing.Count - 1; i >= 0; i--)
                if (!playing[i].Skip(frames, SampleRate)) playing.RemoveAt(i);
        }
    }

    /// <summary>Voices being heard now.</summary>
    public int PlayingCount { get { lock (Gate) return playing.Count; } }

    internal void Add(MixerVoice voice)
    {
        if (!playing.Contains(voice)) playing.Add(voice);
    }

    internal void Remove(MixerVoice voice) => playing.Remove(voice);
}
