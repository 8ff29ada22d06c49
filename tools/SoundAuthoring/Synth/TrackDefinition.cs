namespace SoundAuthoring.Synth;

/// <summary>
/// A line of a sound: either notes played on a named instrument, or speech sung by a formant voice.
/// </summary>
public sealed class TrackDefinition
{
    public string? Name { get; init; }

    /// <summary>Instrument name for a note track.</summary>
    public string? Instrument { get; init; }

    /// <summary>Note sequence, for example "C4:1 E4 G4 | [C4 E4 G4]:4 |".</summary>
    public string? Notes { get; init; }

    /// <summary>Speech sounds with durations in seconds, for example "y:0.05 e:0.2 i:0.1".</summary>
    public string? Speech { get; init; }

    /// <summary>Pitch contour of a speech track as time:pitch points, for example "0:E5 0.2:A5 0.4:F5".</summary>
    public string? Pitch { get; init; }

    public VoiceDefinition? Voice { get; init; }

    public double Gain { get; init; } = 1;

    public int Transpose { get; init; }

    /// <summary>Start offset in beats.</summary>
    public double Start { get; init; }

    public bool IsSpeech => Speech is not null;
}
