using System.Numerics;

using Elemancer.Demo;
using Elemancer.Engine;
using Elemancer.Engine.Hosting;
using Elemancer.Engine.Input;
using Elemancer.Engine.Logging;
using Elemancer.Engine.UI;
using Elemancer.Game;
using Elemancer.Game.Menus;
using Morvalen.VezaRezer;

using Xunit.Abstractions;

namespace Elemancer.FaultRuns.Tests;

/// <summary>
/// Random presses, drags, keys and pads on every screen the storm reaches, for minutes of play: nothing goes wrong. A
/// quit the storm presses ends the game as it would end the window's; the storm starts it again on the same folder
/// and goes on. Now and then the demo player takes a turn and plays until a level ends, so the storm also meets the
/// win and lose screens and the levels after the first.
/// </summary>
public sealed class InputStormTests(ITestOutputHelper output)
{
    static readonly Key[] Keys = Enum.GetValues<Key>();

    /// <summary>Seconds of storm between two turns of the demo player, and the longest turn.</summary>
    const int StormSeconds = 15;
    const int LongestTurnSeconds = 90;

    /// <summary>The screens the storm must reach, each with what shows it.</summary>
    static readonly (string Name, Func<bool> Shown)[] Screens =
    [
        ("home", () => Shows(MVBehaviour.GAME?.menuHome) && MVBehaviour.GAME!.menuHome!.bonuses?.SceneObject.ActiveInHierarchy != true),
        ("bonus offer", () => MVBehaviour.GAME?.menuHome?.bonuses?.SceneObject.ActiveInHierarchy == true),
        ("skins", () => Shows(MVBehaviour.GAME?.menuSkins)),
        ("spellbook", () => Shows(MVBehaviour.GAME?.menuSpellbook)),
        ("replays", () => MVBehaviour.GAME?.menuHome?.menuReplays is { SceneObject.ActiveInHierarchy: true }),
        ("settings", () => MVManager.instance?.settingManager?.IsShown == true),
        ("controls", () => MVBehaviour.GAME?.World.Scene.FindObjectsOfType<ControlsScreen>().Any(c => c.IsShown) == true),
        ("quit", () => Shows(MVBehaviour.GAME?.menuQuit)),
        ("play", () => MVBehaviour.GAME?.state == Elemancer.Game.Game.States.Playing && !Shows(MVBehaviour.GAME.menuPause)),
        ("pause", () => Shows(MVBehaviour.GAME?.menuPause)),
        ("win", () => Shows(MVBehaviour.GAME?.menuWin)),
        ("lose", () => Shows(MVBehaviour.GAME?.menuLose)),
        ("advertisement", () => MVManager.instance?.adsManager?.IsInterstitialOrRewardedVisible() == true),
    ];

    static bool Shows(AMenu? menu) => menu is { SceneObject.ActiveInHierarchy: true };

    static World CreateWorld(SessionContext context) => GameBoot.CreateWorld(new GameOptions
    {
        Seed = context.Seed,
        DataDir = context.DataFolder,
        Log = context.Log,
        ScreenSize = (720, 1280),
        OpenUrl = _ => { },
    });

    [Theory]
    [InlineData(21)]
    [InlineData(22)]
    public void A_storm_of_random_input_on_every_screen_raises_no_error(int seed)
    {
        int frames = FaultScale.Pick(600, 1800) * 60;
        var random = new Random(seed);
        using HeadlessSession session = HeadlessSession.Start(CreateWorld, seed);
        Vector2 size = session.ScreenSize;
        int quits = 0, turns = 0;
        var screens = new HashSet<string>();
        var pressedButtons = new HashSet<string>();
        var panelPresses = new HashSet<string>();
        Vector2 pointer = size / 2;
        bool down = false;
        int holding = 0;
        DemoPlayer? demo = null;
        int turnEnds = 0;
        for (int frame = 0; frame < frames; frame++)
        {
            InputSystem input = session.World.Input;
            if (demo is null && frame % (StormSeconds * 60) == StormSeconds * 60 - 1)
            {
                // The demo player's turn: from whatever screen the storm left, until a level ends (or for long enough).
                demo = new DemoPlayer(session.World, seed + turns);
                turnEnds = frame + (LongestTurnSeconds * 60);
                turns++;
            }

            if (demo is not null)
            {
                demo.BeforeFrame();
                if (frame >= turnEnds || Shows(MVBehaviour.GAME?.menuWin) || Shows(MVBehaviour.GAME?.menuLose))
                {
                    demo.Release();
                    demo = null;
                }
            }
            else
            {
                Storm(session, random, ref pointer, ref down, ref holding, pressedButtons, panelPresses);
            }

            session.StepFrames();
            foreach ((string name, Func<bool> shown) in Screens)
            {
                if (shown())
                {
                    screens.Add(name);
                }
            }

            if (session.World.IsShutDown)
            {
                quits++;
                demo = null;
                session.Restart();
            }
        }

        output.WriteLine($"{frames} frames; {turns} turns of the demo player; {quits} quits; screens reached: {string.Join(", ", Screens.Select(s => s.Name).Where(screens.Contains))}");
        output.WriteLine($"buttons pressed: {string.Join(", ", pressedButtons.Order())}");
        output.WriteLine($"panel buttons pressed: {string.Join(", ", panelPresses.Order())}");
        Assert.DoesNotContain(session.Log.Entries, e => e.Level == LogLevel.Error);
        Assert.Equal(Screens.Select(s => s.Name), Screens.Select(s => s.Name).Where(screens.Contains));
        Assert.Contains(panelPresses, p => p.StartsWith("settings ", StringComparison.Ordinal));
        Assert.Contains(panelPresses, p => p.StartsWith("pause ", StringComparison.Ordinal));
    }

    /// <summary>
    /// One frame of the storm's input: now and then a click on a button on screen now (held for a frame or three), a
    /// press or release anywhere, a drag, a key going down or up, or a pad in any state. Clicks on the settings and
    /// pause panels' own buttons are noted as such.
    /// </summary>
    static void Storm(HeadlessSession session, Random random, ref Vector2 pointer, ref bool down, ref int holding, HashSet<string> pressedButtons, HashSet<string> panelPresses)
    {
        InputSystem input = session.World.Input;
        Vector2 size = session.ScreenSize;
        double roll = random.NextDouble();
        if (holding > 0)
        {
            down = --holding > 0;
        }
        else if (roll < 0.04)
        {
            // A click on a button that is on screen now, most often one not clicked before: the storm gets into
            // every screen it can reach.
            List<Button> buttons = session.World.Scene.FindObjectsOfType<Button>().Where(b => b.IsInteractable && Reached(input, b)).ToList();
            List<Button> fresh = buttons.Where(b => !pressedButtons.Contains(b.SceneObject.Name)).ToList();
            if (fresh.Count > 0 && random.NextDouble() < 0.8)
            {
                buttons = fresh;
            }

            if (buttons.Count > 0)
            {
                Button button = buttons[random.Next(buttons.Count)];
                pressedButtons.Add(button.SceneObject.Name);
                if (Panel(button) is { } panel)
                {
                    panelPresses.Add($"{panel} {button.SceneObject.Name}");
                }

                // Up over the button first, then down for a frame or three and up again: a pointer still down from
                // before would only drag onto it, and a drag is no click.
                pointer = button.GetComponent<RectTransform>()!.ScreenRect.Center;
                down = false;
                holding = 2 + random.Next(3);
            }
        }
        else if (roll < 0.10)
        {
            pointer = new Vector2(random.NextSingle() * size.X, random.NextSingle() * size.Y);
            down = !down;
        }
        else if (roll < 0.30 && down)
        {
            // A drag, now and then far off the window.
            pointer += new Vector2(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f) * (random.NextDouble() < 0.05 ? 5000f : 80f);
        }
        else if (roll < 0.34)
        {
            // Any key, Esc (which always pauses and goes back) one time in twenty.
            input.SetKey(random.NextDouble() < 0.05 ? Key.Escape : Keys[random.Next(Keys.Length)], random.NextDouble() < 0.5);
        }
        else if (roll < 0.37)
        {
            // One of two pads: plugged in or out, any buttons, the sticks anywhere.
            input.Pads.Set(random.Next(2), random.NextDouble() < 0.1 ? default : new PadState
            {
                Connected = true,
                Buttons = (uint)random.Next(1 << Enum.GetValues<PadButton>().Length),
                LeftStick = new Vector2(random.NextSingle() * 2 - 1, random.NextSingle() * 2 - 1),
                RightStick = new Vector2(random.NextSingle() * 2 - 1, random.NextSingle() * 2 - 1),
                LeftTrigger = random.NextSingle(),
                RightTrigger = random.NextSingle(),
            });
        }

        input.SetPointer(pointer, down);
    }

    /// <summary>A press at the button's centre reaches it: nothing covers it there.</summary>
    static bool Reached(InputSystem input, Button button) =>
        input.Ui.Raycast(button.GetComponent<RectTransform>()!.ScreenRect.Center)?.SceneObject.GetComponentInParent<InteractiveWidget>() == button;

    /// <summary>The panel a button belongs to, when it is one of the settings or the pause panel's own.</summary>
    static string? Panel(Button button) =>
        MVManager.instance?.settingManager is { } settings && button.Transform.IsChildOf(settings.Transform) ? "settings"
        : MVBehaviour.GAME?.menuPause is { } pause && button.Transform.IsChildOf(pause.Transform) ? "pause"
        : null;
}
