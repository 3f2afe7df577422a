using Elemancer.Game.Combat;

namespace Elemancer.Game.Spells;

/// <summary>A cloud of poisonous wind on the aim point: whatever breathes it is poisoned and falls when it dies.</summary>
public class SpellPoisonWind : Spell
{
    public float _lifeTime = 5f;

    protected override void Awake()
    {
        base.Awake();
        SpellSteps.Place(this, _lifeTime);
    }

    protected override void EffectOnUpdate(HittableComponent hc) => hc.Poison();

    protected override void EffectOnDie(HittableComponent hc)
    {
        SpellSteps.Topple(hc);
        hc.RemoveEffectOnDieCallback(this);
    }
}
