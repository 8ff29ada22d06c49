/*
 * Sends key presses to a headless host and checks which UI element holds the keyboard focus, what
 * a key taps and where the focus ring is drawn. A test builds canvases with Button and Node, steps
 * one frame so that the layout is in place, then sends keys through Press and reads the result by
 * name through Focused or from the last rendered frame. Positions count from the canvas centre
 * with y upwards, on a canvas of 1920 by 1080 units. The first key after a start, a scene change
 * or a lost focus only shows the focus, so the expected paths begin one press later than the
 * moves.
 */
using System.Numerics;
using Engine.UI;
using static Engine.Tests.UI.UiNodes;

namespace Engine.Tests.UI;

public class KeyboardFocusTests
{
    /// <summary>
    /// The Image gives the button an area that a raycast can hit. Buttons that share one clicks
    /// list append their names to it, so the list shows which were clicked and in what order.
    /// </summary>
    private static Button Button(SceneObject parent, string name, Vector2 pos, Vector2? size = null, List<string>? clicks = null)
    {
        var o = Node(parent, name, pos, size ?? new Vector2(120, 120));
        o.AddComponent<Image>();
        var b = o.AddComponent<Button>();
        if (clicks != null) b.onClick.AddListener(() => clicks.Add(name));
        return b;
    }

    /// <summary>A key pressed for one frame and let go in the next, with shift held around it when asked.</summary>
    internal static void Press(HeadlessHost host, Key key, bool shift = false)
    {
        // Shift goes down before the key within the same frame and is released after it, so the
        // frame that sees the key also sees Shift. One call takes two frames, and the second lets
        // the host see the release before the next press.
        if (shift) host.KeyDown(Key.Shift);
        host.KeyDown(key);
        host.Step();
        host.KeyUp(key);
        if (shift) host.KeyUp(Key.Shift);
        host.Step();
    }

    /// <summary>
    /// Null means that no focus is showing, which is also the state before the first key.
    /// </summary>
    private static string? Focused(HeadlessHost host) => host.Runtime.Events.Keyboard.Focused?.Name;

    [Fact]
    public void Tab_steps_in_reading_order_over_what_a_tap_could_press_and_shift_tab_goes_back()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas();
        // Two rows of three, placed out of order; the second row sits a little crooked but reads as one row.
        Button(canvas, "e", new Vector2(0, -180));
        // The buttons share one size, so size cannot decide where the first Tab lands and reading
        // order does.
        Button(canvas, "a", new Vector2(-300, 200));
        Button(canvas, "c", new Vector2(300, 200));
        Button(canvas, "b", new Vector2(0, 200));
        // The lower row has its centres at -200, -180 and -220, a spread of 40 against a height of
        // 120. Sorting by height alone would give e, d, f instead of d, e, f.
        Button(canvas, "d", new Vector2(-300, -200));
        Button(canvas, "f", new Vector2(300, -220));
        // From here on come buttons that must be left out, each for its own reason: inactive, not
        // interactable, faded to alpha 0 by its group, covered, or off the canvas.
        Button(canvas, "hidden", new Vector2(600, 0)).SceneObject.SetActive(false);
        Button(canvas, "greyed", new Vector2(-600, 0)).Interactable = false;
        Button(canvas, "faded", new Vector2(600, 300)).SceneObject.AddComponent<CanvasGroup>().alpha = 0;
        Button(canvas, "covered", new Vector2(-600, 300));
        // Added after the covered button and so drawn above it; 200 units square hides all of its
        // 120.
        Node(canvas, "cover", new Vector2(-600, 300), new Vector2(200, 200)).AddComponent<Image>();
        // Spans -960 to -840 vertically, wholly below the canvas edge at -540.
        var offScreen = Button(canvas, "off screen", new Vector2(0, -900));
        host.Step();

        // Asking for the reachable elements does not itself show a focus, as the null check after
        // it proves.
        Assert.Equal(new[] { "a", "b", "c", "d", "e", "f" }, host.Runtime.Events.Keyboard.Reachable().Select(o => o.Name));
        Assert.Null(Focused(host));
        var seen = new List<string?>();
        // Seven presses over six buttons: the first shows the focus on a, the next five walk to f
        // and the last wraps round to a.
        for (int i = 0; i < 7; i++)
        {
            Press(host, Key.Tab);
            seen.Add(Focused(host));
        }
        Assert.Equal(new[] { "a", "b", "c", "d", "e", "f", "a" }, seen);
        // Going back from a wraps the other way, to f.
        Press(host, Key.Tab, shift: true);
        Assert.Equal("f", Focused(host));
        // Shift seen down in one frame and already up in the next, which brings the Tab: still backwards.
        host.KeyDown(Key.Shift);
        host.Step();
        host.KeyUp(Key.Shift);
        // The release of Shift was not stepped on its own, so it and the Tab going down arrive
        // together in the first frame that Press steps.
        Press(host, Key.Tab);
        Assert.Equal("e", Focused(host));
        _ = offScreen;
    }

    [Fact]
    public void Arrows_go_to_the_nearest_in_their_direction_and_stay_at_an_edge()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas();
        string[,] names = { { "tl", "tm", "tr" }, { "ml", "mm", "mr" }, { "bl", "bm", "br" } };
        // Column 0 and row 0 give (-300, 250), the top left; column 2 and row 2 give (300, -250),
        // the bottom right.
        for (int row = 0; row < 3; row++)
        for (int col = 0; col < 3; col++)
        {
            // Only the middle button is 200 square, against the default 120, which makes it the
            // one the first key picks.
            var size = row == 1 && col == 1 ? new Vector2(200, 200) : (Vector2?)null;
            Button(canvas, names[row, col], new Vector2((col - 1) * 300, (1 - row) * 250), size);
        }
        host.Step();
        // The first key shows the focus on the largest button without moving it.
        Press(host, Key.Right);
        Assert.Equal("mm", Focused(host));
        var path = new List<string?>();
        // Starting from mm, the second Right, the second Up and the third Down find nothing
        // further that way, so the same name is recorded twice. Unlike Tab, arrows do not wrap.
        foreach (var key in new[] { Key.Right, Key.Right, Key.Up, Key.Up, Key.Left, Key.Down, Key.Down, Key.Down, Key.Left })
        {
            Press(host, key);
            path.Add(Focused(host));
        }
        Assert.Equal(new[] { "mr", "mr", "tr", "tr", "tm", "mm", "bm", "bm", "bl" }, path);
    }

    [Fact]
    public void Enter_and_space_tap_the_focused_button_as_a_finger_would()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas();
        var clicks = new List<string>();
        var button = Button(canvas, "go", Vector2.Zero, clicks: clicks);
        var trigger = button.SceneObject.AddComponent<EventTrigger>();
        var events = new List<(EventTriggerType, int, Vector2)>();
        // Records type, pointer id and position of each event, so that the whole tap can be
        // compared and not just the click it ends in.
        foreach (var type in new[] { EventTriggerType.PointerDown, EventTriggerType.PointerUp, EventTriggerType.PointerClick })
        {
            var entry = new EventTrigger.Entry { eventID = type };
            entry.callback.AddListener(e => events.Add((type, e.PointerId, e.Position)));
            trigger.triggers.Add(entry);
        }
        host.Step();
        // With no focus showing, the first Enter only shows it.
        Press(host, Key.Enter);
        Assert.Equal("go", Focused(host));
        Assert.Empty(clicks);
        // Two taps, one with each key, which must look the same to the button.
        Press(host, Key.Enter);
        Press(host, Key.Space);
        Assert.Equal(new[] { "go", "go" }, clicks);
        var centre = host.ScreenPositionOf(button.SceneObject);
        // One tap is down, up and click, in that order, at the centre of the button and under the
        // keyboard's own pointer id. The recorded list must be this triple exactly twice, which
        // also proves that the first Enter sent no events.
        var once = new[] { EventTriggerType.PointerDown, EventTriggerType.PointerUp, EventTriggerType.PointerClick }
            .Select(t => (t, KeyboardFocus.KeyPointerId, centre));
        Assert.Equal(once.Concat(once), events);
        // A key tap selects the object as a pointer press does, and the focus stays where it was.
        Assert.Same(button.SceneObject, EventSystem.Current.CurrentSelectedGameObject);
        Assert.Equal("go", Focused(host));
    }

    [Fact]
    public void A_covered_focus_is_lost_and_comes_back_when_uncovered_and_a_finger_hides_it()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas();
        var clicks = new List<string>();
        Button(canvas, "left", new Vector2(-500, 0), clicks: clicks);
        Button(canvas, "right", new Vector2(500, 0), clicks: clicks);
        // Order 10 puts the dialog above the first canvas, and its full-size shade covers both
        // buttons there.
        var dialog = Canvas(10);
        Node(dialog, "shade", Vector2.Zero, new Vector2(1920, 1080)).AddComponent<Image>();
        Button(dialog, "no", new Vector2(-150, 0), clicks: clicks);
        Button(dialog, "yes", new Vector2(150, 0), clicks: clicks);
        // Hidden for now, so that the focus can first be brought onto a button that the dialog
        // will cover.
        dialog.SetActive(false);
        host.Step();
        // The first Tab shows the focus on left, the second moves it to right.
        Press(host, Key.Tab);
        Press(host, Key.Tab);
        Assert.Equal("right", Focused(host));

        dialog.SetActive(true);
        // No key is sent: the frame alone notices the cover, drops the focus and stops drawing the
        // ring.
        host.Step();
        Assert.Null(Focused(host));
        Assert.DoesNotContain(host.Renderer.LastFrame, c => c.Texture == FocusRing.Texture);
        // Enter with the focus lost presses nothing under the dialog: it shows the focus on the dialog's first button,
        // not on the one nearest the covered button.
        Press(host, Key.Enter);
        Assert.Equal("no", Focused(host));
        Assert.Empty(clicks);

        Press(host, Key.Right);
        Assert.Equal("yes", Focused(host));
        dialog.SetActive(false);
        // The step does not show the focus again by itself. Had it done so, the next Tab would
        // have moved on from right and wrapped to left.
        host.Step();
        // The button the dialog covered takes the focus back.
        Press(host, Key.Tab);
        Assert.Equal("right", Focused(host));
        // A focused button that goes: the next key starts at the one nearest where it was.
        canvas.Transform.Find("right")!.SceneObject.SetActive(false);
        // The new button is 300 units from where right stood, while left is 1000 away. Left comes
        // first in reading order, so landing on middle proves that distance decides here.
        Button(canvas, "middle", new Vector2(200, 0));
        host.Step();
        Press(host, Key.Tab);
        Assert.Equal("middle", Focused(host));
        // With three buttons back in place, starting at left after the tap can come neither from
        // the last focus, middle, nor from the one before it.
        canvas.Transform.Find("right")!.SceneObject.SetActive(true);

        // A finger's press hides the ring; the next key starts at what the finger pressed.
        host.Tap(canvas.Transform.Find("left")!.SceneObject);
        Assert.Null(Focused(host));
        Press(host, Key.Tab);
        Assert.Equal("left", Focused(host));
        // Only the finger's tap clicked; the Enter sent to the dialog showed the focus and pressed
        // nothing.
        Assert.Equal(new[] { "left" }, clicks);
    }

    [Fact]
    public void A_new_scene_starts_without_focus_and_the_first_key_picks_its_largest_button()
    {
        using var host = new HeadlessHost();
        // The canvas is built inside the callback, so its buttons belong to the scene being
        // loaded.
        host.Runtime.Scenes.Register("one", _ =>
        {
            var canvas = Canvas();
            Button(canvas, "small", new Vector2(-400, 300));
            // The small button comes first in reading order, being higher and further left, so
            // landing on main shows that size (260 against 120) wins for the first key.
            Button(canvas, "main", new Vector2(0, -200), new Vector2(260, 260));
        });
        host.Runtime.Scenes.Register("two", _ => Button(Canvas(), "only", Vector2.Zero));
        host.Runtime.Scenes.LoadSceneImmediately("one");
        host.Step();
        Press(host, Key.Tab);
        Assert.Equal("main", Focused(host));
        // Main held the focus in the scene being replaced; neither it nor the ring may carry over.
        host.Runtime.Scenes.LoadSceneImmediately("two");
        host.Step();
        Assert.Null(Focused(host));
        // An arrow serves as the first key just as Tab does: it shows the focus instead of looking
        // for a neighbour below.
        Press(host, Key.Down);
        Assert.Equal("only", Focused(host));
    }

    [Fact]
    public void The_ring_is_drawn_last_around_the_focused_element()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas();
        var button = Button(canvas, "b", new Vector2(200, 100), new Vector2(300, 150));
        // A canvas drawn above the button (it does not cover it): the ring still comes after it.
        Node(Canvas(5), "badge", new Vector2(-600, 0), new Vector2(100, 100)).AddComponent<Image>();
        host.Step();
        // Before any key there is no focus, so the frame holds no ring.
        Assert.DoesNotContain(host.Renderer.LastFrame, c => c.Texture == FocusRing.Texture);
        Press(host, Key.Tab);
        var frame = host.Renderer.LastFrame;
        var ring = frame.Where(c => c.Texture == FocusRing.Texture).ToList();
        Assert.Equal(8, ring.Count);
        // The last eight draws of the frame are the ring itself, so nothing, not even the badge on
        // the higher canvas, comes after it.
        Assert.Equal(ring, frame.Skip(frame.Count - 8));
        Assert.All(ring, c => Assert.Same(button.SceneObject, c.Owner));
        // Joins the eight rectangles into the smallest one that holds them all, the outer edge of
        // the ring.
        var bounds = ring.Select(c => c.Dest.Bounds).Aggregate((a, b) => Rect.MinMax(
            MathF.Min(a.XMin, b.XMin), MathF.Min(a.YMin, b.YMin), MathF.Max(a.XMax, b.XMax), MathF.Max(a.YMax, b.YMax)));
        float grow = FocusRing.Gap + FocusRing.Radius / 2;
        var centre = host.ScreenPositionOf(button.SceneObject);
        // The button is 300 by 150, so its edges lie 150 and 75 from the centre; grow is then
        // added on every side. Canvas units equal screen pixels here because the host has the
        // reference size.
        Assert.Equal(Rect.MinMax(centre.X - 150 - grow, centre.Y - 75 - grow, centre.X + 150 + grow, centre.Y + 75 + grow), bounds);
    }

    [Fact]
    public void Escape_taps_the_topmost_back_button_a_tap_could_reach()
    {
        using var host = new HeadlessHost();
        var clicks = new List<string>();
        var screen = Canvas();
        // Also a back button, but under the dialog's shade, so the first Escape must pass it over.
        Button(screen, "home", new Vector2(-800, 400), clicks: clicks).SceneObject.AddComponent<BackButton>();
        Button(screen, "play", Vector2.Zero, clicks: clicks);
        var dialog = Canvas(10);
        Node(dialog, "shade", Vector2.Zero, new Vector2(1920, 1080)).AddComponent<Image>();
        var close = Button(dialog, "close", new Vector2(400, 300), clicks: clicks);
        close.SceneObject.AddComponent<BackButton>();
        // Closing the dialog from its own click uncovers home for the second Escape.
        close.onClick.AddListener(() => dialog.SetActive(false));
        host.Step();
        Press(host, Key.Escape);
        Assert.Equal(new[] { "close" }, clicks);
        Press(host, Key.Escape);
        Assert.Equal(new[] { "close", "home" }, clicks);
        // Escape neither needs nor moves the focus.
        Assert.Null(Focused(host));
        screen.Transform.Find("home")!.SceneObject.SetActive(false);
        // Play can still be tapped but carries no BackButton, so Escape finds nothing and the
        // count stays at 2.
        Press(host, Key.Escape);
        Assert.Equal(2, clicks.Count);
    }

    [Fact]
    public void An_item_scrolled_out_of_view_is_reached_by_scrolling_it_into_view()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas();
        // The view shows 400 of the content's 1200 units, so items 0 to 2 are fully in view at the
        // start and item 3 only in part.
        var view = Node(canvas, "view", Vector2.Zero, new Vector2(300, 400));
        view.AddComponent<Image>();
        view.AddComponent<RectMask>();
        var content = Node(view, "content", Vector2.Zero, new Vector2(300, 1200));
        // Pivot and anchor at the top make the content hang from the view's upper edge, so the
        // list starts at its first item.
        content.RectTransform!.Pivot = new Vector2(0.5f, 1);
        content.RectTransform.SetAnchor(new Vector2(0.5f, 1));
        var scroll = view.AddComponent<ScrollRect>();
        scroll.content = content.RectTransform;
        scroll.viewport = view.RectTransform;
        scroll.horizontal = false;
        var clicks = new List<string>();
        for (int i = 0; i < 10; i++)
        {
            var item = Button(content, $"item {i}", new Vector2(0, -60 - i * 120), new Vector2(200, 100), clicks);
            // Anchored to the top of the content, item i has its centre 60 + 120 * i below that
            // edge; item 9 ends at 1190, still inside the 1200.
            item.RectTransform.SetAnchor(new Vector2(0.5f, 1));
        }
        host.Step();
        // Items outside the mask count as reachable, unlike covered or off-screen buttons, because
        // scrolling can bring them in.
        Assert.Equal(Enumerable.Range(0, 10).Select(i => $"item {i}"), host.Runtime.Events.Keyboard.Reachable().Select(o => o.Name));
        var viewTop = host.ScreenPositionOf(view).Y + 200;
        var viewBottom = viewTop - 400;
        // Seven presses: the first shows the focus on item 0, the other six move it down to item
        // 6.
        for (int i = 0; i <= 6; i++) Press(host, Key.Down);
        Assert.Equal("item 6", Focused(host));
        // An item is 100 high, so both edges, 50 from its centre, must lie within the view. The
        // slack of 0.01 allows for rounding where the item just touches an edge.
        void InView(int i)
        {
            var at = host.ScreenPositionOf(content.Transform.Find($"item {i}")!.SceneObject);
            Assert.InRange(at.Y - 50, viewBottom - 0.01f, viewTop);
            Assert.InRange(at.Y + 50, viewBottom, viewTop + 0.01f);
        }
        // Item 6 spans 730 to 830 below the top of the content, so the content must rise by 430
        // for the item's lower edge to meet the view's bottom at 400.
        InView(6);
        Press(host, Key.Space);
        Assert.Equal(new[] { "item 6" }, clicks);
        // The least move: the item comes in at the bottom edge, and the list goes back up for the first one.
        Assert.Equal(viewBottom, host.ScreenPositionOf(content.Transform.Find("item 6")!.SceneObject).Y - 50, 2);
        // Item 0 begins 10 below the top of the content, so the least move back leaves the list
        // scrolled by 10 and not at its very start.
        for (int i = 0; i < 6; i++) Press(host, Key.Up);
        InView(0);
        Assert.Equal(viewTop, host.ScreenPositionOf(content.Transform.Find("item 0")!.SceneObject).Y + 50, 2);
    }

    [Fact]
    public void A_focus_target_is_ringed_around_its_frame_and_tapped_at_the_frame_centre()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas();
        // Covers the whole canvas with a clear image: it can be hit but has no visible shape of
        // its own for a ring to follow.
        var area = Node(canvas, "area", Vector2.Zero, new Vector2(1920, 1080));
        area.AddComponent<Image>().color = new Color(1, 1, 1, 0);
        var target = area.AddComponent<FocusTarget>();
        var region = Node(canvas, "region", new Vector2(-300, 100), new Vector2(400, 200));
        // The region has no Image and takes no touches itself; it only lends its rectangle to the
        // target.
        target.frame = region.RectTransform;
        var downs = new List<Vector2>();
        var entry = new EventTrigger.Entry { eventID = EventTriggerType.PointerDown };
        entry.callback.AddListener(e => downs.Add(e.Position));
        area.AddComponent<EventTrigger>().triggers.Add(entry);
        host.Step();
        Press(host, Key.Tab);
        Assert.Equal("area", Focused(host));
        var ring = host.Renderer.LastFrame.Where(c => c.Texture == FocusRing.Texture).Select(c => c.Dest.Bounds).ToList();
        var centre = host.ScreenPositionOf(region);
        // The region is 400 wide, so its left edge is 200 from its centre. A ring around the area
        // itself would start far further left.
        Assert.Equal(centre.X - 200 - FocusRing.Gap - FocusRing.Radius / 2, ring.Min(r => r.XMin), 3);
        Press(host, Key.Enter);
        // The press lands at the region's centre, yet it is the area's trigger that receives it.
        Assert.Equal(new[] { centre }, downs);
        // Switched off, it is no longer reached.
        target.Enabled = false;
        // One frame without a key is enough for the focus to go.
        host.Step();
        Assert.Null(Focused(host));
    }
}
