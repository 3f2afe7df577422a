using System.Numerics;

using Elemancer.Engine.Input;
using Elemancer.Engine.Physics;
using Elemancer.Engine.Rendering;
using Elemancer.Engine.Scenes;

namespace Elemancer.Game.Tests.Casting;

/// <summary>The wizard's casts, played through the element buttons, the keys and drags on the real templates.</summary>
public sealed class CastingTests
{
    const float IconFlight = Player.ICON_FLIGHT;

    /// <summary>The game in a level: play pressed (no advertisements), the element panel on screen.</summary>
    internal static GameFixture Playing(int seed = 1, string? contentRoot = null)
    {
        var game = new GameFixture(seed, adsOff: true, contentRoot: contentRoot);
        StartLevel(game);
        return game;
    }

    /// <summary>Presses play on the home screen and waits for the level's element panel.</summary>
    internal static void StartLevel(GameFixture game)
    {
        game.Step();
        game.Press("bPlay");
        game.Step(2);
        Assert.Equal(Game.States.Playing, game.Game.state);
        Assert.NotNull(game.FindButton("Fire"));
    }

    static Player Wizard => MVBehaviour.PLAYER!;

    static int Frames(float seconds) => (int)MathF.Ceiling(seconds / GameFixture.FrameTime);

    /// <summary>Drags on the open ground from the middle of the screen by (<paramref name="dx"/>, <paramref name="dy"/>) window pixels, y down.</summary>
    internal static void Drag(GameFixture game, float dx, float dy) =>
        game.Drag(game.World.Input.ScreenSize * new Vector2(0.5f, 0.45f), new Vector2(dx, dy));

    [Theory]
    [InlineData("Fire", "Earth", "Action_Meteor", "Meteor")]
    [InlineData("Earth", "Fire", "Action_Meteor", "Meteor")]
    [InlineData("Fire", "Fire", "Action_FireLaser", "FireLaser")]
    [InlineData("Lightning", "Earth", "Action_Shockwave", "Shockwave")]
    public void Two_presses_in_either_order_cast_the_combination_of_the_table(string first, string second, string action, string power)
    {
        using GameFixture game = Playing();

        game.Press(first);
        game.Press(second);
        game.Step(Frames(IconFlight + Player.SPAWN_DELAY + 0.1f));

        Assert.Single(game.Audio.Played, p => p.Clip == "SpellCast");
        Assert.Single(game.Audio.Played, p => p.Clip.StartsWith("Action_", StringComparison.Ordinal));
        Assert.Contains(game.Audio.Played, p => p.Clip == action);
        // A power whose template is not written yet is named in the log; one that is lands as a spell.
        bool written = File.Exists(Path.Combine(AppContext.BaseDirectory, "Resources", "Powers", "Spell_" + power + ".json"));
        Assert.Equal(!written, game.Log.Messages.Contains("Power null Spell_" + power));
        Assert.Equal(written ? 1 : 0, game.World.Scene.FindObjectsOfType<Spell>().Count);
        Assert.Equal("000000", Wizard.GetCurrentElementValues());
        Assert.True(Wizard.canClick);
    }

    [Fact]
    public void Keys_one_to_six_press_the_buttons_in_panel_order()
    {
        using GameFixture game = Playing();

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

        Assert.Equal("101000", Wizard.GetCurrentElementValues());
        Assert.Equal(ActionHands.STATE_PULSING, MVBehaviour.DATAMANAGER!.GetInt("Lightning"));
        Assert.DoesNotContain(game.Audio.Played, p => p.Clip == "SpellCast");

        game.Step(Frames(IconFlight));
        double castAt = Assert.Single(game.Audio.Played, p => p.Clip == "SpellCast").Time;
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
