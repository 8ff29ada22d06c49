/*
 * Exercises the static helpers of Master against small scenes built by hand: layout, hierarchy
 * searches, event triggers, canvases, colours, touch and platform. The headless host gives each
 * test a fresh runtime, and Dispose ends it. Most tests lay out a hierarchy in which a plausible
 * wrong rule would give another result, then compare object identity or order. Only the touch test
 * needs frames to pass, and the platform test builds a Runtime of its own.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace ColoringBook.Tests.App;

public sealed class MasterTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Pivots are fractions of the rectangle, and the last case lies outside 0 to 1 to show that
    /// the value is not clamped.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, 1f)]
    [InlineData(0.25f, 0.8f)]
    [InlineData(-0.5f, 1.5f)]
    public void SetPivotKeepsTheRectangleWhereItWas(float px, float py)
    {
        var canvas = UiBuilder.Canvas();
        var panel = UiBuilder.Element("Panel", canvas.Transform, new Vector2(600, 400), new Vector2(40, -30));
        // The turned parent, together with the box's own rotation, uneven scale and stretched
        // anchors, exposes a position correction that leaves any of these out.
        panel.Transform.LocalEulerAngles = new Vector3(0, 0, 15);
        var box = UiBuilder.Element("Box", panel.Transform, new Vector2(0, 0));
        var rt = box.RectTransform!;
        rt.AnchorMin = new Vector2(0.1f, 0.2f);
        rt.AnchorMax = new Vector2(0.6f, 0.5f);
        rt.SizeDelta = new Vector2(20, -10);
        rt.AnchoredPosition = new Vector2(12, 7);
        rt.LocalScale = new Vector3(2f, 0.5f, 1f);
        rt.LocalEulerAngles = new Vector3(0, 0, 30);
        var before = rt.GetWorldCorners();

        Master.SetPivot(rt, new Vector2(px, py));

        Assert.Equal(new Vector2(px, py), rt.Pivot);
        var after = rt.GetWorldCorners();
        // Corners are compared with a small tolerance because the correction goes through rounded
        // float arithmetic.
        for (int i = 0; i < 4; i++)
            Assert.True(Vector3.Distance(before[i], after[i]) < 1e-3f, $"corner {i} moved from {before[i]} to {after[i]}");
    }

    [Fact]
    public void GetChildByNameSearchesDepthFirstFromTheParentItselfIncludingInactive()
    {
        var root = new SceneObject("Root");
        var a = Child("A", root);
        var deep = Child("Target", Child("Hidden", a));
        // Switches off "Hidden", so the expected match sits in an inactive branch.
        deep.Transform.Parent!.SceneObject.SetActive(false);
        // This second Target is one level nearer the root, so a breadth-first search would return
        // it instead of the deep one.
        Child("Target", Child("B", root));

        Assert.Same(deep, Master.GetChildByName(root, "Target"));
        Assert.Same(root, Master.GetChildByName(root, "Root"));
        // The lower-case name finds nothing, so matching is case-sensitive.
        Assert.Null(Master.GetChildByName(root, "target"));
        Assert.Null(Master.GetChildByName(null, "Target"));
    }

    [Fact]
    public void FindAllObjectsOfTypeWalksTheActiveSceneRootByRootIncludingInactive()
    {
        var first = new SceneObject("First");
        var inner = Child("Inner", first);
        inner.SetActive(false);
        // The inner probe is created before its parent's, so the expected order can only come from
        // walking the hierarchy, not from creation order.
        var innerProbe = inner.AddComponent<Probe>();
        var firstProbe = first.AddComponent<Probe>();
        var secondProbe = new SceneObject("Second").AddComponent<Probe>();
        var persistent = new SceneObject("Persistent");
        persistent.AddComponent<Probe>();
        // Takes the object out of the active scene, which is why its probe is missing from the
        // expected list.
        persistent.DontDestroyOnLoad();

        Assert.Equal(new[] { firstProbe, innerProbe, secondProbe }, Master.FindAllObjectsOfType<Probe>());
    }

    [Fact]
    public void EventTriggerListenersGoToTheFirstEntryOfTheirType()
    {
        var trigger = new SceneObject("T", rectTransform: true).AddComponent<EventTrigger>();
        var existing = new EventTrigger.Entry { eventID = EventTriggerType.PointerDown };
        var second = new EventTrigger.Entry { eventID = EventTriggerType.PointerDown };
        trigger.triggers.AddRange(new[] { existing, second });
        Action<PointerEventData> down = _ => { };
        Action<PointerEventData> up = _ => { };

        Master.AddEventTriggerListener(trigger, EventTriggerType.PointerDown, down);
        Master.AddEventTriggerListener(trigger, EventTriggerType.PointerUp, up);
        // Adding the same delegate twice is kept as two callbacks, and the single removal below
        // takes away just one of them.
        Master.AddEventTriggerListener(trigger, EventTriggerType.PointerUp, up);
        Assert.Equal((1, 0), (existing.callback.Count, second.callback.Count));
        var upEntry = Assert.Single(trigger.triggers, e => e.eventID == EventTriggerType.PointerUp);
        Assert.Equal(2, upEntry.callback.Count);

        Master.RemoveEventTriggerListener(trigger, EventTriggerType.PointerUp, up);
        // No Drag entry exists; the call must pass quietly and, as the last list comparison shows,
        // create none.
        Master.RemoveEventTriggerListener(trigger, EventTriggerType.Drag, up);
        Assert.Equal(1, upEntry.callback.Count);

        Master.RemoveAllEventTriggerListener(trigger, EventTriggerType.PointerDown);
        // Both PointerDown entries are gone, the second one included, although it never received a
        // listener.
        Assert.Equal(new[] { upEntry }, trigger.triggers);

        // A null trigger must be accepted without an exception.
        Master.AddEventTriggerListener(null, EventTriggerType.PointerDown, down);
    }

    [Fact]
    public void CanvasLookupsSkipDisabledCanvases()
    {
        var root = UiBuilder.Canvas("Root");
        var middle = UiBuilder.Element("Middle", root.Transform, new Vector2(100, 100));
        // A disabled canvas between the two live ones; neither lookup may stop at it.
        middle.AddComponent<Canvas>().Enabled = false;
        var inner = UiBuilder.Element("Inner", middle.Transform, new Vector2(100, 100));
        var innerCanvas = inner.AddComponent<Canvas>();
        var leaf = UiBuilder.Element("Leaf", inner.Transform, new Vector2(10, 10)).AddComponent<Probe>();

        Assert.Same(root, Master.GetTopmostCanvas(leaf));
        Assert.Same(innerCanvas, Master.GetNearestCanvas(leaf));
        root.Enabled = false;
        // With the root disabled, the inner canvas is both the nearest and the topmost enabled
        // one.
        Assert.Same(innerCanvas, Master.GetTopmostCanvas(leaf));
        Assert.Null(Master.GetNearestCanvas(new SceneObject("Loose").AddComponent<Probe>()));
    }

    [Fact]
    public void ChangeAlphaKeepsTheColorAndRichTextWrapsInAColorTag()
    {
        var image = UiBuilder.Element("I", UiBuilder.Canvas().Transform, new Vector2(10, 10)).AddComponent<Image>();
        image.color = new Color(0.2f, 0.4f, 0.6f, 1f);

        Master.ChangeAlpha(image, 0.3f);

        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.3f), image.color);
        // The helper supplies the "#" itself, so callers pass bare hex digits.
        Assert.Equal("<color=#FF0000>hi</color>", Master.ColorRichText("hi", "FF0000"));
    }

    [Fact]
    public void HasTouchScreenWhileThePrimaryPointerIsHeld()
    {
        host.PointerDown(new Vector2(10, 10));
        host.Step();
        Assert.True(Master.HasTouchScreen());
        // The second frame brings no new press, so holding alone has to count as a touch.
        host.Step();
        Assert.True(Master.HasTouchScreen());
        host.PointerUp();
        host.Step();
        Assert.False(Master.HasTouchScreen());
    }

    [Theory]
    [InlineData(PlatformKind.Android, true)]
    [InlineData(PlatformKind.Editor, true)]
    [InlineData(PlatformKind.Desktop, false)]
    [InlineData(PlatformKind.IPhone, false)]
    public void IsAndroidOnTheDeviceAndInTheAuthoringTool(PlatformKind platform, bool expected)
    {
        // A unique directory per case keeps runs from sharing data; the finally block removes it
        // even when the assertion fails.
        var dir = Path.Combine(Path.GetTempPath(), "cb-platform-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The instance is discarded because constructing it is enough for the static IsAndroid
            // to see its platform.
            _ = new Runtime(new RuntimeOptions { DataDirectory = dir, Platform = platform });
            Assert.Equal(expected, Master.IsAndroid);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// Returns the new child so that calls can be nested, which builds a chain such as A, Hidden,
    /// Target in one line.
    /// </summary>
    private static SceneObject Child(string name, SceneObject parent)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, false);
        return o;
    }
}
