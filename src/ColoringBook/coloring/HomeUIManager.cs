using Engine;

namespace ColoringMode;

/// <summary>The home screen: the play button leads into the coloring scene.</summary>
public sealed class HomeUIManager : Component
{
    public CustomButton? playBtn;
    public RectTransform? logo;
    public RectTransform? titleArt;

    protected override void Awake()
    {
        // No effect of the screen before carries into the home screen.
        AudioPlayer.Instance.StopSoundList();
        playBtn?.AddListener(() => LoadSceneManager.LoadScene("ColoringMode"));
    }
}
