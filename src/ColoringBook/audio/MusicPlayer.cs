using Brix.Common;
using Engine;

namespace ColoringBook.Audio;

/// <summary>
/// Chooses the background music by scene: the home track, looping, on the home screen; an endless shuffle of the
/// gameplay tracks from the moment the coloring screen is entered from home. Listens to the scene loader from
/// its creation to its destruction, and starts the home track on its first frame.
/// </summary>
public sealed class MusicPlayer : Component
{
    public const string HomeScene = "Home";
    public const string ColoringScene = "ColoringMode";

    public AudioClip?[] gameplayMusic = Array.Empty<AudioClip?>();
    public AudioClip? homeMusic;

    private Action<string>? subscription;

    protected override void Awake()
    {
        subscription = Callback_OnLoadSceneDone;
        LoadSceneManager.OnLoadSceneDone += subscription;
    }

    protected override void Start() => PlayHomeMusic();

    protected override void OnDestroy()
    {
        LoadSceneManager.OnLoadSceneDone -= subscription;
        subscription = null;
    }

    public void PlayHomeMusic() => AudioPlayer.Instance.PlayMusic(homeMusic, loop: true, stopAllMusic: true);

    /// <summary>A random gameplay track (repeats allowed); when it ends, the next random one.</summary>
    public void PlayGameplayBgMusic() =>
        AudioPlayer.Instance.PlayMusic(RandomMaster.RandomInList(gameplayMusic), loop: false, stopAllMusic: true, onDone: PlayGameplayBgMusic);

    /// <summary>Called by the scene loader with the name of the scene it has just loaded.</summary>
    public void Callback_OnLoadSceneDone(string scene)
    {
        if (scene == HomeScene) PlayHomeMusic();
        else if (scene == ColoringScene && LoadSceneManager.LastScene == HomeScene) PlayGameplayBgMusic();
    }
}
