using Engine;

namespace ColoringMode;

/// <summary>
/// A picture button of the collection browser: its thumbnail shows the picture's draft when it has one (marked as in
/// progress), else the stored record (marked when finished); a tap starts coloring it; locked pictures stay hidden
/// until a reward unlocks them or the grown-ups unlock every picture.
/// </summary>
public sealed class CollectionPicture : Component
{
    public CustomButton? btn;
    public CollectionObject? collectionObject;
    public string listName = "";
    public string objName = "";
    public bool isLock;
    public UserData.ColoringObjectData? data;
    /// <summary>Where a mark sits from the card's top right corner, and its size (canvas units).</summary>
    public static readonly System.Numerics.Vector2 BadgeCorner = new(-34, -34);
    public const float BadgeSize = 104;

    /// <summary>The mark of a finished picture.</summary>
    public SceneObject? doneBadge;
    /// <summary>The mark of a picture left halfway.</summary>
    public SceneObject? draftBadge;

    public string ListName => listName;
    public string ObjName => objName;

    public void Init(CollectionDialog dialog)
    {
        GameplayManager.OnCompletePicture += Event_OnCompletePicture;
        btn?.RemoveAllListeners();
        btn?.AddListener(Callback_OnClick);
        data = LocalDataManager.Instance.userData.GetColoringObjectData(listName, objName);
        if (data == null)
        {
            // Not in the catalog: nothing to color, so the button stays hidden.
            Log.ErrorOnce($"The collection shows \"{objName}\" of \"{listName}\", which the catalog lacks; its button is hidden.");
            SceneObject.SetActive(false);
            return;
        }
        if (collectionObject != null) collectionObject.collectionDialog = dialog;
        Show();
        SceneObject.SetActive(IsOpen);
    }

    /// <summary>
    /// Whether the button shows: not locked by default, unlocked by a reward, or every picture opened by the grown-ups
    /// (which leaves the record as it was, so switching that off again hides only what no reward unlocked).
    /// </summary>
    public bool IsOpen => data != null && (!isLock || data.isUnlock || GrownUpSettings.UnlockAll);

    /// <summary>Shows or hides the button as <see cref="IsOpen"/> says; true when that changed it.</summary>
    public bool ShowIfOpen()
    {
        if (SceneObject.ActiveSelf == IsOpen) return false;
        SceneObject.SetActive(IsOpen);
        return true;
    }

    /// <summary>Shows the draft (the work the child will find when opening the picture) or else the stored record, and the marks.</summary>
    public void Show()
    {
        if (data == null) return;
        var draft = LocalDataManager.Instance.Drafts.Find(listName, objName);
        if (collectionObject != null)
        {
            if (draft != null && GameSources.Instance is { } catalog)
            {
                // Fitted as the pass will fit it; the pass tells what did not fit.
                var view = new UserData.ColoringObjectData(data);
                draft.FitInto(view, catalog);
                collectionObject.Init(view);
            }
            else collectionObject.Init(data);
        }
        doneBadge?.SetActive(data.isDone);
        draftBadge?.SetActive(draft != null);
        if (draftBadge?.RectTransform is { } mark)
            mark.AnchoredPosition = BadgeCorner - new System.Numerics.Vector2(data.isDone ? BadgeSize - 8 : 0, 0);
    }

    /// <summary>Shows the button and marks the stored record unlocked.</summary>
    public void Unlock()
    {
        SceneObject.SetActive(true);
        if (data != null) data.IsUnlock = true;
    }

    private void Callback_OnClick()
    {
        Dialog.Instance.CloseCurrentDialog();
        if (GameplayManager.Instance is { } gameplay) gameplay.StartColoring(listName, objName, true);
        else Log.Error($"\"{objName}\" was chosen outside the coloring screen; nothing to start.");
    }

    private void Event_OnCompletePicture()
    {
        if (data == null || GameplayManager.Instance is not { Data: { } working } gameplay) return;
        if (gameplay.PassPicture != (listName, objName)) return;
        data.Copy(working);
        // The controller marks its working record done on this same event, but the thumbnails of the run-long dialog
        // subscribed before the scene's controller did and hear it first: the stored record is the finished one either way.
        data.isDone = true;
        collectionObject?.Init(data);
        doneBadge?.SetActive(true);
        draftBadge?.SetActive(false);
    }
}
