namespace Engine;

/// <summary>One playing (or ready) sound: a clip with its own position, loop flag and volume.</summary>
public interface IAudioVoice
{
    AudioClip Clip { get; }
    bool Loop { get; set; }

    /// <summary>0..1; values outside are clamped.</summary>
    float Volume { get; set; }

    /// <summary>True while the voice is being heard (false when stopped, finished or paused).</summary>
    bool IsPlaying { get; }
    bool IsPaused { get; }

    /// <summary>Playback position in seconds; setting it moves playback there (clamped to the clip).</summary>
    double Position { get; set; }

    /// <summary>Starts from the beginning (again, if it was playing).</summary>
    void Play();

    /// <summary>Stops and rewinds to the beginning.</summary>
    void Stop();

    void Pause();
    void Resume();
}
