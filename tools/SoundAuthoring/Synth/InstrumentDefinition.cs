namespace SoundAuthoring.Synth;

/// <summary>How a note is turned into sound: oscillator layers, envelope, filter and pitch movement.</summary>
public sealed class InstrumentDefinition
{
    public List<LayerDefinition> Layers { get; init; } = [];

    public EnvelopeDefinition Envelope { get; init; } = new();

    public FilterDefinition? Filter { get; init; }

    /// <summary>Cut-off of a gentle one-pole smoothing filter in Hz, applied after the main filter.</summary>
    public double? Tone { get; init; }

    /// <summary>Pitch slide into every note.</summary>
    public GlideDefinition? Glide { get; init; }

    /// <summary>Pitch wobble; depth in semitones.</summary>
    public ModulationDefinition? Vibrato { get; init; }

    /// <summary>Loudness wobble; depth 0..1.</summary>
    public ModulationDefinition? Tremolo { get; init; }

    /// <summary>Fraction of the written note length the key is held before the release starts.</summary>
    public double Gate { get; init; } = 1;

    public double Gain { get; init; } = 1;
}

/// <summary>One oscillator of an instrument, tuned relative to the note.</summary>
public sealed class LayerDefinition
{
    public Waveform Wave { get; init; } = Waveform.Sine;

    /// <summary>Frequency multiple of the note; 2 is an octave up. Noise ignores it.</summary>
    public double Ratio { get; init; } = 1;

    /// <summary>Detune in cents, for chorus-like width when two layers are close.</summary>
    public double Detune { get; init; }

    public double Gain { get; init; } = 1;

    /// <summary>Overrides the instrument envelope, for partials that fade faster than the body.</summary>
    public EnvelopeDefinition? Envelope { get; init; }
}

/// <summary>ADSR times in seconds and a sustain level 0..1.</summary>
public sealed class EnvelopeDefinition
{
    public double Attack { get; init; } = 0.005;

    public double Decay { get; init; } = 0.1;

    public double Sustain { get; init; } = 0.7;

    public double Release { get; init; } = 0.1;

    public Envelope ToEnvelope() => new(Attack, Decay, Sustain, Release);
}

/// <summary>
/// A biquad filter. The cut-off is in Hz, or a multiple of the note frequency when Follow is set;
/// SweepTo (same unit) moves it over SweepTime seconds from the note start.
/// </summary>
public sealed class FilterDefinition
{
    public FilterType Type { get; init; } = FilterType.LowPass;

    public double Cutoff { get; init; } = 2000;

    public bool Follow { get; init; }

    public double Q { get; init; } = 0.707;

    public double? SweepTo { get; init; }

    public double SweepTime { get; init; } = 0.1;
}

/// <summary>Every note starts Semitones away from its pitch and slides there over Time seconds.</summary>
public sealed class GlideDefinition
{
    public double Semitones { get; init; }

    public double Time { get; init; } = 0.05;
}

/// <summary>A slow sine modulation that fades in after Delay seconds.</summary>
public sealed class ModulationDefinition
{
    public double Rate { get; init; } = 5;

    public double Depth { get; init; }

    public double Delay { get; init; }
}
