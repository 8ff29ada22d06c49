using Engine;
using SoundAuthoring.Loudness;
using SoundAuthoring.Synth;
using SoundAuthoring.Voices;

namespace SoundAuthoring;

/// <summary>
/// Makes one finished clip from its definition in the definitions folder: rendered from tracks, taken from a
/// recording beside it, or spoken by the speech engine; then given its room, trimmed or looped, and brought to
/// the loudness of its kind at <see cref="SoundRenderer.SampleRate"/>.
/// </summary>
public sealed class ClipMaker(string definitionsFolder, EspeakSpeaker speaker)
{
    // A recording or spoken word starts at its first sound above -60 dB of its peak, faded in over 5 ms: a steep
    // start would be coded coarsely by the first QOA slice and heard as a click.
    private const float LeadingFloor = 0.001f;
    private const double FadeInSeconds = 0.005;

    public string DefinitionsFolder { get; } = definitionsFolder;

    /// <summary>Every clip that has a definition, in name order.</summary>
    public IReadOnlyList<string> Names() =>
        Directory.GetFiles(DefinitionsFolder, "*.json").Select(Path.GetFileNameWithoutExtension).Order(StringComparer.Ordinal).ToList()!;

    /// <exception cref="SoundDefinitionException">The definition, its recording or its speech cannot be used.</exception>
    /// <exception cref="SpeechEngineMissingException">The clip is spoken and espeak-ng is not installed.</exception>
    public SynthClip Make(string name)
    {
        var definition = Definition(name);
        if (definition.Recording is { } file)
        {
            var recording = Load(name, Path.Combine(DefinitionsFolder, file));
            return Finish(name, definition, recording);
        }
        if (definition.Speak is { } words)
        {
            return Finish(name, definition, Chorus(name, words));
        }
        return SoundRenderer.Render(name, definition);
    }

    /// <exception cref="SoundDefinitionException">The file is missing or is not a valid definition.</exception>
    public SoundDefinition Definition(string name)
    {
        var path = Path.Combine(DefinitionsFolder, name + ".json");
        if (!File.Exists(path))
        {
            throw new SoundDefinitionException($"sound '{name}' has no definition {path}");
        }
        return SoundDefinitionReader.Read(File.ReadAllText(path), name);
    }

    private static AudioClip Load(string name, string path)
    {
        try
        {
            return AudioFiles.LoadClip(File.ReadAllBytes(path), Path.GetFileName(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            throw new SoundDefinitionException($"sound '{name}': its recording cannot be read: {e.Message}", e);
        }
    }

    /// <summary>The first voice, with every chorus voice mixed in at its start and gain, at the renderer's rate.</summary>
    private AudioClip Chorus(string name, SpeakDefinition words)
    {
        var voices = new List<(float[] Samples, int Offset, double Gain)>();
        foreach (var voice in words.Chorus.Prepend(words))
        {
            var spoken = speaker.Speak(name, words.Text!, voice);
            var samples = FromFirstSound(Resampler.Resample(spoken.Samples, spoken.SampleRate, SoundRenderer.SampleRate));
            voices.Add((samples, (int)Math.Round(voice.Start * SoundRenderer.SampleRate), voice.Gain));
        }
        var mix = new float[voices.Max(v => v.Offset + v.Samples.Length)];
        foreach (var (samples, offset, gain) in voices)
        {
            for (var i = 0; i < samples.Length; i++)
            {
                mix[offset + i] += (float)(samples[i] * gain);
            }
        }
        return new AudioClip(name, mix, SoundRenderer.SampleRate);
    }

    private static SynthClip Finish(string name, SoundDefinition definition, AudioClip dry)
    {
        var samples = Resampler.Resample(dry.Samples, dry.SampleRate, SoundRenderer.SampleRate);
        if (!definition.Loop)
        {
            samples = FromFirstSound(samples);
        }
        var loop = definition.Length is { } seconds ? (int)Math.Round(seconds * SoundRenderer.SampleRate) : samples.Length;
        return SoundRenderer.Finish(name, definition, samples, loop);
    }

    private static float[] FromFirstSound(float[] samples)
    {
        var floor = LoudnessMeter.Peak(samples) * LeadingFloor;
        var first = Array.FindIndex(samples, s => Math.Abs(s) > floor);
        if (first < 0)
        {
            return samples;
        }
        // Faded even when the sound is there from the very first sample, as the speech engine's often is.
        var trimmed = samples[first..];
        var fade = Math.Min(trimmed.Length, (int)(FadeInSeconds * SoundRenderer.SampleRate));
        for (var i = 0; i < fade; i++)
        {
            trimmed[i] *= (float)i / fade;
        }
        return trimmed;
    }
}
