using System.Numerics;
using Brix.Tutorial;
using Engine;

namespace ColoringBook.Authoring;

/// <summary>
/// The "Tutorial Canvas" template: a canvas with the guide, a pointer node placed at the target and the hand
/// image inside it. The hand's pivot is its fingertip, so the fingertip is the point that sits on the target.
/// Its order puts it above the game screens and their boards and below the loading cover.
/// </summary>
public static class TutorialCanvasTemplate
{
    public const int Order = 500;

    /// <summary>Width and height of the hand, canvas units.</summary>
    private const int HandSize = 200;

    /// <summary>The fingertip in the hand art: (58, 52) of its 256 by 256 view box, whose y runs down.</summary>
    private static readonly Vector2 Fingertip = new(58f / 256f, 1f - 52f / 256f);

    public static SceneObject Build()
    {
        var root = Ui.Canvas(TutorialManager.TemplateName, sortingOrder: Order);
        // The hand's canvas follows each scene's camera, as it outlives the scenes it points in.
        root.AddComponent<CanvasAttachedCamera>();
        var guide = root.AddComponent<TutorialManager>();
        guide.sortingLayer = "Default";
        guide.orderInLayer = Order;
        var pointer = Ui.Node("Pointer", root.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var hand = Ui.Node("Hand", pointer.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(HandSize, HandSize));
        hand.RectTransform!.Pivot = Fingertip;
        // The hand never takes a touch: the child must be able to press what it points at.
        Ui.Image(hand, ColoringBook.Art.ArtLibrary.Sprite("Ui/hand", HandSize), raycast: false);
        guide.pointerTrans = pointer.RectTransform;
        guide.imageTrans = hand.RectTransform;
        return root;
    }
}
