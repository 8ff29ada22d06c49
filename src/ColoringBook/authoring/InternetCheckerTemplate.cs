using System.Numerics;
using ColoringBook.Art;
using Engine;
using Engine.UI;

namespace ColoringBook.Authoring;

/// <summary>
/// The "Internet Checker Canvas" template: a dim full-screen blocker and a friendly panel (the mascot, a
/// crossed-out signal, "No internet" and a big try-again button), above every screen and dialog.
/// </summary>
public static class InternetCheckerTemplate
{
    public const string TemplateName = "Internet Checker Canvas";
    /// <summary>Above the parental gate and the loading panel; the touch bursts still sparkle over it.</summary>
    public const int Order = 1100;

    public static SceneObject Build()
    {
        var root = Ui.Canvas(TemplateName, Order);
        root.AddComponent<CanvasAttachedCamera>();
        var checker = root.AddComponent<InternetCheckerCanvas>();

        var block = Ui.Fill("Block", root.Transform);
        checker.blockImage = Ui.Image(block, null, new Color(0.17f, 0.13f, 0.2f, 0.72f));
        // Takes every touch, so nothing behind the overlay answers while it shows.
        block.AddComponent<EventTrigger>();

        var panel = Ui.Node("Dialog", root.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1000, 640));
        var bg = Ui.Image(panel, ArtLibrary.Sprite("Ui/panel", 600, new Vector4(56, 56, 56, 56)));
        bg.type = ImageType.Sliced;
        checker.dialogTrans = panel.Transform;

        var mascot = Ui.Node("Mascot", panel.Transform, new Vector2(0f, 0.5f), new Vector2(210, -70), new Vector2(280, 280));
        Ui.Image(mascot, ArtLibrary.Sprite("Ui/tovvik", 300), raycast: false).preserveAspect = true;
        var signal = Ui.Node("Signal", panel.Transform, new Vector2(1f, 0.5f), new Vector2(-210, -70), new Vector2(210, 210));
        Ui.Image(signal, NoSignal.Sprite, raycast: false);

        var title = Ui.Node("Title", panel.Transform, new Vector2(0.5f, 1f), new Vector2(0, -100), new Vector2(860, 100));
        Ui.Text(title, "No internet", 84, Color.FromHex("#3D8BF0"));
        var line = Ui.Node("Line", panel.Transform, new Vector2(0.5f, 1f), new Vector2(0, -185), new Vector2(860, 60));
        Ui.Text(line, "Ask a grown-up to connect", 40, Ui.Ink);

        var (_, tryAgain) = Ui.RoundButton("Try Again Button", panel.Transform, new Vector2(0.5f, 0f), new Vector2(0, 190), 210,
            Color.FromHex("#3DB35A"), "refresh");
        checker.tryAgainButton = tryAgain.btn;
        return root;
    }
}
