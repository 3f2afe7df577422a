/*
 * These tests check which pairs of colliders the physics scene lets touch: parts of one hierarchy,
 * pairs put on an ignore list, and the rest. Each test builds its own PhysicsScene, advances it in
 * fixed steps of 0.02 s (150 steps count as 3 s), and then reads positions or the entries an
 * EventLog gathered. The Enemy helper supplies the hierarchy case, a dynamic body with a kinematic
 * body as its child.
 */
using System.Numerics;

using Elemancer.Engine.Physics;
using Elemancer.Engine.Scenes;

namespace Elemancer.Engine.Tests.Physics;

/// <summary>Bodies of one hierarchy never push each other; other pairs can be told to pass through each other.</summary>
public class SelfContactTests
{
    /// <summary>An upright capsule body standing on the ground with a kinematic shield piece overlapping its front.</summary>
    static Rigidbody Enemy(PhysicsScene s, string name, Vector3 at)
    {
        Rigidbody body = s.Body<CapsuleCollider>(name, at);
        body.Constraints = RigidbodyConstraints.FreezeRotation;
        body.SceneObject.Layer = Layers.IndexOf("Enemy");
        SceneObject shield = s.World.CreateObject(name + " shield");
        shield.Transform.SetParent(body.Transform, keepWorldPose: false);
        // The box is 0.3 thick, so it spans z from 0.25 to 0.55 in the body's space and cuts into
        // the capsule's front.
        shield.Transform.LocalPosition = new Vector3(0f, 0f, 0.4f);
        shield.AddComponent<BoxCollider>().Size = new Vector3(1.2f, 1.4f, 0.3f);
        // Its own Rigidbody makes the shield a second body, so the overlap is between two bodies
        // of one hierarchy and not between two colliders of one body.
        shield.AddComponent<Rigidbody>().IsKinematic = true;
        return body;
    }

    [Fact]
    public void An_enemy_with_its_shield_stays_put_yet_stands_on_the_ground_and_meets_other_enemies()
    {
        var s = new PhysicsScene();
        s.Ground();
        Rigidbody enemy = Enemy(s, "enemy", new Vector3(0f, 1f, 0f));
        // Half a second of settling comes first, so that the small movement of landing does not
        // count as drift.
        s.Step(25);
        Vector3 settled = enemy.Transform.Position;

        s.Step(150);
        // Y is zeroed on both sides so only sideways movement counts; the next assertion checks
        // the height.
        float drift = Vector3.Distance(new Vector3(settled.X, 0f, settled.Z), enemy.Transform.Position with { Y = 0f });
        Assert.True(drift < 0.01f, $"drifted {drift} units in 3 s");
        Assert.Equal(1f, enemy.Transform.Position.Y, 0.03f);

        // Another enemy walking into it is stopped by it.
        Rigidbody other = Enemy(s, "other", new Vector3(3f, 1f, 0f));
        var log = enemy.SceneObject.AddComponent<EventLog>();
        for (int i = 0; i < 100; i++)
        {
            // Contact takes speed away, so it is set again before each step. Only X is replaced,
            // which leaves falling to the physics. Unhindered, 100 steps at 2 units per second
            // cover 4 units, enough to carry it from x = 3 past the enemy.
            other.Velocity = other.Velocity with { X = -2f };
            s.Step();
        }

        Assert.Contains(log.Entries, e => e.StartsWith("hit other", StringComparison.Ordinal));
        Assert.True(other.Transform.Position.X - enemy.Transform.Position.X > 0.9f, $"other enemy at {other.Transform.Position}, enemy at {enemy.Transform.Position}");
    }

    [Fact]
    public void Ignored_pairs_pass_through_each_other_until_the_ignore_is_lifted()
    {
        var s = new PhysicsScene();
        BoxCollider floor = s.Ground();
        Rigidbody ball = s.Body<SphereCollider>("ball", new Vector3(0f, 2f, 0f));
        var ballCollider = ball.GetComponent<SphereCollider>()!;
        BoxCollider lower = s.Static<BoxCollider>("lower", new Vector3(0f, -3f, 0f));
        lower.Size = new Vector3(10f, 1f, 10f);

        s.Physics.IgnoreCollision(ballCollider, floor);
        // The colliders are passed in the opposite order here, since an ignore holds for the pair
        // and not for a direction.
        Assert.True(s.Physics.GetIgnoreCollision(floor, ballCollider));
        s.Step(60);
        // The lower slab is 1 thick around y = -3, so its top is at -2.5 and a ball of radius 0.5
        // rests at -2. That proves it fell through the floor but still collides with other things.
        Assert.Equal(-2f, ball.Transform.Position.Y, 0.05f);

        s.Physics.IgnoreCollision(ballCollider, floor, ignore: false);
        Assert.False(s.Physics.GetIgnoreCollision(ballCollider, floor));
        // The ball is below the floor by now, so it goes back above it, with its speed cleared, to
        // repeat the same drop.
        ball.Transform.Position = new Vector3(0f, 2f, 0f);
        ball.Velocity = Vector3.Zero;
        s.Step(60);
        Assert.Equal(0.5f, ball.Transform.Position.Y, 0.05f);
    }

    [Fact]
    public void An_ignored_pair_makes_no_trigger_events_and_a_destroyed_collider_leaves_no_ignore_behind()
    {
        var s = new PhysicsScene();
        Rigidbody mover = s.Body<SphereCollider>("mover", Vector3.Zero, kinematic: true);
        var moverCollider = mover.GetComponent<SphereCollider>()!;
        BoxCollider zone = s.Static<BoxCollider>("zone", Vector3.Zero, trigger: true);
        var log = zone.SceneObject.AddComponent<EventLog>();
        s.Physics.IgnoreCollision(moverCollider, zone);
        s.Step(3);
        Assert.Empty(log.Entries);

        s.Physics.IgnoreCollision(moverCollider, zone, ignore: false);
        // Nothing has moved since the ignore was set; lifting it on a pair that already overlaps
        // counts as entering.
        s.Step(2);
        Assert.Equal(["enter mover"], log.Entries);

        // The ignore is set again so that there is an entry for the destruction to remove. No step
        // runs before the query, so the cleanup has to happen during DestroyImmediate itself.
        s.Physics.IgnoreCollision(moverCollider, zone);
        s.World.DestroyImmediate(zone.SceneObject);
        Assert.False(s.Physics.GetIgnoreCollision(moverCollider, zone));
    }
}
