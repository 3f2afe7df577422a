/*
 * Checks ray casts and sphere overlaps against colliders placed at known spots, so that each
 * expected distance can be worked out by hand. Tests build their objects through PhysicsScene and
 * query its Physics, mostly without taking a step, since a query must itself pick up new or
 * changed colliders. RayScene provides the row of objects shared by two ray tests. Distances,
 * points and normals are compared within a small tolerance, with Vector3Comparer for the vectors.
 */
using System.Numerics;

using Elemancer.Engine.Physics;
using Elemancer.Engine.Scenes;

namespace Elemancer.Engine.Tests.Physics;

public class QueryTests
{
    /// <summary>Along +z from the origin: an ignored box at 2, a trigger sphere at 4, an enemy box at 6, a plain box at 10.</summary>
    static PhysicsScene RayScene()
    {
        var s = new PhysicsScene();
        s.Static<BoxCollider>("ignored", new Vector3(0f, 0f, 2f), layer: "Ignore Raycast");
        s.Static<SphereCollider>("trigger", new Vector3(0f, 0f, 4f), trigger: true);
        s.Static<BoxCollider>("enemy", new Vector3(0f, 0f, 6f), layer: "Enemy");
        s.Static<BoxCollider>("plain", new Vector3(0f, 0f, 10f));
        return s;
    }

    /// <summary>
    /// The columns are layer mask, longest distance, whether triggers count, the expected name
    /// (null for a miss) and the expected distance. Shapes reach 0.5 from their centre, so the box
    /// at 6 is hit at 5.5. The limits sit close to the surfaces: 9 falls short of the plain box at
    /// 9.5, while 5.6 just reaches the enemy at 5.5.
    /// </summary>
    public static TheoryData<int, float, bool, string?, float> Rays => new()
    {
        { PhysicsWorld.DefaultRaycastLayers, float.PositiveInfinity, true, "trigger", 3.5f },
        { PhysicsWorld.DefaultRaycastLayers, float.PositiveInfinity, false, "enemy", 5.5f },
        { Layers.Mask("Default"), float.PositiveInfinity, false, "plain", 9.5f },
        { Layers.Mask("Default"), 9f, false, null, 0f },
        { Layers.Mask("Enemy"), 5.6f, true, "enemy", 5.5f },
        { Layers.Everything, float.PositiveInfinity, true, "ignored", 1.5f },
    };

    [Theory]
    [MemberData(nameof(Rays))]
    public void A_ray_cast_honours_the_layer_mask_the_distance_and_the_trigger_choice(int mask, float maxDistance, bool hitTriggers, string? expected, float distance)
    {
        PhysicsScene s = RayScene();

        // The direction has length 2 on purpose: distances must come out in world units whatever
        // the length of the direction.
        bool hit = s.Physics.Raycast(Vector3.Zero, new Vector3(0f, 0f, 2f), out RaycastHit h, maxDistance, mask, hitTriggers);

        Assert.Equal(expected is not null, hit);
        if (hit)
        {
            Assert.Equal(expected, h.Collider.Name);
            Assert.Equal(distance, h.Distance, 1e-3f);
            Assert.Equal(new Vector3(0f, 0f, distance), h.Point, new Vector3Comparer(1e-3f));
            // The normal points back toward the ray's origin.
            Assert.Equal(-Vector3.UnitZ, h.Normal, new Vector3Comparer(1e-3f));
        }
    }

    /// <summary>
    /// Shapes off their body's centre of mass or turned on it, and one at its centre, each reached along +x from x = -5:
    /// the ray finds the surface where the collider puts it, with the surface's normal.
    /// </summary>
    [Theory]
    [InlineData("capsule lying along x", 4f)]
    [InlineData("box centred beside its object", 3.5f)]
    [InlineData("sphere on one side of a two-sphere body", 3.5f)]
    [InlineData("sphere at its body's centre", 4.5f)]
    public void A_ray_finds_a_shape_where_its_collider_puts_it(string shape, float distance)
    {
        var s = new PhysicsScene();
        switch (shape)
        {
            case "capsule lying along x":
                CapsuleCollider capsule = s.Static<CapsuleCollider>("target", Vector3.Zero);
                // Direction 0 lays the capsule along x. Its default height of 2 puts the near end
                // at x = -1, which is 4 from the origin of the ray at -5.
                capsule.Direction = 0;
                break;
            case "box centred beside its object":
                // Object position and centre offset add up to (-1, 0, 0), so the near face is at x
                // = -1.5 and the distance 3.5.
                s.Static<BoxCollider>("target", new Vector3(0f, 0f, -2f)).Center = new Vector3(-1f, 0f, 2f);
                break;
            case "sphere on one side of a two-sphere body":
                SceneObject body = s.World.CreateObject("target");
                body.AddComponent<Rigidbody>().IsKinematic = true;
                // Both spheres belong to one body whose middle is at x = 0. The nearer one is
                // centred at -1 and its surface is at -1.5, so the distance is again 3.5.
                foreach (float x in new[] { -1f, 1f })
                {
                    body.AddComponent<SphereCollider>().Center = new Vector3(x, 0f, 0f);
                }

                break;
            default:
                // The offset of +1 in y cancels the object's -1, which puts the sphere at the
                // origin with its surface at x = -0.5.
                s.Body<SphereCollider>("target", new Vector3(0f, -1f, 0f), kinematic: true).GetComponent<SphereCollider>()!.Center = Vector3.UnitY;
                break;
        }

        Assert.True(s.Physics.Raycast(new Vector3(-5f, 0f, 0f), Vector3.UnitX, out RaycastHit hit), "nothing hit");
        Assert.Equal(distance, hit.Distance, 1e-3f);
        Assert.Equal(-Vector3.UnitX, hit.Normal, new Vector3Comparer(1e-3f));
    }

    [Fact]
    public void A_hit_on_a_child_collider_names_the_body_it_belongs_to()
    {
        var s = new PhysicsScene();
        Rigidbody enemy = s.Body<CapsuleCollider>("enemy", new Vector3(0f, 0f, 6f), kinematic: true);
        SceneObject arm = s.World.CreateObject("arm", enemy.Transform);
        // The arm ends up at z = 4, in front of the enemy at 6, so the ray meets it first.
        arm.Transform.LocalPosition = new Vector3(0f, 0f, -2f);
        arm.AddComponent<BoxCollider>();
        s.Static<BoxCollider>("wall", new Vector3(0f, 0f, 12f));

        var hits = new List<RaycastHit>();
        s.Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, hits);

        Assert.Equal(["arm", "enemy", "wall"], hits.Select(h => h.Transform.SceneObject.Name));
        // BodyTransform leads from the arm to the enemy that carries the rigid body. The wall has
        // no body and gives its own transform.
        Assert.Equal(["enemy", "enemy", "wall"], hits.Select(h => h.BodyTransform.SceneObject.Name));
    }

    [Fact]
    public void Ray_cast_all_lists_the_hits_nearest_first_within_the_distance()
    {
        PhysicsScene s = RayScene();
        // The list starts with a leftover entry to show that RaycastAll replaces the contents and
        // doesn't append to them.
        var hits = new List<RaycastHit> { default };

        // The plain box begins at 9.5, beyond the limit of 8, which leaves three hits.
        int count = s.Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, hits, maxDistance: 8f, Layers.Everything);

        Assert.Equal(3, count);
        Assert.Equal(["ignored", "trigger", "enemy"], hits.Select(h => h.Collider.Name));
    }

    [Fact]
    public void A_ray_starting_inside_a_collider_does_not_hit_it()
    {
        var s = new PhysicsScene();
        // The box spans -2 to 2 on each axis and so contains the origin. The ray must not report
        // its far side on the way out.
        s.Static<BoxCollider>("around", Vector3.Zero).Size = new Vector3(4f);
        s.Static<BoxCollider>("ahead", new Vector3(0f, 0f, 5f));

        Assert.True(s.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out RaycastHit hit));
        Assert.Equal("ahead", hit.Collider.Name);
    }

    [Fact]
    public void Queries_see_shapes_and_transforms_changed_since_the_last_step()
    {
        var s = new PhysicsScene();
        CapsuleCollider capsule = s.Static<CapsuleCollider>("capsule", Vector3.Zero);
        s.Step();
        Vector3 above = new(0f, 10f, 0f);

        Assert.True(s.Physics.Raycast(above, -Vector3.UnitY, out RaycastHit hit));
        // The top of the capsule is at y = 1, so a ray from y = 10 travels 9.
        Assert.Equal(9f, hit.Distance, 1e-3f);

        // No step is taken from here on, so the query itself has to notice the change. Height 4
        // puts the top at 2, and the distance becomes 8.
        capsule.Height = 4f;
        Assert.True(s.Physics.Raycast(above, -Vector3.UnitY, out hit));
        Assert.Equal(8f, hit.Distance, 1e-3f);

        capsule.Center = new Vector3(0f, 1f, 0f);
        // Position 2, centre offset 1 and half height 2 put the top at y = 5, which leaves a
        // distance of 5.
        capsule.Transform.Position = new Vector3(0f, 2f, 0f);
        Assert.True(s.Physics.Raycast(above, -Vector3.UnitY, out hit));
        Assert.Equal(5f, hit.Distance, 1e-3f);
    }

    [Fact]
    public void A_sphere_overlap_finds_what_touches_it()
    {
        var s = new PhysicsScene();
        s.Static<BoxCollider>("inside", Vector3.Zero);
        // The centres are 1.4 apart, less than the two radii together, 1 + 0.5.
        s.Static<SphereCollider>("touching", new Vector3(1.4f, 0f, 0f));
        // The nearest corner is at (0.8, 0.8), about 1.13 from the origin and so outside the
        // sphere, although it lies inside the sphere's bounding box. Testing bounds alone would
        // wrongly find it.
        s.Static<BoxCollider>("corner", new Vector3(1.3f, 1.3f, 0f));
        s.Static<BoxCollider>("far", new Vector3(0f, 0f, 5f));
        s.Static<SphereCollider>("trigger", new Vector3(0f, -1.2f, 0f), trigger: true);
        s.Static<BoxCollider>("enemy", new Vector3(-1.2f, 0f, 0f), layer: "Enemy");
        var found = new List<Collider>();

        Assert.Equal(4, s.Physics.OverlapSphere(Vector3.Zero, 1f, found));
        // The names are sorted because the test doesn't rely on the order in which overlaps are
        // found.
        Assert.Equal(["enemy", "inside", "touching", "trigger"], found.Select(c => c.Name).Order());

        // The same list is passed again and must hold only the new results. The mask drops the
        // enemy and the flag drops the trigger.
        s.Physics.OverlapSphere(Vector3.Zero, 1f, found, ~Layers.Mask("Enemy"), hitTriggers: false);
        Assert.Equal(["inside", "touching"], found.Select(c => c.Name).Order());
    }

    /// <summary>
    /// Between steps a query brings up to date only what changed since the last sync; each kind of change is seen:
    /// a parent moved, a child collider moved under its rigid body, a new collider, a radius grown, a layer switched.
    /// The sphere starts 5 m below the ray's origin, so a hit 2 m closer shows the change.
    /// </summary>
    [Theory]
    [InlineData("parent moved")]
    [InlineData("child moved under its body")]
    [InlineData("new collider")]
    [InlineData("radius grown")]
    [InlineData("layer switched")]
    public void A_query_between_steps_sees_each_kind_of_change(string change)
    {
        var s = new PhysicsScene();
        SceneObject holder = s.World.CreateObject("holder");
        var body = holder.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        SceneObject ball = s.World.CreateObject("ball", holder.Transform);
        var sphere = ball.AddComponent<SphereCollider>();
        // This box catches the ray once the ball no longer counts. Its top is at -19.5, which is
        // 5.5 + 19.5 = 25 from the origin of the ray.
        s.Static<BoxCollider>("far", new Vector3(0f, -20f, 0f));
        // Stepping first brings the physics up to date with the scene, so the change below really
        // happens after a sync.
        s.Step(2);
        Vector3 origin = new(0f, 5.5f, 0f);
        // Enemy is left out of the mask, so moving the ball to that layer hides it from the ray.
        int mask = ~Layers.Mask("Enemy");
        Assert.True(s.Physics.Raycast(origin, -Vector3.UnitY, out RaycastHit before, layerMask: mask));
        Assert.Equal(5f, before.Distance, 1e-3f);

        switch (change)
        {
            case "parent moved":
                holder.Transform.Position = new Vector3(0f, 2f, 0f);
                break;
            case "child moved under its body":
                ball.Transform.LocalPosition = new Vector3(0f, 2f, 0f);
                break;
            case "new collider":
                s.Static<SphereCollider>("newcomer", new Vector3(0f, 2f, 0f));
                break;
            case "radius grown":
                sphere.Radius = 2.5f;
                break;
            case "layer switched":
                ball.Layer = Layers.IndexOf("Enemy");
                break;
        }

        Assert.True(s.Physics.Raycast(origin, -Vector3.UnitY, out RaycastHit after, layerMask: mask));
        // Apart from the layer switch, each change puts a surface at y = 2.5, and 5.5 - 2.5 = 3.
        // For the grown radius this comes from 0 + 2.5, for the others from 2 + 0.5.
        Assert.Equal(change == "layer switched" ? 25f : 3f, after.Distance, 1e-3f);
    }
}
