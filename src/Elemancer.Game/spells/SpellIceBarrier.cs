using Elemancer.Game.Combat;

namespace Elemancer.Game.Spells;

/// <summary>A wall of ice raised in front of the wizard: whatever walks into it freezes and stops, alive.</summary>
public class SpellIceBarrier : Spell
{
    public float lifeTime = 3f;

    protected override void Awake()
    {
        base.Awake();
        SpellSteps.Place(this, lifeTime, yawAlign: true);
    }

    protected override void EffectOnUpdate(HittableComponent hc)
    {
        hc.Freeze();
        SpellSteps.Deactivate(hc);
    }
}
