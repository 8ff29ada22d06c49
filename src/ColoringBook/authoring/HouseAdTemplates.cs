using System.Numerics;
using Brix.Ads.Format;
using Brix.Common;
using ColoringBook.Art;
using Engine;
using Engine.UI;

namespace ColoringBook.Authoring;

/// <summary>
/// The house-ad screens, each in a landscape and a portrait layout: a dark full-screen backdrop that takes every
/// touch, the big picture (or video) in a frame, the advertised game's icon and name, a large button to the store
/// for grown-ups (it opens the parental gate first), and a small close control in the top right corner. The
/// rewarded video adds its stop popup. The "Ad" sign comes with the ads' frame, drawn over every full-screen ad.
/// The screens are made inactive; showing one activates it.
/// </summary>
public static class HouseAdTemplates
{
    /// <summary>
    /// The build methods also give these names to the root objects, so the store's key and the
    /// object's name agree.
    /// </summary>
    public const string InterstitialPortrait = "Interstitials ads portrait";
    public const string InterstitialLandscape = "Interstitials ads landscape";
    public const string RewardPortrait = "Video reward ads portrait";
    public const string RewardLandscape = "Video reward ads landscape";

    /// <summary>Above the dialogs and the loading panel, below the parental gate (which opens over an ad).</summary>
    public const int Order = 950;

    public const string RewardWording = "Reward ready!";
    public const string StopQuestion = "Stop the video?";
    public const string StopWarning = "If you stop now, you will not get the reward.";

    /// <summary>The store button's words: it is for grown-ups, who pass the parental gate behind it.</summary>
    public const string DownloadWording = "Grown-ups";

    /// <summary>
    /// Fully opaque, so the game behind is hidden; the stop popup uses the same colour at 0.6 alpha
    /// and lets the ad show through.
    /// </summary>
    private static readonly Color Backdrop = new(0.1f, 0.08f, 0.13f, 1f);
    private static readonly Color Green = Color.FromHex("#3DB35A");
    private static readonly Color Red = Color.FromHex("#F0524F");
    private static readonly Color Yellow = Color.FromHex("#FFC83D");
    private static readonly Color Shade = new(0f, 0f, 0f, 0.45f);

    public static void Register(ResourceStore res)
    {
        // The lambdas fix the orientation, since a template's build method takes no arguments.
        res.RegisterTemplate(InterstitialPortrait, () => BuildInterstitial(portrait: true));
        res.RegisterTemplate(InterstitialLandscape, () => BuildInterstitial(portrait: false));
        res.RegisterTemplate(RewardPortrait, () => BuildReward(portrait: true));
        res.RegisterTemplate(RewardLandscape, () => BuildReward(portrait: false));
    }

    /// <summary>Where the parts sit in one orientation.</summary>
    private readonly record struct Layout(Vector2 Reference, Vector2 FramePos, Vector2 FrameSize, Vector2 InfoPos, Vector2 InfoSize,
        Vector2 IconPos, float IconSize, Vector2 NamePos, Vector2 NameSize, Vector2 DownloadPos, Vector2 DownloadSize);

    /// <summary>
    /// Positions are offsets from the screen's centre, in units of the reference resolution; icon,
    /// name and download positions are from the card's centre. In landscape the frame spans x -890
    /// to 310 and the card 340 to 900, a gap of 30. In portrait the frame spans y 90 to 710 and the
    /// card -770 to -10. The landscape frame's top is at 380 and the 76 high close pill ends at
    /// 424, so a taller frame would soon run under it.
    /// </summary>
    private static Layout LayoutFor(bool portrait) => portrait
        ? new Layout(new Vector2(1080, 1920), new Vector2(0, 400), new Vector2(1000, 620), new Vector2(0, -390), new Vector2(1000, 760),
            new Vector2(0, 200), 260, new Vector2(0, -20), new Vector2(900, 110), new Vector2(0, -230), new Vector2(760, 170))
        : new Layout(new Vector2(1920, 1080), new Vector2(-290, -20), new Vector2(1200, 800), new Vector2(620, -20), new Vector2(560, 800),
            new Vector2(0, 200), 260, new Vector2(0, -20), new Vector2(500, 130), new Vector2(0, -250), new Vector2(500, 160));

    public static SceneObject BuildInterstitial(bool portrait)
    {
        var l = LayoutFor(portrait);
        var root = Screen(portrait ? InterstitialPortrait : InterstitialLandscape, l);
        var ad = root.AddComponent<InterstitialsAdsFormat>();
        var inner = Frame(root.Transform, l);
        var picture = Ui.Fill("Banner Image", inner.Transform);
        Ui.Image(picture, null);
        // The image has to be added before this line, which looks it up on the same object.
        picture.AddComponent<Button>().targetGraphic = picture.GetComponent<Image>();
        picture.AddComponent<CustomButton>();
        // The format gets the fitter rather than the image, so the ratio can be worked out again
        // for whatever picture is put in.
        ad.bannerImage = Fitter(picture, inner, KeepRatio.Mode.FullObject);
        // Passing these as out arguments writes straight into the component, which works for
        // fields but would not compile for properties.
        Info(root.Transform, l, out ad.iconImage, out ad.nameText, out ad.downloadBtn);

        // A small pill in the corner: "Close" with the seconds beside it, then a cross once it may be closed.
        var close = Ui.Node("Close Button", root.Transform, new Vector2(1, 1), new Vector2(-40, -40), new Vector2(210, 76));
        // With the pivot in the top right corner, the offset of -40, -40 is the gap between the
        // pill's corner and the screen's.
        close.RectTransform!.Pivot = new Vector2(1, 1);
        var pill = Ui.Image(close, ArtLibrary.Sprite("Ui/button_wide", 300, new Vector4(50, 50, 50, 50)), Shade);
        pill.type = ImageType.Sliced;
        close.AddComponent<Button>().targetGraphic = pill;
        ad.closeBtn = close.AddComponent<CustomButton>();
        // Spans 15 to 135 of the pill's 210 width; the seconds take 142 to 198, so a longer word
        // needs a wider pill.
        var label = Ui.Node("Close Text", close.Transform, new Vector2(0, 0.5f), new Vector2(75, 0), new Vector2(120, 60));
        ad.closeText = Ui.Text(label, "Close", 34, Color.white);
        // Stored on the format only; the label itself starts white.
        ad.closeTextColor = new Color(1f, 1f, 1f, 0.55f);
        var seconds = Ui.Node("Close Time Text", close.Transform, new Vector2(1, 0.5f), new Vector2(-40, 0), new Vector2(56, 56));
        ad.closeTimeText = Ui.Text(seconds, "5", 38, Color.white);
        // Shares the seconds' centre, so the two are meant to show in turn; the cross starts
        // hidden and is switched through the reference kept on the format.
        var mark = Ui.Node("Check Mark", close.Transform, new Vector2(1, 0.5f), new Vector2(-40, 0), new Vector2(48, 48));
        Ui.Image(mark, ArtLibrary.Sprite("Icons/close", 48), raycast: false);
        ad.checkMarkCloseObj = mark;
        mark.SetActive(false);

        root.SetActive(false);
        return root;
    }

    /// <summary>
    /// Differs from the interstitial in that two objects share the frame, a video surface and a
    /// still picture over it, and the close control holds a line of text that changes.
    /// </summary>
    public static SceneObject BuildReward(bool portrait)
    {
        var l = LayoutFor(portrait);
        var root = Screen(portrait ? RewardPortrait : RewardLandscape, l);
        var ad = root.AddComponent<VideoRewardAdsFormat>();
        var inner = Frame(root.Transform, l);

        var surface = Ui.Fill("Video Surface", inner.Transform);
        // One image serves as the video's target and the button's graphic, so a tap on the moving
        // picture reaches the button. White leaves the frames untinted.
        var surfaceImage = Ui.Image(surface, null, Color.white);
        surface.AddComponent<Button>().targetGraphic = surfaceImage;
        surface.AddComponent<CustomButton>();
        var player = surface.AddComponent<VideoPlayer>();
        player.targetImage = surfaceImage;
        // A clip shorter than the countdown starts again instead of ending early.
        player.isLooping = true;
        ad.bannerVideo_VideoPlayer = player;
        ad.bannerVideo_KeepRatio = Fitter(surface, inner, KeepRatio.Mode.FullObject);

        // Over the video, shown when it has played: taps go through it to the video's button.
        var picture = Ui.Fill("Banner Image", inner.Transform);
        ad.bannerImage_Image = Ui.Image(picture, null, raycast: false);
        ad.bannerImage_KeepRatio = Fitter(picture, inner, KeepRatio.Mode.FullObject);
        // Hidden after its references are stored, so the format can switch it on later.
        picture.SetActive(false);

        Info(root.Transform, l, out ad.iconImage, out ad.nameText, out ad.downloadBtn);

        // The close area: the seconds left, then the reward line; the cross at its right end. Anchored by its right
        // side, so it shrinks towards the corner.
        var cover = Ui.Node("Close Cover", root.Transform, new Vector2(1, 1), new Vector2(-40, -40), VideoRewardAdsFormat.remainSize);
        cover.RectTransform!.Pivot = new Vector2(1, 1);
        var pill = Ui.Image(cover, ArtLibrary.Sprite("Ui/button_wide", 300, new Vector4(50, 50, 50, 50)), Shade);
        pill.type = ImageType.Sliced;
        cover.AddComponent<Button>().targetGraphic = pill;
        ad.closeBtn = cover.AddComponent<CustomButton>();
        ad.close_Cover = cover.RectTransform;
        var remain = Ui.Node("Remain Text", cover.Transform, new Vector2(0, 0.5f), new Vector2(30, 0), new Vector2(420, 70));
        remain.RectTransform!.Pivot = new Vector2(0, 0.5f);
        // Formatted from the format's own constants, so the first text shown agrees with the
        // countdown's starting value.
        ad.close_RemainText = Ui.Text(remain, string.Format(VideoRewardAdsFormat.RemainFormat, VideoRewardAdsFormat.closeTime), 36, Color.white);
        ad.close_RemainText.alignment = TextAnchor.MiddleLeft;
        var reward = Ui.Node("Reward Text", cover.Transform, new Vector2(0, 0.5f), new Vector2(30, 0), new Vector2(290, 70));
        reward.RectTransform!.Pivot = new Vector2(0, 0.5f);
        ad.close_RewardText = Ui.Text(reward, RewardWording, 36, Yellow);
        ad.close_RewardText.alignment = TextAnchor.MiddleLeft;
        reward.SetActive(false);
        // Anchored to the cover's right edge, so it keeps its place in the corner when the cover's
        // width changes.
        var cross = Ui.Node("X Icon", cover.Transform, new Vector2(1, 0.5f), new Vector2(-48, 0), new Vector2(52, 52));
        ad.close_XIcon = Ui.Image(cross, ArtLibrary.Sprite("Icons/close", 52), raycast: false);

        // Added last so that it draws over the video, the card and the close control. It has its
        // own inactive flag, so activating the root does not open it.
        ad.stopAdsPopup = StopPopup(root.Transform);
        root.SetActive(false);
        return root;
    }

    private static SceneObject Screen(string name, Layout l)
    {
        var root = Ui.Canvas(name, Order);
        root.GetComponent<Canvas>()!.referenceResolution = l.Reference;
        var backdrop = Ui.Fill("Backdrop", root.Transform);
        Ui.Image(backdrop, null, Backdrop);
        // Takes every touch, so nothing of the paused game behind answers. The ads' frame, drawn over every
        // full-screen ad while it shows, carries the "Ad" sign in the top left corner.
        backdrop.AddComponent<EventTrigger>();
        return root;
    }

    /// <summary>The picture frame; gives the inner rectangle the picture is fitted into.</summary>
    private static SceneObject Frame(Engine.Transform parent, Layout l)
    {
        var frame = Ui.Node("Picture Frame", parent, new Vector2(0.5f, 0.5f), l.FramePos, l.FrameSize);
        var bg = Ui.Image(frame, ArtLibrary.Sprite("Ui/panel", 600, new Vector4(56, 56, 56, 56)), raycast: false);
        bg.type = ImageType.Sliced;
        // The 28 leaves the panel's border visible around the picture.
        var inner = Ui.Fill("Sample", frame.Transform, 28);
        // Shows as dark bars wherever a fitted picture does not cover the whole rectangle.
        Ui.Image(inner, null, Ui.Ink, raycast: false);
        return inner;
    }

    /// <summary>
    /// The fitter measures against the frame given here and not its own parent, so both must be set
    /// before it can size the object.
    /// </summary>
    private static KeepRatio Fitter(SceneObject o, SceneObject frame, KeepRatio.Mode mode)
    {
        var fit = o.AddComponent<KeepRatio>();
        fit.sampleRect = frame.RectTransform;
        fit.mode = mode;
        return fit;
    }

    /// <summary>The card with the game's icon, its name and the download button.</summary>
    private static void Info(Engine.Transform parent, Layout l, out Image icon, out Text name, out CustomButton download)
    {
        var card = Ui.Node("Info", parent, new Vector2(0.5f, 0.5f), l.InfoPos, l.InfoSize);
        var bg = Ui.Image(card, ArtLibrary.Sprite("Ui/panel", 600, new Vector4(56, 56, 56, 56)), raycast: false);
        bg.type = ImageType.Sliced;
        var iconNode = Ui.Node("Icon", card.Transform, new Vector2(0.5f, 0.5f), l.IconPos, new Vector2(l.IconSize, l.IconSize));
        icon = Ui.Image(iconNode, null, raycast: false);
        var nameNode = Ui.Node("Name", card.Transform, new Vector2(0.5f, 0.5f), l.NamePos, l.NameSize);
        name = Ui.Text(nameNode, "", 60, Ui.Ink);

        var button = Ui.Node("Download Button", card.Transform, new Vector2(0.5f, 0.5f), l.DownloadPos, l.DownloadSize);
        var face = Ui.Image(button, ArtLibrary.Sprite("Ui/button_wide", 600, new Vector4(60, 60, 60, 60)), Green);
        face.type = ImageType.Sliced;
        button.AddComponent<Button>().targetGraphic = face;
        download = button.AddComponent<CustomButton>();
        float h = l.DownloadSize.Y;
        var glyph = Ui.Node("Icon", button.Transform, new Vector2(0, 0.5f), new Vector2(h * 0.75f, 0), new Vector2(h * 0.55f, h * 0.55f));
        // A lock, not a play sign: nothing plays here, and the gate stands in front of the store.
        Ui.Image(glyph, ArtLibrary.Sprite("Icons/lock", (int)(h * 0.55f)), raycast: false);
        var text = Ui.Node("Text", button.Transform, new Vector2(0.5f, 0.5f), new Vector2(h * 0.4f, 0), new Vector2(l.DownloadSize.X - h * 1.05f, h * 0.7f));
        Ui.Text(text, DownloadWording, 50, Color.white, outline: 0);
    }

    private static StopRewardAdsPopup StopPopup(Engine.Transform parent)
    {
        var root = Ui.Fill("Stop Popup", parent);
        Ui.Image(root, null, new Color(0.1f, 0.08f, 0.13f, 0.6f));
        // Takes the touches on the dimmed area, so the video and close buttons beneath do not
        // answer while the question is open.
        root.AddComponent<EventTrigger>();
        var popup = root.AddComponent<StopRewardAdsPopup>();
        // One size serves both orientations: 900 fits the portrait width of 1080, and 660 fits the
        // landscape height of 1080.
        var panel = Ui.Node("Panel", root.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900, 660));
        var bg = Ui.Image(panel, ArtLibrary.Sprite("Ui/panel", 600, new Vector4(56, 56, 56, 56)));
        bg.type = ImageType.Sliced;
        var title = Ui.Node("Title", panel.Transform, new Vector2(0.5f, 1), new Vector2(0, -90), new Vector2(800, 80));
        Ui.Text(title, StopQuestion, 60, Red);
        var warning = Ui.Node("Warning", panel.Transform, new Vector2(0.5f, 1), new Vector2(0, -190), new Vector2(760, 100));
        Ui.Text(warning, StopWarning, 38);
        // The buttons stand 160 either side of the middle, so their centres are 320 apart, exactly
        // the width of a caption; moving them closer would make the captions overlap.
        var (resumeObj, resume) = Ui.RoundButton("Resume Button", panel.Transform, new Vector2(0.5f, 0), new Vector2(-160, 250), 190, Green, "play");
        var (stopObj, stop) = Ui.RoundButton("Stop Button", panel.Transform, new Vector2(0.5f, 0), new Vector2(160, 250), 190, Red, "close");
        Caption(resumeObj, "Keep watching");
        Caption(stopObj, "Stop");
        popup.resumeBtn = resume;
        popup.stopBtn = stop;
        root.SetActive(false);
        return popup;
    }

    private static void Caption(SceneObject button, string words)
    {
        // Hangs below the button as its child: with the button's lower edge at 250 - 95 = 155
        // above the panel's bottom, the caption takes 80 to 140.
        var caption = Ui.Node("Caption", button.Transform, new Vector2(0.5f, 0), new Vector2(0, -45), new Vector2(320, 60));
        Ui.Text(caption, words, 36);
    }
}
