using SkiaSharp;

namespace HouseAdServer.Art;

/// <summary>
/// The drawing of one advertised game: a hero (its main character) over a backdrop. The icon, the banner
/// and every video frame are painted from the same two pieces, so they always match.
/// </summary>
public abstract class HouseAdArt
{
    /// <summary>Top and bottom colours of the icon's rounded tile.</summary>
    protected abstract (SKColor Top, SKColor Bottom) TileColors { get; }

    /// <summary>Paints the scene behind the hero over the whole <paramref name="area"/> at time <paramref name="t"/> seconds.</summary>
    protected abstract void PaintBackdrop(SKCanvas canvas, SKRect area, float t);

    /// <summary>Paints the hero centred on the origin, inside a square of side <paramref name="size"/>.</summary>
    protected abstract void PaintHero(SKCanvas canvas, float size, float t);

    public void PaintIcon(SKCanvas canvas, int size)
    {
        canvas.Clear(SKColors.Transparent);
        var tile = new SKRect(0, 0, size, size);
        using var shader = SKShader.CreateLinearGradient(
            new SKPoint(0, 0), new SKPoint(0, size), [TileColors.Top, TileColors.Bottom], SKShaderTileMode.Clamp);
        using var paint = new SKPaint { Shader = shader, IsAntialias = true };
        canvas.DrawRoundRect(tile, size * 0.22f, size * 0.22f, paint);
        canvas.Save();
        canvas.Translate(size / 2f, size / 2f);
        PaintHero(canvas, size * 0.8f, 0);
        canvas.Restore();
    }

    /// <summary>
    /// Paints a landscape scene. The hero stays inside the centred square of side <paramref name="height"/>, so a
    /// portrait screen that crops the picture to cover its frame still shows the whole hero.
    /// </summary>
    public void PaintScene(SKCanvas canvas, int width, int height, float t)
    {
        PaintBackdrop(canvas, new SKRect(0, 0, width, height), t);
        var bob = MathF.Sin(t * MathF.PI) * height * 0.03f;
        canvas.Save();
        canvas.Translate(width / 2f, height / 2f + bob);
        PaintHero(canvas, height * 0.72f, t);
        canvas.Restore();
    }
}
