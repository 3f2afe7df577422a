/*
 * Simulates rigid bodies in small scenes and checks where they end up: resting, bouncing, sliding,
 * pushed, frozen, teleported or rebuilt from other colliders. Each test builds its bodies with
 * PhysicsScene, changes them through Rigidbody, colliders or transforms, and calls Step, where one
 * step is 0.02 s, so 50 steps make one second. Results are mostly ranges, since a solver settles
 * only approximately. DeterminismTests instead demands identical results from repeated runs, and
 * Vector3Comparer serves the vector checks here and in the query tests.
 */
using System.Numerics;

using Elemancer.Engine.Physics;
using Elemancer.Engine.Scenes;

namespace Elemancer.Engine.Tests.Physics;

public class RigidbodyTests
{
    [Theory]
    [InlineData("box", 0.5f)]
    [InlineData("sphere", 0.5f)]
    [InlineData("capsule", 1f)]
    public void A_falling_body_comes_to_rest_on_the_ground(string shape, float restHeight)
    {
        var s = new PhysicsScene();
        s.Ground();
        Vector3 start = new(0f, 3f, 0f);
        Rigidbody rb = shape switch
        {
            "box" => s.Body<BoxCollider>("body", start),
            "sphere" => s.Body<SphereCollider>("body", start),
            _ => s.Body<CapsuleCollider>("body", start),
        };

        // 200 steps are 4 seconds, enough to fall and settle. The ground's top is at y = 0, so the
        // resting height is half the shape's height: 0.5 for box and sphere, 1 for the capsule.
        s.Step(200);

        Assert.Equal(restHeight, rb.Transform.Position.Y, 0.03f);
        Assert.True(rb.Velocity.Length() < 0.05f, $"still moving at {rb.Velocity}");
    }

    /// <summary>Dropped from 2.5 m above its resting height, the ball rises back about 2.5 m times the squared bounciness.</summary>
    [Theory]
    [InlineData(0.8f, 0.8f, 1.8f, 2.3f)]
    [InlineData(0.8f, 0f, 0.7f, 1f)]
    [InlineData(0f, 0f, 0f, 0.6f)]
    public void A_bouncy_material_bounces_with_the_average_of_both_surfaces(float ball, float ground, float lowestApex, float highestApex)
    {
        // Worked through for 0.8 on 0: the average is 0.4, its square 0.16, and 0.16 * 2.5 = 0.4 m
        // of rise. With the resting height of 0.5 the apex is about 0.9, inside the range 0.7 to
        // 1.
        var s = new PhysicsScene();
        s.Ground().Material = new PhysicsMaterial { Bounciness = ground };
        Rigidbody rb = s.Body<SphereCollider>("ball", new Vector3(0f, 3f, 0f));
        rb.GetComponent<SphereCollider>()!.Material = new PhysicsMaterial { Bounciness = ball };

        float apex = 0f;
        bool landed = false;
        for (int i = 0; i < 150; i++)
        {
            s.Step();
            // The apex counts only after the ball has come within 0.1 of its resting height;
            // otherwise the starting height of 3 would be taken for the bounce.
            landed |= rb.Transform.Position.Y < 0.6f;
            if (landed)
            {
                apex = MathF.Max(apex, rb.Transform.Position.Y);
            }
        }

        Assert.True(landed);
        Assert.InRange(apex, lowestApex, highestApex);
    }

    /// <summary>
    /// A box pushed at 5 m/s along the ground slides about 2 m on default surfaces and on and on on frictionless ones;
    /// made frictionless and switched back to the default while it slides, it stops as on default surfaces.
    /// </summary>
    [Theory]
    [InlineData("default", 1.5f, 3f)]
    [InlineData("frictionless", 9f, 11f)]
    [InlineData("frictionless, then default", 2f, 4.5f)]
    public void A_sliding_box_stops_as_its_surfaces_say_even_when_they_change_mid_slide(string surfaces, float nearest, float farthest)
    {
        var s = new PhysicsScene();
        BoxCollider ground = s.Ground();
        Rigidbody box = s.Body<BoxCollider>("box", new Vector3(0f, 0.5f, 0f));
        // Only the ground gets this material. Combining by minimum lets its zero win over the
        // box's default friction, so the pair is frictionless.
        var ice = new PhysicsMaterial { Friction = 0f, FrictionCombine = PhysicsMaterialCombine.Minimum };
        // The box settles first, so the push acts on a contact that already exists. A change of
        // material must then reach that existing contact too.
        s.Step(10);
        if (surfaces != "default")
        {
            ground.Material = ice;
        }

        box.Velocity = new Vector3(5f, 0f, 0f);
        s.Step(10);
        if (surfaces == "frictionless, then default")
        {
            // Null brings back the default surface. By now the box has slid about 5 * 0.2 = 1 m
            // without friction, and the usual 2 m or so of braking follow, which gives about 3 m.
            ground.Material = null;
        }

        // Together with the 10 steps above this makes 2 seconds, so without friction the box
        // travels about 5 * 2 = 10 m.
        s.Step(90);

        Assert.InRange(box.Transform.Position.X, nearest, farthest);
    }

    [Theory]
    [InlineData(ForceMode.Force, 0.1f)]
    [InlineData(ForceMode.Acceleration, 0.2f)]
    [InlineData(ForceMode.Impulse, 5f)]
    [InlineData(ForceMode.VelocityChange, 10f)]
    public void Each_force_mode_gives_its_velocity_on_a_body_of_mass_2(ForceMode mode, float expected)
    {
        // A push of 10 on mass 2 gives 10 / 2 * 0.02 = 0.1 as a force and 10 * 0.02 = 0.2 as an
        // acceleration. An impulse ignores the step length, 10 / 2 = 5, and a velocity change
        // ignores the mass too, giving 10.
        var s = new PhysicsScene();
        Rigidbody rb = s.Body<SphereCollider>("body", Vector3.Zero);
        rb.Mass = 2f;
        rb.UseGravity = false;

        rb.AddForce(new Vector3(10f, 0f, 0f), mode);
        // The push is stored until the next step, so the velocity hasn't changed yet.
        Assert.Equal(Vector3.Zero, rb.Velocity);
        s.Step();

        Assert.Equal(expected, rb.Velocity.X, 1e-4f);
        // The position moves by the new velocity within the same step, which means velocity is
        // updated before position.
        Assert.Equal(expected * PhysicsScene.StepLength, rb.Transform.Position.X, 1e-4f);
    }

    [Fact]
    public void A_copy_of_a_moving_body_keeps_its_settings_but_not_its_motion()
    {
        var scene = new PhysicsScene();
        Rigidbody rb = scene.Body<SphereCollider>("ball", new Vector3(0f, 5f, 0f));
        rb.Mass = 3f;
        rb.UseGravity = false;
        rb.Velocity = new Vector3(4f, 0f, 0f);
        scene.Step();

        // The copy is taken while the ball is moving at 4 m/s and is placed 10 away in z, so the
        // two can't touch.
        Rigidbody copy = scene.World.Instantiate(rb.SceneObject, new Vector3(0f, 5f, 10f), Quaternion.Identity).GetComponent<Rigidbody>()!;
        scene.Step();

        Assert.Equal(3f, copy.Mass);
        Assert.False(copy.UseGravity);
        // Gravity is off in the copied settings, so any velocity here could only have been carried
        // over from the moving ball.
        Assert.Equal(Vector3.Zero, copy.Velocity);
        Assert.Equal(10f, copy.Position.Z, 3);
    }

    [Fact]
    public void Frozen_position_axes_hold_and_the_others_move()
    {
        var s = new PhysicsScene();
        Rigidbody rb = s.Body<SphereCollider>("body", new Vector3(0f, 5f, 0f));
        rb.Constraints = RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezePositionY;

        // All three axes get 3 m/s, but after 50 steps, one second, only z has moved by 3. The
        // frozen y also holds against gravity.
        rb.AddForce(new Vector3(3f, 3f, 3f), ForceMode.VelocityChange);
        s.Step(50);

        Assert.Equal(new Vector3(0f, 5f, 3f), rb.Transform.Position, new Vector3Comparer(1e-3f));
    }

    [Fact]
    public void Frozen_rotation_holds_a_tilted_box_until_the_constraints_are_lifted()
    {
        var s = new PhysicsScene();
        s.Ground();
        Rigidbody rb = s.Body<BoxCollider>("box", new Vector3(0f, 1.5f, 0f));
        Quaternion tilt = Mathx.Euler(0f, 0f, 30f);
        rb.Transform.Rotation = tilt;
        rb.Constraints = RigidbodyConstraints.FreezeRotation;

        // The box drops and lands on an edge, and must stay tilted at 30 degrees there.
        s.Step(100);
        Assert.True(Mathx.AngleBetween(tilt, rb.Transform.Rotation) < 0.5f, $"turned to {rb.Transform.EulerAngles}");

        rb.Constraints = RigidbodyConstraints.None;
        s.Step(150);
        // The box may come to rest on any face. The remainder after dividing by 90 is near 0 or,
        // when the angle is slightly under a multiple, near 90, so both ends are accepted.
        float offFace = Mathx.AngleBetween(Quaternion.Identity, rb.Transform.Rotation) % 90f;
        Assert.True(offFace is < 2f or > 88f, $"rests at {rb.Transform.EulerAngles}");
    }

    [Fact]
    public void Clearing_the_kinematic_flag_takes_effect_at_once()
    {
        var s = new PhysicsScene();
        Rigidbody rb = s.Body<BoxCollider>("box", new Vector3(0f, 5f, 0f), kinematic: true);
        s.Step(20);
        // A kinematic body ignores gravity, so its height is compared exactly.
        Assert.Equal(5f, rb.Transform.Position.Y);

        // No step runs between clearing the flag and adding the push, so the push would be lost if
        // the body became dynamic only at the next step.
        rb.IsKinematic = false;
        rb.AddForce(new Vector3(0f, 4f, 0f), ForceMode.VelocityChange);
        s.Step();
        // One step of gravity takes about 0.2 off the 4 m/s, which leaves roughly 3.8.
        Assert.True(rb.Velocity.Y is > 3.7f and <= 4f, $"velocity {rb.Velocity}");

        s.Step(50);
        Assert.True(rb.Velocity.Y < -5f, $"velocity {rb.Velocity}");
    }

    [Fact]
    public void Moving_the_transform_from_code_teleports_the_body()
    {
        var s = new PhysicsScene();
        s.Ground();
        Rigidbody rb = s.Body<BoxCollider>("box", new Vector3(0f, 0.5f, 0f));
        s.Step(30);

        // Writing the transform of a dynamic body must move the body itself, and the next step
        // mustn't put it back on the ground.
        rb.Transform.Position = new Vector3(4f, 10f, 0f);
        s.Step();
        Assert.Equal(4f, rb.Transform.Position.X, 1e-3f);
        // The height must be just under 10: the body fell for one step from its new place and was
        // not held there.
        Assert.True(rb.Transform.Position.Y is > 9.9f and < 10f, $"at {rb.Transform.Position}");

        s.Step(150);
        Assert.Equal(0.5f, rb.Transform.Position.Y, 0.03f);
    }

    [Fact]
    public void Child_colliders_make_one_body_that_moves_their_transforms()
    {
        var s = new PhysicsScene();
        s.Ground();
        SceneObject root = s.World.CreateObject("root");
        root.Transform.Position = new Vector3(0f, 4f, 0f);
        var rb = root.AddComponent<Rigidbody>();
        foreach (float x in new[] { -1f, 1f })
        {
            SceneObject leg = s.World.CreateObject("leg", root.Transform);
            // The legs hang 0.5 below the root and reach another 0.5 down, so the root rests at y
            // = 1 with the leg centres at 0.5.
            leg.Transform.LocalPosition = new Vector3(x, -0.5f, 0f);
            leg.AddComponent<BoxCollider>();
        }

        s.Step(200);

        Assert.Equal(1f, root.Transform.Position.Y, 0.03f);
        Assert.True(Mathx.AngleBetween(Quaternion.Identity, root.Transform.Rotation) < 1f, $"tipped to {root.Transform.EulerAngles}");
        // Child 1 is the leg created second, at x = 1. Its world position must follow the body.
        Assert.Equal(new Vector3(1f, 0.5f, 0f), root.Transform.GetChild(1).Position, new Vector3Comparer(0.05f));
        Assert.True(rb.Velocity.Length() < 0.05f);
    }

    [Fact]
    public void A_body_with_no_collider_moved_from_code_is_teleported()
    {
        var s = new PhysicsScene();
        SceneObject weight = s.World.CreateObject("weight");
        // With no collider the body has no shape, yet it still falls and must still follow a move
        // made from code.
        weight.AddComponent<Rigidbody>();
        s.Step(10);

        weight.Transform.Position = new Vector3(3f, 20f, 0f);
        s.Step();

        Assert.Equal(3f, weight.Transform.Position.X, 1e-3f);
        // The body keeps falling after the move, so it is a little below 20, but far from where
        // the first ten steps had left it.
        Assert.True(weight.Transform.Position.Y is > 19.5f and < 20f, $"at {weight.Transform.Position}");
    }

    [Fact]
    public void Disabling_one_of_two_legs_moves_the_centre_of_mass_over_the_other()
    {
        var s = new PhysicsScene();
        s.Ground();
        SceneObject table = s.World.CreateObject("table");
        table.Transform.Position = new Vector3(0f, 1f, 0f);
        table.AddComponent<Rigidbody>();
        var legs = new List<BoxCollider>();
        foreach (float x in new[] { -1f, 1f })
        {
            // Both colliders sit on the same object, so they form one body. Each reaches down to
            // -1 in local space, which keeps the table at y = 1.
            var leg = table.AddComponent<BoxCollider>();
            leg.Center = new Vector3(x, -0.5f, 0f);
            legs.Add(leg);
        }

        s.Step(150);
        // The leg that remains covers x from -1.5 to -0.5, so the old centre at x = 0 has nothing
        // under it.
        legs[1].Enabled = false;
        s.Step(150);

        // With the centre of mass left between the legs, the body would tip over the edge of the one that is left.
        Assert.True(Mathx.AngleBetween(Quaternion.Identity, table.Transform.Rotation) < 1f, $"tipped to {table.Transform.EulerAngles}");
        Assert.Equal(1f, table.Transform.Position.Y, 0.03f);
    }

    [Fact]
    public void A_collider_whose_rigid_body_goes_stays_where_it_is_as_a_static_collider()
    {
        var s = new PhysicsScene();
        Rigidbody rb = s.Body<BoxCollider>("crate", new Vector3(0f, 5f, 0f));
        s.Step(10);
        Vector3 stopped = rb.Transform.Position;

        // Disabling the rigid body in mid-air leaves the collider in the world as a static one.
        rb.Enabled = false;
        s.Step(20);

        // The comparison is exact: without its body the crate must not move at all during the 20
        // steps.
        Assert.Equal(stopped, rb.Transform.Position);
        Assert.True(s.Physics.Raycast(new Vector3(-5f, stopped.Y, 0f), Vector3.UnitX, out RaycastHit hit, 10f), "the crate's collider is not found");
        Assert.Equal(rb.SceneObject, hit.Collider.SceneObject);
    }

    [Fact]
    public void Scale_of_the_object_scales_the_shape()
    {
        var s = new PhysicsScene();
        s.Ground();
        Rigidbody rb = s.Body<SphereCollider>("ball", new Vector3(0f, 3f, 0f));
        // Doubling the scale turns the default radius of 0.5 into 1, so the ball rests with its
        // centre at y = 1.
        rb.Transform.LocalScale = new Vector3(2f);

        s.Step(200);

        Assert.Equal(1f, rb.Transform.Position.Y, 0.03f);
    }

    [Fact]
    public void Layers_that_do_not_collide_pass_through_each_other()
    {
        var s = new PhysicsScene();
        s.Ground("Ground");
        Rigidbody rb = s.Body<BoxCollider>("box", new Vector3(0f, 1f, 0f));
        rb.SceneObject.Layer = Layers.IndexOf("Player");
        // The pair is set as Player and Ground but read back the other way round below, so the
        // setting must hold in both orders.
        s.Physics.SetLayerCollision(Layers.IndexOf("Player"), Layers.IndexOf("Ground"), false);

        s.Step(50);

        // Had the layers collided, the box would rest at 0.5. Below -1 its centre has passed right
        // through the ground, which is 1 m thick.
        Assert.True(rb.Transform.Position.Y < -1f);
        Assert.False(s.Physics.GetLayerCollision(Layers.IndexOf("Ground"), Layers.IndexOf("Player")));
    }

    [Fact]
    public void A_kinematic_move_pushes_a_dynamic_body_and_reports_the_contact()
    {
        var s = new PhysicsScene();
        s.Ground();
        Rigidbody pusher = s.Body<BoxCollider>("pusher", new Vector3(-3f, 0.5f, 0f), kinematic: true);
        Rigidbody crate = s.Body<BoxCollider>("crate", new Vector3(0f, 0.5f, 0f));
        var crateLog = crate.SceneObject.AddComponent<EventLog>();
        var pusherLog = pusher.SceneObject.AddComponent<EventLog>();
        // The crate settles first. The facing sides are still 2 m apart, so the contact comes from
        // the moves below.
        s.Step(20);

        for (int i = 1; i <= 100; i++)
        {
            // A new target is given before each step, 0.04 m further, which is 2 m/s. The last one
            // is -3 + 100 * 0.04 = 1.
            pusher.MovePosition(new Vector3(-3f + (i * 0.04f), 0.5f, 0f));
            s.Step();
        }

        Assert.Equal(1f, pusher.Transform.Position.X, 1e-3f);
        // Both boxes are 1 m wide, so a pusher at x = 1 forces the crate's centre to about 2 or
        // beyond; 1.9 leaves room for slight overlap.
        Assert.True(crate.Transform.Position.X > 1.9f, $"crate at {crate.Transform.Position}");
        Assert.Contains("hit pusher", crateLog.Entries);
        // Each side of the contact gets its own event naming the other, the kinematic one
        // included.
        Assert.Contains("hit crate", pusherLog.Entries);
    }
}

/// <summary>
/// Repeats one crowded simulation and requires every body to finish in exactly the same place and
/// rotation, so the physics may not depend on anything that varies between runs.
/// </summary>
public class DeterminismTests
{
    /// <summary>A heap of capsules and boxes dropped onto each other, with a kinematic pusher going through it.</summary>
    static List<(Vector3, Quaternion)> PlayHeap()
    {
        var s = new PhysicsScene();
        s.Ground();
        var bodies = new List<Rigidbody>();
        for (int i = 0; i < 60; i++)
        {
            // The division i / 4 is between integers, so four bodies share each layer and the
            // layers are 0.9 apart. For i = 5 the place is (0.7, 1.9, 1.2). Bodies are close
            // enough to collide, which makes the outcome sensitive to the order of solving.
            var at = new Vector3((i % 4) * 0.7f, 1f + (i / 4 * 0.9f), (i % 3) * 0.6f);
            Rigidbody rb = i % 2 == 0 ? s.Body<CapsuleCollider>("capsule", at) : s.Body<BoxCollider>("box", at);
            // The angles come from the index and not from a random source, so each run starts from
            // the same state.
            rb.Transform.Rotation = Mathx.Euler(i * 37f, i * 11f, 0f);
            bodies.Add(rb);
        }

        Rigidbody pusher = s.Body<SphereCollider>("pusher", new Vector3(-6f, 0.5f, 0f), kinematic: true);
        for (int i = 0; i < 150; i++)
        {
            // Over 150 steps the pusher goes from x = -6 to -6 + 149 * 0.08 = 5.92, right through
            // the heap.
            pusher.MovePosition(new Vector3(-6f + (i * 0.08f), 0.5f, 0f));
            s.Step();
        }

        // Results are listed in order of creation, so two runs can be compared entry by entry.
        return bodies.ConvertAll(b => (b.Transform.Position, b.Transform.Rotation));
    }

    [Fact]
    public void The_same_scene_plays_out_the_same_way_every_time()
    {
        List<(Vector3, Quaternion)> first = PlayHeap();

        // No tolerance is given, so a difference in the last bit of any coordinate fails the test.
        Assert.Equal(first, PlayHeap());
        Assert.Equal(first, PlayHeap());
    }
}

/// <summary>
/// Treats two vectors as equal when the distance between them is at most the tolerance, so the
/// limit applies to the whole vector and not to each axis.
/// </summary>
internal sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

    /// <summary>
    /// Vectors that count as equal must share a hash code, and nearby values can't be hashed
    /// reliably, so all get the same one.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
