using System.Numerics;
using Engine;

namespace Brix.Ads;

/// <summary>
/// Keeps a screen's content clear of the ad banner. While a banner shows, the node it sits on is scaled down
/// evenly until its height leaves the banner's strip free, and is widened by the same factor so that it still
/// spans the whole width: the layout inside keeps its proportions, only a little smaller. Without a banner, or
/// while the ads facade does not exist, the node covers its parent exactly. A banner taller than
/// <see cref="MaxShare"/> of the screen is not made room for: it is kept off the screen (<see cref="BannerPlacement"/>).
/// </summary>
public sealed class BannerSpace : Component
{
    /// <summary>The largest share of the screen's height a screen gives up to a banner.</summary>
    public const float MaxShare = 0.2f;

    /// <summary>The height kept free, in canvas units; 0 while no banner shows.</summary>
    public float Inset { get; private set; }

    /// <summary>The content's scale: 1 without a banner.</summary>
    public float Scale { get; private set; } = 1;

    private bool applied, atBottom = true;
    private Vector2 lastArea;

    protected override void Start() => Apply();

    protected override void Update() => Apply();

    private void Apply()
    {
        if (SceneObject.RectTransform is not { } rt || rt.Parent is not RectTransform parent) return;
        var area = parent.Size;
        float inset = 0;
        bool bottom = true;
        if (AdsManager.Live is { } ads && ads.AdmobControl is { IsBannerOnScreen: true } admob)
        {
            inset = admob.BannerHeight / Math.Max(1e-3f, Runtime.Current.Screen.ScaleFactor);
            bottom = admob.Config?.showBannerOnBottom ?? true;
        }
        if (applied && inset == Inset && bottom == atBottom && area == lastArea) return;
        applied = true;
        atBottom = bottom;
        lastArea = area;
        // Never shrink the screen further than a banner the placement lets on (taller ones are kept off).
        float scale = area.Y > 0 ? Math.Clamp((area.Y - inset) / area.Y, 1f - MaxShare, 1f) : 1f;
        Inset = inset;
        Scale = scale;
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        // The edge away from the banner stays where it is; the content shrinks towards it.
        rt.Pivot = new Vector2(0.5f, bottom ? 1 : 0);
        rt.SizeDelta = new Vector2(area.X / scale - area.X, 0);
        rt.AnchoredPosition = Vector2.Zero;
        rt.LocalScale = new Vector3(scale, scale, 1);
    }
}
