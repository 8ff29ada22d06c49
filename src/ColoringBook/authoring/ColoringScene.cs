/*
 * Builds the object tree of the coloring screen in code and hands the resulting references to the
 * components that run it. Build works from back to front, because later siblings lie over earlier
 * ones: book, fixed buttons, boards, "next" button, blocker. Each helper creates one part under
 * the parent it is given, and the three boards share SideBoard for the sliding panel. The sticker
 * and background boards also share ScrollList. Colors and pictures are read from
 * GameSources.Instance while the boards are built, so it must be filled beforehand; without it the
 * boards come out empty.
 */
using System.Numerics;
using ColoringBook.Art;
using ColoringMode;
using Engine;
using Engine.UI;

namespace ColoringBook.Authoring;

/// <summary>
/// The coloring screen: the book (background, page holder, sticker layer, touch areas, "next" button and
/// completion effect), the frame of fixed buttons with the tool bar, the three tool boards on the right and
/// the input blocker, all on one canvas of 1920 × 1080 units.
/// </summary>
public static class ColoringScene
{
    /// <summary>Where the page rests, from the centre of the screen.</summary>
    public static readonly Vector2 PageCenter = new(0, 40);
    /// <summary>The page's size on screen at rest (its 2000 × 1500 units at scale 0.5).</summary>
    public static readonly Vector2 PageSize = new(1000, 750);

    /// <summary>
    /// On a canvas 1080 high the panel reaches from -450 to 350 around the middle. The refresh
    /// button, 150 high and centred 110 below the top, ends at 355, so a taller or higher board
    /// would run into it.
    /// </summary>
    private const float BoardHeight = 800, BoardY = -50;

    private static readonly Color Orange = Color.FromHex("#F58A2E");
    private static readonly Color Green = Color.FromHex("#3DB35A");
    private static readonly Color Blue = Color.FromHex("#3D8BFF");
    private static readonly Color Purple = Color.FromHex("#B35CFF");
    private static readonly Color Pink = Color.FromHex("#FF5A8A");
    private static readonly Color Yellow = Color.FromHex("#FFC83D");

    public static void Build(Scene scene)
    {
        var screen = Ui.Canvas("Canvas");
        // Everything of the screen sits in an area that keeps clear of the ad banner while one shows.
        var canvas = Ui.Fill("Banner Safe Area", screen.Transform);
        canvas.AddComponent<Brix.Ads.BannerSpace>();
        // This object gets no parent, so it stands beside the canvas tree and is not affected by
        // the banner area.
        var manager = new SceneObject("Gameplay Manager").AddComponent<GameplayManager>();
        var book = BuildBook(canvas.Transform);
        var ui = BuildFrame(canvas.Transform);
        var colorBoard = BuildColorBoard(canvas.Transform);
        var stickerBoard = BuildStickerBoard(canvas.Transform);
        BuildBackgroundBoard(canvas.Transform);
        // The "next" button sits above the boards so that it can confirm any of them.
        var (nextObj, next) = Ui.RoundButton("Next Button", canvas.Transform, new Vector2(0, 0), new Vector2(150, 150), 210, Green, "next");
        book.nextBtn = next;
        // The blocker must stay the last child so that it covers the boards and the "next" button
        // too. It draws nothing, and it starts inactive so that touches reach the screen until it
        // is switched on.
        var block = Ui.Fill("Block Panel", canvas.Transform);
        Ui.Image(block, null, new Color(0, 0, 0, 0));
        block.SetActive(false);
        // Filled at the end because it needs the finished objects. It sits on the canvas root,
        // outside the banner area.
        var register = screen.AddComponent<InstanceManager>();
        register.bookColor = book;
        register.colorBoard = colorBoard;
        register.stickerBoard = stickerBoard;
        register.blockPanel = block;
        _ = manager;
        _ = ui;
        _ = nextObj;
    }

    /// <summary>
    /// The order of creation matters here, since the page holder and the sticker parent are
    /// addressed as children 1 and 2. Put a new child after them, or the swap will move the wrong
    /// objects.
    /// </summary>
    private static BookControl BuildBook(Transform parent)
    {
        var root = Ui.Fill("Book", parent);
        var book = root.AddComponent<BookControl>();
        book.bgImage = Ui.Image(Ui.Fill("Background", root.Transform), null, raycast: false);
        // Children 1 and 2 trade places while a region is focused: the stickers go behind the page.
        var holder = Ui.Node("Page Holder", root.Transform, new Vector2(0.5f, 0.5f), PageCenter, Vector2.Zero);
        book.coloringObjectTrans = holder.Transform;
        var stickerParent = Ui.Fill("Sticker Parent", root.Transform);
        // Uses the same anchor and offset as the page holder, so page and stickers share one
        // origin. Moving one without the other would shift the stickers against the drawing.
        var stickers = Ui.Node("Stickers", stickerParent.Transform, new Vector2(0.5f, 0.5f), PageCenter, Vector2.Zero);
        stickers.Transform.LocalScale = new Vector3(1, 1, 0);
        book.stickerTrans = stickers.Transform;
        // The two touch areas carry images with zero alpha: invisible, yet a surface for their
        // event triggers. This one is exactly the size of the resting page, while the pencil area
        // below spans the whole book and lies above it.
        var stickerArea = Ui.Node("Sticker Area", root.Transform, new Vector2(0.5f, 0.5f), PageCenter, PageSize);
        book.stickerDetectedArea = Ui.Image(stickerArea, null, new Color(1, 1, 1, 0));
        stickerArea.AddComponent<EventTrigger>();
        var pencilArea = Ui.Fill("Pencil Area", root.Transform);
        book.pencilDetectArea = Ui.Image(pencilArea, null, new Color(1, 1, 1, 0));
        pencilArea.AddComponent<EventTrigger>();
        // A node without size, because only its position counts: the burst starts 80 units above
        // the middle of the bottom edge.
        var effect = Ui.Node("Done Effect", root.Transform, new Vector2(0.5f, 0f), new Vector2(0, 80), Vector2.Zero);
        var confetti = effect.AddComponent<ConfettiBurst>();
        confetti.pieceSprite = ArtLibrary.Sprite("Ui/button_round", 40);
        book.doneEffectPar = confetti;
        // Centred 230 units from the left and bottom edges at a size of 380, the mascot keeps 40
        // units of margin on both sides.
        var mascot = Ui.Node("Cheering Mascot", root.Transform, new Vector2(0f, 0f), new Vector2(230, 230), new Vector2(380, 380));
        var cheer = mascot.AddComponent<CompletionMascot>();
        cheer.image = Ui.Image(mascot, null, raycast: false);
        cheer.sheet = Resources.Load<AnimationSheet.SpriteSheetSO>(ColoringBook.Art.MascotSheet.AssetName);
        return book;
    }

    private static GameplayUI BuildFrame(Transform parent)
    {
        var root = Ui.Fill("Gameplay UI", parent);
        var ui = root.AddComponent<GameplayUI>();
        (_, ui.homeBtn) = Ui.RoundButton("Home Button", root.Transform, new Vector2(0, 1), new Vector2(110, -110), 150, Orange, "home");
        (_, ui.collectionBtn) = Ui.RoundButton("Collection Button", root.Transform, new Vector2(0, 1), new Vector2(280, -110), 150, Blue, "collection");
        (_, ui.refreshBtn) = Ui.RoundButton("Refresh Button", root.Transform, new Vector2(1, 1), new Vector2(-110, -110), 150, Purple, "refresh");
        // The save button sits clear of the boards on the right, so it can be pressed while one is up.
        (_, ui.saveBtn) = Ui.RoundButton("Save Button", root.Transform, new Vector2(0, 0.5f), new Vector2(190, 20), 230, Green, "save");

        // The markers are the two resting places of the tool bar, which is 210 high. At 105 its
        // lower edge touches the bottom of the area; at -160 its upper edge is 55 units below it.
        // The bar is created at the shown position, so change both values together.
        ui.showBoardPos = Marker("Tool Bar Shown", root.Transform, new Vector2(0.5f, 0), new Vector2(0, 105));
        ui.hideBoardPos = Marker("Tool Bar Hidden", root.Transform, new Vector2(0.5f, 0), new Vector2(0, -160));
        var bar = Ui.Node("Tool Bar", root.Transform, new Vector2(0.5f, 0), new Vector2(0, 105), new Vector2(760, 210));
        Ui.Image(bar, ArtLibrary.Sprite("Ui/toolbar", 760), raycast: true);
        ui.toolRect = bar.RectTransform;
        (_, ui.coloringBtn) = Ui.RoundButton("Coloring Button", bar.Transform, new Vector2(0.5f, 0.5f), new Vector2(-230, 10), 170, Pink, "coloring");
        (_, ui.stickerBtn) = Ui.RoundButton("Sticker Button", bar.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, 10), 170, Yellow, "sticker");
        (_, ui.backgroundBtn) = Ui.RoundButton("Background Button", bar.Transform, new Vector2(0.5f, 0.5f), new Vector2(230, 10), 170, Blue, "background");
        return ui;
    }

    /// <summary>A board on the right edge: the panel slides between a hidden marker off screen and a shown one.</summary>
    private static (SceneObject Root, SceneObject Panel) SideBoard<T>(string name, Transform parent, float width, out T board) where T : PopupBoardBase, new()
    {
        // The board component sits on a root that fills the area and stays put; only the panel
        // inside it moves. The markers hang on the root as well, so they and the panel share one
        // coordinate space.
        var root = Ui.Fill(name, parent);
        board = root.AddComponent<T>();
        // For a width of 330 the shown centre is at -185, leaving 20 units to the right edge, and
        // the hidden centre is at 225, which puts the panel's left edge 60 units outside. The
        // panel is created at the hidden position.
        board.showBoardPos = Marker(name + " Shown", root.Transform, new Vector2(1, 0.5f), new Vector2(-width / 2 - 20, BoardY));
        board.hideBoardPos = Marker(name + " Hidden", root.Transform, new Vector2(1, 0.5f), new Vector2(width / 2 + 60, BoardY));
        // Short enough to leave the refresh button above it free.
        var panel = Ui.Node(name + " Panel", root.Transform, new Vector2(1, 0.5f), new Vector2(width / 2 + 60, BoardY), new Vector2(width, BoardHeight));
        var bg = Ui.Image(panel, ArtLibrary.Sprite("Ui/panel", 600, new Vector4(56, 56, 56, 56)));
        bg.type = ImageType.Sliced;
        board.panel = panel;
        board.boardTrans = panel.RectTransform;
        return (root, panel);
    }

    private static ColorBoard BuildColorBoard(Transform parent)
    {
        var (_, panel) = SideBoard<ColorBoard>("Color Board", parent, 330, out var board);
        var colors = GameSources.Instance?.FillColors ?? Array.Empty<Color>();
        board.colorBtns = new CustomButton[colors.Length];
        // Rounds up, so 7 colors take 3 rows. The step shrinks once the rows no longer fit: 6 rows
        // would allow 120 and are capped at 96, while 8 rows get 90. The cap also keeps three
        // columns, 288 units, inside the panel's 330.
        int perRow = 3, rows = Math.Max(1, (colors.Length + perRow - 1) / perRow);
        float step = Math.Min(96f, (BoardHeight - 80) / rows);
        for (int i = 0; i < colors.Length; i++)
        {
            int row = i / perRow, col = i % perRow;
            // Centres the grid on the panel and fills it from the top left. With 8 rows at a step
            // of 90, the columns lie at -90, 0 and 90 and the rows run from 315 down to -315; an
            // incomplete last row stays on the left.
            var pos = new Vector2((col - (perRow - 1) / 2f) * step, (rows - 1) * step / 2 - row * step);
            var swatch = Ui.Node($"Color {i}", panel.Transform, new Vector2(0.5f, 0.5f), pos, new Vector2(step - 6, step - 6));
            var disc = Ui.Image(swatch, ArtLibrary.Sprite("Ui/button_round", (int)step), colors[i]);
            // Taps on the nearly clear corners around the disc are ignored, so they do not select
            // a color.
            disc.alphaHitTestMinimumThreshold = 0.1f;
            var button = swatch.AddComponent<Button>();
            button.targetGraphic = disc;
            var custom = swatch.AddComponent<CustomButton>();
            custom.btn = button;
            // The button's index equals the index of its color in FillColors, so both must keep
            // the same order.
            board.colorBtns[i] = custom;
        }
        // Created after the swatches so that the ring lies over them, and closed to raycasts so
        // that the swatch below still takes the tap.
        var mark = Ui.Node("Selecting Icon", panel.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(step + 10, step + 10));
        Ui.Image(mark, ArtLibrary.Sprite("Ui/ring", (int)step + 10), raycast: false);
        board.selectingIcon = mark.RectTransform;
        return board;
    }

    private static StickerBoard BuildStickerBoard(Transform parent)
    {
        var (_, panel) = SideBoard<StickerBoard>("Sticker Board", parent, 330, out var board);
        var sprites = GameSources.Instance?.StickerSprite ?? Array.Empty<Sprite>();
        // Two cards per row, each 140 wide and 136 high, which leaves a rim around the 110-unit
        // icon.
        ScrollList(board, panel, sprites.Length, 2, 150, 140, i =>
        {
            var icon = Ui.Node("Sticker", Transform(i.Item), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(110, 110));
            Ui.Image(icon, sprites[i.Index], raycast: false).preserveAspect = true;
        });
        return board;
    }

    private static BackgroundBoard BuildBackgroundBoard(Transform parent)
    {
        var (_, panel) = SideBoard<BackgroundBoard>("Background Board", parent, 330, out var board);
        var sprites = GameSources.Instance?.BackgroundThumbnailSprite ?? Array.Empty<Sprite>();
        ScrollList(board, panel, sprites.Length, 1, 180, 260, i =>
        {
            var picture = Ui.Node("Background", Transform(i.Item), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(224, 126));
            Ui.Image(picture, sprites[i.Index], raycast: false);
        });
        return board;
    }

    /// <summary>
    /// Shares its name with the type, so the fill callbacks can write Transform(item) for the
    /// item's transform.
    /// </summary>
    private static Transform Transform(SceneObject o) => o.Transform;

    /// <summary>
    /// The board's scrolling list: a masked viewport, a grid content of <paramref name="count"/> card buttons and the
    /// selection mark; <paramref name="fill"/> puts each item's picture on its card.
    /// </summary>
    private static void ScrollList(PopupBoardScroll board, SceneObject panel, int count, int perRow, float rowHeight, float cardWidth,
        Action<(SceneObject Item, int Index)> fill)
    {
        var viewport = Ui.Fill("Viewport", panel.Transform, 28);
        viewport.AddComponent<RectMask>();
        // The clear image gives the scroll view a surface in the gaps between cards, where a drag
        // would otherwise find nothing.
        Ui.Image(viewport, null, new Color(1, 1, 1, 0));
        var content = Ui.Node("Content", viewport.Transform, new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 0));
        // With the pivot on the top edge, the content grows downwards and the first row keeps its
        // place.
        content.RectTransform!.Pivot = new Vector2(0.5f, 1);
        var grid = content.AddComponent<GridControlSize>();
        grid.numberOfItemInRow = perRow;
        // Item height and gap add up to rowHeight, so 150 becomes 140 plus 10. The cards
        // themselves are made 4 units lower than the item height.
        grid.heightItem = rowHeight - 10;
        grid.spaceOfRow = 10;
        grid.topDistance = 12;
        grid.botDistance = 12;
        // Anchors are fractions of the content's width: one column sits at 0.5, two sit at 0.27
        // and 0.73, evenly about the middle. More than two columns would need other values.
        grid.anchorsLeft = perRow == 1 ? 0.5f : 0.27f;
        grid.anchorsSpace = perRow == 1 ? 0 : 0.46f;
        grid.isAlignmentCenter = true;
        var scroll = viewport.AddComponent<ScrollRect>();
        scroll.content = content.RectTransform;
        scroll.viewport = viewport.RectTransform;
        scroll.horizontal = false;
        board.scrollRect = scroll;
        board.gridControl = grid;
        board.listSelections = new CustomButton[count];
        for (int i = 0; i < count; i++)
        {
            var item = Ui.Node($"Item {i}", content.Transform, new Vector2(0.5f, 1), Vector2.Zero, new Vector2(cardWidth, rowHeight - 14));
            var card = Ui.Image(item, ArtLibrary.Sprite("Ui/card", 300, new Vector4(48, 48, 48, 48)));
            card.type = ImageType.Sliced;
            var button = item.AddComponent<Button>();
            button.targetGraphic = card;
            var custom = item.AddComponent<CustomButton>();
            custom.btn = button;
            fill((item, i));
            board.listSelections[i] = custom;
        }
        // Being a child of the content, the mark scrolls with the cards. It is added after them,
        // so it lies on top and the cards keep child indices 0 to count - 1.
        var mark = Ui.Node("Selecting Image", content.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(cardWidth - 8, rowHeight - 22));
        var glow = Ui.Image(mark, ArtLibrary.Sprite("Ui/frame", 300, new Vector4(56, 56, 56, 56)), raycast: false);
        glow.type = ImageType.Sliced;
        board.selectingImage = mark.RectTransform;
    }

    /// <summary>
    /// An empty node without size that serves only as a position for the sliding parts to aim at.
    /// </summary>
    private static RectTransform Marker(string name, Transform parent, Vector2 anchor, Vector2 position) =>
        Ui.Node(name, parent, anchor, position, Vector2.Zero).RectTransform!;
}
