using Elemancer.Engine;
using Elemancer.Engine.Content;
using Elemancer.Engine.Rendering;
using Elemancer.Engine.Scenes;
using Elemancer.Game.Casting;
using Elemancer.Game.Spells;

namespace Elemancer.Game.Tests.Spells;

/// <summary>
/// A spell's template shows on its own clock what the spell does on the spell's: the tweens and particles of the
/// look are timed in the template, the spell's acts by its fields. These read both from every spell's template, as
/// built and before anything runs, and hold them together.
/// </summary>
public sealed class SpellLookTests
{
    const float Tolerance = 0.001f;

    static readonly string Root = Path.Combine(AppContext.BaseDirectory, "Resources");

    public static TheoryData<string> Powers => new(SpellTable.Entries.Select(e => e.Power));

    /// <summary>One timed part of a look, in seconds after placement: when it starts and, unless it repeats for ever, when it has finished.</summary>
    /// <param name="Single">A tween played once (a repeating one may run on across a moment).</param>
    /// <param name="Burst">A one-shot particle system that waits before it goes off.</param>
    readonly record struct Cue(string Where, float Start, float? End, bool Single, bool Burst)
    {
        public override string ToString() => $"{Where} ({Start} to {End?.ToString() ?? "for ever"})";
    }

    /// <summary>Seconds from placement until the spell is gone by its own clock; null for a spell that waits for the level's clean-up.</summary>
    static float? Life(Spell spell) => spell switch
    {
        SpellMeteor s => s.lifeTime,
        SpellStorm s => s.lifeTime,
        SpellTornado s => s.lifeTime,
        SpellWindGeyser s => s.lifeTime,
        SpellIceSpikes s => s.lifeTime,
        SpellIceBarrier s => s.lifeTime,
        SpellPoisonWind s => s._lifeTime,
        SpellPoisonStorm s => s._lifeTime,
        SpellQuicksand s => s.lifeTime,
        SpellGravity s => s._lifeTime,
        SpellShockwave s => s.lifeTime,
        SpellPrison s => s.lifeTime,
        SpellSlow s => s.lifeTime,
        SpellBeam s => s.lifeTime,
        SpellAirSlash s => s._lifeTime,
        SpellRock s => s.lifeTime + s.shrinkTime,
        SpellPoisonBall s => s._lifeTime + s.shrinkTime,
        SpellPoisonSpikes s => s._lifeTime + s.shrinkTime,
        SpellGolem => null,
        _ => throw new InvalidOperationException($"no life known for {spell.GetType().Name}: give it a line here"),
    };

    /// <summary>The moment a spell acts at and its look turns: the meteor's strike, the gravity well's slam, the shockwave's blast.</summary>
    static float? Moment(Spell spell) => spell switch
    {
        SpellMeteor s => s.strikeStart,
        SpellGravity s => s.liftTime,
        SpellShockwave s => s.dragTime,
        _ => null,
    };

    static (Spell Spell, Cue[] Cues) Built(string power)
    {
        var world = new World(new WorldOptions { ContentRoot = Root });
        world.Content.RegisterComponentAssembly(typeof(Game).Assembly);

        // Under an inactive holder nothing wakes: the fields are the template's, and no clock runs.
        SceneObject holder = world.CreateObject("Holder");
        holder.SetActive(false);
        SceneObject root = world.Instantiate(world.Content.Load<Template>("Powers/Spell_" + power), holder.Transform);
        var cues = new List<Cue>();
        Collect(root, "", cues);
        return (root.GetComponent<Spell>() ?? throw new InvalidOperationException(power + " carries no spell"), [.. cues]);
    }

    static void Collect(SceneObject o, string path, List<Cue> cues)
    {
        foreach (FxTween t in o.GetComponents<FxTween>())
        {
            float? end = t.loops < 0 ? null : t.delay + (t.duration * Math.Max(1, t.loops));
            cues.Add(new Cue($"{path}: {t.property} tween", t.delay, end, Single: t.loops is 0 or 1, Burst: false));
        }

        foreach (ParticleSystem p in o.GetComponents<ParticleSystem>())
        {
            // A one-shot system emits at its bursts and, at a rate, until its duration is out.
            float? end = p.Looping ? null : p.StartDelay + (p.RateOverTime > 0f ? p.Duration : p.Bursts.Select(b => b.Time).DefaultIfEmpty(0f).Max());
            cues.Add(new Cue($"{path}: particles", p.StartDelay, end, Single: false, Burst: !p.Looping && p.StartDelay > 0f));
        }

        foreach (Transform child in o.Transform.Children)
        {
            Collect(child.SceneObject, path + "/" + child.SceneObject.Name, cues);
        }
    }

    [Theory]
    [MemberData(nameof(Powers))]
    public void Nothing_of_a_spells_look_plays_on_after_the_spell_is_gone(string power)
    {
        (Spell spell, Cue[] cues) = Built(power);
        if (Life(spell) is not { } life)
        {
            return;
        }

        Assert.All(cues.Where(c => c.End is not null), c => Assert.True(c.End <= life + Tolerance, $"{c} outlasts the spell's {life} s"));
    }

    [Theory]
    [MemberData(nameof(Powers))]
    public void A_spells_look_turns_at_the_moment_the_spell_acts(string power)
    {
        (Spell spell, Cue[] cues) = Built(power);
        if (Moment(spell) is not { } moment)
        {
            return;
        }

        // Something shows the act as it happens: a fall that ends, a burst that goes off.
        Assert.Contains(cues, c => MathF.Abs(c.Start - moment) <= Tolerance || (c.End is { } end && MathF.Abs(end - moment) <= Tolerance));

        // What leads up to the act is over by then, and what follows it starts with it or later.
        Assert.All(cues.Where(c => c.Single), c => Assert.True(c.End <= moment + Tolerance || c.Start >= moment - Tolerance, $"{c} runs across the act at {moment} s"));
        Assert.All(cues.Where(c => c.Burst), c => Assert.True(c.Start >= moment - Tolerance, $"{c} goes off before the act at {moment} s"));
    }
}
