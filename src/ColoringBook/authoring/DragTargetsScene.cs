using System.Numerics;
using ColoringBook.Art;
using Engine;
using Engine.UI;

namespace ColoringBook.Authoring;

/// <summary>
/// The "Drag targets example" scene, opened by no menu: a board with a star, a heart and a ball on the left and
/// their shadows on the right, for a child to match by dragging.
/// </summary>
public static class DragTargetsScene
{
    public const string SceneName = "Drag targets example";

    public static readonly (string Name, string Color, Vector2 Start, Vector2 Spot)[] Shapes =
    {
        ("Star", "#FFC83D", new Vector2(-620, 230), new Vector2(520, -40)),
        ("Heart", "#FF6B8B", new Vector2(-620, -20), new Vector2(180, 250)),
        ("Ball", "#3D8BF0", new Vector2(-620, -270), new Vector2(220, -290)),
    };

    private const float ShapeSize = 210;

    private static Sprite Picture(string name) => name switch
    {
        "Star" => EffectArt.Star,
        "Heart" => EffectArt.Heart,
        _ => ArtLibrary.Sprite("Ui/button_round", 256),
    };

    public static void Build(Scene scene)
    {
        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
        cam.AddComponent<Camera>();
        var canvas = Ui.Canvas("Canvas");
        Ui.Image(Ui.Fill("Background", canvas.Transform), ArtLibrary.Sprite("Backgrounds/background2", 1920), raycast: false);
        var board = Ui.Node("Board", canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, -30), new Vector2(1700, 900));
        var boardImage = Ui.Image(board, ArtLibrary.Sprite("Ui/card", 300, new Vector4(48, 48, 48, 48)), new Color(1, 1, 1, 0.92f), raycast: false);
        boardImage.type = ImageType.Sliced;
        var title = Ui.Node("Title", canvas.Transform, new Vector2(0.5f, 1f), new Vector2(0, -70), new Vector2(1400, 110));
        Ui.Text(title, "Put each shape in its shadow", 76, Color.white, outline: 8);
        var divider = Ui.Node("Divider", board.Transform, new Vector2(0.5f, 0.5f), new Vector2(-320, 0), new Vector2(8, 760));
        Ui.Image(divider, null, new Color(0.17f, 0.13f, 0.2f, 0.12f), raycast: false);

        var game = canvas.AddComponent<DragTargetsExample>();
        var spots = new List<RectTransform>();
        var shapes = new List<EventTrigger>();
        foreach (var s in Shapes)
        {
            // A ring in the shape's own colour round each shadow: a hint for the youngest.
            var ring = Ui.Node(s.Name + " Ring", canvas.Transform, new Vector2(0.5f, 0.5f), s.Spot, new Vector2(ShapeSize * 1.4f, ShapeSize * 1.4f));
            var tint = Color.FromHex(s.Color);
            tint.a = 0.8f;
            Ui.Image(ring, ArtLibrary.Sprite("Ui/ring", 320), tint, raycast: false);
            var spot = Ui.Node(s.Name + " Shadow", canvas.Transform, new Vector2(0.5f, 0.5f), s.Spot, new Vector2(ShapeSize, ShapeSize));
            Ui.Image(spot, Picture(s.Name), new Color(0.17f, 0.13f, 0.2f, 0.3f), raycast: false);
            spots.Add(spot.RectTransform!);
        }
        foreach (var s in Shapes)
        {
            // Each shape sits in a holder of its own, so the one being dragged can be brought to the front.
            var holder = Ui.Node(s.Name + " Holder", canvas.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
            var shape = Ui.Node(s.Name, holder.Transform, new Vector2(0.5f, 0.5f), s.Start, new Vector2(ShapeSize, ShapeSize));
            var image = Ui.Image(shape, Picture(s.Name), Color.FromHex(s.Color));
            image.alphaHitTestMinimumThreshold = 0.1f;
            shape.Transform.LocalScale = new Vector3(1, 1, 0);
            shapes.Add(shape.AddComponent<EventTrigger>());
        }
        game.shapes = shapes.ToArray();
        game.spots = spots.ToArray();
    }
}
