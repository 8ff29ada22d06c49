namespace SoundAuthoring.Synth;

/// <summary>A single feedback echo; delay in seconds, feedback and mix 0..1.</summary>
public sealed class EchoDefinition
{
    public double Delay { get; init; } = 0.25;

    public double Feedback { get; init; } = 0.3;

    public double Mix { get; init; } = 0.2;
}

/// <summary>A small room; size and damping 0..1, mix is the wet share.</summary>
public sealed class ReverbDefinition
{
    public double Size { get; init; } = 0.5;

    public double Damping { get; init; } = 0.5;

    public double Mix { get; init; } = 0.15;
}
