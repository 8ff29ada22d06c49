/*
 * Connects the book's buttons to the running GameplayManager and tracks when the tools may be
 * used. Awake hides the tool bar and save button and subscribes to the manager's events; the start
 * event then slides the bar in unless the picture is already done. Picking the sticker or
 * background tool slides the bar out and raises that tool's start event only once the slide ends,
 * while coloring goes straight to the manager. Each slide in also picks the next tutorial target
 * from the picture's progress, which is where the save button gets shown.
 */
using Brix.Tutorial;
using Engine;
using Engine.Tweening;
using Engine.UI;

namespace ColoringMode;

/// <summary>
/// The coloring screen's frame around the book: home, collection, save and refresh buttons, and the tool bar
/// with the coloring, sticker and background tools. It chooses what the tutorial hand points at, greys out tools
/// with nothing left to do and shows the save button once the page is ready.
/// </summary>
public sealed class GameplayUI : Component
{
    /// <summary>Seconds the tool bar takes to slide.</summary>
    public const float MoveTime = 0.5f;

    private static readonly RuntimeLocal<GameplayUI?> instanceSlot = new();

    public CustomButton? homeBtn;
    public CustomButton? collectionBtn;
    public CustomButton? saveBtn;
    public CustomButton? refreshBtn;
    public RectTransform? toolRect;
    public CustomButton? coloringBtn;
    public CustomButton? stickerBtn;
    public CustomButton? backgroundBtn;
    public RectTransform? showBoardPos;
    public RectTransform? hideBoardPos;
    public Color disableColor = new(0.55f, 0.55f, 0.55f, 0.8f);

    /// <summary>
    /// True from Awake and from the start of every slide; only a finished slide in clears it, so
    /// the tools stay locked while the bar is hidden. The three tool handlers check it; home,
    /// collection, save and refresh do not.
    /// </summary>
    private bool isLockInput;

    public static GameplayUI? Instance => instanceSlot.Value is { IsAlive: true } live ? live : null;
    public bool IsLockInput => isLockInput;

    private static GameplayManager? Controller => GameplayManager.Instance;
    private static TweenManager Tweens => TweenManager.Instance!;

    protected override void Awake()
    {
        // A destroyed holder reads as null through Instance, so a newly loaded screen can take the
        // slot, while a second live one leaves it alone.
        if (Instance == null) instanceSlot.Value = this;
        isLockInput = true;
        if (toolRect != null)
        {
            if (hideBoardPos != null) toolRect.Position = hideBoardPos.Position;
            toolRect.SceneObject.SetActive(false);
        }
        saveBtn?.SceneObject.SetActive(false);
        homeBtn?.AddListener(() => Dialog.Instance.OpenWarningBackDialog());
        collectionBtn?.AddListener(() => Dialog.Instance.OpenCollectionDialog(true));
        saveBtn?.AddListener(OnSave);
        refreshBtn?.AddListener(() => Dialog.Instance.OpenWarningRefreshDialog());
        coloringBtn?.AddListener(OnColoring);
        stickerBtn?.AddListener(OnSticker);
        backgroundBtn?.AddListener(OnBackground);
        // These events are static and outlive this component, so each handler added here needs its
        // matching removal in OnDestroy.
        GameplayManager.OnStart += Event_OnStart;
        GameplayManager.Color_OnComplete += Event_OnColorComplete;
        GameplayManager.Sticker_OnFull += Event_OnStickerFull;
    }

    protected override void OnDestroy()
    {
        GameplayManager.OnStart -= Event_OnStart;
        GameplayManager.Color_OnComplete -= Event_OnColorComplete;
        GameplayManager.Sticker_OnFull -= Event_OnStickerFull;
    }

    /// <summary>Slides the tool bar in or out from wherever it is; a slide still running is dropped without its callback.</summary>
    public void OpenToolBoard(bool isShow, Action? onComplete)
    {
        if (toolRect == null)
        {
            onComplete?.Invoke();
            return;
        }
        // A slide out left running would deactivate the bar when it finished, even after a newer
        // call had shown it.
        Runtime.Current.Tweens.Kill(toolRect);
        isLockInput = true;
        if (isShow)
        {
            toolRect.SceneObject.SetActive(true);
            // Without a marker the target is the current position, so the bar stays put but the
            // lock and callback still follow the tween's end.
            var to = showBoardPos?.Position ?? toolRect.Position;
            Tweens.TweenMoveTime(toolRect, to, MoveTime, false, false).SetEase(Ease.OutBack).OnComplete(() =>
            {
                isLockInput = false;
                onComplete?.Invoke();
            });
            AudioPlayer.SoundGlobalI.PlayTingSound();
            ChooseTutorialStep();
        }
        else
        {
            var to = hideBoardPos?.Position ?? toolRect.Position;
            Tweens.TweenMoveTime(toolRect, to, MoveTime, false, false).SetEase(Ease.InBack).OnComplete(() =>
            {
                toolRect.SceneObject.SetActive(false);
                onComplete?.Invoke();
            });
        }
    }

    /// <summary>Enables a button, or greys it out (the button and its icon tinted).</summary>
    public void InteractBtn(CustomButton? customBtn, bool b)
    {
        if (customBtn == null) return;
        if (customBtn.btn != null) customBtn.btn.interactable = b;
        var tint = b ? Color.white : disableColor;
        // The right side is evaluated before the color is set, so OwnTint reads the authored color
        // on the first call. The icon below has no such memory: it becomes plain white or
        // disableColor.
        if (customBtn.GetComponent<Image>() is { } own) own.color = b ? OwnTint(customBtn) : Multiply(OwnTint(customBtn), disableColor);
        if (customBtn.Transform.ChildCount > 0 && customBtn.Transform.GetChild(0).SceneObject.GetComponent<Image>() is { } icon) icon.color = tint;
    }

    /// <summary>Points the tutorial hand at the button of the picture's next step.</summary>
    private void ChooseTutorialStep()
    {
        if (Controller?.Data is not { } data) return;
        var guide = TutorialManager.Instance;
        // Stopping first clears the old hand even when the next target button is missing.
        guide.Stop();
        // The order sets the priority: with coloring complete, two stickers and BgOrder 0, the
        // hand goes to the background button. Only when no step is open does the save button
        // appear.
        if (data.IsDone) Point(guide, refreshBtn, true);
        else if (!data.IsCompleteColoring) Point(guide, coloringBtn, false);
        else if (data.Stickers.Count == 0) Point(guide, stickerBtn, false);
        else if (data.BgOrder == 0) Point(guide, backgroundBtn, false);
        else
        {
            saveBtn?.SceneObject.SetActive(true);
            Point(guide, saveBtn, true);
        }
    }

    private static void Point(TutorialManager guide, CustomButton? target, bool isRight)
    {
        if (target != null) guide.StartPointer(target.Transform, isRight);
    }

    private void Event_OnStart()
    {
        if (Controller?.Data is not { } data) return;
        // A finished picture never opens the bar here, so the tools stay hidden and locked and
        // only the refresh button is pointed at.
        if (data.IsDone)
        {
            ChooseTutorialStep();
            return;
        }
        OpenToolBoard(true, null);
        InteractBtn(coloringBtn, !data.IsCompleteColoring);
        InteractBtn(stickerBtn, !data.IsFullSticker);
    }

    private void Event_OnColorComplete() => InteractBtn(coloringBtn, false);

    private void Event_OnStickerFull() => InteractBtn(stickerBtn, false);

    private void OnSave()
    {
        // Hidden first because this handler ignores the input lock. The completion event below
        // does not wait for the slide.
        saveBtn?.SceneObject.SetActive(false);
        OpenToolBoard(false, null);
        GameplayManager.OnCompletePicture?.Invoke();
        AudioPlayer.SoundGlobalI.PlaySuccessSound();
    }

    private void OnColoring()
    {
        if (isLockInput || Controller is not { } gameplay || gameplay.Data is not { } data) return;
        int order = data.GetNotColoringYetElement;
        // A negative order means no region is left to color.
        if (order < 0) return;
        gameplay.StartColoringElement(order);
    }

    private void OnSticker()
    {
        if (isLockInput || Controller is not { } gameplay) return;
        // The state changes before the slide, so it already reads Sticker when the start event is
        // raised.
        gameplay.Current_GameState = StateType.Sticker;
        OpenToolBoard(false, () => GameplayManager.Sticker_OnStart?.Invoke());
    }

    private void OnBackground()
    {
        if (isLockInput || Controller is not { } gameplay) return;
        gameplay.Current_GameState = StateType.Background;
        OpenToolBoard(false, () => GameplayManager.Background_OnStart?.Invoke());
    }

    // The disc's authored tint is kept so that greying out and back restores it exactly.
    private readonly Dictionary<CustomButton, Color> ownTints = new();

    private Color OwnTint(CustomButton b)
    {
        if (!ownTints.TryGetValue(b, out var c))
            ownTints[b] = c = b.GetComponent<Image>()?.color ?? Color.white;
        return c;
    }

    /// <summary>
    /// Alpha is multiplied too: an authored alpha of 0.5 with the default disableColor gives 0.4.
    /// </summary>
    private static Color Multiply(Color a, Color b) => new(a.r * b.r, a.g * b.g, a.b * b.b, a.a * b.a);
}
