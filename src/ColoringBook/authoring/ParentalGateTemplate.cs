using System.Numerics;
using Brix.Ads;
using Brix.Common;
using Brix.IAP;
using ColoringBook.Art;
using Engine;
using Engine.UI;

namespace ColoringBook.Authoring;

/// <summary>
/// The "IAP canvas" template: a full-screen blocker, the panel with its close button, the title, the question and
/// the typed number on the left and the digit pad on the right, and the notice strip near the bottom of the
/// screen. The notice lives outside the panel because the try-later line shows while the panel is shut.
/// </summary>
public static class ParentalGateTemplate
{
    /// <summary>Above every other canvas of the game, the loading panel included.</summary>
    public const int Order = 1000;

    /// <summary>
    /// One key of the pad, in canvas units of the 1920 × 1080 screen: on a phone held sideways about 13 × 11 mm, on a
    /// tablet about twice that, above the 9 mm a grown-up's fingertip wants.
    /// </summary>
    public static readonly Vector2 KeySize = new(168, 138);

    /// <summary>Space between keys, so a finger that lands between two presses neither.</summary>
    public const float KeyGap = 22;

    /// <summary>The pad's keys row by row, as on a phone: 1 2 3 / 4 5 6 / 7 8 9 / delete 0 ok.</summary>
    public static readonly PadKey[,] Layout =
    {
        { PadKey.Digit1, PadKey.Digit2, PadKey.Digit3 },
        { PadKey.Digit4, PadKey.Digit5, PadKey.Digit6 },
        { PadKey.Digit7, PadKey.Digit8, PadKey.Digit9 },
        { PadKey.Delete, PadKey.Digit0, PadKey.Ok },
    };

    private static readonly Color Blue = Color.FromHex("#3D8BF0");
    private static readonly Color Red = Color.FromHex("#F0524F");
    private static readonly Color Yellow = Color.FromHex("#FFC83D");
    private static readonly Color Orange = Color.FromHex("#F58A2E");
    private static readonly Color Green = Color.FromHex("#3DB35A");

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

        var panel = Ui.Node("Dialog", root.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1400, 820));
        var panelImage = Ui.Image(panel, ArtLibrary.Sprite("Ui/panel", 600, new Vector4(56, 56, 56, 56)));
        panelImage.type = ImageType.Sliced;
        gate._dialog = panel;

        const float left = -330;
        var title = Ui.Node("Title", panel.Transform, new Vector2(0.5f, 1), new Vector2(left, -105), new Vector2(640, 80));
        Ui.Text(title, "Ask a grown-up", 60, Blue);
        var hint = Ui.Node("Hint", panel.Transform, new Vector2(0.5f, 1), new Vector2(left, -178), new Vector2(640, 50));
        Ui.Text(hint, "Grown-ups: type the answer", 36, Ui.Ink with { a = 0.6f });

        var question = Ui.Node("Calculation", panel.Transform, new Vector2(0.5f, 0.5f), new Vector2(left, 40), new Vector2(620, 160));
        gate._calculationText = Ui.Text(question, "", 124);

        var entry = Ui.Node("Entry", panel.Transform, new Vector2(0.5f, 0.5f), new Vector2(left, -185), new Vector2(340, 180));
        Ui.Image(entry, ArtLibrary.Sprite("Ui/card", 200, new Vector4(40, 40, 40, 40)), raycast: false).type = ImageType.Sliced;
        gate._entryBox = entry;
        var answer = Ui.Fill("Answer", entry.Transform);
        gate._answerText = Ui.Text(answer, "", 120, Blue);

        var keys = Ui.Node("Pad", panel.Transform, new Vector2(0.5f, 0.5f), new Vector2(300, 0), Vector2.Zero);
        for (int row = 0; row < Layout.GetLength(0); row++)
        for (int column = 0; column < Layout.GetLength(1); column++)
        {
            var at = new Vector2((column - 1) * (KeySize.X + KeyGap), (1.5f - row) * (KeySize.Y + KeyGap));
            var key = Layout[row, column];
            gate._keys[(int)key] = Key(keys.Transform, key, at);
        }

        var (_, close) = Ui.RoundButton("Close Button", panel.Transform, new Vector2(1, 1), new Vector2(-30, -30), 130, Red, "close");
        gate._closeBtn = close;
        // Escape closes it, as the close button does.
        close.SceneObject.AddComponent<BackButton>();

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

    /// <summary>A rounded key: a digit in ink on yellow, delete and ok as white icons on orange and green.</summary>
    private static CustomButton Key(Engine.Transform parent, PadKey key, Vector2 position)
    {
        var o = Ui.Node($"Key {key}", parent, new Vector2(0.5f, 0.5f), position, KeySize);
        var tint = key switch { PadKey.Delete => Orange, PadKey.Ok => Green, _ => Yellow };
        var face = Ui.Image(o, ArtLibrary.Sprite("Ui/button_wide", 300, new Vector4(50, 50, 50, 50)), tint);
        face.type = ImageType.Sliced;
        var button = o.AddComponent<Button>();
        button.targetGraphic = face;
        var custom = o.AddComponent<CustomButton>();
        custom.btn = button;
        if (key is PadKey.Delete or PadKey.Ok)
        {
            var glyph = Ui.Node("Icon", o.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, 4), new Vector2(92, 92));
            Ui.Image(glyph, ArtLibrary.Sprite(key == PadKey.Ok ? "Icons/check" : "Icons/erase", 92), raycast: false);
        }
        else
        {
            var label = Ui.Node("Label", o.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, 4), KeySize);
            Ui.Text(label, ((int)key).ToString(), 84, Ui.Ink);
        }
        return custom;
    }
}
