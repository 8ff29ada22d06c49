using System.Numerics;
using Engine.UI;

namespace Engine.Tests.Drawing;

/// <summary>
/// A page of layers marked to be drawn as one: at rest its layers are drawn as they are; while it zooms it is one
/// picture of exactly the layers it replaces, carried by the page's own movement; a change inside drops it.
/// </summary>
public class CompositeRunsTests
{
    private sealed class Canvas : ICompositeCanvas
    {
        public readonly List<(Texture Picture, Rect Area, DrawCommand[] Run)> Built = new();
        public readonly List<Texture> Released = new();
        public void Build(Texture picture, Rect area, IReadOnlyList<DrawCommand> run) => Built.Add((picture, area, run.ToArray()));
        public void Release(Texture picture) => Released.Add(picture);
    }

    private sealed class Page : IDisposable
    {
        public readonly HeadlessHost Host = new();
        public readonly Canvas Canvas = new();
        public readonly CompositeRuns Runs;
        public readonly SceneObject Root;
        public readonly Image Overlay;

        public Page()
        {
            Runs = new CompositeRuns(Canvas);
            var canvas = new SceneObject("Canvas", rectTransform: true);
            canvas.AddComponent<Engine.UI.Canvas>();
            Layer(canvas, "backdrop", Vector2.Zero, new Vector2(1920, 1080));
            Root = Layer(canvas, "page", new Vector2(0, 40), new Vector2(1000, 750)).SceneObject;
            Root.AddComponent<DrawnAsOne>();
            Layer(Root, "region", new Vector2(-200, 100), new Vector2(300, 200));
            Overlay = Layer(Root, "overlay", new Vector2(-200, 100), new Vector2(300, 200));
            Overlay.color = Color.white with { a = 0.5f };
            Layer(Root, "lines", Vector2.Zero, new Vector2(1000, 750));
            Layer(canvas, "button", new Vector2(800, -450), new Vector2(150, 150));
        }

        private static Image Layer(SceneObject parent, string name, Vector2 at, Vector2 size)
        {
            var o = new SceneObject(name, rectTransform: true);
            o.Transform.SetParent(parent.Transform, false);
            o.RectTransform!.AnchoredPosition = at;
            o.RectTransform.SizeDelta = size;
            var image = o.AddComponent<Image>();
            image.sprite = new Sprite(new Texture(8, 8, name: name), name);
            return image;
        }

        /// <summary>Steps a frame: what the layers draw, and what goes to the window in their place.</summary>
        public (List<DrawCommand> Layers, List<DrawCommand> Shown) Frame()
        {
            Host.Step();
            var layers = Host.Renderer.LastFrame.ToList();
            var shown = new List<DrawCommand>();
            Runs.Begin();
            foreach (var c in layers) Runs.Add(c, shown.Add);
            Runs.End(shown.Add);
            return (layers, shown);
        }

        public bool OnPage(DrawCommand c) => c.Owner == Root || c.Owner!.Transform.Parent?.SceneObject == Root;

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void A_zooming_page_is_one_picture_of_exactly_its_layers_and_its_layers_again_at_rest_or_once_changed()
    {
        using var page = new Page();
        var (layers, shown) = page.Frame();
        Assert.Equal(layers, shown);

        // Zooming: the frame the page starts to move is drawn once into a picture, which shows in the layers' place.
        page.Root.Transform.LocalScale = new Vector3(1.1f, 1.1f, 1);
        page.Root.Transform.LocalPosition += new Vector3(30, -20, 0);
        (layers, shown) = page.Frame();
        var built = Assert.Single(page.Canvas.Built);
        Assert.Equal(layers.Where(page.OnPage), built.Run);
        Assert.Equal(layers.Count - built.Run.Length + 1, shown.Count);
        var picture = shown[1];
        Assert.Same(built.Picture, picture.Texture);
        Assert.Equal(new[] { "backdrop", "page", "button" }, shown.Select(c => c.Owner!.Name));

        // Zooming on: the same picture, carried by the map that carries every layer to where it is drawn now.
        for (int step = 0; step < 5; step++)
        {
            page.Root.Transform.LocalScale *= 1.07f;
            page.Root.Transform.LocalPosition += new Vector3(-11, 7, 0);
            (layers, shown) = page.Frame();
            Assert.Single(page.Canvas.Built);
            var now = layers.Where(page.OnPage).ToList();
            Assert.True(CompositeRuns.Carried(built.Run, built.Run.Select(c => c.Texture.Version).ToList(), now, out var map));
            var a = built.Area;
            Assert.Equal(new Quad(map.Apply(new Vector2(a.XMin, a.YMin)), map.Apply(new Vector2(a.XMax, a.YMin)),
                                  map.Apply(new Vector2(a.XMax, a.YMax)), map.Apply(new Vector2(a.XMin, a.YMax))), shown[1].Dest);
            Assert.Same(built.Picture, shown[1].Texture);
        }

        // An overlay that fades as the page moves: the layers are drawn as they are, and the picture is freed.
        page.Root.Transform.LocalScale *= 1.07f;
        page.Overlay.color = Color.white with { a = 0.4f };
        (layers, shown) = page.Frame();
        Assert.Equal(layers, shown);
        Assert.Equal(built.Picture, Assert.Single(page.Canvas.Released));

        // Moving on unchanged, it is one (new) picture again; at rest, its layers.
        page.Root.Transform.LocalScale *= 0.95f;
        (_, shown) = page.Frame();
        Assert.Equal(2, page.Canvas.Built.Count);
        Assert.Equal(3, shown.Count);
        (layers, shown) = page.Frame();
        Assert.Equal(layers, shown);
        Assert.Equal(2, page.Canvas.Released.Count);
    }

    [Fact]
    public void New_pixels_inside_the_page_drop_the_picture()
    {
        using var page = new Page();
        page.Frame();
        page.Root.Transform.LocalScale = new Vector3(1.1f, 1.1f, 1);
        page.Frame();
        page.Root.Transform.LocalScale = new Vector3(1.2f, 1.2f, 1);
        page.Overlay.sprite!.Texture.MarkDirty(0, 0, 1, 1);
        var (layers, shown) = page.Frame();
        Assert.Equal(layers, shown);
        Assert.Single(page.Canvas.Released);
    }
}
