using System.Numerics;

namespace Engine;

/// <summary>Draws a run of commands into a picture of its own, and frees such pictures (a backend's part of <see cref="CompositeRuns"/>).</summary>
public interface ICompositeCanvas
{
    /// <summary>
    /// Draws <paramref name="run"/> into <paramref name="picture"/>: the screen rectangle <paramref name="area"/> (whole
    /// pixels, which may reach past the screen) becomes the picture, its bottom row last (the source rectangle the
    /// composite command uses runs from the picture's height to 0). Painted in order over transparency, with alpha kept
    /// premultiplied, so that drawing the picture with premultiplied blending gives what the run would have drawn.
    /// </summary>
    void Build(Texture picture, Rect area, IReadOnlyList<DrawCommand> run);

    void Release(Texture picture);
}

/// <summary>
/// Stands between a frame's commands and the backend: the commands of a subtree marked <see cref="DrawnAsOne"/> form a
/// run, and while that run only moves, scales or turns from one frame to the next (the same textures, pixels, parts,
/// tints and clip, every corner carried by one affine map) it is drawn once into a picture of its own and then shown as
/// one command, mapped the same way. As soon as anything inside changes, or the subtree comes to rest, its commands go
/// through as they are again (the picture at rest is always the layers themselves) and the picture is freed. A run
/// is kept as it is when its commands do not share one clip, are not one unbroken run, or would make a picture larger
/// than <see cref="MaxSide"/>.
/// </summary>
public sealed class CompositeRuns
{
    /// <summary>The largest side of a composite picture, in pixels.</summary>
    public const int MaxSide = 4096;

    /// <summary>
    /// How far a corner may stray from the common map and still count as carried by it, in pixels: the rounding of a
    /// zoomed page's corners, far from the origin, and well below what a pixel shows.
    /// </summary>
    public const float Tolerance = 0.1f;

    private readonly ICompositeCanvas canvas;
    private readonly Dictionary<SceneObject, Group> groups = new(ReferenceEqualityComparer.Instance);
    private readonly List<DrawCommand> run = new();
    private SceneObject? runRoot;
    private readonly List<SceneObject> gone = new();

    public CompositeRuns(ICompositeCanvas canvas) { this.canvas = canvas; }

    /// <summary>Composite pictures shown since the start (for figures).</summary>
    public long CompositesBuilt { get; private set; }

    /// <summary>Whether a composite picture is held now.</summary>
    public int Held => groups.Values.Count(g => g.Picture != null);

    public void Begin()
    {
        run.Clear();
        runRoot = null;
        foreach (var g in groups.Values) g.Seen = false;
    }

    /// <summary>Takes the next command of the frame; what is to be drawn goes to <paramref name="emit"/>, in order.</summary>
    public void Add(in DrawCommand command, Action<DrawCommand> emit)
    {
        var root = RootOf(command.Owner);
        if (runRoot != null && !ReferenceEquals(root, runRoot)) Flush(emit);
        if (root == null)
        {
            emit(command);
            return;
        }
        runRoot = root;
        run.Add(command);
    }

    /// <summary>Ends the frame: the last run goes out, and the pictures of subtrees not drawn this frame are freed.</summary>
    public void End(Action<DrawCommand> emit)
    {
        if (runRoot != null) Flush(emit);
        gone.Clear();
        foreach (var (root, g) in groups)
            if (!g.Seen) gone.Add(root);
        foreach (var root in gone)
        {
            Drop(groups[root]);
            groups.Remove(root);
        }
    }

    /// <summary>Frees every picture (the backend is going away).</summary>
    public void Clear()
    {
        foreach (var g in groups.Values) Drop(g);
        groups.Clear();
    }

    private static SceneObject? RootOf(SceneObject? owner)
    {
        for (var t = owner?.Transform; t != null; t = t.Parent)
            if (t.SceneObject.GetComponent<DrawnAsOne>() is { Enabled: true }) return t.SceneObject;
        return null;
    }

    private void Flush(Action<DrawCommand> emit)
    {
        var root = runRoot!;
        runRoot = null;
        if (!groups.TryGetValue(root, out var g)) groups[root] = g = new Group();
        if (g.Seen)
        {
            // A second run of one subtree in a frame (something else drawn in between): it goes through as it is.
            Drop(g);
            g.Last.Clear();
            g.LastVersions.Clear();
            foreach (var c in run) emit(c);
            run.Clear();
            return;
        }
        g.Seen = true;
        bool moved = Carried(g.Last, g.LastVersions, run, out _) && !SamePlaces(g.Last, run);
        if (moved && g.Picture != null && Carried(g.Built, g.BuiltVersions, run, out var sinceBuilt))
            emit(Shown(g, sinceBuilt, root));
        else if (moved && Build(g))
            emit(Shown(g, Affine.Identity, root));
        else
        {
            Drop(g);
            foreach (var c in run) emit(c);
        }
        Keep(g.Last, g.LastVersions);
        run.Clear();
    }

    private void Keep(List<DrawCommand> commands, List<int> versions)
    {
        commands.Clear();
        commands.AddRange(run);
        versions.Clear();
        foreach (var c in run) versions.Add(c.Texture.Version);
    }

    private static bool SamePlaces(List<DrawCommand> a, List<DrawCommand> b)
    {
        for (int i = 0; i < a.Count; i++)
            if (a[i].Dest != b[i].Dest) return false;
        return true;
    }

    private bool Build(Group g)
    {
        Rect? bounds = null;
        var clip = run[0].Clip;
        foreach (var c in run)
        {
            if (c.Clip != clip) return false;
            bounds = FrameDamage.Union(bounds, c.Dest.Bounds);
        }
        if (bounds is not { } b) return false;
        float x0 = MathF.Floor(b.XMin), y0 = MathF.Floor(b.YMin), x1 = MathF.Ceiling(b.XMax), y1 = MathF.Ceiling(b.YMax);
        int w = (int)(x1 - x0), h = (int)(y1 - y0);
        if (w <= 0 || h <= 0 || w > MaxSide || h > MaxSide) return false;
        Drop(g);
        g.Area = Rect.MinMax(x0, y0, x1, y1);
        g.Picture = Texture.BackendOnly(w, h, "composite");
        Keep(g.Built, g.BuiltVersions);
        canvas.Build(g.Picture, g.Area, g.Built);
        CompositesBuilt++;
        return true;
    }

    private static DrawCommand Shown(Group g, Affine map, SceneObject root)
    {
        var a = g.Area;
        var quad = new Quad(map.Apply(new Vector2(a.XMin, a.YMin)), map.Apply(new Vector2(a.XMax, a.YMin)),
                            map.Apply(new Vector2(a.XMax, a.YMax)), map.Apply(new Vector2(a.XMin, a.YMax)));
        var picture = g.Picture!;
        return new DrawCommand(picture, new Rect(0, picture.Height, picture.Width, -picture.Height), quad, Color.white, g.Built[0].Clip, root);
    }

    private void Drop(Group g)
    {
        if (g.Picture != null) canvas.Release(g.Picture);
        g.Picture = null;
        g.Built.Clear();
        g.BuiltVersions.Clear();
    }

    /// <summary>
    /// Whether <paramref name="now"/> is <paramref name="was"/> (whose textures had <paramref name="versions"/>) carried
    /// by one affine map, which is returned.
    /// </summary>
    public static bool Carried(IReadOnlyList<DrawCommand> was, IReadOnlyList<int> versions, IReadOnlyList<DrawCommand> now, out Affine map)
    {
        map = Affine.Identity;
        if (was.Count != now.Count || was.Count == 0) return false;
        var first = was[0].Dest;
        if (!Affine.TryFromCorners(first, now[0].Dest, out map)) return false;
        for (int i = 0; i < was.Count; i++)
        {
            var (a, b) = (was[i], now[i]);
            if (!ReferenceEquals(a.Texture, b.Texture) || versions[i] != b.Texture.Version || a.Source != b.Source || !a.Tint.Equals(b.Tint) || a.Clip != b.Clip) return false;
            if (!map.Carries(a.Dest, b.Dest)) return false;
        }
        return true;
    }

    private sealed class Group
    {
        public bool Seen;
        public readonly List<DrawCommand> Last = new(), Built = new();
        public readonly List<int> LastVersions = new(), BuiltVersions = new();
        public Texture? Picture;
        public Rect Area;
    }
}

/// <summary>A 2D affine map p → Origin + X·p.x + Y·p.y (screen pixels).</summary>
public readonly record struct Affine(Vector2 Origin, Vector2 X, Vector2 Y)
{
    public static readonly Affine Identity = new(Vector2.Zero, Vector2.UnitX, Vector2.UnitY);

    public Vector2 Apply(Vector2 p) => Origin + X * p.X + Y * p.Y;

    /// <summary>Every corner of <paramref name="a"/>, mapped, within <see cref="CompositeRuns.Tolerance"/> of <paramref name="b"/>'s.</summary>
    public bool Carries(in Quad a, in Quad b) =>
        Near(Apply(a.BottomLeft), b.BottomLeft) && Near(Apply(a.BottomRight), b.BottomRight)
        && Near(Apply(a.TopRight), b.TopRight) && Near(Apply(a.TopLeft), b.TopLeft);

    private static bool Near(Vector2 p, Vector2 q) => Vector2.DistanceSquared(p, q) <= CompositeRuns.Tolerance * CompositeRuns.Tolerance;

    /// <summary>The map taking three corners of <paramref name="from"/> to those of <paramref name="to"/>; false for a flat quad.</summary>
    public static bool TryFromCorners(in Quad from, in Quad to, out Affine map)
    {
        map = Identity;
        Vector2 d1 = from.BottomRight - from.BottomLeft, d2 = from.TopLeft - from.BottomLeft;
        Vector2 e1 = to.BottomRight - to.BottomLeft, e2 = to.TopLeft - to.BottomLeft;
        float det = d1.X * d2.Y - d2.X * d1.Y;
        if (MathF.Abs(det) < 1e-6f) return false;
        // M = E · D⁻¹, with D = [d1 d2] and E = [e1 e2] as columns.
        var x = (e1 * d2.Y - e2 * d1.Y) / det;
        var y = (e2 * d1.X - e1 * d2.X) / det;
        map = new Affine(to.BottomLeft - x * from.BottomLeft.X - y * from.BottomLeft.Y, x, y);
        return true;
    }
}
