using System.Numerics;
using Brix.Ads;
using Brix.Common;
using Brix.IAP;
using ColoringBook.Art;
using Engine;
using Engine.UI;

namespace ColoringBook.Authoring;

/// <summary>
/// The "IAP canvas" template: a full-screen blocker, the question panel with its close button, the question and
/// the picked number side by side and a row of answer buttons, and the notice strip near the bottom of the
/// screen. The notice lives outside the panel because the try-later line shows while the panel is shut.
/// </summary>
public static class ParentalGateTemplate
{
    /// <summary>Above every other canvas of the game, the loading panel included.</summary>
    public const int Order = 1000;

    /// <summary>How many answers the child chooses from.</summary>
    public const int AnswerCount = 4;

    private static readonly Color Blue = Color.FromHex("#3D8BF0");
    private static readonly Color Red = Color.FromHex("#F0524F");

    public static SceneObject Build()
    {
        var root = Ui.Canvas(IAPPolicyDialog.TemplateName, Order);
        var gate = root.AddComponent<IAPPolicyDialog>();
        gate.sortingLayer = "Default";
        gate.orderInLayer = Order;

        var block = Ui.Fill("Block Area", root.Transform);
        Ui.Image(block, null, new Color(0.17f, 0.13f, 0.2f, 0.7f));
        // Takes every touch, so nothing behind the gate answers while it is open.
        block.AddComponent<EventTrigger>();
        gate._blockArea = block;

        var panel = Ui.Node("Dialog", root.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1100, 680));
        var panelImage = Ui.Image(panel, ArtLibrary.Sprite("Ui/panel", 600, new Vector4(56, 56, 56, 56)));
        panelImage.type = ImageType.Sliced;
        gate._dialog = panel;

        var title = Ui.Node("Title", panel.Transform, new Vector2(0.5f, 1), new Vector2(0, -80), new Vector2(900, 70));
        Ui.Text(title, "Ask a grown-up", 52, Blue);

        var question = Ui.Node("Calculation", panel.Transform, new Vector2(0.5f, 0.5f), new Vector2(-110, 90), new Vector2(420, 140));
        gate._calculationText = Ui.Text(question, "", 96);
        gate._calculationText.alignment = TextAnchor.MiddleRight;
        var answer = Ui.Node("Answer", panel.Transform, new Vector2(0.5f, 0.5f), new Vector2(220, 90), new Vector2(220, 140));
        gate._answerText = Ui.Text(answer, "", 96, Blue);
        gate._answerText.alignment = TextAnchor.MiddleLeft;

        var options = Ui.Node("Options", panel.Transform, new Vector2(0.5f, 0), new Vector2(0, 170), new Vector2(920, 200));
        gate._options = options.Transform;
        const float size = 190, gap = 40;
        float first = -(AnswerCount - 1) * (size + gap) / 2;
        for (int i = 0; i < AnswerCount; i++) AnswerButton(options.Transform, i, new Vector2(first + i * (size + gap), 0), size);

        var (_, close) = Ui.RoundButton("Close Button", panel.Transform, new Vector2(1, 1), new Vector2(-30, -30), 130, Red, "close");
        gate._closeBtn = close;

        // The notice keeps clear of an ad banner at the bottom edge.
        var noticeArea = Ui.Fill("Banner Safe Area", root.Transform);
        noticeArea.AddComponent<BannerSpace>();
        var notice = Ui.Node("Notice", noticeArea.Transform, new Vector2(0.5f, 0), new Vector2(0, 120), new Vector2(1300, 120));
        var strip = Ui.Image(notice, ArtLibrary.Sprite("Ui/button_wide", 600, new Vector4(60, 60, 60, 60)), Ui.Ink, raycast: false);
        strip.type = ImageType.Sliced;
        var noticeText = notice.AddComponent<NoticeText>();
        noticeText._bg = strip;
        var line = Ui.Fill("Text", notice.Transform, 16);
        noticeText._text = Ui.Text(line, "", 44, Ui.Cream);
        gate._noticeText = noticeText;
        return root;
    }

    /// <summary>A disc with its number as the first child, as the gate reads it.</summary>
    private static void AnswerButton(Engine.Transform parent, int index, Vector2 position, float size)
    {
        var o = Ui.Node($"Option {index}", parent, new Vector2(0.5f, 0.5f), position, new Vector2(size, size));
        var disc = Ui.Image(o, ArtLibrary.Sprite("Ui/button_round", (int)size), Color.FromHex("#FFC83D"));
        disc.alphaHitTestMinimumThreshold = 0.1f;
        var button = o.AddComponent<Button>();
        button.targetGraphic = disc;
        o.AddComponent<CustomButton>().btn = button;
        var label = Ui.Fill("Label", o.Transform);
        Ui.Text(label, "", 80, Ui.Ink);
    }
}
