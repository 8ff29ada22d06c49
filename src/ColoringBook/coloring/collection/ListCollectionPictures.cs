using Brix.Common;
using Engine;

namespace ColoringMode;

/// <summary>One collection's grid of picture buttons; unlocks a picture of its collection when a reward earns it.</summary>
public sealed class ListCollectionPictures : Component
{
    public GridControlSize? content;
    public CollectionPicture[] listPictures = Array.Empty<CollectionPicture>();
    public string listName = "";

    public RectTransform? Content => content?.RectTransform;
    public CollectionPicture[] ListPictures => listPictures;
    public string ListName => listName;

    /// <summary>Sets every picture button up and lays the grid out; subscribes for the rest of the run.</summary>
    public void Init(CollectionDialog dialog)
    {
        GameplayManager.OnCollectNewPicture += Event_OnCollectNewPicture;
        GrownUpSettings.Changed += Event_OnGrownUpsChanged;
        foreach (var picture in listPictures) picture.Init(dialog);
        content?.ResetAllItems();
    }

    protected override void OnDestroy() => GrownUpSettings.Changed -= Event_OnGrownUpsChanged;

    /// <summary>
    /// A random locked (hidden) picture of this grid, or the empty text; always empty while the grown-ups have unlocked
    /// every picture. A button hidden because the catalog lacks its picture is not one to offer.
    /// </summary>
    public string GetDisablePicture()
    {
        if (GrownUpSettings.UnlockAll) return "";
        var locked = listPictures.Where(p => p.data != null && !p.SceneObject.ActiveSelf).Select(p => p.ObjName).ToList();
        return locked.Count == 0 ? "" : RandomMaster.RandomInList(locked) ?? "";
    }

    /// <summary>Unlocking every picture, or locking them again, shows or hides buttons at once; the grid closes ranks.</summary>
    private void Event_OnGrownUpsChanged()
    {
        bool changed = false;
        foreach (var picture in listPictures) changed |= picture.ShowIfOpen();
        if (changed) content?.ResetAllItems();
    }

    private void Event_OnCollectNewPicture(string list, string objName)
    {
        if (list != listName) return;
        var picture = Array.Find(listPictures, p => p.ObjName == objName);
        if (picture == null) return;
        picture.Unlock();
        content?.ResetAllItems();
    }
}
