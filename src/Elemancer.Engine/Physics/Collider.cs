using Elemancer.Engine.Scenes;

namespace Elemancer.Engine.Physics;

/// <summary>Base of the collider shapes. Placeholder until the physics layer lands.</summary>
public abstract class Collider : Behaviour
{
    public bool IsTrigger;
}
