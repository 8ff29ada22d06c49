/*
 * Builds bitmaps off screen, without a scene tree. Compose stacks one page from a PageRaster's
 * pixels in the order background, regions, line art, and ContactSheet arranges finished images in
 * a captioned grid. Both return a new bitmap that the caller owns, and leave the bitmaps passed in
 * undisposed.
 */
using Engine;
using SkiaSharp;

namespace ColoringBook.Art;

/// <summary>Composes still images of pages for review: a background, the regions in colors or blank, and the line art.</summary>
public static class PagePreview
{
    /// <summary>
    /// Draws a page at <paramref name="raster"/>'s scale. <paramref name="colors"/> gives each region's color,
    /// or null for a blank (white, checkered) region; <paramref name="background"/> may be null.
    /// </summary>
    public static SKBitmap Compose(PageGeometry g, PageRaster raster, IReadOnlyList<SKColor?> colors, SKBitmap? background)
    {
        // The raster must have been rendered from this same geometry: sizes are worked out again
        // from g and the raster's scale, and have to match the lengths of its byte arrays.
        var size = PageRaster.PagePixels(g, raster.Scale);
        var bitmap = new SKBitmap(new SKImageInfo(size.Width, size.Height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.White);
        var sampling = new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear);
        if (background != null)
        {
            // Stretched to the whole page, so a background of another shape loses its proportions.
            using var bg = SKImage.FromBitmap(background);
            canvas.DrawImage(bg, new SKRect(0, 0, size.Width, size.Height), sampling);
        }
        for (int i = 0; i < g.Regions.Count; i++)
        {
            var px = PageRaster.RegionPixels(g, i, raster.Scale);
            // A list shorter than the region count is allowed; regions past its end count as
            // blank.
            var color = i < colors.Count ? colors[i] : null;
            using var mask = ToBitmap(raster.MaskPixels(i), px.Width, px.Height);
            // Modulate multiplies channel by channel. The mask is white with coverage as alpha, so
            // the product is the chosen color with the region's soft edges kept.
            using var tint = new SKPaint { ColorFilter = SKColorFilter.CreateBlendMode(color ?? SKColors.White, SKBlendMode.Modulate) };
            using (var img = SKImage.FromBitmap(mask)) canvas.DrawImage(img, px.Left, px.Top, sampling, tint);
            if (color == null && raster.HasCheckers)
            {
                using var checker = ToBitmap(raster.CheckerPixels(i), px.Width, px.Height);
                // Alpha 128 of 255 lays the checkers at about half strength over the white region
                // just drawn.
                using var half = new SKPaint { Color = SKColors.White.WithAlpha(128) };
                using var img = SKImage.FromBitmap(checker);
                canvas.DrawImage(img, px.Left, px.Top, sampling, half);
            }
        }
        // Drawn last because the ink outlines straddle the region edges and would be half covered
        // by the fills.
        using var lines = ToBitmap(raster.LinePixels(), size.Width, size.Height);
        using (var img = SKImage.FromBitmap(lines)) canvas.DrawImage(img, 0, 0, sampling);
        return bitmap;
    }

    /// <summary>
    /// Expects four bytes a pixel with alpha not multiplied in, rows from the top, as PageRaster's
    /// pixel methods return them.
    /// </summary>
    public static SKBitmap ToBitmap(byte[] straightRgba, int w, int h) => new Texture(w, h, straightRgba).ToBitmap();

    /// <summary>Lays tiles out in a grid with captions, for one look at a whole kind of art.</summary>
    public static SKBitmap ContactSheet(IReadOnlyList<(string Caption, SKBitmap Image)> tiles, int tileWidth, int columns)
    {
        // Keeps columns between 1 and the tile count, so the division below cannot be by zero and
        // a short list leaves no empty columns.
        columns = Math.Max(1, Math.Min(columns, Math.Max(1, tiles.Count)));
        // Division rounded up: 7 tiles in 3 columns give (7 + 2) / 3 = 3 rows.
        int rows = (tiles.Count + columns - 1) / columns;
        // The relatively tallest image sets the height of every cell; an empty list gives square
        // cells.
        float aspect = tiles.Count == 0 ? 1 : tiles.Max(t => (float)t.Image.Height / Math.Max(1, t.Image.Width));
        int tileHeight = (int)(tileWidth * aspect);
        const int pad = 16, caption = 34;
        // Each cell brings its own padding and one more pad closes the far edge: 3 columns of 200
        // are 3 * 216 + 16 = 664 wide. At least one row is kept, so an empty list still gives a
        // sheet.
        var sheet = new SKBitmap(columns * (tileWidth + pad) + pad, Math.Max(1, rows) * (tileHeight + pad + caption) + pad);
        using var canvas = new SKCanvas(sheet);
        canvas.Clear(SKColor.Parse("#F4EFE6"));
        using var font = new SKFont(SKTypeface.Default, 22);
        using var ink = new SKPaint { Color = SKColor.Parse("#2B2233"), IsAntialias = true };
        using var frame = new SKPaint { Color = SKColor.Parse("#D8D0C2"), Style = SKPaintStyle.Stroke, StrokeWidth = 2 };
        var sampling = new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear);
        for (int i = 0; i < tiles.Count; i++)
        {
            int x = pad + (i % columns) * (tileWidth + pad), y = pad + (i / columns) * (tileHeight + pad + caption);
            var img = tiles[i].Image;
            // The smaller ratio fits the whole image inside the cell, enlarging small ones too;
            // the rectangle below centres what is left over.
            float s = Math.Min((float)tileWidth / img.Width, (float)tileHeight / img.Height);
            var dest = SKRect.Create(x + (tileWidth - img.Width * s) / 2, y + (tileHeight - img.Height * s) / 2, img.Width * s, img.Height * s);
            using var image = SKImage.FromBitmap(img);
            canvas.DrawImage(image, dest, sampling);
            canvas.DrawRect(SKRect.Create(x, y, tileWidth, tileHeight), frame);
            // The y given is the text's baseline, 26 below the tile and so within the 34 pixel
            // caption strip. Long captions are neither wrapped nor cut to the tile's width.
            canvas.DrawText(tiles[i].Caption, x, y + tileHeight + 26, SKTextAlign.Left, font, ink);
        }
        return sheet;
    }
}
