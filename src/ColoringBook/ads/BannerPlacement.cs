using System.Numerics;
using Engine;
using Engine.UI;

namespace Brix.Ads;

/// <summary>
/// Lets the banner the game asked for onto the screen only where it covers nothing a child may press: it stays away
/// while a full-screen ad or its card is up, while the grown-ups have turned ads off, when it is taller than screens
/// make room for (<see cref="BannerSpace.MaxShare"/>), and while anything touchable of the screens on view lies where
/// it would be drawn. Screens that make room for it (a <see cref="BannerSpace"/>, as the coloring screen has) are
/// clear of it by their layout; for every other screen the touchable pictures themselves are measured, leaving out
/// the screen-wide backdrops that only keep touches from the screen behind. So a button or a dialog is never under
/// the banner: the screen makes room, or the banner is hidden until it fits again. Checked every frame.
/// </summary>
public sealed class BannerPlacement : Component
{
    /// <summary>Why a banner is kept away.</summary>
    public enum Hold
    {
        None,
        NotAskedFor,
        FullScreenAd,
        AdsOff,
        TooTall,
        WouldCover,
    }

    private AdsAdmob? admob;

    /// <summary>Why the banner is kept away now; <see cref="Hold.None"/> while it may show.</summary>
    public Hold Reason { get; private set; } = Hold.NotAskedFor;

    /// <summary>With <see cref="Hold.WouldCover"/>: the touchable object the banner would lie over.</summary>
    public SceneObject? CoveredObject { get; private set; }

    protected override void Awake() => admob = GetComponent<AdsAdmob>();

    protected override void Update()
    {
        if (admob == null) return;
        CoveredObject = null;
        Reason = admob.IsBannerShowing && admob.Banner is { IsLoaded: true } view ? KeptAwayBecause(view) : Hold.NotAskedFor;
        admob.BlockBanner(Reason != Hold.None);
    }

    private Hold KeptAwayBecause(PlatformSdk.Ads.BannerView view)
    {
        if (AdCover.IsUp) return Hold.FullScreenAd;
        if (AdsRules.AdsOff) return Hold.AdsOff;
        var screen = Runtime.Current.Screen;
        float width = view.GetWidthInPixels(), height = view.GetHeightInPixels();
        if (height > BannerSpace.MaxShare * screen.Height) return Hold.TooTall;
        float left = (screen.Width - width) / 2f;
        float bottom = view.Position == PlatformSdk.Ads.AdPosition.Bottom ? 0 : screen.Height - height;
        CoveredObject = Covered(new Rect(left, bottom, width, height), new Vector2(screen.Width, screen.Height));
        return CoveredObject != null ? Hold.WouldCover : Hold.None;
    }

    /// <summary>The first touchable object of a screen on view that lies in <paramref name="strip"/> (screen pixels, y up).</summary>
    private static SceneObject? Covered(Rect strip, Vector2 screenSize)
    {
        var scenes = Runtime.Current.Scenes;
        var roots = scenes.ActiveScene.Roots;
        for (int i = 0; i < roots.Count; i++)
            if (Walk(roots[i], null, strip, screenSize) is { } hit) return hit;
        roots = scenes.PersistentScene.Roots;
        for (int i = 0; i < roots.Count; i++)
            if (Walk(roots[i], null, strip, screenSize) is { } hit) return hit;
        return null;
    }

    private static SceneObject? Walk(SceneObject o, Canvas? canvas, Rect strip, Vector2 screenSize)
    {
        if (!o.ActiveInHierarchy) return null;
        if (o.GetComponent<CanvasGroup>() is { Enabled: true, blocksRaycasts: false }) return null;
        // A screen that makes room for the banner is clear of it by its layout.
        if (o.GetComponent<BannerSpace>() is { Enabled: true }) return null;
        canvas ??= o.GetComponent<Canvas>() is { Enabled: true } own ? own : null;
        var components = o.Components;
        if (canvas != null && o.RectTransform is { } rt)
        {
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is not Graphic { raycastTarget: true, IsActiveAndEnabled: true }) continue;
                var area = ScreenRect(rt, canvas.ScaleFactor, screenSize);
                // A screen-wide backdrop only keeps touches from what lies behind it; the banner may lie over it.
                bool screenWide = area.Width >= screenSize.X - 1 && area.Height >= screenSize.Y - 1;
                var shared = area.Intersect(strip);
                if (!screenWide && shared.Width > 0.5f && shared.Height > 0.5f) return o;
                break;
            }
        }
        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++)
            if (Walk(children[i].SceneObject, canvas, strip, screenSize) is { } hit) return hit;
        return null;
    }

    /// <summary>The screen rectangle (pixels, y up) around a UI object's rectangle, without allocating.</summary>
    private static Rect ScreenRect(RectTransform rt, float scale, Vector2 screenSize)
    {
        var w = rt.WorldBounds();
        var centre = screenSize / 2f;
        return Rect.MinMax(w.XMin * scale + centre.X, w.YMin * scale + centre.Y, w.XMax * scale + centre.X, w.YMax * scale + centre.Y);
    }
}
