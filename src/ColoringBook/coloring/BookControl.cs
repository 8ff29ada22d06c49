using System.Numerics;
using Brix.Common;
using ColoringBook.App;
using Engine;
using Engine.Tweening;
using Engine.UI;

namespace ColoringMode;

/// <summary>
/// The book of the coloring scene: the page of the current picture, its background, the sticker layer, the
/// sticker and pencil touch areas, the "next" button and the completion effect. It follows the coloring
/// controller's events and reports back through the controller.
/// <para>
/// With easy coloring on (a grown-ups' setting), one tap on the region the page has zoomed onto fills it with the
/// chosen color at once, committed as a rub that reached its end is. The keyboard reaches the page while a tap on it
/// does something: the zoomed region with easy coloring on, and the page while the sticker tool places stickers.
/// </para>
/// </summary>
public sealed class BookControl : Component
{
    /// <summary>A report below this commits the region being rubbed.</summary>
    public const float scratchDoneValue = 0.015f;
    /// <summary>A finger lifted with less than this left offers the "next" button.</summary>
    public const float nextOfferValue = 0.4f;
    /// <summary>A report below this means some color is rubbed in.</summary>
    public const float RubStarted = 0.995f;
    /// <summary>Alpha of a held sticker while it is off the page.</summary>
    public const float OffPageAlpha = 0.45f;
    /// <summary>How opaque a sticker's picture must be under the finger to take hold of it.</summary>
    private const float StickerHitAlpha = 0.1f;

    private static readonly RuntimeLocal<BookControl?> instanceSlot = new();

    public Image? bgImage;
    public Transform? coloringObjectTrans;
    public Transform? stickerTrans;
    public Image? stickerDetectedArea;
    public Image? pencilDetectArea;
    public CustomButton? nextBtn;
    public ConfettiBurst? doneEffectPar;

    private ColoringObject? coloringObject;
    private bool isShowNext;
    private bool isScratchDone;
    private float scratchProgress = 1f;
    /// <summary>Whether a touch on the page places a sticker (the sticker tool is in use and the page not full).</summary>
    private bool isStickerOpen;
    /// <summary>The placed stickers' objects, in placing order, as the working record lists them.</summary>
    private readonly List<SceneObject> placed = new();
    /// <summary>The sticker being dragged: its place in <see cref="placed"/> and where the finger holds it.</summary>
    private (int Index, Vector2 Grip)? held;
    /// <summary>How the keyboard reaches the pencil area (ringed around the zoomed region) and the sticker area.</summary>
    private FocusTarget? pencilKey, stickerKey;

    public static BookControl? Instance => instanceSlot.Value is { IsAlive: true } live ? live : null;
    public ColoringObject? ColoringObject => coloringObject;
    public bool IsShowNext => isShowNext;
    public bool IsScratchDone => isScratchDone;
    public float ScratchProgress => scratchProgress;
    /// <summary>The placed stickers' objects, in placing order.</summary>
    public IReadOnlyList<SceneObject> PlacedStickers => placed;

    private static GameplayManager? Controller => GameplayManager.Instance;
    private static TweenManager Tweens => TweenManager.Instance!;

    protected override void Awake()
    {
        if (Instance == null) instanceSlot.Value = this;
        GameplayManager.OnStart += Event_OnStart;
        GameplayManager.OnCompletePicture += Event_OnCompletePicture;
        GameplayManager.Color_OnStartSelectingColor += Event_OnStartSelectingColor;
        GameplayManager.Color_OnFocusDone += Event_OnFocusDone;
        GameplayManager.Color_OnChangeFillColor += Event_OnChangeFillColor;
        GameplayManager.Color_OnEndColor += Event_OnEndColor;
        GameplayManager.Background_OnChange += Event_OnChangeBackground;
        GameplayManager.Sticker_OnStart += Event_OnStickerStart;
        GameplayManager.Sticker_OnClickSpawnSticker += Event_OnClickSpawnSticker;
        GameplayManager.Sticker_OnConfirm += Event_OnStickerConfirm;
        var stickerArea = stickerDetectedArea?.GetComponent<EventTrigger>();
        Master.AddEventTriggerListener(stickerArea, EventTriggerType.PointerDown, OnStickerAreaDown);
        Master.AddEventTriggerListener(stickerArea, EventTriggerType.Drag, OnStickerAreaDrag);
        Master.AddEventTriggerListener(stickerArea, EventTriggerType.PointerUp, OnStickerAreaUp);
        Master.AddEventTriggerListener(pencilDetectArea?.GetComponent<EventTrigger>(), EventTriggerType.PointerDown, OnPencilDown);
        Master.AddEventTriggerListener(pencilDetectArea?.GetComponent<EventTrigger>(), EventTriggerType.PointerUp, OnPencilUp);
        ShowNextBtn(null);
        ShowBackground(0);
        // The page takes touches at rest too: a placed sticker can be dragged whenever no other tool is in use.
        SetTouchable(stickerDetectedArea, true);
        SetTouchable(pencilDetectArea, false);
        pencilKey = KeyTarget(pencilDetectArea);
        stickerKey = KeyTarget(stickerDetectedArea);
        GrownUpSettings.Changed += KeepKeyTargets;
    }

    protected override void OnDestroy()
    {
        GameplayManager.OnStart -= Event_OnStart;
        GameplayManager.OnCompletePicture -= Event_OnCompletePicture;
        GameplayManager.Color_OnStartSelectingColor -= Event_OnStartSelectingColor;
        GameplayManager.Color_OnFocusDone -= Event_OnFocusDone;
        GameplayManager.Color_OnChangeFillColor -= Event_OnChangeFillColor;
        GameplayManager.Color_OnEndColor -= Event_OnEndColor;
        GameplayManager.Background_OnChange -= Event_OnChangeBackground;
        GameplayManager.Sticker_OnStart -= Event_OnStickerStart;
        GameplayManager.Sticker_OnClickSpawnSticker -= Event_OnClickSpawnSticker;
        GameplayManager.Sticker_OnConfirm -= Event_OnStickerConfirm;
        GrownUpSettings.Changed -= KeepKeyTargets;
    }

    /// <summary>With a callback, shows the "next" button wired to it alone (with a blink); without, hides it.</summary>
    public void ShowNextBtn(Action? callback)
    {
        if (nextBtn == null) return;
        if (callback == null)
        {
            isShowNext = false;
            nextBtn.SceneObject.SetActive(false);
            return;
        }
        // A blink still running from an earlier call would go on changing the scale, so it is
        // stopped before the scale is reset and a new blink begins.
        Runtime.Current.Tweens.Kill(nextBtn.Transform);
        isShowNext = true;
        nextBtn.SceneObject.SetActive(true);
        nextBtn.Transform.LocalScale = Vector3.One;
        Tweens.ScaleBlinkEffect(nextBtn.Transform, null, 1.2f);
        // Clearing first keeps repeated calls from stacking: after two calls, one press runs only
        // the latest callback.
        nextBtn.RemoveAllListeners();
        nextBtn.AddListener(callback);
    }

    private void Event_OnStart()
    {
        var progress = LocalDataManager.Instance.userData;
        var picture = GameSources.GetColoringObject(progress.listName, progress.objName);
        if (picture == null || coloringObjectTrans == null)
        {
            Log.ErrorOnce($"There is no page for \"{progress.objName}\" of \"{progress.listName}\".");
            return;
        }
        var page = picture.ColoringObj.Instantiate(coloringObjectTrans);
        // While the page only zooms, the window draws its many layers as one picture.
        page.AddComponent<DrawnAsOne>();
        coloringObject = page.GetComponent<ColoringObject>();
        if (coloringObject == null)
        {
            Log.ErrorOnce($"The page of \"{progress.objName}\" has no coloring component.");
            return;
        }
        int regions = Controller?.Data?.elementColors.Length ?? coloringObject.ListElementImages.Length;
        if (regions != coloringObject.ListElementImages.Length)
            Log.ErrorOnce($"The record of \"{progress.objName}\" has {regions} regions but its page has {coloringObject.ListElementImages.Length}.");
        coloringObject.SetUp(regions);
        coloringObject.InitCallback();
        ShowResumed(Controller?.Data);
    }

    /// <summary>What a pass resumed from a draft already holds: its regions in their colors, its stickers and background.</summary>
    private void ShowResumed(UserData.ColoringObjectData? data)
    {
        if (data == null || coloringObject == null)
        {
            ShowBackground(0);
            return;
        }
        for (int i = 0; i < data.elementColors.Length; i++)
            if (data.elementColors[i] >= 0) coloringObject.SetColorElement(i, data.elementColors[i]);
        ShowBackground(data.bgOrder);
        foreach (var sticker in data.stickers)
        {
            if (MakeSticker(sticker.id) is not { } obj) continue;
            obj.Transform.LocalPosition = new Vector3(sticker.posX, sticker.posY, 0);
            obj.Transform.LocalEulerAngles = new Vector3(0, 0, sticker.eulerAngle);
        }
    }

    private void Event_OnStartSelectingColor()
    {
        DropHeldSticker();
        if (coloringObject == null || Controller is not { } gameplay) return;
        int order = gameplay.Current_ElementOrder;
        if (order < 0 || order >= coloringObject.ListElementImages.Length)
        {
            Log.ErrorOnce($"Region {order} is not on this page.");
            return;
        }
        coloringObject.IsLock = true;
        coloringObject.ChangeCaroColorSelectingElement(order);
        coloringObject.ShowGlow(order);
        var target = coloringObject.FocusElement(order, () => GameplayManager.Color_OnFocusDone?.Invoke());
        if (stickerTrans == null) return;
        stickerTrans.Parent?.SetSiblingIndex(1);
        Tweens.TweenMoveTime(stickerTrans, target, 0.5f, false, false);
        Tweens.TweenScaleTime(stickerTrans, new Vector3(2, 2, 0), 0.5f, false);
    }

    private void Event_OnFocusDone()
    {
        if (coloringObject == null || Controller is not { } gameplay) return;
        isScratchDone = false;
        scratchProgress = 1f;
        int order = gameplay.Current_ElementOrder;
        coloringObject.SetScratch(order, OnScratchProgress, pencilDetectArea?.SceneObject);
        coloringObject.SetScratchColor(order, gameplay.Current_FillColor);
        SetTouchable(pencilDetectArea, true);
        KeepKeyTargets();
    }

    private void OnScratchProgress(float progress)
    {
        if (isScratchDone) return;
        scratchProgress = progress;
        // The first color rubbed in: the child has found the region, its outline can go.
        if (progress < RubStarted && Controller is { } gameplay) coloringObject?.HideGlow(gameplay.Current_ElementOrder);
        if (progress >= scratchDoneValue) return;
        CommitRub();
    }

    /// <summary>The region being rubbed takes the chosen color: the rub is done.</summary>
    private void CommitRub()
    {
        isScratchDone = true;
        Controller?.ChangeElementColor();
    }

    /// <summary>Whether a region is zoomed onto and waits for its color.</summary>
    private bool IsRubbing => pencilDetectArea is { raycastTarget: true } && coloringObject is { IsFocusing: true } && !isScratchDone;

    /// <summary>The region being colored, while the page is zoomed onto it.</summary>
    private Image? FocusedRegion =>
        coloringObject is { IsFocusing: true } page && Controller is { } gameplay
        && gameplay.Current_ElementOrder >= 0 && gameplay.Current_ElementOrder < page.ListElementImages.Length
            ? page.ListElementImages[gameplay.Current_ElementOrder]
            : null;

    private void OnPencilDown(PointerEventData e)
    {
        if (GrownUpSettings.EasyColoring && IsRubbing && OnFocusedRegion(e.Position))
        {
            CommitRub();
            return;
        }
        AudioPlayer.SoundGlobalI.PlayPencil(true);
    }

    /// <summary>Whether a screen point is within the rectangle of the region being colored.</summary>
    private bool OnFocusedRegion(Vector2 screen)
    {
        if (FocusedRegion?.RectTransform is not { } region) return false;
        var local = region.InverseTransformPoint(new Vector3(Canvas.ScreenToWorld(SceneObject, screen), 0));
        return region.LocalRect.Contains(new Vector2(local.X, local.Y));
    }

    private static FocusTarget? KeyTarget(Image? area)
    {
        if (area == null) return null;
        var target = area.GetComponent<FocusTarget>() ?? area.SceneObject.AddComponent<FocusTarget>();
        target.Enabled = false;
        return target;
    }

    /// <summary>
    /// The keyboard reaches the region being colored while a tap there fills it (easy coloring), and the page while a
    /// tap there places a sticker.
    /// </summary>
    private void KeepKeyTargets()
    {
        if (pencilKey != null)
        {
            var region = GrownUpSettings.EasyColoring && IsRubbing ? FocusedRegion : null;
            pencilKey.frame = region?.RectTransform;
            pencilKey.Enabled = region != null;
        }
        if (stickerKey != null) stickerKey.Enabled = isStickerOpen;
    }

    /// <summary>
    /// Lifting the finger with 0.3 left offers the next button, with 0.5 left it does not, and
    /// after a commit there is nothing to offer. The pencil sound stops in each case.
    /// </summary>
    private void OnPencilUp(PointerEventData _)
    {
        if (!isScratchDone && scratchProgress < nextOfferValue) ColorBoard.Instance?.ShowNext();
        AudioPlayer.SoundGlobalI.PlayPencil(false);
    }

    /// <summary>
    /// Lets the color change while a region is being rubbed; with no page or controller nothing
    /// happens.
    /// </summary>
    private void Event_OnChangeFillColor()
    {
        if (Controller is { } gameplay) coloringObject?.SetScratchColor(gameplay.Current_ElementOrder, gameplay.Current_FillColor);
    }

    private void Event_OnEndColor() => Unfocus();

    private void Unfocus()
    {
        if (coloringObject == null || Controller is not { } gameplay) return;
        int order = gameplay.Current_ElementOrder;
        coloringObject.HideGlow(order);
        coloringObject.SetOffScratch(order);
        coloringObject.ChangeDefaultCaroColor();
        coloringObject.UnFocus(() =>
        {
            if (coloringObject != null && coloringObject.IsAlive) coloringObject.IsLock = false;
            GameplayManager.Color_OnUnFocusDone?.Invoke();
        });
        if (stickerTrans != null)
        {
            stickerTrans.Parent?.SetSiblingIndex(2);
            Tweens.TweenMoveTime(stickerTrans, coloringObject.CenterPoint, 0.5f, false, false);
            Tweens.TweenScaleTime(stickerTrans, new Vector3(1, 1, 0), 0.5f, false);
        }
        SetTouchable(pencilDetectArea, false);
        KeepKeyTargets();
        coloringObject.SetColorElement(order, gameplay.Current_FillColor);
    }

    private void Event_OnStickerStart()
    {
        isStickerOpen = Controller?.Data?.IsFullSticker != true;
        KeepKeyTargets();
    }

    private void Event_OnStickerConfirm()
    {
        isStickerOpen = false;
        KeepKeyTargets();
    }

    /// <summary>
    /// A finger on the page: on a placed sticker it picks that sticker up (at rest or with the sticker tool); elsewhere,
    /// with the sticker tool in use, it places the chosen sticker.
    /// </summary>
    private void OnStickerAreaDown(PointerEventData e)
    {
        if (Controller is not { } gameplay || held != null) return;
        var world = Canvas.ScreenToWorld(SceneObject, e.Position);
        if (CanMoveStickers(gameplay) && StickerAt(world) is int index)
        {
            var at = placed[index].Transform.Position;
            held = (index, new Vector2(at.X, at.Y) - world);
            AudioPlayer.SoundGlobalI.PlayBtnClickSound();
            return;
        }
        if (!isStickerOpen) return;
        var position = new Vector3(world, Transform.Position.Z);
        float angle = -15f + (float)RandomMaster.Generator.NextDouble() * 30f;
        GameplayManager.Sticker_OnClickSpawnSticker?.Invoke(position, angle, gameplay.Current_StickerOrder);
        if (gameplay.Data?.IsFullSticker == true)
        {
            isStickerOpen = false;
            KeepKeyTargets();
            GameplayManager.Sticker_OnConfirm?.Invoke();
        }
        AudioPlayer.SoundGlobalI.PlayBtnClickSound();
    }

    private void OnStickerAreaDrag(PointerEventData e)
    {
        if (held is not { } grip || grip.Index >= placed.Count) return;
        var world = Canvas.ScreenToWorld(SceneObject, e.Position) + grip.Grip;
        var sticker = placed[grip.Index];
        sticker.Transform.Position = new Vector3(world, sticker.Transform.Position.Z);
        // Off the page it shows faint: letting go there takes it away.
        if (sticker.GetComponent<StickerObj>()?.image is { } image)
            image.color = image.color with { a = OnPage(e.Position) ? 1f : OffPageAlpha };
    }

    /// <summary>Letting go of a held sticker: on the page it stays where it is, off the page it is taken away.</summary>
    private void OnStickerAreaUp(PointerEventData e)
    {
        if (held is not { } grip) return;
        held = null;
        if (Controller is not { } gameplay || grip.Index >= placed.Count) return;
        var sticker = placed[grip.Index];
        if (!OnPage(e.Position))
        {
            placed.RemoveAt(grip.Index);
            gameplay.RemoveStickerData(grip.Index);
            Tweens.TweenScaleTime(sticker.Transform, Vector3.Zero, 0.2f, false).OnComplete(() => SceneObject.Destroy(sticker));
            AudioPlayer.SoundGlobalI.PlayPopUp();
            return;
        }
        var local = sticker.Transform.LocalPosition;
        gameplay.MoveStickerData(grip.Index, new Vector2(local.X, local.Y));
    }

    /// <summary>Stickers are moved while no other tool is in use: at rest or with the sticker tool, never on a finished page.</summary>
    private bool CanMoveStickers(GameplayManager gameplay) =>
        gameplay.Current_GameState is StateType.None or StateType.Sticker && coloringObject is { IsLock: false, IsFocusing: false };

    /// <summary>The topmost placed sticker whose picture is under a world point.</summary>
    private int? StickerAt(Vector2 world)
    {
        for (int i = placed.Count - 1; i >= 0; i--)
        {
            if (placed[i].GetComponent<StickerObj>()?.image is not { } image) continue;
            var local = image.Transform.InverseTransformPoint(new Vector3(world, 0));
            if (image.HitTest(new Vector2(local.X, local.Y))) return i;
        }
        return null;
    }

    private bool OnPage(Vector2 screen)
    {
        if (stickerDetectedArea?.RectTransform is not { } page) return true;
        var local = page.InverseTransformPoint(new Vector3(Canvas.ScreenToWorld(SceneObject, screen), 0));
        return page.LocalRect.Contains(new Vector2(local.X, local.Y));
    }

    /// <summary>A sticker held when another tool starts (a second finger) is left where it is.</summary>
    private void DropHeldSticker()
    {
        if (held is not { } grip) return;
        held = null;
        if (grip.Index < placed.Count && placed[grip.Index].GetComponent<StickerObj>()?.image is { } image)
            image.color = image.color with { a = 1f };
        if (grip.Index < placed.Count && Controller is { } gameplay)
        {
            var local = placed[grip.Index].Transform.LocalPosition;
            gameplay.MoveStickerData(grip.Index, new Vector2(local.X, local.Y));
        }
    }

    private void Event_OnClickSpawnSticker(Vector3 position, float angle, int sticker)
    {
        if (MakeSticker(sticker) is not { } obj) return;
        obj.Transform.Position = position;
        obj.Transform.LocalEulerAngles = new Vector3(0, 0, angle);
        var local = obj.Transform.LocalPosition;
        Controller?.AddStickerData(new Vector2(local.X, local.Y), angle, sticker);
    }

    /// <summary>A sticker of the catalog on the sticker layer, last in placing order; nothing for one the catalog lacks.</summary>
    private SceneObject? MakeSticker(int sticker)
    {
        if (stickerTrans == null || GameSources.Instance is not { } catalog) return null;
        var sprites = catalog.StickerSprite;
        if (sticker < 0 || sticker >= sprites.Length)
        {
            Log.ErrorOnce($"Sticker {sticker} is not in the catalog of {sprites.Length} stickers.");
            return null;
        }
        var obj = catalog.StickerObj.Instantiate(stickerTrans);
        if (obj.GetComponent<StickerObj>() is { } view)
        {
            view.SetImage(sprites[sticker]);
            // Taken hold of by its picture, not by the square around it; the picture never takes touches itself.
            if (view.image != null) view.image.alphaHitTestMinimumThreshold = StickerHitAlpha;
        }
        placed.Add(obj);
        return obj;
    }

    private void Event_OnChangeBackground(int order) => ShowBackground(order);

    /// <summary>
    /// An order outside the catalog is logged and falls back to the first background: 7 out of 5
    /// shows number 0. With an empty catalog the image keeps what it has.
    /// </summary>
    private void ShowBackground(int order)
    {
        if (bgImage == null || GameSources.Instance is not { } catalog) return;
        var sprites = catalog.BackgroundSprite;
        if (order < 0 || order >= sprites.Length)
        {
            Log.ErrorOnce($"Background {order} is not in the catalog of {sprites.Length} backgrounds.");
            order = 0;
        }
        if (sprites.Length > 0) bgImage.sprite = sprites[order];
    }

    /// <summary>The page is finished: the effect plays, a focused region zooms out, and the page takes no more touches.</summary>
    private void Event_OnCompletePicture()
    {
        doneEffectPar?.Play();
        if (coloringObject is { IsFocusing: true }) Unfocus();
        DropHeldSticker();
        isStickerOpen = false;
        SetTouchable(stickerDetectedArea, false);
        SetTouchable(pencilDetectArea, false);
        KeepKeyTargets();
    }

    /// <summary>
    /// Switches touch alone: the area's object stays active, and an area that was not assigned is
    /// skipped.
    /// </summary>
    private static void SetTouchable(Image? area, bool on)
    {
        if (area != null) area.raycastTarget = on;
    }
}
