namespace Engine;

/// <summary>
/// A mixer of output groups whose volumes are named parameters in decibels, as a sound designer exposes them
/// for the game to set ("SoundVol", "MusicVol"). 0 dB is full volume. A value is kept within
/// <see cref="MinDecibels"/> (silence) and <see cref="MaxDecibels"/>; minus infinity and values that are not
/// numbers (the decibels of a volume of 0 or less) mean silence.
/// </summary>
public sealed class AudioMixer
{
    public const float MinDecibels = -80f;
    public const float MaxDecibels = 20f;

    private readonly Dictionary<string, float> parameters = new(StringComparer.Ordinal);
    private readonly List<AudioMixerGroup> groups = new();

    public AudioMixer(string name) { Name = name; }

    public string Name { get; }

    public IReadOnlyList<AudioMixerGroup> Groups => groups;

    /// <summary>Makes <paramref name="parameter"/> settable from code, starting at <paramref name="decibels"/>.</summary>
    public void ExposeParameter(string parameter, float decibels = 0f) => parameters[parameter] = Keep(decibels);

    /// <summary>A group whose volume is the exposed parameter <paramref name="volumeParameter"/> (exposed here if new).</summary>
    public AudioMixerGroup AddGroup(string name, string volumeParameter)
    {
        if (!parameters.ContainsKey(volumeParameter)) ExposeParameter(volumeParameter);
        var group = new AudioMixerGroup(this, name, volumeParameter);
        groups.Add(group);
        return group;
    }

    /// <summary>Sets an exposed parameter; false (and nothing changes) when no parameter has that name.</summary>
    public bool SetFloat(string parameter, float decibels)
    {
        if (!parameters.ContainsKey(parameter)) return false;
        parameters[parameter] = Keep(decibels);
        foreach (var group in groups)
            if (group.VolumeParameter == parameter) group.OnVolumeChanged();
        return true;
    }

    /// <summary>The value of an exposed parameter; false when no parameter has that name.</summary>
    public bool GetFloat(string parameter, out float decibels) => parameters.TryGetValue(parameter, out decibels);

    /// <summary>The linear gain of a level in decibels: 1 at 0 dB, 0 at <see cref="MinDecibels"/>.</summary>
    public static float Gain(float decibels) => decibels <= MinDecibels ? 0f : MathF.Pow(10f, decibels / 20f);

    private static float Keep(float decibels) => float.IsNaN(decibels) ? MinDecibels : Math.Clamp(decibels, MinDecibels, MaxDecibels);
}

/// <summary>An output of a mixer that sources route to; its volume follows one of the mixer's parameters.</summary>
public sealed class AudioMixerGroup
{
    private readonly List<AudioSource> sources = new();

    internal AudioMixerGroup(AudioMixer mixer, string name, string volumeParameter)
    {
        Mixer = mixer;
        Name = name;
        VolumeParameter = volumeParameter;
    }

    public AudioMixer Mixer { get; }
    public string Name { get; }
    public string VolumeParameter { get; }

    /// <summary>The group's linear volume, from its parameter.</summary>
    public float Gain => Mixer.GetFloat(VolumeParameter, out var db) ? AudioMixer.Gain(db) : 1f;

    internal void Attach(AudioSource source) { if (!sources.Contains(source)) sources.Add(source); }

    internal void Detach(AudioSource source) => sources.Remove(source);

    internal void OnVolumeChanged()
    {
        foreach (var source in sources.ToArray()) source.ApplyVolume();
    }

    public override string ToString() => $"{Mixer.Name}/{Name}";
}
