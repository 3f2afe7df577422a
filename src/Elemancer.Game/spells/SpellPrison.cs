using System.Numerics;

using Elemancer.Engine.Tweening;

using Elemancer.Game.Combat;

namespace Elemancer.Game.Spells;

/// <summary>
/// A magic prison on the aim point: it seizes whatever touches it, drags it to its centre while shrinking it to
/// nothing and spinning it ever faster, and kills what it still holds when its time is nearly out.
/// </summary>
public class SpellPrison : Spell
{
    /// <summary>One captured hittable and the prison's remaining life when it was seized.</summary>
    public record struct PrisonComponent(HittableComponent hc, float lifeTime)
    {
        /// <summary>The captive's scale when seized, given back if it outlives the prison (a shield took the kill).</summary>
        public Vector3 scale { get; init; }

        internal Tween? drag { get; init; }

        internal Tween? shrink { get; init; }
    }

    public float lifeTime = 4f;

    /// <summary>Remaining life, in seconds, at or below which the captured die.</summary>
    public float killThreshold = 0.1f;

    /// <summary>The captured, in the order they were seized.</summary>
    [NonSerialized]
    public List<PrisonComponent> prisonComponents = [];

    /// <summary>Seconds of life left, counted down each frame from <see cref="lifeTime"/>.</summary>
    [NonSerialized]
    public float lifeTimeRemaining;

    protected override void Awake()
    {
        base.Awake();
        prisonComponents = [];
        lifeTimeRemaining = lifeTime;
        SpellSteps.Place(this, lifeTime);
    }

    protected override void Update()
    {
        lifeTimeRemaining -= SpellSteps.Clock(Time.DeltaTime);
    }

    protected override void FixedUpdate()
    {
        if (IsFrozen)
        {
            return;
        }

        // Five degrees a step at one second left, growing with the inverse cube of the time left.
        float degrees = 5f / MathF.Max(lifeTimeRemaining * lifeTimeRemaining * lifeTimeRemaining, 0.05f);
        foreach (PrisonComponent captured in prisonComponents)
        {
            if (captured.hc.IsAlive)
            {
                captured.hc.Transform.Rotate(new Vector3(0f, degrees, 0f));
            }
        }
    }

    protected override void EffectOnUpdate(HittableComponent hc)
    {
        if (!IsCaptured(hc))
        {
            Capture(hc);
        }

        if (lifeTimeRemaining <= killThreshold)
        {
            hc.Die(MathF.Max(lifeTimeRemaining, 0f));
        }
    }

    bool IsCaptured(HittableComponent hc)
    {
        foreach (PrisonComponent captured in prisonComponents)
        {
            if (captured.hc == hc)
            {
                return true;
            }
        }

        return false;
    }

    void Capture(HittableComponent hc)
    {
        SpellSteps.Deactivate(hc);
        if (hc.rb is { } rb)
        {
            rb.IsKinematic = true;
        }

        hc.animator?.SetTrigger("TrgFall");
        float time = lifeTimeRemaining;
        prisonComponents.Add(new PrisonComponent(hc, time)
        {
            scale = hc.Transform.LocalScale,
            drag = hc.Transform.MoveTo(Transform.Position + Vector3.UnitY, time).SetEase(Ease.InCubic),
            shrink = hc.Transform.ScaleTo(0f, time).SetEase(Ease.InCubic),
        });
    }

    /// <summary>A captive still alive when the prison goes is put back, whole, on the ground where it was dragged.</summary>
    protected override void OnDestroyNotQuitting()
    {
        foreach (PrisonComponent captured in prisonComponents)
        {
            if (captured.hc.IsAlive && !captured.hc.isDead)
            {
                captured.drag?.Kill();
                captured.shrink?.Kill();
                captured.hc.Transform.LocalScale = captured.scale;
                captured.hc.Transform.Position = new Vector3(captured.hc.Transform.Position.X, Transform.Position.Y, captured.hc.Transform.Position.Z);
            }
        }
    }
}
