/*
 * Gives the base class its three pieces: tile colours for the icon, a backdrop, and a hero drawn
 * around the origin. Nothing is kept between calls, so motion comes only from the time passed in.
 * Shapes go down back to front, and later ones hide the joins of earlier ones.
 */
using SkiaSharp;

namespace HouseAdServer.Art;

/// <summary>"Bubble Fish": a round orange fish in a sunny sea, bubbles rising.</summary>
public sealed class BubbleFishArt : HouseAdArt
{
    protected override (SKColor Top, SKColor Bottom) TileColors => (new SKColor(0x7F, 0xE3, 0xFF), new SKColor(0x1E, 0x90, 0xE0));

    protected override void PaintBackdrop(SKCanvas canvas, SKRect area, float t)
    {
        Shapes.VerticalGradient(canvas, area, new SKColor(0x8E, 0xEB, 0xFF), new SKColor(0x15, 0x7E, 0xD8));
        using var sand = Shapes.Fill(new SKColor(0xFF, 0xE0, 0x8A));
        // The oval runs past the sides and below the bottom, so only its upper curve shows: 12% of
        // the height in the middle, about 5% at the side edges.
        canvas.DrawOval(new SKRect(area.Left - area.Width * 0.1f, area.Bottom - area.Height * 0.12f,
            area.Right + area.Width * 0.1f, area.Bottom + area.Height * 0.2f), sand);
        using var weed = Shapes.Stroke(new SKColor(0x2E, 0xC2, 0x6B), area.Height * 0.035f);
        foreach (var fx in new[] { 0.08f, 0.16f, 0.84f, 0.93f })
        {
            var x = area.Left + area.Width * fx;
            // Sway moves the tip and the upper control point but not the root; fx * 10 shifts the
            // phase so the stalks don't move in step.
            var sway = MathF.Sin(t * 2.5f + fx * 10) * area.Height * 0.03f;
            using var path = new SKPathBuilder();
            path.MoveTo(x, area.Bottom);
            path.CubicTo(x - area.Height * 0.06f, area.Bottom - area.Height * 0.2f, x + area.Height * 0.06f + sway,
                area.Bottom - area.Height * 0.35f, x + sway, area.Bottom - area.Height * 0.5f);
            canvas.DrawPath(path, weed);
        }
        using var bubble = Shapes.Stroke(new SKColor(0xFF, 0xFF, 0xFF, 0xC0), area.Height * 0.008f);
        for (var i = 0; i < 9; i++)
        {
            var x = area.Left + area.Width * (0.05f + 0.11f * i);
            // Wraps about every 5.6 seconds: bubble 4 at t = 3 has 0.54 + 0.548 = 1.088, so 0.088.
            // The factor 1.1 below lifts a bubble out of the picture before it jumps back.
            var rise = (t * 0.18f + i * 0.137f) % 1f;
            var y = area.Bottom - rise * area.Height * 1.1f;
            canvas.DrawCircle(x + MathF.Sin(t * 3 + i) * 6, y, area.Height * (0.015f + 0.006f * (i % 3)), bubble);
        }
    }

    protected override void PaintHero(SKCanvas canvas, float size, float t)
    {
        var wag = MathF.Sin(t * 6f) * 8f;
        using var orange = Shapes.Fill(new SKColor(0xFF, 0x8C, 0x1A));
        using var light = Shapes.Fill(new SKColor(0xFF, 0xB8, 0x4D));
        canvas.Save();
        // Moving the origin to the tail's root first makes that the pivot of the wag; the body,
        // drawn after Restore, stays still and covers the root.
        canvas.Translate(size * 0.28f, 0);
        canvas.RotateDegrees(wag);
        using (var tail = new SKPathBuilder())
        {
            tail.MoveTo(0, 0);
            tail.LineTo(size * 0.22f, -size * 0.2f);
            tail.QuadTo(size * 0.16f, 0, size * 0.22f, size * 0.2f);
            tail.Close();
            canvas.DrawPath(tail, orange);
        }
        canvas.Restore();
        canvas.DrawOval(new SKRect(-size * 0.38f, -size * 0.3f, size * 0.32f, size * 0.3f), orange);
        canvas.DrawOval(new SKRect(-size * 0.3f, size * 0.02f, size * 0.2f, size * 0.26f), light);
        using var fin = Shapes.Fill(new SKColor(0xFF, 0x6A, 0x00));
        using (var dorsal = new SKPathBuilder())
        {
            dorsal.MoveTo(-size * 0.12f, -size * 0.27f);
            dorsal.QuadTo(size * 0.02f, -size * 0.48f, size * 0.2f, -size * 0.22f);
            dorsal.Close();
            canvas.DrawPath(dorsal, fin);
        }
        using var stripe = Shapes.Stroke(new SKColor(0xFF, 0xF2, 0xD6), size * 0.035f);
        // Angles run clockwise from the right, so 120 to 240 degrees is the oval's left side,
        // bulging towards the face.
        canvas.DrawArc(new SKRect(size * 0.08f, -size * 0.24f, size * 0.3f, size * 0.24f), 120, 120, false, stripe);
        Shapes.Face(canvas, -size * 0.14f, -size * 0.02f, size * 0.42f);
    }
}
