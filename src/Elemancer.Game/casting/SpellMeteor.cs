using Elemancer.Engine.Physics;

namespace Elemancer.Game;

/// <summary>
/// A rock that falls on the aim point: it strikes between one second and a quarter of a second later, and
/// whatever stands in the crater then dies, is thrown away from the centre and burns.
/// </summary>
public class SpellMeteor : Spell
{
    /// <summary>The strike, in seconds after placement (both ends included).</summary>
    public const float StrikeStart = 1f;
    public const float StrikeEnd = 1.25f;

    public float lifeTime = 3f;

    /// <summary>Speed, in units per second, at which the dead are thrown away from the centre.</summary>
    public float explodeForce = 30f;

    /// <summary>Seconds of physics time since placement.</summary>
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
        if (currentTime < StrikeStart || currentTime > StrikeEnd)
        {
            return;
        }

        SpellSteps.KillOnce(this, hc, 1.5f);
    }

    protected override void EffectOnDie(HittableComponent hc)
    {
        hc.animator?.SetTrigger("TrgDie");
        SpellSteps.FreeBody(hc);
        SpellSteps.Push(hc, explodeForce * SpellSteps.Direction(Transform.Position, hc.Transform.Position), ForceMode.VelocityChange);
        hc.Burn(0);
        hc.RemoveEffectOnDieCallback(this);
    }
}
