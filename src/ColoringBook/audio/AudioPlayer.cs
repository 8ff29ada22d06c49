using Engine;

/// <summary>
/// The one audio facade: sound effects and music through a pool of channels, two mixer groups, and the game's
/// named cues (<see cref="SoundPlayer"/>) and scene music (<see cref="MusicPlayer"/>).
/// </summary>
public sealed class AudioPlayer : Component
{
    private static readonly RuntimeLocal<AudioPlayer?> instanceSlot = new();
    private static AudioPlayer? instance { get => instanceSlot.Value; set => instanceSlot.Value = value; }

    public static AudioPlayer Instance => instance ??= new SceneObject("Audio player").AddComponent<AudioPlayer>();
    public static SoundPlayer SoundGlobalI { get; } = new();
    public static MusicPlayer MusicGlobalI { get; } = new();

    public void StopSoundList() { }
}
