/*
 * Checks the rotation modes by their angles on the way as well as at the end, because a full turn
 * and no turn finish at the same place. Tweens are linear and the host runs 60 frames per second.
 */
using System.Numerics;
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public class RotationTests
{
    [Theory]
    [InlineData(RotateMode.LocalAxisAdd, 0f)]
    [InlineData(RotateMode.LocalAxisAdd, 30f)]
    [InlineData(RotateMode.WorldAxisAdd, 30f)]
    public void Adding_minus_360_about_z_is_one_whole_turn_back_to_the_start_angle(RotateMode mode, float startZ)
    {
        using var host = new HeadlessHost();
        var t = new SceneObject("spinner").Transform;
        t.LocalEulerAngles = new Vector3(0, 0, startZ);
        var tween = t.DoLocalRotate(new Vector3(0, 0, -360), 2f, mode).SetEase(Ease.Linear);

        // The turn runs at -180 degrees per second, so 30 frames give -90 and 60 give -180, which
        // reads the same as +180.
        host.Step(30);
        Assert.Equal(Wrap(startZ - 90), t.LocalEulerAngles.Z, 2);
        host.Step(30);
        Assert.Equal(Wrap(startZ + 180), t.LocalEulerAngles.Z, 2);
        host.Step(60);
        Assert.True(tween.IsComplete);
        Assert.Equal(new Vector3(0, 0, startZ), t.LocalEulerAngles);
    }

    [Theory]
    [InlineData(RotateMode.Fast, 350f, 10f, 360f)]
    [InlineData(RotateMode.Fast, 10f, 350f, 0f)]
    [InlineData(RotateMode.Fast, 0f, 720f, 0f)]
    [InlineData(RotateMode.FastBeyond360, 0f, 720f, 360f)]
    [InlineData(RotateMode.FastBeyond360, 350f, 10f, 180f)]
    public void Fast_turns_the_short_way_and_beyond_360_counts_every_degree(RotateMode mode, float from, float to, float halfway)
    {
        using var host = new HeadlessHost();
        var angles = new Vector3(0, 0, from);
        Tweener.ToRotation(() => angles, v => angles = v, new Vector3(0, 0, to), 1f, mode).SetEase(Ease.Linear);
        host.Step(30);
        // Angles are not wrapped on the way: the short path from 350 to 10 goes up by 20 and
        // passes 360, while FastBeyond360 goes down through 180.
        Assert.Equal(halfway, angles.Z, 3);
        host.Step(30);
        // The end is the value as given, so Fast writes 720 although it made no turn.
        Assert.Equal(to, angles.Z);
    }

    /// <summary>
    /// C# `%` keeps the sign, so 360 is added first: -90 becomes 270.
    /// </summary>
    private static float Wrap(float degrees) => ((degrees % 360f) + 360f) % 360f;
}
