/*
 * Checks how ResourcesManager finds and hands out content: maps by level, skins, spells, named
 * templates, folders and JSON text. Most tests run on the small in-memory catalogue built here,
 * which Start loads into a new world, while the loader diagnostics are read from the full game
 * fixture. Choices that depend on the player, such as the level and the skin, go through
 * DataManager, which keeps them in the world's preferences. The last test plays whole rounds
 * through Game to see when a randomly picked map changes.
 */
using Elemancer.Engine.Content;
using Elemancer.Game.Skins;

namespace Elemancer.Game.Tests;

public sealed class ResourcesTests
{
    /// <summary>Ten maps (3 of them never picked at random), skins 0, 1 and 3, one spell.</summary>
    static Dictionary<string, string> Catalogue()
    {
        // The gaps are deliberate: no Skin2 exists, so Skin3 lies beyond a break in the numbering,
        // and the spell "Missing" has no file. "Scene" holds only the data and the catalogue,
        // while "Level" adds the game, player and camera needed to play rounds.
        var files = new Dictionary<string, string>
        {
            ["Scene"] = """
                { "name": "Scene", "children": [
                    { "name": "Data", "components": [ { "type": "DataManager" } ] },
                    { "name": "Catalogue", "components": [ { "type": "ResourcesManager", "_numberMaps": 10, "ignoreFirstMapRandom": 3,
                        "powersName": [ "Meteor", "Missing" ],
                        "prefabs": [ { "name": "Dog", "element": "@Maps/Map0" } ] } ] } ] }
                """,
            ["Level"] = """
                { "name": "Level", "children": [
                    { "name": "Game", "components": [ { "type": "Game", "trash": "#Game/Trash" } ], "children": [ { "name": "Trash" } ] },
                    { "name": "Data", "components": [ { "type": "DataManager" } ] },
                    { "name": "Catalogue", "components": [ { "type": "ResourcesManager", "_numberMaps": 10, "ignoreFirstMapRandom": 3 } ] },
                    { "name": "Wizard", "components": [ { "type": "Player" } ] },
                    { "name": "Camera", "components": [ { "type": "Cam" } ] } ] }
                """,
            ["Skins/Skin0"] = """{ "name": "Skin0", "components": [ { "type": "Skin", "name": "Red" } ] }""",
            ["Skins/Skin1"] = """{ "name": "Skin1", "components": [ { "type": "Skin", "name": "Blue" } ] }""",
            ["Skins/Skin3"] = """{ "name": "Skin3", "components": [ { "type": "Skin", "name": "Gold" } ] }""",
            ["Powers/Spell_Meteor"] = """{ "name": "Spell_Meteor" }""",
        };
        for (int i = 0; i < 10; i++)
        {
            // With two dollar signs only doubled braces are filled in, so the single ones stay
            // part of the JSON.
            files[$"Maps/Map{i}"] = $$"""{ "name": "Map{{i}}", "components": [ { "type": "Map" } ] }""";
        }

        return files;
    }

    /// <summary>
    /// Instantiating "Scene" registers both managers, which is why they can be read as non-null
    /// right after. The caller owns the returned world and must dispose it; the seed decides the
    /// random picks.
    /// </summary>
    static (BareWorld Bare, ResourcesManager Catalogue, DataManager Data) Start(int seed = 1)
    {
        var bare = new BareWorld(Catalogue(), seed);
        bare.Instantiate("Scene");
        return (bare, MVBehaviour.RESOURCESMANAGER!, MVBehaviour.DATAMANAGER!);
    }

    [Fact]
    public void The_catalogue_prepares_its_spells_and_named_templates_one_a_frame_after_the_first()
    {
        (BareWorld bare, ResourcesManager catalogue, _) = Start();
        using (bare)
        {
            Template[] ahead = [catalogue.powers[0]!, catalogue.GetPrefab("Dog")!];
            // The first step prepares nothing, the second prepares the spell, and the named
            // template follows within the next two. The test leaves open which of those two steps
            // does it.
            bare.Step();
            Assert.All(ahead, t => Assert.False(t.IsPrepared, t.Path));
            bare.Step();
            Assert.Equal([true, false], ahead.Select(t => t.IsPrepared));
            bare.Step(2);
            Assert.All(ahead, t => Assert.True(t.IsPrepared, t.Path));
        }
    }

    /// <summary>
    /// Levels count from 1 and maps from 0, so level n plays map n - 1. Level 10 is the last one
    /// served in order by ten maps.
    /// </summary>
    [Theory]
    [InlineData(1, "Maps/Map0")]
    [InlineData(10, "Maps/Map9")]
    public void The_first_levels_play_the_maps_in_order(int level, string expected)
    {
        (BareWorld bare, ResourcesManager catalogue, DataManager data) = Start();
        using (bare)
        {
            data.SetInt(DataManager.LEVEL, level);
            Assert.Equal(expected, catalogue.GetMap()!.Path);
        }
    }

    [Fact]
    public void Later_levels_pick_a_map_at_random_past_the_first_ones_and_keep_it_until_cleared()
    {
        var picked = new HashSet<string>();
        // A world keeps its pick, so each seed needs a new world to show the spread of the random
        // choice.
        for (int seed = 1; seed <= 30; seed++)
        {
            (BareWorld bare, ResourcesManager catalogue, DataManager data) = Start(seed);
            using (bare)
            {
                // Level 11 is the first beyond the ten maps.
                data.SetInt(DataManager.LEVEL, 11);
                Template map = catalogue.GetMap()!;
                Assert.Same(map, catalogue.GetMap());
                picked.Add(map.Path);

                // Clearing mapLast forces a new pick. It may be the same map again, so the test
                // asks only for some map.
                catalogue.mapLast = null;
                Assert.NotNull(catalogue.GetMap());
            }
        }

        // The first three maps are left out, which leaves 3 to 9, both included. "Maps/Map7" is
        // cut to "7" before it is parsed.
        Assert.All(picked, p => Assert.InRange(int.Parse(p["Maps/Map".Length..], System.Globalization.CultureInfo.InvariantCulture), 3, 9));
        Assert.True(picked.Count > 3);
    }

    [Fact]
    public void Skins_are_read_up_to_the_first_gap()
    {
        (BareWorld bare, ResourcesManager catalogue, DataManager data) = Start();
        using (bare)
        {
            // The names come from the Skin components, not from the files. Reading stops at the
            // missing Skin2, so "Gold" in Skin3 is not found.
            Assert.Equal(["Red", "Blue"], catalogue.skins.Select(s => s.name));
            Assert.Equal("Red", data.GetSkin());

            // A stored name that matches no skin falls back to the first one, so a player whose
            // skin is gone still gets a valid one.
            data.SetSkin("Removed");
            Assert.Equal("Red", catalogue.GetSkin()!.name);
            data.SetSkin("Blue");
            Assert.Equal("Blue", catalogue.GetSkin()!.name);
        }
    }

    [Fact]
    public void The_first_skin_is_always_unlocked_and_never_offered()
    {
        (BareWorld bare, ResourcesManager catalogue, DataManager data) = Start();
        using (bare)
        {
            Assert.True(data.IsUnlockSkin("Red"));
            Assert.Equal(1, bare.Preferences.GetInt("SKINRed1"));
            Assert.Equal("Blue", catalogue.GetSkinFirstLock()!.name);
            // Blue is the only locked skin, so even the random choice has a single possible
            // result, whatever the seed.
            Assert.Equal("Blue", catalogue.GetSkinRandomLock()!.name);

            data.UnlockSkin("Blue");
            // With nothing left to unlock both lookups return null, which callers have to handle.
            Assert.Null(catalogue.GetSkinFirstLock());
            Assert.Null(catalogue.GetSkinRandomLock());
        }
    }

    [Fact]
    public void Named_templates_are_found_and_a_missing_spell_is_logged()
    {
        (BareWorld bare, ResourcesManager catalogue, _) = Start();
        using (bare)
        {
            Assert.Equal("Powers/Spell_Meteor", catalogue.GetPower("Meteor")!.Path);
            // The name "Dog" and the path it leads to have nothing in common, which shows that the
            // lookup goes by the listed name.
            Assert.Equal("Maps/Map0", catalogue.GetPrefab("Dog")!.Path);
            Assert.Null(catalogue.GetPrefab("Cat"));

            // The spell is listed in powersName but has no file, so the result is null and the log
            // names the file looked for.
            Assert.Null(catalogue.GetPower("Missing"));
            Assert.True(bare.Log.Contains("Power null Spell_Missing"));
        }
    }

    [Fact]
    public void Loader_diagnostics_appear_only_when_the_configuration_asks()
    {
        using var quiet = new GameFixture();
        Assert.DoesNotContain(quiet.Log.Messages, m => m.StartsWith("[VezaRezer - Ressource Loader]", StringComparison.Ordinal));

        using var verbose = new GameFixture(configure: c => c.activeLogs.Add(Morvalen.VezaRezer.MVLogCategories.GUResourceLoad));
        // Counted from the content files beside the tests, so adding a skin does not break the
        // test. The count agrees with the loader's only while the skin numbers have no gap, since
        // reading stops at the first one.
        int skins = Directory.EnumerateFiles(Path.Combine(AppContext.BaseDirectory, "Resources", "Skins"), "Skin*.json").Count();
        Assert.Contains($"[VezaRezer - Ressource Loader] [Skins/Skin] : {skins} Skin load !", verbose.Log.Messages);
        Assert.Contains(verbose.Log.Messages, m => m.StartsWith("[VezaRezer - Ressource Loader] [Sounds/Effects] : ", StringComparison.Ordinal));

        // The same category is switched on here, yet a build that is not a developer build stays
        // silent.
        using var released = new GameFixture(developerBuild: false, configure: c => c.activeLogs.Add(Morvalen.VezaRezer.MVLogCategories.GUResourceLoad));
        Assert.DoesNotContain(released.Log.Messages, m => m.StartsWith("[VezaRezer - Ressource Loader]", StringComparison.Ordinal));
    }

    [Fact]
    public void A_folder_is_read_by_object_name_and_a_later_namesake_wins()
    {
        // Both the object and the component have a name. The two "Red" objects differ only in the
        // component's, which tells which one the dictionary kept.
        using var bare = new BareWorld(new Dictionary<string, string>
        {
            ["Looks/A"] = """{ "name": "Red", "components": [ { "type": "Skin", "name": "first" } ] }""",
            ["Looks/B"] = """{ "name": "Red", "components": [ { "type": "Skin", "name": "second" } ] }""",
            ["Looks/C"] = """{ "name": "Blue", "components": [ { "type": "Skin" } ] }""",
        });
        ResourcesManager catalogue = bare.Add<ResourcesManager>();

        Dictionary<string, Skin> looks = catalogue.LoadDictionary<Skin>("Looks");

        // Sorted before comparing, because a dictionary promises no order of its keys.
        Assert.Equal(["Blue", "Red"], looks.Keys.Order());
        Assert.Equal("second", looks["Red"].name);
    }

    [Fact]
    public void Json_text_is_read_into_records()
    {
        using var bare = new BareWorld(new Dictionary<string, string>
        {
            ["Data/Waves"] = """{ "count": 3 }""",
            ["Data/Broken"] = """{ "count": "three" }""",
        });
        ResourcesManager catalogue = bare.Add<ResourcesManager>();

        Assert.Equal(3, catalogue.LoadJson<Dictionary<string, int>>("Data/Waves")!["count"]);
        Assert.Null(catalogue.LoadJson<Dictionary<string, int>>("Data/None"));
        Assert.Null(catalogue.LoadJson<Dictionary<string, int>>("Data/Broken"));
        Assert.True(bare.Log.Contains("[VezaRezer - Ressource Loader] Data/Broken"));
    }

    [Fact]
    public void A_randomly_picked_map_stays_across_losses_and_changes_only_after_a_win()
    {
        var bare = new BareWorld(Catalogue(), seed: 7);
        using (bare)
        {
            // Stored before the scene is created, so the game starts on level 11, where maps are
            // picked at random.
            bare.Preferences.SetInt("LEVEL1", 11);
            bare.Instantiate("Level");
            bare.Step();
            Game game = MVBehaviour.GAME!;
            Template picked = MVBehaviour.RESOURCESMANAGER!.mapLast!;
            var seen = new HashSet<string>();

            // Each lap loses and returns home. The step lets the home screen's map be put in place
            // before it is compared with the first pick.
            for (int attempt = 0; attempt < 5; attempt++)
            {
                game.state = Game.States.Playing;
                game.state = Game.States.Lose;
                game.state = Game.States.Home;
                bare.Step();
                Assert.Same(picked, MVBehaviour.RESOURCESMANAGER!.mapLast);
                // Each map object is named after its file, so the path without its folder is the
                // name expected in the scene.
                Assert.Equal(picked.Path["Maps/".Length..], game.map!.Name);
            }

            for (int level = 0; level < 10; level++)
            {
                game.state = Game.States.Playing;
                game.state = Game.States.Win;
                game.state = Game.States.Home;
                bare.Step();
                seen.Add(game.map!.Name);
            }

            // Ten wins raise the level from 11 to 21; the five losses before them added nothing.
            Assert.Equal(21, MVBehaviour.DATAMANAGER!.GetLevel());
            // A random pick may repeat a map, so the test asks only that more than one was seen.
            // The fixed seed keeps the outcome the same from run to run.
            Assert.True(seen.Count > 1);
        }
    }
}
