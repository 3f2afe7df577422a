using System.Numerics;

using Elemancer.Engine;
using Elemancer.Engine.Content;
using Elemancer.Engine.Rendering;
using Elemancer.Engine.Scenes;

namespace Elemancer.Game.Tests.Level;

/// <summary>Each map brings its whole look as it starts: the sky and fog, the ambient light and the sun, from its theme and the map's own changes.</summary>
public sealed class MapLookTests
{
    [Fact]
    public void A_map_sets_the_sky_fog_ambient_and_sun_of_its_theme_with_its_own_changes_and_the_next_map_sets_them_all_again()
    {
        using var game = new GameFixture();
        LevelKit.EmptyLevel(game);
        Light sun = game.World.Rendering.Lights.ToArray().First(l => l.Type == LightType.Directional);

        // Level 4's meadow turns the morning sun; level 13 is the night.
        Look(game, "Maps/Map3");
        Assert.Equal(Color.FromHex("#9fc8e8"), MVBehaviour.CAM!.mvCamera!.ClearColor);
        Assert.Equal(Color.White, sun.Color);
        Assert.True(Quaternion.Dot(Mathx.Euler(40, 60, 0), sun.Transform.Rotation) is > 0.9999f or < -0.9999f, "the map's own sun direction");

        Look(game, "Maps/Map12");
        Assert.Equal(Color.FromHex("#1c2440"), MVBehaviour.CAM.mvCamera.ClearColor);
        Assert.Equal(Color.FromHex("#6e7aa6"), game.World.Rendering.AmbientColor);
        Assert.Equal((30f, 125f), (game.World.Rendering.FogStart, game.World.Rendering.FogEnd));
        Assert.Equal(Color.FromHex("#aabbee"), sun.Color);
        Assert.Equal(0.8f, sun.Intensity);
        Assert.True(Quaternion.Dot(Mathx.Euler(50, -120, 0), sun.Transform.Rotation) is > 0.9999f or < -0.9999f, "the night's moon");
    }

    static void Look(GameFixture game, string map)
    {
        SceneObject instance = game.World.Instantiate(game.World.Content.Load<Template>(map));
        game.Step();
        game.World.DestroyImmediate(instance);
    }
}
