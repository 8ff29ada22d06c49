namespace SoundAuthoring.Synth;

/// <summary>
/// Character of a formant voice: Size scales the formants (above 1 is smaller and cuter),
/// Breath mixes in airy noise, Vibrato is in semitones.
/// </summary>
public sealed class VoiceDefinition
{
    public double Size { get; init; } = 1.2;

    public double Breath { get; init; } = 0.04;

    public ModulationDefinition? Vibrato { get; init; }

    /// <summary>Tilt of the source spectrum in dB per octave; lower is brighter.</summary>
    public double Tilt { get; init; } = -3.5;
}
