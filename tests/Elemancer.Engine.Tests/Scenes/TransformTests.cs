/*
 * Checks the spatial rules of Transform: axis directions, Euler angles, parenting, aiming and
 * change tracking. World and local values are two views of one pose, so the tests set one side and
 * read the other. Vectors are compared through Near, because rotations leave small rounding
 * errors.
 */
using System.Numerics;
using Elemancer.Engine.Scenes;

namespace Elemancer.Engine.Tests.Scenes;

public class TransformTests
{
    /// <summary>
    /// Passes when the points lie less than eps apart, so one limit covers all three axes together.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    [Fact]
    public void Yaw_of_90_turns_forward_into_plus_x_and_right_follows()
    {
        var t = new TestWorld().World.CreateObject().Transform;
        // With +Z forward and +X right, a yaw of 90 turns forward to +X and right to -Z.
        t.EulerAngles = new Vector3(0, 90, 0);
        Near(Vector3.UnitX, t.Forward);
        Near(-Vector3.UnitZ, t.Right);
        t.EulerAngles = Vector3.Zero;
        Near(Vector3.UnitX, t.Right);
    }

    [Theory]
    [InlineData(10f, 20f, 30f)]
    [InlineData(-30f, 200f, 0f)]
    [InlineData(45f, 0f, 350f)]
    [InlineData(0f, 720f, 0f)]
    public void Euler_angles_read_back_in_range_and_rebuild_the_same_rotation(float x, float y, float z)
    {
        var t = new TestWorld().World.CreateObject().Transform;
        t.EulerAngles = new Vector3(x, y, z);
        Vector3 e = t.EulerAngles;
        // Angles read back within one turn, below 360: -30 may return as 330 and 720 as 0.
        Assert.All(new[] { e.X, e.Y, e.Z }, a => Assert.InRange(a, 0f, 359.9999f));
        // Compares rotations rather than numbers, since different angle triples can describe the
        // same rotation.
        Assert.True(Mathx.AngleBetween(Mathx.Euler(x, y, z), Mathx.Euler(e)) < 0.01f);
    }

    [Fact]
    public void Children_follow_parents_and_set_parent_keeps_or_resets_world_pose()
    {
        var w = new TestWorld().World;
        var parent = w.CreateObject("p").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.EulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = w.CreateObject("c").Transform;
        child.Position = new Vector3(10, 0, 4);

        child.SetParent(parent, keepWorldPose: true);
        Near(new Vector3(10, 0, 4), child.Position);
        // The world offset from the parent is (0, 0, 4). Undoing the yaw of 90 turns it to (-4, 0,
        // 0), and dividing by the parent's scale of 2 gives (-2, 0, 0).
        Near(new Vector3(-2, 0, 0), child.LocalPosition);
        Near(new Vector3(0.5f, 0.5f, 0.5f), child.LocalScale);

        parent.Position = new Vector3(0, 1, 0);
        // The offset of 4 along Z survives the move, so only the parent's new position is added.
        Near(new Vector3(0, 1, 4), child.Position);

        var other = w.CreateObject("o").Transform;
        other.LocalPosition = new Vector3(1, 2, 3);
        other.SetParent(parent, keepWorldPose: false);
        Near(new Vector3(1, 2, 3), other.LocalPosition);
        Assert.Equal([child, other], parent.Children);
        Assert.Same(child, parent.Find("c"));
        // The child already hangs below parent, so accepting this would close a loop in the
        // hierarchy.
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(child));
    }

    [Fact]
    public void Look_at_points_forward_at_the_target()
    {
        var t = new TestWorld().World.CreateObject().Transform;
        t.Position = new Vector3(1, 1, 1);
        t.LookAt(new Vector3(1, 1, 11));
        Near(Vector3.UnitZ, t.Forward);
        t.LookAt(new Vector3(-9, 1, 1));
        Near(-Vector3.UnitX, t.Forward);
        Near(Vector3.UnitY, t.Up);
    }

    [Fact]
    public void Moving_an_ancestor_changes_the_version_of_descendants()
    {
        var w = new TestWorld().World;
        var p = w.CreateObject("p").Transform;
        var c = w.CreateObject("c", p).Transform;
        int before = c.Version;
        // Only the parent is written, yet the child's version must change because its world pose
        // did.
        p.Position = Vector3.One;
        Assert.NotEqual(before, c.Version);
    }
}
