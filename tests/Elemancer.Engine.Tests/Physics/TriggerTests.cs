/*
 * These tests pin down when triggers and solid contacts are reported, to whom, and how often. Each
 * builds a PhysicsScene, attaches an EventLog to the objects of interest, moves or changes them,
 * and steps the scene. The logs are then compared with the exact entries expected, so a missing or
 * repeated event fails as well as a wrong one. Triggers report enter and exit by pair of
 * colliders, and TriggerPairCount shows how many pairs the physics still remembers.
 */
using System.Numerics;

using Elemancer.Engine.Physics;
using Elemancer.Engine.Scenes;

namespace Elemancer.Engine.Tests.Physics;

public class TriggerTests
{
    [Fact]
    public void A_kinematic_body_moved_through_a_trigger_gets_one_enter_and_one_exit()
    {
        var s = new PhysicsScene();
        BoxCollider zone = s.Static<BoxCollider>("zone", Vector3.Zero, trigger: true);
        // The box now spans -1 to 1 on each axis, well inside the mover's path from x = -5 to 5.
        zone.Size = new Vector3(2f);
        var zoneLog = zone.SceneObject.AddComponent<EventLog>();
        Rigidbody mover = s.Body<SphereCollider>("mover", new Vector3(-5f, 0f, 0f), kinematic: true);
        var moverLog = mover.SceneObject.AddComponent<EventLog>();

        for (int i = 1; i <= 100; i++)
        {
            // The target is worked out from the start and not from the current position, so
            // rounding does not add up: step 50 aims at x = 0 and step 100 at x = 5. Moving 0.1 at
            // a time keeps the sphere in the zone for many steps, during which no second enter may
            // appear.
            mover.MovePosition(new Vector3(-5f + (i * 0.1f), 0f, 0f));
            s.Step();
        }

        Assert.Equal(["enter mover", "exit mover"], zoneLog.Entries);
        Assert.Equal(["enter zone", "exit zone"], moverLog.Entries);
        Assert.Equal(5f, mover.Transform.Position.X, 1e-3f);
    }

    [Fact]
    public void Two_child_colliders_entering_a_trigger_give_two_enters()
    {
        var s = new PhysicsScene();
        SphereCollider zone = s.Static<SphereCollider>("zone", Vector3.Zero, trigger: true);
        zone.Radius = 3f;
        var zoneLog = zone.SceneObject.AddComponent<EventLog>();
        SceneObject enemy = s.World.CreateObject("enemy");
        enemy.Transform.Position = new Vector3(10f, 0f, 0f);
        // The body sits on a parent without a collider of its own; the colliders are on the
        // children, so events have to find their way up to it.
        var rb = enemy.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        var enemyLog = enemy.AddComponent<EventLog>();
        var childLogs = new List<EventLog>();
        foreach ((string name, float z) in new[] { ("left", -0.5f), ("right", 0.5f) })
        {
            SceneObject part = s.World.CreateObject(name, enemy.Transform);
            // Boxes of side 0.5 at z = -0.5 and 0.5 do not touch each other, and both fit inside
            // the zone's radius of 3 once the parent is at the origin.
            part.Transform.LocalPosition = new Vector3(0f, 0f, z);
            part.AddComponent<BoxCollider>().Size = new Vector3(0.5f);
            childLogs.Add(part.AddComponent<EventLog>());
        }

        // One step with the enemy still at x = 10 lets the physics see it outside before it
        // enters.
        s.Step();
        rb.MovePosition(Vector3.Zero);
        // The second step finds both boxes still inside and must add no further entries.
        s.Step(2);

        // The entries are sorted because the test does not depend on which child is reported
        // first.
        Assert.Equal(["enter left", "enter right"], zoneLog.Entries.Order());
        // The parent's log gets one entry for each child collider, while each child hears only of
        // its own.
        Assert.Equal(["enter zone", "enter zone"], enemyLog.Entries);
        Assert.All(childLogs, log => Assert.Equal(["enter zone"], log.Entries));
    }

    [Theory]
    [InlineData("destroy the object")]
    [InlineData("disable the collider")]
    [InlineData("deactivate the object")]
    public void A_collider_leaving_inside_a_trigger_sends_no_exit_and_leaves_no_entry(string how)
    {
        var s = new PhysicsScene();
        SphereCollider zone = s.Static<SphereCollider>("zone", Vector3.Zero, trigger: true);
        zone.Radius = 2f;
        var zoneLog = zone.SceneObject.AddComponent<EventLog>();
        Rigidbody enemy = s.Body<BoxCollider>("enemy", Vector3.Zero, kinematic: true);
        var enemyLog = enemy.SceneObject.AddComponent<EventLog>();
        var collider = enemy.GetComponent<BoxCollider>()!;
        s.Step();
        // The pair must be on record first, or the later count of zero would prove nothing.
        Assert.Equal(1, s.Physics.TriggerPairCount);

        switch (how)
        {
            case "destroy the object":
                s.World.Destroy(enemy.SceneObject);
                break;
            case "disable the collider":
                collider.Enabled = false;
                break;
            default:
                enemy.SceneObject.SetActive(false);
                break;
        }

        s.Step(3);
        Assert.Equal(["enter enemy"], zoneLog.Entries);
        Assert.Equal(["enter zone"], enemyLog.Entries);
        // A leftover pair would keep a removed collider on record and could hide the next enter.
        Assert.Equal(0, s.Physics.TriggerPairCount);

        if (how != "destroy the object")
        {
            // Both switches are turned on whichever way the collider left; the one that was not
            // touched stays as it was. A destroyed object cannot come back, so that case stops
            // above.
            collider.Enabled = true;
            enemy.SceneObject.SetActive(true);
            s.Step();
            // The second enter follows the first with no exit between them, which shows the pair
            // was forgotten and not merely paused.
            Assert.Equal(["enter enemy", "enter enemy"], zoneLog.Entries);
        }
    }

    [Fact]
    public void A_trigger_pushes_nothing_and_is_pushed_by_nothing()
    {
        var s = new PhysicsScene();
        BoxCollider ground = s.Ground();
        var groundLog = ground.SceneObject.AddComponent<EventLog>();
        Rigidbody crate = s.Body<BoxCollider>("crate", new Vector3(0f, 0.5f, 0f));
        Rigidbody ghost = s.Body<SphereCollider>("ghost", new Vector3(5f, 3f, 0f), trigger: true);
        // This trigger is driven from x = -3 to 3, straight through the crate at x = 0. The ghost
        // falls at x = 5, out of its way.
        Rigidbody sweeper = s.Body<BoxCollider>("sweeper", new Vector3(-3f, 0.5f, 0f), kinematic: true, trigger: true);
        s.Step(20);

        for (int i = 1; i <= 60; i++)
        {
            sweeper.MovePosition(new Vector3(-3f + (i * 0.1f), 0.5f, 0f));
            s.Step();
        }

        // The ghost started at y = 3 and fell through the ground, yet the ground's log below still
        // shows it entering.
        Assert.True(ghost.Transform.Position.Y < -3f, $"ghost at {ghost.Transform.Position}");
        Assert.Equal(new Vector3(0f, 0.5f, 0f), crate.Transform.Position, new Vector3Comparer(0.01f));
        Assert.Contains("enter ghost", groundLog.Entries);
    }

    /// <summary>
    /// The rows show that one rigid body on either side is enough, that two static colliders report
    /// nothing even if both are triggers, and that two triggers do report once one has a body.
    /// </summary>
    [Theory]
    [InlineData(false, false, false, false)]
    [InlineData(false, true, false, true)]
    [InlineData(true, false, false, true)]
    [InlineData(false, false, true, false)]
    [InlineData(true, false, true, true)]
    public void An_overlap_reports_only_when_a_side_has_a_rigid_body(bool triggerHasBody, bool otherHasBody, bool otherIsTrigger, bool reported)
    {
        var s = new PhysicsScene();
        // Bodies are made kinematic so that gravity does not pull the pair apart during the steps.
        Collider zone = triggerHasBody
            ? s.Body<SphereCollider>("zone", Vector3.Zero, kinematic: true, trigger: true).GetComponent<Collider>()!
            : s.Static<SphereCollider>("zone", Vector3.Zero, trigger: true);
        Collider other = otherHasBody
            ? s.Body<BoxCollider>("other", new Vector3(0.5f, 0f, 0f), kinematic: true, trigger: otherIsTrigger).GetComponent<Collider>()!
            : s.Static<BoxCollider>("other", new Vector3(0.5f, 0f, 0f), trigger: otherIsTrigger);
        var zoneLog = zone.SceneObject.AddComponent<EventLog>();
        var otherLog = other.SceneObject.AddComponent<EventLog>();

        s.Step(2);

        Assert.Equal(reported ? ["enter other"] : [], zoneLog.Entries);
        Assert.Equal(reported ? ["enter zone"] : [], otherLog.Entries);
    }

    [Fact]
    public void A_landing_reports_the_contact_to_both_sides()
    {
        var s = new PhysicsScene();
        BoxCollider ground = s.Ground();
        var groundLog = ground.SceneObject.AddComponent<EventLog>();
        // Dropping at x = 1 tells the contact point apart from the ground's own centre.
        Rigidbody ball = s.Body<SphereCollider>("ball", new Vector3(1f, 2f, 0f));
        var ballLog = ball.SceneObject.AddComponent<EventLog>();

        s.Step(100);

        // A single entry after 100 steps means that lying on the ground does not report the
        // contact again.
        Collision hit = Assert.Single(ballLog.Collisions);
        Assert.Same(ground, hit.Collider);
        Assert.Equal(new Vector3(1f, 0f, 0f), hit.Point, new Vector3Comparer(0.05f));
        // The ball moves down but the value is positive, so it is the other side's velocity minus
        // the receiver's own. The ground therefore sees the same value negated.
        Assert.True(hit.RelativeVelocity.Y > 4f, $"relative velocity {hit.RelativeVelocity}");
        Collision seenByGround = Assert.Single(groundLog.Collisions);
        Assert.Same(ball.GetComponent<Collider>(), seenByGround.Collider);
        Assert.Equal(-hit.RelativeVelocity, seenByGround.RelativeVelocity);
    }

    /// <summary>
    /// A pair whose shapes stay still keeps its answer between steps without a new test, yet a change that moves
    /// neither shape (a layer switched off and on, the volume shrunk away) is still seen.
    /// </summary>
    [Fact]
    public void Changes_to_a_still_pair_are_still_reported()
    {
        var s = new PhysicsScene();
        SphereCollider zone = s.Static<SphereCollider>("zone", Vector3.Zero, trigger: true);
        // The sleeper's near face lies between x = 0.5 and 1, so a radius of 1 reaches it and the
        // later radius of 0.5 does not.
        zone.Radius = 1f;
        Rigidbody sleeper = s.Body<BoxCollider>("sleeper", new Vector3(1.2f, 0f, 0f), kinematic: true);
        var zoneLog = zone.SceneObject.AddComponent<EventLog>();

        s.Step(3);
        Assert.Equal(["enter sleeper"], zoneLog.Entries);

        // Neither object was given a layer, so both are in layer 0 and this switches off their
        // pair.
        s.Physics.SetLayerCollision(0, 0, false);
        s.Step();
        s.Physics.SetLayerCollision(0, 0, true);
        s.Step(2);
        zone.Radius = 0.5f;
        s.Step(2);

        // Each change gives one entry in turn: the first overlap, layer off, layer on, radius
        // shrunk.
        Assert.Equal(["enter sleeper", "exit sleeper", "enter sleeper", "exit sleeper"], zoneLog.Entries);
        // Exact equality is meant: the exits came from the changes alone, not from movement.
        Assert.Equal(new Vector3(1.2f, 0f, 0f), sleeper.Transform.Position);
    }
}
