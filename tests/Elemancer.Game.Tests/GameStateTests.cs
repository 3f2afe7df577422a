/*
 * Drives the game's state through Home, Playing, Win and Lose and checks what each change sets
 * off: events, sounds, haptics, published counts, menus, level number and map. Each test gets its
 * game from Started, then assigns the state directly or goes through named buttons and keys. The
 * managers are read through static members of MVBehaviour, so a test looks at them only while its
 * own fixture is alive.
 */
using Elemancer.Engine.Input;
using Elemancer.Engine.Scenes;
using Elemancer.Game.Level;

namespace Elemancer.Game.Tests;

public sealed class GameStateTests
{
    /// <summary>
    /// Runs one step before handing the game over; the caller owns the fixture and disposes it.
    /// </summary>
    static GameFixture Started()
    {
        var game = new GameFixture();
        game.Step();
        return game;
    }

    [Fact]
    public void Writing_the_current_state_again_repeats_nothing()
    {
        using GameFixture game = Started();
        var events = new List<Game.States>();
        // Attached after the first step, so the list holds only the changes this test makes.
        game.Game.onStateChange.AddListener(events.Add);

        game.Game.state = Game.States.Playing;
        game.Game.state = Game.States.Lose;
        game.Seconds(1f);
        game.Game.state = Game.States.Lose;
        game.Seconds(1f);

        // Three assignments give two events: the second Lose equals the current state and is
        // swallowed, along with its sound, haptic and count.
        Assert.Equal([Game.States.Playing, Game.States.Lose], events);
        Assert.Single(game.Audio.Played, p => p.Clip == "Lose");
        Assert.Single(game.Haptics.Played);
        Assert.Equal(1, game.Publisher.GetLevelPlayed());
    }

    [Fact]
    public void Listeners_see_the_won_level_and_the_win_screen_sees_the_next()
    {
        using GameFixture game = Started();
        // Starts at 0, which differs from the expected 1, so a listener that is not called fails
        // the test.
        int levelSeenByListener = 0;
        game.Game.onStateChange.AddListener(s =>
        {
            if (s == Game.States.Win)
            {
                levelSeenByListener = MVBehaviour.DATAMANAGER!.GetLevel();
            }
        });
        game.Game.state = Game.States.Playing;
        Assert.True(game.Hub.HasGameStarted);

        game.Game.state = Game.States.Win;

        // The listener reads 1 and the line after reads 2 with no step between, so the level
        // number advances inside the assignment, after the listeners have run.
        Assert.Equal(1, levelSeenByListener);
        Assert.Equal(2, MVBehaviour.DATAMANAGER!.GetLevel());
        Assert.False(game.Hub.HasGameStarted);
        Assert.True(game.Find("MenuWin")!.ActiveInHierarchy);
        Assert.Equal(1, game.Publisher.GetLevelWon());
        Assert.Contains(game.Audio.Played, p => p.Clip == "Win");
        // Assert.Single returns the lone item, so this checks both the count and the kind of
        // haptic.
        Assert.Equal(Morvalen.VezaRezer.HapticPreset.HeavyImpact, Assert.Single(game.Haptics.Played));
    }

    [Fact]
    public void A_loss_keeps_the_level_and_the_map()
    {
        using GameFixture game = Started();
        var firstMap = MVBehaviour.RESOURCESMANAGER!.mapLast;
        game.Game.state = Game.States.Playing;

        game.Game.state = Game.States.Lose;

        Assert.Equal(1, MVBehaviour.DATAMANAGER!.GetLevel());
        // Compares references: an equal map built anew would fail.
        Assert.Same(firstMap, MVBehaviour.RESOURCESMANAGER!.mapLast);
        Assert.Equal(0, game.Publisher.GetLevelWon());
        Assert.Equal(1, game.Publisher.GetLevelPlayed());
        Assert.True(game.Find("MenuLose")!.ActiveInHierarchy);
    }

    [Fact]
    public void Entering_home_rebuilds_the_level_and_empties_the_trash()
    {
        using GameFixture game = Started();
        Map oldMap = game.Game.map!;
        SceneObject litter = game.World.CreateObject("Spell", game.Game.trash);
        game.Game.state = Game.States.Playing;
        // Opened on purpose, so that going home has a panel to close.
        game.Game.menuSkins!.Display();

        game.Game.state = Game.States.Home;
        game.Step();

        Assert.True(oldMap.IsDestroyed);
        Assert.True(litter.IsDestroyed);
        // Only the contents go; the container itself must survive, since later objects are
        // parented to it.
        Assert.True(game.Game.trash!.IsAlive);
        // What is under the trash now belongs to the new level (the wizard's fresh icon slots).
        Assert.DoesNotContain(litter.Transform, game.Game.trash.Children);
        Assert.Same(game.Game.Transform, game.Game.map!.Transform.Parent);
        // Also passes when MenuGame is not found, because a null does not match the pattern.
        Assert.False(game.Find("MenuGame") is { ActiveInHierarchy: true });
        Assert.False(game.Game.menuSkins.SceneObject.ActiveInHierarchy);
        Assert.True(game.Game.menuHome!.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void The_play_and_back_buttons_move_between_home_and_play()
    {
        using GameFixture game = Started();

        game.Press("bPlay");
        Assert.Equal(Game.States.Playing, game.Game.state);
        Assert.True(game.Find("MenuGame")!.ActiveInHierarchy);

        game.Press("bBack");
        Assert.Equal(Game.States.Home, game.Game.state);
    }

    [Fact]
    public void Enter_presses_the_main_button_and_escape_pauses_a_level_unless_a_panel_covers_the_screen()
    {
        using GameFixture game = Started();

        // Enter over the settings presses the panel's own main button, its close, and nothing under it.
        game.Hub.settingManager!.Show();
        game.PressKey(Key.Enter);
        Assert.Equal(Game.States.Home, game.Game.state);
        Assert.False(game.Hub.settingManager.IsShown);

        game.PressKey(Key.Enter);
        Assert.Equal(Game.States.Playing, game.Game.state);

        game.PressKey(Key.Escape);
        Assert.Equal(Game.States.Playing, game.Game.state);
        // Pausing is a flag beside the state, which stays Playing.
        Assert.True(game.Game.paused);
    }
}
