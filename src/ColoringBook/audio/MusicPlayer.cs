/// <summary>Chooses the background music by scene.</summary>
public sealed class MusicPlayer
{
    public void PlayHomeMusic() { }
    public void PlayGameplayBgMusic() { }
}
