using Engine;

namespace ColoringMode;

/// <summary>
/// The home screen: the play button leads into the coloring scene; the small grown-ups' button in the corner opens the
/// parental gate, and behind it the grown-ups' corner.
/// </summary>
public sealed class HomeUIManager : Component
{
    public CustomButton? playBtn;
    public CustomButton? grownUpsBtn;
    public RectTransform? logo;
    public RectTransform? titleArt;

    protected override void Awake()
    {
        // No effect of the screen before carries into the home screen.
        AudioPlayer.Instance.StopSoundList();
        playBtn?.AddListener(() => LoadSceneManager.LoadScene("ColoringMode"));
        grownUpsBtn?.AddListener(GrownUpsCorner.OpenBehindGate);
    }
}
