/*
 * Puts a trigger box with a killer component over bare targets and checks who dies and when. Zone
 * builds the box, and the targets come from SpellContractTests. EffectKiller waits about a second
 * and goes by tag, while PlaneKiller takes an untagged target within a few steps.
 */
using System.Numerics;

using Elemancer.Engine.Physics;
using Elemancer.Engine.Scenes;
using Elemancer.Game.Combat;
using Elemancer.Game.Tests.Combat;

namespace Elemancer.Game.Tests.Level;

public sealed class KillZoneTests
{
    static GameFixture Playing()
    {
        var game = new GameFixture();
        game.Step();
        game.Game.state = Game.States.Playing;
        return game;
    }

    /// <summary>
    /// The killer is added last, when the position, layer and trigger are already in place.
    /// </summary>
    static T Zone<T>(GameFixture game, Vector3 at) where T : Component, new()
    {
        SceneObject o = game.World.CreateObject(typeof(T).Name);
        o.Transform.Position = at;
        o.Layer = Layers.IndexOf("KillEnemy");
        BoxCollider box = o.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        // Four units wide, it reaches 2 to each side, so targets 1 unit off centre are inside.
        box.Size = new Vector3(4, 2, 4);
        return o.AddComponent<T>();
    }

    [Fact]
    public void A_kill_zone_spares_what_touches_it_in_its_first_second_then_burns_and_kills_enemies_and_hostages_only()
    {
        using GameFixture game = Playing();
        Vector3 at = new(30, 0, 30);
        Zone<EffectKiller>(game, at);
        HittableComponent enemy = SpellContractTests.Target(game, at, "Enemy");
        enemy.Tag = "Enemy";
        HittableComponent hostage = SpellContractTests.Target(game, at + new Vector3(1, 0, 0), "Hostage");
        hostage.Tag = "Ally";
        // As near the centre as the hostage, so only the missing tag can spare it.
        HittableComponent untagged = SpellContractTests.Target(game, at - new Vector3(1, 0, 0), "Untagged");

        // Checked at 0.9 and 1.1 seconds, either side of the one-second delay.
        game.Seconds(0.9f);
        Assert.False(enemy.isDead);
        game.Seconds(0.2f);

        Assert.True(enemy.isDead);
        Assert.True(hostage.isDead);
        Assert.False(untagged.isDead);
    }

    [Fact]
    public void The_kill_plane_kills_any_hittable_at_once()
    {
        using GameFixture game = Playing();
        Vector3 at = new(30, -20, 30);
        PlaneKiller plane = Zone<PlaneKiller>(game, at);
        HittableComponent untagged = SpellContractTests.Target(game, at, "Body");

        game.Step(3);

        // The plane keeps a reference to the hittable that touched it.
        Assert.Same(untagged, plane.hc);
        Assert.True(untagged.isDead);
        Assert.True(untagged.SceneObject.IsDestroyed);
    }
}
