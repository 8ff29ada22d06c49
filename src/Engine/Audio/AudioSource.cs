namespace Engine;

/// <summary>
/// Plays one clip at a time on its scene object, through an output group of a mixer (whose volume it follows)
/// or straight to the mix. A clip that is not ready when <see cref="Play"/> is called plays nothing: the call
/// never waits. With <see cref="PlayOnAwake"/> the clip starts when the component is enabled.
/// </summary>
public sealed class AudioSource : Component
{
    private AudioClip? clip;
    private IAudioVoice? voice;
    private AudioMixerGroup? group;
    private float volume = 1f;
    private bool loop;

    public bool PlayOnAwake { get; set; } = true;

    /// <summary>Changing the clip stops what was playing.</summary>
    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (ReferenceEquals(clip, value)) return;
            voice?.Stop();
            voice = null;
            clip = value;
        }
    }

    public bool Loop
    {
        get => loop;
        set
        {
            loop = value;
            if (voice != null) voice.Loop = value;
        }
    }

    /// <summary>0..1, multiplied by the output group's volume.</summary>
    public float Volume
    {
        get => volume;
        set
        {
            volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            ApplyVolume();
        }
    }

    public AudioMixerGroup? OutputAudioMixerGroup
    {
        get => group;
        set
        {
            if (ReferenceEquals(group, value)) return;
            group?.Detach(this);
            group = value;
            if (IsAlive) group?.Attach(this);
            ApplyVolume();
        }
    }

    public bool IsPlaying => voice?.IsPlaying ?? false;

    /// <summary>Seconds into the clip.</summary>
    public double Time => voice?.Position ?? 0;

    /// <summary>Starts the clip from its beginning (again, if it was playing).</summary>
    public void Play()
    {
        if (clip == null || !clip.IsReady || !IsAlive) return;
        voice ??= Runtime.Current.Audio.CreateVoice(clip);
        voice.Loop = loop;
        ApplyVolume();
        voice.Play();
    }

    public void Stop() => voice?.Stop();

    public void Pause() => voice?.Pause();

    public void UnPause() => voice?.Resume();

    internal void ApplyVolume()
    {
        if (voice != null) voice.Volume = volume * (group?.Gain ?? 1f);
    }

    protected override void OnEnable()
    {
        if (PlayOnAwake) Play();
    }

    protected override void OnDisable() => Stop();

    protected override void OnDestroy()
    {
        Stop();
        group?.Detach(this);
    }
}
