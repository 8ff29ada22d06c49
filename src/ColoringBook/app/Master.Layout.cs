using System.Numerics;
using Engine;
using Engine.UI;

namespace ColoringBook.App;

/// <summary>Canvas lookups, pivot changes and alpha changes of UI elements.</summary>
public static partial class Master
{
    /// <summary>Keeps red, green and blue and sets the alpha; works for images and texts alike.</summary>
    public static void ChangeAlpha(Graphic? graphic, float a)
    {
        if (graphic == null) return;
        var c = graphic.color;
        c.a = a;
        graphic.color = c;
    }

    public static string ColorRichText(string st, string hexaColor) => "<color=#" + hexaColor + ">" + st + "</color>";

    /// <summary>The outermost active canvas on the component's object and its ancestors; nothing if none.</summary>
    public static Canvas? GetTopmostCanvas(Component? component) => ActiveCanvasesUpward(component).LastOrDefault();

    /// <summary>The nearest active canvas on the component's object and its ancestors; nothing if none.</summary>
    public static Canvas? GetNearestCanvas(Component? component) => ActiveCanvasesUpward(component).FirstOrDefault();

    /// <summary>Changes the pivot without moving the rectangle.</summary>
    public static void SetPivot(RectTransform? rectTransform, Vector2 pivot)
    {
        if (rectTransform == null) return;
        var size = rectTransform.Size;
        var scale = rectTransform.LocalScale;
        var oldPivot = rectTransform.Pivot;
        var offset = new Vector3((oldPivot.X - pivot.X) * size.X * scale.X, (oldPivot.Y - pivot.Y) * size.Y * scale.Y, 0);
        // The offset is in the rectangle's own axes; its own rotation carries it into the parent's space,
        // where the local position lives.
        var rotated = Vector3.Transform(offset, rectTransform.LocalRotation);
        // With stretched anchors the local position depends on the pivot, so read it before the change.
        var position = rectTransform.LocalPosition;
        rectTransform.Pivot = pivot;
        rectTransform.LocalPosition = position - rotated;
    }

    private static IEnumerable<Canvas> ActiveCanvasesUpward(Component? component)
    {
        if (component == null || !component.IsAlive) yield break;
        for (var t = component.Transform; t != null; t = t.Parent)
            foreach (var canvas in t.SceneObject.GetComponents<Canvas>())
                if (canvas.IsActiveAndEnabled) yield return canvas;
    }
}
