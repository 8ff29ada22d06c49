using Engine;

/// <summary>The home screen: the play button leads into the coloring scene.</summary>
public sealed class HomeUIManager : Component
{
    public CustomButton? playBtn;
    public RectTransform? logo;
    public RectTransform? titleArt;

    protected override void Awake()
    {
        playBtn?.AddListener(() => LoadSceneManager.LoadScene("ColoringMode"));
    }
}
