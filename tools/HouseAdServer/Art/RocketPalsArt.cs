/*
 * Paints a night sky and a tilted rocket for the base class, which supplies the area, the hero's
 * size and the time. Only the stars' size and the flames' length depend on the time; the planet
 * and moon stay still. The rocket is laid out upright around the origin under one rotation, from
 * the flames forward to the face, so each layer covers the edges of the one behind it.
 */
using SkiaSharp;

namespace HouseAdServer.Art;

/// <summary>"Rocket Pals": a smiling rocket among twinkling stars and a ringed planet.</summary>
public sealed class RocketPalsArt : HouseAdArt
{
    protected override (SKColor Top, SKColor Bottom) TileColors => (new SKColor(0x6A, 0x4C, 0xE0), new SKColor(0x22, 0x1A, 0x66));

    protected override void PaintBackdrop(SKCanvas canvas, SKRect area, float t)
    {
        Shapes.VerticalGradient(canvas, area, new SKColor(0x2B, 0x1E, 0x7A), new SKColor(0x7B, 0x3F, 0xD9));
        using var star = Shapes.Fill(new SKColor(0xFF, 0xF3, 0x8A));
        for (var i = 0; i < 16; i++)
        {
            // Remainders spread the stars evenly but irregularly, and in the same places in each
            // frame: star 5 has 1.85 + 0.05 = 1.90, so 0.90 of the width. The 0.9 in the next line
            // keeps them out of the bottom tenth.
            var x = area.Left + area.Width * ((i * 0.37f + 0.05f) % 1f);
            var y = area.Top + area.Height * ((i * 0.61f + 0.1f) % 0.9f);
            // Scales the radius between 0.4 and 1; the 1.7 per star keeps them from pulsing
            // together.
            var twinkle = 0.7f + 0.3f * MathF.Sin(t * 4 + i * 1.7f);
            Shapes.Star(canvas, x, y, area.Height * 0.02f * twinkle, star);
        }
        var px = area.Left + area.Width * 0.86f;
        var py = area.Top + area.Height * 0.72f;
        var pr = area.Height * 0.16f;
        using var planet = Shapes.Fill(new SKColor(0xFF, 0x6F, 0xB5));
        using var ring = Shapes.Stroke(new SKColor(0xFF, 0xD1, 0x4A), area.Height * 0.02f);
        canvas.DrawCircle(px, py, pr, planet);
        canvas.Save();
        // Tilts only the ring, anticlockwise about the planet's centre; Restore must come before
        // the moon, or it would be moved too.
        canvas.RotateDegrees(-15, px, py);
        canvas.DrawOval(new SKRect(px - pr * 1.6f, py - pr * 0.35f, px + pr * 1.6f, py + pr * 0.35f), ring);
        canvas.Restore();
        using var moon = Shapes.Fill(new SKColor(0xE8, 0xF0, 0xFF));
        canvas.DrawCircle(area.Left + area.Width * 0.12f, area.Top + area.Height * 0.25f, area.Height * 0.08f, moon);
    }

    protected override void PaintHero(SKCanvas canvas, float size, float t)
    {
        canvas.Save();
        // Leans everything up to Restore 30 degrees clockwise, so the nose points to the upper
        // right and the coordinates below can stay symmetrical about x = 0.
        canvas.RotateDegrees(30);
        // Both flames share this factor, 0.85 to 1.15, so the inner one stays within the outer.
        // They start at 0.26 of the size, above the hull's base at 0.3, and the hull hides their
        // flat tops.
        var flicker = 1f + 0.15f * MathF.Sin(t * 20f);
        using var flameOut = Shapes.Fill(new SKColor(0xFF, 0x9A, 0x1F));
        using var flameIn = Shapes.Fill(new SKColor(0xFF, 0xE1, 0x4D));
        DrawFlame(canvas, size * 0.1f, size * 0.26f, size * 0.24f * flicker, flameOut);
        DrawFlame(canvas, size * 0.055f, size * 0.26f, size * 0.15f * flicker, flameIn);
        using var red = Shapes.Fill(new SKColor(0xF2, 0x3B, 0x3B));
        // The side mirrors one fin to both sides. Its inner edge lies beneath the hull, which is
        // drawn afterwards.
        foreach (var side in new[] { -1f, 1f })
        {
            using var fin = new SKPathBuilder();
            fin.MoveTo(side * size * 0.12f, size * 0.05f);
            fin.LineTo(side * size * 0.26f, size * 0.3f);
            fin.LineTo(side * size * 0.12f, size * 0.28f);
            fin.Close();
            canvas.DrawPath(fin, red);
        }
        using var body = Shapes.Fill(new SKColor(0xF7, 0xF7, 0xFF));
        using (var hull = new SKPathBuilder())
        {
            hull.MoveTo(0, -size * 0.45f);
            hull.CubicTo(size * 0.2f, -size * 0.3f, size * 0.16f, size * 0.2f, size * 0.12f, size * 0.3f);
            hull.LineTo(-size * 0.12f, size * 0.3f);
            hull.CubicTo(-size * 0.16f, size * 0.2f, -size * 0.2f, -size * 0.3f, 0, -size * 0.45f);
            hull.Close();
            canvas.DrawPath(hull, body);
        }
        using (var nose = new SKPathBuilder())
        {
            // Starts at the hull's own tip, and the last curve returns there, so the outline needs
            // no Close.
            nose.MoveTo(0, -size * 0.45f);
            nose.CubicTo(size * 0.1f, -size * 0.38f, size * 0.14f, -size * 0.3f, size * 0.15f, -size * 0.26f);
            nose.LineTo(-size * 0.15f, -size * 0.26f);
            nose.CubicTo(-size * 0.14f, -size * 0.3f, -size * 0.1f, -size * 0.38f, 0, -size * 0.45f);
            canvas.DrawPath(nose, red);
        }
        using var rim = Shapes.Fill(new SKColor(0x4A, 0x9B, 0xFF));
        using var glass = Shapes.Fill(new SKColor(0xFF, 0xE0, 0x66));
        canvas.DrawCircle(0, -size * 0.06f, size * 0.12f, rim);
        canvas.DrawCircle(0, -size * 0.06f, size * 0.095f, glass);
        // At this size the cheeks reach about 0.07 from the centre, inside the glass of radius
        // 0.095.
        Shapes.Face(canvas, 0, -size * 0.06f, size * 0.17f);
        canvas.Restore();
    }

    /// <summary>A teardrop flame hanging from the rocket's tail at <paramref name="top"/>.</summary>
    private static void DrawFlame(SKCanvas canvas, float halfWidth, float top, float length, SKPaint paint)
    {
        // Each side leaves the top straight down, because its control point is directly below the
        // corner, then bends in to meet the other at the tip, length below top.
        using var flame = new SKPathBuilder();
        flame.MoveTo(-halfWidth, top);
        flame.QuadTo(-halfWidth, top + length * 0.6f, 0, top + length);
        flame.QuadTo(halfWidth, top + length * 0.6f, halfWidth, top);
        flame.Close();
        canvas.DrawPath(flame, paint);
    }
}
