/*
 * Feeds small map texts to MapLayout.Problems and checks the list of errors that comes back. The
 * cases derive from one sound map: a test swaps a piece of its JSON text for another and passes
 * the result to Check, which parses it under a fixed map path and runs the layout check in this
 * class's own world. Sound variants must give an empty list, and each broken one exactly one
 * error. Because the edits are plain text replacement, the fragments have to match the sound map
 * letter for letter.
 */
using Elemancer.Engine;
using Elemancer.Engine.Content;
using Elemancer.Engine.Logging;
using Elemancer.Game.Level;

namespace Elemancer.Game.Tests.Level;

/// <summary>
/// The check of a map's layout on small maps built of the game's own decor and placeholders: a sound one passes, and
/// each way of breaking it is refused with an error naming the map file, the object's place in it and the fault.
/// </summary>
public sealed class MapLayoutTests : IDisposable
{
    // Ground from z = -10 to 30 (top at 0), two checkpoints 15 apart, one enemy each, a hostage beside the second.
    const string Sound = """
        {
          "name": "Fixture",
          "components": [ {"type": "Map"} ],
          "children": [
            { "template": "@Decor/KillPlane" },
            { "name": "Terrain", "children": [
              {"template": "@Decor/Ground", "name": "Ground", "position": [0, 0, 10], "scale": [20, 1, 40]} ] },
            { "name": "Checkpoints", "children": [
              {"template": "@Decor/Checkpoint", "name": "Checkpoint0", "position": [0, 0, 0]},
              {"template": "@Decor/Checkpoint", "name": "Checkpoint1", "position": [0, 0, 15]} ] },
            { "name": "Enemies", "children": [
              {"template": "@Placeholders/Grunt", "name": "Grunt0", "position": [0, 0, 8], "set": 0},
              {"template": "@Placeholders/Grunt", "name": "Grunt1", "position": [0, 0, 24], "set": 1} ] },
            { "name": "Hostages", "children": [
              {"template": "@Placeholders/Hostage", "name": "Hostage0", "position": [4, 0, 20]} ] },
            { "name": "Decor", "children": [
              {"template": "@Decor/Tree", "name": "Tree0", "position": [0, 0, 8]} ] }
          ]
        }
        """;

    /// <summary>
    /// Repeats the ground entry of Sound exactly, spaces included, because it serves as the text to
    /// search for; change both together.
    /// </summary>
    const string Ground = """{"template": "@Decor/Ground", "name": "Ground", "position": [0, 0, 10], "scale": [20, 1, 40]}""";

    readonly World _world = new(new WorldOptions
    {
        Seed = 1,
        Log = new Log { WriteToConsole = false },
        ContentRoot = Path.Combine(AppContext.BaseDirectory, "Resources"),
    });

    /// <summary>
    /// The map texts name component types such as Map, so the assembly declaring them is registered
    /// before a text is parsed.
    /// </summary>
    public MapLayoutTests() => _world.Content.RegisterComponentAssembly(typeof(Game).Assembly);

    public void Dispose() => _world.Shutdown();

    IReadOnlyList<ContentError> Check(string json)
    {
        // The path given here is what errors report as their file, with .json added.
        IReadOnlyList<ContentError> errors = MapLayout.Problems(_world, _world.Content.ParseTemplate("Maps/Fixture", json));
        // The check must leave the scene as it found it, with no root objects left behind, whether
        // or not it found a problem.
        Assert.Empty(_world.Scene.Roots);
        return errors;
    }

    /// <summary>A solid block of <paramref name="size"/> on <paramref name="layer"/> at <paramref name="position"/>, as a map line.</summary>
    static string Block(string name, string layer, string position, string size) =>
        $$"""{"name": "{{name}}", "layer": "{{layer}}", "position": {{position}}, "components": [ {"type": "BoxCollider", "Size": {{size}}} ]}""";

    /// <summary>
    /// Both objects lie across the walk from z = 0 to 15 and on the spot of Grunt0 at z = 8, so
    /// they would be faults if they counted as solid.
    /// </summary>
    [Fact]
    public void A_sound_map_and_decor_without_a_collider_or_switched_off_pass()
    {
        // Block has no parameter for switching an object off, so the active flag is slipped in
        // before the layer key.
        string inactiveWall = Block("Wall", "Wall", "[0, 1, 8]", "[4, 2, 1]").Replace("\"layer\"", "\"active\": false, \"layer\"", StringComparison.Ordinal);
        Assert.Empty(Check(Sound));
        Assert.Empty(Check(Sound.Replace("""{"template": "@Decor/Tree", "name": "Tree0", "position": [0, 0, 8]}""", inactiveWall, StringComparison.Ordinal)));
    }

    /// <summary>
    /// Each row holds a label, the text to find, its replacement, the JSON path of the object
    /// blamed and a part of the message. Paths count from zero: children[2] is Checkpoints,
    /// children[3] Enemies and children[4] Hostages. Places on the walk are the first multiple of
    /// 0.25 past an edge: the first chasm slab is centred at 0.55 and 21.1 long, so it ends at 11.1
    /// and the gap is told at 11.25; the hill begins at 12 - 1.1 = 10.9 and is told at 11; the
    /// tower begins at 11.1 - 1.5 = 9.6 and is told at 9.75.
    /// </summary>
    public static TheoryData<string, string, string, string, string> Broken => new()
    {
        {
            "a checkpoint in the air",
            "\"name\": \"Checkpoint1\", \"position\": [0, 0, 15]", "\"name\": \"Checkpoint1\", \"position\": [0, 2, 15]",
            "children[2].children[1]", "checkpoint 1 'Checkpoint1' (Checkpoints/Checkpoint1) stands at (0, 2, 15), 2 above the ground"
        },
        {
            "a checkpoint past the ground's end",
            "\"name\": \"Checkpoint1\", \"position\": [0, 0, 15]", "\"name\": \"Checkpoint1\", \"position\": [0, 0, 35]",
            "children[2].children[1]", "checkpoint 1 'Checkpoint1' (Checkpoints/Checkpoint1) stands at (0, 0, 35) with no ground under it"
        },
        {
            "a walk over a chasm",
            Ground,
            """{"template": "@Decor/Ground", "position": [0, 0, 0.55], "scale": [20, 1, 21.1]}, {"template": "@Decor/Ground", "position": [0, 0, 21.5], "scale": [20, 1, 17]}""",
            "children[2].children[1]", "checkpoint 1 'Checkpoint1' (Checkpoints/Checkpoint1) cannot be reached: the wizard's walk to it from 'Checkpoint0' (Checkpoints/Checkpoint0) crosses a gap at (0, 0, 11.25): no ground under it"
        },
        {
            "a walk through a hill",
            Ground, Ground + ", " + Block("Hill", "Ground", "[0, 1, 12]", "[20, 2, 2.2]"),
            "children[2].children[1]", "the wizard's walk to it from 'Checkpoint0' (Checkpoints/Checkpoint0) climbs 2 at once at (0, 2, 11), more than a step"
        },
        {
            "a walk through solid decor",
            """{"template": "@Decor/Tree", "name": "Tree0", "position": [0, 0, 8]}""", Block("Tower", "Wall", "[0, 2, 11.1]", "[3, 4, 3]"),
            "children[2].children[1]", "the wizard's walk to it from 'Checkpoint0' (Checkpoints/Checkpoint0) runs into 'Tower' (Decor/Tower) at (0, 0, 9.75)"
        },
        {
            "a checkpoint with no set to fight",
            """{"template": "@Decor/Checkpoint", "name": "Checkpoint1", "position": [0, 0, 15]}""",
            """{"template": "@Decor/Checkpoint", "name": "Checkpoint1", "position": [0, 0, 15]}, {"template": "@Decor/Checkpoint", "name": "Checkpoint2", "position": [0, 0, 25]}""",
            "children[2].children[2]", "checkpoint 2 'Checkpoint2' (Checkpoints/Checkpoint2) is never reached: the map has 2 enemy set(s)"
        },
        {
            "an enemy in the air",
            "\"name\": \"Grunt1\", \"position\": [0, 0, 24]", "\"name\": \"Grunt1\", \"position\": [0, 1.5, 24]",
            "children[3].children[1]", "'Grunt1' (Enemies/Grunt1) stands at (0, 1.5, 24), 1.5 above the ground"
        },
        {
            "a hostage over the edge",
            "\"name\": \"Hostage0\", \"position\": [4, 0, 20]", "\"name\": \"Hostage0\", \"position\": [14, 0, 20]",
            "children[4].children[0]", "'Hostage0' (Hostages/Hostage0) stands at (14, 0, 20) with no ground under it"
        },
        {
            "an enemy buried in a step",
            Ground, Ground + ", " + Block("Step", "Ground", "[0, 0.5, 24]", "[4, 1, 4]"),
            "children[3].children[1]", "'Grunt1' (Enemies/Grunt1) stands at (0, 0, 24) inside the ground of 'Step' (Terrain/Step)"
        },
        {
            "an enemy inside solid decor",
            """{"template": "@Decor/Tree", "name": "Tree0", "position": [0, 0, 8]}""", Block("Ruin", "Wall", "[1, 1, 24]", "[3, 2, 3]"),
            "children[3].children[1]", "'Grunt1' (Enemies/Grunt1) stands at (0, 0, 24) inside 'Ruin' (Decor/Ruin)"
        },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_layout_is_refused_naming_the_map_the_object_and_the_fault(string what, string from, string to, string place, string problem)
    {
        // Replace returns the text unchanged when nothing matches, so a stale fragment is caught
        // here and not mistaken for a check that finds no fault.
        Assert.Contains(from, Sound);
        // Exactly one error is allowed, so a misplaced checkpoint must not be reported a second
        // time for the walk leading to it.
        ContentError error = Assert.Single(Check(Sound.Replace(from, to, StringComparison.Ordinal)));

        Assert.True(error.File == "Maps/Fixture.json", what);
        Assert.Equal(place, error.JsonPath);
        Assert.Contains(problem, error.Problem);
    }

    [Fact]
    public void A_walk_on_a_slope_and_over_a_bridge_stays_on_the_ground()
    {
        // Up a ramp to a raised second checkpoint (2 up over 15), and a bridge's deck over a gap in the ground.
        string ramp = """{"name": "Ramp", "layer": "Ground", "position": [0, 1, 7.5], "rotation": [-7.595, 0, 0], "components": [ {"type": "BoxCollider", "Size": [4, 0.2, 15.2], "Center": [0, -0.1, 0]} ]}""";
        // The tilt is atan(2 / 15) = 7.595 degrees, and the box centre lies half its thickness
        // down, so the top face runs through (0, 1, 7.5), halfway up. Top spans z = 15 to 25 at
        // height 2, and the second checkpoint, its enemy and the hostage are lifted by 2 to stand
        // on it.
        string raised = Sound
            .Replace(Ground, Ground + ", " + ramp + ", " + Block("Top", "Ground", "[0, 1, 20]", "[20, 2, 10]"), StringComparison.Ordinal)
            .Replace("[0, 0, 15]", "[0, 2, 15]", StringComparison.Ordinal)
            .Replace("[0, 0, 24]", "[0, 2, 24]", StringComparison.Ordinal)
            .Replace("[4, 0, 20]", "[4, 2, 20]", StringComparison.Ordinal);
        // The same two slabs as in the chasm case leave z = 11.1 to 13 open; the bridge at z = 12
        // is what turns the refused map into a sound one.
        string bridged = Sound.Replace(
            Ground,
            """{"template": "@Decor/Ground", "position": [0, 0, 0.55], "scale": [20, 1, 21.1]}, {"template": "@Decor/Ground", "position": [0, 0, 21.5], "scale": [20, 1, 17]}, {"template": "@Decor/Bridge", "position": [0, 0, 12], "scale": [3.5, 1, 4]}""",
            StringComparison.Ordinal);

        Assert.Empty(Check(raised));
        Assert.Empty(Check(bridged));
    }
}
