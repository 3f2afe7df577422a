using System.Numerics;

using Elemancer.Engine.Physics;

using Elemancer.Game.Combat;
using Elemancer.Game.Enemies;
using Elemancer.Game.Util;

namespace Elemancer.Game.Spells;

/// <summary>
/// A shockwave on the aim point: for <see cref="dragTime"/> seconds it drags everything inside towards its centre,
/// then kills it and flings it up and outwards, burning. What outlives the blast (a shield took it) is set back on
/// its feet where the pull left it, walking again if it walked before, rather than left drifting for ever.
/// </summary>
public class SpellShockwave : Spell
{
    public float lifeTime = 5f;

    /// <summary>Force pulling towards the centre while dragging.</summary>
    public float dragForce = 50f;

    /// <summary>Seconds of pulling before the blast, which the template's look shows then.</summary>
    public float dragTime = 3f;

    /// <summary>Speed of the fling at death, along outwards plus up.</summary>
    public float explodeForce = 100f;

    /// <summary>Seconds of physics time since placement.</summary>
    [NonSerialized]
    public float currentDragTime;

    /// <summary>What the pull took hold of: whether it handed a code-driven body to the simulation, and whether it stopped a walk.</summary>
    readonly Dictionary<HittableComponent, (bool Freed, bool Walking)> _held = [];

    protected override void Awake()
    {
        base.Awake();
        SpellSteps.Place(this, lifeTime);
    }

    protected override void FixedUpdate()
    {
        currentDragTime += SpellSteps.Clock(Time.FixedDeltaTime);
    }

    protected override void EffectOnUpdate(HittableComponent hc)
    {
        if (currentDragTime <= dragTime)
        {
            // The pulled stop walking, and a body that only followed its walk is handed to the pull.
            if (!_held.ContainsKey(hc))
            {
                _held[hc] = (hc.rb is { IsKinematic: true }, hc is Enemy { isActivated: true });
            }

            SpellSteps.Deactivate(hc);
            if (hc.rb is { IsKinematic: true } rb)
            {
                rb.IsKinematic = false;
            }

            SpellSteps.Push(hc, dragForce * Directions.Between(hc.Transform.Position, Transform.Position), ForceMode.Force);
            return;
        }

        SpellSteps.KillOnce(this, hc);
        Release(hc);
    }

    protected override void OnDestroy()
    {
        // Whatever slipped out of the pull before the blast is let go too.
        foreach (HittableComponent hc in _held.Keys.ToArray())
        {
            Release(hc);
        }

        base.OnDestroy();
    }

    /// <summary>Gives a survivor of the pull its body and its walk back; the dead keep their fling.</summary>
    void Release(HittableComponent hc)
    {
        if (!_held.Remove(hc, out (bool Freed, bool Walking) held) || !hc.IsAlive || hc.isDead)
        {
            return;
        }

        if (held.Freed && hc.rb is { } rb)
        {
            rb.Velocity = Vector3.Zero;
            rb.AngularVelocity = Vector3.Zero;
            rb.IsKinematic = true;
        }

        if (held.Walking && hc is Enemy enemy)
        {
            enemy.Activate();
        }
    }

    protected override void EffectOnDie(HittableComponent hc)
    {
        hc.animator?.SetTrigger("TrgDie");
        if (hc.rb is { } rb)
        {
            rb.Constraints = RigidbodyConstraints.None;
        }

        Vector3 fling = Directions.Between(Transform.Position, hc.Transform.Position) + Vector3.UnitY;
        SpellSteps.Push(hc, explodeForce * fling, ForceMode.VelocityChange);
        hc.Burn(1);
        hc.RemoveEffectOnDieCallback(this);
    }
}
