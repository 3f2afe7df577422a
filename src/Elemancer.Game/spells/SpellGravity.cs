using System.Numerics;

using Elemancer.Engine.Physics;

using Elemancer.Game.Combat;

namespace Elemancer.Game.Spells;

/// <summary>
/// A gravity well on the aim point: for four seconds it lifts whatever stands in it into the air, then slams it
/// down on a bouncing surface and kills it. Whatever enters later is slammed at once.
/// </summary>
public class SpellGravity : Spell
{
    public float _lifeTime = 5f;

    /// <summary>Seconds of lifting before the slam, which the template's look shows then.</summary>
    public float liftTime = 4f;

    /// <summary>Acceleration lifting whatever stands in the well.</summary>
    public Vector3 lift = new(0f, 11f, 0f);

    /// <summary>Velocity change slamming the lifted down.</summary>
    public Vector3 slam = new(0f, -100f, 0f);

    /// <summary>The surface given to the slammed, so that they bounce off the ground.</summary>
    public PhysicsMaterial? bounceMaterial;

    float _currentTime;

    protected override void Awake()
    {
        base.Awake();
        SpellSteps.Place(this, _lifeTime);
    }

    protected override void Update()
    {
        _currentTime += SpellSteps.Clock(Time.DeltaTime);
    }

    protected override void EffectOnUpdate(HittableComponent hc)
    {
        if (_currentTime <= liftTime)
        {
            SpellSteps.Topple(hc, "TrgFall");

            // The lift is a little stronger than the fall: the lifted float up slowly, whatever gravity their body had.
            hc.rb?.UseGravity = true;
            SpellSteps.Push(hc, lift, ForceMode.Acceleration);
            return;
        }

        // The solid body is what meets the ground and bounces off it.
        hc.GetComponent<Collider>()?.Material = bounceMaterial;
        hc.solidBody?.Material = bounceMaterial;

        SpellSteps.Push(hc, slam, ForceMode.VelocityChange);
        hc.animator?.SetTrigger("TrgDie");
        hc.Die(deathDelay);
        base.EffectOnUpdate(hc);
    }
}
