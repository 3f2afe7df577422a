/*
 * Drives the controls screen as a player would, with pointer clicks and key presses, and checks
 * what the change does to the bindings, the button texts, the bindings file and the hints in play.
 * Most tests start from Opened, which leaves the controls screen on top of the settings panel, and
 * rebind through Give, which is Choose followed by a key. Closing therefore takes two steps back,
 * and a level can be started only after both panels are gone. The last tests cover the layout at
 * several window sizes and the wheel on the skin screen.
 */
using System.Numerics;

using Elemancer.Engine.Input;
using Elemancer.Engine.Logging;
using Elemancer.Engine.UI;
using Elemancer.Game.Menus;
using Elemancer.Game.Skins;
using Elemancer.Game.Tests.Casting;

using Morvalen.VezaRezer;

namespace Elemancer.Game.Tests;

/// <summary>The keys the player changes on the controls screen, and what reads them.</summary>
public sealed class ControlsTests
{
    /// <summary>
    /// Inactive objects are searched too, so the screen is found while closed; Single fails the
    /// test if there is none or more than one.
    /// </summary>
    static ControlsScreen Screen(GameFixture game) => game.World.Scene.FindObjectsOfType<ControlsScreen>(includeInactive: true).Single();

    static KeyBindings Bindings(GameFixture game) => game.World.Input.Bindings;

    static string BindingsPath(GameFixture game) => Path.Combine(game.DataDir, KeyBindings.DefaultFileName);

    /// <summary>The game on the home screen with the settings panel and the controls screen over it.</summary>
    static GameFixture Opened(Vector2? screenSize = null)
    {
        var game = new GameFixture(adsOff: true, screenSize: screenSize);
        game.Step();
        game.Press("bSetting");
        game.Press("bControls");
        Assert.True(Screen(game).IsShown);
        return game;
    }

    static ControlRow Row(GameFixture game, string action) =>
        game.World.Scene.FindObjectsOfType<ControlRow>(includeInactive: true).Single(r => r.action == action);

    /// <summary>
    /// Reads the text drawn on the button, not the binding behind it, so a screen that was not
    /// refreshed is noticed. Slot 0 is the first key place and slot 1 the second.
    /// </summary>
    static string Shown(GameFixture game, string action, int slot) =>
        Row(game, action).KeyButton(slot)!.SceneObject.GetComponentInChildren<Text>()!.Content;

    /// <summary>Clicks a key place of the action's row through the pointer.</summary>
    static void Choose(GameFixture game, string action, int slot)
    {
        game.Step();
        Button button = Row(game, action).KeyButton(slot)!;
        Vector2 centre = button.GetComponent<RectTransform>()!.ScreenRect.Center;
        // The click goes to whatever lies under the pointer, so the button must be the topmost
        // widget at its own centre. If something covers it, the test stops here instead of failing
        // later on a key that was never awaited.
        Assert.Same(button, game.World.Input.Ui.Raycast(centre)!.SceneObject.GetComponentInParent<InteractiveWidget>());
        game.PointerDown(centre);
        game.PointerUp();
    }

    /// <summary>Clicks a key place of the action's row and presses <paramref name="key"/>.</summary>
    static void Give(GameFixture game, string action, int slot, Key key)
    {
        Choose(game, action, slot);
        game.PressKey(key);
    }

    /// <summary>
    /// Looks below the named object for its KeyHint child, the label that shows the key during
    /// play.
    /// </summary>
    static string Hint(GameFixture game, string element) =>
        game.World.Scene.Find(element)!.Transform.Find("KeyHint")!.SceneObject.GetComponent<Text>()!.Content;

    [Fact]
    public void Every_action_has_one_row_in_the_table_order_and_every_key_shortcut_names_an_action()
    {
        using GameFixture game = CastingTests.Playing();

        Assert.Equal(Controls.Actions.Select(a => a.Name), Screen(game).GetComponentsInChildren<ControlRow>(includeInactive: true).Select(r => r.action));
        List<KeyShortcut> shortcuts = game.World.Scene.FindObjectsOfType<KeyShortcut>(includeInactive: true);
        // Assert.All passes on an empty list, so this lower bound keeps the next check from
        // succeeding because no shortcuts were found.
        Assert.True(shortcuts.Count >= 20, $"{shortcuts.Count} shortcuts");
        Assert.All(shortcuts, s => Assert.True(Bindings(game).Has(s.Action), $"{s.SceneObject.Name}'s shortcut names no action: '{s.Action}'"));
        // The search result is sorted by each action's place in Controls.Actions, so the
        // comparison does not depend on the order in which the scene returns objects. Shortcuts
        // without a hint label are left out.
        Assert.Equal(["Fire", "Lightning", "Earth", "Ice", "Poison", "Wind", .. Controls.Skills], shortcuts.Where(s => s.Hint is not null).Select(s => s.Action).OrderBy(a => Array.FindIndex(Controls.Actions, x => x.Name == a)));
    }

    [Fact]
    public void A_key_pressed_for_an_action_becomes_its_key_shows_on_its_button_and_is_kept()
    {
        using GameFixture game = Opened();

        Choose(game, "Fire", 0);
        Assert.True(Screen(game).IsListening);
        // The ellipsis stands in the key place while a key is awaited.
        Assert.Equal("…", Shown(game, "Fire", 0));
        game.PressKey(Key.D7);

        Assert.False(Screen(game).IsListening);
        Assert.Equal("7", Shown(game, "Fire", 0));
        Assert.Equal("Fire: 7", Screen(game).Message);
        // The file holds the name of the enum value, D7, while the button shows 7. It is already
        // written here, with the screen still open.
        Assert.Contains("\"D7\"", File.ReadAllText(BindingsPath(game)));

        // Esc leaves the screen on top only, then the settings panel.
        game.PressKey(Key.Escape);
        Assert.False(Screen(game).IsShown);
        Assert.True(game.Hub.settingManager!.IsShown);
        game.PressKey(Key.Escape);
        Assert.False(game.Hub.settingManager!.IsShown);

        // After the restart the new key can only come from the file, and Lightning's untouched 2
        // shows that the other defaults were kept beside it.
        game.Restart();
        CastingTests.StartLevel(game);
        Assert.Equal("7", Hint(game, "Fire"));
        Assert.Equal("2", Hint(game, "Lightning"));
        // The old key must be dead: D1 leaves all six digits at 0, and only D7 turns the first
        // one, Fire's, to 1.
        game.PressKey(Key.D1);
        Assert.Equal("000000", MVBehaviour.PLAYER!.GetCurrentElementValues());
        game.PressKey(Key.D7);
        Assert.Equal("100000", MVBehaviour.PLAYER!.GetCurrentElementValues());
    }

    [Fact]
    public void A_key_an_action_live_at_the_same_time_has_is_refused_and_named_and_the_key_chosen_does_nothing_else()
    {
        using GameFixture game = Opened();

        // Q belongs to the Meteor skill, so the key is refused: the screen goes on listening and
        // Fire keeps D1.
        Give(game, "Fire", 0, Key.Q);
        Assert.True(Screen(game).IsListening);
        Assert.Contains("Meteor skill", Screen(game).Message);
        Assert.Equal(Key.D1, Bindings(game).KeyAt("Fire", 0));

        // Enter is the menus' confirm key, never live in play: Fire may have it, and it presses nothing on the way.
        game.PressKey(Key.Enter);
        // No new click was needed, because the refusal of Q left the same key place waiting. The
        // state staying at Home shows that Enter did not also start a level.
        Assert.Equal(Key.Enter, Bindings(game).KeyAt("Fire", 0));
        Assert.Equal(Game.States.Home, game.Game.state);
        Assert.True(Screen(game).IsShown);

        // W is Aim up's second key until it is taken away; Esc while a key is awaited keeps the key and the screen.
        Give(game, "Fire", 1, Key.W);
        Assert.Contains("Aim up", Screen(game).Message);
        game.PressKey(Key.Escape);
        Assert.False(Screen(game).IsListening);
        Assert.True(Screen(game).IsShown);
        Assert.Equal("—", Shown(game, "Fire", 1));

        // Backspace empties the awaited place instead of being bound. Aim up loses W and keeps Up,
        // so the next Backspace, on its last key, is refused.
        Give(game, "AimUp", 1, Key.Backspace);
        Assert.Equal("Aim up: Up", Screen(game).Message);
        Give(game, "AimUp", 0, Key.Backspace);
        Assert.Contains("keeps its only key", Screen(game).Message);
        // The refused Backspace left the screen listening, so this Esc ends only the wait; the
        // screen must stay open for the next click.
        game.PressKey(Key.Escape);
        Give(game, "Fire", 1, Key.W);
        Assert.Equal("Fire: Enter or W", Screen(game).Message);
    }

    [Fact]
    public void Reset_puts_every_default_key_back_on_the_screen_the_buttons_and_the_file()
    {
        using GameFixture game = Opened();
        // One key is replaced and another removed, so the reset has to undo both kinds of change.
        Give(game, "Fire", 0, Key.D9);
        Give(game, "Confirm", 1, Key.Backspace);

        game.Press("bResetControls");

        Assert.Equal("1", Shown(game, "Fire", 0));
        Assert.Equal("Space", Shown(game, "Confirm", 1));
        // A second KeyBindings is loaded from disk, so this checks the saved file and not the
        // bindings the game holds in memory.
        KeyBindings kept = KeyBindings.Load(BindingsPath(game), Controls.Actions, new Log { WriteToConsole = false });
        // Empty places read as Key.None and are dropped, so an action with one default key is
        // compared with a list of one, not two.
        Assert.All(Controls.Actions, a => Assert.Equal(a.Defaults, new[] { kept.KeyAt(a.Name, 0), kept.KeyAt(a.Name, 1) }.Where(k => k != Key.None)));
        game.PressKey(Key.Escape);
        game.PressKey(Key.Escape);
        CastingTests.StartLevel(game);
        Assert.Equal("1", Hint(game, "Fire"));
    }

    [Fact]
    public void Esc_still_pauses_and_goes_back_when_other_keys_are_bound_to_both()
    {
        using GameFixture game = Opened();
        Give(game, "Back", 0, Key.B);
        Give(game, "Pause", 0, Key.P);
        // Esc is the Fixed key of Back, held apart from the two places a player can change, so
        // binding B does not displace it.
        Assert.Equal(Key.Escape, Controls.Actions.Single(a => a.Name == Controls.Back).Fixed);

        // Esc closes the first panel and B the second, which proves that both keys go back. In the
        // level, Esc pauses and resumes, then P pauses.
        game.PressKey(Key.Escape);
        Assert.False(Screen(game).IsShown);
        game.PressKey(Key.B);
        Assert.False(game.Hub.settingManager!.IsShown);

        CastingTests.StartLevel(game);
        game.PressKey(Key.Escape);
        Assert.True(game.Game.paused);
        game.PressKey(Key.Escape);
        Assert.False(game.Game.paused);
        game.PressKey(Key.P);
        Assert.True(game.Game.paused);
    }

    /// <summary>
    /// Well-formed JSON can be rejected as well: here Q clashes with the Meteor skill's default,
    /// Escape is a fixed key, and Jump is not an action.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{\"version\":1,\"keys\":{\"Fire\":[\"Q\"]}}")]
    [InlineData("{\"version\":1,\"keys\":{\"Fire\":[\"Escape\"]}}")]
    [InlineData("{\"version\":1,\"keys\":{\"Jump\":[\"Space\"]}}")]
    public void A_damaged_bindings_file_starts_the_game_on_the_default_keys_with_one_warning(string content)
    {
        using var game = new GameFixture(adsOff: true);
        File.WriteAllText(BindingsPath(game), content);
        // The log is cleared after the file is written, so the single warning counted below comes
        // from the restart.
        game.Log.Clear();

        game.Restart();
        CastingTests.StartLevel(game);

        Assert.Equal("1", Hint(game, "Fire"));
        Assert.Equal(Key.Q, Bindings(game).KeyAt(Controls.SkillMeteor, 0));
        Assert.False(File.Exists(BindingsPath(game)));
        // The rejected file is moved aside with its content unchanged. The end of its new name
        // varies, hence the wildcard.
        Assert.Equal(content, File.ReadAllText(Assert.Single(Directory.GetFiles(game.DataDir, KeyBindings.DefaultFileName + ".damaged-*"))));
        LogEntry warning = Assert.Single(game.Log.Entries, e => e.Level >= LogLevel.Warning);
        Assert.Contains(BindingsPath(game), warning.Message);
    }

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.KeypadEnter)]
    [InlineData(Key.Space)]
    public void The_keypads_enter_and_space_confirm_as_enter_does(Key key)
    {
        using var game = new GameFixture(adsOff: true);
        game.Step();

        game.PressKey(key);
        game.Step(2);

        Assert.Equal(Game.States.Playing, game.Game.state);
    }

    /// <summary>
    /// The values are window width, window height, expected columns and the least button height in
    /// pixels. The windows taller than wide get one column, and the 640 by 360 window may go down
    /// to 15.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 2, 30f)]
    [InlineData(1920, 1080, 2, 30f)]
    [InlineData(2560, 1080, 2, 30f)]
    [InlineData(1024, 768, 2, 30f)]
    [InlineData(600, 1040, 1, 30f)]
    [InlineData(720, 1280, 1, 30f)]
    [InlineData(640, 360, 2, 15f)]
    public void The_screen_fits_the_window_in_two_columns_or_one_and_no_two_buttons_overlap(int width, int height, int columns, float smallest)
    {
        using GameFixture game = Opened(new Vector2(width, height));
        game.Step(2);

        ControlsScreen screen = Screen(game);
        PixelRect panel = screen.panel!.ScreenRect;
        Assert.True(panel.X >= 0 && panel.Y >= 0 && panel.X + panel.Width <= width && panel.Y + panel.Height <= height, $"the panel {panel} leaves the window");
        // Filling one direction is enough, since the panel may be limited by the other: at 1280 by
        // 720 it needs a width of 1152 or a height of 648.
        Assert.True(panel.Width >= width * 0.9f || panel.Height >= height * 0.9f, $"the panel {panel} leaves the window mostly empty");
        Button[] buttons = screen.GetComponentsInChildren<Button>();
        // Each action brings three buttons and the screen has two more, so 10 actions would give
        // 32.
        Assert.Equal((Controls.Actions.Length * 3) + 2, buttons.Length);
        PixelRect[] rects = [.. buttons.Select(b => b.GetComponent<RectTransform>()!.ScreenRect)];
        Assert.All(rects, r => Assert.True(Inside(r, panel), $"{r} is not inside the panel {panel}"));
        for (int i = 0; i < rects.Length; i++)
        {
            // Starting at i + 1 compares each pair once and never a button with itself.
            for (int j = i + 1; j < rects.Length; j++)
            {
                Assert.False(Overlap(rects[i], rects[j]), $"{buttons[i].SceneObject.Name} and {buttons[j].SceneObject.Name} overlap");
            }
        }

        // Columns are counted as the different left edges of the first key buttons, so the buttons
        // of one column must line up exactly.
        Assert.Equal(columns, Controls.Actions.Select(a => Row(game, a.Name).KeyButton(0)!.GetComponent<RectTransform>()!.ScreenRect.X).Distinct().Count());
        Assert.InRange(rects.Min(r => r.Height), smallest, 200f);
    }

    /// <summary>
    /// The right and bottom edges may stick out by half a pixel to absorb rounding; the left and
    /// top edges get no such allowance.
    /// </summary>
    static bool Inside(PixelRect r, PixelRect outer) =>
        r.X >= outer.X && r.Y >= outer.Y && r.X + r.Width <= outer.X + outer.Width + 0.5f && r.Y + r.Height <= outer.Y + outer.Height + 0.5f;

    /// <summary>
    /// The comparisons are strict, so buttons that only touch do not overlap: one spanning 0 to 10
    /// and one starting at 10 pass.
    /// </summary>
    static bool Overlap(PixelRect a, PixelRect b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    [Fact]
    public void The_wheel_over_the_skin_screen_has_nothing_to_scroll_while_every_row_fits()
    {
        // The whole layout fits every window, landscape or portrait, so the nine skins' rows all show.
        using var game = new GameFixture(adsOff: true, screenSize: new Vector2(1280, 720));
        game.Seconds(2.5f);
        game.Press("bSkins");
        game.Step();
        MenuSkins menu = game.Game.menuSkins!;
        SkinButton[] buttons = menu.GetMenuSkinsButtons();
        // Two buttons share a row and an odd last one takes a row of its own: nine skins give (9 +
        // 1) / 2 = 5 rows.
        int rows = (buttons.Length + 1) / 2;
        // The pointer rests at the middle of the window so that the wheel acts over the skin
        // screen. The same point still lies inside the 720 by 1280 window used later.
        game.World.Input.SetPointer(new Vector2(640, 360), false);
        game.Step();
        void Wheel(float notches)
        {
            game.World.Input.AddWheel(notches);
            game.Step();
        }

        Wheel(-1f);
        Assert.Equal((0, rows), menu.ShownRows);

        // A portrait window shows every row, and the wheel has nothing to scroll.
        game.ScreenSize = new Vector2(720, 1280);
        game.Step();
        Wheel(-1f);
        Assert.Equal((0, rows), menu.ShownRows);
        Assert.All(buttons, b => Assert.True(b.SceneObject.ActiveSelf));
    }
}
