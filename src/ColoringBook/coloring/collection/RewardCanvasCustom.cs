/*
 * Keeps one thumbnail per offered picture under the banner, built on first request and afterwards
 * only hidden and shown again; GameplayManager calls it just before opening the prompt.
 */
using System.Numerics;
using Engine;

namespace ColoringMode;

/// <summary>Puts the offered picture's thumbnail, in its preset colors, on the reward prompt.</summary>
public sealed class RewardCanvasCustom : Component
{
    public Transform? bannerTrans;
    public Dictionary<string, CollectionObject> listObj = new(StringComparer.Ordinal);

    public void SetImage(string listName, string objName)
    {
        if (bannerTrans == null) return;
        // Hides all the banner's children first, so an unknown picture leaves it empty.
        foreach (var child in bannerTrans.Children) child.SceneObject.SetActive(false);
        var key = listName + objName;
        // A destroyed thumbnail fails the IsAlive test and is rebuilt, its entry overwritten
        // below.
        if (listObj.TryGetValue(key, out var made) && made.IsAlive)
        {
            made.SceneObject.SetActive(true);
            return;
        }
        var picture = GameSources.GetColoringObject(listName, objName);
        if (picture == null) return;
        var thumb = picture.ColectionObj.Instantiate(bannerTrans);
        thumb.Transform.LocalScale = new Vector3(0.32f, 0.32f, 1);
        var view = thumb.GetComponent<CollectionObject>();
        if (view == null) return;
        view.Init(picture.defaultColor);
        listObj[key] = view;
    }
}
