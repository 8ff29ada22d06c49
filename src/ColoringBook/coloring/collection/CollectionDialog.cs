using Engine;

namespace ColoringMode;

/// <summary>
/// The collection browser: a tab per collection and, for the selected one, a grid of picture buttons whose
/// thumbnails mirror the stored records, or the drafts of pictures left halfway, each marked as finished or in
/// progress. Made once, under the dialog canvas, and reused for the whole run; it opens on the collection used last.
/// Opened without its close button (the first browser, with no picture to go back to) it offers a way home instead.
/// </summary>
public sealed class CollectionDialog : DialogBase
{
    /// <summary>The collection selected when the dialog is first made and the progress names none of the tabs.</summary>
    public const string FirstTopic = "Car";

    /// <summary>The persistent entry that remembers the collection chosen last, for the next start.</summary>
    public const string LastTopicKey = "collection used last";

    public CollectionTopic[] listTopics = Array.Empty<CollectionTopic>();
    public ListCollectionPictures[] listCollects = Array.Empty<ListCollectionPictures>();
    public Transform? listAvailableTrans;
    /// <summary>Shown instead of the close button: back to the home screen.</summary>
    public CustomButton? homeBtn;

    private ObjectPool? stickerPool;
    /// <summary>The drafts' revision the thumbnails show.</summary>
    private int shownDrafts;

    /// <summary>The sticker objects all thumbnails share.</summary>
    public ObjectPool? StickerPool => stickerPool;

    protected override void Awake()
    {
        base.Awake();
        var last = PlayerPrefs.GetString(LastTopicKey, FirstTopic);
        if (GameSources.Instance is { } catalog) stickerPool = new ObjectPool(catalog.StickerObj, listAvailableTrans);
        for (int i = 0; i < listCollects.Length; i++)
        {
            listCollects[i].Init(this);
            if (i >= listTopics.Length) continue;
            var topic = listTopics[i];
            topic.Btn?.AddListener(() => SetSelectTopic(topic.ListName));
        }
        shownDrafts = LocalDataManager.Instance.Drafts.Revision;
        homeBtn?.AddListener(() =>
        {
            Dialog.Instance.CloseCurrentDialog();
            LoadSceneManager.LoadScene(ColoringBook.Authoring.Scenes.Home);
        });
        SetSelectTopic(Array.Exists(listTopics, t => t.ListName == last) ? last : FirstTopic);
    }

    /// <summary>Opens with every thumbnail up to date: drafts may have moved on since it was last open.</summary>
    public override void OpenDialog()
    {
        var drafts = LocalDataManager.Instance.Drafts;
        if (shownDrafts != drafts.Revision)
        {
            shownDrafts = drafts.Revision;
            foreach (var grid in listCollects)
            foreach (var picture in grid.ListPictures)
                picture.Show();
        }
        base.OpenDialog();
    }

    public void SetupCloseable()
    {
        closeBtn?.SceneObject.SetActive(true);
        homeBtn?.SceneObject.SetActive(false);
    }

    public void SetupUnCloseable()
    {
        closeBtn?.SceneObject.SetActive(false);
        homeBtn?.SceneObject.SetActive(true);
    }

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
        if (PlayerPrefs.GetString(LastTopicKey) != listName) PlayerPrefs.SetString(LastTopicKey, listName);
    }

    /// <summary>A random still-locked picture of that collection, or the empty text.</summary>
    public string GetDisablePicture(string listName) =>
        Array.Find(listCollects, l => l.ListName == listName)?.GetDisablePicture() ?? "";
}
