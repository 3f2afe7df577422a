using System.Numerics;

using Elemancer.Engine.Physics;
using Elemancer.Engine.Scenes;

namespace Elemancer.Engine.Tests.Physics;

/// <summary>
/// What the queries and the trigger events report comes in the colliders' own order (the order they joined the
/// simulation), never in the order the dynamic tree happens to hold them: that layout follows the physics engine's
/// hashed pair table and its active lists, which differ from process to process, so a run would not replay elsewhere.
/// Each case places eight colliders, "c0" to "c7" in the order they are made, at spots given by a permutation, so
/// that the tree's layout and the colliders' order part.
/// </summary>
public class TreeOrderTests
{
    public static TheoryData<int[]> Placements => new()
    {
        new[] { 0, 1, 2, 3, 4, 5, 6, 7 },
        new[] { 7, 6, 5, 4, 3, 2, 1, 0 },
        new[] { 3, 7, 0, 5, 1, 6, 2, 4 },
        new[] { 5, 2, 7, 0, 6, 3, 4, 1 },
    };

    /// <summary>Spot <paramref name="i"/> of eight around the origin, on a ring of radius 1.5 at staggered heights.</summary>
    static Vector3 Spot(int i) => new(1.5f * MathF.Cos(i * MathF.Tau / 8f), (i % 3) * 0.4f, 1.5f * MathF.Sin(i * MathF.Tau / 8f));

    static string[] Names => [.. Enumerable.Range(0, 8).Select(i => "c" + i)];

    [Theory]
    [MemberData(nameof(Placements))]
    public void An_overlap_lists_the_colliders_in_their_own_order(int[] placement)
    {
        var s = new PhysicsScene();
        for (int i = 0; i < placement.Length; i++)
        {
            s.Static<BoxCollider>("c" + i, Spot(placement[i])).Size = new Vector3(0.5f);
        }

        s.Step();
        var found = new List<Collider>();
        s.Physics.OverlapSphere(Vector3.Zero, 3f, found);

        Assert.Equal(Names, found.Select(c => c.Name));
    }

    [Theory]
    [MemberData(nameof(Placements))]
    public void Hits_at_one_distance_come_in_the_colliders_own_order(int[] placement)
    {
        // The boxes start apart, each from its own spot, and move onto one: the ray meets all their faces at one distance.
        var s = new PhysicsScene();
        for (int i = 0; i < placement.Length; i++)
        {
            Rigidbody box = s.Body<BoxCollider>("c" + i, Spot(placement[i]) + new Vector3(0f, 0f, 10f), kinematic: true);
            box.GetComponent<BoxCollider>()!.Size = new Vector3(0.5f);
        }

        s.Step();
        foreach (Rigidbody box in s.World.Scene.FindObjectsOfType<Rigidbody>())
        {
            box.MovePosition(new Vector3(0f, 0f, 5f));
        }

        s.Step(2);
        var hits = new List<RaycastHit>();
        s.Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, hits);
        Assert.True(s.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out RaycastHit nearest));

        Assert.Equal(Names, hits.Select(h => h.Collider.Name));
        Assert.Equal("c0", nearest.Collider.Name);
    }

    [Theory]
    [MemberData(nameof(Placements))]
    public void Colliders_entering_and_leaving_a_trigger_at_one_step_are_told_in_their_own_order(int[] placement)
    {
        var s = new PhysicsScene();
        SphereCollider zone = s.Static<SphereCollider>("zone", Vector3.Zero, trigger: true);
        zone.Radius = 3f;
        var zoneLog = zone.SceneObject.AddComponent<EventLog>();
        var bodies = new List<Rigidbody>();
        for (int i = 0; i < placement.Length; i++)
        {
            Rigidbody body = s.Body<BoxCollider>("c" + i, Spot(placement[i]) + new Vector3(20f, 0f, 0f), kinematic: true);
            body.GetComponent<BoxCollider>()!.Size = new Vector3(0.5f);
            bodies.Add(body);
        }

        s.Step();
        for (int i = 0; i < bodies.Count; i++)
        {
            bodies[i].MovePosition(Spot(placement[i]));
        }

        s.Step(2);
        for (int i = 0; i < bodies.Count; i++)
        {
            bodies[i].MovePosition(Spot(placement[i]) - new Vector3(20f, 0f, 0f));
        }

        s.Step(2);

        Assert.Equal([.. Names.Select(n => "enter " + n), .. Names.Select(n => "exit " + n)], zoneLog.Entries);
    }
}
