/*
 * Damages a private copy of the game's content and checks that the content check and the start of
 * play agree on what is wrong with it. Edit or a file deletion does the damage, Checked lists the
 * errors from a world started without refusal, and a second start with refusal must throw a
 * ContentException carrying the same list. The last test covers content that is only warned about:
 * it raises no error and still plays, with the surplus enemies left out. The damage has to be done
 * before a world starts on the copy.
 */
using Elemancer.Demo;
using Elemancer.Engine;
using Elemancer.Engine.Content;
using Elemancer.Engine.Logging;
using Elemancer.Game.Level;
using Elemancer.Game.Tests.Casting;

namespace Elemancer.Game.Tests.Level;

/// <summary>
/// Content that loads file by file and still cannot be played: the content check finds it, and the start of play
/// refuses it with the same errors, before the first level.
/// </summary>
public sealed class PlayableContentTests : IDisposable
{
    // The game's own content, copied so that a test may damage it.
    readonly StandInSpells _content = new();
    /// <summary>
    /// xUnit builds a new instance for each test case, so each case has its own data directory and
    /// its own content copy, and damage from one case cannot reach the next.
    /// </summary>
    readonly string _data = Directory.CreateTempSubdirectory("elemancer-playable-").FullName;

    public void Dispose()
    {
        _content.Dispose();
        Directory.Delete(_data, recursive: true);
    }

    string MapFile(int index) => Path.Combine(_content.Root, "Maps", $"Map{index}.json");

    /// <summary>
    /// The assertion guards against a map file that has since changed: Replace would then find
    /// nothing, and the test would run on undamaged content. Every occurrence of the text is
    /// replaced, so one edit may damage several enemies.
    /// </summary>
    void Edit(int map, string from, string to)
    {
        string text = File.ReadAllText(MapFile(map));
        Assert.Contains(from, text);
        File.WriteAllText(MapFile(map), text.Replace(from, to, StringComparison.Ordinal));
    }

    /// <summary>
    /// With refuse false a damaged world still starts, which lets its errors be listed; with refuse
    /// true the same content throws here.
    /// </summary>
    World Start(bool refuse) => GameBoot.CreateWorld(new GameOptions
    {
        Seed = 1,
        DataDir = _data,
        ContentRoot = _content.Root,
        ComponentAssemblies = [typeof(SpellShowcase).Assembly],
        Log = new Log { WriteToConsole = false },
        RefuseUnplayable = refuse,
    });

    /// <summary>What the content check lists: every file as its kind, then what play needs.</summary>
    IReadOnlyList<ContentError> Checked()
    {
        World world = Start(refuse: false);
        IReadOnlyList<ContentError> errors = PlayableContent.All(world);
        world.Shutdown();
        return errors;
    }

    /// <summary>
    /// Each row gives a description, the map index, the exact text to replace, its replacement, and
    /// a part of the expected problem.
    /// </summary>
    public static TheoryData<string, int, string, string, string> Unplayable => new()
    {
        { "a ground scaled by 1e30", 0, "\"scale\": [44, 1, 58]", "\"scale\": [1e30, 1, 1e30]", "is out of range (each coordinate from -1000 to 1000)" },
        { "an enemy placed at 1e30", 1, "\"position\": [6.72, 0, 36.83]", "\"position\": [1e30, 0, 40]", "is out of range (each coordinate from -1000 to 1000)" },
        { "an enemy walking away", 1, "\"moveSpeed\": 1.2}", "\"moveSpeed\": -1e30}", "-1E+30 is out of range (0 to 20)" },
        { "an enemy that outruns everything", 1, "\"moveSpeed\": 1.2}", "\"moveSpeed\": 1e30}", "1E+30 is out of range (0 to 20)" },
        { "a checkpoint in the air", 1, "\"Checkpoint1\", \"position\": [0, 0, 22]", "\"Checkpoint1\", \"position\": [0, 3, 22]", "stands at (0, 3, 22), 3 above the ground" },
    };

    [Theory]
    [MemberData(nameof(Unplayable))]
    public void Content_that_cannot_play_is_found_by_the_check_and_refused_by_play_with_the_same_errors(string what, int map, string from, string to, string problem)
    {
        Edit(map, from, to);

        IReadOnlyList<ContentError> found = Checked();
        var refused = Assert.Throws<ContentException>(() => Start(refuse: true));

        // Assert.All passes on an empty list, so the count is checked first.
        Assert.True(found.Count > 0, $"{what} passed the check");
        Assert.All(found, e => Assert.Equal($"Maps/Map{map}.json", e.File));
        Assert.All(found, e => Assert.Contains(problem, e.Problem));
        Assert.Equal(found, refused.Errors);
    }

    [Fact]
    public void Every_map_the_level_selection_can_pick_must_be_there()
    {
        File.Delete(MapFile(1));

        ContentError missing = Assert.Single(Checked());
        var refused = Assert.Throws<ContentException>(() => Start(refuse: true));

        Assert.Equal("Maps/Map1.json", missing.File);
        Assert.Contains("the level selection plays Maps/Map0 to Maps/Map29", missing.Problem);
        Assert.Equal([missing], refused.Errors);
    }

    [Fact]
    public void A_map_holding_more_enemies_than_a_level_plays_at_speed_is_warned_of_and_plays_the_first_of_them()
    {
        // Fifty above the limit, and the three enemies the map already has make the total placed +
        // 3 in the warning.
        int placed = PlayableContent.MostEnemies + 50;
        // Lays the extras out in rows of 20, x from -10 to 9 and one row per metre of z from 20:
        // number 45 stands at x -5, z 22.
        string grunts = string.Join(", ", Enumerable.Range(0, placed).Select(i =>
            $$"""{"name": "Extra{{i}}", "position": [{{(i % 20) - 10}}, 0, {{20 + (i / 20)}}], "components": [{"type": "EnemyPlaceHolder", "prefab": "@Enemies/Enemy", "set": 0}]}"""));
        Edit(0, """{ "name": "Enemies", "children": [""", $$"""{ "name": "Enemies", "children": [{{grunts}}, """);

        World world = Start(refuse: false);
        ContentError warning = Assert.Single(PlayableContent.Warnings(world));
        world.Shutdown();
        // The surplus is a warning only, so the list of errors stays empty.
        Assert.Empty(Checked());
        Assert.Equal("Maps/Map0.json", warning.File);
        Assert.Contains($"holds {placed + 3} enemies, more than the {PlayableContent.MostEnemies}", warning.Problem);

        using var game = new GameFixture(contentRoot: _content.Root);
        game.Step(2);
        // Of the MostEnemies + 53 enemies in the file, 53 are left out of the sets.
        Assert.Equal(PlayableContent.MostEnemies, game.Game.map!.enemiesSets.Sum(s => s.enemySet.Count));
        Assert.Contains(game.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains(warning.Problem, StringComparison.Ordinal));
    }
}
