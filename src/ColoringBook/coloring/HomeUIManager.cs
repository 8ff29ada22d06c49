using Engine;
using Engine.UI;

/// <summary>The home screen: the play button leads into the coloring scene.</summary>
public sealed class HomeUIManager : Component
{
    public Button? playButton;
    public RectTransform? logo;
    public RectTransform? logoShadow;

    protected override void Awake()
    {
        playButton?.onClick.AddListener(() => LoadSceneManager.LoadScene("ColoringMode"));
    }
}
