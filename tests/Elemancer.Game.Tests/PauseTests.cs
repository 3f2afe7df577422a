using System.Numerics;
using System.Text.Json;

using Elemancer.Engine.Input;
using Elemancer.Game.Casting;
using Elemancer.Game.Enemies;
using Elemancer.Game.Level;
using Elemancer.Game.Menus;
using Elemancer.Game.Spells;
using Elemancer.Game.Tests.Casting;

namespace Elemancer.Game.Tests;

/// <summary>
/// A level pauses on Esc, when the window loses the focus or is minimised, and stands still under the pause panel
/// until the player resumes it; the panel's buttons; quitting from it and from the home screen.
/// </summary>
public sealed class PauseTests
{
    static int Frames(float seconds) => (int)MathF.Ceiling(seconds / GameFixture.FrameTime);

    static bool PanelShown(GameFixture game) => game.Game.menuPause!.SceneObject.ActiveInHierarchy;

    static void Window(GameFixture game, bool focused, bool minimised = false)
    {
        game.World.Input.SetWindowState(focused, minimised);
        game.Step();
    }

    /// <summary>Does what pauses a level: a key, or the window losing the focus or being minimised.</summary>
    static void Cause(GameFixture game, string cause)
    {
        switch (cause)
        {
            case "Esc":
                game.PressKey(Key.Escape);
                break;
            case "focus lost":
                Window(game, focused: false);
                break;
            case "minimised":
                Window(game, focused: false, minimised: true);
                break;
        }
    }

    [Theory]
    [InlineData("Esc")]
    [InlineData("focus lost")]
    [InlineData("minimised")]
    public void A_level_pauses_and_a_restored_window_shows_the_pause_panel_but_no_other_screen_pauses(string cause)
    {
        using var game = new GameFixture(adsOff: true);
        game.Step();

        foreach (Game.States screen in new[] { Game.States.Win, Game.States.Lose, Game.States.Home })
        {
            // Back home on the first level, where no bonus offer takes the Esc.
            MVBehaviour.DATAMANAGER!.SetInt(DataManager.LEVEL, DataManager.DEFAULT_LEVEL);
            game.Game.state = screen;
            game.Step();
            Cause(game, cause);
            Window(game, focused: true);
            Assert.False(game.Game.paused, $"paused on {screen}");
            Assert.False(PanelShown(game));
            Assert.Equal(1f, game.World.Time.TimeScale);
            Assert.Equal(screen, game.Game.state);
            game.Game.menuQuit!.Hide();
        }

        CastingTests.StartLevel(game);
        Cause(game, cause);
        Assert.True(game.Game.paused);
        Assert.True(PanelShown(game));
        Assert.Equal(0f, game.World.Time.TimeScale);

        // Back at the window, the panel waits for the player: the fight does not go on by itself.
        Window(game, focused: true);
        game.Step(Frames(2f));
        Assert.True(game.Game.paused);
        Assert.True(PanelShown(game));

        game.PressKey(Key.Escape);
        Assert.False(game.Game.paused);
        Assert.False(PanelShown(game));
        Assert.Equal(1f, game.World.Time.TimeScale);
        Assert.Equal(Game.States.Playing, game.Game.state);
    }

    [Fact]
    public void With_pause_on_focus_loss_turned_off_a_level_plays_on_in_the_background_but_a_minimised_window_still_pauses()
    {
        using GameFixture game = CastingTests.Playing();
        Assert.True(game.Publisher.GetPauseOnFocusLoss());
        game.Publisher.SetPauseOnFocusLoss(false);

        Window(game, focused: false);
        game.Step(Frames(1f));
        Assert.False(game.Game.paused);

        Window(game, focused: false, minimised: true);
        Assert.True(game.Game.paused);
    }

    [Fact]
    public void Nothing_of_a_paused_level_moves_or_counts_down_and_it_all_goes_on_once_resumed()
    {
        using GameFixture game = CastingTests.Playing();
        Player wizard = MVBehaviour.PLAYER!;
        int ticks = 0;
        wizard.InvokeCallback(1f, () => ticks++);
        game.Press("Fire");
        game.Press("Earth"); // a meteor on its way
        game.Step(Frames(0.5f));
        Vector2 ground = game.World.Input.ScreenSize * new Vector2(0.5f, 0.4f);
        game.PointerDown(ground); // a drag the pause catches halfway
        Window(game, focused: false);
        Assert.True(game.Game.paused);

        List<Enemy> enemies = [.. game.World.Scene.FindObjectsOfType<Enemy>()];
        Vector3[] where = [.. enemies.Select(e => e.Transform.Position)];
        Quaternion facing = wizard.Transform.Rotation;
        float pitch = MVBehaviour.CAM!.pitch;
        double time = game.World.Time.Time;
        int presses = wizard.pressesThisLevel;

        // Ten seconds away, then the held drag going on, a new one, an element key and a turning key under the panel.
        game.Seconds(10f);
        Window(game, focused: true);
        game.PointerMove(new Vector2(-200f, 120f), 10);
        game.PointerUp();
        game.Drag(ground, new Vector2(200f, 150f));
        game.PressKey(Key.D1);
        game.KeyDown(Key.Right);
        game.Seconds(1f);
        game.KeyUp(Key.Right);

        // The panel lies over everything of the level, the element buttons too.
        Assert.All(MVBehaviour.PLAYER!.buttonsInstances.OfType<ActionHands>(), b =>
            Assert.False(game.World.Input.Ui.IsOnTop(b.GetComponent<Engine.UI.RectTransform>()!), b.SceneObject.Name + " shows over the pause panel"));
        Assert.Equal(where, enemies.Select(e => e.Transform.Position));
        Assert.Equal(facing, wizard.Transform.Rotation);
        Assert.Equal(pitch, MVBehaviour.CAM.pitch);
        Assert.Equal(time, game.World.Time.Time);
        Assert.Equal(presses, wizard.pressesThisLevel);
        Assert.Equal(0, ticks);
        Assert.Empty(game.World.Scene.FindObjectsOfType<Spell>());
        Assert.Equal(Game.States.Playing, game.Game.state);

        game.Press("bResume");
        Assert.True(game.StepUntil(() => game.World.Scene.FindObjectsOfType<Spell>().Count > 0, 3f), "the meteor never landed");
        game.Step(Frames(1f));
        Assert.Equal(1, ticks);
        Assert.Contains(enemies, e => e.IsAlive && e.Transform.Position != where[enemies.IndexOf(e)]);
    }

    [Fact]
    public void The_pause_panel_resumes_opens_the_settings_over_itself_restarts_the_level_and_goes_home()
    {
        using GameFixture game = CastingTests.Playing();
        game.PressKey(Key.Escape);

        game.Press("bResume");
        Assert.False(game.Game.paused);

        // Esc closes the settings opened from the panel, and only them; a second Esc resumes.
        game.PressKey(Key.Escape);
        game.Press("bSettings");
        Assert.True(game.Hub.settingManager!.IsShown);
        game.PressKey(Key.Escape);
        Assert.False(game.Hub.settingManager.IsShown);
        Assert.True(game.Game.paused);
        game.PressKey(Key.Escape);
        Assert.False(game.Game.paused);

        Map first = game.Game.map!;
        game.PressKey(Key.Escape);
        game.Press("bRestart");
        game.Step();
        Assert.Equal(Game.States.Playing, game.Game.state);
        Assert.NotSame(first, game.Game.map);
        Assert.False(game.Game.paused);
        Assert.Equal(1f, game.World.Time.TimeScale);

        game.PressKey(Key.Escape);
        game.Press("bHome");
        Assert.Equal(Game.States.Home, game.Game.state);
        Assert.False(PanelShown(game));
        Assert.Equal(1f, game.World.Time.TimeScale);
    }

    [Fact]
    public void An_advertisement_over_a_pause_gives_the_stopped_time_back_and_no_pause_comes_over_an_advertisement()
    {
        using var game = new GameFixture(configure: c =>
        {
            c.interstitialFirstLevel = 0;
            c.interstitialInterval = 0f;
        });
        game.Seconds(2.5f);
        game.Game.state = Game.States.Playing;

        // Home from the pause panel: the interstitial on the way finds the time stopped and leaves it so.
        game.PressKey(Key.Escape);
        game.Press("bHome");
        Assert.NotNull(game.Ads.sdk.Screen);
        game.Seconds(6f);
        game.Press("bCloseAd");
        Assert.Equal(Game.States.Home, game.Game.state);
        Assert.False(game.Game.paused);
        Assert.Equal(1f, game.World.Time.TimeScale);

        // The window left while the interstitial of the home button shows: the advertisement ends in the home screen.
        game.Seconds(2.5f);
        game.Game.state = Game.States.Playing;
        game.Press("bBack");
        Assert.NotNull(game.Ads.sdk.Screen);
        Window(game, focused: false);
        Assert.False(game.Game.paused);
        game.Seconds(6f);
        Window(game, focused: true);
        game.Press("bCloseAd");
        Assert.Equal(Game.States.Home, game.Game.state);
        Assert.False(game.Game.paused);
        Assert.Equal(1f, game.World.Time.TimeScale);
    }

    /// <summary>Reads one int of the preference file as another program would.</summary>
    static int? StoredInt(string prefsPath, string key)
    {
        using JsonDocument file = JsonDocument.Parse(File.ReadAllText(prefsPath));
        return file.RootElement.GetProperty("ints").TryGetProperty(key, out JsonElement v) ? v.GetInt32() : null;
    }

    [Theory]
    [InlineData("the home screen's button")]
    [InlineData("Esc on the home screen, then Enter")]
    [InlineData("the pause panel")]
    public void Quitting_ends_the_game_with_everything_saved(string how)
    {
        using var game = new GameFixture(adsOff: true);
        game.Step();
        if (how == "the pause panel")
        {
            CastingTests.StartLevel(game);
            game.PressKey(Key.Escape);
        }

        // The store writes by itself at most once a second: the second change is not on disk yet.
        game.Publisher.SetSoundMusic(false);
        game.Step();
        game.Publisher.SetVibration(false);
        Assert.NotEqual(0, StoredInt(game.PrefsPath, game.Publisher.GetKey(Morvalen.VezaRezer.MVDataManager.VIBRATION)));

        switch (how)
        {
            case "Esc on the home screen, then Enter":
                game.PressKey(Key.Escape);
                Assert.True(game.Game.menuQuit!.SceneObject.ActiveInHierarchy);
                Assert.False(game.World.QuitRequested);
                game.PressKey(Key.Enter);
                break;
            default:
                game.Press("bQuit");
                break;
        }

        Assert.True(game.World.IsShutDown);
        Assert.Equal(0, StoredInt(game.PrefsPath, game.Publisher.GetKey(Morvalen.VezaRezer.MVDataManager.VIBRATION)));
    }
}
