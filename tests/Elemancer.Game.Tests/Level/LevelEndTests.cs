using System.Numerics;

using Elemancer.Engine.Scenes;
using Elemancer.Game.Allies;
using Elemancer.Game.Bonus;
using Elemancer.Game.Casting;
using Elemancer.Game.Enemies;
using Elemancer.Game.Level;
using Elemancer.Game.Spells;
using Elemancer.Game.Tests.Casting;
using Elemancer.Game.Tests.Combat;

namespace Elemancer.Game.Tests.Level;

/// <summary>
/// Nothing of a level acts once it has ended: a cast, a skill or a companion caught at any moment by a loss, by the
/// home button or by a retry lands nothing, on the screen that follows or in the next level (which a retry plays at
/// once), and the next level's first cast keeps its timing.
/// </summary>
public sealed class LevelEndTests
{
    static int Frames(float seconds) => (int)MathF.Ceiling(seconds / GameFixture.FrameTime);

    /// <summary>Ends the level the way a player does.</summary>
    static void Leave(GameFixture game, string exit)
    {
        switch (exit)
        {
            case "home":
                game.Press("bBack");
                break;
            case "lose":
                game.Game.state = Game.States.Lose;
                game.Step();
                break;
            case "retry":
                game.Game.state = Game.States.Lose;
                game.Step(Frames(1f));
                game.Press("bRetry");
                game.Step();
                Assert.Equal(Game.States.Playing, game.Game.state);
                LevelKit.Disarm(game);
                break;
        }
    }

    static int SpellsLanded(GameFixture game) => game.World.Scene.FindObjectsOfType<Spell>().Count;

    static int Sounds(GameFixture game, Func<string, bool> clip) => game.Audio.Played.Count(p => clip(p.Clip));

    static bool Landing(string clip) => clip.StartsWith("Action_", StringComparison.Ordinal);

    static bool AnyCastSound(string clip) => Landing(clip) || clip == "SpellCast";

    /// <summary>The moments of a cast, in seconds after its second press: the icon in flight, the merge, the spell on its way.</summary>
    [Theory]
    [InlineData(0.2f, "lose")]
    [InlineData(0.2f, "home")]
    [InlineData(0.2f, "retry")]
    [InlineData(0.9f, "lose")]
    [InlineData(0.9f, "home")]
    [InlineData(0.9f, "retry")]
    [InlineData(1.9f, "lose")]
    [InlineData(1.9f, "home")]
    [InlineData(1.9f, "retry")]
    public void A_cast_caught_by_the_end_of_its_level_lands_nothing_and_the_next_cast_keeps_its_timing(float moment, string exit)
    {
        using GameFixture game = CastingTests.Playing();
        LevelKit.Disarm(game);
        game.Press("Fire");
        game.Press("Earth");
        game.Step(Frames(moment));

        Leave(game, exit);
        int sounds = Sounds(game, AnyCastSound);
        game.Step(Frames(3f));
        Assert.Equal(sounds, Sounds(game, AnyCastSound));
        Assert.Equal(0, SpellsLanded(game));

        if (game.Game.state == Game.States.Lose)
        {
            return;
        }

        if (game.Game.state == Game.States.Home)
        {
            CastingTests.StartLevel(game);
            LevelKit.Disarm(game);
            game.Step(Frames(3f));
        }

        Assert.Equal(sounds, Sounds(game, AnyCastSound));
        Assert.Equal(0, SpellsLanded(game));

        game.Press("Fire");
        double pressed = game.Press("Earth");
        int casts = Sounds(game, c => c == "SpellCast");
        Assert.True(game.StepUntil(() => Sounds(game, c => c == "SpellCast") > casts, 5f), "the new level's cast never began");
        Assert.InRange(game.World.Time.Time - pressed, Player.ICON_FLIGHT - 0.05, Player.ICON_FLIGHT + 0.1);
        Assert.True(game.StepUntil(() => SpellsLanded(game) > 0, 5f), "the new level's spell never landed");
        Assert.InRange(game.World.Time.Time - pressed, Player.ICON_FLIGHT + Player.SPAWN_DELAY - 0.05, Player.ICON_FLIGHT + Player.SPAWN_DELAY + 0.1);
        game.Step(Frames(0.2f));
        Assert.Equal(1, Sounds(game, c => c == "Action_Meteor"));
    }

    static SceneObject[] Leftovers(GameFixture game) =>
        [.. game.Game.trash!.Children.Select(c => c.SceneObject)
            .Where(o => o.Name.StartsWith("Skill", StringComparison.Ordinal) || o.GetComponent<Ally>() is not null
                || o.GetComponent<AnimalBehaviour>() is not null || o.GetComponent<MonkeyBehaviour>() is not null)];

    /// <summary>Skills pressed just before the end (before the wizard's release) or already thrown, and companions at work.</summary>
    [Theory]
    [InlineData(BonusManager.Bonus.Meteor, "bMeteor", 0.02f, "home")]
    [InlineData(BonusManager.Bonus.Meteor, "bMeteor", 0.02f, "retry")]
    [InlineData(BonusManager.Bonus.IceBall, "bIceBall", 0.02f, "home")]
    [InlineData(BonusManager.Bonus.IceBall, "bIceBall", 0.6f, "home")]
    [InlineData(BonusManager.Bonus.IceBall, "bIceBall", 0.6f, "retry")]
    [InlineData(BonusManager.Bonus.EdoTensei, "bEdoTensei", 0.02f, "home")]
    [InlineData(BonusManager.Bonus.EdoTensei, "bEdoTensei", 0.9f, "retry")]
    [InlineData(BonusManager.Bonus.Dog, null, 1f, "home")]
    [InlineData(BonusManager.Bonus.MonkeyGang, null, 2.5f, "home")]
    [InlineData(BonusManager.Bonus.TNTurkey, null, 1f, "retry")]
    public void Skills_and_companions_of_an_ended_level_touch_nothing_of_the_next(BonusManager.Bonus bonus, string? button, float moment, string exit)
    {
        using var game = new GameFixture(adsOff: true);
        game.Step();
        game.Game.bonusManager!.SetBonus(bonus);
        CastingTests.StartLevel(game);
        LevelKit.Disarm(game);
        if (button is not null)
        {
            game.Press(button);
        }

        game.Step(Frames(moment));
        Leave(game, exit);
        bool replayed = exit == "retry";
        Assert.Equal(replayed ? Game.States.Playing : Game.States.Home, game.Game.state);

        // On the home screen (or in the level a retry plays again) the next level's enemies stand untouched, and
        // nothing of the old level is left to act.
        game.Step(2);
        Assert.Empty(Leftovers(game));
        List<Enemy> enemies = [.. game.World.Scene.FindObjectsOfType<Enemy>()];
        Assert.NotEmpty(enemies);
        game.Step(Frames(3f));
        Assert.All(enemies, e => Assert.False(e.isDead, e.SceneObject.Name + " died on the home screen"));

        // Played, the next level is not won without a fight.
        if (!replayed)
        {
            game.Game.bonusManager.CancelBonus(bonus);
            CastingTests.StartLevel(game);
            LevelKit.Disarm(game);
        }

        game.Step(Frames(8f));
        Assert.Equal(Game.States.Playing, game.Game.state);
        Assert.All(enemies, e => Assert.False(e.isDead, e.SceneObject.Name + " died in the next level without a cast"));
    }

    /// <summary>An arena of <paramref name="sets"/> sets, one still enemy each, 20 m apart, with a checkpoint for each.</summary>
    static (Arena Arena, Enemy[] Enemies) Walkway(int sets)
    {
        var arena = new Arena(sets);
        Transform root = arena.Map.checkpoints[0].Parent!;
        arena.Map.checkpoints = [arena.Map.checkpoints[0], .. Enumerable.Range(1, sets - 1).Select(i =>
        {
            SceneObject point = arena.World.CreateObject("Checkpoint" + i, root);
            point.Transform.Position = arena.Map.checkpoints[0].Position + new Vector3(0, 0, 20 * i);
            return point.Transform;
        })];
        Enemy[] enemies = [.. Enumerable.Range(0, sets).Select(i => arena.Place<Enemy>("Enemies/Enemy", arena.Map.checkpoints[i].Position + new Vector3(0, 0, 12), set: i, speed: 0f))];
        arena.Play();
        return (arena, enemies);
    }

    const float Wait = Map.SET_CLEARED_DELAY;
    const float Walk = Map.WALK_DURATION;

    /// <summary>The next set wiped out early, during the pause after a wipe-out or during the walk (a rolling ice ball reaches that far).</summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(Wait + 1f)]
    public void The_wizard_walks_to_one_checkpoint_at_a_time_and_a_set_wakes_only_when_its_turn_comes(float earlyKill)
    {
        (Arena arena, Enemy[] enemies) = Walkway(3);
        using Arena _ = arena;
        GameFixture game = arena.Game;

        enemies[0].Die(0f);
        game.GameSeconds(earlyKill);
        enemies[1].Die(0f);
        game.GameSeconds(Wait + Walk + 0.1f - earlyKill);

        Assert.Equal(arena.Map.checkpoints[1].Position, MVBehaviour.PLAYER!.Transform.Position);
        Assert.False(enemies[2].isActivated);
        game.GameSeconds(Wait - 0.2f);
        Assert.Equal(arena.Map.checkpoints[1].Position, MVBehaviour.PLAYER.Transform.Position);

        game.GameSeconds(Walk + 0.3f);
        Assert.Equal(arena.Map.checkpoints[2].Position, MVBehaviour.PLAYER.Transform.Position);
        Assert.True(enemies[2].isActivated);
        Assert.Equal(Game.States.Playing, game.Game.state);
    }

    [Fact]
    public void No_element_is_taken_from_a_wipe_out_until_the_wizard_stands_at_the_next_checkpoint()
    {
        (Arena arena, Enemy[] enemies) = Walkway(2);
        using Arena _ = arena;
        GameFixture game = arena.Game;
        Player wizard = MVBehaviour.PLAYER!;
        game.Press("Fire");
        game.Press("Earth");
        game.GameSeconds(Player.ICON_FLIGHT + 0.1f); // the merge has begun

        enemies[0].Die(0f);
        game.GameSeconds(Player.CAST_ANIMATION + 0.2f); // ... and ended, during the pause
        Assert.False(wizard.canClick);
        game.Press("Fire");
        game.GameSeconds(Wait);
        game.Press("Lightning"); // during the walk
        Assert.Equal("000000", wizard.GetCurrentElementValues());
        Assert.Equal(0, wizard.elementsActionCount);

        game.GameSeconds(Walk);
        Assert.True(wizard.canClick);
        game.Press("Fire");
        Assert.Equal("100000", wizard.GetCurrentElementValues());
    }

    [Fact]
    public void Home_pressed_after_the_last_set_is_wiped_out_wins_the_level()
    {
        (Arena arena, Enemy[] enemies) = Walkway(1);
        using Arena _ = arena;
        GameFixture game = arena.Game;
        int level = MVBehaviour.DATAMANAGER!.GetLevel();

        enemies[0].Die(0f);
        game.GameSeconds(1f);
        game.Press("bBack");
        game.Step();

        Assert.Equal(Game.States.Win, game.Game.state);
        Assert.Equal(level + 1, MVBehaviour.DATAMANAGER.GetLevel());
    }
}
