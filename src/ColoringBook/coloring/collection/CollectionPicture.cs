using Engine;

namespace ColoringMode;

/// <summary>
/// A picture button of the collection browser: its thumbnail shows the stored record; a tap starts coloring it;
/// locked pictures stay hidden until a reward unlocks them.
/// </summary>
public sealed class CollectionPicture : Component
{
    public CustomButton? btn;
    public CollectionObject? collectionObject;
    public string listName = "";
    public string objName = "";
    public bool isLock;
    public UserData.ColoringObjectData? data;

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
        if (collectionObject != null)
        {
            collectionObject.collectionDialog = dialog;
            collectionObject.Init(data);
        }
        SceneObject.SetActive(!isLock || data.isUnlock);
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
    }
}
