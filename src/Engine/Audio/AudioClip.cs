namespace Engine;

/// <summary>Whether a clip's sound can be played yet.</summary>
public enum AudioClipLoadState
{
    /// <summary>Still being decoded elsewhere; plays nothing until it is done.</summary>
    Loading,
    Loaded,
    /// <summary>Could not be made (missing or unreadable file); never plays.</summary>
    Failed,
}

/// <summary>
/// A mono sound, in one of two forms. A whole clip holds its PCM (samples -1..1): short effects, played often.
/// A streamed clip holds only its encoded file (QOA or WAV), or a maker of readers (a video's sound, decoded as it
/// plays), and each voice reads it as the mix needs it, so a long track never sits in memory as PCM. Either form may be deferred: made on a worker, playing nothing
/// until it is ready.
/// </summary>
public sealed class AudioClip
{
    private float[] samples = Array.Empty<float>();
    private ReadOnlyMemory<byte> encoded;
    private Func<IAudioSampleSource>? opener;
    private Task<AudioClip?>? making;
    private AudioClipLoadState state;

    /// <summary>A whole clip from its samples.</summary>
    public AudioClip(string name, float[] samples, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        Name = name;
        this.samples = samples;
        SampleRate = sampleRate;
        SampleCount = samples.Length;
        state = AudioClipLoadState.Loaded;
    }

    private AudioClip(string name)
    {
        Name = name;
    }

    /// <summary>A clip that decodes <paramref name="data"/> (a QOA or WAV file) while it plays.</summary>
    /// <exception cref="InvalidDataException">The file cannot be read; the message says why.</exception>
    public static AudioClip Streamed(string name, ReadOnlyMemory<byte> data)
    {
        var clip = new AudioClip(name);
        // Opening checks the whole layout, so a voice opening it later cannot meet bad data half way.
        using (var source = AudioFiles.Open(data, name))
        {
            clip.SampleRate = source.SampleRate;
            clip.SampleCount = source.LengthFrames;
        }
        clip.encoded = data;
        clip.IsStreamed = true;
        clip.state = AudioClipLoadState.Loaded;
        return clip;
    }

    /// <summary>
    /// A streamed clip whose voices read from what <paramref name="open"/> gives (each voice asks for its reader when
    /// it is made): sound produced as it plays, such as a video's. The reader gives mono samples at
    /// <paramref name="sampleRate"/>, <paramref name="sampleCount"/> of them.
    /// </summary>
    public static AudioClip Streamed(string name, int sampleRate, long sampleCount, Func<IAudioSampleSource> open)
    {
        ArgumentNullException.ThrowIfNull(open);
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        return new AudioClip(name)
        {
            opener = open,
            SampleRate = sampleRate,
            SampleCount = Math.Max(0, sampleCount),
            IsStreamed = true,
            state = AudioClipLoadState.Loaded,
        };
    }

    /// <summary>
    /// A clip whose sound is being made elsewhere: it takes the sound of the clip <paramref name="making"/> gives,
    /// and fails when that gives nothing or throws. Until then it is <see cref="AudioClipLoadState.Loading"/>.
    /// </summary>
    public static AudioClip Deferred(string name, Task<AudioClip?> making)
    {
        ArgumentNullException.ThrowIfNull(making);
        return new AudioClip(name) { making = making, state = AudioClipLoadState.Loading };
    }

    public string Name { get; }

    /// <summary>Never waits: a deferred clip reports what its making has come to so far.</summary>
    public AudioClipLoadState LoadState
    {
        get
        {
            if (state == AudioClipLoadState.Loading && making is { IsCompleted: true } done) Adopt(done);
            return state;
        }
    }

    public bool IsReady => LoadState == AudioClipLoadState.Loaded;

    /// <summary>True when voices decode the clip as they play; its <see cref="Samples"/> are then empty.</summary>
    public bool IsStreamed { get; private set; }

    /// <summary>The PCM of a whole clip; empty for a streamed clip and for one that is not ready.</summary>
    public float[] Samples => samples;

    /// <summary>0 until the clip is ready.</summary>
    public int SampleRate { get; private set; }

    /// <summary>Samples in the clip; 0 until it is ready.</summary>
    public long SampleCount { get; private set; }

    /// <summary>Seconds; 0 until the clip is ready.</summary>
    public float Length => SampleRate == 0 ? 0f : (float)((double)SampleCount / SampleRate);

    /// <summary>A fresh reader of a streamed clip's file (or the reader its maker gives), at its start.</summary>
    internal IAudioSampleSource OpenStream()
    {
        if (!IsStreamed) throw new InvalidOperationException($"'{Name}' is not a streamed clip.");
        return opener?.Invoke() ?? AudioFiles.Open(encoded, Name);
    }

    private void Adopt(Task<AudioClip?> done)
    {
        making = null;
        var made = done.IsCompletedSuccessfully ? done.Result : null;
        if (made == null || !made.IsReady)
        {
            state = AudioClipLoadState.Failed;
            return;
        }
        samples = made.samples;
        encoded = made.encoded;
        opener = made.opener;
        IsStreamed = made.IsStreamed;
        SampleRate = made.SampleRate;
        SampleCount = made.SampleCount;
        state = AudioClipLoadState.Loaded;
    }

    public override string ToString() => $"AudioClip {Name} ({Length:0.##} s)";
}
