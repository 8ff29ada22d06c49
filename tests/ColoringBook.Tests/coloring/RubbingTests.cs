/*
 * Tests the scratch surface in two ways. The zigzag test instantiates each picture of the game's
 * sources and strokes its surfaces directly, in texture pixels, with no pointer involved. The
 * others start from RubReady, which opens a picture and its next region, and then send pointer
 * strokes through the host. Progress is the part still left, so rubbing lowers it and a stroke
 * that paints nothing leaves it unchanged.
 */
using System.Numerics;
using ColoringBook.Tour;
using ColoringMode;
using Engine;
using Engine.UI;

namespace ColoringBook.Tests.Coloring;

/// <summary>Rubbing that a small finger can finish, and strokes that go where the finger goes and nowhere else.</summary>
public class RubbingTests
{
    [Fact]
    public void One_zigzag_at_the_brush_spacing_commits_every_region_of_every_picture_at_the_book_zoom()
    {
        using var game = new GameTestHost();
        var canvas = new SceneObject("Canvas", rectTransform: true);
        canvas.AddComponent<Canvas>();
        // Failures are gathered and reported together at the end, so one run names each region
        // that can't be finished.
        var failures = new List<string>();
        int regions = 0;
        foreach (var list in GameSources.Instance!.ListColoringObjects)
        foreach (var picture in list.coloringObjects)
        {
            var root = picture.ColoringObj.Instantiate(canvas.Transform);
            var page = root.GetComponent<ColoringObject>()!;
            for (int i = 0; i < page.ListScratch.Length; i++)
            {
                var size = page.ListElementImages[i].RectTransform.SizeDelta;
                float z = ColoringObject.ZoomFactor(size.X, size.Y);
                // The page takes the scale the book would use for this region before Zigzag asks
                // the surface for its brush size.
                root.Transform.LocalScale = new Vector3(ColoringObject.RestScale * z, ColoringObject.RestScale * z, 0);
                var surface = page.ListScratch[i];
                surface.FillInstantly();
                surface.SetDirection(RevealDirection.Restore);
                Zigzag(surface);
                // The strokes are made directly and no frame passes before the check, so the
                // progress is brought up to date by hand.
                surface.RecomputeProgress();
                regions++;
                if (surface.Progress >= BookControl.scratchDoneValue)
                    failures.Add($"{picture.objName} region {i} ({size.X:0}x{size.Y:0}, zoom {z:0.##}) left {surface.Progress:0.0000}");
            }
            SceneObject.Destroy(root);
            game.Host.Step();
        }
        // Guards against passing on nothing: with empty or missing lists there would be no
        // failures either.
        Assert.True(regions > 24 * 5, $"only {regions} regions were rubbed");
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    /// <summary>Rows one brush width apart across the region's texture, joined end to end.</summary>
    private static void Zigzag(RevealSurface surface)
    {
        var rect = surface.target!.sprite!.Rect;
        float r = surface.BrushPixels();
        Assert.True(r > 0);
        bool right = true;
        Vector2? last = null;
        // The brush radius is r, so rows 2r apart touch without overlapping. The loop goes on
        // while a row's near edge is inside: at height 100 and r 15 the rows are 15, 45, 75 and
        // 105, which covers up to 120.
        for (float y = r; y - r < rect.Height; y += 2 * r)
        {
            var a = new Vector2(right ? 0 : rect.Width, y);
            var b = new Vector2(right ? rect.Width : 0, y);
            // The direction flips on each row, so this joining stroke runs straight along one side
            // of the texture.
            if (last is { } l) surface.Stroke(l, a);
            surface.Stroke(a, b);
            last = b;
            right = !right;
        }
    }

    private static (GameTestHost Game, PlayDriver Play, int Order) RubReady()
    {
        var game = new GameTestHost();
        var play = new PlayDriver(game.Host);
        play.ToFirstCollection();
        play.OpenPicture("Car 2");
        return (game, play, play.StartNextRegion());
    }

    [Fact]
    public void A_fast_stroke_paints_a_band_without_gaps()
    {
        var (game, play, order) = RubReady();
        using var _ = game;
        var surface = play.Scratch(order);
        var image = surface.target!;
        // Corners 0 and 2 are diagonal opposites, so together they give the full width and the
        // middle height. Min and Max below make the stroke run left to right whichever corner
        // comes first.
        var corners = image.RectTransform.GetWorldCorners();
        var a = Canvas.WorldToScreen(image.SceneObject, new Vector2(corners[0].X, corners[0].Y));
        var b = Canvas.WorldToScreen(image.SceneObject, new Vector2(corners[2].X, corners[2].Y));
        float y = (a.Y + b.Y) / 2;
        // The whole width in one frame: press at the left edge, the next frame at the right edge.
        game.Host.PointerDown(new Vector2(Math.Min(a.X, b.X), y));
        game.Host.Step();
        game.Host.PointerMove(new Vector2(Math.Max(a.X, b.X), y));
        game.Host.Step();
        game.Host.PointerUp();
        game.Host.Step();
        var row = (int)(surface.ScreenToPixel(new Vector2(a.X, y)).Y);
        var texture = image.sprite!.Texture;
        int painted = 0, inside = 0;
        for (int x = 0; x < texture.Width; x++)
        {
            // ScreenToPixel and GetPixel count rows from opposite ends, so the row is flipped for
            // both textures.
            var shape = BookControl.Instance!.ColoringObject!.ListElementImages[order].sprite!.Texture.GetPixel(x, texture.Height - 1 - row);
            // Pixels outside the region's shape are not counted, as the band only has to be
            // unbroken within the shape. The check on inside below keeps an empty row from
            // passing.
            if (shape.a < 0.5f) continue;
            inside++;
            if (texture.GetPixel(x, texture.Height - 1 - row).a > 0.5f) painted++;
        }
        Assert.True(inside > 0);
        Assert.Equal(inside, painted);
    }

    [Theory]
    [InlineData("Color 5")]
    [InlineData("Color Board Panel")]
    [InlineData("Home Button")]
    public void A_stroke_that_starts_on_the_boards_or_the_buttons_paints_nothing(string start)
    {
        var (game, play, order) = RubReady();
        using var _ = game;
        var surface = play.Scratch(order);
        float before = surface.Progress;
        var from = game.Host.ScreenPositionOf(play.Find(start));
        var centre = game.Host.ScreenPositionOf(surface.target!.SceneObject);
        // The stroke begins on the control but then crosses the region, so what counts must be
        // where the press started, not where the finger goes.
        play.Stroke(new[] { from, centre, centre + new Vector2(-200, 0), centre + new Vector2(0, 150) });
        Assert.Equal(before, surface.Progress);
        Assert.Equal(-1, GameplayManager.Instance!.Data!.elementColors[order]);
    }
}
