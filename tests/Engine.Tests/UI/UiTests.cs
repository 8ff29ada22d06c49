/*
 * Checks scaling, pointer input, scrolling and drawing of the UI on small trees built with Canvas
 * and Node. Screen coordinates start at the bottom left with y upwards, so on a host of the
 * default size (960, 540) is the canvas centre, where a node placed at zero sits. Pointer calls
 * are followed by a step before their effect is read, since the host handles input frame by frame.
 */
using System.Numerics;
using Engine.UI;
using static Engine.Tests.UI.UiNodes;

namespace Engine.Tests.UI;

public class UiTests
{
    /// <summary>
    /// The scale is the smaller of width / 1920 and height / 1080. For 1000 by 1000 that is 0.5208
    /// and not 0.9259, so the full reference width still fits and the canvas grows taller instead.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 1.0f)]
    [InlineData(960, 540, 0.5f)]
    [InlineData(1000, 1000, 0.5208333f)]
    public void Canvas_keeps_the_reference_rectangle_on_screen(int w, int h, float scale)
    {
        using var host = new HeadlessHost(width: w, height: h);
        var canvas = Canvas().GetComponent<Canvas>()!;
        Assert.Equal(scale, canvas.ScaleFactor, 4);
        // The slack of 0.1 allows for rounding when the screen size is divided by the scale.
        Assert.True(canvas.Size.X >= 1919.9f && canvas.Size.Y >= 1079.9f);
        // Anchored to the top right corner with its centre 50 units inside it. At half scale that
        // is 25 pixels, which puts it at (935, 515) on a 960 by 540 screen.
        var corner = Node(canvas.SceneObject, "corner", new Vector2(-50, -50), new Vector2(100, 100));
        corner.RectTransform!.SetAnchor(Vector2.One);
        host.Step();
        var p = host.ScreenPositionOf(corner);
        Assert.Equal(w - 50 * scale, p.X, 2);
        Assert.Equal(h - 50 * scale, p.Y, 2);
    }

    [Fact]
    public void Tap_clicks_the_topmost_button_and_canvas_groups_can_stop_touches()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas();
        var below = Node(canvas, "below", Vector2.Zero, new Vector2(300, 300));
        below.AddComponent<Image>();
        var belowButton = below.AddComponent<Button>();
        var top = Node(canvas, "top", Vector2.Zero, new Vector2(200, 200));
        top.AddComponent<Image>();
        var topButton = top.AddComponent<Button>();
        var clicks = new List<string>();
        belowButton.onClick.AddListener(() => clicks.Add("below"));
        topButton.onClick.AddListener(() => clicks.Add("top"));
        host.Tap(top);
        var group = top.AddComponent<CanvasGroup>();
        // The group lets touches through, so the same tap now reaches the button below.
        group.blocksRaycasts = false;
        host.Tap(top);
        // A disabled button that blocks raycasts swallows the tap: the third one adds neither name
        // to the list.
        topButton.Interactable = false;
        group.blocksRaycasts = true;
        host.Tap(top);
        Assert.Equal(new[] { "top", "below" }, clicks);
    }

    [Fact]
    public void A_button_hidden_while_held_is_not_pressed_when_it_shows_again()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas();
        var node = Node(canvas, "b", Vector2.Zero, new Vector2(200, 200));
        node.AddComponent<Image>();
        var button = node.AddComponent<Button>();
        host.PointerDown(new Vector2(960, 540));
        host.Step();
        Assert.True(button.IsPressed);
        // Hidden before the release, so the pointer goes up while the button is inactive; the
        // pressed state must not survive until it shows again.
        node.SetActive(false);
        host.PointerUp();
        host.Step();
        node.SetActive(true);
        host.Step();
        Assert.False(button.IsPressed);
    }

    [Fact]
    public void Release_outside_the_pressed_button_does_not_click_and_drags_report_down_drag_up()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas();
        var node = Node(canvas, "b", Vector2.Zero, new Vector2(200, 200));
        node.AddComponent<Image>();
        var button = node.AddComponent<Button>();
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        var trigger = node.AddComponent<EventTrigger>();
        var seen = new List<EventTriggerType>();
        foreach (var type in new[] { EventTriggerType.PointerDown, EventTriggerType.PointerUp, EventTriggerType.PointerExit, EventTriggerType.BeginDrag })
        {
            var entry = new EventTrigger.Entry { eventID = type };
            entry.callback.AddListener(_ => seen.Add(type));
            trigger.triggers.Add(entry);
        }
        host.PointerDown(new Vector2(960, 540));
        host.Step();
        Assert.Same(node, EventSystem.Current.CurrentSelectedGameObject);
        // The button spans 860 to 1060 across, so 1400 is well outside it and far enough to begin
        // a drag.
        host.PointerMove(new Vector2(1400, 540));
        host.Step();
        host.PointerUp();
        host.Step();
        Assert.Equal(0, clicks);
        // PointerUp still goes to the node that was pressed, though the pointer has left it; only
        // the click is withheld.
        Assert.Equal(new[] { EventTriggerType.PointerDown, EventTriggerType.PointerExit, EventTriggerType.BeginDrag, EventTriggerType.PointerUp }, seen);
    }

    [Fact]
    public void Alpha_threshold_lets_touches_through_clear_pixels()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas();
        var back = Node(canvas, "back", Vector2.Zero, new Vector2(400, 400));
        back.AddComponent<Image>();
        var front = Node(canvas, "front", Vector2.Zero, new Vector2(400, 400));
        var pixels = new byte[2 * 1 * 4];
        // A pixel takes four bytes with alpha last, so index 3 is the alpha of the left pixel; the
        // right one stays at 0.
        pixels[3] = 255; // left half opaque, right half clear
        var image = front.AddComponent<Image>();
        image.sprite = new Sprite(new Texture(2, 1, pixels));
        image.alphaHitTestMinimumThreshold = 0.1f;
        // The image spans 760 to 1160. At 860 the touch meets the opaque half; at 1060 the alpha
        // of 0 is under the threshold of 0.1 and the image behind is hit.
        Assert.Same(image, host.Runtime.Ui.Raycast(new Vector2(860, 540)));
        Assert.Same(back.GetComponent<Image>(), host.Runtime.Ui.Raycast(new Vector2(1060, 540)));
    }

    [Fact]
    public void Scroll_view_drags_keeps_its_speed_slows_down_and_springs_back_from_the_edge()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas();
        var view = Node(canvas, "view", Vector2.Zero, new Vector2(800, 200));
        view.AddComponent<Image>();
        view.AddComponent<RectMask>();
        var content = Node(view, "content", Vector2.Zero, new Vector2(2400, 200));
        // Pivot and anchor at the left make position 0 the start of the content. It can move by
        // 2400 - 800 = 1600 units, hence -1600 at normalized position 1.
        content.RectTransform!.Pivot = new Vector2(0, 0.5f);
        content.RectTransform.SetAnchor(new Vector2(0, 0.5f));
        var scroll = view.AddComponent<ScrollRect>();
        scroll.content = content.RectTransform;
        scroll.viewport = view.RectTransform;
        scroll.vertical = false;
        Assert.Equal(0f, scroll.horizontalNormalizedPosition, 3);
        scroll.horizontalNormalizedPosition = 1;
        Assert.Equal(-1600f, content.RectTransform.AnchoredPosition.X, 2);
        scroll.horizontalNormalizedPosition = 0.5f;
        host.PointerDown(new Vector2(960, 540));
        host.Step();
        // Drags 200 pixels to the left in ten frames. The content follows the pointer, so its
        // velocity is negative while the normalized position rises.
        for (int i = 1; i <= 10; i++)
        {
            host.PointerMove(new Vector2(960 - i * 20, 540));
            host.Step();
        }
        host.PointerUp();
        host.Step();
        float released = scroll.horizontalNormalizedPosition;
        Assert.True(released > 0.5f);
        Assert.True(scroll.Velocity.X < 0);
        // No pointer is down any more, so further movement comes only from the speed kept at
        // release.
        host.Step(30);
        Assert.True(scroll.horizontalNormalizedPosition > released);
        host.Step(600);
        // Compared without tolerance: the speed must end at exactly zero and not just fade towards
        // it.
        Assert.Equal(0f, scroll.Velocity.X);
        // Sets the content 0.2 * 1600 = 320 units past its end; within 120 frames it must be back
        // at 1.
        scroll.horizontalNormalizedPosition = 1.2f;
        host.Step(120);
        Assert.Equal(1f, scroll.horizontalNormalizedPosition, 2);
    }

    [Fact]
    public void Hidden_groups_and_masks_limit_what_is_drawn()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas();
        var shown = Node(canvas, "shown", Vector2.Zero, new Vector2(100, 100));
        shown.AddComponent<Image>();
        var faded = Node(canvas, "faded", Vector2.Zero, new Vector2(100, 100));
        faded.AddComponent<Image>();
        faded.AddComponent<CanvasGroup>().alpha = 0;
        var mask = Node(canvas, "mask", new Vector2(-500, 0), new Vector2(100, 100));
        mask.AddComponent<RectMask>();
        // The mask reaches 50 units from its centre, while this child spans 375 to 425, so it lies
        // wholly outside although it is on the canvas.
        var outside = Node(mask, "outside", new Vector2(400, 0), new Vector2(50, 50));
        outside.AddComponent<Image>();
        host.Step();
        Assert.True(host.Renderer.WasDrawn(shown));
        Assert.False(host.Renderer.WasDrawn(faded));
        Assert.False(host.Renderer.WasDrawn(outside));
    }
}
