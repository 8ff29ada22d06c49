using Engine;

namespace ColoringMode;

/// <summary>
/// The collection browser: a tab per collection and, for the selected one, a grid of picture buttons whose
/// thumbnails mirror the stored records. Made once, under the dialog canvas, and reused for the whole run.
/// </summary>
public sealed class CollectionDialog : DialogBase
{
    /// <summary>The collection selected when the dialog is first made.</summary>
    public const string FirstTopic = "Car";

    public CollectionTopic[] listTopics = Array.Empty<CollectionTopic>();
    public ListCollectionPictures[] listCollects = Array.Empty<ListCollectionPictures>();
    public Transform? listAvailableTrans;

    private ObjectPool? stickerPool;

    /// <summary>The sticker objects all thumbnails share.</summary>
    public ObjectPool? StickerPool => stickerPool;

    protected override void Awake()
    {
        base.Awake();
        if (GameSources.Instance is { } catalog) stickerPool = new ObjectPool(catalog.StickerObj, listAvailableTrans);
        for (int i = 0; i < listCollects.Length; i++)
        {
            listCollects[i].Init(this);
            if (i >= listTopics.Length) continue;
            var topic = listTopics[i];
            topic.Btn?.AddListener(() => SetSelectTopic(topic.ListName));
        }
        SetSelectTopic(FirstTopic);
    }

    public void SetupCloseable() => closeBtn?.SceneObject.SetActive(true);

    public void SetupUnCloseable() => closeBtn?.SceneObject.SetActive(false);

    /// <summary>Highlights that collection's tab, shows its grid and makes it the current collection.</summary>
    public void SetSelectTopic(string listName)
    {
        for (int i = 0; i < listTopics.Length; i++)
        {
            bool selected = listTopics[i].ListName == listName;
            if (listTopics[i].image != null) listTopics[i].image!.color = selected ? new Color(0, 1, 0, 1) : Color.white;
            if (i < listCollects.Length) listCollects[i].SceneObject.SetActive(selected);
        }
        LocalDataManager.Instance.userData.listName = listName;
    }

    /// <summary>A random still-locked picture of that collection, or the empty text.</summary>
    public string GetDisablePicture(string listName) =>
        Array.Find(listCollects, l => l.ListName == listName)?.GetDisablePicture() ?? "";
}
