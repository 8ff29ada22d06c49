using System.Numerics;
using Brix.Ads;
using Brix.Common;
using ColoringBook.Art;
using ColoringMode;
using Engine;
using Engine.UI;

namespace ColoringBook.Authoring;

/// <summary>
/// The two reward prompts: "Rewarded ads canvas", which offers the next picture big in a frame with a big green
/// play button under it, and "Reward inter popup", which announces a video with a picture of what it brings.
/// Both have a dimmed blocker over the whole screen and a red close button on the panel's corner.
/// </summary>
public static class RewardPromptTemplates
{
    /// <summary>Above the dialogs, below the loading panel and the parental gate.</summary>
    public const int Order = 800;

    /// <summary>Seconds the rewarded-ads prompt waits for an answer.</summary>
    public const int WaitTime = 5;

    /// <summary>The popup's pictures, each a child of the picture holder named as callers name it.</summary>
    public static readonly (string Name, string Icon, string Tint)[] InterBanners =
    {
        ("Picture", "Icons/coloring", "#3D8BF0"),
        ("Sticker", "Icons/sticker", "#F58A2E"),
        ("Background", "Icons/background", "#3DB35A"),
    };

    private static readonly Color Green = Color.FromHex("#3DB35A");
    private static readonly Color Red = Color.FromHex("#F0524F");
    private static readonly Color Yellow = Color.FromHex("#FFC83D");

    public static void Register(ResourceStore res)
    {
        res.RegisterTemplate(RewardedAdsDialog.TemplateName, BuildRewardedAds);
        res.RegisterTemplate(RewardInterstitialPopup.TemplateName, BuildRewardInter);
    }

    public static SceneObject BuildRewardedAds()
    {
        var root = Ui.Canvas(RewardedAdsDialog.TemplateName, Order);
        var dialog = root.AddComponent<RewardedAdsDialog>();
        dialog.waitTime = WaitTime;
        dialog.callSuccessOnTimeOut = false;
        dialog.sortingLayer = "Default";
        dialog.orderInLayer = Order;
        var panel = Shell(root, dialog, new Vector2(1000, 880));

        // The picture on offer fills most of the panel, in a card, with a lock badge that says it is still shut.
        var frame = Ui.Node("Picture Frame", panel.Transform, new Vector2(0.5f, 1), new Vector2(0, -320), new Vector2(800, 560));
        var card = Ui.Image(frame, ArtLibrary.Sprite("Ui/card", 300, new Vector4(48, 48, 48, 48)), raycast: false);
        card.type = ImageType.Sliced;
        var banners = Ui.Node("Banners", frame.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        dialog._bannerTrans = banners.Transform;
        // Child 0 of the holder is the next picture; the thumbnail holder inside it is filled just before opening.
        var next = Ui.Node("Next Picture", banners.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var thumbs = Ui.Node("Thumbnails", next.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        root.AddComponent<RewardCanvasCustom>().bannerTrans = thumbs.Transform;
        Badge(frame.Transform, "Lock Badge", new Vector2(0, 1), new Vector2(30, -30), 140, Yellow, "lock");

        AcceptButton(panel.Transform, dialog, new Vector2(520, 190), 72);
        return root;
    }

    public static SceneObject BuildRewardInter()
    {
        var root = Ui.Canvas(RewardInterstitialPopup.TemplateName, Order);
        var popup = root.AddComponent<RewardInterstitialPopup>();
        var panel = Shell(root, popup, new Vector2(1040, 800));

        var banners = Ui.Node("Banners", panel.Transform, new Vector2(0.5f, 1), new Vector2(0, -280), new Vector2(380, 380));
        popup._bannerTrans = banners.Transform;
        foreach (var (name, icon, tint) in InterBanners)
        {
            var banner = Ui.Fill(name, banners.Transform);
            Ui.Image(banner, ArtLibrary.Sprite("Ui/button_round", 380), Color.FromHex(tint), raycast: false);
            var glyph = Ui.Node("Glyph", banner.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(230, 230));
            Ui.Image(glyph, ArtLibrary.Sprite(icon, 230), raycast: false);
        }
        // Beside the holder, not in it: every child of the holder is one of the pictures to choose from.
        Badge(panel.Transform, "Play Badge", new Vector2(0.5f, 1), new Vector2(150, -420), 140, Green, "play");

        AcceptButton(panel.Transform, popup, new Vector2(860, 190), 60);
        return root;
    }

    /// <summary>The blocker, the panel with its close button in the corner; returns the panel.</summary>
    private static SceneObject Shell(SceneObject root, RewardPrompt prompt, Vector2 size)
    {
        var block = Ui.Fill("Block Area", root.Transform);
        Ui.Image(block, null, new Color(0.17f, 0.13f, 0.2f, 0.6f));
        // Takes every touch, so the page behind does not answer while the prompt is open.
        block.AddComponent<EventTrigger>();
        prompt._blockArea = block;

        // A little above the middle; the area it sits in keeps clear of an ad banner.
        var area = Ui.Fill("Banner Safe Area", root.Transform);
        area.AddComponent<BannerSpace>();
        var panel = Ui.Node("Dialog", area.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, 30), size);
        var bg = Ui.Image(panel, ArtLibrary.Sprite("Ui/panel", 600, new Vector4(56, 56, 56, 56)));
        bg.type = ImageType.Sliced;
        prompt._dialog = panel;

        var (_, close) = Ui.RoundButton("Close Button", panel.Transform, new Vector2(1, 1), new Vector2(-30, -30), 140, Red, "close");
        prompt._closeBtn = close;
        // Escape closes it, as the close button does.
        close.SceneObject.AddComponent<BackButton>();
        return panel;
    }

    /// <summary>A wide green button with a play sign, the countdown label and, at its end, the ads' "Ad" television.</summary>
    private static void AcceptButton(Engine.Transform panel, RewardPrompt prompt, Vector2 size, float fontSize)
    {
        var o = Ui.Node("Run Ads Button", panel, new Vector2(0.5f, 0), new Vector2(0, 45 + size.Y / 2), size);
        var bg = Ui.Image(o, ArtLibrary.Sprite("Ui/button_wide", 600, new Vector4(60, 60, 60, 60)), Green);
        bg.type = ImageType.Sliced;
        var button = o.AddComponent<Button>();
        button.targetGraphic = bg;
        var custom = o.AddComponent<CustomButton>();
        custom.btn = button;
        o.AddComponent<PulseScale>();
        prompt._runAdsBtn = custom;
        float icon = size.Y * 0.62f;
        var glyph = Ui.Node("Play", o.Transform, new Vector2(0, 0.5f), new Vector2(40 + icon / 2, 0), new Vector2(icon, icon));
        Ui.Image(glyph, ArtLibrary.Sprite("Icons/play", (int)icon), raycast: false);
        float badge = size.Y * 0.95f;
        prompt._adBadge = AdSignTemplates.Badge("Ad Sign", o.Transform, new Vector2(1, 0.5f), new Vector2(-badge / 2 - 24, 6), badge);
        var label = Ui.Node("Label", o.Transform, new Vector2(0.5f, 0.5f), new Vector2((icon - badge) / 2, 0),
            new Vector2(size.X - icon - badge - 110, size.Y - 20));
        prompt._runAdsText = Ui.Text(label, "", fontSize, Ui.Cream, outline: 3);
    }

    private static void Badge(Engine.Transform parent, string name, Vector2 anchor, Vector2 position, float size, Color tint, string icon)
    {
        var o = Ui.Node(name, parent, anchor, position, new Vector2(size, size));
        Ui.Image(o, ArtLibrary.Sprite("Ui/button_round", (int)size), tint, raycast: false);
        var glyph = Ui.Node("Glyph", o.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size * 0.6f, size * 0.6f));
        Ui.Image(glyph, ArtLibrary.Sprite("Icons/" + icon, (int)(size * 0.6f)), raycast: false);
    }
}
