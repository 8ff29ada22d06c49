/*
 * Replays draw commands in list order, so later ones paint over earlier ones. Each pass sets a
 * clip, then a matrix from source pixels to the quad, then draws tinted. Converted images are
 * shared between commands through a dictionary that lives for one call.
 */
using SkiaSharp;

namespace Engine;

/// <summary>
/// Paints a recorded frame (the headless renderer's draw list) into an image with Skia, so a screen can
/// be looked at or checked without a window.
/// </summary>
public static class DrawListRasterizer
{
    public static Texture Render(IReadOnlyList<DrawCommand> commands, int width, int height, Color clear)
    {
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var bitmap = new SKBitmap(info);
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(clear.ToSkColor());
            var images = new Dictionary<Texture, SKImage>();
            var sampling = new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.None);
            foreach (var c in commands)
            {
                // Skipped textures leave a gap, which is why HeadlessHost.Screenshot waits for
                // deferred art and steps again before rendering.
                if (!c.Texture.IsReady) continue;
                if (!images.TryGetValue(c.Texture, out var image))
                {
                    using var tb = c.Texture.ToBitmap();
                    image = SKImage.FromBitmap(tb);
                    images[c.Texture] = image;
                }
                canvas.Save();
                // The clip must precede SetMatrix: it is in screen pixels and would otherwise be
                // transformed by the quad's matrix.
                if (c.Clip is { } clip) canvas.ClipRect(SKRect.Create(clip.X, height - clip.YMax, clip.Width, clip.Height));
                // Map the source rectangle's corners onto the quad (screen y flipped to rows from the top).
                var s = c.Source;
                var d = c.Dest;
                SKPoint P(System.Numerics.Vector2 v) => new(v.X, height - v.Y);
                var tl = P(d.TopLeft); var tr = P(d.TopRight); var bl = P(d.BottomLeft);
                // An empty source side gives scale 0, collapsing the quad instead of dividing by
                // zero.
                float sx = s.Width == 0 ? 0 : 1 / s.Width, sy = s.Height == 0 ? 0 : 1 / s.Height;
                var m = new SKMatrix(
                    (tr.X - tl.X) * sx, (bl.X - tl.X) * sy, tl.X,
                    (tr.Y - tl.Y) * sx, (bl.Y - tl.Y) * sy, tl.Y,
                    0, 0, 1);
                // Moves the source corner to the origin first: with s.X 10, width 50 and a quad
                // from x 100 to 200, source x 60 becomes 50 * 2 + 100 = 200.
                m = m.PreConcat(SKMatrix.CreateTranslation(-s.X, -s.Y));
                canvas.SetMatrix(in m);
                using var paint = new SKPaint
                {
                    ColorFilter = SKColorFilter.CreateBlendMode(c.Tint.ToSkColor(), SKBlendMode.Modulate),
                    IsAntialias = true,
                };
                canvas.DrawImage(image, SKRect.Create(s.X, s.Y, s.Width, s.Height), SKRect.Create(s.X, s.Y, s.Width, s.Height), sampling, paint);
                canvas.Restore();
            }
            foreach (var image in images.Values) image.Dispose();
        }
        return Texture.FromBitmap(bitmap, "frame");
    }
}
