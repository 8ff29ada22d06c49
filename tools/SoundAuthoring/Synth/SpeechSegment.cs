namespace SoundAuthoring.Synth;

/// <summary>One speech sound of a speech track, its duration in seconds and a loudness for stress.</summary>
public readonly record struct SpeechSegment(Phoneme Phoneme, double Duration, double Stress);
