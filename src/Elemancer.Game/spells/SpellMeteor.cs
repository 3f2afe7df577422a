using Elemancer.Engine.Physics;
using Elemancer.Game.Combat;
using Elemancer.Game.Util;

namespace Elemancer.Game.Spells;

/// <summary>
/// A rock that falls on the aim point: it strikes between one second and a quarter of a second later, and
/// whatever stands in the crater then dies, is thrown away from the centre and burns.
/// </summary>
public class SpellMeteor : Spell
{
    public float lifeTime = 3f;

    /// <summary>The strike, in seconds after placement (both ends included); the template's fall ends and its bursts go off at its start.</summary>
    public float strikeStart = 1f;

    public float strikeEnd = 1.25f;

    /// <summary>Speed, in units per second, at which the dead are thrown away from the centre.</summary>
    public float explodeForce = 30f;

    /// <summary>Seconds of physics time since placement.</summary>
    [NonSerialized]
    public float currentTime;

    protected override void Awake()
    {
        base.Awake();
        currentTime = 0f;
        SpellSteps.Place(this, lifeTime);
    }

    protected override void FixedUpdate()
    {
        currentTime += SpellSteps.Clock(Time.FixedDeltaTime);
    }

    protected override void EffectOnUpdate(HittableComponent hc)
    {
        // Outside the strike the hittable stays registered: it still gets the death reaction below.
        if (currentTime < strikeStart || currentTime > strikeEnd)
        {
            return;
        }

        SpellSteps.KillOnce(this, hc);
    }

    protected override void EffectOnDie(HittableComponent hc)
    {
        hc.animator?.SetTrigger("TrgDie");
        SpellSteps.FreeBody(hc);
        SpellSteps.Push(hc, explodeForce * Directions.Between(Transform.Position, hc.Transform.Position), ForceMode.VelocityChange);
        hc.Burn(0);
        hc.RemoveEffectOnDieCallback(this);
    }
}
