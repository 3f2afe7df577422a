using System.Numerics;

using Elemancer.Engine.Physics;

using Elemancer.Game.Combat;

namespace Elemancer.Game.Spells;

/// <summary>A jet of icy wind bursting from the ground: whatever it touches dies, is blown up and back, and freezes.</summary>
public class SpellWindGeyser : Spell
{
    public float lifeTime = 3f;

    /// <summary>Velocity change, in world axes, blowing up and back what dies in the jet.</summary>
    public Vector3 fling = new(0f, 30f, -7.5f);

    protected override void Awake()
    {
        base.Awake();
        SpellSteps.Place(this, lifeTime, yawAlign: true);
    }

    protected override void EffectOnUpdate(HittableComponent hc) => SpellSteps.KillOnce(this, hc);

    protected override void EffectOnDie(HittableComponent hc)
    {
        SpellSteps.Topple(hc);
        SpellSteps.Push(hc, fling, ForceMode.VelocityChange);
        hc.Freeze();
        hc.RemoveEffectOnDieCallback(this);
    }
}
