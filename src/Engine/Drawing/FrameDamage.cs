using System.Numerics;

namespace Engine;

/// <summary>
/// Compares a frame's draw commands with the previous frame's and finds the screen rectangle that changed:
/// commands that differ (texture, source, corners, tint, clip, or the texture's pixels) mark both where they
/// were and where they are now. The lists are matched by their longest common subsequence in painting order, so
/// elements that appear, go or change anywhere, however many and wherever they are in the lists, mark only their
/// own areas: every pixel outside those areas is painted by the same commands in the same order as before.
/// Null means the picture is the same as before. Everything the screen shows goes through the draw commands, so
/// nothing else has to report a change.
/// </summary>
public sealed class FrameDamage
{
    /// <summary>Past this many compared pairs the changed middle of the lists is marked whole instead.</summary>
    public const int MaxComparedPairs = 1 << 16;

    private readonly record struct Entry(DrawCommand Command, int Version);

    private List<Entry> current = new();
    private List<Entry> previous = new();
    private int width, height;
    private Color clearColor;
    private bool full = true;
    private ushort[] lengths = Array.Empty<ushort>();
    private readonly List<int> gone = new(), came = new();

    /// <summary>The commands of the frame last ended by <see cref="End"/>, in painting order: what the screen shows.</summary>
    public int ShownCount => previous.Count;

    public DrawCommand Shown(int index) => previous[index].Command;

    /// <summary>
    /// How far the last frame's change went: the largest distance a corner of a changed element moved, in screen
    /// pixels. Zero when nothing changed; infinity when an element appeared or went, or showed other pixels, another
    /// part of its texture or another clip (see <see cref="FramePacing"/>).
    /// </summary>
    public float LastMove { get; private set; } = float.PositiveInfinity;

    /// <summary>The largest change of a changed element's tint in the last frame (0 to 1 per channel); infinity as above.</summary>
    public float LastTintChange { get; private set; } = float.PositiveInfinity;

    /// <summary>Forces the next frame to count as changed everywhere (a resize, an exposed window, a lost target).</summary>
    public void InvalidateAll() => full = true;

    public void Begin(int width, int height, Color clear)
    {
        if (width != this.width || height != this.height || !clear.Equals(clearColor)) full = true;
        this.width = width;
        this.height = height;
        clearColor = clear;
        current.Clear();
    }

    public void Add(in DrawCommand command) => current.Add(new Entry(command, command.Texture?.Version ?? 0));

    /// <summary>
    /// Ends the frame: the changed rectangle in screen pixels (origin bottom-left), the whole screen after an
    /// invalidation, or null when nothing changed. The frame becomes the one the next is compared with.
    /// </summary>
    public Rect? End()
    {
        Rect? damage;
        if (full)
        {
            damage = new Rect(0, 0, width, height);
            LastMove = LastTintChange = float.PositiveInfinity;
        }
        else damage = Compare();
        full = false;
        (previous, current) = (current, previous);
        current.Clear();
        if (damage is { } d && Clamp(d) is { } onScreen) return onScreen;
        LastMove = LastTintChange = 0;
        return null;
    }

    private Rect? Compare()
    {
        int a = previous.Count, b = current.Count;
        int start = 0;
        while (start < a && start < b && Same(previous[start], current[start])) start++;
        int end = 0;
        while (end < a - start && end < b - start && Same(previous[a - 1 - end], current[b - 1 - end])) end++;
        gone.Clear();
        came.Clear();
        Unmatched(start, a - end, start, b - end);
        Rect? damage = null;
        foreach (int i in gone) damage = Union(damage, Bounds(previous[i].Command));
        foreach (int i in came) damage = Union(damage, Bounds(current[i].Command));
        Steps();
        return damage;
    }

    /// <summary>
    /// Lists the commands of previous[p0..p1) and current[c0..c1) that are not in their longest common subsequence
    /// (a table of common lengths, read back from the start). A middle too large to compare is unmatched whole.
    /// </summary>
    private void Unmatched(int p0, int p1, int c0, int c1)
    {
        int n = p1 - p0, m = c1 - c0;
        if (n == 0 || m == 0 || (long)n * m > MaxComparedPairs)
        {
            for (int i = p0; i < p1; i++) gone.Add(i);
            for (int j = c0; j < c1; j++) came.Add(j);
            return;
        }
        int stride = m + 1;
        if (lengths.Length < (n + 1) * stride) lengths = new ushort[(n + 1) * stride];
        // lengths[i * stride + j]: the longest common subsequence of previous[p0 + i..p1) and current[c0 + j..c1).
        for (int j = 0; j <= m; j++) lengths[n * stride + j] = 0;
        for (int i = n - 1; i >= 0; i--)
        {
            lengths[i * stride + m] = 0;
            for (int j = m - 1; j >= 0; j--)
                lengths[i * stride + j] = Same(previous[p0 + i], current[c0 + j])
                    ? (ushort)(lengths[(i + 1) * stride + j + 1] + 1)
                    : Math.Max(lengths[(i + 1) * stride + j], lengths[i * stride + j + 1]);
        }
        int x = 0, y = 0;
        while (x < n && y < m)
        {
            if (Same(previous[p0 + x], current[c0 + y])) { x++; y++; }
            else if (lengths[(x + 1) * stride + y] >= lengths[x * stride + y + 1]) gone.Add(p0 + x++);
            else came.Add(c0 + y++);
        }
        while (x < n) gone.Add(p0 + x++);
        while (y < m) came.Add(c0 + y++);
    }

    /// <summary>
    /// The largest move and tint change of the changed commands, each paired with the one of the same owner and
    /// picture it replaced (in order); a command without such a partner has appeared or gone, and both are infinite.
    /// </summary>
    private void Steps()
    {
        LastMove = LastTintChange = 0;
        if (gone.Count == came.Count && Paired()) return;
        LastMove = LastTintChange = float.PositiveInfinity;
    }

    private bool Paired()
    {
        int from = 0;
        foreach (int j in came)
        {
            var now = current[j];
            // The pairs are usually in the same order in both lists: look from the last partner on.
            int k = from;
            while (k < gone.Count && !Partners(previous[gone[k]], now)) k++;
            if (k == gone.Count) return false;
            var was = previous[gone[k]].Command;
            from = k + 1;
            LastMove = MathF.Max(LastMove, Moved(was.Dest, now.Command.Dest));
            LastTintChange = MathF.Max(LastTintChange, TintChange(was.Tint, now.Command.Tint));
        }
        return true;
    }

    /// <summary>The same owner drawing the same pixels of the same texture within the same clip: only a move or a tint differs.</summary>
    private static bool Partners(in Entry was, in Entry now) =>
        ReferenceEquals(was.Command.Owner, now.Command.Owner) && ReferenceEquals(was.Command.Texture, now.Command.Texture)
        && was.Version == now.Version && was.Command.Source == now.Command.Source && was.Command.Clip == now.Command.Clip;

    private static float Moved(in Quad a, in Quad b) =>
        MathF.Max(MathF.Max(Vector2.Distance(a.BottomLeft, b.BottomLeft), Vector2.Distance(a.BottomRight, b.BottomRight)),
                  MathF.Max(Vector2.Distance(a.TopRight, b.TopRight), Vector2.Distance(a.TopLeft, b.TopLeft)));

    private static float TintChange(Color a, Color b) =>
        MathF.Max(MathF.Max(MathF.Abs(a.r - b.r), MathF.Abs(a.g - b.g)), MathF.Max(MathF.Abs(a.b - b.b), MathF.Abs(a.a - b.a)));

    private static bool Same(in Entry x, in Entry y) =>
        ReferenceEquals(x.Command.Texture, y.Command.Texture) && x.Version == y.Version
        && x.Command.Source == y.Command.Source && x.Command.Dest == y.Command.Dest
        && x.Command.Tint.Equals(y.Command.Tint) && x.Command.Clip == y.Command.Clip;

    /// <summary>Where a command can paint: its corners' bounds within its clip, grown by a pixel for smoothing.</summary>
    public static Rect Bounds(in DrawCommand c)
    {
        var b = c.Dest.Bounds;
        b = new Rect(b.X - 1, b.Y - 1, b.Width + 2, b.Height + 2);
        return c.Clip is { } clip ? b.Intersect(clip) : b;
    }

    /// <summary>The smallest rectangle holding both; an empty <paramref name="b"/> adds nothing.</summary>
    public static Rect? Union(Rect? a, Rect b)
    {
        if (!(b.Width > 0 && b.Height > 0)) return a;
        if (a is not { } r) return b;
        return Rect.MinMax(MathF.Min(r.XMin, b.XMin), MathF.Min(r.YMin, b.YMin), MathF.Max(r.XMax, b.XMax), MathF.Max(r.YMax, b.YMax));
    }

    private Rect? Clamp(Rect r)
    {
        float x0 = MathF.Max(0, MathF.Floor(r.XMin)), y0 = MathF.Max(0, MathF.Floor(r.YMin));
        float x1 = MathF.Min(width, MathF.Ceiling(r.XMax)), y1 = MathF.Min(height, MathF.Ceiling(r.YMax));
        return x1 > x0 && y1 > y0 ? Rect.MinMax(x0, y0, x1, y1) : null;
    }
}
