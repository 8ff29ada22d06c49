using System.Numerics;
using Engine;

namespace ColoringMode;

/// <summary>
/// Lays the active children of its content object out in rows, from the top: each item anchored at a column
/// anchor across the content's width, rows a fixed height apart, a shorter last row optionally centred.
/// Inactive children keep their places and are skipped, so hiding an item and laying out again closes the gap.
/// </summary>
public sealed class GridControlSize : Component
{
    public int numberOfItemInRow;
    public float spaceOfRow;
    public int topDistance;
    public int botDistance;
    public float heightItem;
    public bool isAlignmentCenter;
    public float anchorsLeft;
    public float anchorsSpace;
    public float marginAnchor;
    public float widthItem;
    public RectTransform? mainParent;
    public bool isConstWidth;
    public float widthOfContent;
    public float realWidth;

    /// <summary>Index of the last row, from the last layout.</summary>
    public int lastRow;
    /// <summary>First-column anchor of a centred last row, from the last layout.</summary>
    public float anchorsLeftLastRow;

    protected override void Start()
    {
        RectTransform.AnchorMin = new Vector2(0, 1);
        RectTransform.AnchorMax = new Vector2(1, 1);
    }

    public void ResetAllItems()
    {
        var content = RectTransform;
        var active = new List<RectTransform>();
        foreach (var child in content.Children)
            if (child.SceneObject.ActiveSelf && child is RectTransform rt) active.Add(rt);
        int count = active.Count, n = numberOfItemInRow;
        if (count == 0)
        {
            content.SizeDelta = Vector2.Zero;
            return;
        }
        lastRow = n == 0 ? 0 : (count - 1) / n;
        int inLastRow = n == 0 ? count : count % n;
        if (inLastRow == 0) inLastRow = n;
        anchorsLeftLastRow = inLastRow >= 2 ? 0.5f - anchorsSpace * (inLastRow - 1) * 0.5f : 0.5f;
        for (int order = 0; order < count; order++)
        {
            int row = n == 0 ? 0 : order / n;
            int column = order - row * n;
            content.SizeDelta = new Vector2(0, (spaceOfRow + heightItem) * (row + 1) - spaceOfRow + topDistance + botDistance);
            float left = isAlignmentCenter && row == lastRow ? anchorsLeftLastRow : anchorsLeft;
            var item = active[order];
            var anchor = new Vector2(left + anchorsSpace * column, 1);
            item.AnchorMin = anchor;
            item.AnchorMax = anchor;
            item.AnchoredPosition = new Vector2(0, -heightItem * 0.5f - (heightItem + spaceOfRow) * row - topDistance);
        }
    }
}
