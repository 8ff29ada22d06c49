/*
 * Runs the page side of a coloring session by answering the controller's static events. The start
 * event creates the page; choosing a region focuses it, and the end of that move arms rubbing and
 * opens the pencil area. Rubbing reports how much is left, and a low enough report asks the
 * controller to change the region's color. The end-color event then unfocuses the page and paints
 * the region. Stickers take a similar round trip: a touch raises an event that this same class
 * handles by placing the sticker and recording it.
 */
using System.Numerics;
using Brix.Common;
using Engine;
using Engine.Tweening;
using Engine.UI;

namespace ColoringMode;

/// <summary>
/// The book of the coloring scene: the page of the current picture, its background, the sticker layer, the
/// sticker and pencil touch areas, the "next" button and the completion effect. It follows the coloring
/// controller's events and reports back through the controller.
/// </summary>
public sealed class BookControl : Component
{
    /// <summary>A report below this commits the region being rubbed.</summary>
    public const float scratchDoneValue = 0.015f;
    /// <summary>A finger lifted with less than this left offers the "next" button.</summary>
    public const float nextOfferValue = 0.4f;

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
    /// <summary>
    /// Runs downwards: 1 when a region is armed, towards 0 as it is rubbed.
    /// </summary>
    private float scratchProgress = 1f;

    /// <summary>
    /// OnDestroy leaves the slot filled, so the alive check is what makes a destroyed book read as
    /// null and lets the next book's Awake take the slot.
    /// </summary>
    public static BookControl? Instance => instanceSlot.Value is { IsAlive: true } live ? live : null;
    public ColoringObject? ColoringObject => coloringObject;
    public bool IsShowNext => isShowNext;
    public bool IsScratchDone => isScratchDone;
    public float ScratchProgress => scratchProgress;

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
        Master.AddEventTriggerListener(stickerDetectedArea?.GetComponent<EventTrigger>(), EventTriggerType.PointerDown, OnStickerAreaDown);
        Master.AddEventTriggerListener(pencilDetectArea?.GetComponent<EventTrigger>(), EventTriggerType.PointerDown, OnPencilDown);
        Master.AddEventTriggerListener(pencilDetectArea?.GetComponent<EventTrigger>(), EventTriggerType.PointerUp, OnPencilUp);
        // Starting state: no button, first background, and both touch areas closed until a sticker
        // round starts or a region is in focus.
        ShowNextBtn(null);
        ShowBackground(0);
        SetTouchable(stickerDetectedArea, false);
        SetTouchable(pencilDetectArea, false);
    }

    /// <summary>
    /// The events are static and outlive this component. Each subscription made in Awake needs its
    /// removal here, or a destroyed book would go on being called; add new handlers in both places.
    /// </summary>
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
        coloringObject = page.GetComponent<ColoringObject>();
        if (coloringObject == null)
        {
            Log.ErrorOnce($"The page of \"{progress.objName}\" has no coloring component.");
            return;
        }
        // The record decides the region count, and the page's own count serves only when there is
        // no record. A mismatch, say 12 against 10, is logged and set-up goes on with the record's
        // 12.
        int regions = Controller?.Data?.elementColors.Length ?? coloringObject.ListElementImages.Length;
        if (regions != coloringObject.ListElementImages.Length)
            Log.ErrorOnce($"The record of \"{progress.objName}\" has {regions} regions but its page has {coloringObject.ListElementImages.Length}.");
        coloringObject.SetUp(regions);
        ShowBackground(0);
        coloringObject.InitCallback();
    }

    private void Event_OnStartSelectingColor()
    {
        if (coloringObject == null || Controller is not { } gameplay) return;
        int order = gameplay.Current_ElementOrder;
        if (order < 0 || order >= coloringObject.ListElementImages.Length)
        {
            Log.ErrorOnce($"Region {order} is not on this page.");
            return;
        }
        // The lock holds from here until the callback in Unfocus releases it, so it spans the
        // whole time a region is being worked on.
        coloringObject.IsLock = true;
        coloringObject.ChangeCaroColorSelectingElement(order);
        // Rubbing is not armed here: the callback raises the focus-done event once the page has
        // finished focusing, and Event_OnFocusDone takes over from there.
        var target = coloringObject.FocusElement(order, () => GameplayManager.Color_OnFocusDone?.Invoke());
        if (stickerTrans == null) return;
        stickerTrans.Parent?.SetSiblingIndex(1);
        // The sticker layer moves to the target that the focus returned and doubles in size;
        // Unfocus reverses this with the center point, scale 1 and sibling index 2.
        Tweens.TweenMoveTime(stickerTrans, target, 0.5f, false, false);
        Tweens.TweenScaleTime(stickerTrans, new Vector3(2, 2, 0), 0.5f, false);
    }

    private void Event_OnFocusDone()
    {
        if (coloringObject == null || Controller is not { } gameplay) return;
        // Both values must be reset for each region. A done flag left from the previous one would
        // make OnScratchProgress drop every report, and the new region could never be committed.
        isScratchDone = false;
        scratchProgress = 1f;
        int order = gameplay.Current_ElementOrder;
        coloringObject.SetScratch(order, OnScratchProgress, pencilDetectArea?.SceneObject);
        coloringObject.SetScratchColor(order, gameplay.Current_FillColor);
        SetTouchable(pencilDetectArea, true);
    }

    /// <summary>
    /// Commits a region once. With 0.02 left the value is only stored; with 0.01 left the flag is
    /// set and the controller is told, and later reports are ignored. The flag is set before the
    /// call, so a report arriving during it cannot commit again.
    /// </summary>
    private void OnScratchProgress(float progress)
    {
        if (isScratchDone) return;
        scratchProgress = progress;
        if (progress >= scratchDoneValue) return;
        isScratchDone = true;
        Controller?.ChangeElementColor();
    }

    private void OnPencilDown(PointerEventData _) => AudioPlayer.SoundGlobalI.PlayPencil(true);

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

    /// <summary>
    /// Shared by the end-color event and by completion of the picture. The region order is read
    /// once at the top, so the scratch is switched off and the color applied on the same region.
    /// </summary>
    private void Unfocus()
    {
        if (coloringObject == null || Controller is not { } gameplay) return;
        int order = gameplay.Current_ElementOrder;
        coloringObject.SetOffScratch(order);
        coloringObject.ChangeDefaultCaroColor();
        coloringObject.UnFocus(() =>
        {
            // The callback may run after the page has been destroyed, hence the alive check; the
            // unfocus-done event is raised either way.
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
        // The final color is applied at once rather than in the callback, so it does not wait for
        // the page to finish moving back.
        coloringObject.SetColorElement(order, gameplay.Current_FillColor);
    }

    private void Event_OnStickerStart() => SetTouchable(stickerDetectedArea, true);

    private void Event_OnStickerConfirm() => SetTouchable(stickerDetectedArea, false);

    private void OnStickerAreaDown(PointerEventData e)
    {
        if (Controller is not { } gameplay) return;
        // The touch comes in screen coordinates; the sticker takes its x and y in the world and
        // the depth of the book itself.
        var world = Canvas.ScreenToWorld(SceneObject, e.Position);
        var position = new Vector3(world, Transform.Position.Z);
        // Gives a random tilt between -15 and 15 degrees; a draw of 0.5 gives 0, an upright
        // sticker.
        float angle = -15f + (float)RandomMaster.Generator.NextDouble() * 30f;
        // Must come before the fullness check: Event_OnClickSpawnSticker answers this event and
        // adds the sticker to the record, so the check already counts it. When the record is full,
        // the round closes itself through the confirm event.
        GameplayManager.Sticker_OnClickSpawnSticker?.Invoke(position, angle, gameplay.Current_StickerOrder);
        if (gameplay.Data?.IsFullSticker == true)
        {
            SetTouchable(stickerDetectedArea, false);
            GameplayManager.Sticker_OnConfirm?.Invoke();
        }
        AudioPlayer.SoundGlobalI.PlayBtnClickSound();
    }

    private void Event_OnClickSpawnSticker(Vector3 position, float angle, int sticker)
    {
        if (stickerTrans == null || GameSources.Instance is not { } catalog) return;
        var sprites = catalog.StickerSprite;
        if (sticker < 0 || sticker >= sprites.Length)
        {
            Log.ErrorOnce($"Sticker {sticker} is not in the catalog of {sprites.Length} stickers.");
            return;
        }
        var obj = catalog.StickerObj.Instantiate(stickerTrans);
        obj.GetComponent<StickerObj>()?.SetImage(sprites[sticker]);
        obj.Transform.Position = position;
        obj.Transform.LocalEulerAngles = new Vector3(0, 0, angle);
        // The world position is set first and then read back as local, so the record holds a place
        // relative to the sticker layer. An index outside the catalog has returned earlier and
        // leaves no record.
        var local = obj.Transform.LocalPosition;
        Controller?.AddStickerData(new Vector2(local.X, local.Y), angle, sticker);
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

    private void Event_OnCompletePicture()
    {
        doneEffectPar?.Play();
        // Only a page that is still focused needs closing; otherwise completion just plays the
        // effect.
        if (coloringObject is { IsFocusing: true }) Unfocus();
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
