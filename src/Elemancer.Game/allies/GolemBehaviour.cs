using System.Numerics;

using Elemancer.Engine;
using Elemancer.Engine.Animation;
using Elemancer.Engine.Content;
using Elemancer.Engine.Physics;
using Elemancer.Engine.Scenes;
using Elemancer.Engine.Tweening;

using Elemancer.Game.Combat;
using Elemancer.Game.Enemies;
using Elemancer.Game.Util;

namespace Elemancer.Game.Allies;

/// <summary>
/// The golem the golem spell summons. It waits for a first hittable to come within its trigger volume, stands a
/// second, walks to it, strikes it down once, knocks it flying and shrinks away. It is gone two seconds after it
/// first came within striking range, whether the blow killed or not.
/// </summary>
public class GolemBehaviour : MVBehaviour
{
    /// <summary>Largest turn per physics step, in degrees.</summary>
    public const float SMOOTH_ROT = 1000f;

    /// <summary>Walking speed, in units per second.</summary>
    public const float INITIAL_SPEED = 10f;

    /// <summary>Distance within which the golem stops and strikes.</summary>
    public const float STRIKE_RANGE = 6f;

    /// <summary>Seconds from choosing a victim to setting off.</summary>
    public const float START_DELAY = 1f;

    /// <summary>Seconds from the start of the strike to the blow landing.</summary>
    public const float BLOW_DELAY = 1.33f;

    /// <summary>Seconds from first reaching striking range to the golem's removal.</summary>
    public const float LIFE_IN_RANGE = 2f;

    const float KnockImpulse = 30f;
    const float ShrinkTime = 1f;
    static readonly Vector3 PuffOffset = new(0f, 2f, 0f);

    /// <summary>The puff shown when the victim is struck down.</summary>
    public Template? puffFx;

    /// <summary>The victim still exists (recomputed every physics step).</summary>
    public bool hasTarget;

    /// <summary>Set a second after a victim was chosen.</summary>
    public bool moving;

    /// <summary>The golem accepts a new victim.</summary>
    public bool isActivated = true;

    /// <summary>The strike has started; a golem strikes once.</summary>
    public bool isAttacking;

    HittableComponent? _target;
    Rigidbody? _rb;
    Animator? _golemAnimator;
    Action<HittableComponent> _onUpdate = null!;
    Action<HittableComponent> _onDie = null!;
    bool _removalScheduled;

    /// <summary>The chosen victim, or null.</summary>
    public HittableComponent? target => _target;

    protected override void Awake()
    {
        base.Awake();
        _rb = GetComponent<Rigidbody>();
        _golemAnimator = GetComponentInChildren<Animator>();
        _onUpdate = EffectOnUpdate;
        _onDie = EffectOnDie;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (hasTarget || _target is { IsAlive: true } || !isActivated)
        {
            return;
        }

        if (other.GetComponent<HittableComponent>() is not { isDead: false } hc || hc is Enemy { isActivated: false })
        {
            return;
        }

        _target = hc;
        InvokeCallback(START_DELAY, () => moving = true);
    }

    protected override void FixedUpdate()
    {
        if (IsFrozen)
        {
            return;
        }

        hasTarget = _target is { IsAlive: true };
        _golemAnimator?.SetBool("Walking", hasTarget && moving);
        if (!hasTarget || !moving)
        {
            return;
        }

        HittableComponent victim = _target!;
        Vector3 d = Directions.Between(Transform.Position, victim.Transform.Position);
        if (Vector3.Distance(Transform.Position, victim.Transform.Position) > STRIKE_RANGE)
        {
            Walk(d);
            return;
        }

        TurnTowards(d);
        _rb?.Velocity = Vector3.Zero;
        if (!_removalScheduled)
        {
            _removalScheduled = true;
            Destroy(SceneObject, LIFE_IN_RANGE);
        }

        _golemAnimator?.SetBool("Attacking", true);
        if (!isAttacking)
        {
            isAttacking = true;
            InvokeCallback(BLOW_DELAY, Blow);
        }
    }

    /// <summary>The blow lands: the victim, if it still exists, dies at its next physics step.</summary>
    void Blow()
    {
        if (_target is { IsAlive: true } victim)
        {
            victim._spellEffect.Add(_onUpdate);
            victim._spellEffectOnDie.Add(_onDie);
        }
    }

    void Walk(Vector3 d)
    {
        Vector3 step = new Vector3(d.X, 0f, d.Z) * INITIAL_SPEED * Time.FixedDeltaTime;
        if (_rb is not null)
        {
            _rb.MovePosition(_rb.Position + step);
        }
        else
        {
            Transform.Position += step;
        }

        TurnTowards(d);
    }

    /// <summary>Turns about the vertical axis to face along <paramref name="d"/>, by at most <see cref="SMOOTH_ROT"/> degrees.</summary>
    void TurnTowards(Vector3 d)
    {
        if (d.X == 0f && d.Z == 0f)
        {
            return;
        }

        Quaternion current = _rb?.Rotation ?? Transform.Rotation;
        Quaternion heading = Mathx.Euler(0f, Directions.YawDegrees(d), 0f);
        Quaternion turned = Mathx.RotateTowards(current, heading, SMOOTH_ROT);
        if (_rb is not null)
        {
            _rb.MoveRotation(turned);
        }
        else
        {
            Transform.Rotation = turned;
        }
    }

    void EffectOnUpdate(HittableComponent hc)
    {
        hc.Die(1.5f);
        hc._spellEffect.Remove(_onUpdate);
        hc._spellEffectOnDie.Remove(_onDie);
    }

    void EffectOnDie(HittableComponent hc)
    {
        if (hc.rb is { } body)
        {
            body.IsKinematic = false;
            body.AddForce(KnockImpulse * Directions.Between(Transform.Position, hc.Transform.Position + Vector3.UnitY), ForceMode.Impulse);
        }

        hc.GetComponentInChildren<Animator>()?.SetTrigger("TrgFall");
        if (puffFx is not null)
        {
            World.Instantiate(puffFx, Transform.Position + PuffOffset, Quaternion.Identity, GAME?.trash);
        }

        _target = null;
        Transform.ScaleTo(0f, ShrinkTime);
        InvokeCallback(ShrinkTime, () => isActivated = false);
    }
}
