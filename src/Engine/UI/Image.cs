using System.Numerics;

namespace Engine.UI;

public enum ImageType { Simple, Sliced, Filled }
public enum FillMethod { Horizontal, Vertical }

/// <summary>Shows a sprite (or a plain colored rectangle when there is none) over its rectangle.</summary>
public class Image : Graphic
{
    public Sprite? sprite;
    public ImageType type = ImageType.Simple;
    public FillMethod fillMethod = FillMethod.Horizontal;
    /// <summary>0 fills from the left (or bottom), 1 from the right (or top).</summary>
    public int fillOrigin;
    public float fillAmount = 1f;
    public bool preserveAspect;
    /// <summary>Touches on pixels whose alpha is below this pass through (0 = the whole rectangle takes touches).</summary>
    public float alphaHitTestMinimumThreshold;

    public Sprite? Sprite { get => sprite; set => sprite = value; }
    public float FillAmount { get => fillAmount; set => fillAmount = Math.Clamp(value, 0f, 1f); }
    public float AlphaHitTestMinimumThreshold { get => alphaHitTestMinimumThreshold; set => alphaHitTestMinimumThreshold = value; }

    /// <summary>Sets the rectangle to the sprite's own size.</summary>
    public void SetNativeSize()
    {
        if (sprite != null) RectTransform.SetSize(sprite.Size);
    }

    public override bool HitTest(Vector2 localPoint)
    {
        var r = DrawRect();
        if (!r.Contains(localPoint)) return false;
        if (alphaHitTestMinimumThreshold <= 0 || sprite == null) return true;
        sprite.Texture.KeepsAlpha = true;
        float u = (localPoint.X - r.X) / r.Width, v = (localPoint.Y - r.Y) / r.Height;
        return sprite.AlphaAt(u, v) >= alphaHitTestMinimumThreshold;
    }

    /// <summary>The drawn rectangle in local space (the whole rectangle, or the aspect-kept part of it).</summary>
    public Rect DrawRect()
    {
        var r = RectTransform.LocalRect;
        if (!preserveAspect || sprite == null || sprite.Rect.Width <= 0 || sprite.Rect.Height <= 0) return r;
        float aspect = sprite.Rect.Width / sprite.Rect.Height;
        float w = r.Width, h = r.Height;
        if (w / Math.Max(h, 1e-6f) > aspect) w = h * aspect; else h = w / aspect;
        return new Rect(r.X + (r.Width - w) * RectTransform.Pivot.X, r.Y + (r.Height - h) * RectTransform.Pivot.Y, w, h);
    }

    internal override void Render(UiRenderContext ctx)
    {
        var tint = DrawColor;
        if (tint.a <= 0f) return;
        var texture = sprite?.Texture ?? UiRenderContext.WhiteTexture;
        // A shape-tested image's texture keeps its alpha when the backend lets go of its pixels.
        if (alphaHitTestMinimumThreshold > 0 && raycastTarget) texture.KeepsAlpha = true;
        var src = sprite?.Rect ?? new Rect(0, 0, 1, 1);
        var r = DrawRect();
        var m = Transform.WorldMatrix;
        if (type == ImageType.Sliced && sprite != null && sprite.Border != Vector4.Zero)
        {
            RenderSliced(ctx, texture, src, r, m, tint);
            return;
        }
        if (type == ImageType.Filled)
        {
            float f = Math.Clamp(fillAmount, 0f, 1f);
            if (f <= 0f) return;
            if (fillMethod == FillMethod.Horizontal)
            {
                float w = r.Width * f, sw = src.Width * f;
                r = fillOrigin == 0 ? r with { Width = w } : new Rect(r.XMax - w, r.Y, w, r.Height);
                src = fillOrigin == 0 ? src with { Width = sw } : new Rect(src.XMax - sw, src.Y, sw, src.Height);
            }
            else
            {
                float h = r.Height * f, sh = src.Height * f;
                // Texture rows run top-down, local y runs up: the bottom of the rect is the bottom of the source.
                r = fillOrigin == 0 ? r with { Height = h } : new Rect(r.X, r.YMax - h, r.Width, h);
                src = fillOrigin == 0 ? new Rect(src.X, src.YMax - sh, src.Width, sh) : src with { Height = sh };
            }
        }
        ctx.DrawRect(texture, src, r, m, tint, SceneObject);
    }

    private void RenderSliced(UiRenderContext ctx, Texture texture, Rect src, Rect r, Matrix4x4 m, Color tint)
    {
        // Border: left, bottom, right, top in sprite pixels; drawn at one pixel per canvas unit, shrunk if the rect is small.
        var b = sprite!.Border;
        float scale = Math.Min(1f, Math.Min(r.Width / Math.Max(b.X + b.Z, 1e-6f), r.Height / Math.Max(b.Y + b.W, 1e-6f)));
        float[] xs = { r.XMin, r.XMin + b.X * scale, r.XMax - b.Z * scale, r.XMax };
        float[] ys = { r.YMin, r.YMin + b.Y * scale, r.YMax - b.W * scale, r.YMax };
        float[] us = { src.XMin, src.XMin + b.X, src.XMax - b.Z, src.XMax };
        float[] vs = { src.YMax, src.YMax - b.Y, src.YMin + b.W, src.YMin };
        for (int yi = 0; yi < 3; yi++)
        for (int xi = 0; xi < 3; xi++)
        {
            var dest = Rect.MinMax(xs[xi], ys[yi], xs[xi + 1], ys[yi + 1]);
            var s = Rect.MinMax(us[xi], vs[yi + 1], us[xi + 1], vs[yi]);
            if (dest.Width <= 0 || dest.Height <= 0 || s.Width <= 0 || s.Height <= 0) continue;
            ctx.DrawRect(texture, s, dest, m, tint, SceneObject);
        }
    }
}
