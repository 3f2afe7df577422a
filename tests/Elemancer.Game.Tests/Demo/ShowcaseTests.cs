/*
 * Boots the enemy showcase scene with a fixed seed and a temporary data folder, runs 150 fixed
 * frames (2.5 seconds at 1/60) and then inspects the enemies once. The log is captured before the
 * world is created, so warnings raised while booting count against the last check too.
 */
using Elemancer.Demo;
using Elemancer.Engine;
using Elemancer.Engine.Logging;
using Elemancer.Game.Enemies;

namespace Elemancer.Game.Tests.Demo;

/// <summary>The scene the desktop program starts with "--scene Scenes/EnemyShowcase".</summary>
public sealed class ShowcaseTests
{
    [Fact]
    public void The_showcase_plays_every_enemy_kind_with_one_burning_one_frozen_one_shieldless_one_split_and_one_electrocuted()
    {
        string dataDir = Directory.CreateTempSubdirectory("elemancer-showcase-").FullName;
        var log = new Log { WriteToConsole = false };
        using LogCapture lines = log.Capture();
        World world = GameBoot.CreateWorld(new GameOptions
        {
            Scene = "Scenes/EnemyShowcase",
            ComponentAssemblies = [typeof(EnemyShowcase).Assembly],
            Seed = 1,
            DataDir = dataDir,
            Log = log,
            AdsOff = true,
            ScreenSize = (720, 1280),
        });
        try
        {
            for (int i = 0; i < 150; i++)
            {
                world.Frame(GameFixture.FrameTime);
            }

            Assert.Equal(Game.States.Playing, MVBehaviour.GAME!.state);
            List<Enemy> enemies = world.Scene.FindObjectsOfType<Enemy>();
            // A shielded enemy has the plain Enemy type, so its active shield object is what earns
            // it the label "EnemyShield"; the labels are then made distinct and sorted to match
            // the list.
            Assert.Equal(["Enemy", "EnemyCavalry", "EnemyShield", "EnemySplit"], enemies.Select(e => e.GetType().Name == "Enemy" && e.shield!.ActiveSelf ? "EnemyShield" : e.GetType().Name).Distinct().Order());
            Assert.Contains(enemies, e => e.Transform.Children.Any(c => c.SceneObject.Name.StartsWith("Burn", StringComparison.Ordinal)));
            Assert.Contains(enemies, e => e.isFrozen && !e.isActivated);
            // The shieldless one still has its shield object active, but with no children left
            // under it and isShield off.
            Assert.Contains(enemies, e => e.shield is { } s && s.ActiveSelf && s.Transform.ChildCount == 0 && !e.isShield);
            Assert.Equal(2, enemies.Count(e => e.SceneObject.Name == "2"));

            // Struck dead by lightning: it falls, flashing, rather than shaking on its feet.
            Enemy struck = Assert.Single(enemies, e => e.isDead && e.figure.All(r => r.Material.EmissionEnabled));
            Assert.Equal("Die", struck.animator!.CurrentStateName);
            Assert.DoesNotContain(lines.Entries, e => e.Level >= LogLevel.Warning);
        }
        finally
        {
            // Shutting down comes first so that the world is done with its folder before that is
            // deleted; the finally block does both even when an assertion fails.
            world.Shutdown();
            Directory.Delete(dataDir, recursive: true);
        }
    }
}
