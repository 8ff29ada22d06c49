namespace ColoringMode;

/// <summary>The board of backgrounds; a choice shows at once behind the page, the "next" button closes it.</summary>
public sealed class BackgroundBoard : PopupBoardScroll
{
    protected override void Awake()
    {
        base.Awake();
        GameplayManager.Background_OnStart += Event_OnStart;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        GameplayManager.Background_OnStart -= Event_OnStart;
    }

    protected override void OnShow()
    {
        base.OnShow();
        ShowNext(Confirm);
    }

    protected override void OnHide() => ShowNext(null);

    protected override void OnChoose(int order)
    {
        TranslateSelect(order);
        Controller?.ChangeChangeBackground(order);
        ShowNext(Confirm);
    }

    private void Confirm() => FinishTool(GameplayManager.Background_OnConfirm);

    private void Event_OnStart() => SwitchState(true, null);
}
