using Elemancer.Engine.Content;
using Elemancer.Game.Combat;

namespace Elemancer.Game.Spells;

/// <summary>
/// Base of every spell the wizard places. A spell never looks for its victims: each hittable that enters one of its
/// trigger volumes (on the spell's object or any object below it) registers <see cref="spellEffectOnUpdate"/> and
/// <see cref="spellEffectOnDie"/> on itself, once per entering collider. A spell is written as two reactions:
/// <see cref="EffectOnUpdate"/>, run on each physics step for each registration, and <see cref="EffectOnDie"/>, run
/// once when a hittable it is registered with dies. Destroying a spell unregisters it from every hittable still there.
/// A spell's public fields are its tunables, with their defaults: its template sets those it changes. What it keeps
/// while it acts (clocks, counters, what it holds) is not set from content.
/// </summary>
public class Spell : MVBehaviour
{
    /// <summary>The flat preview shown while the spell is being cast; null for none.</summary>
    public Template? previewObject;

    /// <summary>Seconds a hittable this spell kills stays, dead, before it is removed.</summary>
    public float deathDelay = 1.5f;

    /// <summary>This spell's per-step reaction, as hittables register it.</summary>
    public Action<HittableComponent> spellEffectOnUpdate { get; private set; } = null!;

    /// <summary>This spell's death reaction, as hittables register it.</summary>
    public Action<HittableComponent> spellEffectOnDie { get; private set; } = null!;

    /// <summary>Hittables that registered <see cref="spellEffectOnUpdate"/>, one entry per registration.</summary>
    public List<HittableComponent> hitComponentsOnUpdate { get; } = [];

    /// <summary>Hittables that registered <see cref="spellEffectOnDie"/>, one entry per registration.</summary>
    public List<HittableComponent> hitComponentsOnDie { get; } = [];

    public Template? GetPreview() => previewObject;

    /// <summary>Binds the two reactions; subclasses call this first, then set themselves up.</summary>
    protected override void Awake()
    {
        base.Awake();
        spellEffectOnUpdate = EffectOnUpdate;
        spellEffectOnDie = EffectOnDie;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();

        // A hittable that died inside the volume is gone without a contact end: skip it.
        foreach (HittableComponent hc in hitComponentsOnUpdate)
        {
            if (hc.IsAlive)
            {
                hc._spellEffect.Remove(spellEffectOnUpdate);
            }
        }

        foreach (HittableComponent hc in hitComponentsOnDie)
        {
            if (hc.IsAlive)
            {
                hc._spellEffectOnDie.Remove(spellEffectOnDie);
            }
        }
    }

    /// <summary>The per-step reaction to <paramref name="hc"/>. The base one only unregisters itself: no per-step effect.</summary>
    protected virtual void EffectOnUpdate(HittableComponent hc) => hc._spellEffect.Remove(spellEffectOnUpdate);

    /// <summary>The reaction to <paramref name="hc"/> dying while registered. The base one only unregisters itself.</summary>
    protected virtual void EffectOnDie(HittableComponent hc) => hc._spellEffectOnDie.Remove(spellEffectOnDie);
}
