using System.Numerics;

using Elemancer.Engine;
using Elemancer.Engine.Content;
using Elemancer.Engine.Physics;
using Elemancer.Engine.Rendering;
using Elemancer.Engine.Scenes;
using Elemancer.Game.Combat;
using Elemancer.Game.Util;

namespace Elemancer.Game.Enemies;

/// <summary>
/// An enemy of a map's enemy set. It stands until its set wakes it (<see cref="Activate"/>), then walks straight at
/// the wizard; touching the wizard starts an attack that loses the level <see cref="AttackDelay"/> seconds later unless
/// the enemy is dead by then. A shield absorbs the first lethal or disabling hit. A dying enemy leaves its set, plays its
/// death and sound and is gone after the delay it was given.
/// </summary>
public class Enemy : HittableComponent
{
    /// <summary>Seconds from touching the wizard to the lost level.</summary>
    public const float AttackDelay = 1.75f;

    /// <summary>Delay of the death a "KillEnemy" collider brings.</summary>
    public const float KillLayerDeathDelay = 1.5f;

    /// <summary>Slerp factor per physics step of the turn towards the walking direction.</summary>
    const float TurnFactor = 0.2f;

    static readonly int KillEnemyLayer = Layers.IndexOf("KillEnemy");

    /// <summary>The fastest <see cref="moveSpeed"/> content may give: a walk at the wizard that still reads as one.</summary>
    public const float MostMoveSpeed = 20f;

    /// <summary>
    /// Before the first enable, the walking speed in units per second divided by <see cref="FirstEnableSpeedFactor"/>
    /// (half of it for most kinds): the first enable multiplies it back. 0 makes a stationary enemy.
    /// </summary>
    [ValueRange(0, MostMoveSpeed)]
    public float moveSpeed = 0.75f;

    /// <summary>The shield; its children are the pieces, each with a rigid body kept kinematic until the shield breaks.</summary>
    public SceneObject? shield;

    /// <summary>Walks at the wizard and reacts to contacts only while set; spells clear it to stop the enemy in place.</summary>
    public bool isActivated { get; set; }

    /// <summary>Carries its shield; set before the first enable to show it.</summary>
    public bool isShield { get; set; }

    protected override void CollectFigure(List<Renderer> renderers)
    {
        // The shield is not part of the figure: it keeps its own look and flies off whole.
        base.CollectFigure(renderers);
        if (shield is not null)
        {
            renderers.RemoveAll(r => r.Transform.IsChildOf(shield.Transform));
        }
    }

    /// <summary>What the first enable multiplies <see cref="moveSpeed"/> by to give the walking speed on foot.</summary>
    public virtual float FirstEnableSpeedFactor => 2f;

    protected override void Start()
    {
        shield?.SetActive(isShield);
        animator?.SetBool("WalkShield", isShield);
        moveSpeed *= FirstEnableSpeedFactor;
    }

    /// <summary>Wakes the enemy: it walks at the wizard from the next physics step, with the run animation unless it stands still.</summary>
    public virtual void Activate()
    {
        isActivated = true;
        if (moveSpeed > 0f)
        {
            animator?.SetTrigger("TrgRun");
        }
    }

    protected override void FixedUpdate()
    {
        if (IsFrozen || !IsPlaying)
        {
            return;
        }

        base.FixedUpdate();
        if (isActivated && PLAYER is { } wizard)
        {
            StepToward(wizard.Transform.Position, moveSpeed, TurnFactor);
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        base.OnTriggerEnter(other);
        if (isDead || !isActivated)
        {
            return;
        }

        if (other.CompareTag("Player"))
        {
            moveSpeed = 0f;
            animator?.SetTrigger("TrgAttack");
            isActivated = false;
            InvokeCallback(AttackDelay, Strike);
        }

        if (other.SceneObject.Layer == KillEnemyLayer)
        {
            Die(KillLayerDeathDelay);
        }
    }

    void Strike()
    {
        if (GAME is { state: Game.States.Playing } game && !isDead)
        {
            game.menuLose?.SetTextLose(game.menuLose.hitByEnemy);
            game.state = Game.States.Lose;
        }
    }

    /// <summary>
    /// Dies once, whatever the game state: a shielded enemy only loses its shield. Otherwise the death reactions run
    /// (while <see cref="HittableComponent.isDead"/> is still false), the enemy leaves the current set, vibrates the
    /// phone, plays one of the two death sounds and is destroyed after <paramref name="time"/> seconds.
    /// </summary>
    public override void Die(float time)
    {
        if (isDead)
        {
            return;
        }

        if (isShield)
        {
            BreakShield();
            return;
        }

        _spellEffectOnDie.Invoke(this);

        // Struck dead by lightning, the body falls (still flashing) rather than shaking upright until it is gone.
        isActivated = false;
        animator?.ResetTrigger("TrgElectrocute");
        animator?.SetTrigger("TrgDie");
        isDead = true;
        GAME?.map?.RemoveEnemy(this);
        MVMANAGER?.vibrationManager?.MediumImpact(0.03f, "");
        MVMANAGER?.soundManager?.PlayEffect("EnemyDeath" + World.Random.Next(2), 1f, "", 0.03f);
        Destroy(SceneObject, time);
    }

    /// <summary>Breaks the shield instead when there is one.</summary>
    public override void Freeze()
    {
        if (isShield)
        {
            BreakShield();
            return;
        }

        base.Freeze();
    }

    /// <summary>Breaks the shield instead when there is one.</summary>
    public override void Poison()
    {
        if (isShield)
        {
            BreakShield();
            return;
        }

        base.Poison();
    }

    /// <summary>Throws the shield's pieces off, each with a random velocity change of up to 10 per axis; the emptied shield stays.</summary>
    public void BreakShield()
    {
        isShield = false;
        if (shield is not null)
        {
            Transform? trash = GAME?.trash;
            while (shield.Transform.ChildCount > 0)
            {
                Transform piece = shield.Transform.GetChild(0);
                piece.SetParent(trash, keepWorldPose: true);
                if (piece.SceneObject.GetComponent<Rigidbody>() is { } body)
                {
                    body.IsKinematic = false;
                    Random random = World.Random;
                    float m = random.Range(5f, 10f);
                    body.AddForce(new Vector3(m * random.Range(-1f, 1f), m * random.Range(-1f, 1f), m * random.Range(-1f, 1f)), ForceMode.VelocityChange);
                }

                piece.SceneObject.GetComponent<Debris>()?.Release();
            }
        }

        animator?.SetBool("WalkShield", false);
    }
}
