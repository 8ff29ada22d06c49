namespace SoundAuthoring.Synth;

/// <summary>An in-place processor with memory, such as an echo or a room.</summary>
public interface IAudioEffect
{
    /// <summary>How long an input keeps affecting the output, in seconds.</summary>
    double MemorySeconds { get; }

    /// <summary>Processes the samples in place, carrying its state on to the next call.</summary>
    void Process(Span<float> samples);
}
