/*
 * Tests DragHandler's hold to lift: a press held for 0.5 seconds moves the item to the drag layer,
 * where it follows the pointer until release puts it back. The constructor builds the layout in a
 * headless host, so each test starts with the item at rest in the list. Tests press through the
 * host, let time pass with StepSeconds and read Lifted. The item being dragged and the drag flag
 * are static, so Dispose resets them for the next test.
 */
using System.Numerics;
using ColoringBook.Tests.App;
using Engine;
using Engine.UI;

namespace ColoringBook.Tests.Home;

/// <summary>
/// A list (with a scroll view whose velocity the test sets) holding a neighbour and the draggable item,
/// and a drag layer on the same canvas. The item's centre is at screen (1060, 590).
/// </summary>
public sealed class DragHandlerTests : IDisposable
{
    private const float MaxVelocity = 200f;
    private static readonly Vector2 ItemPoint = UiBuilder.ScreenCentre + new Vector2(100, 50);

    private readonly HeadlessHost host = new();
    private readonly SceneObject list;
    private readonly SceneObject dragLayer;
    private readonly SceneObject item;
    private readonly ScrollRect scroll;
    private readonly DragHandler handler;

    public DragHandlerTests()
    {
        var canvas = UiBuilder.Canvas();
        list = UiBuilder.Element("List", canvas.Transform, new Vector2(800, 300));
        // Without content the scroll view leaves its velocity alone, so the test decides the scroll speed.
        scroll = list.AddComponent<ScrollRect>();
        // Buttons on both sides put the item at sibling index 1. A release that merely added it to
        // the end of the list would give 2 and be caught.
        UiBuilder.Button("Neighbour", list.Transform, new Vector2(100, 100), new Vector2(-100, 50));
        item = UiBuilder.Button("Item", list.Transform, new Vector2(100, 100), new Vector2(100, 50)).SceneObject;
        UiBuilder.Button("After", list.Transform, new Vector2(100, 100), new Vector2(300, 50));
        dragLayer = UiBuilder.Element("DragLayer", canvas.Transform, new Vector2(1920, 1080));
        handler = item.AddComponent<DragHandler>();
        // The handler is set up before the first frame is stepped, so it has its list, layer and
        // limits from its first update.
        handler.customerScrollRect = list.Transform;
        handler.dragParent = dragLayer.Transform;
        handler.holdTime = 0.5f;
        handler.maxScrollVelocityInDrag = MaxVelocity;
        host.Step();
    }

    public void Dispose()
    {
        DragHandler.itemBeingDragged = null;
        DragHandler.isCustomerDragged = false;
        host.Dispose();
    }

    /// <summary>
    /// Judged by the parent alone, which changes at the lift even if the pointer hasn't moved.
    /// </summary>
    private bool Lifted => item.Transform.Parent == dragLayer.Transform;

    [Fact]
    public void HoldingLiftsTheItemWhichFollowsThePointerAndReturnsOnRelease()
    {
        var worldBefore = item.Transform.Position;
        host.PointerDown(ItemPoint);
        host.Step();
        host.StepSeconds(0.3);
        Assert.False(Lifted);

        // Brings the hold to 0.55 seconds, just past the 0.5 needed; the check before it was made
        // at about 0.3.
        host.StepSeconds(0.25);
        Assert.True(Lifted);
        Assert.Same(item, DragHandler.itemBeingDragged);
        Assert.True(DragHandler.isCustomerDragged);
        Assert.False(item.GetComponent<CanvasGroup>()!.blocksRaycasts);
        // The lift changes the parent but must not make the item jump on screen.
        Assert.Equal(worldBefore, item.Transform.Position);
        Assert.Same(list.Transform, handler.StartParent);
        Assert.Equal(new Vector3(100, 50, 0), handler.StartPos);

        host.PointerMove(new Vector2(300, 200));
        host.Step();
        // World positions are measured from the canvas centre, so screen point (300, 200) becomes
        // (-660, -340).
        Assert.Equal(new Vector3(300 - 960, 200 - 540, 0), item.Transform.Position);

        host.PointerUp();
        host.Step();
        Assert.Same(list.Transform, item.Transform.Parent);
        Assert.Equal(1, item.Transform.SiblingIndex);
        Assert.Equal(new Vector3(100, 50, 0), item.Transform.LocalPosition);
        Assert.True(item.GetComponent<CanvasGroup>()!.blocksRaycasts);
        Assert.Null(DragHandler.itemBeingDragged);
        Assert.False(DragHandler.isCustomerDragged);
    }

    /// <summary>
    /// The limit itself cancels: a velocity of 200 stops the hold and 199 doesn't. Only positive x
    /// counts, so -600 still lets the item lift.
    /// </summary>
    [Theory]
    [InlineData("release early", false)]
    [InlineData("pointer leaves", false)]
    [InlineData("scroll right at the limit", false)]
    [InlineData("scroll right faster", false)]
    [InlineData("scroll right slower", true)]
    [InlineData("scroll left fast", true)]
    [InlineData("keep holding", true)]
    public void HoldIsCancelledByReleaseLeavingOrFastRightwardScroll(string gesture, bool expectLifted)
    {
        host.PointerDown(ItemPoint);
        host.Step();
        // The gesture comes 0.2 seconds into the hold, so it has to interrupt one that is already
        // running. The 0.6 seconds that follow would complete any hold left alive.
        host.StepSeconds(0.2);
        switch (gesture)
        {
            case "release early": host.PointerUp(); break;
            case "pointer leaves": host.PointerMove(new Vector2(1700, 1000)); break;
            case "scroll right at the limit": scroll.Velocity = new Vector2(MaxVelocity, 0); break;
            case "scroll right faster": scroll.Velocity = new Vector2(MaxVelocity * 3, 0); break;
            case "scroll right slower": scroll.Velocity = new Vector2(MaxVelocity - 1, 0); break;
            case "scroll left fast": scroll.Velocity = new Vector2(-MaxVelocity * 3, 0); break;
        }
        host.StepSeconds(0.6);

        Assert.Equal(expectLifted, Lifted);
        Assert.Equal(expectLifted, DragHandler.isCustomerDragged);
        // Releases in each case, since the item must end in the list at its old place whether or
        // not it was lifted.
        host.PointerUp();
        host.Step();
        Assert.Same(list.Transform, item.Transform.Parent);
        Assert.Equal(new Vector3(100, 50, 0), item.Transform.LocalPosition);
    }

    [Fact]
    public void PressingAnotherItemLeavesThisOneAlone()
    {
        // This offset puts the press at canvas point (-100, 50), the centre of the neighbour.
        host.PointerDown(ItemPoint + new Vector2(-200, 0));
        host.StepSeconds(1);

        Assert.False(Lifted);
        Assert.Null(DragHandler.itemBeingDragged);
    }

    [Fact]
    public void ASecondHoldNeedsTheFullHoldTimeAgain()
    {
        host.PointerDown(ItemPoint);
        host.Step();
        host.StepSeconds(0.4);
        host.PointerUp();
        host.Step();
        host.PointerDown(ItemPoint);
        host.Step();
        // If the first 0.4 seconds still counted, this would make 0.7 and lift the item. Counted
        // afresh it is 0.3, and the next 0.25 seconds pass the limit.
        host.StepSeconds(0.3);
        Assert.False(Lifted);

        host.StepSeconds(0.25);
        Assert.True(Lifted);
    }
}
