/*
 * Turns short calls into the scene objects that the templates and scenes are made of. Canvas makes
 * a root, Node and Fill hang children under a parent, and Image and Text add one graphic to an
 * object that already exists. RoundButton combines these into a pressable disc. Nothing is kept
 * between calls, so callers wire the returned objects and components into their own managers.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace ColoringBook.Authoring;

/// <summary>Small builders for authored UI trees: canvases, images, texts and buttons laid out on anchors.</summary>
public static class Ui
{
    public static readonly Color Ink = Color.FromHex("#2B2233");
    public static readonly Color Cream = Color.FromHex("#FFF6E5");

    public static SceneObject Canvas(string name, int sortingOrder = 0)
    {
        var o = new SceneObject(name, rectTransform: true);
        o.AddComponent<Canvas>().sortingOrder = sortingOrder;
        return o;
    }

    /// <summary>
    /// The position is an offset from the anchor point of the parent: anchor (0.5, 1) with position
    /// (0, -80) lies 80 units below the middle of the top edge.
    /// </summary>
    public static SceneObject Node(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var o = new SceneObject(name, rectTransform: true);
        o.Transform.SetParent(parent, false);
        var rt = o.RectTransform!;
        rt.SetAnchor(anchor);
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return o;
    }

    /// <summary>A node stretched over its parent, with an inset.</summary>
    public static SceneObject Fill(string name, Transform parent, float inset = 0)
    {
        var o = new SceneObject(name, rectTransform: true);
        o.Transform.SetParent(parent, false);
        o.RectTransform!.Stretch(inset);
        return o;
    }

    public static Image Image(SceneObject o, Sprite? sprite, Color? color = null, bool raycast = true)
    {
        var img = o.AddComponent<Image>();
        img.sprite = sprite;
        // White leaves a sprite's own colours as drawn, so only callers that want a tint pass one.
        img.color = color ?? Color.white;
        img.raycastTarget = raycast;
        return img;
    }

    public static Text Text(SceneObject o, string content, float size, Color? color = null, float outline = 0)
    {
        var t = o.AddComponent<Text>();
        t.text = content;
        t.fontSize = size;
        t.color = color ?? Ink;
        t.outlineWidth = outline;
        return t;
    }

    /// <summary>A round button: a tinted disc with an icon on it.</summary>
    public static (SceneObject Root, CustomButton Button) RoundButton(string name, Transform parent, Vector2 anchor, Vector2 position,
        float diameter, Color tint, string icon)
    {
        var o = Node(name, parent, anchor, position, new Vector2(diameter, diameter));
        var disc = Image(o, ColoringBook.Art.ArtLibrary.Sprite("Ui/button_round", (int)diameter), tint);
        // The transparent corners of the square around the disc fall under this alpha, so a press
        // there misses the button.
        disc.alphaHitTestMinimumThreshold = 0.1f;
        var button = o.AddComponent<Button>();
        button.targetGraphic = disc;
        var custom = o.AddComponent<CustomButton>();
        custom.btn = button;
        var glyph = Node("Icon", o.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(diameter * 0.6f, diameter * 0.6f));
        // The icon covers 60 percent of the diameter, 78 for a disc of 130, and lets touches
        // through to the disc, which is the button's target.
        Image(glyph, ColoringBook.Art.ArtLibrary.Sprite("Icons/" + icon, (int)(diameter * 0.6f)), raycast: false);
        return (o, custom);
    }
}
