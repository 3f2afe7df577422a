/*
 * Checks MVManager, the hub that holds the sound, vibration, advertisement, data, settings,
 * analytics and attribution managers. GameFixture starts the hub together with the game, and the
 * tests then reload the scene, run the bootstrapper again, restart, or repeat calls. Results are
 * read from the static references, the publisher store and the recorded events.
 */
using Elemancer.Engine.Scenes;

using Morvalen.VezaRezer;

namespace Elemancer.Game.Tests;

public sealed class ServiceHubTests
{
    [Fact]
    public void The_hub_exists_before_the_scene_and_survives_scene_loads()
    {
        using var game = new GameFixture();
        MVManager hub = game.Hub;

        // Being the first root shows that the hub was created ahead of the scene objects.
        Assert.Same(hub.SceneObject, game.World.Scene.Roots[0]);
        Assert.True(game.World.Scene.IsKeptAcrossLoads(hub.SceneObject));
        Assert.True(game.Log.Contains("[VezaRezer] MVManager : Initialize !"));
        Assert.All(new object?[] { hub.soundManager, hub.vibrationManager, hub.adsManager, hub.dataManager, hub.settingManager, hub.analyticsManager, hub.mmpManager }, Assert.NotNull);

        game.World.LoadScene(game.World.Content.Load<Elemancer.Engine.Content.Template>("Scenes/Main"));
        Assert.True(hub.IsAlive);
    }

    [Fact]
    public void A_second_hub_destroys_itself()
    {
        using var game = new GameFixture();
        MVManager first = game.Hub;

        // The second hub destroys its object before this call returns, and both static references
        // stay on the first.
        SceneObject second = MVBootstrapper.ExecuteMVManager(game.World);

        Assert.True(second.IsDestroyed);
        Assert.Same(first, MVManager.instance);
        Assert.Same(first, BaseManager.MVMANAGER);
    }

    [Fact]
    public void Launches_are_counted_and_the_twentieth_is_reported_once_attribution_starts()
    {
        using var game = new GameFixture();
        game.Step();
        Assert.True(game.Hub.IsFirstTimeAppLaunched());

        // Starting from 19, the restart adds one launch and reaches the milestone of 20. Its event
        // is held until attribution has started.
        game.Publisher.SetPlayerLaunchCount(19);
        game.Restart();
        game.Step();
        Assert.Equal(20, game.Hub.GetPlayerLaunchCount());
        Assert.DoesNotContain(game.Events(), e => e.Name == "20_game_launch");

        game.Seconds(1f);
        Assert.Single(game.Events(), e => e.Service == "attribution" && e.Name == "20_game_launch");
    }

    [Fact]
    public void A_level_is_started_and_finished_once()
    {
        using var game = new GameFixture();
        game.Step();

        game.Hub.OnGameStarted(1);
        // A second start without a finish in between is ignored, and so is the second finish
        // below; otherwise the counters and events would double.
        game.Hub.OnGameStarted(1);
        Assert.Equal(1, game.Publisher.GetPlayerGameCount());

        game.Hub.OnGameFinished(true);
        game.Hub.OnGameFinished(true);
        Assert.Equal(1, game.Publisher.GetLevelPlayed());
        Assert.Single(game.Events(), e => e.Name == "game_finished" && e.Params.GetProperty("status").GetString() == "WIN");
    }
}
