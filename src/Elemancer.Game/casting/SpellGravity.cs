using System.Numerics;

using Elemancer.Engine.Physics;

namespace Elemancer.Game;

/// <summary>
/// A gravity well on the aim point: for four seconds it lifts whatever stands in it into the air, then slams it
/// down on a bouncing surface and kills it. Whatever enters later is slammed at once.
/// </summary>
public class SpellGravity : Spell
{
    /// <summary>Seconds of lifting before the slam.</summary>
    public const float LiftTime = 4f;

    float _lifeTime = 5f;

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
        if (_currentTime <= LiftTime)
        {
            SpellSteps.Topple(hc, "TrgFall");

            // The lift is a little stronger than the fall: the lifted float up slowly, whatever gravity their body had.
            hc.rb?.UseGravity = true;
            SpellSteps.Push(hc, new Vector3(0f, 11f, 0f), ForceMode.Acceleration);
            return;
        }

        // The solid body is what meets the ground and bounces off it.
        hc.GetComponent<Collider>()?.Material = bounceMaterial;
        hc.solidBody?.Material = bounceMaterial;

        SpellSteps.Push(hc, new Vector3(0f, -100f, 0f), ForceMode.VelocityChange);
        hc.animator?.SetTrigger("TrgDie");
        hc.Die(1.5f);
        base.EffectOnUpdate(hc);
    }
}
