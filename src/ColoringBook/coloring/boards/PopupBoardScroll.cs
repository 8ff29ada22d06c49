using System.Collections;
using System.Numerics;
using Engine;
using Engine.UI;

namespace ColoringMode;

/// <summary>A tool board whose choices sit in a scroll view, with a selection mark that moves under the chosen item.</summary>
public abstract class PopupBoardScroll : PopupBoardBase
{
    public RectTransform? selectingImage;
    public GridControlSize? gridControl;
    public ScrollRect? scrollRect;
    public CustomButton[] listSelections = Array.Empty<CustomButton>();

    public RectTransform? SelectingImage => selectingImage;
    public GridControlSize? GridControl => gridControl;
    public CustomButton[] ListSelections => listSelections;

    /// <summary>Below this speed (canvas units a second) a list that was flung counts as still.</summary>
    public const float StillSpeed = 40f;

    private Routine? scrolling;

    /// <summary>The list scrolls to its top after the board arrives, is dragged, or still glides after a fling.</summary>
    public bool IsListMoving =>
        scrolling is { IsRunning: true } || scrollRect is { } scroll && (scroll.IsDragging || scroll.Velocity.LengthSquared() > StillSpeed * StillSpeed);

    protected override void Awake()
    {
        for (int i = 0; i < listSelections.Length; i++)
        {
            int order = i;
            listSelections[i].AddListener(() =>
            {
                // An item tapped while the list moves may not be the one the child aimed at: nothing is picked.
                if (!isLockInput && !IsListMoving) OnChoose(order);
            });
        }
        // The mark leaves the grid's content for its first item before the grid is laid out.
        base.Awake();
        gridControl?.ResetAllItems();
    }

    /// <summary>The base's default, with the mark on item 0.</summary>
    protected override void SetupDefault()
    {
        base.SetupDefault();
        TranslateSelect(0);
    }

    /// <summary>A choice of item <paramref name="order"/> while the board is not sliding.</summary>
    protected abstract void OnChoose(int order);

    /// <summary>Puts the selection mark behind item <paramref name="order"/>.</summary>
    public void TranslateSelect(int order)
    {
        if (selectingImage == null || order < 0 || order >= listSelections.Length) return;
        selectingImage.SetParent(listSelections[order].Transform, false);
        selectingImage.SetAsFirstSibling();
        selectingImage.AnchoredPosition = Vector2.Zero;
        selectingImage.LocalScale = Vector3.One;
    }

    protected override void OnShow()
    {
        if (scrollRect != null) scrollRect.verticalNormalizedPosition = 0.5f;
    }

    protected override void OnShowDone() => scrolling = StartRoutine(ScrollToTop());

    /// <summary>
    /// From the middle to the top in a second, unless the list is moved meanwhile (a finger, or the keyboard bringing an
    /// item into view): from then on it stays where it was put.
    /// </summary>
    private IEnumerator ScrollToTop()
    {
        float t = 0;
        float? placed = null;
        while (scrollRect != null)
        {
            if (placed is { } p && MathF.Abs(scrollRect.verticalNormalizedPosition - p) > 1e-3f) yield break;
            t += Runtime.Current.Clock.DeltaTime;
            scrollRect.verticalNormalizedPosition = 0.5f + 0.5f * MathF.Min(t, 1);
            placed = scrollRect.verticalNormalizedPosition;
            if (t >= 1) yield break;
            yield return null;
        }
    }
}
