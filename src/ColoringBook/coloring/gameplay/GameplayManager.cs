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
    }

    protected override void OnDestroy()
    {
        OnCollectNewPicture -= Event_OnCollectNewPicture;
        OnCompletePicture -= Event_OnCompletePicture;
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
            OnStart?.Invoke();
            return;
        }
        Log.Info("first time");
        CollectionDialog = Dialog.Instance.OpenCollectionDialog(false);
    }

    /// <summary>Begins a pass of that picture by reloading the coloring scene; <paramref name="isRunAds"/> asks for the "start" interstitial after the load.</summary>
    public void StartColoring(string listName, string objName, bool isRunAds)
    {
        Progress.listName = listName;
        Progress.objName = objName;
        LoadSceneManager.LoadScene(ColoringBook.Authoring.Scenes.ColoringMode, () =>
        {
            if (isRunAds) AdsManager.Instance.ShowInterstitial("start");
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
        if (data == null) return;
        if (Current_ElementOrder < 0 || Current_ElementOrder >= data.elementColors.Length)
        {
            Log.Error($"Region {Current_ElementOrder} is not on this page of {data.elementColors.Length} regions; nothing was colored.");
            return;
        }
        data.elementColors[Current_ElementOrder] = Current_FillColor;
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
        if (data == null) return;
        data.AddSticker(localPos, eulerAngle, stickerOrder);
        Sticker_OnAddDataDone?.Invoke(localPos, eulerAngle, stickerOrder);
        if (data.IsFullSticker) Sticker_OnFull?.Invoke();
    }

    public void ChangeChangeBackground(int order)
    {
        if (data != null) data.bgOrder = order;
        Current_BackgroundOrder = order;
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

    private void Event_OnCompletePicture()
    {
        Current_GameState = StateType.Success;
        if (data != null) data.isDone = true;
        InstanceManager.Instance?.LockInput(true);
        StartRoutine(DelayCallMaster.WaitAndDoIE(CompletionPause, OfferNextPicture));
        AudioPlayer.SoundGlobalI.PlayWin();
    }

    private void OfferNextPicture()
    {
        var list = Progress.listName;
        var picture = CollectionDialog?.GetDisablePicture(list) ?? "";
        var ads = AdsManager.Instance;
        Log.Info(picture + " " + ads.HasInters);
        if (!ads.HasInters || picture.Length == 0)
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
            ads.ShowRewardVideo("", () =>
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
