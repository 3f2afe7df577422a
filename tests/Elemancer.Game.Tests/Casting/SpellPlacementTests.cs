/*
 * Checks where spells land and what a cancelled cast leaves behind, using simple templates in
 * place of the real powers. StandInSpells builds a temporary content folder, Level starts a game
 * on it and turns the view, and the tests then press two buttons and step to moments around the
 * landing. Spells and previews are found by name among the children of the game's trash object.
 * The content folder has to outlive the game that reads it.
 */
using System.Numerics;

using Elemancer.Engine.Scenes;

using Elemancer.Game.Casting;

namespace Elemancer.Game.Tests.Casting;

/// <summary>
/// The game's own content with small stand-in spell templates (a bare spell with a preview), so that what the
/// actions place can be seen: where each spell lands, and that a cancelled cast places nothing.
/// </summary>
internal sealed class StandInSpells : IDisposable
{
    public StandInSpells(params string[] powers)
    {
        // A fresh, empty directory per instance, so the copies below can't collide with existing
        // files and tests don't share content.
        Root = Directory.CreateTempSubdirectory("elemancer-spells-").FullName;
        string source = Path.Combine(AppContext.BaseDirectory, "Resources");
        foreach (string file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(Root, Path.GetRelativePath(source, file));
            // File.Copy doesn't create missing directories, so the target's folder is made first.
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }

        Directory.CreateDirectory(Path.Combine(Root, "Powers"));
        Directory.CreateDirectory(Path.Combine(Root, "Previews"));
        File.WriteAllText(Path.Combine(Root, "Previews", "StandIn.json"), """{ "name": "StandInPreview" }""");
        foreach (string power in powers)
        {
            File.WriteAllText(
                Path.Combine(Root, "Powers", $"Spell_{power}.json"),
                $$"""{ "name": "Spell_{{power}}", "components": [ { "type": "Spell", "previewObject": "@Previews/StandIn" } ] }""");
        }
    }

    public string Root { get; }

    /// <summary>
    /// Deletes the whole copied tree, so the game using it must be disposed first.
    /// </summary>
    public void Dispose() => Directory.Delete(Root, recursive: true);
}

public sealed class SpellPlacementTests
{
    static Player Wizard => MVBehaviour.PLAYER!;

    static int Frames(float seconds) => (int)MathF.Ceiling(seconds / GameFixture.FrameTime);

    /// <summary>
    /// Evaluated afresh at each call and skips destroyed objects, so an empty result means nothing
    /// live has that name.
    /// </summary>
    static IEnumerable<SceneObject> InTrash(GameFixture game, string name) =>
        game.Game.trash!.Children.Select(c => c.SceneObject).Where(o => o.Name == name && !o.IsDestroyed);

    static Vector3 Aim => Wizard.targeter!.ContainerWorldSpace!.Transform.Position;

    /// <summary>A level at <paramref name="level"/> (so that every button it needs is unlocked), turned by a drag first.</summary>
    static GameFixture Level(StandInSpells content, int level, float dragX, float dragY)
    {
        var game = new GameFixture(adsOff: true, contentRoot: content.Root);
        // The data manager is reached through the running game, so one frame comes first. The
        // level is then stored before play is pressed, so the buttons start with it.
        game.Step();
        MVBehaviour.DATAMANAGER!.SetInt(DataManager.LEVEL, level);
        CastingTests.StartLevel(game);
        // Turning first moves the aim and the wizard's heading off their starting values, so a
        // placement that ignored them would show up.
        CastingTests.Drag(game, dragX, dragY);
        return game;
    }

    [Theory]
    [InlineData("Fire", "Earth", "Meteor", "aim", 0f)]
    [InlineData("Fire", "Lightning", "Prison", "aim", 0.5f)]
    [InlineData("Fire", "Ice", "Golem", "aim", 2f)]
    [InlineData("Poison", "Poison", "Slow", "ahead", 0f)]
    [InlineData("Fire", "Fire", "FireLaser", "wizard", 0f)]
    public void Each_spell_lands_on_the_ground_where_its_action_places_it(string first, string second, string power, string where, float scatter)
    {
        // Using declarations are disposed in reverse order, so the game closes before its content
        // folder is deleted.
        using var content = new StandInSpells(power);
        using GameFixture game = Level(content, 11, 260f, 90f);

        game.Press(first);
        game.Press(second);
        // Stops six frames short of the landing to read the aim and confirm that nothing has
        // landed yet. The ten frames that follow carry the game past it.
        game.Step(Frames(Player.ICON_FLIGHT + Player.SPAWN_DELAY) - 6);
        Vector3 aim = Aim;
        Assert.Empty(InTrash(game, "Spell_" + power));
        game.Step(10);

        SceneObject spell = Assert.Single(InTrash(game, "Spell_" + power));
        Vector3 at = spell.Transform.Position;
        Transform wizard = Wizard.Transform;
        // Flattened before normalizing, so a tilted heading still gives five full units along the
        // ground.
        Vector3 ahead = Vector3.Normalize(wizard.Forward with { Y = 0f });
        Vector3 expected = where switch
        {
            "aim" => aim,
            "ahead" => wizard.Position + (5f * ahead),
            _ => wizard.Position,
        };
        Assert.Equal(wizard.Position.Y - Player.GROUND_BELOW, at.Y, 1e-4f);
        // Scatter is bounded per axis: the golem's 2 allows a square reaching 2 units each way in
        // x and z, not a circle.
        Assert.InRange(MathF.Abs(at.X - expected.X), 0f, scatter + 1e-3f);
        Assert.InRange(MathF.Abs(at.Z - expected.Z), 0f, scatter + 1e-3f);
        if (where == "ahead")
        {
            // Height is levelled out first, so the distance compares ground positions.
            Assert.True(Vector3.Distance(aim with { Y = at.Y }, at) > 1f, "the slow spell ignores the aim");
        }

        // A finished cast must also clear its preview and release the buffered spell.
        Assert.Empty(InTrash(game, "StandInPreview"));
        Assert.False(Wizard.spellBuffered);
    }

    [Fact]
    public void The_preview_follows_the_aim_during_the_cast_and_a_cancelled_cast_places_nothing()
    {
        using var content = new StandInSpells("Meteor");
        using GameFixture game = Level(content, 1, 0f, 0f);

        game.Press("Fire");
        game.Press("Earth");
        // Lands 0.3 seconds into the cast, after the second icon has arrived but before the spell
        // is due.
        game.Step(Frames(Player.ICON_FLIGHT + 0.3f));
        SceneObject preview = Assert.Single(InTrash(game, "StandInPreview"));
        Assert.Equal(Aim + new Vector3(0f, 0.3f, 0f), preview.Transform.Position);
        Assert.True(Wizard.spellBuffered);

        // What a lost level does to a cast in progress.
        Wizard.CancelAnimation();
        // Waits a full spawn delay although part of it has already passed, so an uncancelled spell
        // would certainly have landed.
        game.Step(Frames(Player.SPAWN_DELAY));

        Assert.Empty(InTrash(game, "Spell_Meteor"));
        // The cast sound proves the cast had really begun, so the missing spell is due to the
        // cancellation.
        Assert.Contains(game.Audio.Played, p => p.Clip == "SpellCast");
        Assert.True(Wizard.canClick);
    }
}
