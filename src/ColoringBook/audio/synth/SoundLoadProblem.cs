namespace ColoringBook.Audio.Synth;

/// <summary>A clip that could not be loaded and was replaced by silence, with the reason.</summary>
public sealed record SoundLoadProblem(string Name, string Message);
