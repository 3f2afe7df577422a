/*
 * Checks where a LookAtConstraint leaves its object pointing after a world step. Each test builds
 * a TestWorld, adds the constraint by code or from an inline template, steps, and compares the
 * head's rotated +Z axis with an expected direction. Scene changes made between steps have no
 * effect on the constraint until the next Step call.
 */
using System.Numerics;

using Elemancer.Engine.Animation;
using Elemancer.Engine.Content;
using Elemancer.Engine.Scenes;
using Elemancer.Engine.Tests.Physics;

namespace Elemancer.Engine.Tests.Animation;

public class LookAtConstraintTests
{
    /// <summary>Turns its object away every LateUpdate, to show that the constraint has the last word.</summary>
    sealed class Spinner : Behaviour
    {
        /// <summary>
        /// Half a turn about y points the object at -Z, which matches none of the expected
        /// directions, so a constraint that ran before this would fail the test.
        /// </summary>
        protected internal override void LateUpdate() => Transform.Rotation = Mathx.Euler(0f, 180f, 0f);
    }

    static Vector3 Forward(Transform t) => Vector3.Transform(Vector3.UnitZ, t.Rotation);

    /// <summary>Source a stands at +x, source b at (-1, 0, 1); the head at the origin.</summary>
    [Theory]
    [InlineData(1f, 1f, 0f, 1f)]
    [InlineData(1f, 0f, 1f, 0f)]
    [InlineData(0f, 1f, -1f, 1f)]
    [InlineData(3f, 1f, 0.5f, 0.25f)]
    public void The_object_looks_at_the_weighted_position_of_its_sources_after_late_update(float weightA, float weightB, float expectedX, float expectedZ)
    {
        var t = new TestWorld();
        SceneObject head = t.World.CreateObject("head");
        head.AddComponent<Spinner>();
        Transform a = t.World.CreateObject("a").Transform;
        Transform b = t.World.CreateObject("b").Transform;
        a.Position = new Vector3(1f, 0f, 0f);
        b.Position = new Vector3(-1f, 0f, 1f);
        var look = head.AddComponent<LookAtConstraint>();
        look.AddSource(a, weightA);
        look.AddSource(b, weightB);

        t.Step();

        // The target is the weighted mean of the positions: weights 3 and 1 give x = (3 - 1) / 4 =
        // 0.5 and z = 1 / 4 = 0.25. It is normalised because Forward returns a unit vector.
        Assert.Equal(Vector3.Normalize(new Vector3(expectedX, 0f, expectedZ)), Forward(head.Transform), new Vector3Comparer(1e-4f));
    }

    [Fact]
    public void Inactive_constraint_or_dead_sources_leave_the_rotation_alone_and_templates_name_sources()
    {
        var t = new TestWorld();
        Template template = t.World.Content.ParseTemplate("Inline/Summoner", """
            { "children": [
                { "name": "Head", "components": [{ "type": "LookAtConstraint", "sources": [{ "sourceTransform": "#Target", "weight": 1 }] }] },
                { "name": "Target", "position": [0, 0, -5] } ] }
            """);
        SceneObject summoner = t.World.Instantiate(template);
        Transform head = summoner.Transform.Find("Head")!;
        var look = head.SceneObject.GetComponent<LookAtConstraint>()!;
        t.Step();
        Assert.Equal(-Vector3.UnitZ, Forward(head), new Vector3Comparer(1e-4f));

        look.ConstraintActive = false;
        // Resetting to identity makes the head face +Z, away from the target at -Z, so a
        // constraint that still ran would show.
        head.Rotation = Quaternion.Identity;
        t.Step();
        Assert.Equal(Vector3.UnitZ, Forward(head), new Vector3Comparer(1e-4f));

        look.ConstraintActive = true;
        t.World.DestroyImmediate(summoner.Transform.Find("Target")!.SceneObject);
        t.Step();
        Assert.Equal(Vector3.UnitZ, Forward(head), new Vector3Comparer(1e-4f));
        Assert.Empty(t.Log.Entries);
    }
}
