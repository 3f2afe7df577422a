using System.Numerics;

using Elemancer.Engine.Physics;
using Elemancer.Engine.Scenes;

namespace Elemancer.Engine.Tests.Physics;

/// <summary>A quiet world whose frames are exactly one physics step long, with helpers to build bodies.</summary>
internal sealed class PhysicsScene
{
    public const float StepLength = 0.02f;

    readonly TestWorld _test = new();

    public World World => _test.World;

    public PhysicsWorld Physics => World.Physics;

    /// <summary>Runs <paramref name="steps"/> frames of one physics step each.</summary>
    public void Step(int steps = 1) => _test.Step(steps, StepLength);

    /// <summary>A static box whose top face is at y = 0.</summary>
    public BoxCollider Ground(string layer = "Default")
    {
        SceneObject o = World.CreateObject("ground");
        o.Layer = Layers.IndexOf(layer);
        o.Transform.Position = new Vector3(0f, -0.5f, 0f);
        var box = o.AddComponent<BoxCollider>();
        box.Size = new Vector3(40f, 1f, 40f);
        return box;
    }

    /// <summary>An object at <paramref name="position"/> with a collider of type <typeparamref name="T"/> and no rigid body.</summary>
    public T Static<T>(string name, Vector3 position, bool trigger = false, string layer = "Default") where T : Collider, new()
    {
        SceneObject o = World.CreateObject(name);
        o.Layer = Layers.IndexOf(layer);
        o.Transform.Position = position;
        var c = o.AddComponent<T>();
        c.IsTrigger = trigger;
        return c;
    }

    /// <summary>Like <see cref="Static{T}"/>, with a rigid body.</summary>
    public Rigidbody Body<T>(string name, Vector3 position, bool kinematic = false, bool trigger = false) where T : Collider, new()
    {
        T c = Static<T>(name, position, trigger);
        var rb = c.SceneObject.AddComponent<Rigidbody>();
        rb.IsKinematic = kinematic;
        return rb;
    }
}

/// <summary>Writes the physics events its object receives, as "enter other", "exit other", "hit other".</summary>
internal sealed class EventLog : Behaviour
{
    public List<string> Entries { get; } = [];

    public List<Collision> Collisions { get; } = [];

    protected internal override void OnTriggerEnter(Collider other) => Entries.Add("enter " + other.Name);

    protected internal override void OnTriggerExit(Collider other) => Entries.Add("exit " + other.Name);

    protected internal override void OnCollisionEnter(Collision collision)
    {
        Entries.Add("hit " + collision.Collider.Name);
        Collisions.Add(collision);
    }
}
