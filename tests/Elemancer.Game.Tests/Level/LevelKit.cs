using Elemancer.Engine.Scenes;
using Elemancer.Game.Enemies;

namespace Elemancer.Game.Tests.Level;

/// <summary>Helpers for tests that play the real levels but are about something else than the fight.</summary>
internal static class LevelKit
{
    /// <summary>Makes every enemy of the scene stand still, so that a long stretch of play is not lost to them.</summary>
    public static void Disarm(GameFixture game)
    {
        game.Step();
        foreach (Enemy enemy in game.World.Scene.FindObjectsOfType<Enemy>())
        {
            enemy.moveSpeed = 0f;
        }
    }

    /// <summary>Removes the current map's own enemies, so that a test fights only what it places.</summary>
    public static void EmptyLevel(GameFixture game)
    {
        game.Step();
        if (game.Game.map?.enemiesRoot is { } root)
        {
            foreach (Transform placed in root.Children.ToArray())
            {
                game.World.DestroyImmediate(placed.SceneObject);
            }
        }
    }
}
