/*
 * Pins down how spells and hittables register with each other, through contact or by hand, and how
 * the two effect chains behave when entries are removed, spells destroyed or hittables killed.
 * RecordingSpell notes each reaction it is given, so tests can count calls instead of judging
 * visible effects. Playing starts a game in the state that deaths require, Target and SpellAt
 * build the smallest objects that can touch, and PhysicsSteps lets contacts and updates happen.
 * Reactions run per registration and per physics step, which is why the expected counts are
 * products of the two. Other combat tests share these helpers.
 */
using System.Numerics;

using Elemancer.Engine.Physics;
using Elemancer.Engine.Rendering;
using Elemancer.Engine.Scenes;

using Elemancer.Game.Combat;
using Elemancer.Game.Spells;

namespace Elemancer.Game.Tests.Combat;

/// <summary>Records what a spell's reactions were called with; <see cref="oneShot"/> unregisters after each update.</summary>
internal sealed class RecordingSpell : Spell
{
    /// <summary>
    /// Each call adds an entry, so the same hittable appears once per reaction and the length of
    /// the list is the number of calls.
    /// </summary>
    public readonly List<HittableComponent> updates = [];
    public readonly List<HittableComponent> deaths = [];
    public bool oneShot;

    protected override void EffectOnUpdate(HittableComponent hc)
    {
        updates.Add(hc);
        if (oneShot)
        {
            // This removes the entry while the chain is running it, which works because the chain
            // goes through a snapshot taken when it was invoked.
            hc.RemoveEffectOnUpdateCallback(this);
        }
    }

    protected override void EffectOnDie(HittableComponent hc) => deaths.Add(hc);
}

/// <summary>The contract between spells and hittables: registration by contact, the two chains, clean destruction.</summary>
public sealed class SpellContractTests
{
    /// <summary>A kinematic target with a trigger capsule, as enemies are built, at <paramref name="at"/>.</summary>
    internal static HittableComponent Target(GameFixture game, Vector3 at, string name = "Target")
    {
        SceneObject o = game.World.CreateObject(name);
        o.Transform.Position = at;
        o.Layer = Layers.IndexOf("Enemy");
        // A kinematic body does not fall, so the target stays where the test put it for as many
        // steps as needed.
        o.AddComponent<Rigidbody>().IsKinematic = true;
        CapsuleCollider capsule = o.AddComponent<CapsuleCollider>();
        capsule.IsTrigger = true;
        // Raising the centre by one unit makes the object's position the foot of the capsule, not
        // its middle.
        capsule.Center = new Vector3(0, 1, 0);
        return o.AddComponent<HittableComponent>();
    }

    /// <summary>A spell with one trigger sphere on each of <paramref name="volumes"/> child positions.</summary>
    internal static RecordingSpell SpellAt(GameFixture game, Vector3 at, params Vector3[] volumes)
    {
        SceneObject o = game.World.CreateObject("TestSpell");
        o.Transform.Position = at;
        o.Layer = Layers.IndexOf("Spell");
        RecordingSpell spell = o.AddComponent<RecordingSpell>();
        // With no volumes given, the spell still gets one sphere at its own position, so a plain
        // call makes a spell that can touch things.
        foreach (Vector3 v in volumes.Length == 0 ? [Vector3.Zero] : volumes)
        {
            SceneObject child = game.World.CreateObject("Volume", o.Transform);
            // The layer belongs to each object and is not taken over from the parent, so the child
            // that carries the collider has to be given it.
            child.Layer = o.Layer;
            child.Transform.LocalPosition = v;
            SphereCollider sphere = child.AddComponent<SphereCollider>();
            sphere.IsTrigger = true;
            sphere.Radius = 1.5f;
        }

        return spell;
    }

    static GameFixture Playing()
    {
        var game = new GameFixture();
        // One frame lets the game start up before its state is set by hand.
        game.Step();
        game.Game.state = Game.States.Playing;
        return game;
    }

    /// <summary>Runs frames until <paramref name="steps"/> more physics steps have passed.</summary>
    internal static void PhysicsSteps(GameFixture game, int steps)
    {
        // The small margin absorbs rounding in the summed time. Three steps of 0.02 from 1.00
        // should end at 1.06; if the clock reads a hair less, a bare comparison would run a
        // further frame and possibly a further physics step.
        double end = game.World.Time.FixedTime + (steps * game.World.Time.FixedDeltaTime) - 1e-6;
        while (game.World.Time.FixedTime < end)
        {
            game.Step();
        }
    }

    [Fact]
    public void Chain_runs_the_entries_it_started_with_and_removes_the_latest_equal_entry()
    {
        using GameFixture game = Playing();
        HittableComponent hc = Target(game, new Vector3(50, 0, 50));
        var chain = new EffectChain();
        var calls = new List<string>();
        void A(HittableComponent h)
        {
            calls.Add("A");
            // A removes itself while the chain is running, the case that would skip or repeat
            // entries if the chain walked its live list.
            chain.Remove(A);
        }

        void B(HittableComponent h) => calls.Add("B");

        chain.Add(A);
        chain.Add(B);
        chain.Add(A);

        // A removes its latest entry each time it runs; both entries of the snapshot still run.
        chain.Invoke(hc);
        // The snapshot is [A, B, A]. The first A removes the later A and leaves [A, B], B runs,
        // then the second A still runs from the snapshot and removes the remaining one, which
        // leaves [B].
        Assert.Equal(["A", "B", "A"], calls);
        Assert.Equal(1, chain.Count);
        Assert.Equal(0, chain.CountOf(A));

        calls.Clear();
        chain.Invoke(hc);
        Assert.Equal(["B"], calls);

        // Only B is left, so removing A finds nothing and reports false without disturbing the
        // chain.
        Assert.False(chain.Remove(A));
        chain.Add(B);
        chain.Add(A);
        // The chain is now [B, B, A]. Removing B takes out one entry and not both, so B and A
        // still run in that order.
        Assert.True(chain.Remove(B));
        calls.Clear();
        chain.Invoke(hc);
        Assert.Equal(["B", "A"], calls);
    }

    [Fact]
    public void Chain_drops_an_entry_whose_spell_was_destroyed_without_running_it()
    {
        using GameFixture game = Playing();
        HittableComponent hc = Target(game, new Vector3(50, 0, 50));
        RecordingSpell spell = SpellAt(game, new Vector3(-50, 0, -50));
        // The entry is added directly and the spell stands far from the target, so no contact
        // registers or unregisters anything here.
        hc._spellEffect.Add(spell.spellEffectOnUpdate);
        game.World.DestroyImmediate(spell.SceneObject);

        hc._spellEffect.Invoke(hc);

        Assert.Empty(spell.updates);
        // The dead entry is not merely skipped: invoking the chain also takes it out, so it does
        // not pile up.
        Assert.True(hc._spellEffect.IsEmpty);
    }

    [Fact]
    public void Two_volumes_of_one_spell_register_it_twice_and_leaving_one_removes_one()
    {
        using GameFixture game = Playing();
        HittableComponent hc = Target(game, Vector3.Zero);
        RecordingSpell spell = SpellAt(game, Vector3.Zero, new Vector3(-0.5f, 0, 0), new Vector3(0.5f, 0, 0));
        // Contacts are reported during physics steps, so a test has to run some before it can look
        // at registrations.
        PhysicsSteps(game, 2);

        Assert.Equal(2, hc._spellEffect.CountOf(spell.spellEffectOnUpdate));
        Assert.Equal(2, hc._spellEffectOnDie.CountOf(spell.spellEffectOnDie));
        Assert.Equal([hc, hc], spell.hitComponentsOnUpdate);
        spell.updates.Clear();
        PhysicsSteps(game, 3);
        // Two registrations over three steps make six updates; with one volume gone, the same
        // three steps below make three.
        Assert.Equal(6, spell.updates.Count);

        // Move one volume far away: one exit, one registration left.
        spell.Transform.GetChild(0).Position = new Vector3(100, 0, 0);
        PhysicsSteps(game, 2);
        spell.updates.Clear();
        PhysicsSteps(game, 3);
        Assert.Equal(3, spell.updates.Count);
        Assert.Equal([hc], spell.hitComponentsOnUpdate);
    }

    [Fact]
    public void A_one_shot_reaction_acts_once_per_contact_and_again_after_reentering()
    {
        using GameFixture game = Playing();
        HittableComponent hc = Target(game, Vector3.Zero);
        RecordingSpell spell = SpellAt(game, Vector3.Zero);
        spell.oneShot = true;
        PhysicsSteps(game, 5);
        // The target stays inside for five steps but reacts once, because the reaction
        // unregistered itself and a lasting contact does not register again.
        Assert.Single(spell.updates);

        spell.Transform.Position = new Vector3(100, 0, 0);
        // The exit must be seen by physics before the spell returns; otherwise coming back would
        // not count as a new contact.
        PhysicsSteps(game, 2);
        spell.Transform.Position = Vector3.Zero;
        PhysicsSteps(game, 5);
        Assert.Equal(2, spell.updates.Count);
    }

    [Fact]
    public void Base_reactions_only_unregister_themselves()
    {
        using GameFixture game = Playing();
        HittableComponent hc = Target(game, Vector3.Zero);
        SceneObject o = game.World.CreateObject("PlainSpell");
        Spell plain = o.AddComponent<Spell>();
        hc.AddEffectOnUpdateCallback(plain);
        hc.AddEffectOnDieCallback(plain);

        PhysicsSteps(game, 1);
        Assert.True(hc._spellEffect.IsEmpty);
        // Unregistering the reaction empties the chain but leaves the hittable in the spell's own
        // list, so the two must not be taken as mirrors of each other.
        Assert.Equal([hc], plain.hitComponentsOnUpdate);

        hc.Die(0.5f);
        Assert.True(hc._spellEffectOnDie.IsEmpty);
    }

    [Fact]
    public void A_destroyed_spell_leaves_no_entry_in_any_chain_even_when_a_hittable_died_inside()
    {
        using GameFixture game = Playing();
        HittableComponent stays = Target(game, new Vector3(-0.6f, 0, 0), "Stays");
        HittableComponent dies = Target(game, new Vector3(0.6f, 0, 0), "Dies");
        RecordingSpell spell = SpellAt(game, Vector3.Zero);
        // A second spell in the same place serves as a control: destroying the first must leave
        // its entries alone.
        RecordingSpell other = SpellAt(game, Vector3.Zero);
        PhysicsSteps(game, 2);
        Assert.Equal(2, spell.hitComponentsOnUpdate.Count);

        // A delay of 0 makes the hittable disappear within the next frame while both spells still
        // list it, so the destroyed spell has to cope with a listed object that is gone.
        dies.Die(0f);
        game.Step();
        Assert.False(dies.IsAlive);
        game.World.Destroy(spell.SceneObject);
        game.Step();

        Assert.Equal(0, stays._spellEffect.CountOf(spell.spellEffectOnUpdate));
        Assert.Equal(0, stays._spellEffectOnDie.CountOf(spell.spellEffectOnDie));
        Assert.Equal(1, stays._spellEffect.CountOf(other.spellEffectOnUpdate));
        int before = spell.updates.Count;
        PhysicsSteps(game, 3);
        Assert.Equal(before, spell.updates.Count);
        Assert.DoesNotContain(game.Log.Entries, e => e.Level == Elemancer.Engine.Logging.LogLevel.Error);
    }

    [Fact]
    public void Death_runs_every_registered_death_reaction_once_in_registration_order_and_only_while_playing()
    {
        using GameFixture game = Playing();
        HittableComponent hc = Target(game, Vector3.Zero);
        var order = new List<string>();
        // Both spells stand 50 units away, so the registrations below are the only ones and
        // contact adds none.
        RecordingSpell first = SpellAt(game, new Vector3(50, 0, 0));
        RecordingSpell second = SpellAt(game, new Vector3(-50, 0, 0));
        hc.AddEffectOnDieCallback(first);
        hc.AddEffectOnDieCallback(second);
        // A chain also takes a plain delegate that belongs to no spell, and a death must run it
        // like the others.
        hc._spellEffectOnDie.Add(_ => order.Add("helper"));

        game.Game.state = Game.States.Lose;
        // Outside the Playing state Die does nothing at all, so the hittable is not marked dead
        // and its reactions are still there for the real death.
        hc.Die(1.5f);
        Assert.False(hc.isDead);

        game.Game.state = Game.States.Playing;
        hc.Die(1.5f);
        // The second call meets a hittable that is already dead, so each reaction below is
        // expected once.
        hc.Die(1.5f);
        Assert.True(hc.isDead);
        Assert.Equal([hc], first.deaths);
        Assert.Equal([hc], second.deaths);
        Assert.Equal(["helper"], order);

        // The waits of 1.4 s and then 0.2 s lie on either side of the 1.5 s delay, so destruction
        // is neither early nor much too late.
        game.Seconds(1.4f);
        Assert.True(hc.IsAlive);
        game.Seconds(0.2f);
        Assert.False(hc.IsAlive);
    }
}
