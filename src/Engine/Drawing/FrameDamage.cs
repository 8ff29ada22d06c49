namespace Engine;

/// <summary>
/// Compares a frame's draw commands with the previous frame's and finds the screen rectangle that changed:
/// commands that differ (texture, source, corners, tint, clip, or the texture's pixels) mark both where they
/// were and where they are now. Lists are matched by their common start and end, so an element that appears,
/// goes or moves in the middle marks only its own area. Null means the picture is the same as before.
/// Everything the screen shows goes through the draw commands, so nothing else has to report a change.
/// </summary>
public sealed class FrameDamage
{
    private readonly record struct Entry(DrawCommand Command, int Version);

    private List<Entry> current = new();
    private List<Entry> previous = new();
    private int width, height;
    private Color clearColor;
    private bool full = true;

    /// <summary>The commands of the frame last ended by <see cref="End"/>, in painting order: what the screen shows.</summary>
    public int ShownCount => previous.Count;

    public DrawCommand Shown(int index) => previous[index].Command;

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
        Rect? damage = full ? new Rect(0, 0, width, height) : Compare();
        full = false;
        (previous, current) = (current, previous);
        current.Clear();
        return damage is { } d ? Clamp(d) : null;
    }

    private Rect? Compare()
    {
        int a = previous.Count, b = current.Count;
        int start = 0;
        while (start < a && start < b && Same(previous[start], current[start])) start++;
        int end = 0;
        while (end < a - start && end < b - start && Same(previous[a - 1 - end], current[b - 1 - end])) end++;
        Rect? damage = null;
        for (int i = start; i < a - end; i++) damage = Union(damage, Bounds(previous[i].Command));
        for (int i = start; i < b - end; i++) damage = Union(damage, Bounds(current[i].Command));
        return damage;
    }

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
