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

    /// <summary>What runs when a non-looping play has been heard to its end; nothing for a looping one.</summary>
    public Action? Finish { get; set; }

    /// <summary>Game seconds of the play still to be heard while its completion wait is stopped (the game is in the background).</summary>
    public float Remaining { get; set; }

    /// <summary>The game time at which the running completion wait ends.</summary>
    public double Ends { get; set; }

    /// <summary>The source was paused because the game went to the background, and plays on when it comes back.</summary>
    public bool Held { get; set; }

    /// <summary>The name of the clip set on the source; nothing when it has none.</summary>
    public string? NameClip => Source.Clip?.Name;
}
