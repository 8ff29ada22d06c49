using System.Numerics;
using Engine.UI;

namespace Engine;

/// <summary>Which way strokes work: erasing hides the target image, restoring paints it back in.</summary>
public enum RevealDirection { Erase, Restore }

/// <summary>
/// Erase-to-reveal over one image. A cover value per texture pixel decides how much of the target image
/// shows; strokes follow the pointer with a round brush along the path from its last position, so fast
/// strokes leave no gaps. Only pixels inside the image's shape (its sprite's alpha) count towards the
/// progress, the fraction of the shape still covered; counting is incremental and only the changed
/// rectangle is uploaded. Progress reports come on the main thread, once per frame after strokes.
/// </summary>
public sealed class RevealSurface : Component
{
    /// <summary>The image whose pixels this surface reveals; its sprite is replaced by a private copy.</summary>
    public Image? target;
    /// <summary>Brush radius in screen pixels at the reference resolution.</summary>
    public float brushRadius = 46f;
    public RevealDirection direction = RevealDirection.Erase;
    /// <summary>When set, only a press that lands on this object (or inside it) paints; presses elsewhere never do.</summary>
    public SceneObject? strokeArea;

    public event Action<float>? ProgressChanged;

    /// <summary>Width in texture pixels of the brush's soft rim outside its radius.</summary>
    public const float SoftEdge = 1.5f;

    private Texture? texture;
    private byte[] shape = Array.Empty<byte>();
    private byte[] cover = Array.Empty<byte>();
    private int shapeCount;
    private int coveredCount;
    private Rect sourceRect;
    private Vector2? lastPixel;
    private bool reported = true;
    private bool strokeAllowed;

    /// <summary>The fraction of the shape still covered (1 = nothing of the target shows).</summary>
    public float Progress => shapeCount == 0 ? 0f : (float)coveredCount / shapeCount;

    /// <summary>Covers the whole shape at once: the target shows nowhere and the progress is 1.</summary>
    public void FillInstantly()
    {
        Prepare();
        Array.Fill(cover, (byte)255);
        coveredCount = shapeCount;
        Repaint(0, 0, texture!.Width, texture.Height);
        reported = false;
    }

    public void SetDirection(RevealDirection value) => direction = value;

    /// <summary>Counts the covered part again from scratch.</summary>
    public void RecomputeProgress()
    {
        Prepare();
        int covered = 0;
        for (int i = 0; i < shape.Length; i++)
            if (shape[i] >= 128 && cover[i] >= 128) covered++;
        coveredCount = covered;
        reported = false;
    }

    protected override void OnDisable() => lastPixel = null;

    protected override void Update()
    {
        if (target == null || !target.IsAlive) return;
        Prepare();
        var primary = Runtime.Current.Input.Primary;
        if (primary is { } touch)
        {
            if (touch.Phase == TouchPhase.Began)
            {
                // A press on a button (a color, a tool) or outside the stroke area is not a stroke.
                strokeAllowed = EventSystem.Current.CurrentSelectedGameObject == null && PressedInArea(touch.FingerId);
                lastPixel = null;
            }
            if (strokeAllowed && touch.Phase is TouchPhase.Began or TouchPhase.Moved or TouchPhase.Stationary)
            {
                var pixel = ScreenToPixel(touch.Position);
                Stroke(lastPixel ?? pixel, pixel);
                lastPixel = pixel;
            }
            else lastPixel = null;
        }
        else lastPixel = null;
        if (!reported)
        {
            reported = true;
            ProgressChanged?.Invoke(Progress);
        }
    }

    private bool PressedInArea(int finger)
    {
        if (strokeArea == null) return true;
        for (var t = EventSystem.Current.PressedObject(finger)?.Transform; t != null; t = t.Parent)
            if (t.SceneObject == strokeArea) return true;
        return false;
    }

    /// <summary>Paints one brush segment between two points in texture pixels (row 0 at the top).</summary>
    public void Stroke(Vector2 from, Vector2 to)
    {
        Prepare();
        float r = BrushPixels();
        if (r <= 0) return;
        // The brush paints fully out to its radius and fades over a pixel and a half beyond it, so rows of
        // strokes one brush width apart leave no unpainted seam between them.
        float outer = r + SoftEdge;
        int x0 = (int)MathF.Floor(MathF.Min(from.X, to.X) - outer), x1 = (int)MathF.Ceiling(MathF.Max(from.X, to.X) + outer);
        int y0 = (int)MathF.Floor(MathF.Min(from.Y, to.Y) - outer), y1 = (int)MathF.Ceiling(MathF.Max(from.Y, to.Y) + outer);
        int w = texture!.Width, h = texture.Height;
        x0 = Math.Max(x0, 0); y0 = Math.Max(y0, 0); x1 = Math.Min(x1, w - 1); y1 = Math.Min(y1, h - 1);
        if (x1 < x0 || y1 < y0) return;
        var seg = to - from;
        float len2 = seg.LengthSquared();
        bool changed = false;
        for (int y = y0; y <= y1; y++)
        {
            int row = y * w;
            for (int x = x0; x <= x1; x++)
            {
                int i = row + x;
                if (shape[i] == 0) continue;
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float t = len2 > 0 ? Math.Clamp(Vector2.Dot(p - from, seg) / len2, 0, 1) : 0;
                float d = Vector2.Distance(p, from + seg * t);
                if (d >= outer) continue;
                float strength = Math.Clamp((outer - d) / SoftEdge, 0, 1);
                byte before = cover[i];
                byte after = direction == RevealDirection.Restore
                    ? (byte)Math.Min(before, (int)(255 * (1 - strength)))
                    : (byte)Math.Max(before, (int)(255 * strength));
                if (after == before) continue;
                cover[i] = after;
                changed = true;
                if (shape[i] >= 128)
                {
                    if (before >= 128 && after < 128) coveredCount--;
                    else if (before < 128 && after >= 128) coveredCount++;
                }
            }
        }
        if (!changed) return;
        Repaint(x0, y0, x1 - x0 + 1, y1 - y0 + 1);
        reported = false;
    }

    /// <summary>Screen position (origin bottom-left) to a pixel of the target's texture.</summary>
    public Vector2 ScreenToPixel(Vector2 screen)
    {
        var world = Canvas.ScreenToWorld(target!.SceneObject, screen);
        var local = target.Transform.InverseTransformPoint(new Vector3(world, 0));
        var r = target.RectTransform.LocalRect;
        float u = (local.X - r.X) / r.Width, v = (local.Y - r.Y) / r.Height;
        return new Vector2(sourceRect.X + u * sourceRect.Width, sourceRect.Y + (1 - v) * sourceRect.Height);
    }

    /// <summary>The brush radius in texture pixels at the image's present size on the canvas.</summary>
    public float BrushPixels()
    {
        if (target == null) return 0;
        // Texture pixels per screen reference pixel follow from the image's size on the canvas.
        var r = target.RectTransform.LocalRect;
        var sc = target.Transform.LossyScale;
        float onCanvas = Math.Abs(r.Width * sc.X);
        if (onCanvas <= 0) return 0;
        return brushRadius * sourceRect.Width / onCanvas;
    }

    private void Prepare()
    {
        if (texture != null || target?.sprite == null) return;
        var source = target.sprite;
        var src = source.Texture;
        var rect = source.Rect;
        int w = (int)rect.Width, h = (int)rect.Height;
        var copy = new byte[w * h * 4];
        shape = new byte[w * h];
        var pixels = src.Pixels;
        for (int y = 0; y < h; y++)
        {
            int srcRow = ((int)rect.Y + y) * src.Width + (int)rect.X;
            Buffer.BlockCopy(pixels, srcRow * 4, copy, y * w * 4, w * 4);
            for (int x = 0; x < w; x++) shape[y * w + x] = copy[(y * w + x) * 4 + 3];
        }
        shapeCount = shape.Count(a => a >= 128);
        cover = new byte[w * h];
        coveredCount = 0;
        texture = new Texture(w, h, copy, src.Name + " (reveal)");
        sourceRect = new Rect(0, 0, w, h);
        target.sprite = new Sprite(texture, sourceRect, source.Pivot, source.Name, source.PixelsPerUnit) { Border = source.Border };
    }

    private void Repaint(int x, int y, int w, int h)
    {
        var px = texture!.Pixels;
        int tw = texture.Width;
        for (int yy = y; yy < y + h; yy++)
        for (int xx = x; xx < x + w; xx++)
        {
            int i = yy * tw + xx;
            px[i * 4 + 3] = (byte)(shape[i] * (255 - cover[i]) / 255);
        }
        texture.MarkDirty(x, y, w, h);
    }
}
