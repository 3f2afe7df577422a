using System.Numerics;

using Elemancer.Engine;

using Elemancer.Game.Combat;

namespace Elemancer.Game.Allies;

/// <summary>
/// A hostage: a hittable that stands among the enemies, or, released by a spawner, runs at the wizard and waits
/// <see cref="StopDistance"/> short of it, out of the way of the spells landing at the wizard's feet. Spells hurt it
/// like anything else, and a hostage that dies loses the level.
/// </summary>
public class Ally : HittableComponent
{
    /// <summary>How far from the wizard a running hostage stops; it runs on when the wizard moves away.</summary>
    public const float StopDistance = 2f;

    /// <summary>Slerp factor per physics step of the turn towards the running direction.</summary>
    const float TurnFactor = 0.2f;

    public float moveSpeed = 3f;

    /// <summary>Set once the hostage has started running.</summary>
    public bool shouldRun;

    /// <summary>Standing by the wizard, in the idle pose, until it moves away.</summary>
    bool _waiting;

    /// <summary>Starts the run at the wizard; a hostage without speed stays where it stands.</summary>
    public void StartRunning()
    {
        if (moveSpeed <= 0f)
        {
            return;
        }

        // The body stays kinematic, as an enemy's does: code drives it, nothing topples it.
        shouldRun = true;

        animator?.SetTrigger("TrgRun");
    }

    protected override void FixedUpdate()
    {
        if (IsFrozen || !IsPlaying)
        {
            return;
        }

        base.FixedUpdate();
        if (shouldRun && PLAYER is { } wizard && rb is { } body)
        {
            RunTo(wizard.Transform.Position, body.Position);
        }
    }

    /// <summary>One physics step of the run: never closer to the wizard than <see cref="StopDistance"/>.</summary>
    void RunTo(Vector3 wizard, Vector3 at)
    {
        float left = Vector3.Distance(wizard, at) - StopDistance;
        if (left <= 1e-4f)
        {
            if (!_waiting)
            {
                _waiting = true;
                animator?.Play("Idle");
            }

            return;
        }

        if (_waiting)
        {
            _waiting = false;
            animator?.SetTrigger("TrgRun");
        }

        StepToward(wizard, MathF.Min(moveSpeed, left / Time.FixedDeltaTime), TurnFactor);
    }

    /// <summary>Dies as any hittable, then, while the level is played, loses it: "don't kill hostages".</summary>
    public override void Die(float time)
    {
        if (isDead)
        {
            return;
        }

        base.Die(time);
        if (GAME is { state: Game.States.Playing } game)
        {
            if (game.menuLose is { } lose)
            {
                lose.SetTextLose(lose.killHostages);
            }

            game.state = Game.States.Lose;
        }
    }
}
