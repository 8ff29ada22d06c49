/*
 * Paints a sunny hill scene and a flower hero for the base class, which places the hero by moving
 * the origin before it calls PaintHero. Every position is worked out from the time and the given
 * size, with no state or randomness, so a frame can be painted alone or again with the same
 * result. Turning parts are wrapped in Save and Restore so that their rotation doesn't reach what
 * is drawn next. PaintHero finishes by placing the bee, which PaintBee draws in the hero's own
 * coordinates.
 */
using SkiaSharp;

namespace HouseAdServer.Art;

/// <summary>"Flower Friends": a smiling flower on green hills under the sun, a bee circling it.</summary>
public sealed class FlowerFriendsArt : HouseAdArt
{
    protected override (SKColor Top, SKColor Bottom) TileColors => (new SKColor(0xC9, 0xF7, 0xB0), new SKColor(0x4C, 0xC2, 0x5E));

    protected override void PaintBackdrop(SKCanvas canvas, SKRect area, float t)
    {
        Shapes.VerticalGradient(canvas, area, new SKColor(0x7F, 0xD3, 0xFF), new SKColor(0xE6, 0xF9, 0xFF));
        var sx = area.Left + area.Width * 0.13f;
        var sy = area.Top + area.Height * 0.2f;
        using var ray = Shapes.Stroke(new SKColor(0xFF, 0xC4, 0x1F), area.Height * 0.018f);
        canvas.Save();
        // Turns the rays about the sun's centre at 20 degrees a second. They stand 36 degrees
        // apart, so the picture repeats every 1.8 seconds.
        canvas.RotateDegrees(t * 20, sx, sy);
        for (var i = 0; i < 10; i++)
        {
            var a = i * MathF.PI / 5;
            var r0 = area.Height * 0.12f;
            var r1 = area.Height * 0.17f;
            canvas.DrawLine(sx + r0 * MathF.Cos(a), sy + r0 * MathF.Sin(a), sx + r1 * MathF.Cos(a), sy + r1 * MathF.Sin(a), ray);
        }
        canvas.Restore();
        using var sun = Shapes.Fill(new SKColor(0xFF, 0xD9, 0x3D));
        canvas.DrawCircle(sx, sy, area.Height * 0.1f, sun);
        using var farHill = Shapes.Fill(new SKColor(0x8F, 0xDE, 0x6A));
        using var nearHill = Shapes.Fill(new SKColor(0x52, 0xC2, 0x4A));
        // The hills are ovals that reach below the area, so only their tops show; the near one
        // must come last to overlap the far two.
        canvas.DrawOval(new SKRect(area.Left - area.Width * 0.1f, area.Top + area.Height * 0.62f,
            area.Left + area.Width * 0.6f, area.Bottom + area.Height * 0.4f), farHill);
        canvas.DrawOval(new SKRect(area.Left + area.Width * 0.4f, area.Top + area.Height * 0.58f,
            area.Right + area.Width * 0.15f, area.Bottom + area.Height * 0.4f), farHill);
        canvas.DrawOval(new SKRect(area.Left - area.Width * 0.2f, area.Top + area.Height * 0.78f,
            area.Right + area.Width * 0.2f, area.Bottom + area.Height * 0.5f), nearHill);
        SKColor[] dots = [new(0xFF, 0xFF, 0xFF), new(0xFF, 0x8F, 0xC8), new(0xFF, 0xE1, 0x4D)];
        for (var i = 0; i < 14; i++)
        {
            using var dot = Shapes.Fill(dots[i % dots.Length]);
            // The remainders scatter the dots without a random source, which would make them jump
            // between frames. Dot 4 has 4 * 0.29 + 0.03 = 1.19, so it sits at 0.19 of the width;
            // heights stay between 0.86 and 0.96.
            canvas.DrawCircle(area.Left + area.Width * ((i * 0.29f + 0.03f) % 1f), area.Top + area.Height * (0.86f + 0.1f * ((i * 0.53f) % 1f)),
                area.Height * 0.012f, dot);
        }
    }

    protected override void PaintHero(SKCanvas canvas, float size, float t)
    {
        using var stem = Shapes.Stroke(new SKColor(0x2E, 0x9E, 0x3E), size * 0.05f);
        canvas.DrawLine(0, 0, 0, size * 0.5f, stem);
        using var leaf = Shapes.Fill(new SKColor(0x3F, 0xB9, 0x4E));
        foreach (var side in new[] { -1f, 1f })
        {
            canvas.Save();
            canvas.Translate(0, size * 0.34f);
            // With y growing downwards, the opposite angles make both leaves droop away from the
            // stem. Each oval starts at x = 0, so it turns about the point where it joins.
            canvas.RotateDegrees(side * 35);
            canvas.DrawOval(new SKRect(side < 0 ? -size * 0.2f : 0, -size * 0.05f, side < 0 ? 0 : size * 0.2f, size * 0.05f), leaf);
            canvas.Restore();
        }
        canvas.Save();
        // Petals, centre and face share this rotation and sway as one head, up to 6 degrees each
        // way, while the stem stays still.
        canvas.RotateDegrees(MathF.Sin(t * 1.5f) * 6);
        using var petal = Shapes.Fill(new SKColor(0xFF, 0x6F, 0xB5));
        using var petalLight = Shapes.Fill(new SKColor(0xFF, 0xA6, 0xD2));
        for (var i = 0; i < 8; i++)
        {
            canvas.Save();
            canvas.RotateDegrees(i * 45);
            // Petals reach from 0.12 to 0.36 of the size, and the centre, of radius 0.16, is drawn
            // later to cover their inner ends. An even count keeps the two colours alternating all
            // the way round.
            canvas.DrawOval(new SKRect(-size * 0.09f, -size * 0.36f, size * 0.09f, -size * 0.12f), i % 2 == 0 ? petal : petalLight);
            canvas.Restore();
        }
        using var centre = Shapes.Fill(new SKColor(0xFF, 0xD9, 0x3D));
        canvas.DrawCircle(0, 0, size * 0.16f, centre);
        Shapes.Face(canvas, 0, 0, size * 0.28f);
        canvas.Restore();
        // One lap takes about 3.9 seconds. At t = 0, the time used for the icon, the bee is at the
        // far right, where its edge reaches 0.42 + 0.06 = 0.48 of the size, still inside the
        // hero's square.
        var a = t * 1.6f;
        PaintBee(canvas, MathF.Cos(a) * size * 0.42f, -size * 0.25f + MathF.Sin(a) * size * 0.12f, size * 0.12f, t);
    }

    private static void PaintBee(SKCanvas canvas, float x, float y, float size, float t)
    {
        using var wing = Shapes.Fill(new SKColor(0xFF, 0xFF, 0xFF, 0xD0));
        // Ranges from 0.7 to 1 and moves only the wings' top edge. The lower edge stays put,
        // behind the body that is drawn over it.
        var flap = 0.7f + 0.3f * MathF.Abs(MathF.Sin(t * 25));
        canvas.DrawOval(new SKRect(x - size * 0.45f, y - size * 0.75f * flap, x, y - size * 0.1f), wing);
        canvas.DrawOval(new SKRect(x, y - size * 0.75f * flap, x + size * 0.45f, y - size * 0.1f), wing);
        using var body = Shapes.Fill(new SKColor(0xFF, 0xC9, 0x2E));
        canvas.DrawOval(new SKRect(x - size * 0.5f, y - size * 0.32f, x + size * 0.5f, y + size * 0.32f), body);
        using var stripe = Shapes.Stroke(new SKColor(0x3A, 0x2A, 0x2A), size * 0.12f);
        canvas.DrawLine(x - size * 0.1f, y - size * 0.28f, x - size * 0.1f, y + size * 0.28f, stripe);
        canvas.DrawLine(x + size * 0.18f, y - size * 0.24f, x + size * 0.18f, y + size * 0.24f, stripe);
        using var eye = Shapes.Fill(new SKColor(0x3A, 0x2A, 0x2A));
        canvas.DrawCircle(x - size * 0.32f, y - size * 0.06f, size * 0.06f, eye);
    }
}
