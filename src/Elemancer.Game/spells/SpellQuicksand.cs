using System.Numerics;

using Elemancer.Engine.Physics;
using Elemancer.Engine.Tweening;

using Elemancer.Game.Combat;
using Elemancer.Game.Enemies;

namespace Elemancer.Game.Spells;

/// <summary>
/// A pool of quicksand on the aim point: every walking enemy that steps in stops, teeters and sinks to its waist,
/// where it stays. It kills nothing and ignores whatever is not a walking enemy.
/// </summary>
public class SpellQuicksand : Spell
{
    public float lifeTime = 100f;

    /// <summary>Seconds the sinking takes.</summary>
    public float sinkTime = 0.8f;

    protected override void Awake()
    {
        base.Awake();
        SpellSteps.Place(this, lifeTime);
    }

    protected override void EffectOnUpdate(HittableComponent hc)
    {
        if (hc is not Enemy { isActivated: true } enemy)
        {
            return;
        }

        enemy.isActivated = false;
        if (enemy.rb is { } rb)
        {
            rb.IsKinematic = false;
        }

        enemy.animator?.SetTrigger("TrgTeeter");

        // The capsule keeps its top and loses its lower half; the figure goes down by as much, into the sand.
        if (enemy.GetComponent<CapsuleCollider>() is { } capsule)
        {
            float oldBottom = capsule.Center.Y - (capsule.Height / 2f);
            capsule.Center = new Vector3(0f, 1.5f * capsule.Center.Y, 0f);
            capsule.Height *= 0.5f;
            float sink = capsule.Center.Y - (capsule.Height / 2f) - oldBottom;
            enemy.Transform.MoveTo(enemy.Transform.Position - new Vector3(0f, sink * enemy.Transform.LossyScale.Y, 0f), sinkTime).SetEase(Ease.OutSine);
        }

        hc.RemoveEffectOnUpdateCallback(this);
    }
}
