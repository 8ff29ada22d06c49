using System.Numerics;

namespace Engine.UI;

/// <summary>
/// The keyboard's way over the screen. Tab and Shift+Tab step through everything a tap could press now, in reading
/// order; the arrow keys go to the nearest one in their direction; Enter or Space taps the focused one through the
/// event system, as a finger would; Escape taps the topmost <see cref="BackButton"/> a tap could reach.
/// <para>
/// What a tap could press: an active, interactable <see cref="Button"/> or an enabled <see cref="FocusTarget"/>, not
/// faded out, whose centre a tap would reach (the topmost hit there belongs to it, so nothing drawn over it takes the
/// tap). An item of a scrolling list that is scrolled out of view counts while the list itself can be reached;
/// focusing it scrolls it into view.
/// </para>
/// <para>
/// The focus shows as a ring drawn above everything (<see cref="FocusRing"/>). Each new screen starts without it. The
/// focus is lost when its element is covered, greyed out, hidden or gone, and when a finger presses. With no focus,
/// the first key only shows it: on the element that had it last (or that the finger pressed) when a tap can reach it
/// again, such as a button a closed dialog had covered; else, when that element is gone, on the one nearest where it
/// was; else (a new screen, or a dialog over the element) on the largest element, the screen's main button, the
/// first of equals in reading order.
/// </para>
/// </summary>
public sealed class KeyboardFocus
{
    /// <summary>The pointer id of the taps that keys make; no finger or mouse has it.</summary>
    public const int KeyPointerId = -1;

    private readonly Runtime runtime;
    private readonly EventSystem events;
    private SceneObject? focused;
    private SceneObject? lost;
    private Vector2? lostPlace;
    /// <summary>An element that lost the focus while still there, under something (a dialog): it takes it back once uncovered.</summary>
    private SceneObject? covered;
    private Vector2 focusedCentre;
    private Scene? seenScene;
    private readonly List<Canvas> canvases = new();

    /// <summary>One element a key could reach: where it is on screen and how it is reached.</summary>
    private struct Target
    {
        public SceneObject Element;
        public RectTransform Frame;
        /// <summary>The frame's rectangle on screen (pixels, origin bottom-left).</summary>
        public Rect Bounds;
        /// <summary>The part of <see cref="Bounds"/> on screen: what reading order and directions go by.</summary>
        public Rect Visible;
        public float Scale;
        /// <summary>The list that has to scroll before a tap reaches it, if it is out of view.</summary>
        public ScrollRect? Scroll;
        public bool IsBack;
    }

    internal KeyboardFocus(Runtime runtime, EventSystem events)
    {
        this.runtime = runtime;
        this.events = events;
    }

    /// <summary>The element the ring is on, or nothing.</summary>
    public SceneObject? Focused => focused is { IsAlive: true } f ? f : null;

    /// <summary>Everything a key could reach now, in reading order.</summary>
    public IReadOnlyList<SceneObject> Reachable() => ReadingOrder(Collect()).Select(t => t.Element).ToList();

    /// <summary>Reads the frame's keys; runs after the touches, so a finger's press this frame is already known.</summary>
    internal void Process()
    {
        var scene = runtime.Scenes.ActiveScene;
        if (!ReferenceEquals(scene, seenScene))
        {
            seenScene = scene;
            focused = null;
            lost = null;
            lostPlace = null;
            covered = null;
        }
        if (focused != null && !Live(out _)) Lose();
        var input = runtime.Input;
        if (input.GetKeyDown(Key.Escape)) Back();
        // A shift let go since the last frame still counts: a quick Shift+Tab may lift shift before the frame sees Tab.
        if (input.GetKeyDown(Key.Tab)) Step(input.GetKey(Key.Shift) || input.GetKeyUp(Key.Shift) ? -1 : 1);
        if (input.GetKeyDown(Key.Left)) Go(new Vector2(-1, 0));
        if (input.GetKeyDown(Key.Right)) Go(new Vector2(1, 0));
        if (input.GetKeyDown(Key.Up)) Go(new Vector2(0, 1));
        if (input.GetKeyDown(Key.Down)) Go(new Vector2(0, -1));
        if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space)) Press();
    }

    /// <summary>A finger pressed: the ring goes; the next key starts from what it pressed.</summary>
    internal void PointerPressed(Vector2 position, SceneObject? hit)
    {
        focused = null;
        lost = covered = OwnerOf(hit);
        lostPlace = position;
    }

    /// <summary>Draws the ring above everything else, where the focused element is after this frame's movement.</summary>
    internal void Draw(IRenderer renderer)
    {
        if (focused == null) return;
        if (!Live(out var t))
        {
            Lose();
            return;
        }
        var screen = new Rect(0, 0, runtime.Screen.Width, runtime.Screen.Height);
        var ring = FocusRing.Around(t.Bounds, t.Scale, screen);
        var clip = MaskClip(t.Frame, (FocusRing.Gap + FocusRing.Radius / 2) * t.Scale);
        FocusRing.Draw(renderer, ring, FocusRing.Radius * t.Scale, clip, t.Element);
    }

    private void Step(int direction)
    {
        var all = Collect();
        if (all.Count == 0) return;
        var order = ReadingOrder(all);
        int at = focused == null ? -1 : order.FindIndex(t => t.Element == focused);
        if (at < 0) Show(Start(all));
        else Show(order[(at + direction + order.Count) % order.Count]);
    }

    /// <summary>To the nearest element in a direction, preferring those level with the focused one; none: it stays.</summary>
    private void Go(Vector2 direction)
    {
        var all = Collect();
        if (all.Count == 0) return;
        int at = focused == null ? -1 : all.FindIndex(t => t.Element == focused);
        if (at < 0)
        {
            Show(Start(all));
            return;
        }
        var from = all[at].Visible;
        float best = float.MaxValue;
        int choice = -1;
        for (int i = 0; i < all.Count; i++)
        {
            if (i == at) continue;
            var to = all[i].Visible;
            var d = to.Center - from.Center;
            float along = Vector2.Dot(d, direction);
            if (along < 1f) continue;
            bool across = direction.X != 0;
            float gap = across ? Gap(from.YMin, from.YMax, to.YMin, to.YMax) : Gap(from.XMin, from.XMax, to.XMin, to.XMax);
            float offset = MathF.Abs(across ? d.Y : d.X);
            float score = along + 2 * gap + 0.25f * offset;
            if (score < best) (best, choice) = (score, i);
        }
        if (choice >= 0) Show(all[choice]);
    }

    private static float Gap(float aMin, float aMax, float bMin, float bMax) => MathF.Max(0, MathF.Max(aMin, bMin) - MathF.Min(aMax, bMax));

    private void Press()
    {
        if (focused == null)
        {
            var all = Collect();
            if (all.Count > 0) Show(Start(all));
            return;
        }
        if (!Live(out var t))
        {
            Lose();
            return;
        }
        Tap(t);
    }

    private void Back()
    {
        var all = Collect();
        for (int i = all.Count - 1; i >= 0; i--)
        {
            if (!all[i].IsBack) continue;
            Tap(all[i]);
            return;
        }
    }

    /// <summary>A tap at the target's centre, once its list has brought it into view.</summary>
    private void Tap(Target t)
    {
        if (t.Scroll != null)
        {
            t.Scroll.ScrollIntoView(t.Frame);
            if (!Make(t.Element, out t) || !Reaches(t.Element, t.Bounds.Center)) return;
        }
        events.KeyTap(t.Bounds.Center);
    }

    private void Show(Target t)
    {
        focused = t.Element;
        focusedCentre = t.Visible.Center;
        lost = null;
        lostPlace = null;
        if (covered == t.Element) covered = null;
        t.Scroll?.ScrollIntoView(t.Frame);
    }

    private void Lose()
    {
        if (focused != null && !Gone(focused)) covered = focused;
        lost = focused;
        lostPlace = focusedCentre;
        focused = null;
    }

    /// <summary>Destroyed, hidden, faded out or no longer pressable: not merely covered.</summary>
    private static bool Gone(SceneObject o) => !o.IsAlive || !IsTarget(o) || !Visible(o);

    /// <summary>Where a focus that is not showing starts.</summary>
    private Target Start(List<Target> all)
    {
        foreach (var back in new[] { lost, covered })
            foreach (var t in all)
                if (back != null && t.Element == back) return t;
        if (lostPlace is { } place && (lost == null || Gone(lost)))
        {
            int nearest = 0;
            for (int i = 1; i < all.Count; i++)
                if (Vector2.Distance(all[i].Visible.Center, place) < Vector2.Distance(all[nearest].Visible.Center, place)) nearest = i;
            return all[nearest];
        }
        var order = ReadingOrder(all);
        var largest = order[0];
        foreach (var t in order)
            if (Area(t.Visible) > Area(largest.Visible) * 1.01f) largest = t;
        return largest;
    }

    private static float Area(Rect r) => r.Width * r.Height;

    /// <summary>The focused element as a target, when a key can still reach it.</summary>
    private bool Live(out Target t)
    {
        if (focused is not { IsAlive: true } f || !IsTarget(f) || !Visible(f) || !Make(f, out t) || !Reachable(ref t))
        {
            t = default;
            return false;
        }
        focusedCentre = t.Visible.Center;
        return true;
    }

    /// <summary>Everything a key could reach now, in drawing order (the last is on top).</summary>
    private List<Target> Collect()
    {
        canvases.Clear();
        // A copy: the hit tests below walk the canvases again with the UI system's own list.
        canvases.AddRange(runtime.Ui.SortedCanvases());
        var found = new List<Target>();
        foreach (var canvas in canvases) Walk(canvas.SceneObject, 1f, found);
        return found;
    }

    private void Walk(SceneObject o, float alpha, List<Target> found)
    {
        if (!o.ActiveInHierarchy) return;
        if (o.GetComponent<CanvasGroup>() is { Enabled: true } group) alpha *= group.alpha;
        if (alpha <= 0.01f) return;
        if (IsTarget(o) && Make(o, out var t) && Reachable(ref t)) found.Add(t);
        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++) Walk(children[i].SceneObject, alpha, found);
    }

    private static bool IsTarget(SceneObject o) =>
        o.GetComponent<Button>() is { IsActiveAndEnabled: true } b && b.IsInteractable()
        || o.GetComponent<FocusTarget>() is { IsActiveAndEnabled: true };

    /// <summary>Not faded out by a canvas group above it.</summary>
    private static bool Visible(SceneObject o)
    {
        float alpha = 1f;
        for (var t = o.Transform; t != null; t = t.Parent)
            if (t.SceneObject.GetComponent<CanvasGroup>() is { Enabled: true } group) alpha *= group.alpha;
        return alpha > 0.01f && o.ActiveInHierarchy;
    }

    private bool Make(SceneObject o, out Target t)
    {
        t = default;
        var frame = o.GetComponent<FocusTarget>() is { IsActiveAndEnabled: true } target ? target.Frame : o.RectTransform;
        if (frame == null) return false;
        var bounds = ScreenRect(frame, out float scale);
        var screen = new Rect(0, 0, runtime.Screen.Width, runtime.Screen.Height);
        t = new Target
        {
            Element = o,
            Frame = frame,
            Bounds = bounds,
            Visible = bounds.Intersect(screen),
            Scale = scale,
            IsBack = o.GetComponent<BackButton>() is { IsActiveAndEnabled: true },
        };
        return true;
    }

    /// <summary>Whether a tap at the target's centre reaches it, now or once its list has scrolled it into view.</summary>
    private bool Reachable(ref Target t)
    {
        var centre = t.Bounds.Center;
        if (Reaches(t.Element, centre)) return true;
        if (ScrollOf(t.Element) is not { } scroll) return false;
        var view = ScreenRect(scroll.viewport ?? scroll.RectTransform, out _);
        if (view.Contains(centre) || view.Width < 4 || view.Height < 4) return false;
        // The list can be reached where the item would come into view.
        var edge = Vector2.Clamp(centre, new Vector2(view.XMin + 2, view.YMin + 2), new Vector2(view.XMax - 2, view.YMax - 2));
        if (!Inside(runtime.Ui.Raycast(edge)?.SceneObject, scroll.SceneObject)) return false;
        t.Scroll = scroll;
        return true;
    }

    private bool Reaches(SceneObject element, Vector2 point)
    {
        if (point.X < 0 || point.Y < 0 || point.X > runtime.Screen.Width || point.Y > runtime.Screen.Height) return false;
        return OwnerOf(runtime.Ui.Raycast(point)?.SceneObject) == element;
    }

    /// <summary>The element a tap on <paramref name="hit"/> presses: the nearest button or focus target up its parents.</summary>
    private static SceneObject? OwnerOf(SceneObject? hit)
    {
        for (var t = hit?.Transform; t != null; t = t.Parent)
        {
            var o = t.SceneObject;
            if (o.GetComponent<Button>() is { IsActiveAndEnabled: true } || o.GetComponent<FocusTarget>() is { IsActiveAndEnabled: true })
                return o;
        }
        return null;
    }

    private static bool Inside(SceneObject? o, SceneObject ancestor)
    {
        for (var t = o?.Transform; t != null; t = t.Parent)
            if (t.SceneObject == ancestor) return true;
        return false;
    }

    /// <summary>The scrolling list whose content holds the element, if any.</summary>
    private static ScrollRect? ScrollOf(SceneObject element)
    {
        for (var t = element.Transform.Parent; t != null; t = t.Parent)
            if (t.SceneObject.GetComponent<ScrollRect>() is { IsActiveAndEnabled: true, content: { } content } scroll
                && Inside(element, content.SceneObject))
                return scroll;
        return null;
    }

    /// <summary>The clip of the masks above the frame, grown by <paramref name="grow"/> so the ring around a shown item is whole.</summary>
    private Rect? MaskClip(RectTransform frame, float grow)
    {
        Rect? clip = null;
        for (var t = frame.Parent; t != null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<RectMask>() is not { Enabled: true } || t is not RectTransform rt) continue;
            var r = ScreenRect(rt, out _);
            r = Rect.MinMax(r.XMin - grow, r.YMin - grow, r.XMax + grow, r.YMax + grow);
            clip = clip is { } c ? c.Intersect(r) : r;
        }
        return clip;
    }

    /// <summary>A rectangle's bounds on screen, and the screen pixels per canvas unit there.</summary>
    private Rect ScreenRect(RectTransform rt, out float scale)
    {
        scale = rt.SceneObject.GetComponentInParent<Canvas>()?.ScaleFactor ?? runtime.Screen.ScaleFactor;
        var centre = new Vector2(runtime.Screen.Width / 2f, runtime.Screen.Height / 2f);
        var w = rt.WorldBounds();
        return Rect.MinMax(w.XMin * scale + centre.X, w.YMin * scale + centre.Y, w.XMax * scale + centre.X, w.YMax * scale + centre.Y);
    }

    /// <summary>
    /// Rows from the top, each from the left. Two elements share a row when each one's centre lies within the other's
    /// height, so a tall element does not swallow the rows beside it.
    /// </summary>
    private static List<Target> ReadingOrder(List<Target> all)
    {
        var byHeight = all.OrderByDescending(t => t.Visible.Center.Y).ToList();
        var order = new List<Target>(all.Count);
        for (int i = 0; i < byHeight.Count;)
        {
            var first = byHeight[i].Visible;
            int end = i + 1;
            while (end < byHeight.Count && SameRow(first, byHeight[end].Visible)) end++;
            order.AddRange(byHeight.GetRange(i, end - i).OrderBy(t => t.Visible.Center.X));
            i = end;
        }
        return order;
    }

    private static bool SameRow(Rect a, Rect b) =>
        b.Center.Y >= a.YMin && b.Center.Y <= a.YMax && a.Center.Y >= b.YMin && a.Center.Y <= b.YMax;
}
