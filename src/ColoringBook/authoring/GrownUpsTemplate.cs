/*
 * Builds the object tree of the grown-ups' dialog in code and hands its controls and changing
 * texts to one GrownUpsCorner component on the root. Build works down the left column, then the
 * right, then the line under both; the helpers each make one kind of row and return its control,
 * except LastPicture, which writes into the corner itself. Positions are offsets from the panel's
 * centre with y upwards, and the helpers take a column's centre x, not its left edge. No setting
 * is read and no click handler attached here: texts that depend on state start empty. The class
 * keeps only constants, so each Build gives a new, separate tree.
 */
using System.Numerics;
using ColoringBook.Art;
using ColoringBook.UI.GrownUps;
using Engine;
using Engine.UI;

namespace ColoringBook.Authoring;

/// <summary>
/// The grown-ups' corner, a dialog of the registry: sound, ads and privacy on the left; pictures on the right, with the
/// picture kept last and the folder and print buttons; under both, where the progress and the pictures are kept. It
/// is written for a grown-up (words, not pictures), in the game's panel, buttons and colours.
/// </summary>
public static class GrownUpsTemplate
{
    /// <summary>
    /// The rows are placed by fixed offsets from the centre, so a new size does not move them. They
    /// need the present height: the title reaches up to 432 + 45 = 477 and the bottom text down to
    /// -432 - 40 = -472, inside a half height of 505.
    /// </summary>
    public static readonly Vector2 PanelSize = new(1780, 1010);

    /// <summary>Half the width of a column; the columns sit at ±<see cref="ColumnX"/>.</summary>
    private const float HalfColumn = 400;
    /// <summary>
    /// With HalfColumn 400 the left column covers -845 to -45 and the right one 45 to 845. That
    /// leaves 45 to the panel's edges at ±890 and a gap of 90 between the columns, so the two
    /// constants and the panel's width change together.
    /// </summary>
    private const float ColumnX = 445;

    private static readonly Color Blue = Color.FromHex("#3D8BF0");
    private static readonly Color Red = Color.FromHex("#F0524F");
    private static readonly Color Hint = Ui.Ink with { a = 0.62f };

    public static SceneObject Build()
    {
        // The root must be made with a rect transform, because the next line uses it without a
        // null check.
        var root = new SceneObject(GrownUpsCorner.DialogName, rectTransform: true);
        root.RectTransform!.Stretch();
        var panel = Ui.Node("Panel", root.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, PanelSize);
        Ui.Image(panel, ArtLibrary.Sprite("Ui/panel", 600, new Vector4(56, 56, 56, 56))).type = ImageType.Sliced;
        var corner = root.AddComponent<GrownUpsCorner>();

        var title = Ui.Node("Title", panel.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, 432), new Vector2(1200, 90));
        Ui.Text(title, "Grown-ups' corner", 62, Blue);
        // Anchored to the panel's top right corner, so unlike the rows it follows a change of
        // PanelSize.
        var (_, close) = Ui.RoundButton("Close Button", panel.Transform, new Vector2(1, 1), new Vector2(-30, -30), 120, Red, "close");
        corner.closeBtn = close;

        float left = -ColumnX, right = ColumnX;
        Header(panel.Transform, "Sound", left, 345);
        // A node without size at the panel's centre, so the rows inside it use the same
        // coordinates as those placed straight on the panel. It puts both volume rows under one
        // CanvasGroup, while the mute switch stays outside and is not touched by what is done to
        // the group.
        var volumes = Ui.Node("Volumes", panel.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        corner.volumes = volumes.AddComponent<CanvasGroup>();
        corner.music = Volume(volumes.Transform, "Music", left, 270);
        corner.sound = Volume(volumes.Transform, "Sounds", left, 185);
        corner.mute = Switch(panel.Transform, "Mute", "Mute all sound", null, left, 100);

        Header(panel.Transform, "Ads", left, 15);
        corner.ads = Choices(panel.Transform, GrownUpsCorner.AdsLabels, left, -65);
        // Left empty here; aligned to the top, so the first line stays under the choices however
        // many lines the text takes.
        var adsHint = Ui.Node("Ads Hint", panel.Transform, new Vector2(0.5f, 0.5f), new Vector2(left, -140), new Vector2(2 * HalfColumn, 70));
        corner.adsHint = Ui.Text(adsHint, "", 27, Hint);
        corner.adsHint.alignment = TextAnchor.UpperLeft;

        Header(panel.Transform, "Privacy", left, -228);
        corner.shareNothing = Switch(panel.Transform, "Share Nothing", "Share nothing",
            "Ad requests carry no lasting id, token or place.", left, -310);

        Header(panel.Transform, "Pictures", right, 345);
        corner.unlockAll = Switch(panel.Transform, "Unlock All", "Unlock every picture", null, right, 270);
        corner.easyColoring = Switch(panel.Transform, "Easy Coloring", "Easy coloring", "One tap fills a region with the chosen color.", right, 185);
        corner.keepPictures = Switch(panel.Transform, "Keep Pictures", "Keep finished pictures",
            "Each one is saved as a picture file, with its stickers.", right, 100);
        // Fills the space between the last switch, whose hint ends at y 58, and the two buttons,
        // whose tops are at -240: the card runs from 29 down to -199.
        LastPicture(panel.Transform, corner, right);
        (corner.openFolderBtn, corner.openFolderLabel) = WideButton(panel.Transform, "Open Folder Button", GrownUpsCorner.OpenFolderText, "folder",
            new Vector2(right - 205, -290));
        (corner.printBtn, corner.printLabel) = WideButton(panel.Transform, "Print Button", GrownUpsCorner.PrintText, "print", new Vector2(right + 205, -290));

        var where = Ui.Node("Where", panel.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, -432), new Vector2(1660, 80));
        corner.whereText = Ui.Text(where, "", 26, Hint);
        // Folder names come from the system: shown as they are, never read as colour tags.
        corner.whereText.richText = false;
        return root;
    }

    private static void Header(Transform parent, string text, float column, float y)
    {
        var node = Ui.Node(text + " Header", parent, new Vector2(0.5f, 0.5f), new Vector2(column, y), new Vector2(2 * HalfColumn, 56));
        Ui.Text(node, text, 42, Blue).alignment = TextAnchor.MiddleLeft;
    }

    /// <summary>A row's words on the left: its name, and under it a hint when it has one.</summary>
    private static void Label(Transform parent, string name, string label, string? hint, float column, float y, float width)
    {
        // Keeps the text's left edge on the column's edge for any width: for column -445 and width
        // 620 the centre is -535, so the text runs from -845 to -225.
        float x = column - HalfColumn + width / 2;
        // With a hint the name moves up by 17 and the hint sits 24 below the row's line. Together
        // they reach from y + 42 to y - 42, so the pair stays centred on the switch beside it.
        var text = Ui.Node(name + " Label", parent, new Vector2(0.5f, 0.5f), new Vector2(x, y + (hint == null ? 0 : 17)), new Vector2(width, 50));
        Ui.Text(text, label, 36).alignment = TextAnchor.MiddleLeft;
        if (hint == null) return;
        var small = Ui.Node(name + " Hint", parent, new Vector2(0.5f, 0.5f), new Vector2(x, y - 24), new Vector2(width, 36));
        Ui.Text(small, hint, 24, Hint).alignment = TextAnchor.MiddleLeft;
    }

    private static SwitchControl Switch(Transform parent, string name, string label, string? hint, float column, float y)
    {
        // The switch takes the last 160 of the column's 800 and the label gets 620, which leaves
        // 20 between them.
        Label(parent, name, label, hint, column, y, 2 * HalfColumn - 180);
        var o = Ui.Node(name + " Switch", parent, new Vector2(0.5f, 0.5f), new Vector2(column + HalfColumn - 80, y), new Vector2(160, 80));
        var track = Ui.Image(o, ArtLibrary.Sprite("Ui/button_wide", 240, new Vector4(40, 40, 40, 40)));
        track.type = ImageType.Sliced;
        var button = o.AddComponent<Button>();
        button.targetGraphic = track;
        var custom = o.AddComponent<CustomButton>();
        custom.btn = button;
        var control = o.AddComponent<SwitchControl>();
        control.button = custom;
        control.track = track;
        var words = Ui.Fill("State", o.Transform, 18);
        words.RectTransform!.AnchoredPosition = new Vector2(0, 3);
        control.stateText = Ui.Text(words, SwitchControl.OffText, 28, Color.white);
        // Read from the control, so the control must be added first. The knob starts at the left
        // end to agree with OffText above.
        var knob = Ui.Node("Knob", o.Transform, new Vector2(0.5f, 0.5f), new Vector2(-control.knobTravel, 3), new Vector2(60, 60));
        // Takes no touches, so a tap on the knob reaches the track, which is the button's graphic.
        Ui.Image(knob, ArtLibrary.Sprite("Ui/button_round", 60), raycast: false);
        control.knob = knob.RectTransform;
        return control;
    }

    private static VolumeControl Volume(Transform parent, string label, float column, float y)
    {
        // Everything in the row is measured from this left edge, and together the parts use the
        // full 800: label 0 to 170, minus 177 to 253, bar 263 to 593, plus 602 to 678, percent 690
        // to 800. Widening one means moving its neighbours.
        float l = column - HalfColumn;
        Label(parent, label, label, null, column, y, 170);
        // Holds only the component. The label, buttons, bar and percent are its siblings under the
        // parent, so hiding or moving this node leaves them where they are.
        var o = Ui.Node(label + " Volume", parent, new Vector2(0.5f, 0.5f), new Vector2(column, y), Vector2.Zero);
        var control = o.AddComponent<VolumeControl>();
        (_, control.minusBtn) = Ui.RoundButton(label + " Minus", parent, new Vector2(0.5f, 0.5f), new Vector2(l + 215, y), 76, Blue, "minus");
        (_, control.plusBtn) = Ui.RoundButton(label + " Plus", parent, new Vector2(0.5f, 0.5f), new Vector2(l + 640, y), 76, Blue, "plus");
        var bar = Ui.Node(label + " Bar", parent, new Vector2(0.5f, 0.5f), new Vector2(l + 428, y), new Vector2(330, 56));
        // Clear, but it takes the touches: the whole bar, gaps included, answers a finger.
        Ui.Image(bar, null, new Color(1, 1, 1, 0));
        bar.AddComponent<VolumeBar>().control = control;
        control.segments = new Image?[VolumeControl.Steps];
        // 330 is the bar's width from above and must change with it. With 10 steps, for example,
        // each would get 33.
        float step = 330f / VolumeControl.Steps;
        for (int i = 0; i < VolumeControl.Steps; i++)
        {
            // Rising steps, as a volume is drawn on a radio.
            float h = 20 + 32 * (i + 1) / VolumeControl.Steps;
            // Anchored at the bar's bottom left. Adding h / 2 to the height puts every foot at 2,
            // and the last step, always 52 high, ends at 54 within the bar's 56. Taking 8 off the
            // width leaves the gaps.
            var segment = Ui.Node($"Step {i + 1}", bar.Transform, new Vector2(0, 0), new Vector2(step * i + step / 2, 2 + h / 2), new Vector2(step - 8, h));
            var image = Ui.Image(segment, ArtLibrary.Sprite("Ui/button_wide", 60, new Vector4(10, 10, 10, 10)), raycast: false);
            image.type = ImageType.Sliced;
            control.segments[i] = image;
        }
        var percent = Ui.Node(label + " Percent", parent, new Vector2(0.5f, 0.5f), new Vector2(l + 745, y), new Vector2(110, 50));
        control.percentText = Ui.Text(percent, "", 30);
        control.percentText.alignment = TextAnchor.MiddleRight;
        return control;
    }

    private static ChoiceRow Choices(Transform parent, string[] labels, float column, float y)
    {
        // The node names are fixed to the ads row, so a second row made by this method would carry
        // the same names.
        var o = Ui.Node("Ads Choices", parent, new Vector2(0.5f, 0.5f), new Vector2(column, y), new Vector2(2 * HalfColumn, 90));
        var row = o.AddComponent<ChoiceRow>();
        // The three arrays run in step with labels: index i is the same choice in each, so the
        // order of the labels decides which index means what.
        row.options = new CustomButton?[labels.Length];
        row.faces = new Image?[labels.Length];
        row.labels = new Text?[labels.Length];
        // Shares the column's 800 among the pills with 20 between them: two labels give 390 each,
        // centred at 195 and 605 from the row's left edge.
        float width = (2 * HalfColumn - 20 * (labels.Length - 1)) / labels.Length;
        for (int i = 0; i < labels.Length; i++)
        {
            var pill = Ui.Node($"Ads {labels[i]}", o.Transform, new Vector2(0, 0.5f), new Vector2(width / 2 + i * (width + 20), 0), new Vector2(width, 90));
            var face = Ui.Image(pill, ArtLibrary.Sprite("Ui/button_wide", 300, new Vector4(50, 50, 50, 50)));
            face.type = ImageType.Sliced;
            var button = pill.AddComponent<Button>();
            button.targetGraphic = face;
            var custom = pill.AddComponent<CustomButton>();
            custom.btn = button;
            var words = Ui.Fill("Label", pill.Transform, 12);
            words.RectTransform!.AnchoredPosition = new Vector2(0, 4);
            row.options[i] = custom;
            row.faces[i] = face;
            row.labels[i] = Ui.Text(words, labels[i], 32);
        }
        return row;
    }

    /// <summary>The picture kept last in a white card, and beside it its name and what was done last.</summary>
    private static void LastPicture(Transform parent, GrownUpsCorner corner, float column)
    {
        // The card takes the first 300 from this edge; the name and status share the strip from
        // 340 to 800, one above the other.
        float l = column - HalfColumn;
        var card = Ui.Node("Last Picture Card", parent, new Vector2(0.5f, 0.5f), new Vector2(l + 150, -85), new Vector2(300, 228));
        Ui.Image(card, ArtLibrary.Sprite("Ui/card", 200, new Vector4(40, 40, 40, 40)), raycast: false).type = ImageType.Sliced;
        var picture = Ui.Fill("Last Picture", card.Transform, 14);
        picture.RectTransform!.AnchoredPosition = new Vector2(0, 4);
        // What the card shows until a picture is kept: the background board's picture, faint.
        var empty = Ui.Fill("No Picture", card.Transform, 60);
        Ui.Image(empty, ArtLibrary.Sprite("Icons/background", 128), new Color(0.9f, 0.85f, 0.78f, 0.5f), raycast: false).preserveAspect = true;
        corner.noPicture = empty;
        // Has no sprite yet. The empty-card picture was added to the card after this node, so it
        // is drawn over it; both are active as built.
        corner.lastPicture = Ui.Image(picture, null, raycast: false);
        corner.lastPicture.preserveAspect = true;
        var name = Ui.Node("Last Picture Name", parent, new Vector2(0.5f, 0.5f), new Vector2(l + 570, -25), new Vector2(460, 90));
        corner.lastPictureName = Ui.Text(name, "", 28);
        corner.lastPictureName.alignment = TextAnchor.MiddleLeft;
        corner.lastPictureName.richText = false;
        var status = Ui.Node("Status", parent, new Vector2(0.5f, 0.5f), new Vector2(l + 570, -135), new Vector2(460, 110));
        corner.statusText = Ui.Text(status, "", 26, Hint);
        corner.statusText.alignment = TextAnchor.UpperLeft;
        corner.statusText.richText = false;
    }

    private static (CustomButton, Text) WideButton(Transform parent, string name, string label, string icon, Vector2 position)
    {
        // At 390 wide, two buttons with centres 410 apart fill a column's 800 with 20 between
        // them.
        var o = Ui.Node(name, parent, new Vector2(0.5f, 0.5f), position, new Vector2(390, 100));
        var face = Ui.Image(o, ArtLibrary.Sprite("Ui/button_wide", 300, new Vector4(50, 50, 50, 50)), Blue);
        face.type = ImageType.Sliced;
        var button = o.AddComponent<Button>();
        button.targetGraphic = face;
        var custom = o.AddComponent<CustomButton>();
        custom.btn = button;
        var glyph = Ui.Node("Icon", o.Transform, new Vector2(0, 0.5f), new Vector2(62, 4), new Vector2(64, 64));
        Ui.Image(glyph, ArtLibrary.Sprite("Icons/" + icon, 64), raycast: false);
        // Starts at 95 from the button's left edge, just past the icon, which ends at 94; a larger
        // icon would run into the words.
        var words = Ui.Node("Label", o.Transform, new Vector2(0.5f, 0.5f), new Vector2(40, 4), new Vector2(280, 80));
        // The text is returned with the button so that the corner can change the wording later.
        return (custom, Ui.Text(words, label, 30, Color.white, outline: 0));
    }
}
