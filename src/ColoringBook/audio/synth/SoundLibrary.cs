namespace ColoringBook.Audio.Synth;

/// <summary>
/// Every sound the game plays, by name, rendered from the definitions (or recorded WAV files) in one folder.
/// A clip is looked for as NAME.json first and NAME.wav second.
/// </summary>
public sealed class SoundLibrary
{
    public static readonly IReadOnlyList<string> EffectNames =
    [
        "buttonClick", "notice", "success_1", "success_2", "success_3", "ting", "popUp", "pencil", "win",
        "howling", "pelaHowling", "hooray", "pelaHooray", "happyVoice_1", "happyVoice_2", "happyVoice_3", "beautifulVoice",
    ];

    public static readonly IReadOnlyList<string> MusicNames =
        ["music_home", "music_gameplay_1", "music_gameplay_2", "music_gameplay_3"];

    public static readonly IReadOnlyList<string> AllNames = [.. EffectNames, .. MusicNames];

    // Stands in for a clip that failed to load: a tenth of a second of silence.
    private const double FallbackSeconds = 0.1;

    private readonly string _folder;

    public SoundLibrary(string folder)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(folder);
        _folder = folder;
    }

    /// <summary>Loads and renders one clip.</summary>
    /// <exception cref="ArgumentException">The name is not one of <see cref="AllNames"/>.</exception>
    /// <exception cref="SoundDefinitionException">The definition is missing or invalid.</exception>
    /// <exception cref="WavFormatException">The recorded clip is damaged or not 16-bit PCM.</exception>
    public SynthClip Load(string name)
    {
        if (!AllNames.Contains(name))
        {
            throw new ArgumentException($"'{name}' is not a sound of the game", nameof(name));
        }
        var json = Path.Combine(_folder, name + ".json");
        if (File.Exists(json))
        {
            return SoundRenderer.Render(name, SoundDefinitionReader.Read(File.ReadAllText(json), name));
        }
        var wav = Path.Combine(_folder, name + ".wav");
        if (File.Exists(wav))
        {
            var (samples, rate) = WavReader.Read(wav);
            var resampled = Resampler.Resample(samples, rate, SoundRenderer.SampleRate);
            LoudnessNormalizer.Normalize(resampled, SoundRenderer.SampleRate, MusicNames.Contains(name) ? SoundKind.Music : SoundKind.Effect);
            return new SynthClip(name, resampled, SoundRenderer.SampleRate, MusicNames.Contains(name));
        }
        throw new SoundDefinitionException($"sound '{name}' has neither {name}.json nor {name}.wav in {_folder}");
    }

    /// <summary>
    /// Renders every clip, in parallel. A clip that fails is replaced by a short silence and reported
    /// in <paramref name="problems"/>, so one broken file never stops the game.
    /// </summary>
    public IReadOnlyList<SynthClip> LoadAll(ICollection<SoundLoadProblem>? problems = null)
    {
        var clips = new SynthClip[AllNames.Count];
        var failures = new SoundLoadProblem?[AllNames.Count];
        Parallel.For(0, AllNames.Count, i =>
        {
            var name = AllNames[i];
            try
            {
                clips[i] = Load(name);
            }
            catch (Exception e) when (e is SoundDefinitionException or WavFormatException or IOException or UnauthorizedAccessException)
            {
                failures[i] = new SoundLoadProblem(name, e.Message);
                clips[i] = new SynthClip(name, new float[(int)(FallbackSeconds * SoundRenderer.SampleRate)], SoundRenderer.SampleRate, MusicNames.Contains(name));
            }
        });
        foreach (var failure in failures)
        {
            if (failure is not null)
            {
                problems?.Add(failure);
            }
        }
        return clips;
    }
}
