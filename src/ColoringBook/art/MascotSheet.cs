using AnimationSheet;
using Engine;
using SkiaSharp;

namespace ColoringBook.Art;

/// <summary>
/// The mascot cheering, as a sprite sheet drawn in code: eight frames in one row of the mascot art crouching,
/// leaping with a happy tilt, sparkles round it at the top of the leap, and landing with a squash.
/// </summary>
public static class MascotSheet
{
    public const string AssetName = "Tovvik Cheer";
    public const int FrameCount = 8;
    public const int Cell = 256;

    // Per frame: lift (fraction of the cell), horizontal and vertical scale, tilt in degrees, sparkle strength.
    private static readonly (float Lift, float Sx, float Sy, float Tilt, float Sparkle)[] Poses =
    {
        (0.00f, 1.12f, 0.86f, 0f, 0f),
        (0.06f, 0.94f, 1.08f, -4f, 0f),
        (0.15f, 0.96f, 1.05f, -8f, 0.3f),
        (0.21f, 1.00f, 1.00f, -6f, 0.8f),
        (0.22f, 1.00f, 1.00f, 6f, 1f),
        (0.16f, 0.98f, 1.03f, 8f, 0.7f),
        (0.07f, 0.96f, 1.05f, 4f, 0.3f),
        (0.00f, 1.08f, 0.92f, 0f, 0f),
    };

    /// <summary>The sheet as a configuration asset; its pixels are drawn on a worker, so asking never stalls a frame.</summary>
    public static SpriteSheetSO Build(ResourceStore res)
    {
        var svg = res.LoadText("Art/Ui/tovvik.svg");
        if (svg == null) Log.Error("The mascot art is missing; the cheering sheet is blank.");
        var texture = Texture.Deferred(Cell * FrameCount, Cell, () => Task.Run(() => Draw(svg)), AssetName);
        return new SpriteSheetSO { fps = 12, listSprites = SpriteSheetSO.Slice(texture, Cell, Cell) };
    }

    /// <summary>The straight-alpha RGBA pixels of the whole row of frames.</summary>
    public static byte[] Draw(string? svg)
    {
        using var sheet = new SKBitmap(new SKImageInfo(Cell * FrameCount, Cell, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(sheet))
        {
            canvas.Clear(SKColors.Transparent);
            using var mascot = svg == null ? null : SvgRaster.Render(svg, 190, "tovvik").ToBitmap();
            using var mascotImage = mascot == null ? null : SKImage.FromBitmap(mascot);
            for (int i = 0; i < FrameCount; i++) DrawFrame(canvas, i, mascotImage);
        }
        return Texture.FromBitmap(sheet).Pixels;
    }

    private static void DrawFrame(SKCanvas canvas, int index, SKImage? mascot)
    {
        var pose = Poses[index];
        float x0 = index * Cell, ground = Cell - 26;
        canvas.Save();
        canvas.ClipRect(new SKRect(x0, 0, x0 + Cell, Cell));
        // The shadow shrinks and pales as the mascot rises.
        float shadow = 1 - pose.Lift * 2.2f;
        using (var paint = new SKPaint { Color = new SKColor(43, 34, 51, (byte)(70 * shadow)), IsAntialias = true })
            canvas.DrawOval(new SKRect(x0 + Cell / 2f - 70 * shadow, ground - 10, x0 + Cell / 2f + 70 * shadow, ground + 10), paint);
        if (mascot != null)
        {
            float w = mascot.Width, h = mascot.Height;
            float feet = ground - pose.Lift * Cell;
            canvas.Save();
            canvas.Translate(x0 + Cell / 2f, feet);
            canvas.RotateDegrees(pose.Tilt);
            canvas.Scale(pose.Sx, pose.Sy);
            canvas.DrawImage(mascot, new SKRect(-w / 2, -h + 8, w / 2, 8), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
            canvas.Restore();
        }
        if (pose.Sparkle > 0) DrawSparkles(canvas, x0 + Cell / 2f, Cell * 0.42f - pose.Lift * Cell * 0.5f, pose.Sparkle, index);
        canvas.Restore();
    }

    private static readonly SKColor[] SparkleColors =
        { SKColor.Parse("#FFC83D"), SKColor.Parse("#FF5A5F"), SKColor.Parse("#3D8BFF"), SKColor.Parse("#3DB35A") };

    private static void DrawSparkles(SKCanvas canvas, float cx, float cy, float strength, int frame)
    {
        for (int k = 0; k < 6; k++)
        {
            float angle = (k * 60 + frame * 14) * MathF.PI / 180f;
            float reach = 92 + 18 * strength;
            float x = cx + MathF.Cos(angle) * reach, y = cy + MathF.Sin(angle) * reach * 0.8f;
            float r = (7 + 7 * strength) * (k % 2 == 0 ? 1f : 0.7f);
            var color = SparkleColors[k % SparkleColors.Length].WithAlpha((byte)(255 * Math.Min(1, strength + 0.2f)));
            using var paint = new SKPaint { Color = color, IsAntialias = true };
            using var star = Star(x, y, r);
            canvas.DrawPath(star, paint);
        }
    }

    private static SKPath Star(float x, float y, float r)
    {
        using var b = new SKPathBuilder();
        for (int i = 0; i < 8; i++)
        {
            float rr = i % 2 == 0 ? r : r * 0.38f;
            float a = -MathF.PI / 2 + i * MathF.PI / 4;
            var p = new SKPoint(x + rr * MathF.Cos(a), y + rr * MathF.Sin(a));
            if (i == 0) b.MoveTo(p); else b.LineTo(p);
        }
        b.Close();
        return b.Detach();
    }
}
