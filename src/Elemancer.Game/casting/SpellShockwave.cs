using System.Numerics;

using Elemancer.Engine.Physics;

namespace Elemancer.Game;

/// <summary>
/// A shockwave on the aim point: for <see cref="dragTime"/> seconds it drags everything inside towards its centre,
/// then kills it and flings it up and outwards, burning.
/// </summary>
public class SpellShockwave : Spell
{
    public float lifeTime = 5f;

    /// <summary>Force pulling towards the centre while dragging.</summary>
    public float dragForce = 50f;

    /// <summary>Speed of the fling at death, along outwards plus up.</summary>
    public float explodeForce = 100f;

    public float dragTime = 3f;

    /// <summary>Seconds of physics time since placement.</summary>
    public float currentDragTime;

    protected override void Awake()
    {
        base.Awake();
        SpellSteps.Place(this, lifeTime);
    }

    protected override void FixedUpdate()
    {
        if (!SpellSteps.Paused)
        {
            currentDragTime += Time.FixedDeltaTime;
        }
    }

    protected override void EffectOnUpdate(HittableComponent hc)
    {
        if (currentDragTime <= dragTime)
        {
            // The pulled stop walking, and a body that only followed its walk is handed to the pull.
            SpellSteps.Deactivate(hc);
            if (hc.rb is { IsKinematic: true } rb)
            {
                rb.IsKinematic = false;
            }

            SpellSteps.Push(hc, dragForce * SpellSteps.Direction(hc.Transform.Position, Transform.Position), ForceMode.Force);
            return;
        }

        SpellSteps.KillOnce(this, hc, 1.5f);
    }

    protected override void EffectOnDie(HittableComponent hc)
    {
        hc.animator?.SetTrigger("TrgDie");
        if (hc.rb is { } rb)
        {
            rb.Constraints = RigidbodyConstraints.None;
        }

        Vector3 fling = SpellSteps.Direction(Transform.Position, hc.Transform.Position) + Vector3.UnitY;
        SpellSteps.Push(hc, explodeForce * fling, ForceMode.VelocityChange);
        hc.Burn(1);
        hc.RemoveEffectOnDieCallback(this);
    }
}
