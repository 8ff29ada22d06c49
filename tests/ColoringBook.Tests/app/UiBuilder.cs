using System.Numerics;
using Engine;
using Engine.UI;

namespace ColoringBook.Tests.App;

/// <summary>
/// Builds small UI trees for tests. The default headless screen matches the canvas reference size,
/// so one canvas unit is one screen pixel and the canvas origin is the screen centre (960, 540).
/// </summary>
internal static class UiBuilder
{
    public static readonly Vector2 ScreenCentre = new(960, 540);

    public static Canvas Canvas(string name = "Canvas") => new SceneObject(name, rectTransform: true).AddComponent<Canvas>();

    /// <summary>A rectangle of <paramref name="size"/> whose centre sits at <paramref name="position"/> from its parent's centre.</summary>
    public static SceneObject Element(string name, Transform parent, Vector2 size, Vector2 position = default)
    {
        var o = new SceneObject(name, rectTransform: true);
        o.Transform.SetParent(parent, false);
        var rt = o.RectTransform!;
        rt.SetSize(size);
        rt.AnchoredPosition = position;
        return o;
    }

    /// <summary>A touchable button with an image, ready to be tapped.</summary>
    public static Button Button(string name, Transform parent, Vector2 size, Vector2 position = default)
    {
        var o = Element(name, parent, size, position);
        o.AddComponent<Image>();
        return o.AddComponent<Button>();
    }
}
