using System.Numerics;

using Elemancer.Engine.Input;
using Elemancer.Engine.Logging;
using Elemancer.Engine.Physics;
using Elemancer.Engine.Rendering;
using Elemancer.Engine.Scenes;
using Elemancer.Game.Casting;
using Elemancer.Game.Tests.Level;

namespace Elemancer.Game.Tests.Casting;

/// <summary>The wizard's casts, played through the element buttons, the keys and drags on the real templates.</summary>
public sealed class CastingTests
{
    const float IconFlight = Player.ICON_FLIGHT;

    /// <summary>The game in a level: play pressed (no advertisements), the element panel on screen, with the buttons of <paramref name="level"/> unlocked.</summary>
    internal static GameFixture Playing(int seed = 1, string? contentRoot = null, int level = DataManager.DEFAULT_LEVEL)
    {
        var game = new GameFixture(seed, adsOff: true, contentRoot: contentRoot);
        if (level != DataManager.DEFAULT_LEVEL)
        {
            game.Step();
            MVBehaviour.DATAMANAGER!.SetInt(DataManager.LEVEL, level);
        }

        StartLevel(game);
        return game;
    }

    /// <summary>Presses play on the home screen and waits for the level's element panel.</summary>
    internal static void StartLevel(GameFixture game)
    {
        // The home screen needs one frame before its button can be pressed; the two frames after
        // the press bring up the level and its panel. The asserts stop a test here if the level
        // did not start, rather than at some later missing button.
        game.Step();
        game.Press("bPlay");
        game.Step(2);
        Assert.Equal(Game.States.Playing, game.Game.state);
        Assert.NotNull(game.FindButton("Fire"));
    }

    /// <summary>
    /// Looked up on every use, so it follows whichever wizard the static member holds at that
    /// moment.
    /// </summary>
    static Player Wizard => MVBehaviour.PLAYER!;

    /// <summary>
    /// Rounds up, so the wait is never shorter than the seconds asked for.
    /// </summary>
    static int Frames(float seconds) => (int)MathF.Ceiling(seconds / GameFixture.FrameTime);

    /// <summary>Drags on the open ground from the middle of the screen by (<paramref name="dx"/>, <paramref name="dy"/>) window pixels, y down.</summary>
    internal static void Drag(GameFixture game, float dx, float dy) =>
        game.Drag(game.World.Input.ScreenSize * new Vector2(0.5f, 0.45f), new Vector2(dx, dy));

    /// <summary>
    /// The 21 combinations: key, the action it runs (whose name the landing sound bears), the power whose template it
    /// casts, whether a preview follows the aim during the cast, and where the spell lands: on the aim point, on the
    /// wizard or five units ahead of it, scattered in x and z by up to the last column.
    /// </summary>
    public static TheoryData<string, string, string, bool, string, float> Combinations => new()
    {
        { "110000", "Action_MagicPrison", "Prison", true, "aim", 0.5f },
        { "101000", "Action_Meteor", "Meteor", true, "aim", 0f },
        { "100100", "Action_Golem", "Golem", true, "aim", 2f },
        { "100010", "Action_PoisonBall", "PoisonBall", false, "wizard", 0f },
        { "100001", "Action_FireWind", "FireWind", true, "aim", 0f },
        { "011000", "Action_Shockwave", "Shockwave", true, "aim", 0.5f },
        { "010100", "Action_Tornado", "Tornado", true, "aim", 0f },
        { "010010", "Action_PoisonStorm", "PoisonStorm", true, "wizard", 0f },
        { "010001", "Action_Storm", "LightingStorm", true, "aim", 0f },
        { "001100", "Action_IceSpikes", "IceSpikes", true, "aim", 0.5f },
        { "001010", "Action_Gravity", "Gravity", true, "aim", 0.5f },
        { "001001", "Action_QuickSand", "Quicksand", true, "aim", 0f },
        { "000110", "Action_PoisonSpikes", "PoisonSpikes", true, "wizard", 0f },
        { "000101", "Action_WindGeyser", "WindGeyser", true, "aim", 0f },
        { "000011", "Action_PoisonWind", "PoisonWind", true, "aim", 0f },
        { "200000", "Action_FireLaser", "FireLaser", true, "wizard", 0f },
        { "020000", "Action_ElecLaser", "ElectricLaser", true, "wizard", 0f },
        { "002000", "Action_Rock", "Rock", true, "wizard", 0f },
        { "000200", "Action_IceBarrier", "IceBarrier", true, "wizard", 0f },
        { "000020", "Action_Slow", "Slow", false, "ahead", 0f },
        { "000002", "Action_AirSlash", "AirSlash", true, "wizard", 0f },
    };

    static readonly string[] ElementButtons = ["Fire", "Lightning", "Earth", "Ice", "Poison", "Wind"];

    // Each combination cast through its buttons (the later element first: the key does not depend on the order), with
    // the game's own content: its power's template lands where the table says, its preview follows the aim during the
    // cast (or none shows), and its landing sound plays from a recipe of the action's name.
    [Theory]
    [MemberData(nameof(Combinations))]
    public void Every_combination_casts_its_power_with_its_preview_and_lands_it_with_its_sound(string key, string action, string power, bool preview, string placement, float scatter)
    {
        using GameFixture game = Playing(level: 31);
        LevelKit.Disarm(game);
        Assert.Equal(21, Wizard.actions.Count);
        Assert.Equal(action, SpellTable.ForKey(key)!.Action);

        IEnumerable<string> presses = key.SelectMany((count, element) => Enumerable.Repeat(ElementButtons[element], count - '0'));
        foreach (string element in presses.Reverse())
        {
            game.Press(element);
        }

        game.Step(Frames(IconFlight + 0.3f));
        Assert.Equal(key, Wizard.GetCurrentElementValues());
        Vector3 aim = Aim;
        Assert.Equal(preview, Wizard.previewToSpawn is not null);
        Assert.Equal(preview, game.Game.trash!.Children.Any(c => c.Position == aim + new Vector3(0f, 0.3f, 0f)));

        SceneObject? spell = null;
        for (int frame = 0; spell is null && frame < Frames(Player.SPAWN_DELAY); frame++)
        {
            aim = Aim;
            game.Step();
            spell = game.Game.trash.Children.Select(c => c.SceneObject).FirstOrDefault(o => o.Name == "Spell_" + power && !o.IsDestroyed);
        }

        Assert.True(spell is not null, "no Spell_" + power + " landed");
        Transform wizard = Wizard.Transform;
        Vector3 expected = placement switch
        {
            "aim" => aim,
            "ahead" => wizard.Position + (5f * Vector3.Normalize(wizard.Forward with { Y = 0f })),
            _ => wizard.Position,
        };
        Vector3 at = spell.Transform.Position;
        Assert.Equal(wizard.Position.Y - Player.GROUND_BELOW, at.Y, 1e-3f);
        Assert.InRange(MathF.Abs(at.X - expected.X), 0f, scatter + 1e-3f);
        Assert.InRange(MathF.Abs(at.Z - expected.Z), 0f, scatter + 1e-3f);

        game.Step();
        Assert.Single(game.Audio.Played, p => p.Clip == "SpellCast");
        Assert.Single(game.Audio.Played, p => p.Clip == action);
        Assert.DoesNotContain(game.Log.Entries, e => e.Level >= LogLevel.Warning);
        Assert.Equal("000000", Wizard.GetCurrentElementValues());
        Assert.True(Wizard.canClick);
    }

    static Vector3 Aim => Wizard.targeter!.ContainerWorldSpace!.Transform.Position;

    [Fact]
    public void Keys_one_to_six_press_the_buttons_in_panel_order()
    {
        using GameFixture game = Playing();

        // Keys 2 and 3 must give the same clip as Lightning with Earth in the table above, which
        // ties the key order to the panel order.
        game.PressKey(Key.D2);
        game.PressKey(Key.D3);
        game.Step(Frames(IconFlight + Player.SPAWN_DELAY + 0.1f));

        Assert.Contains(game.Audio.Played, p => p.Clip == "Action_Shockwave");
    }

    [Fact]
    public void The_cast_begins_when_the_second_icon_lands_and_a_press_during_its_flight_changes_nothing()
    {
        using GameFixture game = Playing();
        Assert.Equal(ActionHands.STATE_PULSING, MVBehaviour.DATAMANAGER!.GetInt("Lightning"));

        game.Press("Fire");
        game.Press("Earth");
        double secondPress = game.World.Time.Time;
        Assert.False(Wizard.canClick);
        game.Press("Lightning");

        // Each digit counts the presses of one button in panel order. Fire is the first and Earth
        // the third, so 101000 means one of each, with the Lightning press left out.
        Assert.Equal("101000", Wizard.GetCurrentElementValues());
        Assert.Equal(ActionHands.STATE_PULSING, MVBehaviour.DATAMANAGER!.GetInt("Lightning"));
        Assert.DoesNotContain(game.Audio.Played, p => p.Clip == "SpellCast");

        game.Step(Frames(IconFlight));
        double castAt = Assert.Single(game.Audio.Played, p => p.Clip == "SpellCast").Time;
        // The window is slightly wider than one frame on both sides of the flight time, because
        // the clip can only start on a frame.
        Assert.InRange(castAt - secondPress, IconFlight - 0.05, IconFlight + 0.1);

        game.Step(Frames(Player.SPAWN_DELAY + 0.1f));
        Assert.Contains(game.Audio.Played, p => p.Clip == "Action_Meteor");
        Assert.DoesNotContain(game.Audio.Played, p => p.Clip == "Action_MagicPrison");
    }

    [Fact]
    public void After_the_merge_the_slots_hold_placeholders_and_presses_are_taken_again()
    {
        using GameFixture game = Playing();
        game.Press("Wind"); // locked at level 1: ignored
        Assert.Equal("000000", Wizard.GetCurrentElementValues());
        game.Press("Earth");
        // Kept before the merge, since the slots hold other objects afterwards and the old icon
        // could no longer be reached through them.
        SceneObject? firstIcon = Wizard.iconsInstances[0];
        game.Press("Earth");
        game.Step(Frames(IconFlight + Player.CAST_ANIMATION + 0.15f));

        Assert.True(firstIcon!.IsDestroyed);
        Assert.All(Wizard.iconsInstances, icon => Assert.Equal("IconPlaceholder", icon!.Name));
        Assert.True(Wizard.canClick);
        Assert.True(Wizard.spellBuffered, "the rock of the two earths is on its way");
    }

    [Fact]
    public void A_key_outside_the_table_casts_nothing_and_says_why()
    {
        using GameFixture game = Playing();
        game.Press("Fire");
        game.Press("Earth");

        // Counts that no two presses can make (a third press counted without an icon).
        Wizard.AddElementValue(Player.Type.FIRE);
        game.Step(Frames(IconFlight + Player.SPAWN_DELAY + 0.1f));

        Assert.Contains(game.Log.Messages, m => m.Contains("no spell for the combination 201000", StringComparison.Ordinal));
        Assert.DoesNotContain(game.Audio.Played, p => p.Clip == "SpellCast" || p.Clip.StartsWith("Action_", StringComparison.Ordinal));
        Assert.DoesNotContain(game.Log.Messages, m => m.StartsWith("Power null", StringComparison.Ordinal));
        Assert.Equal("000000", Wizard.GetCurrentElementValues());
    }
}
