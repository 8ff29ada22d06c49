using Engine;
using SoundAuthoring.Synth;
using SoundAuthoring.Voices;

namespace SoundAuthoring.Tests;

/// <summary>Every shipped clip decoded once, with the definition it was made from, shared by the tests that inspect them.</summary>
public sealed class ShippedClips
{
    public ShippedClips()
    {
        Maker = new ClipMaker(RepositoryFolders.Definitions, new EspeakSpeaker());
        Definitions = Maker.Names().ToDictionary(n => n, Maker.Definition);
        Clips = Directory.GetFiles(RepositoryFolders.Sounds, "*.qoa").ToDictionary(
            f => Path.GetFileNameWithoutExtension(f), f => AudioFiles.LoadClip(File.ReadAllBytes(f), Path.GetFileName(f)));
    }

    public ClipMaker Maker { get; }

    public IReadOnlyDictionary<string, SoundDefinition> Definitions { get; }

    public IReadOnlyDictionary<string, AudioClip> Clips { get; }
}
