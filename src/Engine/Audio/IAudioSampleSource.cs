namespace Engine;

/// <summary>PCM decoded on demand (music streams through this; short effects are decoded whole).</summary>
public interface IAudioSampleSource : IDisposable
{
    int SampleRate { get; }

    /// <summary>1 or 2.</summary>
    int Channels { get; }

    /// <summary>Frames per channel.</summary>
    long LengthFrames { get; }

    /// <summary>
    /// Writes interleaved floats in -1..1, up to <c>dest.Length / Channels</c> frames, and moves on by as many.
    /// Returns the frames written; 0 at the end.
    /// </summary>
    int Read(Span<float> dest);

    /// <summary>Moves the read position to <paramref name="frame"/> (0 rewinds, <see cref="LengthFrames"/> is the end).</summary>
    void Seek(long frame);
}
