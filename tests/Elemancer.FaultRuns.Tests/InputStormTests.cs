using System.Numerics;

using Elemancer.Engine;
using Elemancer.Engine.Hosting;
using Elemancer.Engine.Input;
using Elemancer.Engine.Logging;
using Elemancer.Engine.UI;
using Elemancer.Game;

using Xunit.Abstractions;

namespace Elemancer.FaultRuns.Tests;

/// <summary>
/// Random presses, drags, keys and pads on every screen the storm reaches, for minutes of play: nothing goes wrong. A
/// quit the storm presses ends the game as it would end the window's; the storm starts it again on the same folder
/// and goes on.
/// </summary>
public sealed class InputStormTests(ITestOutputHelper output)
{
    static readonly Key[] Keys = Enum.GetValues<Key>();

    static World CreateWorld(SessionContext context) => GameBoot.CreateWorld(new GameOptions
    {
        Seed = context.Seed,
        DataDir = context.DataFolder,
        Log = context.Log,
        ScreenSize = (720, 1280),
    });

    [Theory]
    [InlineData(21)]
    [InlineData(22)]
    public void A_storm_of_random_input_on_every_screen_raises_no_error(int seed)
    {
        int frames = FaultScale.Pick(90, 600) * 60;
        var random = new Random(seed);
        using HeadlessSession session = HeadlessSession.Start(CreateWorld, seed);
        Vector2 size = session.ScreenSize;
        int quits = 0;
        var screens = new HashSet<Elemancer.Game.Game.States>();
        var pressedButtons = new HashSet<string>();
        Vector2 pointer = size / 2;
        bool down = false;
        for (int frame = 0; frame < frames; frame++)
        {
            InputSystem input = session.World.Input;
            double roll = random.NextDouble();
            if (roll < 0.04)
            {
                // A press on a button that is on screen now: the storm gets into every screen it can reach.
                List<Button> buttons = session.World.Scene.FindObjectsOfType<Button>().Where(b => b.IsInteractable).ToList();
                if (buttons.Count > 0)
                {
                    Button button = buttons[random.Next(buttons.Count)];
                    pressedButtons.Add(button.SceneObject.Name);
                    pointer = button.GetComponent<RectTransform>()!.ScreenRect.Center;
                    down = true;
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
                input.SetKey(Keys[random.Next(Keys.Length)], random.NextDouble() < 0.5);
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
            session.StepFrames();
            screens.Add(MVBehaviour.GAME!.state);
            if (session.World.IsShutDown)
            {
                quits++;
                session.Restart();
            }
        }

        output.WriteLine($"{frames} frames; states {string.Join(", ", screens)}; {quits} quits; buttons pressed: {string.Join(", ", pressedButtons.Order())}");
        Assert.DoesNotContain(session.Log.Entries, e => e.Level == LogLevel.Error);
        Assert.Contains(Elemancer.Game.Game.States.Playing, screens);
    }
}
