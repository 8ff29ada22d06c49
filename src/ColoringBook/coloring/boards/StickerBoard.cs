using System.Numerics;

namespace ColoringMode;

/// <summary>The board of stickers; the chosen sticker is placed by tapping the page, the "next" button closes it.</summary>
public sealed class StickerBoard : PopupBoardScroll
{
    protected override void Awake()
    {
        base.Awake();
        GameplayManager.Sticker_OnStart += Event_OnStart;
        GameplayManager.Sticker_OnClickSpawnSticker += Event_OnSpawnSticker;
        GameplayManager.Sticker_OnFull += Event_OnFull;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        GameplayManager.Sticker_OnStart -= Event_OnStart;
        GameplayManager.Sticker_OnClickSpawnSticker -= Event_OnSpawnSticker;
        GameplayManager.Sticker_OnFull -= Event_OnFull;
    }

    protected override void OnShow()
    {
        base.OnShow();
        ShowNext(Confirm);
    }

    protected override void OnHide() => ShowNext(null);

    protected override void OnChoose(int order)
    {
        // Choosing the current sticker again does not notify the controller, but the mark is still
        // placed.
        if (Controller is { } gameplay && gameplay.Current_StickerOrder != order) gameplay.ChangeSticker(order);
        TranslateSelect(order);
    }

    private void Confirm() => FinishTool(GameplayManager.Sticker_OnConfirm);

    private void Event_OnStart() => SwitchState(true, null);

    /// <summary>
    /// The "next" button blinks again after each sticker, while the board is up: the sticker that fills the page has
    /// already sent the board away (through <see cref="Event_OnFull"/>, heard first), and its button must stay hidden.
    /// </summary>
    private void Event_OnSpawnSticker(Vector3 position, float angle, int sticker)
    {
        if (isShow) ShowNext(Confirm);
    }

    /// <summary>
    /// Unlike Confirm, this neither resets the game state nor invokes Sticker_OnConfirm.
    /// </summary>
    private void Event_OnFull() => HideAndReturnToolBar();
}
