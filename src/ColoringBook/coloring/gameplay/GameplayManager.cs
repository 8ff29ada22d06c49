using System.Numerics;
using Brix.Ads;
using Brix.Common;
using Engine;

namespace ColoringMode;

/// <summary>
/// Runs one coloring pass of one picture in the coloring scene: starts it from a blank working record (or opens
/// the collection dialog when the scene was entered from elsewhere), holds the pass's current choices, is the hub
/// of static callbacks through which the book, boards, screen and collection browser talk, and runs the
/// completion flow (win sound, four seconds, then the next-picture offer or the collection dialog).
/// </summary>
public sealed partial class GameplayManager : Component
{
    /// <summary>Seconds between the save button and the offer of the next picture.</summary>
    public const float CompletionPause = 4f;

    private static readonly RuntimeLocal<GameplayManager?> instanceSlot = new();
    private static readonly RuntimeLocal<CollectionDialog?> collectionDialogSlot = new();

    public int Current_ElementOrder;
    public int Current_FillColor;
    public int Current_StickerOrder;
    public int Current_BackgroundOrder;
    public int Current_MagicStaffOrder;
    public StateType Current_GameState = StateType.None;

    private UserData.ColoringObjectData? data;
    private string passListName = "";
    private string passObjName = "";

    /// <summary>The controller of the current coloring scene.</summary>
    public static GameplayManager? Instance => instanceSlot.Value is { IsAlive: true } live ? live : null;

    /// <summary>The collection dialog opened on the first entry; it lives under the persistent root, across scenes.</summary>
    public static CollectionDialog? CollectionDialog
    {
        get => collectionDialogSlot.Value;
        private set => collectionDialogSlot.Value = value;
    }

    /// <summary>The pass's working record: a blank copy of the stored record, changed only by this pass.</summary>
    public UserData.ColoringObjectData? Data => data;

    /// <summary>
    /// The picture this pass colors. Choosing another collection's tab during the pass changes the current
    /// collection, but the finished page still belongs to the picture the pass started with.
    /// </summary>
    public (string ListName, string ObjName) PassPicture => (passListName, passObjName);

    private static UserData Progress => LocalDataManager.Instance.userData;

    protected override void Awake()
    {
        if (Instance == null) instanceSlot.Value = this;
        OnCollectNewPicture += Event_OnCollectNewPicture;
        OnCompletePicture += Event_OnCompletePicture;
        OnRefreshData += Event_OnRefreshData;
    }

    protected override void OnDestroy()
    {
        OnCollectNewPicture -= Event_OnCollectNewPicture;
        OnCompletePicture -= Event_OnCompletePicture;
        OnRefreshData -= Event_OnRefreshData;
    }

    protected override void Start()
    {
        InstanceManager.Instance?.LockInput(false);
        Current_GameState = StateType.None;
        if (LoadSceneManager.LastScene == ColoringBook.Authoring.Scenes.ColoringMode)
        {
            var stored = Progress.GetColoringObjectData(Progress.listName, Progress.objName);
            if (stored == null)
            {
                // The saved choice names a picture the catalog lacks: let the child pick another.
                Log.Error($"The picture to color ({Progress.listName} {Progress.objName}) is not in the catalog.");
                CollectionDialog = Dialog.Instance.OpenCollectionDialog(false);
                return;
            }
            data = new UserData.ColoringObjectData(stored);
            // A record that disagrees with its page would end the pass early or never: the page decides.
            int regions = GameSources.GetColoringObject(Progress.listName, Progress.objName)?.RegionCount ?? data.elementColors.Length;
            if (regions > 0 && regions != data.elementColors.Length)
            {
                Log.ErrorOnce($"The record of \"{Progress.objName}\" has {data.elementColors.Length} regions but its page has {regions}; the pass colors the page's.");
                data.elementNumb = regions;
                data.SetDefaultData();
            }
            passListName = Progress.listName;
            passObjName = Progress.objName;
            Resume();
            OnStart?.Invoke();
            return;
        }
        Log.Info("first time");
        CollectionDialog = Dialog.Instance.OpenCollectionDialog(false);
    }

    /// <summary>Puts the picture's draft, if it has one, on the blank working record: the pass goes on where it was left.</summary>
    private void Resume()
    {
        if (data == null || Drafts.Find(passListName, passObjName) is not { } draft || GameSources.Instance is not { } catalog) return;
        var problems = draft.FitInto(data, catalog);
        if (problems.Count > 0)
            Log.ErrorOnce($"The draft of {draft} did not fit its page as it is now ({string.Join("; ", problems)}); it was refitted.");
        Current_BackgroundOrder = data.bgOrder;
        int colored = data.elementColors.Count(c => c >= 0);
        Log.Info($"Resumed the draft of {draft}: {colored} of {data.elementColors.Length} regions colored, "
                 + $"{data.stickers.Count} stickers, background {data.bgOrder}.");
    }

    /// <summary>Keeps the working record as the picture's draft, unless the pass has ended.</summary>
    private void KeepDraft()
    {
        if (data != null && Current_GameState != StateType.Success) Drafts.Keep(passListName, data);
    }

    private static DraftStore Drafts => LocalDataManager.Instance.Drafts;

    /// <summary>Begins a pass of that picture by reloading the coloring scene; <paramref name="isRunAds"/> asks for the "start" interstitial after the load.</summary>
    public void StartColoring(string listName, string objName, bool isRunAds)
    {
        Progress.listName = listName;
        Progress.objName = objName;
        LoadSceneManager.LoadScene(ColoringBook.Authoring.Scenes.ColoringMode, () =>
        {
            if (isRunAds) AdBreak.Interstitial("start");
        });
    }

    /// <summary>Begins coloring region <paramref name="order"/>: the tool bar goes down, then the page focuses it.</summary>
    public void StartColoringElement(int order)
    {
        Current_GameState = StateType.Coloring;
        GameplayUI.Instance?.OpenToolBoard(false, () =>
        {
            Current_ElementOrder = order;
            Color_OnStartSelectingColor?.Invoke();
        });
        AudioPlayer.SoundGlobalI.PlayBtnClickSound();
    }

    public void ChangeFillColor(int order)
    {
        if (order == Current_FillColor) return;
        Current_FillColor = order;
        Color_OnChangeFillColor?.Invoke();
    }

    /// <summary>Commits the chosen fill color to the current region.</summary>
    public void ChangeElementColor()
    {
        if (data == null || Current_GameState == StateType.Success) return;
        if (Current_ElementOrder < 0 || Current_ElementOrder >= data.elementColors.Length)
        {
            Log.Error($"Region {Current_ElementOrder} is not on this page of {data.elementColors.Length} regions; nothing was colored.");
            return;
        }
        data.elementColors[Current_ElementOrder] = Current_FillColor;
        KeepDraft();
        AdBreak.NoteColoring();
        Color_OnEndColor?.Invoke();
        if (data.IsCompleteColoring) Color_OnComplete?.Invoke();
        AudioPlayer.SoundGlobalI.HappyVoice();
        AudioPlayer.SoundGlobalI.PlayPencil(false);
    }

    public void ChangeSticker(int order)
    {
        if (order != Current_StickerOrder) Current_StickerOrder = order;
    }

    /// <summary>Records a placed sticker at <paramref name="localPos"/> in the page's sticker layer.</summary>
    public void AddStickerData(Vector2 localPos, float eulerAngle, int stickerOrder)
    {
        // A finished page is the stored result: nothing more goes on it.
        if (data == null || Current_GameState == StateType.Success) return;
        data.AddSticker(localPos, eulerAngle, stickerOrder);
        KeepDraft();
        Sticker_OnAddDataDone?.Invoke(localPos, eulerAngle, stickerOrder);
        if (data.IsFullSticker) Sticker_OnFull?.Invoke();
    }

    /// <summary>Moves the placed sticker <paramref name="index"/> (in placing order) to <paramref name="localPos"/> in the sticker layer.</summary>
    public void MoveStickerData(int index, Vector2 localPos)
    {
        if (data == null || Current_GameState == StateType.Success || index < 0 || index >= data.stickers.Count) return;
        data.stickers[index].posX = localPos.X;
        data.stickers[index].posY = localPos.Y;
        KeepDraft();
    }

    /// <summary>Takes the placed sticker <paramref name="index"/> off the page.</summary>
    public void RemoveStickerData(int index)
    {
        if (data == null || Current_GameState == StateType.Success || index < 0 || index >= data.stickers.Count) return;
        data.stickers.RemoveAt(index);
        KeepDraft();
        Sticker_OnRemove?.Invoke(index);
    }

    public void ChangeChangeBackground(int order)
    {
        if (Current_GameState == StateType.Success) return;
        if (data != null) data.bgOrder = order;
        Current_BackgroundOrder = order;
        KeepDraft();
        Background_OnChange?.Invoke(order);
    }

    /// <summary>Chooses a magic staff; no tool uses it.</summary>
    public void ChangeMagicStaff(int order)
    {
        if (order == Current_MagicStaffOrder) return;
        Current_MagicStaffOrder = order;
        OnChangeMagicStaff?.Invoke(order);
    }

    private void Event_OnCollectNewPicture(string listName, string objName) => StartColoring(listName, objName, false);

    /// <summary>The refresh warning cleared the page: its draft goes with it.</summary>
    private void Event_OnRefreshData(string listName, string objName) => Drafts.Clear(listName, objName);

    private void Event_OnCompletePicture()
    {
        Current_GameState = StateType.Success;
        if (data != null) data.isDone = true;
        // The finished page is now the stored record (the thumbnails took it over on this event).
        Drafts.Clear(passListName, passObjName);
        // And, unless the grown-ups said no, a picture file of the family's.
        if (data != null) PictureExport.Instance.KeepFinished(passListName.Length > 0 ? passListName : Progress.listName, data);
        InstanceManager.Instance?.LockInput(true);
        StartRoutine(DelayCallMaster.WaitAndDoIE(CompletionPause, OfferNextPicture));
        AudioPlayer.SoundGlobalI.PlayWin();
    }

    private void OfferNextPicture()
    {
        // The offer comes from the finished picture's collection, whichever tab was browsed during the pass.
        var list = passListName.Length > 0 ? passListName : Progress.listName;
        var picture = CollectionDialog?.GetDisablePicture(list) ?? "";
        var ads = AdsManager.Instance;
        // Offered only when it can be kept: a rewarded video is ready (or ads are off and the picture comes free).
        Log.Info(picture + " " + ads.HasRewardOffer);
        if (!ads.HasRewardOffer || picture.Length == 0)
        {
            ShowCollection();
            return;
        }
        var prompt = RewardedAdsDialog.Instance;
        prompt.GetComponent<RewardCanvasCustom>()?.SetImage(list, picture);
        prompt.OpenDialog(accepted =>
        {
            if (!accepted)
            {
                ShowCollection();
                return;
            }
            bool earned = false;
            AdBreak.RewardVideo("", () =>
            {
                earned = true;
                OnCollectNewPicture?.Invoke(list, picture);
            }, () =>
            {
                // A close that reaches the game after it left this scene opens nothing on the next one.
                if (!earned && IsAlive) ShowCollection();
            });
        }, 0);
    }

    private static void ShowCollection()
    {
        InstanceManager.Instance?.LockInput(false);
        Dialog.Instance.OpenCollectionDialog(true);
    }
}
