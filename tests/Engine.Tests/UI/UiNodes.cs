using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>The small UI trees the tests build: a canvas, and rectangles placed on it.</summary>
internal static class UiNodes
{
    public static SceneObject Canvas(int order = 0)
    {
        var c = new SceneObject("Canvas", rectTransform: true);
        c.AddComponent<Canvas>().sortingOrder = order;
        return c;
    }

    public static SceneObject Node(SceneObject parent, string name, Vector2 pos, Vector2 size)
    {
        var o = new SceneObject(name, rectTransform: true);
        o.Transform.SetParent(parent.Transform, false);
        o.RectTransform!.AnchoredPosition = pos;
        o.RectTransform.SizeDelta = size;
        return o;
    }
}
