/*
 * Checks the transform shortcuts: moves, scales, rotations and rect properties through one
 * table-driven test, and jump and shake in tests of their own. Each table row pairs a function
 * that makes the tween with one that reads the affected property, so a single body can check
 * target, progress and end value. Time runs at 60 frames per second and the tweens last one
 * second.
 */
using System.Numerics;
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public class ShortcutTests
{
    private static readonly Vector3 Start = new(1, 1, 1);

    /// <summary>Each shortcut on a rect transform at local (1, 1, 1) under a parent at (10, 0, 0).</summary>
    public static TheoryData<string, Func<RectTransform, Tween>, Func<RectTransform, Vector3>, Vector3> Cases => new()
    {
        { "move", t => t.DoMove(new Vector3(1, 2, 3), 1f), t => t.Position, new Vector3(1, 2, 3) },
        { "local move", t => t.DoLocalMove(new Vector3(1, 2, 3), 1f), t => t.LocalPosition, new Vector3(1, 2, 3) },
        { "move x", t => t.DoMoveX(7, 1f), t => t.Position, new Vector3(7, 1, 1) },
        { "move y", t => t.DoMoveY(7, 1f), t => t.Position, new Vector3(11, 7, 1) },
        { "local move x", t => t.DoLocalMoveX(7, 1f), t => t.LocalPosition, new Vector3(7, 1, 1) },
        { "local move y", t => t.DoLocalMoveY(7, 1f), t => t.LocalPosition, new Vector3(1, 7, 1) },
        { "scale", t => t.DoScale(new Vector3(2, 3, 4), 1f), t => t.LocalScale, new Vector3(2, 3, 4) },
        { "uniform scale", t => t.DoScale(2f, 1f), t => t.LocalScale, new Vector3(2, 2, 2) },
        { "scale y", t => t.DoScaleY(3f, 1f), t => t.LocalScale, new Vector3(1, 3, 1) },
        { "rotate", t => t.DoRotate(new Vector3(0, 0, 90), 1f), t => t.EulerAngles, new Vector3(0, 0, 90) },
        { "local rotate", t => t.DoLocalRotate(new Vector3(0, 0, 45), 1f), t => t.LocalEulerAngles, new Vector3(0, 0, 45) },
        { "anchor pos", t => t.DoAnchorPos(new Vector2(5, 6), 1f), t => new Vector3(t.AnchoredPosition, 0), new Vector3(5, 6, 0) },
        { "anchor pos x", t => t.DoAnchorPosX(5, 1f), t => new Vector3(t.AnchoredPosition, 0), new Vector3(5, 1, 0) },
        { "anchor pos y", t => t.DoAnchorPosY(6, 1f), t => new Vector3(t.AnchoredPosition, 0), new Vector3(1, 6, 0) },
        { "size delta", t => t.DoSizeDelta(new Vector2(30, 40), 1f), t => new Vector3(t.SizeDelta, 0), new Vector3(30, 40, 0) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Shortcut_targets_its_transform_and_ends_on_its_value(string name, Func<RectTransform, Tween> make,
        Func<RectTransform, Vector3> read, Vector3 expected)
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("parent").Transform;
        parent.LocalPosition = new Vector3(10, 0, 0);
        var t = new SceneObject("item", rectTransform: true).RectTransform!;
        // Keeping the local position puts the item under the parent's offset of 10, which the
        // world-space rows rely on.
        t.SetParent(parent, keepWorldPosition: false);
        t.LocalPosition = Start;

        var tween = make(t);
        Assert.Same(t, tween.Target);
        host.Step(30);
        // Half way the value must still differ from the end, so a shortcut that jumps there at
        // once fails.
        Assert.NotEqual(expected, read(t));
        host.Step(30);
        Assert.True(tween.IsComplete, name);
        // World values pass through the parent's transform, so a small rounding error is allowed.
        Assert.True(Vector3.Distance(expected, read(t)) < 1e-3f, $"{name}: {read(t)}");
    }

    [Fact]
    public void Jump_hops_above_a_straight_line_and_lands_exactly_on_the_end()
    {
        using var host = new HeadlessHost();
        var t = new SceneObject("jumper").Transform;
        var end = new Vector3(4, 1, 0);
        Sequence jump = t.DoJump(end, jumpPower: 2f, numJumps: 2, duration: 1f);
        Assert.Same(t, jump.Target);

        // Each of the two hops takes 30 frames, so frame 15 is the top of the first. A quarter of
        // the line from the origin to (4, 1, 0) is (1, 0.25, 0), and the jump power adds 2 to y.
        host.Step(15);
        Assert.True(Vector3.Distance(new Vector3(1, 2.25f, 0), t.Position) < 1e-3f, $"top of the first hop: {t.Position}");
        host.Step(15);
        // Between hops the height above the line is zero, leaving the midpoint of the line.
        Assert.True(Vector3.Distance(new Vector3(2, 0.5f, 0), t.Position) < 1e-3f, $"between hops: {t.Position}");
        host.Step(30);
        Assert.True(jump.IsComplete);
        // The landing is compared without tolerance, as the last frame must write the end value
        // itself.
        Assert.Equal(end, t.Position);
    }

    [Fact]
    public void Shake_stays_within_its_strength_and_returns_to_the_start()
    {
        using var host = new HeadlessHost();
        var t = new SceneObject("shaker").Transform;
        var start = new Vector3(5, 5, 2);
        t.LocalPosition = start;
        var shake = t.DoShakePosition(1f, strength: 2f, vibrato: 10);
        float widest = 0;
        // Covers the frames before the last one, where the offset may take any direction in the
        // x-y plane but must keep within the strength.
        for (int i = 0; i < 59; i++)
        {
            host.Step();
            var offset = t.LocalPosition - start;
            Assert.Equal(0f, offset.Z);
            Assert.True(offset.Length() <= 2f + 1e-4f, $"offset {offset}");
            widest = Math.Max(widest, offset.Length());
        }
        // Guards against a shake that hardly moves, which would pass the upper limit too.
        Assert.True(widest > 0.5f);
        host.Step();
        Assert.True(shake.IsComplete);
        // Frame 60 restores the start exactly, so repeated shakes cannot make the object drift.
        Assert.Equal(start, t.LocalPosition);
    }
}
