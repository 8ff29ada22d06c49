using ColoringBook.Audio.Synth;

namespace ColoringBook.Tests.Audio;

/// <summary>Renders the whole library once and shares it between the tests that inspect clips.</summary>
public sealed class RenderedClips
{
    public RenderedClips()
    {
        var problems = new List<SoundLoadProblem>();
        Clips = new SoundLibrary(SoundFolder.Path).LoadAll(problems).ToDictionary(c => c.Name);
        Problems = problems;
    }

    public IReadOnlyDictionary<string, SynthClip> Clips { get; }

    public IReadOnlyList<SoundLoadProblem> Problems { get; }
}
