namespace ColoringBook.Audio.Synth;

/// <summary>A WAV file that is damaged or in a format other than 16-bit PCM.</summary>
public sealed class WavFormatException : Exception
{
    public WavFormatException(string message)
        : base(message)
    {
    }
}
