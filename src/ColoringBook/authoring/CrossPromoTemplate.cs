using System.Numerics;
using ColoringBook.Art;
using Engine;
using Engine.UI;

namespace ColoringBook.Authoring;

/// <summary>
/// The "Cross Promo" template: a board with a row of icons of the maker's other applications. Each icon sprite
/// is named after the package identifier of its application, which is all an item needs to open it.
/// </summary>
public static class CrossPromoTemplate
{
    public const string TemplateName = "Cross Promo";

    /// <summary>The promoted applications: package identifier, the art of its icon and its tint.</summary>
    public static readonly (string Package, string Art, string Tint)[] Apps =
    {
        ("com.example.stickerbook", "Icons/sticker", "#F58A2E"),
        ("com.example.picturealbum", "Icons/collection", "#3DB35A"),
        ("com.example.paintbox", "Icons/coloring", "#3D8BF0"),
    };

    private const int IconSize = 150;

    public static SceneObject Build()
    {
        var root = Ui.Canvas(TemplateName, sortingOrder: 100);
        // The strip keeps to the bottom-left corner, clear of a home screen's play button and of an ad banner.
        var area = Ui.Fill("Banner Safe Area", root.Transform);
        area.AddComponent<Brix.Ads.BannerSpace>();
        var boardSize = new Vector2(Apps.Length * (IconSize + 40) + 60, IconSize + 60);
        var board = Ui.Node("Board", area.Transform, new Vector2(0, 0), new Vector2(40 + boardSize.X / 2, 30 + boardSize.Y / 2), boardSize);
        var bg = Ui.Image(board, ArtLibrary.Sprite("Ui/card", 300, new Vector4(48, 48, 48, 48)), raycast: false);
        bg.type = ImageType.Sliced;
        var strip = root.AddComponent<CrossPromo>();
        var content = Ui.Node("Content", board.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, board.RectTransform!.SizeDelta);
        strip.content = content.Transform;
        strip.icons = Apps.Select(a => Icon(a.Package, a.Art)).ToArray();
        float first = -(Apps.Length - 1) * (IconSize + 40) / 2f;
        for (int i = 0; i < Apps.Length; i++)
        {
            // The tinted disc takes the tap; the icon on it is the item's image.
            var o = Ui.Node($"Item {i}", content.Transform, new Vector2(0.5f, 0.5f), new Vector2(first + i * (IconSize + 40), 0), new Vector2(IconSize, IconSize));
            var disc = Ui.Image(o, ArtLibrary.Sprite("Ui/button_round", IconSize), Color.FromHex(Apps[i].Tint));
            disc.alphaHitTestMinimumThreshold = 0.1f;
            var button = o.AddComponent<Button>();
            button.targetGraphic = disc;
            var custom = o.AddComponent<CustomButton>();
            custom.btn = button;
            var glyph = Ui.Node("Icon", o.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(IconSize * 0.6f, IconSize * 0.6f));
            var item = o.AddComponent<ItemCrossPromo>();
            item.icon = Ui.Image(glyph, null, raycast: false);
            item.buttonIcon = custom;
        }
        return root;
    }

    /// <summary>An application's icon, named after its package.</summary>
    private static Sprite Icon(string package, string art) =>
        new(ArtLibrary.Sprite(art, IconSize * 3 / 5).Texture, package);
}
