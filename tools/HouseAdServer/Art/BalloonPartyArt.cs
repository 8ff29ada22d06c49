/*
 * Paints the balloon scene as a backdrop and a hero group, the two parts the HouseAdArt base class
 * asks for. Positions are computed from an item's index and the time t, with no random numbers or
 * stored state, so the same t gives the same picture and frames can be drawn in any order. Sizes
 * are fractions of the area or of size, apart from the confetti, which is fixed at 12 by 6.
 */
using SkiaSharp;

namespace HouseAdServer.Art;

/// <summary>"Balloon Party": three smiling balloons swaying in a sky of drifting clouds and confetti.</summary>
public sealed class BalloonPartyArt : HouseAdArt
{
    /// <summary>
    /// Indexed by balloon in PaintHero, so a further balloon there needs a further colour here.
    /// </summary>
    private static readonly SKColor[] BalloonColors =
    [
        new(0xFF, 0x4D, 0x6D), new(0xFF, 0xC9, 0x2E), new(0x3D, 0xA9, 0xFF),
    ];

    protected override (SKColor Top, SKColor Bottom) TileColors => (new SKColor(0xFF, 0xF1, 0xA8), new SKColor(0xFF, 0xA8, 0x5C));

    protected override void PaintBackdrop(SKCanvas canvas, SKRect area, float t)
    {
        Shapes.VerticalGradient(canvas, area, new SKColor(0x6C, 0xC8, 0xFF), new SKColor(0xC8, 0xF0, 0xFF));
        using var cloud = Shapes.Fill(SKColors.White);
        for (var i = 0; i < 3; i++)
        {
            // Runs from -0.15 to 1.15 of the width and then wraps, so the jump back happens beyond
            // the edges. At t = 0 cloud 1 stands at 0.37 - 0.15 = 0.22.
            var drift = (t * 0.05f + i * 0.37f) % 1.3f - 0.15f;
            Shapes.Cloud(canvas, area.Left + area.Width * drift, area.Top + area.Height * (0.18f + 0.25f * i), area.Height * 0.22f, cloud);
        }
        SKColor[] confettiColors = [new(0xFF, 0x4D, 0x6D), new(0x2E, 0xC2, 0x6B), new(0xFF, 0xC9, 0x2E), new(0x9B, 0x5C, 0xFF)];
        for (var i = 0; i < 24; i++)
        {
            using var piece = Shapes.Fill(confettiColors[i % confettiColors.Length]);
            // Multiples of 0.213 modulo 1 scatter the pieces across the width: piece 5 gives
            // 1.065, so 0.065. The height works alike but also grows with t, so pieces fall and
            // re-enter at the top.
            var x = area.Left + area.Width * ((i * 0.213f) % 1f);
            var y = area.Top + area.Height * ((i * 0.377f + t * 0.12f) % 1f);
            // Save and Restore confine the rotation to this piece; without them the turns would
            // add up and tilt everything drawn later.
            canvas.Save();
            canvas.RotateDegrees(i * 40 + t * 90, x, y);
            canvas.DrawRect(new SKRect(x - 6, y - 3, x + 6, y + 3), piece);
            canvas.Restore();
        }
        using var grass = Shapes.Fill(new SKColor(0x6B, 0xD4, 0x5A));
        // The oval reaches past both sides and below the bottom, so what shows is its upper arc, a
        // low hill covering the lowest tenth at its peak.
        canvas.DrawOval(new SKRect(area.Left - area.Width * 0.2f, area.Bottom - area.Height * 0.1f,
            area.Right + area.Width * 0.2f, area.Bottom + area.Height * 0.25f), grass);
    }

    protected override void PaintHero(SKCanvas canvas, float size, float t)
    {
        // Coordinates are relative to the origin, about which the group is laid out. The middle
        // balloon is the largest and comes last, so it is painted over its neighbours.
        using var stringPaint = Shapes.Stroke(new SKColor(0x6D, 0x55, 0x55), size * 0.012f);
        (float X, float Y, float R)[] balloons = [(-size * 0.25f, -size * 0.12f, size * 0.19f), (size * 0.25f, -size * 0.1f, size * 0.18f),
            (0, -size * 0.24f, size * 0.21f)];
        for (var i = 0; i < balloons.Length; i++)
        {
            var (x, y, r) = balloons[i];
            // The offset of 2.1 radians is about a third of a turn, which keeps the three balloons
            // from swaying in step.
            var sway = MathF.Sin(t * 2f + i * 2.1f) * size * 0.03f;
            x += sway;
            using var line = new SKPathBuilder();
            // The string starts at the swaying balloon but ends at a fixed point, so the balloons
            // move while the strings stay gathered.
            line.MoveTo(x, y + r * 1.15f);
            line.QuadTo(x * 0.5f + size * 0.04f, y + r * 1.15f + size * 0.2f, 0, size * 0.46f);
            canvas.DrawPath(line, stringPaint);
            using var fill = Shapes.Fill(BalloonColors[i]);
            canvas.DrawOval(new SKRect(x - r, y - r * 1.15f, x + r, y + r * 1.15f), fill);
            using (var knot = new SKPathBuilder())
            {
                // The tip lies at 1.1 r, inside the balloon's lower edge at 1.15 r, so no gap
                // opens between them.
                knot.MoveTo(x, y + r * 1.1f);
                knot.LineTo(x - r * 0.12f, y + r * 1.3f);
                knot.LineTo(x + r * 0.12f, y + r * 1.3f);
                knot.Close();
                canvas.DrawPath(knot, fill);
            }
            using var shine = Shapes.Fill(new SKColor(0xFF, 0xFF, 0xFF, 0x90));
            canvas.DrawOval(new SKRect(x - r * 0.6f, y - r * 0.8f, x - r * 0.25f, y - r * 0.25f), shine);
            Shapes.Face(canvas, x, y + r * 0.1f, r * 0.9f);
        }
        // Drawn after the loop so that it covers the point where the strings meet.
        using var bow = Shapes.Fill(new SKColor(0x9B, 0x5C, 0xFF));
        canvas.DrawCircle(0, size * 0.46f, size * 0.03f, bow);
    }
}
