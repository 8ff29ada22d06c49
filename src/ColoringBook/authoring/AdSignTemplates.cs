using System.Numerics;
using Brix.Ads;
using ColoringBook.Art;
using Engine;
using Engine.UI;

namespace ColoringBook.Authoring;

/// <summary>
/// The ads' own look, which nothing else of the game uses: a teal colour and a little television that says "Ad".
/// The card "Ad coming card" announces each full-screen ad (striped teal, the television big in the middle); the
/// "Ad frame" edges the screen in teal with the television in a corner while the ad shows; and the reward prompts
/// carry the same television on their play button.
/// </summary>
public static class AdSignTemplates
{
    /// <summary>The ads' colour.</summary>
    public static readonly Color Teal = Color.FromHex("#12B5A6");

    /// <summary>The darker teal of the frame's inner edge.</summary>
    public static readonly Color DeepTeal = Color.FromHex("#0B7F76");

    /// <summary>Above the dialogs, the loading panel and the reward prompts; below the house-ad screens, which replace it.</summary>
    public const int CardOrder = 940;

    /// <summary>Above every ad screen and the banner.</summary>
    public const int FrameOrder = 31000;

    /// <summary>Width of the frame's teal edge, in canvas units.</summary>
    public const float FrameWidth = 24;

    public const float CardBadgeWidth = 560;
    public const float FrameBadgeWidth = 170;

    public static void Register(ResourceStore res)
    {
        res.RegisterTemplate(AdComingCard.TemplateName, BuildCard);
        res.RegisterTemplate(AdCover.FrameTemplate, BuildFrame);
    }

    /// <summary>The television with "Ad" on its screen, <paramref name="width"/> units wide; nothing on it takes touches.</summary>
    public static SceneObject Badge(string name, Engine.Transform parent, Vector2 anchor, Vector2 position, float width)
    {
        // The art is 240 × 220; its screen is the rectangle (36, 78)-(204, 180) from the top left.
        float height = width * 220f / 240f;
        var o = Ui.Node(name, parent, anchor, position, new Vector2(width, height));
        Ui.Image(o, ArtLibrary.Sprite("Ads/tv", (int)width), raycast: false);
        float unit = width / 240f;
        var screen = Ui.Node("Ad", o.Transform, new Vector2(0.5f, 1), new Vector2(0, -129 * unit), new Vector2(150 * unit, 96 * unit));
        Ui.Text(screen, "Ad", 70 * unit, Ui.Ink);
        return o;
    }

    public static SceneObject BuildCard()
    {
        var root = Ui.Canvas(AdComingCard.TemplateName, CardOrder);
        var card = root.AddComponent<AdComingCard>();
        // The backdrop takes every touch: nothing of the game answers while the ad is announced.
        var backdrop = Ui.Fill("Backdrop", root.Transform);
        Ui.Image(backdrop, ArtLibrary.Sprite("Ads/stripes", 1920));
        card.badge = Badge("Ad Sign", root.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, 10), CardBadgeWidth).Transform;
        return root;
    }

    public static SceneObject BuildFrame()
    {
        var root = Ui.Canvas(AdCover.FrameTemplate, FrameOrder);
        (string Name, Vector2 AnchorMin, Vector2 AnchorMax)[] edges =
        [
            ("Top", new Vector2(0, 1), new Vector2(1, 1)),
            ("Bottom", new Vector2(0, 0), new Vector2(1, 0)),
            ("Left", new Vector2(0, 0), new Vector2(0, 1)),
            ("Right", new Vector2(1, 0), new Vector2(1, 1)),
        ];
        foreach (var (name, min, max) in edges)
        {
            bool across = min.Y == max.Y;
            Edge(root.Transform, name, min, max, across, FrameWidth + 4, DeepTeal);
            Edge(root.Transform, name + " Teal", min, max, across, FrameWidth, Teal);
        }
        // In the top left corner, clear of the close buttons (top right) and of the ads' pictures.
        float badgeHeight = FrameBadgeWidth * 220f / 240f;
        var corner = new Vector2(FrameBadgeWidth / 2 + FrameWidth + 6, -badgeHeight / 2 - FrameWidth - 2);
        Badge("Ad Sign", root.Transform, new Vector2(0, 1), corner, FrameBadgeWidth);
        return root;
    }

    private static void Edge(Engine.Transform parent, string name, Vector2 min, Vector2 max, bool across, float width, Color color)
    {
        var o = new SceneObject(name, rectTransform: true);
        o.Transform.SetParent(parent, false);
        var rt = o.RectTransform!;
        rt.AnchorMin = min;
        rt.AnchorMax = max;
        rt.Pivot = new Vector2(min.X, min.Y);
        rt.AnchoredPosition = Vector2.Zero;
        rt.SizeDelta = across ? new Vector2(0, width) : new Vector2(width, 0);
        Ui.Image(o, null, color, raycast: false);
    }
}
