/*
 * Checks the resource files in the Resources folder next to the test binaries: that they load,
 * that the map count agrees with the disk, and that the win and lose sounds exist.
 */
using Elemancer.Demo;
using Elemancer.Engine;
using Elemancer.Engine.Content;

namespace Elemancer.Game.Tests;

public sealed class ContentTests
{
    static readonly string Root = Path.Combine(AppContext.BaseDirectory, "Resources");

    [Fact]
    public void Every_resource_loads()
    {
        var world = new World(new WorldOptions { ContentRoot = Root });
        world.Content.RegisterComponentAssembly(typeof(Game).Assembly);
        world.Content.RegisterComponentAssembly(typeof(SpellShowcase).Assembly);

        // The errors become strings so that a failing run prints their text.
        Assert.Empty(ContentValidator.ValidateAll(world.Content).Select(e => e.ToString()));
    }

    [Fact]
    public void The_catalogue_counts_every_map()
    {
        using var game = new GameFixture();
        int maps = Directory.EnumerateFiles(Path.Combine(Root, "Maps"), "Map*.json", SearchOption.AllDirectories).Count();

        Assert.Equal(maps, MVBehaviour.RESOURCESMANAGER!.numberMaps);
        // The value must stay below the map count: with 10 maps, 9 passes and 10 fails.
        Assert.InRange(MVBehaviour.RESOURCESMANAGER.ignoreFirstMapRandom, 0, maps - 1);
    }

    [Fact]
    public void Every_effect_the_frame_plays_has_a_recipe()
    {
        foreach (string effect in new[] { "Win", "Lose" })
        {
            Assert.True(File.Exists(Path.Combine(Root, "Sounds", "Effects", effect + ".json")), effect);
        }
    }
}
