/*
 * Checks how Transform combines local values through its parents and how it converts back from
 * world space. Each test builds its objects under its own HeadlessHost, sets local or world values
 * and compares what is read back. The angles and scales are chosen so that a wrong order of steps
 * gives a visibly different result.
 */
using System.Numerics;

namespace Engine.Tests.Core;

public class TransformTests
{
    [Fact]
    public void World_values_follow_the_parent_chain_and_survive_reparenting()
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("p").Transform;
        parent.LocalPosition = new Vector3(100, 50, 0);
        parent.LocalEulerAngles = new Vector3(0, 0, 90);
        parent.LocalScale = new Vector3(2, 2, 1);
        var child = new SceneObject("c").Transform;
        child.SetParent(parent, keepWorldPosition: false);
        child.LocalPosition = new Vector3(10, 0, 0);
        // Scale, then turn, then move: (10, 0) doubles to (20, 0), turns 90 degrees to (0, 20) and
        // lands at (100, 70).
        Assert.Equal(100, child.Position.X, 3);
        Assert.Equal(70, child.Position.Y, 3);
        var other = new SceneObject("o").Transform;
        child.SetParent(other, keepWorldPosition: true);
        Assert.Equal(100, child.Position.X, 3);
        Assert.Equal(70, child.Position.Y, 3);
        Assert.Equal(90, child.EulerAngles.Z, 2);
        Assert.Equal(2, child.LossyScale.X, 3);
    }

    [Fact]
    public void Rotation_matches_the_world_matrix_for_nested_turns_about_different_axes()
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("p").Transform;
        parent.LocalEulerAngles = new Vector3(0, 0, 90);
        var child = new SceneObject("c").Transform;
        child.SetParent(parent, false);
        child.LocalEulerAngles = new Vector3(90, 0, 0);
        // The child's turn about X comes first and takes Y onto the Z axis, which the parent's
        // turn about Z leaves alone; the other order would end on X.
        var byMatrix = Vector3.TransformNormal(Vector3.UnitY, child.WorldMatrix);
        var byRotation = Vector3.Transform(Vector3.UnitY, child.Rotation);
        Assert.True(Vector3.Distance(byMatrix, byRotation) < 1e-4f, $"{byMatrix} vs {byRotation}");
        var target = Quaternion.CreateFromYawPitchRoll(0.3f, 0.2f, 0.1f);
        child.Rotation = target;
        // A quaternion and its negation are the same rotation, so the sign of the dot product is
        // dropped.
        Assert.True(Math.Abs(Quaternion.Dot(target, child.Rotation)) > 0.9999f);
    }

    [Fact]
    public void Flat_objects_still_map_screen_points_back()
    {
        using var host = new HeadlessHost();
        var page = new SceneObject("page").Transform;
        page.LocalScale = new Vector3(0.5f, 0.5f, 0);
        page.LocalPosition = new Vector3(10, 20, 0);
        // A Z scale of 0 leaves the full matrix without an inverse, yet X and Y must still
        // resolve: (60 - 10) / 0.5 = 100.
        var local = page.InverseTransformPoint(new Vector3(60, 70, 0));
        Assert.Equal(new Vector2(100, 100), new Vector2(local.X, local.Y));
    }
}
