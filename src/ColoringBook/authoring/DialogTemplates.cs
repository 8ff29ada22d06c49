/*
 * Builds the object trees of the game's dialogs in code and wires each tree's parts into the
 * component that runs it. Registry is the way in: it pairs names with builder methods, and each
 * builder returns the root of a new tree. The warning, lock and collection builders start from
 * Panel, which supplies a stretched root and a centred panel, and then hang pictures, texts and
 * buttons on it. The collection browser goes further and reads GameSources to make one tab and one
 * grid of picture cards per list. The builders keep no state between calls, so what a dialog needs
 * later must be assigned to its component's fields here.
 */
using System.Numerics;
using ColoringBook.Art;
using ColoringMode;
using Engine;
using Engine.UI;

namespace ColoringBook.Authoring;

/// <summary>
/// The dialog registry's templates: the dialog canvas with its blocking background, the warning dialog, the lock
/// dialog and the collection browser. Every text sits beside a picture that says the same thing.
/// </summary>
public static class DialogTemplates
{
    /// <summary>Above the game's screens and the tutorial hand, below the loading panel.</summary>
    public const int CanvasOrder = 700;

    /// <summary>
    /// The colors carry meaning across the dialogs: green confirms or marks a finished picture, red
    /// closes, orange stands for the warning and the way home, and pink marks a picture left
    /// halfway. Changing one changes that sign wherever it appears.
    /// </summary>
    private static readonly Color Green = Color.FromHex("#3DB35A");
    private static readonly Color Red = Color.FromHex("#F0524F");
    private static readonly Color Orange = Color.FromHex("#F58A2E");
    private static readonly Color Pink = Color.FromHex("#FF5A8A");

    /// <summary>
    /// The entries receive the builder methods themselves, not finished objects. The three dialogs
    /// built here give their root object the same Dialog constant that names the template, so a
    /// rename belongs in the constant.
    /// </summary>
    public static DialogSO Registry() => new()
    {
        dialogCanvas = new Template("Dialog Canvas", BuildCanvas),
        listDialog = new[]
        {
            new Template(Dialog.CollectionDialogName, BuildCollection),
            new Template(Dialog.WarningDialogName, BuildWarning),
            new Template(Dialog.LockDialogName, BuildLock),
            new Template(ColoringBook.UI.GrownUps.GrownUpsCorner.DialogName, GrownUpsTemplate.Build),
        },
    };

    /// <summary>
    /// Makes the shared canvas with the Dialog component on its root. The backdrop spans it with a
    /// null sprite, so it is a plain dark tint at 55% opacity, and the game stays visible but
    /// dimmed.
    /// </summary>
    private static SceneObject BuildCanvas()
    {
        var root = Ui.Canvas("Dialog Canvas", CanvasOrder);
        root.AddComponent<Dialog>();
        var blur = Ui.Fill("Blur Background", root.Transform);
        // Unlike the decorative images, this one does not pass raycast: false, because it has to
        // catch the touches that miss a dialog. Switching that off would let them through to the
        // screens below.
        Ui.Image(blur, null, new Color(0.17f, 0.13f, 0.2f, 0.55f));
        blur.AddComponent<EventTrigger>();
        return root;
    }

    /// <summary>
    /// Returns the stretched root, which carries the dialog component, and hands out the fixed-size
    /// panel, which is the parent for visible content. Positions given by the callers are therefore
    /// relative to the panel, not to the screen.
    /// </summary>
    private static SceneObject Panel(string name, Vector2 size, out SceneObject panel)
    {
        var root = new SceneObject(name, rectTransform: true);
        root.RectTransform!.Stretch();
        panel = Ui.Node("Panel", root.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        // The 56-unit borders go with the sliced type below: corners keep their shape while the
        // middle stretches, so one sprite serves panels of 720 by 620 and 1720 by 1000 alike.
        var bg = Ui.Image(panel, ArtLibrary.Sprite("Ui/panel", 600, new Vector4(56, 56, 56, 56)));
        bg.type = ImageType.Sliced;
        return root;
    }

    /// <summary>
    /// Lays out one dialog for more than one question: the glyph has no sprite and both texts are
    /// empty here, while the refresh and home pictures are handed to WarningDialog for it to choose
    /// from.
    /// </summary>
    private static SceneObject BuildWarning()
    {
        var root = Panel(Dialog.WarningDialogName, new Vector2(980, 600), out var panel);
        var dialog = root.AddComponent<WarningDialog>();
        var picture = Ui.Node("Picture", panel.Transform, new Vector2(0, 0.5f), new Vector2(220, 40), new Vector2(260, 260));
        var disc = Ui.Image(picture, ArtLibrary.Sprite("Ui/button_round", 260), Orange, raycast: false);
        var glyph = Ui.Node("Glyph", picture.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(160, 160));
        dialog.pictureImage = Ui.Image(glyph, null, raycast: false);
        dialog.refreshPicture = ArtLibrary.Sprite("Icons/refresh", 160);
        dialog.backPicture = ArtLibrary.Sprite("Icons/home", 160);
        _ = disc;
        var texts = Ui.Node("Texts", panel.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(540, 300));
        texts.RectTransform!.AnchoredPosition = Vector2.Zero;
        dialog.textTrans = texts.RectTransform;
        // The offset clears the picture on the left. The panel is 980 wide, so the picture's
        // centre lies at 220 - 490 = -270 and its right edge at -140; the text, 540 wide around
        // 150, begins at -120, which leaves 20 units between them.
        var textHolder = Ui.Node("Text Holder", texts.Transform, new Vector2(0.5f, 0.5f), new Vector2(150, 60), new Vector2(540, 300));
        var title = Ui.Node("Title", textHolder.Transform, new Vector2(0.5f, 1), new Vector2(0, -50), new Vector2(540, 90));
        dialog.titleText = Ui.Text(title, "", 72, Orange, outline: 0);
        var content = Ui.Node("Content", textHolder.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, -50), new Vector2(540, 160));
        dialog.contentText = Ui.Text(content, "", 40);
        var (okObj, ok) = Ui.RoundButton("Ok Button", panel.Transform, new Vector2(0.5f, 0), new Vector2(130, 40), 190, Green, "check");
        dialog.okBtn = ok;
        var ads = Ui.Node("Ads Icon", okObj.Transform, new Vector2(1, 1), new Vector2(-20, -20), new Vector2(60, 60));
        Ui.Image(ads, ArtLibrary.Sprite("Icons/play", 60), Color.FromHex("#FFC83D"), raycast: false);
        dialog.adsIcon = ads;
        var (_, close) = Ui.RoundButton("Close Button", panel.Transform, new Vector2(0.5f, 0), new Vector2(-130, 40), 190, Red, "close");
        dialog.closeBtn = close;
        return root;
    }

    /// <summary>
    /// Uses DialogBase directly, since the content is fixed and the close button is the one part
    /// the component has to know.
    /// </summary>
    private static SceneObject BuildLock()
    {
        var root = Panel(Dialog.LockDialogName, new Vector2(720, 620), out var panel);
        var dialog = root.AddComponent<DialogBase>();
        var picture = Ui.Node("Lock", panel.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, 90), new Vector2(280, 280));
        Ui.Image(picture, ArtLibrary.Sprite("Ui/button_round", 280), Color.FromHex("#FFC83D"), raycast: false);
        var glyph = Ui.Node("Glyph", picture.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(170, 170));
        Ui.Image(glyph, ArtLibrary.Sprite("Icons/lock", 170), raycast: false);
        var (_, close) = Ui.RoundButton("Close Button", panel.Transform, new Vector2(0.5f, 0), new Vector2(0, 40), 170, Red, "close");
        dialog.closeBtn = close;
        return root;
    }

    private static SceneObject BuildCollection()
    {
        var root = Panel(Dialog.CollectionDialogName, new Vector2(1720, 1000), out var panel);
        var dialog = root.AddComponent<CollectionDialog>();
        // This holder starts inactive and has no image of its own; the dialog receives its
        // transform as a place to keep things, outside the visible panel.
        var idle = new SceneObject("Available Stickers", rectTransform: true);
        idle.Transform.SetParent(root.Transform, false);
        idle.SetActive(false);
        dialog.listAvailableTrans = idle.Transform;
        var (_, close) = Ui.RoundButton("Close Button", panel.Transform, new Vector2(1, 1), new Vector2(-40, -40), 140, Red, "close");
        dialog.closeBtn = close;
        // The first browser has no picture behind it to close back to: its way out is home, on the home button's side.
        var (_, home) = Ui.RoundButton("Browser Home Button", panel.Transform, new Vector2(0, 1), new Vector2(40, -40), 140, Orange, "home");
        dialog.homeBtn = home;

        // Without a GameSources instance the browser is still built, with its close and home
        // buttons but no tabs or grids. The lists are read once, during the build, so GameSources
        // has to be ready before then.
        var lists = GameSources.Instance?.ListColoringObjects ?? Array.Empty<GameSources.ListColoringObject>();
        // The two arrays run in parallel: the tab and the grid at one index come from the same
        // list. Keep their lengths and order equal.
        dialog.listTopics = new CollectionTopic[lists.Length];
        dialog.listCollects = new ListCollectionPictures[lists.Length];
        // Centres the row of tabs around zero before the shift of 40 to the left in the loop. With
        // three lists the step is 354 and first is -354, so the tabs land at -394, -40 and 314.
        float tabWidth = 330, tabGap = 24, first = -(lists.Length - 1) * (tabWidth + tabGap) / 2;
        for (int i = 0; i < lists.Length; i++)
        {
            var list = lists[i];
            dialog.listTopics[i] = BuildTopic(panel.Transform, list, new Vector2(first + i * (tabWidth + tabGap) - 40, -120), tabWidth);
            dialog.listCollects[i] = BuildGrid(panel.Transform, list);
        }
        return root;
    }

    /// <summary>A round mark on a picture's card: a tinted disc with an icon and a white rim, that takes no touches.</summary>
    private static SceneObject Badge(string name, Transform parent, Vector2 corner, Vector2 position, Color tint, string icon)
    {
        float size = CollectionPicture.BadgeSize;
        var badge = Ui.Node(name, parent, corner, position, new Vector2(size, size));
        Ui.Image(badge, ArtLibrary.Sprite("Ui/button_round", (int)size), Color.white, raycast: false);
        // The disc is 14 units smaller than the white circle behind it, which leaves a rim of 7 on
        // each side. A badge of size 100 would get a disc of 86 and an icon of 56.
        var disc = Ui.Node("Disc", badge.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size - 14, size - 14));
        Ui.Image(disc, ArtLibrary.Sprite("Ui/button_round", (int)size - 14), tint, raycast: false);
        var glyph = Ui.Node("Icon", disc.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size * 0.56f, size * 0.56f));
        Ui.Image(glyph, ArtLibrary.Sprite("Icons/" + icon, (int)(size * 0.56f)), raycast: false);
        // Badges start hidden, so a new card shows no mark until something activates one.
        badge.SetActive(false);
        return badge;
    }

    /// <summary>
    /// Builds one tab and stores the list's name in it, the same name its grid and cards carry. An
    /// empty list gives a tab with the name but no cover.
    /// </summary>
    private static CollectionTopic BuildTopic(Transform parent, GameSources.ListColoringObject list, Vector2 position, float width)
    {
        var tab = Ui.Node($"Topic {list.listName}", parent, new Vector2(0.5f, 1), position, new Vector2(width, 190));
        var image = Ui.Image(tab, ArtLibrary.Sprite("Ui/card", 300, new Vector4(48, 48, 48, 48)));
        image.type = ImageType.Sliced;
        var button = tab.AddComponent<Button>();
        button.targetGraphic = image;
        var custom = tab.AddComponent<CustomButton>();
        custom.btn = button;
        var topic = tab.AddComponent<CollectionTopic>();
        topic.btn = custom;
        topic.listName = list.listName;
        topic.image = image;
        // The tab shows the collection's first picture in its preset colors, with the name under it.
        if (list.coloringObjects.FirstOrDefault() is { } cover)
        {
            var holder = Ui.Node("Cover", tab.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, 22), Vector2.Zero);
            // The cover is a full instance of the picture's collection object, shrunk to 7.5% on a
            // zero-size holder. It is colored at once through Init; if it lacks a
            // CollectionObject, it is left as instantiated.
            var thumb = cover.ColectionObj.Instantiate(holder.Transform);
            thumb.Transform.LocalScale = new Vector3(0.075f, 0.075f, 1);
            thumb.GetComponent<CollectionObject>()?.Init(cover.defaultColor);
        }
        var name = Ui.Node("Name", tab.Transform, new Vector2(0.5f, 0), new Vector2(0, 30), new Vector2(width - 20, 44));
        Ui.Text(name, list.listName, 36);
        return topic;
    }

    private static ListCollectionPictures BuildGrid(Transform parent, GameSources.ListColoringObject list)
    {
        // The viewport fits under the tabs. In the panel, 1000 high, it reaches from 240 down to
        // -460, while the tabs end at 285, so 45 units stay free above it and 40 below.
        var viewport = Ui.Node($"Pictures {list.listName}", parent, new Vector2(0.5f, 0.5f), new Vector2(0, -110), new Vector2(1600, 700));
        viewport.AddComponent<RectMask>();
        var scroll = viewport.AddComponent<ScrollRect>();
        scroll.horizontal = false;
        scroll.viewport = viewport.RectTransform;
        var content = Ui.Node("Content", viewport.Transform, new Vector2(0.5f, 1), Vector2.Zero, Vector2.Zero);
        // With the pivot on the top edge, height added to the content extends downward and the
        // first row stays at the top of the viewport.
        content.RectTransform!.Pivot = new Vector2(0.5f, 1);
        scroll.content = content.RectTransform;
        var grid = content.AddComponent<GridControlSize>();
        // These values belong together: 0.2 plus steps of 0.3 gives 0.2, 0.5 and 0.8 for three
        // items, even about the middle. The item height of 320 matches the card size in
        // BuildPicture, so change both together.
        grid.numberOfItemInRow = 3;
        grid.heightItem = 320;
        grid.spaceOfRow = 24;
        grid.topDistance = 10;
        grid.botDistance = 10;
        grid.anchorsLeft = 0.2f;
        grid.anchorsSpace = 0.3f;
        grid.isAlignmentCenter = true;
        var pictures = content.AddComponent<ListCollectionPictures>();
        pictures.content = grid;
        pictures.listName = list.listName;
        pictures.listPictures = list.coloringObjects.Select(p => BuildPicture(content.Transform, list.listName, p)).ToArray();
        // The grid object is what the tabs switch; its viewport stays and only frames it.
        content.SetActive(false);
        return pictures;
    }

    private static CollectionPicture BuildPicture(Transform parent, string listName, GameSources.ListColoringObject.ColoringObject picture)
    {
        var item = Ui.Node(picture.objName, parent, new Vector2(0.5f, 1), Vector2.Zero, new Vector2(440, 320));
        var card = Ui.Image(item, ArtLibrary.Sprite("Ui/card", 300, new Vector4(48, 48, 48, 48)));
        card.type = ImageType.Sliced;
        var button = item.AddComponent<Button>();
        button.targetGraphic = card;
        var custom = item.AddComponent<CustomButton>();
        custom.btn = button;
        var holder = Ui.Node("Thumbnail", item.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, 4), Vector2.Zero);
        // Unlike the tab's cover, this thumbnail is not given its colors here; its
        // CollectionObject is passed to the CollectionPicture below.
        var thumb = picture.ColectionObj.Instantiate(holder.Transform);
        thumb.Transform.LocalScale = new Vector3(0.19f, 0.19f, 1);
        var result = item.AddComponent<CollectionPicture>();
        // Marks a child who cannot read yet knows, in the card's top corner: the check of the save button for a finished
        // picture, the coloring tool's crayon for one left halfway (beside the check when it has both).
        result.doneBadge = Badge("Done Badge", item.Transform, new Vector2(1, 1), CollectionPicture.BadgeCorner, Green, "check");
        // Both badges are built on the same corner position, so they would overlap if both were
        // merely switched on; one has to be moved when a picture has both.
        result.draftBadge = Badge("Draft Badge", item.Transform, new Vector2(1, 1), CollectionPicture.BadgeCorner, Pink, "coloring");
        result.btn = custom;
        result.collectionObject = thumb.GetComponent<CollectionObject>();
        // The list name and object name together say which picture the card stands for, and they
        // must stay equal to those in GameSources.
        result.listName = listName;
        result.objName = picture.objName;
        result.isLock = picture.locked;
        return result;
    }
}
