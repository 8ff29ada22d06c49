using Engine;
using Engine.UI;

namespace ColoringBook.UI;

/// <summary>
/// Base of every dialog: a close button that closes the top dialog, a pop on opening, no animation on closing.
/// Escape presses the close button of the dialog on top, as a tap would, while it shows.
/// </summary>
public class DialogBase : Component
{
    public CustomButton? closeBtn;

    protected override void Awake()
    {
        if (closeBtn == null) return;
        closeBtn.RemoveAllListeners();
        closeBtn.AddListener(() => Dialog.Instance.CloseCurrentDialog());
        if (closeBtn.GetComponent<BackButton>() == null) closeBtn.SceneObject.AddComponent<BackButton>();
    }

    /// <summary>Shows the dialog above its siblings with a short pop.</summary>
    public virtual void OpenDialog()
    {
        SceneObject.SetActive(true);
        Transform.SetAsLastSibling();
        TweenManager.Instance?.ScaleOpen(SceneObject, null);
    }

    /// <summary>Hides the dialog and moves it below its siblings.</summary>
    public virtual void CloseDialog()
    {
        SceneObject.SetActive(false);
        Transform.SetAsFirstSibling();
    }
}
