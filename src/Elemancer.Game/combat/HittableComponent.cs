using System.Collections;
using System.Numerics;

using Elemancer.Engine;
using Elemancer.Engine.Animation;
using Elemancer.Engine.Content;
using Elemancer.Engine.Physics;
using Elemancer.Engine.Rendering;
using Elemancer.Engine.Scenes;
using Elemancer.Engine.Timing;

using Elemancer.Game.Spells;

namespace Elemancer.Game.Combat;

/// <summary>
/// Anything spells can touch, hurt and kill. Spells whose trigger volumes it enters register two callbacks on it: the
/// update chain <see cref="_spellEffect"/> runs every physics step while the overlap lasts, the death chain
/// <see cref="_spellEffectOnDie"/> runs once when it dies. It also owns the death (once, then a delayed destruction)
/// and the four status looks, burn, freeze, poison and electrocution, which always cover the whole figure. A dying
/// body stays for its death's delay and still takes spells: their reactions see <see cref="isDead"/> set.
/// </summary>
public class HittableComponent : MVBehaviour
{
    /// <summary>Main colour every material of a poisoned figure turns to.</summary>
    public static readonly Color PoisonColor = new(0.75f, 0.42f, 0.8f, 1f);

    /// <summary>Seconds from <see cref="Poison"/> to the death it brings, and the death's own delay.</summary>
    public const float PoisonDelay = 1.5f;

    /// <summary>Put on the whole figure by every <see cref="Burn"/>.</summary>
    public Material? burnedMaterial;

    /// <summary>Put on the whole figure by <see cref="Freeze"/>.</summary>
    public Material? frozenMaterial;

    /// <summary>The ice effect <see cref="Freeze"/> spawns on the figure.</summary>
    public Template? frozenFX;

    /// <summary>Burn effects by index: 0 fire spells, 1 burning lightning spells, 2 kill zones.</summary>
    public Template[] fx = [];

    /// <summary>Emission a figure without emission of its own glows with, at the peak divided by 20, when electrocuted.</summary>
    public Color electrocuteGlow = new(0.02f, 0.018f, 0.004f, 1f);

    /// <summary>
    /// The solid shape of the body, off while code drives the body; freeing the body switches it on, so that the body
    /// lands and tumbles on the ground instead of sinking through it. Spells never meet it: they see the trigger.
    /// </summary>
    public Collider? solidBody;

    protected bool _isFrozen;
    protected bool _isPoison;

    /// <summary>The figure's renderers (active ones at creation): what the status looks recolour.</summary>
    protected readonly List<Renderer> _figure = [];

    public Rigidbody? rb { get; private set; }

    public Animator? animator { get; private set; }

    /// <summary>Set when the death sequence starts; never cleared.</summary>
    public bool isDead { get; protected set; }

    public bool isFrozen => _isFrozen;

    public bool isPoison => _isPoison;

    /// <summary>Per-step reactions of the spells (and helpers) touching this hittable.</summary>
    public EffectChain _spellEffect { get; set; } = new();

    /// <summary>Reactions run once when this hittable dies.</summary>
    public EffectChain _spellEffectOnDie { get; set; } = new();

    /// <summary>The figure's renderers the status looks recolour.</summary>
    public IReadOnlyList<Renderer> figure => _figure;


    protected static bool IsPlaying => GAME?.state == Game.States.Playing;

    protected override void Awake()
    {
        base.Awake();
        rb = GetComponent<Rigidbody>();
        animator = GetComponent<Animator>();
        CollectFigure(_figure);
    }

    /// <summary>Fills <paramref name="renderers"/> with the figure's renderers; the default takes every active one on and below this object.</summary>
    protected virtual void CollectFigure(List<Renderer> renderers) => SceneObject.GetComponentsInChildren(renderers);

    protected override void FixedUpdate()
    {
        if (!IsFrozen)
        {
            SpellEffectOnUpdate(_spellEffect);
        }
    }

    /// <summary>Runs <paramref name="chain"/> with this hittable.</summary>
    public virtual void SpellEffectOnUpdate(EffectChain chain) => chain.Invoke(this);

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GetComponentInParent<Spell>() is { } spell)
        {
            AddEffectOnUpdateCallback(spell);
            AddEffectOnDieCallback(spell);
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.GetComponentInParent<Spell>() is { } spell)
        {
            RemoveEffectOnUpdateCallback(spell);
            RemoveEffectOnDieCallback(spell);
        }
    }

    public void AddEffectOnUpdateCallback(Spell spell)
    {
        _spellEffect.Add(spell.spellEffectOnUpdate);
        spell.hitComponentsOnUpdate.Add(this);
    }

    public void RemoveEffectOnUpdateCallback(Spell spell)
    {
        _spellEffect.Remove(spell.spellEffectOnUpdate);
        spell.hitComponentsOnUpdate.Remove(this);
    }

    public void AddEffectOnDieCallback(Spell spell)
    {
        _spellEffectOnDie.Add(spell.spellEffectOnDie);
        spell.hitComponentsOnDie.Add(this);
    }

    public void RemoveEffectOnDieCallback(Spell spell)
    {
        _spellEffectOnDie.Remove(spell.spellEffectOnDie);
        spell.hitComponentsOnDie.Remove(this);
    }

    /// <summary>Dies once, while the game is playing: runs the death chain, then the object goes after <paramref name="time"/> seconds.</summary>
    public virtual void Die(float time)
    {
        if (!IsPlaying || isDead)
        {
            return;
        }

        isDead = true;
        _spellEffectOnDie.Invoke(this);

        Destroy(SceneObject, time);
    }

    /// <summary>Adds burn effect <paramref name="index"/> and the burned look; an index beyond <see cref="fx"/> does nothing.</summary>
    public void Burn(int index)
    {
        if (index < 0 || index >= fx.Length)
        {
            return;
        }

        Attach(fx[index]);
        Dress(burnedMaterial);
    }

    /// <summary>Stops the animation and shows ice, once. It neither stops the walk nor kills.</summary>
    public virtual void Freeze()
    {
        if (_isFrozen)
        {
            return;
        }

        animator?.Speed = 0f;
        Attach(frozenFX);
        Dress(frozenMaterial);
        _isFrozen = true;
    }

    /// <summary>Tints the figure purple and dies <see cref="PoisonDelay"/> seconds later, once.</summary>
    public virtual void Poison()
    {
        if (_isPoison)
        {
            return;
        }

        foreach (Renderer renderer in _figure)
        {
            if (!renderer.IsAlive)
            {
                continue;
            }

            Material material = renderer.Material;
            World.Tweens.To(material, SceneObject, () => material.Color, c => material.Color = c, PoisonColor, PoisonDelay);
        }

        InvokeCallback(PoisonDelay, () => Die(PoisonDelay));
        animator?.SetTrigger("TrgElectrocute");
        _isPoison = true;
    }

    /// <summary>Makes the figure flash with light until it is gone; each call adds one more flashing routine.</summary>
    public void Electrocute() => StartRoutine(Glow());

    /// <summary>The flash strength at game time <paramref name="t"/>: 0 up to 20 and back every 0.2 seconds.</summary>
    public static float GlowFactor(double t) => 20f - MathF.Abs((float)(200.0 * t % 40.0) - 20f);

    IEnumerator Glow()
    {
        // Each renderer's own material is taken again every frame, so a look put on meanwhile (burned) flashes too.
        var glows = new List<(Renderer Renderer, Color Base)>(_figure.Count);
        foreach (Renderer renderer in _figure)
        {
            if (renderer.IsAlive)
            {
                Color own = renderer.Material.EmissionColor;
                glows.Add((renderer, own is { R: 0f, G: 0f, B: 0f } ? electrocuteGlow : own));
            }
        }

        animator?.SetTrigger("TrgElectrocute");
        while (true)
        {
            float k = GlowFactor(Time.Time);
            foreach ((Renderer renderer, Color glow) in glows)
            {
                Material material = renderer.Material;
                if (!material.EmissionEnabled)
                {
                    material.EnableKeyword(Material.EmissionKeyword);
                }

                material.EmissionColor = glow * k;
            }

            yield return Wait.EndOfFrame;
        }
    }

    /// <summary>
    /// One physics step of walking straight at <paramref name="target"/> at <paramref name="speed"/> units a second,
    /// turning the fraction <paramref name="turn"/> of the way towards it: how enemies and hostages run at the wizard.
    /// </summary>
    protected void StepToward(Vector3 target, float speed, float turn)
    {
        if (rb is not { } body)
        {
            return;
        }

        Vector3 toward = target - body.Position;
        float distance = toward.Length();
        if (distance <= 1e-5f)
        {
            return;
        }

        Vector3 d = toward / distance;
        body.MovePosition(body.Position + (d * speed * Time.FixedDeltaTime));
        body.MoveRotation(Quaternion.Slerp(body.Rotation, Mathx.LookRotation(d, Vector3.UnitY), turn));
    }

    /// <summary>Puts <paramref name="material"/> on the whole figure.</summary>
    protected void Dress(Material? material)
    {
        if (material is null)
        {
            return;
        }

        foreach (Renderer renderer in _figure)
        {
            if (renderer.IsAlive)
            {
                renderer.SharedMaterial = material;
            }
        }
    }

    /// <summary>
    /// Builds <paramref name="effect"/> as a child, one local unit above its own offset, at its own local scale: it
    /// sizes with the figure, even one that is still growing from nothing.
    /// </summary>
    void Attach(Template? effect)
    {
        if (effect is null)
        {
            return;
        }

        SceneObject copy = World.Instantiate(effect, Transform);
        copy.Transform.LocalPosition += Vector3.UnitY;
    }
}
