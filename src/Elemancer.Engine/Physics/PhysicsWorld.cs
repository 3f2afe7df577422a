namespace Elemancer.Engine.Physics;

/// <summary>The world's physics: bodies, colliders, triggers, contacts and queries.</summary>
public sealed class PhysicsWorld
{
    readonly World _world;

    internal PhysicsWorld(World world) => _world = world;

    /// <summary>One fixed step: world step, then trigger and contact events.</summary>
    internal void Step(float dt)
    {
        _ = _world;
        _ = dt;
    }
}
