/*
 * A pressed color goes to the controller, and the mark moves only when the controller's change
 * event comes back, so it follows the controller's fill color rather than the press. Events also
 * drive the board: it slides in when focusing is done and out when coloring ends. Confirming does
 * not close it directly.
 */
using System.Numerics;
using Engine;

namespace ColoringMode;

/// <summary>The palette that rises while a region is rubbed; the "next" button confirms the chosen color.</summary>
public sealed class ColorBoard : PopupBoardBase
{
    private static readonly RuntimeLocal<ColorBoard?> instanceSlot = new();

    public CustomButton[] colorBtns = Array.Empty<CustomButton>();
    public RectTransform? selectingIcon;

    public static ColorBoard? Instance => instanceSlot.Value is { IsAlive: true } live ? live : null;

    protected override void Awake()
    {
        // The first live board keeps the slot; a later one takes it only once that board is no
        // longer alive.
        if (Instance == null) instanceSlot.Value = this;
        for (int i = 0; i < colorBtns.Length; i++)
        {
            // A copy per pass, because the listener would otherwise see the loop variable's final
            // value.
            int order = i;
            colorBtns[i].AddListener(() =>
            {
                if (!isLockInput) Controller?.ChangeFillColor(order);
            });
        }
        // Runs SetupDefault, which hides the board and puts the mark on color 0.
        base.Awake();
        GameplayManager.Color_OnFocusDone += Event_OnFocusDone;
        GameplayManager.Color_OnChangeFillColor += Event_OnChangeFillColor;
        GameplayManager.Color_OnEndColor += Event_OnEndColor;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        GameplayManager.Color_OnFocusDone -= Event_OnFocusDone;
        GameplayManager.Color_OnChangeFillColor -= Event_OnChangeFillColor;
        GameplayManager.Color_OnEndColor -= Event_OnEndColor;
    }

    protected override void SetupDefault()
    {
        base.SetupDefault();
        SetSelectingIcon(0);
    }

    /// <summary>Offers the "next" button wired to this board's confirmation.</summary>
    public void ShowNext() => ShowNext(Confirm);

    protected override void OnHide() => ShowNext(null);

    public void SetSelectingIcon(int order)
    {
        if (selectingIcon == null || order < 0 || order >= colorBtns.Length) return;
        selectingIcon.SetParent(colorBtns[order].Transform, false);
        selectingIcon.AnchoredPosition = Vector2.Zero;
    }

    private void Confirm()
    {
        // Ignored while the board slides, as the color buttons are.
        if (isLockInput || Controller is not { } gameplay) return;
        gameplay.ChangeElementColor();
        gameplay.Current_GameState = StateType.None;
    }

    private void Event_OnFocusDone() => SwitchState(true, null);

    private void Event_OnChangeFillColor()
    {
        if (Controller is { } gameplay) SetSelectingIcon(gameplay.Current_FillColor);
    }

    private void Event_OnEndColor()
    {
        if (Controller is { } gameplay) gameplay.Current_GameState = StateType.None;
        // Sliding out also withdraws the "next" button through OnHide, and the tool bar opens once
        // the slide ends.
        HideAndReturnToolBar();
    }
}
