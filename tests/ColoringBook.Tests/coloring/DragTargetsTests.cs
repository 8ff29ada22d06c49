/*
 * Drags interface elements with simulated pointer moves and checks how DragTo, RectDetect and the
 * example board judge a drop. Rig builds a small scene with a target and two options, and Listen
 * turns the callbacks of a DragTo into short texts that tests compare in order. Positions are
 * canvas coordinates with the origin at the screen centre, so UiBuilder.ScreenCentre is added
 * before they are used as pointer positions. A frame is stepped after each pointer action, and
 * results are read after that step.
 */
using System.Numerics;
using ColoringBook.Authoring;
using ColoringBook.Tests.App;
using Engine;
using Engine.UI;

namespace ColoringBook.Tests.Coloring;

public class DragTargetsTests
{
    /// <summary>A target square of 200 at (300, 0) and two options of 100 at (-400, 0) and (-400, 250), each in a holder.</summary>
    private sealed class Rig : IDisposable
    {
        public readonly GameTestHost Game = new();
        /// <summary>
        /// This and the two arrays below are filled by the scene builder, so they are null until
        /// Game.Start has run in the constructor.
        /// </summary>
        public RectTransform Target = null!;
        public EventTrigger[] Options = null!;
        public Transform[] Holders = null!;
        public readonly List<string> Events = new();

        public Rig()
        {
            Game.Runtime.Scenes.Register("Blank", _ =>
            {
                new SceneObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
                var canvas = UiBuilder.Canvas();
                Target = UiBuilder.Element("Target", canvas.Transform, new Vector2(200, 200), new Vector2(300, 0)).RectTransform!;
                Holders = new[] { 0, 1 }.Select(i => UiBuilder.Element($"Holder {i}", canvas.Transform, Vector2.Zero).Transform).ToArray();
                Options = new[] { 0, 1 }.Select(i =>
                {
                    // Option 0 sits at height 0 and option 1 at 250, far enough apart that a press
                    // on one cannot hit the other.
                    var o = UiBuilder.Element($"Option {i}", Holders[i], new Vector2(100, 100), new Vector2(-400, 250 * i));
                    o.AddComponent<Image>();
                    return o.AddComponent<EventTrigger>();
                }).ToArray();
            });
            Game.Start("Blank");
            Game.Host.Step();
            // The sounds are decoded on a worker at start; the drops below listen for them.
            Game.RunUntil(() => ColoringBook.Audio.SoundLibrary.WhenDecoded.IsCompleted);
        }

        public DragTo Make(Vector2[]? destinations = null)
        {
            var drag = new DragTo(Target, 1f, Options, destinations) { dragScale = 1.5f, parents = Holders };
            Listen(drag);
            return drag;
        }

        public void Listen(DragTo drag)
        {
            drag.OnPointerDown = i => Events.Add($"down {i}");
            drag.OnBeginDrag = i => Events.Add($"begin {i}");
            // Repeated drag calls are folded into one entry, so the number of moves in a gesture
            // does not change the expected list.
            drag.OnDrag = _ => { if (Events.LastOrDefault() != "drag") Events.Add("drag"); };
            // An entry such as "up 0 True 1" reads as option 0, let go inside the target, nearest
            // destination index 1.
            drag.OnPointerUp = (i, inside, d) => Events.Add($"up {i} {inside} {d}");
        }

        /// <summary>Presses option <paramref name="i"/>, drags it to a canvas point in 10 moves and (optionally) lets go.</summary>
        public void DragOption(int i, Vector2 to, bool release = true)
        {
            var host = Game.Host;
            var from = host.ScreenPositionOf(Options[i].SceneObject);
            var end = to + UiBuilder.ScreenCentre;
            host.PointerDown(from);
            host.Step();
            // The factor k / 10 reaches 1 on the last move, so the pointer ends exactly on the
            // wanted point.
            for (int k = 1; k <= 10; k++)
            {
                host.PointerMove(Vector2.Lerp(from, end, k / 10f));
                host.Step();
            }
            // Without the release the pointer stays down, which lets a test inspect the option in
            // mid-drag; the test must then lift the pointer itself.
            if (!release) return;
            host.PointerUp();
            host.Step();
        }

        public IEnumerable<string> Sounds => AudioPlayer.Instance.listCurrentSound.Where(a => a.Source.IsPlaying).Select(a => a.NameClip ?? "");

        public void Dispose() => Game.Dispose();
    }

    [Fact]
    public void A_drop_inside_the_target_succeeds_names_the_nearest_point_and_sends_the_option_home()
    {
        using var rig = new Rig();
        var drag = rig.Make(new[] { new Vector2(250, 0), new Vector2(350, 50) });
        var start = rig.Options[0].Transform.Position;
        // The target covers x 200 to 400 and y -100 to 100, so (340, 40) is inside. It lies about
        // 98 from (250, 0) and about 14 from (350, 50), hence index 1 in the "up" entry.
        rig.DragOption(0, new Vector2(340, 40), release: false);
        Assert.Equal(new Vector3(1.5f, 1.5f, 0), rig.Options[0].Transform.LocalScale);
        // During the drag the option's holder is the last child of its parent, and later siblings
        // are drawn over earlier ones.
        Assert.Equal(rig.Holders[0], rig.Holders[0].Parent!.Children[^1]);
        Assert.Equal(340, rig.Options[0].Transform.Position.X, 1);
        rig.Game.Host.PointerUp();
        rig.Game.Host.Step();
        Assert.Equal(new[] { "down 0", "begin 0", "drag", "up 0 True 1" }, rig.Events);
        Assert.True(drag.IsDone);
        Assert.Equal(start, rig.Options[0].Transform.Position);
        Assert.Equal(new Vector3(1, 1, 0), rig.Options[0].Transform.LocalScale);
        Assert.Contains(rig.Sounds, s => s.StartsWith("success"));
        Assert.True(drag.isFirstTouch);
    }

    [Fact]
    public void A_drop_outside_goes_back_quietly_and_a_drop_without_reset_stays_where_it_fell()
    {
        using var rig = new Rig();
        var drag = rig.Make();
        rig.DragOption(1, new Vector2(0, 300));
        // The point (0, 300) is outside the target, and without a destination list the index is
        // reported as 0.
        Assert.Equal("up 1 False 0", rig.Events[^1]);
        Assert.False(drag.IsDone);
        Assert.Equal(new Vector3(-400, 250, 0), rig.Options[1].Transform.Position);
        Assert.Equal(new Vector3(1, 1, 0), rig.Options[1].Transform.LocalScale);
        Assert.DoesNotContain(rig.Sounds, s => s.StartsWith("success"));

        // From here on the option keeps the place where it is dropped, even after a successful
        // drop.
        drag.isResetPos = false;
        rig.DragOption(1, new Vector2(280, -20));
        Assert.Equal("up 1 True 0", rig.Events[^1]);
        Assert.Equal(280, rig.Options[1].Transform.Position.X, 1);
        Assert.Equal(-20, rig.Options[1].Transform.Position.Y, 1);
    }

    [Fact]
    public void A_locked_drag_ignores_every_touch_and_a_second_set_up_changes_nothing()
    {
        using var rig = new Rig();
        var drag = rig.Make();
        // Everything passed here differs from the first set-up: target, scale, options and
        // destinations. The unchanged target and the two options below show that the call was
        // ignored.
        drag.Init(rig.Options[1].RectTransform, 2f, new[] { rig.Options[1] }, new[] { Vector2.Zero });
        Assert.Same(rig.Target, drag.rectTrans);
        Assert.Equal(2, drag.optionObjs.Length);
        Assert.Equal(1, rig.Options[0].triggers.Count(t => t.eventID == EventTriggerType.PointerDown));

        drag.isLock = true;
        rig.DragOption(0, new Vector2(300, 0));
        Assert.Empty(rig.Events);
        Assert.Empty(rig.Sounds);
        Assert.False(drag.IsDone);
        // The option has not moved, so the lock also stops the dragging itself and not only the
        // callbacks.
        Assert.Equal(new Vector3(-400, 0, 0), rig.Options[0].Transform.Position);

        // Still wired after the second set-up: unlocked, the listeners given first answer.
        drag.isLock = false;
        rig.DragOption(0, new Vector2(300, 0));
        Assert.Equal("up 0 True 0", rig.Events[^1]);
    }

    /// <summary>
    /// The destinations lie at x 0 and 10, so the middle is 5. At 5 both are equally far and index
    /// 0 wins; at 5.1 the distances are 5.1 and 4.9, so index 1 wins. The last two rows lie beyond
    /// either end.
    /// </summary>
    [Theory]
    [InlineData(5f, 0)]
    [InlineData(5.1f, 1)]
    [InlineData(-50f, 0)]
    [InlineData(60f, 1)]
    public void The_nearest_destination_wins_and_a_tie_goes_to_the_lowest_index(float x, int expected)
    {
        var drag = new DragTo { destinations = new[] { Vector2.Zero, new Vector2(10, 0) } };
        Assert.Equal(expected, drag.NearestDestination(new Vector3(x, 0, 7)));
        // With no destinations, whether the list is empty or null, the answer is index 0 and not
        // an exception.
        drag.destinations = Array.Empty<Vector2>();
        Assert.Equal(0, drag.NearestDestination(new Vector3(x, 0, 0)));
        drag.destinations = null;
        Assert.Equal(0, drag.NearestDestination(new Vector3(x, 0, 0)));
    }

    [Fact]
    public void A_new_target_clears_done_and_an_empty_option_list_is_logged_once()
    {
        using var rig = new Rig();
        var drag = rig.Make();
        int changes = 0;
        drag.OnChangeDestination = () => changes++;
        rig.DragOption(0, new Vector2(300, 0));
        Assert.True(drag.IsDone);
        // The second option becomes the target, so the detecting rectangle moves to (-400, 250)
        // and the old place at (300, 0) no longer counts.
        drag.ChangeRect(rig.Options[1].RectTransform, null);
        Assert.False(drag.IsDone);
        Assert.Equal(1, changes);
        Assert.True(drag.rectDetect!.CheckIn(new Vector3(-400, 250, 0)));
        Assert.False(drag.rectDetect.CheckIn(new Vector3(300, 0, 0)));

        // Two objects are built with an empty option list, yet a single error may be logged.
        for (int i = 0; i < 2; i++) _ = new DragTo(rig.Target, 1f, Array.Empty<EventTrigger>(), null);
        Assert.Single(rig.Game.Errors);
    }

    [Fact]
    public void Tracking_reports_each_entry_and_exit_once_a_frame_and_stops_on_request()
    {
        using var rig = new Rig();
        var tracked = rig.Options[0].Transform;
        tracked.Position = new Vector3(300, 0, 0);
        var detect = new RectDetect(rig.Target, 1f, tracked, rig.Options[0]);
        var seen = new List<string>();
        detect.OnStartInRect = () => seen.Add("in");
        detect.OnEndInRect = () => seen.Add("out");
        // The tracked element already stands in the target, so the first "in" is reported by this
        // call itself, before a frame is stepped.
        detect.StartCheck();
        Assert.Equal(new[] { "in" }, seen);
        tracked.Position = new Vector3(0, 0, 0);
        rig.Game.Host.Step();
        tracked.Position = new Vector3(350, 50, 0);
        rig.Game.Host.Step();
        // A second frame at the same place must not report another entry.
        rig.Game.Host.Step();
        Assert.Equal(new[] { "in", "out", "in" }, seen);
        detect.EndCheck();
        tracked.Position = Vector3.Zero;
        rig.Game.Host.Step(3);
        Assert.Equal(3, seen.Count);

        // The rectangle is given by its lowest corner and its size: centre (300, 0) minus half of
        // 200 gives (200, -100).
        Assert.Equal(new Rect(200, -100, 200, 200), detect.rect);
        // The point is clamped to the rectangle axis by axis: x -50 rises to 200, y 500 falls to
        // 100, and z stays 5.
        Assert.Equal(new Vector3(200, 100, 5), detect.NearPos(new Vector3(-50, 500, 5)));
        // A scale of 2 grows the rectangle around its centre: 400 wide and high, starting at 300 -
        // 200 = 100 and 0 - 200 = -200.
        Assert.Equal(new Rect(100, -200, 400, 400), new RectDetect(rig.Target, 2f).rect);
    }

    [Fact]
    public void The_example_board_takes_each_shape_only_on_its_own_shadow_and_sets_itself_again()
    {
        using var game = new GameTestHost();
        game.Start(DragTargetsScene.SceneName);
        game.Host.Step(2);
        var board = game.Runtime.FindAll<DragTargetsExample>().Single();
        Assert.Equal(DragTargetsScene.Shapes.Length, board.drags.Count);
        void Drop(string shape, Vector2 canvasPoint)
        {
            var host = game.Host;
            var from = host.ScreenPositionOf(game.Find(shape));
            var to = canvasPoint + UiBuilder.ScreenCentre;
            host.PointerDown(from);
            host.Step();
            for (int k = 1; k <= 8; k++) { host.PointerMove(Vector2.Lerp(from, to, k / 8f)); host.Step(); }
            host.PointerUp();
            host.Step();
        }
        var star = DragTargetsScene.Shapes[0];
        var heart = DragTargetsScene.Shapes[1];
        // The star is dropped on the heart's shadow, so it must not count as placed and has to
        // return to its start.
        Drop("Star", heart.Spot);
        Assert.Equal(0, board.Placed);
        Assert.Equal(star.Start, new Vector2(game.Find("Star").Transform.Position.X, game.Find("Star").Transform.Position.Y));
        // Each shape is let go 30 to the right of its spot and 20 below, which is still accepted;
        // the heart's position below shows that a placed shape snaps to the exact spot.
        foreach (var s in DragTargetsScene.Shapes) Drop(s.Name, s.Spot + new Vector2(30, -20));
        Assert.Equal(3, board.Placed);
        var heartAt = game.Find("Heart").Transform.Position;
        Assert.Equal(heart.Spot, new Vector2(heartAt.X, heartAt.Y));
        Assert.Contains(game.Find("Canvas").Transform.Children, c => c.Name == EffectTemplates.StarBurst && c.SceneObject.ActiveSelf);
        // Waits just past the delay after which the board resets itself: the count returns to 0
        // and the star to its start.
        game.Host.StepSeconds(board.resetDelay + 0.1);
        Assert.Equal(0, board.Placed);
        Assert.Equal(star.Start, new Vector2(game.Find("Star").Transform.Position.X, game.Find("Star").Transform.Position.Y));
        Assert.Empty(game.Errors);
    }
}
