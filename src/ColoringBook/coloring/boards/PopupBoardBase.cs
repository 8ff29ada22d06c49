using Engine;
using Engine.Tweening;

namespace ColoringMode;

/// <summary>
/// A tool board that slides between an authored hidden and shown position. While it slides its choices and
/// confirmation are ignored; every board slides away when the picture is completed.
/// </summary>
public abstract class PopupBoardBase : Component
{
    /// <summary>Slide duration in seconds.</summary>
    public const float MoveTime = 0.5f;

    public SceneObject? panel;
    public RectTransform? boardTrans;
    public RectTransform? showBoardPos;
    public RectTransform? hideBoardPos;

    protected bool isShow;
    protected bool isLockInput;

    public bool IsShow => isShow;
    public bool IsLockInput => isLockInput;

    protected static TweenManager Tweens => TweenManager.Instance!;
    protected static GameplayManager? Controller => GameplayManager.Instance;

    protected override void Awake()
    {
        SetupDefault();
        GameplayManager.OnCompletePicture += HideOnComplete;
    }

    protected override void OnDestroy() => GameplayManager.OnCompletePicture -= HideOnComplete;

    private void HideOnComplete() => SwitchState(false, null);

    protected virtual void SetupDefault()
    {
        isShow = false;
        panel?.SetActive(false);
        if (boardTrans != null && hideBoardPos != null) boardTrans.Position = hideBoardPos.Position;
    }

    /// <summary>Slides in or out from wherever the board is; a slide still running is dropped without its callback.</summary>
    public virtual void SwitchState(bool isShow, Action? onComplete)
    {
        isLockInput = true;
        this.isShow = isShow;
        if (boardTrans == null) return;
        Runtime.Current.Tweens.Kill(boardTrans);
        if (isShow)
        {
            OnShow();
            panel?.SetActive(true);
            var to = showBoardPos?.Position ?? boardTrans.Position;
            Tweens.TweenMoveTime(boardTrans, to, MoveTime, false, false).SetEase(Ease.OutBack).OnComplete(() =>
            {
                OnShowDone();
                isLockInput = false;
                onComplete?.Invoke();
            });
            AudioPlayer.SoundGlobalI.PlayTingSound();
        }
        else
        {
            OnHide();
            var to = hideBoardPos?.Position ?? boardTrans.Position;
            Tweens.TweenMoveTime(boardTrans, to, MoveTime, false, false).SetEase(Ease.InBack).OnComplete(() =>
            {
                panel?.SetActive(false);
                isLockInput = false;
                onComplete?.Invoke();
            });
        }
    }

    protected virtual void OnShow() { }
    protected virtual void OnShowDone() { }
    protected virtual void OnHide() { }

    protected static void ShowNext(Action? callback) => BookControl.Instance?.ShowNextBtn(callback);

    /// <summary>Slides out, and the tool bar comes back once the board is gone.</summary>
    protected void HideAndReturnToolBar() => SwitchState(false, () => GameplayUI.Instance?.OpenToolBoard(true, null));

    /// <summary>The board's confirmation: the tool is done, the board goes and the tool bar returns.</summary>
    protected void FinishTool(Action? confirmed)
    {
        if (isLockInput) return;
        if (Controller is { } gameplay) gameplay.Current_GameState = StateType.None;
        HideAndReturnToolBar();
        confirmed?.Invoke();
    }
}
