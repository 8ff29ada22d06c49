namespace SoundAuthoring.Synth;

/// <summary>A sound definition that cannot be read or rendered; the message names the sound and the problem.</summary>
public sealed class SoundDefinitionException : Exception
{
    public SoundDefinitionException(string message)
        : base(message)
    {
    }

    public SoundDefinitionException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
