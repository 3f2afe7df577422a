using Elemancer.Game.Combat;

namespace Elemancer.Game.Spells;

/// <summary>A storm of lightning over the aim point: whatever it touches is struck dead and left crackling.</summary>
public class SpellStorm : Spell
{
    public float lifeTime = 3f;

    protected override void Awake()
    {
        base.Awake();
        SpellSteps.Place(this, lifeTime, yawAlign: true);
    }

    protected override void EffectOnUpdate(HittableComponent hc) => SpellSteps.KillOnce(this, hc);

    protected override void EffectOnDie(HittableComponent hc)
    {
        SpellSteps.Deactivate(hc);
        if (hc.rb is { } rb)
        {
            rb.IsKinematic = false;
        }

        hc.Electrocute();
        hc.RemoveEffectOnDieCallback(this);
    }
}
