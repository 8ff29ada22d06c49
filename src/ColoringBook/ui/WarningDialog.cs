using ColoringMode;
using Engine;
using Engine.UI;

namespace ColoringBook.UI;

/// <summary>
/// The confirmations for refreshing the picture and for leaving the coloring screen. Each shows a big picture of
/// what the confirm button will do, since the children it is for cannot read yet.
/// </summary>
public sealed class WarningDialog : DialogBase
{
    public const string RefreshTitle = "Refresh";
    public const string RefreshText = "Do you want to refresh this picture?";
    public const string BackTitle = "Quit";
    public const string BackText = "You want to stop halfway through this picture?";

    public Text? titleText;
    public Text? contentText;
    public CustomButton? okBtn;
    public RectTransform? textTrans;
    public SceneObject? adsIcon;

    /// <summary>The picture beside the texts: what confirming does.</summary>
    public Image? pictureImage;
    public Sprite? refreshPicture;
    public Sprite? backPicture;

    public void SetupRefresh()
    {
        Setup(RefreshTitle, RefreshText, refreshPicture, () =>
        {
            Dialog.Instance.CloseCurrentDialog();
            var progress = LocalDataManager.Instance.userData;
            // Browsing another collection's tab moves the current collection on; the picture refreshed is the pass's own.
            if (GameplayManager.Instance is { Data: not null, PassPicture: var (list, picture) } && list.Length > 0)
            {
                progress.listName = list;
                progress.objName = picture;
            }
            GameplayManager.Instance?.Data?.SetDefaultData();
            GameplayManager.OnRefreshData?.Invoke(progress.listName, progress.objName);
            LoadSceneManager.LoadScene(ColoringBook.Authoring.Scenes.ColoringMode, () => AdBreak.Interstitial("reset"));
        });
    }

    public void SetupBack()
    {
        Setup(BackTitle, BackText, backPicture, () =>
        {
            Dialog.Instance.CloseCurrentDialog();
            LoadSceneManager.LoadScene(ColoringBook.Authoring.Scenes.Home);
        });
    }

    private void Setup(string title, string text, Sprite? picture, Action confirm)
    {
        if (titleText != null) titleText.text = title;
        if (contentText != null) contentText.text = text;
        if (textTrans != null) textTrans.AnchoredPosition = default;
        adsIcon?.SetActive(false);
        if (pictureImage != null) pictureImage.sprite = picture;
        if (okBtn == null) return;
        okBtn.RemoveAllListeners();
        okBtn.AddListener(confirm);
    }
}
