namespace SoundAuthoring.Synth;

/// <summary>
/// One note of a sequence: when it starts and how long it is written, in beats;
/// pitch as a MIDI number, optionally sliding to GlideTo over the note.
/// </summary>
public readonly record struct NoteEvent(double Start, double Length, double Midi, double? GlideTo, double Velocity);
