namespace Engine.RaylibHost;

/// <summary>An audio output that plays clips through voices.</summary>
public interface IVoiceAudioDevice : IAudioDevice
{
    /// <summary>False when there is no sound output: voices still play silently and keep time.</summary>
    bool IsOutputOpen { get; }

    /// <summary>A new voice for <paramref name="clip"/>, stopped; call <see cref="IAudioVoice.Play"/> to hear it.</summary>
    IAudioVoice CreateVoice(AudioClip clip);
}
