namespace SoundAuthoring.Voices;

/// <summary>The speech engine is not installed, so spoken clips cannot be made on this machine.</summary>
public sealed class SpeechEngineMissingException(string message) : Exception(message);
