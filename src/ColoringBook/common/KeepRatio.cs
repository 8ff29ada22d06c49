using System.Numerics;
using Engine;

namespace Brix.Common;

/// <summary>
/// Fits its own rectangle into a frame (<see cref="sampleRect"/>) while keeping the content's width-to-height
/// ratio (<see cref="size"/>; only the ratio matters). The own rectangle is centred on its parent by its anchors;
/// the frame's current width and height are read at each fit.
/// </summary>
public sealed class KeepRatio : Component
{
    public enum Mode
    {
        /// <summary>Cover the whole frame; the content may reach past two of its sides.</summary>
        FullSample = 0,
        /// <summary>Show the whole content inside the frame.</summary>
        FullObject = 1,
        FullWidth = 2,
        FullHeight = 3,
    }

    public RectTransform? sampleRect;
    public Mode mode = Mode.FullObject;
    public Vector2 size = new(1, 1);
    public bool playAwake;
    private RectTransform? rectTrans;

    public RectTransform? SampleRect { get => sampleRect; set => sampleRect = value; }
    public Mode Mode1 { get => mode; set => mode = value; }
    public Vector2 Size { get => size; set => size = value; }
    public bool PlayAwake { get => playAwake; set => playAwake = value; }
    public RectTransform? RectTrans => rectTrans ??= RectTransform;

    protected override void Start()
    {
        if (playAwake) Resize();
    }

    public void Init() { }

    public void Resize()
    {
        var own = RectTrans;
        if (own == null) return;
        var centre = new Vector2(0.5f, 0.5f);
        own.AnchorMin = centre;
        own.AnchorMax = centre;
        if (sampleRect == null) return;
        var frame = sampleRect.Size;
        if (Fit(mode, frame, size) is { } fitted) own.SizeDelta = fitted;
    }

    /// <summary>
    /// The fitted size for a frame of <paramref name="frame"/> and content of <paramref name="content"/>; null for a
    /// mode outside the four, or content without a usable width and height (which has no ratio to keep).
    /// </summary>
    public static Vector2? Fit(Mode mode, Vector2 frame, Vector2 content)
    {
        float w = frame.X, h = frame.Y, sx = content.X, sy = content.Y;
        // A zero, negative or not-a-number side gives no ratio: dividing by it would size the picture to infinity.
        if (!(sx > 0) || !(sy > 0) || float.IsInfinity(sx) || float.IsInfinity(sy)) return null;
        Vector2 ByWidth() => new(w, w / sx * sy);
        Vector2 ByHeight() => new(h / sy * sx, h);
        return mode switch
        {
            Mode.FullWidth => ByWidth(),
            Mode.FullHeight => ByHeight(),
            Mode.FullSample => sy / sx <= h / w ? ByHeight() : ByWidth(),
            Mode.FullObject => sx / sy <= w / h ? ByHeight() : ByWidth(),
            _ => null,
        };
    }
}
