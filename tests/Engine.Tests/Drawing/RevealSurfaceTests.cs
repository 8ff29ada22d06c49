/*
 * Checks RevealSurface, which hides or restores an image's pixels under a brush and reports
 * progress. Disc builds a fully hidden picture set to Restore, so progress starts at 1 and falls
 * towards 0 as strokes bring the picture back. The tests paint either through Stroke, in the
 * image's own coordinates, or through the host's pointer in screen coordinates. They then read
 * progress, the alpha of the texture and its dirty rectangle.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.Drawing;

public class RevealSurfaceTests
{
    /// <summary>A 200x200 image whose shape is a disc of radius 90, centred on a 1920x1080 screen.</summary>
    private static (HeadlessHost Host, RevealSurface Surface, Image Image) Disc()
    {
        var host = new HeadlessHost();
        var canvas = new SceneObject("Canvas", rectTransform: true);
        canvas.AddComponent<Canvas>();
        var node = new SceneObject("Region", rectTransform: true);
        node.Transform.SetParent(canvas.Transform, false);
        node.RectTransform!.SizeDelta = new Vector2(200, 200);
        var pixels = new byte[200 * 200 * 4];
        for (int y = 0; y < 200; y++)
        for (int x = 0; x < 200; x++)
        {
            int i = (y * 200 + x) * 4;
            pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
            // Pixel centres lie around 99.5, so the disc is symmetric; the corners stay
            // transparent and are not part of the shape.
            pixels[i + 3] = (x - 99.5f) * (x - 99.5f) + (y - 99.5f) * (y - 99.5f) <= 90 * 90 ? (byte)255 : (byte)0;
        }
        var image = node.AddComponent<Image>();
        image.sprite = new Sprite(new Texture(200, 200, pixels));
        var surface = node.AddComponent<RevealSurface>();
        surface.target = image;
        surface.brushRadius = 20;
        // Filling comes before the switch to Restore: the strokes of the tests then have something
        // to bring back, and progress is computed from the filled state.
        surface.FillInstantly();
        surface.SetDirection(RevealDirection.Restore);
        surface.RecomputeProgress();
        return (host, surface, image);
    }

    [Fact]
    public void Filled_surface_hides_the_image_and_reports_one()
    {
        var (host, surface, image) = Disc();
        using var _ = host;
        var reports = new List<float>();
        // Subscribed after Disc has done its setup, so the single report of 1 comes from the step
        // below.
        surface.ProgressChanged += reports.Add;
        host.Step();
        Assert.Equal(new[] { 1f }, reports);
        Assert.Equal(0, image.sprite!.Texture.GetAlpha(100, 100));
    }

    [Fact]
    public void Stroke_over_half_the_shape_reports_about_half_and_paints_only_inside()
    {
        var (host, surface, image) = Disc();
        using var _ = host;
        // Radius 20 brush, centres up to x = 79.5: painted up to the vertical through the disc's centre.
        for (float y = -20; y <= 220; y += 10) surface.Stroke(new Vector2(-30, y), new Vector2(79.5f, y));
        Assert.InRange(surface.Progress, 0.45f, 0.55f);
        var tex = image.sprite!.Texture;
        // (50, 100) lies under the brush and is back, while (150, 100) lies beyond its reach at
        // 99.5 and is still hidden. (2, 2) was brushed too, but it is outside the disc and stays
        // transparent.
        Assert.Equal(1f, tex.GetAlpha(50, 100));
        Assert.Equal(0f, tex.GetAlpha(150, 100));
        Assert.Equal(0f, tex.GetAlpha(2, 2));
    }

    [Fact]
    public void Strokes_outside_the_shape_change_nothing()
    {
        var (host, surface, image) = Disc();
        using var _ = host;
        var tex = image.sprite!.Texture;
        // Takes away the dirty area left by the fill, so that anything found below would come from
        // the stroke.
        tex.TakeDirty();
        // The end (8, 8) is about 129 from the centre; less the brush radius of 20 that leaves
        // 109, still outside the disc's 90.
        surface.Stroke(new Vector2(0, 0), new Vector2(8, 8));
        Assert.Equal(1f, surface.Progress);
        Assert.Null(tex.Dirty);
    }

    [Fact]
    public void A_scribble_with_the_pointer_drives_progress_below_the_commit_threshold_and_uploads_only_what_changed()
    {
        var (host, surface, image) = Disc();
        using var _ = host;
        var reports = new List<float>();
        surface.ProgressChanged += reports.Add;
        host.Step();
        // The image sits at the screen centre (960, 540) and covers 860..1060 x 440..640.
        host.PointerDown(new Vector2(880, 540));
        host.Step();
        image.sprite!.Texture.TakeDirty();
        host.PointerMove(new Vector2(920, 540));
        host.Step();
        var dirty = image.sprite.Texture.TakeDirty();
        Assert.NotNull(dirty);
        // The move is 40 long with a brush of radius 20, so about 80 by 40 pixels change, far
        // below half the image.
        Assert.True(dirty!.Value.W * dirty.Value.H < 200 * 200 / 2);
        // Sweeps from side to side, 20 pixels apart, from the top edge to the bottom; the radius
        // of 20 makes neighbouring sweeps overlap, so no strip is left out.
        for (int row = 0; row <= 10; row++)
        {
            float y = 440 + row * 20;
            host.PointerMove(new Vector2(row % 2 == 0 ? 1060 : 860, y));
            host.Step();
            host.PointerMove(new Vector2(row % 2 == 0 ? 1060 : 860, y + 10));
            host.Step();
        }
        host.PointerUp();
        host.Step();
        Assert.True(reports[^1] < 0.015f, $"progress {reports[^1]}");
        // Pairs each report with the next: restoring may lower progress or leave it, but not raise
        // it.
        Assert.True(reports.Zip(reports.Skip(1)).All(p => p.Second <= p.First));
    }
}
