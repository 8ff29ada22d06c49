using System.Numerics;
using Brix.Tutorial;
using Engine;
using Engine.Tweening;
using Engine.UI;

namespace ColoringMode;

/// <summary>
/// The coloring screen's frame around the book: home, collection, save and refresh buttons, and the tool bar
/// with the coloring, sticker and background tools. It chooses what the tutorial hand points at, greys out tools
/// with nothing left to do (a tap on one shakes it, with a sound) and shows the save button once the page is ready.
/// <para>
/// The hand points at the next step whenever one is on screen and nothing covers it: the tool for the page's next
/// step while the tool bar is up, a board's "next" button while it shows, the collection button once the picture is
/// finished. Every button press stops the hand (it comes back after the quiet wait); a dialog, an ad or the input
/// blocker sends it away until they are gone.
/// </para>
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

    /// <summary>Seconds a greyed-out tool shakes when tapped.</summary>
    public const float NudgeTime = 0.32f;

    private bool isLockInput;
    /// <summary>The tool bar is up or sliding in.</summary>
    private bool isBarShown;
    /// <summary>What the hand was last set to point at.</summary>
    private Transform? guided;

    public static GameplayUI? Instance => instanceSlot.Value is { IsAlive: true } live ? live : null;
    public bool IsLockInput => isLockInput;

    private static GameplayManager? Controller => GameplayManager.Instance;
    private static TweenManager Tweens => TweenManager.Instance!;

    protected override void Awake()
    {
        if (Instance == null) instanceSlot.Value = this;
        isLockInput = true;
        if (toolRect != null)
        {
            if (hideBoardPos != null) toolRect.Position = hideBoardPos.Position;
            toolRect.SceneObject.SetActive(false);
        }
        saveBtn?.SceneObject.SetActive(false);
        homeBtn?.AddListener(() => Dialog.Instance.OpenWarningBackDialog());
        // Escape with no dialog open is the way back home, through the same question.
        if (homeBtn != null && homeBtn.GetComponent<BackButton>() == null) homeBtn.SceneObject.AddComponent<BackButton>();
        collectionBtn?.AddListener(() => Dialog.Instance.OpenCollectionDialog(true));
        saveBtn?.AddListener(OnSave);
        refreshBtn?.AddListener(() => Dialog.Instance.OpenWarningRefreshDialog());
        coloringBtn?.AddListener(OnColoring);
        stickerBtn?.AddListener(OnSticker);
        backgroundBtn?.AddListener(OnBackground);
        foreach (var tool in new[] { coloringBtn, stickerBtn, backgroundBtn }) AnswerWhenGreyedOut(tool);
        GameplayManager.OnStart += Event_OnStart;
        GameplayManager.Color_OnComplete += Event_OnColorComplete;
        GameplayManager.Sticker_OnFull += Event_OnStickerFull;
        GameplayManager.Sticker_OnRemove += Event_OnStickerRemove;
    }

    protected override void OnDestroy()
    {
        GameplayManager.OnStart -= Event_OnStart;
        GameplayManager.Color_OnComplete -= Event_OnColorComplete;
        GameplayManager.Sticker_OnFull -= Event_OnStickerFull;
        GameplayManager.Sticker_OnRemove -= Event_OnStickerRemove;
    }

    protected override void Update() => KeepGuide();

    /// <summary>Slides the tool bar in or out from wherever it is; a slide still running is dropped without its callback.</summary>
    public void OpenToolBoard(bool isShow, Action? onComplete)
    {
        if (toolRect == null)
        {
            onComplete?.Invoke();
            return;
        }
        Runtime.Current.Tweens.Kill(toolRect);
        isLockInput = true;
        isBarShown = isShow;
        if (isShow)
        {
            toolRect.SceneObject.SetActive(true);
            var to = showBoardPos?.Position ?? toolRect.Position;
            Tweens.TweenMoveTime(toolRect, to, MoveTime, false, false).SetEase(Ease.OutBack).OnComplete(() =>
            {
                isLockInput = false;
                onComplete?.Invoke();
            });
            AudioPlayer.SoundGlobalI.PlayTingSound();
            ShowSaveWhenReady();
            KeepGuide();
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

    /// <summary>The save button shows once every region is colored, a sticker is placed and a background chosen.</summary>
    private void ShowSaveWhenReady()
    {
        if (Controller?.Data is { IsDone: false, IsCompleteColoring: true } data && data.Stickers.Count > 0 && data.BgOrder != 0)
            saveBtn?.SceneObject.SetActive(true);
    }

    /// <summary>
    /// The button of what the child can do next and the side the hand points from (true: as drawn), or nothing when
    /// there is no pass or something covers the screen.
    /// </summary>
    public (CustomButton Target, bool IsRight)? NextStep()
    {
        if (Controller is not { Data: { } data } gameplay || IsCovered()) return null;
        if (gameplay.Current_GameState == StateType.Success) return Step(collectionBtn, true);
        if (data.IsDone) return Step(refreshBtn, true);
        if (isBarShown)
        {
            if (!data.IsCompleteColoring) return Step(coloringBtn, false);
            if (data.Stickers.Count == 0) return Step(stickerBtn, false);
            if (data.BgOrder == 0) return Step(backgroundBtn, false);
            return Step(saveBtn, true);
        }
        return BookControl.Instance is { IsShowNext: true, nextBtn: { } next } ? Step(next, true) : null;
    }

    private static (CustomButton, bool)? Step(CustomButton? target, bool isRight) =>
        target is { SceneObject.ActiveInHierarchy: true } ? (target, isRight) : null;

    /// <summary>A dialog, a full-screen ad or the input blocker (the completion's pause, the reward prompt) is over the screen.</summary>
    private static bool IsCovered() =>
        Dialog.IsAnyOpen || AdBreak.IsShowing || InstanceManager.Instance?.blockPanel is { ActiveSelf: true };

    /// <summary>Keeps the hand on the next step: set again when the step changed or a press stopped it, taken away when there is none.</summary>
    private void KeepGuide()
    {
        var step = NextStep();
        if (step is not { } next)
        {
            if (guided != null) TutorialManager.StopLive();
            guided = null;
            return;
        }
        var guide = TutorialManager.Instance;
        if (guided == next.Target.Transform && guide.isRunning) return;
        guide.Stop();
        guide.StartPointer(next.Target.Transform, next.IsRight);
        guided = next.Target.Transform;
    }

    /// <summary>A greyed-out tool is still there for a child who taps it: it shakes its head and says no.</summary>
    private void AnswerWhenGreyedOut(CustomButton? tool)
    {
        if (tool == null) return;
        var trigger = tool.GetComponent<EventTrigger>() ?? tool.SceneObject.AddComponent<EventTrigger>();
        Master.AddEventTriggerListener(trigger, EventTriggerType.PointerClick, _ =>
        {
            if (tool.btn is not { interactable: false }) return;
            Runtime.Current.Tweens.Kill(tool.Transform);
            tool.Transform.LocalEulerAngles = Vector3.Zero;
            Tweens.SwingObj(tool.Transform, 14f, NudgeTime / 4, false, null, Ease.InOutSine);
            AudioPlayer.SoundGlobalI.PlayFailSound();
        });
    }

    private void Event_OnStart()
    {
        if (Controller?.Data is not { } data) return;
        // A finished record keeps the tool bar away; the hand points at refresh (see NextStep).
        if (data.IsDone) return;
        OpenToolBoard(true, null);
        InteractBtn(coloringBtn, !data.IsCompleteColoring);
        InteractBtn(stickerBtn, !data.IsFullSticker);
    }

    private void Event_OnColorComplete() => InteractBtn(coloringBtn, false);

    private void Event_OnStickerFull() => InteractBtn(stickerBtn, false);

    private void Event_OnStickerRemove(int index)
    {
        if (Controller?.Data is { IsFullSticker: false }) InteractBtn(stickerBtn, true);
    }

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
