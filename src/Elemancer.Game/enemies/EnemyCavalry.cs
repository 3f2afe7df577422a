using Elemancer.Engine.Animation;

namespace Elemancer.Game.Enemies;

/// <summary>A mounted enemy: three times as fast as one on foot, its mount running with its own animator.</summary>
public class EnemyCavalry : Enemy
{
    public const float MountedSpeedFactor = 3f;

    /// <summary>The mount's animation controller.</summary>
    public Animator? mountAnimator;

    protected override void Start()
    {
        base.Start();
        moveSpeed *= MountedSpeedFactor;
    }

    public override void Activate()
    {
        base.Activate();
        mountAnimator?.SetTrigger("Run");
    }

    /// <summary>The mount goes down with its rider.</summary>
    public override void Die(float time)
    {
        base.Die(time);
        if (isDead)
        {
            mountAnimator?.SetTrigger("Die");
        }
    }

    /// <summary>The mount freezes with its rider.</summary>
    public override void Freeze()
    {
        base.Freeze();
        if (isFrozen)
        {
            mountAnimator?.Speed = 0f;
        }
    }
}
