using Engine;

namespace ColoringBook.Audio;

/// <summary>
/// One playback channel of the audio facade: an audio source on the facade's object, and the pending wait that
/// ends a non-looping play. Channels are told apart by the name of the clip they hold.
/// </summary>
public sealed class Audio
{
    public Audio(AudioSource source) { Source = source; }

    public AudioSource Source { get; set; }

    /// <summary>The completion wait of the last non-looping play; a looping play leaves it as it was.</summary>
    public Routine? Corou { get; set; }

    /// <summary>The name of the clip set on the source; nothing when it has none.</summary>
    public string? NameClip => Source.Clip?.Name;
}
