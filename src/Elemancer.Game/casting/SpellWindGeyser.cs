using System.Numerics;

using Elemancer.Engine.Physics;

namespace Elemancer.Game;

/// <summary>A jet of icy wind bursting from the ground: whatever it touches dies, is blown up and back, and freezes.</summary>
public class SpellWindGeyser : Spell
{
    public float lifeTime = 3f;

    protected override void Awake()
    {
        base.Awake();
        SpellSteps.Place(this, lifeTime, yawAlign: true);
    }

    protected override void EffectOnUpdate(HittableComponent hc) => SpellSteps.KillOnce(this, hc, 2.5f);

    protected override void EffectOnDie(HittableComponent hc)
    {
        SpellSteps.Topple(hc);
        SpellSteps.Push(hc, new Vector3(0f, 30f, -7.5f), ForceMode.VelocityChange);
        hc.Freeze();
        hc.RemoveEffectOnDieCallback(this);
    }
}
