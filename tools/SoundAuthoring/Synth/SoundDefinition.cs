using SoundAuthoring.Loudness;

namespace SoundAuthoring.Synth;

/// <summary>
/// One sound as written in its JSON file: named instruments and tracks that play them, or a recording, or words
/// for the speech engine; then an optional echo and room. Track times are in beats; with the default tempo of 60
/// a beat is one second.
/// </summary>
public sealed class SoundDefinition
{
    /// <summary>Free text for the person editing the file; ignored by the renderer.</summary>
    public string? About { get; init; }

    public SoundKind Kind { get; init; } = SoundKind.Effect;

    public bool Loop { get; init; }

    public double Tempo { get; init; } = 60;

    public int BeatsPerBar { get; init; } = 4;

    /// <summary>Music length in bars; a looping piece repeats after exactly this many bars.</summary>
    public int? Bars { get; init; }

    /// <summary>Effect length in seconds; required for looping effects, optional otherwise.</summary>
    public double? Length { get; init; }

    /// <summary>Seed for the noise sources, so a render is the same every time.</summary>
    public int Seed { get; init; } = 1;

    public Dictionary<string, InstrumentDefinition> Instruments { get; init; } = [];

    public List<TrackDefinition> Tracks { get; init; } = [];

    /// <summary>A WAV file in the definitions folder that is the sound, instead of tracks.</summary>
    public string? Recording { get; init; }

    /// <summary>Words spoken by the speech engine, instead of tracks.</summary>
    public SpeakDefinition? Speak { get; init; }

    public EchoDefinition? Echo { get; init; }

    public ReverbDefinition? Reverb { get; init; }

    public double SecondsPerBeat => 60.0 / Tempo;
}
