namespace SoundAuthoring.Synth;

/// <summary>The notes of one track and its written length in beats.</summary>
public sealed record NoteSequence(IReadOnlyList<NoteEvent> Notes, double Length);
