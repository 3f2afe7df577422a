/*
 * Walks the home, settings, offer, spellbook, pause and end-of-level screens by keys or pad and
 * checks where the focus stands after each move. NoPointer drives the walks for the chosen Hands,
 * while Hold sets the raw input for an exact number of frames, which the slider tests need for
 * their repeat timing. On a fresh home screen the first direction pressed only shows the focus, so
 * walks from there spend one press before moving. Searches for a button or slider are loops with a
 * limit, so a missing one fails an assertion instead of hanging the test.
 */
using System.Globalization;
using System.Numerics;

using Elemancer.Engine.Input;
using Elemancer.Engine.UI;
using Elemancer.Game.Bonus;

using Morvalen.VezaRezer;

namespace Elemancer.Game.Tests;

/// <summary>The game's screens played without a pointer: by the keys alone, or by a pad alone.</summary>
public sealed class FocusTests
{
    /// <summary>
    /// No focus at all reads as "none", which is what the tests expect while a level is being
    /// played.
    /// </summary>
    static string Focused(GameFixture game) => game.World.Input.Ui.Focus.Focused?.SceneObject.Name ?? "none";

    [Theory]
    [InlineData(Hands.Keys)]
    [InlineData(Hands.Pad)]
    public void Home_settings_play_lose_retry_and_win_work_without_a_pointer(Hands hands)
    {
        using var game = new GameFixture();
        game.Step(2);
        var player = new NoPointer(game, hands);
        Assert.Equal("bPlay", Focused(game));

        player.Step(Key.Down); // shows the focus where it is
        Assert.Equal("bPlay", Focused(game));
        player.Step(Key.Up);
        // Stopping by name rather than after a fixed count lets other buttons of the row come and
        // go; the assertion after the loop catches a button not reached in four steps.
        for (int i = 0; i < 4 && Focused(game) != "bSetting"; i++)
        {
            player.Step(Key.Right); // along the top row: skins, quit, settings
        }

        Assert.Equal("bSetting", Focused(game));

        player.Press();
        Assert.True(game.Hub.settingManager!.IsShown);
        Assert.Equal("bClose", Focused(game));
        player.Back();
        Assert.False(game.Hub.settingManager.IsShown);
        // Closing the panel hands the focus back to the button that opened it, not to the screen's
        // first button.
        Assert.Equal("bSetting", Focused(game));

        for (int i = 0; i < 3 && Focused(game) != "bPlay"; i++)
        {
            player.Step(Key.Down);
        }

        player.Press();
        Assert.Equal(Game.States.Playing, game.Game.state);
        Assert.Equal("none", Focused(game));

        // The state is set directly to skip playing a level to its end; the frame after it lets
        // the menu come up and take the focus.
        game.Game.state = Game.States.Lose;
        game.Step();
        Assert.Equal("bRetry", Focused(game));
        player.Press(); // retry plays the level again in one press
        game.Step(2);
        Assert.Equal(Game.States.Playing, game.Game.state);

        game.Game.state = Game.States.Win;
        game.Step();
        Assert.Equal("bNext", Focused(game));
        player.Press();
        Assert.Equal(Game.States.Home, game.Game.state);
    }

    [Fact]
    public void The_arrow_keys_turn_the_view_in_play_and_move_no_focus()
    {
        using var game = new GameFixture();
        game.Step();
        // Enter presses the focused play button, so the level starts without a pointer.
        game.PressKey(Key.Enter);
        Assert.Equal(Game.States.Playing, game.Game.state);
        var wizard = MVBehaviour.PLAYER!.Transform;
        System.Numerics.Quaternion before = wizard.Rotation;

        game.HoldKey(Key.Right, 0.5f);

        Assert.NotEqual(before, wizard.Rotation);
        // In play the arrows belong to the wizard: if the focus took them too, one press would
        // both turn the view and walk through buttons.
        Assert.Equal("none", Focused(game));
        Assert.Equal(Game.States.Playing, game.Game.state);
    }

    [Theory]
    [InlineData(Hands.Keys)]
    [InlineData(Hands.Pad)]
    public void The_offer_starts_on_the_button_that_declines_and_its_advertisement_closes_without_a_pointer(Hands hands)
    {
        using var game = new GameFixture();
        game.Step();
        // A stored level of 3, a lost round and the return home bring up the offer. The three
        // states are set with no frame between them, and the 2.5 seconds after give the offer time
        // to appear. Advertisements stay on in this fixture because the badge leads to one.
        MVBehaviour.DATAMANAGER!.SetInt(DataManager.LEVEL, 3);
        game.Game.state = Game.States.Playing;
        game.Game.state = Game.States.Lose;
        game.Game.state = Game.States.Home;
        game.Seconds(2.5f);
        var player = new NoPointer(game, hands);
        Bonuses offer = game.Game.menuHome!.bonuses!;
        Assert.True(offer.SceneObject.ActiveInHierarchy);
        Assert.Equal("bNo", Focused(game));

        player.Step(Key.Up); // shows the focus
        player.Step(Key.Up);
        // Single throws unless exactly one offer button has the focused name, so this line also
        // checks that the focus has reached a badge.
        Button badge = offer.offerButtons.Single(b => b.SceneObject.Name == Focused(game));
        player.Press();
        Assert.Equal("bSkipAd", Focused(game));

        // Sixteen seconds outlast the advertisement's wait, after which the focus stands on the
        // close button instead of the skip button; closing from there grants the bonus of the
        // pressed badge.
        game.Seconds(16f);
        Assert.Equal("bCloseAd", Focused(game));
        player.Press();
        Assert.False(game.Ads.IsInterstitialOrRewardedVisible());
        Assert.True(game.Game.bonusManager!.GetBonus(badge.GetComponent<BonusActivation>()!.bonus));
        Assert.Same(badge, game.World.Input.Ui.Focus.Focused);

        player.Step(Key.Down);
        Assert.Equal("bPlay", Focused(game));
        // The name alone would not do, since the home screen has a "bPlay" too; the instance shows
        // that the focus is on the offer's own button.
        Assert.Same(offer.bPlay, game.World.Input.Ui.Focus.Focused);
        player.Press();
        Assert.Equal(Game.States.Playing, game.Game.state);
    }

    [Theory]
    [InlineData(Hands.Keys)]
    [InlineData(Hands.Pad)]
    public void The_spellbook_opens_from_home_and_from_the_pause_panel_gives_a_hint_and_closes_without_a_pointer(Hands hands)
    {
        using var game = new GameFixture(adsOff: true);
        game.Step(2);
        var player = new NoPointer(game, hands);
        Menus.MenuSpellbook book = game.Game.menuSpellbook!;

        player.Step(Key.Up); // shows the focus
        player.Step(Key.Up);
        for (int i = 0; i < 4 && Focused(game) != "bBook"; i++)
        {
            player.Step(Key.Right); // along the top row: skins, the book, quit, settings
        }

        player.Press();
        Assert.True(book.SceneObject.ActiveInHierarchy);
        Assert.Equal("bCloseBook", Focused(game));
        player.Step(Key.Down);
        Assert.Equal("CardPrison", Focused(game)); // fire and lightning: both usable from the start
        player.Press();
        Assert.Equal(Menus.CardLook.Hinted, book.hinted!.look);
        player.Step(Key.Right);
        player.Press();
        Assert.Equal("CardMeteor", book.hinted!.SceneObject.Name); // one hint at a time
        // The new hint replaced the old one, so the first card has gone back to being hintable.
        Assert.Equal(Menus.CardLook.Hintable, book.cards[0].look);

        // Back closes only the book: the state is still Home and the focus is on the button that
        // opened it.
        player.Back();
        Assert.False(book.SceneObject.ActiveInHierarchy);
        Assert.Equal("bBook", Focused(game));
        Assert.Equal(Game.States.Home, game.Game.state);

        // The same book is now opened over a paused level, where going back must return to the
        // pause panel and not resume play.
        game.Game.state = Game.States.Playing;
        game.Step();
        game.PressKey(Key.Escape);
        Assert.True(game.Game.paused);
        for (int i = 0; i < 6 && Focused(game) != "bBook"; i++)
        {
            player.Step(Key.Down); // resume, settings, the book
        }

        player.Press();
        Assert.True(book.SceneObject.ActiveInHierarchy);
        player.Back();
        Assert.False(book.SceneObject.ActiveInHierarchy);
        Assert.True(game.Game.paused, "back from the book is back on the pause panel");
        Assert.Equal("bBook", Focused(game));
    }

    /// <summary>How a player without a pointer moves the focus and a slider: the keys (Tab and the arrows), a pad's d-pad, a pad's left stick.</summary>
    public enum Way
    {
        Keys,
        DPad,
        Stick,
    }

    /// <summary>Holds one way down (<paramref name="y"/> 1) or up, or left (<paramref name="x"/> -1) or right, for <paramref name="frames"/> frames, then lets go for a frame.</summary>
    static void Hold(GameFixture game, Way way, int x, int y, int frames = 1)
    {
        InputSystem input = game.World.Input;
        // Left and right win over up and down, and 0, 0 comes out as up, so callers pass exactly
        // one axis that is not zero.
        Key key = x < 0 ? Key.Left : x > 0 ? Key.Right : y > 0 ? Key.Down : Key.Up;
        PadButton dpad = x < 0 ? PadButton.DPadLeft : x > 0 ? PadButton.DPadRight : y > 0 ? PadButton.DPadDown : PadButton.DPadUp;
        switch (way)
        {
            case Way.Keys:
                input.SetKey(key, true);
                game.Step(frames);
                input.SetKey(key, false);
                break;
            case Way.DPad:
                input.Pads.Set(0, new PadState { Connected = true, Buttons = PadState.Bit(dpad) });
                game.Step(frames);
                // Letting go still reports a connected pad; a state without that flag would stand
                // for an unplugged pad rather than a released button.
                input.Pads.Set(0, new PadState { Connected = true });
                break;
            default:
                // A stick's y grows upwards while this method's y grows downwards, hence the sign:
                // down, y 1, becomes a stick at (0, -1).
                input.Pads.Set(0, new PadState { Connected = true, LeftStick = new Vector2(x, -y) });
                game.Step(frames);
                input.Pads.Set(0, new PadState { Connected = true });
                break;
        }

        // This frame lets the game see the release, so that the next call counts as a new press
        // and not as more of the same hold.
        game.Step();
    }

    /// <summary>The focus's place: a button's name, a slider's row.</summary>
    static string Place(InteractiveWidget? widget) => widget is Slider ? widget.Transform.Parent!.SceneObject.Name : widget?.SceneObject.Name ?? "none";

    /// <summary>Opens the settings panel from home by the keys; the focus shows on its close button.</summary>
    static SettingManager OpenSettings(GameFixture game)
    {
        game.Step(2);
        var player = new NoPointer(game, Hands.Keys);
        player.Step(Key.Up); // shows the focus
        for (int i = 0; i < 4 && Focused(game) != "bSetting"; i++)
        {
            player.Step(Key.Right);
        }

        player.Press();
        Assert.Equal("bClose", Focused(game));
        return game.Hub.settingManager!;
    }

    /// <summary>A slider's row: its setting as the store keeps it (in the slider's units), its ends, its values after the taps of the test below.</summary>
    static readonly Dictionary<string, (Func<MVDataManager, float> Stored, float Min, float Max, float[] Tapped)> SliderRows = new()
    {
        ["SoundEffectVolume"] = (d => d.GetSoundEffectVolume(), 0f, 100f, [95f, 90f, 85f, 90f, 95f, 100f, 100f, 100f]),
        ["SoundMusicVolume"] = (d => d.GetSoundMusicVolume(), 0f, 100f, [95f, 90f, 85f, 90f, 95f, 100f, 100f, 100f]),
        ["AimSensitivity"] = (d => MathF.Round(d.GetAimSensitivity() * 100f), 25f, 200f, [95f, 90f, 85f, 90f, 95f, 100f, 105f, 110f]),
    };

    /// <summary>Every way with every slider.</summary>
    public static TheoryData<Way, string> WaysAndSliders() => Every(Enum.GetValues<Way>(), [.. SliderRows.Keys]);

    /// <summary>
    /// Pairs each way with each case: three ways and three sliders give nine runs, two ways and
    /// three panels give six.
    /// </summary>
    static TheoryData<Way, string> Every(Way[] ways, string[] cases)
    {
        var data = new TheoryData<Way, string>();
        foreach (Way way in ways)
        {
            foreach (string c in cases)
            {
                data.Add(way, c);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(WaysAndSliders))]
    public void Left_and_right_step_a_focused_slider_repeat_while_held_stop_at_its_ends_and_the_setting_follows(Way way, string row)
    {
        using var game = new GameFixture(adsOff: true);
        OpenSettings(game);
        FocusNavigator focus = game.World.Input.Ui.Focus;
        // Moves down until the wanted row has the focus; the limit of 30 ends the search if the
        // focus never gets there.
        for (int i = 0; i < 30 && Place(focus.Focused) != row; i++)
        {
            Hold(game, way, 0, 1);
        }

        Assert.Equal(row, Place(focus.Focused));
        Slider slider = Assert.IsType<Slider>(focus.Focused);
        // The number shown to the player is a text named "Value" beside the slider in the same
        // row.
        Text label = slider.Transform.Parent!.Find("Value")!.SceneObject.GetComponent<Text>()!;
        (Func<MVDataManager, float> stored, float min, float max, float[] tapped) = SliderRows[row];
        MVDataManager data = game.Publisher;
        // All three settings start at 100 in slider units, and the expected values in SliderRows
        // are counted from there.
        Assert.Equal(100f, stored(data));

        // Taps: a step of 5 each, the focus staying on the slider; a volume stops at its top.
        var seen = new List<(float Value, float Stored)>();
        // Three steps down and five up: 100 falls to 85 and climbs back to 100 after six taps. The
        // last two leave a volume at its top of 100 but take the aim sensitivity, which ends at
        // 200, to 110.
        foreach (int x in (int[])[-1, -1, -1, 1, 1, 1, 1, 1])
        {
            Hold(game, way, x, 0);
            // Slider and store are read after each tap, so a setting saved only when the panel
            // closes would fail.
            seen.Add((slider.Value, stored(data)));
        }

        Assert.Equal(tapped.Select(v => (v, v)), seen);
        Assert.Same(slider, focus.Focused);

        // Three hundred frames make about 70 steps of 5, or 350 units, more than the widest slider
        // spans, so the value must come to rest exactly on its end.
        Hold(game, way, 1, 0, frames: 300);
        Assert.Equal((max, max), (slider.Value, stored(data)));

        // Held a second (60 frames): the step as it goes down, then one every 4 frames after 24 frames.
        Hold(game, way, -1, 0, frames: 60);
        // One step at once and (60 - 24) / 4 = 9 repeats make 10 steps of 5, so the value is 50
        // below the top: 50 for a volume, 150 for the aim sensitivity.
        Assert.Equal((max - 50f, max - 50f), (slider.Value, stored(data)));
        // Only the start of the label is compared, which leaves room for text after the number.
        Assert.StartsWith((max - 50f).ToString(CultureInfo.InvariantCulture), label.Content);
        Assert.Same(slider, focus.Focused);

        Hold(game, way, -1, 0, frames: 300);
        Assert.Equal((min, min), (slider.Value, stored(data)));
        Assert.Same(slider, focus.Focused);
    }

    [Fact]
    public void A_music_volume_stepped_by_the_keys_plays_at_once_as_a_drag_would()
    {
        using var game = new GameFixture(adsOff: true);
        SettingManager settings = OpenSettings(game);
        game.Hub.soundManager!.PlayMusic("MainTheme", 0.5f);
        for (int i = 0; i < 30 && Place(game.World.Input.Ui.Focus.Focused) != "SoundMusicVolume"; i++)
        {
            game.PressKey(Key.Tab);
        }

        // Sixty frames take the volume from 100 to 50, by the same count of ten steps as in the
        // slider test.
        Hold(game, Way.Keys, -1, 0, frames: 60);
        Assert.Equal(50, game.Publisher.GetSoundMusicVolume());
        // The track was started at 0.5 and the setting is now 50 of 100, so the voice must play at
        // 0.5 x 0.5 = 0.25. The looping voice is the music, and Single makes sure there is just
        // one.
        Assert.Equal(0.25f, Assert.Single(game.Audio.Voices.Values, v => v.Loop).Volume, 0.001f);
        Assert.Equal(50f, settings.sSoundMusic!.Value);
    }

    /// <summary>Tab and the d-pad's down, each on the full panel, on one whose sound effects are switched off, and on one whose aim sensitivity is greyed.</summary>
    public static TheoryData<Way, string> RoundsOfPanels() => Every([Way.Keys, Way.DPad], ["every slider", "sound effects switched off", "aim sensitivity greyed"]);

    [Theory]
    [MemberData(nameof(RoundsOfPanels))]
    public void The_focus_passes_over_the_sliders_in_order_and_wraps_never_on_a_hidden_or_greyed_one(Way way, string panel)
    {
        // Sound effects are switched off in the configuration before the game starts, whereas the
        // aim sensitivity is greyed later, on the open panel, so both ways of losing a slider are
        // covered.
        using var game = new GameFixture(adsOff: true, configure: panel == "sound effects switched off" ? c => c.SoundEffect = false : null);
        SettingManager settings = OpenSettings(game);
        if (panel == "aim sensitivity greyed")
        {
            settings.sAimSensitivity!.Interactable = false;
            game.Step();
        }

        FocusNavigator focus = game.World.Input.Ui.Focus;
        InteractiveWidget start = focus.Focused!;
        var round = new List<InteractiveWidget>();
        // The empty-round test lets the loop begin while the focus is still on the start; after
        // that, coming back to the start ends it. Forty moves are the limit, and the assertion
        // after the loop tells a closed round from one cut off.
        for (int i = 0; i < 40 && (round.Count == 0 || focus.Focused != start); i++)
        {
            round.Add(focus.Focused!);
            if (way == Way.Keys)
            {
                game.PressKey(Key.Tab);
            }
            else
            {
                Hold(game, way, 0, 1);
            }
        }

        Assert.Same(start, focus.Focused);
        string[] sliders = panel switch
        {
            "sound effects switched off" => ["SoundMusicVolume", "AimSensitivity"],
            "aim sensitivity greyed" => ["SoundEffectVolume", "SoundMusicVolume"],
            _ => ["SoundEffectVolume", "SoundMusicVolume", "AimSensitivity"],
        };
        Assert.Equal(sliders, round.OfType<Slider>().Select(Place));
        // No widget may come up twice before the round closes.
        Assert.Equal(round.Count, round.Distinct().Count());
        // Guards against a round that closes early, which the checks above could miss if it still
        // passed over the sliders.
        Assert.True(round.Count > 10, $"{round.Count} stops");

        if (way == Way.Keys)
        {
            // Shift+Tab goes the same round backwards.
            var back = new List<InteractiveWidget>();
            // Shift stays down for the whole loop, so each Tab goes backwards. From the start the
            // first move lands on the last stop and the final one on the start again: a round of
            // A, B, C comes back as C, B, A.
            game.World.Input.SetKey(Key.LeftShift, true);
            for (int i = 0; i < round.Count; i++)
            {
                game.PressKey(Key.Tab);
                back.Add(focus.Focused!);
            }

            game.World.Input.SetKey(Key.LeftShift, false);
            Assert.Equal(round.AsEnumerable().Reverse(), back);
        }
    }
}
