using System.Numerics;

using Elemancer.Engine.Physics;
using Elemancer.Engine.Scenes;

using Elemancer.Game.Combat;
using Elemancer.Game.Util;

namespace Elemancer.Game.Spells;

/// <summary>
/// Earth twice: a boulder rolls away from the wizard. The first hittable its trigger touches is killed and thrown
/// back, and the boulder bursts: its pieces fly apart, and from then on only a flying piece can still hit.
/// </summary>
public class SpellRock : Spell
{
    /// <summary>Seconds until the pieces shrink away.</summary>
    public float lifeTime = 3f;

    /// <summary>Force rolling the boulder away from the wizard.</summary>
    public float _forceRock = 2500f;

    /// <summary>The child holding the boulder's trigger volume.</summary>
    public SceneObject? trigger;

    /// <summary>Speed, in units per second, at which the pieces fly away from the centre when the boulder bursts.</summary>
    public float explosionForce = 15f;

    /// <summary>
    /// Forces along the forward axis of the one the boulder killed: one back, one forward, for a net push of their
    /// difference backwards.
    /// </summary>
    public float _forceHcBackward = 1500f;

    public float _forceHcUp = 1000f;

    /// <summary>Seconds the pieces take to shrink away.</summary>
    public float shrinkTime = 1f;

    /// <summary>Set once the boulder has burst; a burst happens only once.</summary>
    public bool shattered { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        Invoke(WillDestroy, lifeTime);
    }

    protected override void Start()
    {
        SpellSteps.YawAlign(this);
        if (PLAYER is { } wizard)
        {
            GetComponent<Rigidbody>()?.AddForce(_forceRock * wizard.Transform.Forward, ForceMode.Force);
        }
    }

    protected override void EffectOnUpdate(HittableComponent hc)
    {
        hc.Die(deathDelay);
        Shatter();
        hc.RemoveEffectOnUpdateCallback(this);
        hc.RemoveEffectOnDieCallback(this);
    }

    protected override void EffectOnDie(HittableComponent hc)
    {
        hc.animator?.SetTrigger("TrgDie");
        Vector3 forward = hc.Transform.Forward;
        SpellSteps.Push(hc, -_forceHcBackward * forward, ForceMode.Force);
        SpellSteps.Push(hc, _forceHcUp * forward, ForceMode.Force);
        hc.RemoveEffectOnDieCallback(this);
    }

    /// <summary>
    /// Bursts the boulder: its trigger and its rolling collider go at once, the boulder stops where it is, and every
    /// piece with a body of its own is let loose and flung away from the centre. Until then a piece's body and colliders
    /// are switched off: the boulder rolls on its own collider, and a body riding on another body would be left behind.
    /// </summary>
    public void Shatter()
    {
        if (shattered)
        {
            return;
        }

        shattered = true;
        if (trigger is { IsDestroyed: false })
        {
            trigger.SetActive(false);
            Destroy(trigger);
        }

        Vector3 centre = Centre();
        if (GetComponent<Collider>() is { } rolling)
        {
            rolling.Enabled = false;
            Destroy(rolling);
        }

        // Without its collider the boulder would fall through the ground: it stays where it burst.
        if (GetComponent<Rigidbody>() is { } body)
        {
            body.IsKinematic = true;
        }

        foreach (Transform child in Transform.Children)
        {
            if (child.GetComponent<Rigidbody>() is { } piece)
            {
                foreach (Collider collider in child.SceneObject.GetComponents<Collider>())
                {
                    collider.Enabled = true;
                }

                piece.Enabled = true;
                piece.IsKinematic = false;
                piece.AddForce(explosionForce * Directions.Between(centre, child.Position), ForceMode.VelocityChange);
            }
        }
    }

    /// <summary>The middle of the boulder: the centre of its rolling collider, or its origin once that is gone.</summary>
    Vector3 Centre() => GetComponent<Collider>() is { } rolling ? Transform.TransformPoint(rolling.Center) : Transform.Position;

    /// <summary>The pieces shrink away; the spell goes when they are gone.</summary>
    public void WillDestroy() => SpellShrink.ChildrenThenDestroy(this, shrinkTime);
}
