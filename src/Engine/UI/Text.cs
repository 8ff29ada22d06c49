/*
 * Draws a string by rasterising it into a texture and reusing that texture until an input in the
 * cache key changes. On a miss, Render calls Rasterise, which has Parse split the text into
 * coloured runs and Wrap arrange them into lines, then paints each line by the alignment. Runs are
 * measured and painted with the same scaled font in texture pixels, so wrapping matches what is
 * drawn. The element's own color is applied when the texture is drawn, so fading or tinting does
 * not rasterise again.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using SkiaSharp;

namespace Engine.UI;

/// <summary>
/// The order matters: Rasterise takes the row from the value divided by 3 and the column from the
/// remainder.
/// </summary>
public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>
/// A text in its rectangle, wrapped at the rectangle's width. Rich-text color tags
/// (&lt;color=#RRGGBB&gt;..&lt;/color&gt;) are honoured, other tags are not shown.
/// The text is rasterised at screen resolution and kept until it or the scale changes.
/// </summary>
public sealed partial class Text : Graphic
{
    public string text = "";
    public float fontSize = 48;
    public TextAnchor alignment = TextAnchor.MiddleCenter;
    public Font? font;
    public bool richText = true;
    /// <summary>Optional outline drawn around the letters, in canvas units (0 = none).</summary>
    public float outlineWidth;
    public Color outlineColor = new(0.17f, 0.13f, 0.2f, 1f);

    private Texture? cache;
    /// <summary>
    /// A new setting that changes the pixels must join this key, or the old texture stays on
    /// screen.
    /// </summary>
    private (string Text, float Size, TextAnchor Align, Font? Font, int W, int H, bool Rich, float Outline, Color OutlineColor) cacheKey;

    public string Content { get => text; set => text = value ?? ""; }

    /// <summary>
    /// Overrides the Graphic default, so a label lets touches through unless this is turned on.
    /// </summary>
    public Text() { raycastTarget = false; }

    /// <summary>The text without rich-text tags.</summary>
    public string PlainText => richText ? TagPattern().Replace(text, "") : text;

    internal override void Render(UiRenderContext ctx)
    {
        if (string.IsNullOrEmpty(text) || color.a <= 0) return;
        var r = RectTransform.LocalRect;
        float scale = ctx.Scale * LossyScaleX();
        int w = (int)MathF.Ceiling(r.Width * scale), h = (int)MathF.Ceiling(r.Height * scale);
        // Draws nothing for an empty rectangle or one over 8192 pixels on a side.
        if (w <= 0 || h <= 0 || w > 8192 || h > 8192) return;
        var key = (text, fontSize, alignment, font, w, h, richText, outlineWidth, outlineColor);
        if (cache == null || key != cacheKey)
        {
            cache = Rasterise(w, h, scale);
            cacheKey = key;
        }
        ctx.DrawRect(cache, new Rect(0, 0, cache.Width, cache.Height), r, Transform.WorldMatrix, DrawColor, SceneObject);
    }

    private float LossyScaleX()
    {
        var s = Transform.LossyScale;
        // The absolute value keeps a mirrored element's texture size positive, and the floor keeps
        // the scale above zero.
        return Math.Max(0.01f, Math.Abs(s.X));
    }

    private Texture Rasterise(int w, int h, float scale)
    {
        var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var bitmap = new SKBitmap(info);
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            using var skFont = new SKFont((font ?? Font.Default).Typeface, fontSize * scale);
            var runs = Parse();
            var lines = Wrap(runs, skFont, w);
            skFont.GetFontMetrics(out var metrics);
            // Ascent is negative in Skia, so subtracting it adds height: ascent -40, descent 10
            // and no leading give 50, or 52.5 with the extra 5%.
            float lineHeight = (metrics.Descent - metrics.Ascent + metrics.Leading) * 1.05f;
            float total = lineHeight * lines.Count;
            // MiddleRight is 5, which gives row 1 (middle) and column 2 (right).
            int vertical = (int)alignment / 3, horizontal = (int)alignment % 3;
            // DrawText places text by its baseline, so subtracting the negative ascent moves y
            // down from the line's top.
            float y = vertical switch { 0 => 0, 1 => (h - total) / 2, _ => h - total } - metrics.Ascent;
            foreach (var line in lines)
            {
                float lineWidth = line.Sum(run => skFont.MeasureText(run.Text));
                float x = horizontal switch { 0 => 0, 1 => (w - lineWidth) / 2, _ => w - lineWidth };
                foreach (var run in line)
                {
                    if (outlineWidth > 0)
                    {
                        // A stroke is centred on the letter's edge, so its width is doubled to
                        // show outlineWidth outside; the fill painted next covers the inner half.
                        using var stroke = new SKPaint
                        {
                            IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = outlineWidth * 2 * scale,
                            StrokeJoin = SKStrokeJoin.Round, Color = outlineColor.ToSkColor(),
                        };
                        canvas.DrawText(run.Text, x, y, SKTextAlign.Left, skFont, stroke);
                    }
                    using var paint = new SKPaint { IsAntialias = true, Color = run.Color.ToSkColor() };
                    canvas.DrawText(run.Text, x, y, SKTextAlign.Left, skFont, paint);
                    x += skFont.MeasureText(run.Text);
                }
                y += lineHeight;
            }
        }
        return Texture.FromBitmap(bitmap, "text");
    }

    private readonly record struct Run(string Text, Color Color);

    private List<Run> Parse()
    {
        var runs = new List<Run>();
        if (!richText) { runs.Add(new Run(text, Color.white)); return runs; }
        var colors = new Stack<Color>();
        // This base color is never popped, so Peek has a value even after stray closing tags.
        colors.Push(Color.white);
        int pos = 0;
        foreach (Match m in TagPattern().Matches(text))
        {
            if (m.Index > pos) runs.Add(new Run(text[pos..m.Index], colors.Peek()));
            var tag = m.Value;
            if (tag.StartsWith("<color=", StringComparison.OrdinalIgnoreCase))
            {
                // Skips the 7 characters of the opening and the final bracket, so
                // <color="#FF0000"> yields #FF0000.
                var value = tag[7..^1].Trim('"');
                // An unreadable color repeats the current one, so its closing tag still has its
                // own entry to pop.
                try { colors.Push(Color.FromHex(value)); } catch (FormatException) { colors.Push(colors.Peek()); }
            }
            else if (tag.Equals("</color>", StringComparison.OrdinalIgnoreCase) && colors.Count > 1) colors.Pop();
            pos = m.Index + m.Length;
        }
        if (pos < text.Length) runs.Add(new Run(text[pos..], colors.Peek()));
        return runs;
    }

    /// <summary>Breaks runs into lines at explicit breaks and at word boundaries beyond the width.</summary>
    private static List<List<Run>> Wrap(List<Run> runs, SKFont font, float width)
    {
        var lines = new List<List<Run>> { new() };
        float x = 0;
        foreach (var run in runs)
        {
            var parts = run.Text.Split('\n');
            for (int p = 0; p < parts.Length; p++)
            {
                // Only an explicit break starts a line here; a run's first part continues the
                // current line, so a color change does not break it.
                if (p > 0) { lines.Add(new List<Run>()); x = 0; }
                // Splits after each space, so "one two" becomes "one " and "two" and no spacing is
                // lost.
                foreach (var word in Regex.Split(parts[p], @"(?<= )"))
                {
                    if (word.Length == 0) continue;
                    float ww = font.MeasureText(word);
                    // The trailing space is ignored when testing the fit: at x 60 and width 100, a
                    // word 45 wide with its space but 38 without still fits. A word wider than the
                    // whole line stays on its own line and overflows, since x > 0 prevents an
                    // empty line before it.
                    if (x > 0 && x + font.MeasureText(word.TrimEnd()) > width) { lines.Add(new List<Run>()); x = 0; }
                    lines[^1].Add(new Run(word, run.Color));
                    x += ww;
                }
            }
        }
        return lines;
    }

    /// <summary>
    /// Matches any non-empty text between angle brackets, so with richText on, a literal
    /// "&lt;3&gt;" is removed as well.
    /// </summary>
    [GeneratedRegex("<[^<>]+>")]
    private static partial Regex TagPattern();
}
