/*
 * Checks how MVBehaviour's static registrations (PLAYER, CAM and the like) are filled, skipped and
 * replaced, and then the helpers components inherit from it: delayed callbacks, clean-up, screen
 * scales and the on-screen keyboard. Each test builds a world of its own and disposes it at the
 * end. Creating a component makes the registry look for what is still unregistered, so several
 * tests arrange their objects first and add a Probe last as the trigger. Time passes only through
 * Step, which lets a test look at the state between two frames.
 */
using Elemancer.Engine.Input;
using Elemancer.Engine.Scenes;
using Elemancer.Game.Casting;
using Elemancer.Game.Level;

namespace Elemancer.Game.Tests;

public sealed class RegistryTests
{
    [Fact]
    public void The_first_player_of_the_earliest_root_is_registered_even_when_inactive()
    {
        using var bare = new BareWorld();
        SceneObject first = bare.World.CreateObject("First");
        SceneObject holder = bare.World.CreateObject("Holder", first.Transform);
        // Hidden lies two levels below First while Later is its direct child, so a search level by
        // level would meet Later before it. Expecting Hidden fixes the order: down through each
        // child in turn, inactive objects included.
        Player hidden = bare.Add<Player>("Hidden", holder.Transform);
        hidden.SceneObject.SetActive(false);
        bare.Add<Player>("Later", first.Transform);
        bare.Add<Player>("OtherRoot");

        bare.Add<Probe>();

        Assert.Same(hidden, MVBehaviour.PLAYER);
    }

    [Fact]
    public void A_stored_template_copy_of_the_catalogue_is_never_registered()
    {
        // The template holds a Cam on its root and a Player on a child, so its stored copy could
        // be mistaken for either.
        using var bare = new BareWorld(new Dictionary<string, string>
        {
            ["Skins/Fake"] = """{ "components": [{ "type": "Cam" }], "children": [{ "name": "Model", "components": [{ "type": "Player" }] }] }""",
        });
        var catalogue = bare.Add<ResourcesManager>("Catalogue");
        Assert.NotNull(catalogue.Load<Cam>("Skins/Fake"));
        Cam real = bare.Add<Cam>("RealCam");
        Player player = bare.Add<Player>("RealPlayer");
        // Emptied once all the candidates exist, so that the Probe below makes the registry choose
        // between the stored copy and the real objects instead of keeping earlier registrations.
        MVBehaviour.ResetRegistry();

        bare.Add<Probe>();

        Assert.Same(real, MVBehaviour.CAM);
        Assert.Same(player, MVBehaviour.PLAYER);
        Assert.Same(catalogue, MVBehaviour.RESOURCESMANAGER);
    }

    [Fact]
    public void A_destroyed_registration_is_replaced_by_the_next_component_created()
    {
        using var bare = new BareWorld();
        Cam first = bare.Add<Cam>("Cam1");
        Cam second = bare.Add<Cam>("Cam2");
        Assert.Same(first, MVBehaviour.CAM);

        // Destroyed at once, without a step, so the next line sees the gap before another
        // component is created. Assert.Null accepts only a real null, not a reference to a
        // destroyed component.
        bare.World.DestroyImmediate(first.SceneObject);
        Assert.Null(MVBehaviour.CAM);
        bare.Add<Probe>();

        Assert.Same(second, MVBehaviour.CAM);
    }

    [Fact]
    public void A_complete_scene_is_registered_by_its_first_component()
    {
        using var game = new GameFixture();

        Assert.NotNull(MVBehaviour.GAME);
        Assert.NotNull(MVBehaviour.DATAMANAGER);
        Assert.NotNull(MVBehaviour.RESOURCESMANAGER);
        Assert.NotNull(MVBehaviour.PLAYER);
        Assert.NotNull(MVBehaviour.CAM);
        Assert.Same(game.Hub, MVBehaviour.MVMANAGER);
        Assert.Same(game.Game, game.Game.game);
    }

    [Fact]
    public void InvokeCallback_never_runs_inside_the_call()
    {
        using var bare = new BareWorld();
        Probe probe = bare.Add<Probe>();
        int calls = 0;

        // Even a delay of zero waits for the next step, so a caller can finish its own work before
        // the callback runs. The five further steps show that it runs once.
        probe.InvokeCallback(0f, () => calls++);
        Assert.Equal(0, calls);

        bare.Step();
        Assert.Equal(1, calls);
        bare.Step(5);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void InvokeCallback_waits_game_time_or_real_time()
    {
        using var bare = new BareWorld();
        Probe probe = bare.Add<Probe>();
        bool scaled = false;
        bool unscaled = false;
        probe.InvokeCallback(0.5f, () => scaled = true);
        probe.InvokeCallback(0.5f, () => unscaled = true, unscaleTIme: true);

        bare.World.Time.TimeScale = 0f;
        bare.Step(60);
        Assert.False(scaled);
        Assert.True(unscaled);

        bare.World.Time.TimeScale = 1f;
        // These 31 steps must cover the 0.5 s wait, which takes steps of at least about 0.0161 s.
        // The 60 steps at time scale zero completed only the unscaled wait.
        bare.Step(31);
        Assert.True(scaled);
    }

    [Fact]
    public void InvokeCallback_is_lost_with_its_component()
    {
        using var bare = new BareWorld();
        Probe destroyed = bare.Add<Probe>("Destroyed");
        Probe deactivated = bare.Add<Probe>("Deactivated");
        int calls = 0;
        destroyed.InvokeCallback(0.1f, () => calls++);
        deactivated.InvokeCallback(0.1f, () => calls++);

        bare.World.Destroy(destroyed.SceneObject);
        deactivated.SceneObject.SetActive(false);
        // Thirty steps go well past the 0.1 s delay, so a callback that had survived would have
        // been counted.
        bare.Step(30);

        Assert.Equal(0, calls);
    }

    [Fact]
    public void Clean_up_runs_on_destruction_in_play_but_not_at_shutdown()
    {
        using var bare = new BareWorld();
        QuitProbe inPlay = bare.Add<QuitProbe>();
        QuitProbe atShutdown = bare.Add<QuitProbe>();

        bare.World.Destroy(inPlay.SceneObject);
        bare.Step();
        // Shutdown has to come between the two destructions: the first object goes while the world
        // still plays and is cleaned up once, the second goes afterwards and is not.
        bare.World.Shutdown();
        bare.World.DestroyImmediate(atShutdown.SceneObject);

        Assert.Equal(1, inPlay.CleanUps);
        Assert.Equal(0, atShutdown.CleanUps);
    }

    [Fact]
    public void Screen_scales_are_ratios_to_the_reference_screen()
    {
        using var bare = new BareWorld();
        Probe probe = bare.Add<Probe>();
        bare.World.Input.SetScreenSize(1248, 1344);

        // A width of 1248 gives 1 and a height of 1344 gives 0.5, so the reference screen is 1248
        // by 2688.
        Assert.Equal(1f, probe.ScreenScaleW());
        Assert.Equal(0.5f, probe.ScreenScaleH());
    }

    [Fact]
    public void The_keyboard_hands_over_a_confirmed_entry_only()
    {
        using var bare = new BareWorld();
        Probe probe = bare.Add<Probe>();
        var received = new List<string>();

        probe.OpenKeyboard(received.Add, "Al");
        Tap(bare, Key.Escape);
        bare.Step(3);
        Assert.Empty(received);
        Assert.Empty(bare.World.Scene.FindObjectsOfType<KeyboardOverlay>());

        probe.OpenKeyboard(received.Add, "Al", characterLimit: 4);
        bare.World.Input.AddText("É");
        bare.Step();
        // The limit counts the initial text too: "Al" and "É" make three characters, "x" is the
        // fourth and "z" is dropped. Text and Enter arrive in the same step, so typed text must be
        // taken in before the entry is confirmed.
        bare.World.Input.AddText("xz");
        Tap(bare, Key.Enter);
        bare.Step(3);

        Assert.Equal(["AlÉx"], received);
    }

    /// <summary>
    /// Holds the key for one step and releases it for another, so that the press and the release
    /// are each seen by a frame.
    /// </summary>
    static void Tap(BareWorld bare, Key key)
    {
        bare.World.Input.SetKey(key, true);
        bare.Step();
        bare.World.Input.SetKey(key, false);
        bare.Step();
    }
}
