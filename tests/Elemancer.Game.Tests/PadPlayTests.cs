using System.Numerics;

using Elemancer.Demo;
using Elemancer.Engine.Input;
using Elemancer.Engine.UI;
using Elemancer.Game.Casting;
using Elemancer.Game.Level;
using Elemancer.Game.Menus;
using Elemancer.Game.Tests.Casting;

using Morvalen.VezaRezer;

namespace Elemancer.Game.Tests;

/// <summary>The game by a pad alone and by the keys alone: every screen, a whole level, the stick's aim, two pads, the hints.</summary>
public sealed class PadPlayTests
{
    /// <summary>
    /// One screen: the button the focus starts on there ("none" in play), how a player without a pointer reaches it
    /// (from home), that it shows, how they leave it, and where that leaves them.
    /// </summary>
    sealed record Screen(string Name, string Focus, Action<GameFixture, NoPointer> Reach, Func<GameFixture, bool> Shown, Action<GameFixture, NoPointer> Leave, Func<GameFixture, bool> Left);

    static bool AtHome(GameFixture game) => game.Game.state == Game.States.Home && game.Game.menuHome!.SceneObject.ActiveInHierarchy;

    static bool Paused(GameFixture game) => game.Game.paused && game.Game.menuPause!.SceneObject.ActiveInHierarchy;

    static bool ControlsShown(GameFixture game) => game.World.Scene.FindObjectsOfType<ControlsScreen>().Single().IsShown;

    /// <summary>The bonus offer, as the home screen shows it on a level that has one after a loss there.</summary>
    static void ToOffer(GameFixture game)
    {
        MVBehaviour.DATAMANAGER!.SetInt(DataManager.LEVEL, 3);
        game.Game.state = Game.States.Playing;
        game.Game.state = Game.States.Lose;
        game.Game.state = Game.States.Home;
        game.Seconds(2.5f);
    }

    static bool OfferShown(GameFixture game) => game.Game.menuHome!.bonuses!.SceneObject.ActiveInHierarchy;

    static readonly Screen[] Screens =
    [
        new("home", "bPlay", (_, _) => { }, AtHome, (g, p) => p.Choose("bPlay"), g => g.Game.state == Game.States.Playing),
        new("settings", "bClose", (g, p) => p.Choose("bSetting"), g => g.Hub.settingManager!.IsShown, (_, p) => p.Back(), g => !g.Hub.settingManager!.IsShown && AtHome(g)),
        new("controls", "bCloseControls", (g, p) =>
        {
            p.Choose("bSetting");
            p.Choose("bControls");
        }, ControlsShown, (g, p) =>
        {
            p.Back();
            Assert.True(g.Hub.settingManager!.IsShown);
            p.Back();
        }, g => !ControlsShown(g) && !g.Hub.settingManager!.IsShown && AtHome(g)),
        // No video is ready this early, so the skins are greyed and the focus starts on the way back.
        new("skins", "bBack", (g, p) => p.Choose("bSkins"), g => g.Game.menuSkins!.SceneObject.ActiveInHierarchy, (_, p) => p.Back(), g => !g.Game.menuSkins!.SceneObject.ActiveInHierarchy && AtHome(g)),
        new("bonus offer", "bNo", (g, _) => ToOffer(g), OfferShown, (_, p) => p.Press(), g => !OfferShown(g) && g.Game.state == Game.States.Playing),
        new("play", "none", (g, p) => p.Choose("bPlay"), g => g.Game.state == Game.States.Playing && !g.Game.paused, (_, p) => p.Pause(), Paused),
        new("pause", "bResume", (g, p) =>
        {
            p.Choose("bPlay");
            p.Pause();
        }, Paused, (_, p) => p.Back(), g => !g.Game.paused && g.Game.state == Game.States.Playing),
        new("win", "bNext", (g, p) =>
        {
            p.Choose("bPlay");
            g.Game.state = Game.States.Win;
            g.Step();
        }, g => g.Game.menuWin!.SceneObject.ActiveInHierarchy, (_, p) => p.Press(), AtHome),
        new("lose", "bRetry", (g, p) =>
        {
            p.Choose("bPlay");
            g.Game.state = Game.States.Lose;
            g.Step();
        }, g => g.Game.menuLose!.SceneObject.ActiveInHierarchy, (_, p) => p.Press(), g => g.Game.state == Game.States.Playing),
        new("advertisement close", "bCloseAd", (g, p) =>
        {
            ToOffer(g);
            p.Step(Key.Up);
            p.Step(Key.Up);
            p.Press();
            g.Seconds(16f);
        }, g => g.Ads.IsInterstitialOrRewardedVisible(), (_, p) => p.Press(), g => !g.Ads.IsInterstitialOrRewardedVisible() && OfferShown(g)),
    ];

    public static TheoryData<string, Hands> EveryScreen()
    {
        var data = new TheoryData<string, Hands>();
        foreach (Screen screen in Screens)
        {
            data.Add(screen.Name, Hands.Keys);
            data.Add(screen.Name, Hands.Pad);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(EveryScreen))]
    public void Every_screen_is_reached_and_left_by_the_keys_alone_and_by_a_pad_alone(string name, Hands hands)
    {
        Screen screen = Screens.Single(s => s.Name == name);
        using var game = new GameFixture();
        game.Step(2);
        var player = new NoPointer(game, hands);

        screen.Reach(game, player);
        Assert.True(screen.Shown(game), $"{name} does not show");
        Assert.Equal(screen.Focus, game.World.Input.Ui.Focus.Focused?.SceneObject.Name ?? "none");
        screen.Leave(game, player);
        Assert.True(screen.Left(game), $"{name} was not left as it should be");
        Assert.Equal(hands == Hands.Pad ? InputDevice.Gamepad : InputDevice.Keyboard, game.World.Input.LastDevice);
        Assert.DoesNotContain(game.Log.Entries, e => e.Level >= Engine.Logging.LogLevel.Error);
    }

    /// <summary>
    /// The demo player's choices (which enemy, which spell, as <see cref="SpellChoice"/> makes them) carried out by pad 0
    /// alone: the right stick turns the view until the threat is under the aim, the spell's two elements are pressed on
    /// their pad buttons, the aim is held until the spell lands. The stick is pushed as a thumb would: past the dead zone,
    /// in proportion to how far the threat is off the centre.
    /// </summary>
    sealed class PadFighter(GameFixture game)
    {
        const float HostageMargin = 4.5f;
        readonly ScreenView _view = new(game.World);
        readonly Random _random = new(11);
        readonly InputSystem _input = game.World.Input;

        public int Casts { get; private set; }

        /// <summary>The furthest the view's pitch went from level, in degrees.</summary>
        public float WidestPitch { get; private set; }

        public void Frame(Vector2 stick, uint buttons = 0)
        {
            _input.Pads.Set(0, new PadState { Connected = true, Buttons = buttons, RightStick = stick });
            game.Step();
            float pitch = MVBehaviour.CAM?.pitch ?? 0f;
            WidestPitch = MathF.Max(WidestPitch, MathF.Min(pitch, 360f - pitch));
        }

        public void Tap(PadButton button)
        {
            Frame(Vector2.Zero, PadState.Bit(button));
            Frame(Vector2.Zero);
        }

        /// <summary>One decision and the frames that carry it out.</summary>
        public void Fight()
        {
            List<Seen> enemies = _view.Enemies();
            List<Seen> hostages = _view.Hostages();
            Seen? target = enemies.Where(e => e.OnScreen && !hostages.Any(h => Vector3.Distance(h.Position, e.Position) < HostageMargin)).OrderBy(e => e.Depth).FirstOrDefault();
            if (target is not { Body: not null } threat)
            {
                Vector2 turn = enemies.Count == 0 ? Vector2.Zero : new Vector2(1f, 0f);
                for (int i = 0; i < 10; i++)
                {
                    Frame(turn);
                }

                return;
            }

            Dictionary<Player.Type, Vector2> ready = _view.ReadyElements();
            if (ready.Count == 0)
            {
                Aim(threat, 12, settle: false);
                return;
            }

            float distance = Vector3.Distance(game.World.Rendering.MainCamera!.Transform.Position, threat.Position);
            SpellChoice spell = SpellChoice.For(ready.Keys, distance, enemies.Count(e => Vector3.Distance(e.Position, threat.Position) < 4f), hostages.Count > 0, _random);
            if (!spell.AtWizard)
            {
                Aim(threat, 45, settle: true);
            }

            Tap(PadOf(spell.First));
            Tap(PadOf(spell.Second));
            Casts++;
            Aim(threat, (int)((Player.ICON_FLIGHT + Player.SPAWN_DELAY) * 60f) + 6, settle: false);
        }

        PadButton PadOf(Player.Type element) => _input.Bindings.PadAt(ScreenView.Elements[(int)element])!.Value;

        void Aim(Seen threat, int frames, bool settle)
        {
            for (int i = 0; i < frames; i++)
            {
                if (threat.Body.IsDestroyed || !threat.Body.ActiveInHierarchy || _view.Project(threat.Body.Transform.Position + new Vector3(0f, 0.8f, 0f)) is not { } shown)
                {
                    break;
                }

                Vector2 error = shown.Pixel - _view.Centre;
                if (settle && error.Length() < _view.Size.Y * 0.012f)
                {
                    break;
                }

                Frame(StickTowards(error));
            }

            Frame(Vector2.Zero);
        }

        /// <summary>
        /// The stick that turns about half of <paramref name="error"/> (window pixels off the centre, y down) this frame:
        /// a pixel of screen is about the view's height angle / height degrees, and a full push turns the view as the
        /// aim keys do; the push is set past the dead zone, which the pads take off again.
        /// </summary>
        Vector2 StickTowards(Vector2 error)
        {
            float degrees = 0.5f * error.Length() * game.World.Rendering.MainCamera!.FieldOfView / _view.Size.Y;
            float fullPush = MVBehaviour.CAM!.keyTurnSpeed * _input.AimSensitivity * 268.8f * GameFixture.FrameTime;
            float push = MathF.Min(1f, degrees / fullPush);
            if (push < 0.01f)
            {
                return Vector2.Zero;
            }

            float deadZone = _input.Pads.DeadZone;
            Vector2 direction = Vector2.Normalize(new Vector2(error.X, -error.Y));
            return direction * (deadZone + ((1f - deadZone) * push));
        }
    }

    [Fact]
    public void A_level_is_won_by_a_pad_alone_aiming_with_the_right_stick()
    {
        using var game = new GameFixture(adsOff: true);
        game.Step(2);
        MVBehaviour.DATAMANAGER!.SetInt(DataManager.LEVEL, 2);
        var pad = new PadFighter(game);
        pad.Tap(PadButton.South); // the home screen's main button (or the offer's decline and play)
        pad.Tap(PadButton.South);
        Assert.Equal(Game.States.Playing, game.Game.state);
        game.World.Input.Pads.DeadZone = 0.3f;

        for (int i = 0; i < 600 && game.Game.state == Game.States.Playing; i++)
        {
            pad.Fight();
        }

        Assert.Equal(Game.States.Win, game.Game.state);
        Assert.True(pad.Casts > 0 && MVBehaviour.CAM!.aimedThisLevel);
        Assert.InRange(pad.WidestPitch, 0f, Cam.PITCH_LIMIT + 0.01f);
        Assert.Equal(InputDevice.Gamepad, game.World.Input.LastDevice);
        Assert.False(game.World.Input.PointerDown);
        Assert.DoesNotContain(game.Log.Entries, e => e.Level >= Engine.Logging.LogLevel.Error);
    }

    /// <summary>The view's yaw and pitch after the right stick of pad 1 is held at <paramref name="stick"/> for <paramref name="seconds"/>, with the player's settings.</summary>
    static (float Yaw, float Pitch) HoldStick(Vector2 stick, float seconds, float sensitivity = 1f, int deadZone = MVDataManager.DEFAULT_STICK_DEAD_ZONE, bool invert = false)
    {
        using GameFixture game = CastingTests.Playing();
        game.Publisher.SetAimSensitivity(sensitivity);
        game.Publisher.SetStickDeadZone(deadZone);
        game.Publisher.SetInvertLook(invert);
        Engine.Scenes.Transform body = MVBehaviour.PLAYER!.Transform;
        float yaw = body.EulerAngles.Y;
        float pitch = MVBehaviour.CAM!.pitch;
        game.World.Input.Pads.Set(1, new PadState { Connected = true, RightStick = stick });
        game.GameSeconds(seconds);
        game.World.Input.Pads.Set(1, new PadState { Connected = true });
        game.Step();
        return (Engine.Mathx.DeltaAngle(yaw, body.EulerAngles.Y), Engine.Mathx.DeltaAngle(pitch, MVBehaviour.CAM.pitch));
    }

    // A full push turns as the aim keys do: 0.875 of the screen's height of drag a second, at 0.1 degree per reference
    // pixel: 235.2 degrees a second at sensitivity 1. Inside the dead zone nothing turns; past it, in proportion.
    [Theory]
    [InlineData(1f, 0f, 0.25f, 1f, 20, false, 58.8f, 0f)]
    [InlineData(1f, 0f, 0.25f, 0.4f, 20, false, 23.52f, 0f)]
    [InlineData(0.6f, 0f, 0.25f, 1f, 20, false, 29.4f, 0f)]
    [InlineData(0.18f, 0f, 0.5f, 1f, 20, false, 0f, 0f)]
    [InlineData(0.3f, 0f, 0.5f, 1f, 40, false, 0f, 0f)]
    [InlineData(-1f, 0f, 0.25f, 1f, 20, true, -58.8f, 0f)]
    [InlineData(0f, -1f, 0.1f, 1f, 20, false, 0f, 23.52f)]
    [InlineData(0f, -1f, 0.1f, 1f, 20, true, 0f, -23.52f)]
    public void The_right_stick_turns_the_view_past_its_dead_zone_at_the_aim_sensitivity_the_way_the_player_set(float x, float y, float seconds, float sensitivity, int deadZone, bool invert, float yaw, float pitch)
    {
        (float turnedYaw, float turnedPitch) = HoldStick(new Vector2(x, y), seconds, sensitivity, deadZone, invert);

        Assert.Equal(yaw, turnedYaw, 0.6f);
        Assert.Equal(pitch, turnedPitch, 0.6f);
    }

    [Theory]
    [InlineData(1f, false, Cam.PITCH_LIMIT)]
    [InlineData(-1f, false, -Cam.PITCH_LIMIT)]
    [InlineData(1f, true, -Cam.PITCH_LIMIT)]
    public void A_stick_held_up_or_down_stops_at_the_pitch_limit(float y, bool invert, float limit)
    {
        using GameFixture game = CastingTests.Playing();
        game.Publisher.SetInvertLook(invert);
        game.World.Input.Pads.Set(0, new PadState { Connected = true, RightStick = new Vector2(0f, -y) });
        game.GameSeconds(2f);

        Assert.Equal(limit, Engine.Mathx.DeltaAngle(0f, MVBehaviour.CAM!.pitch), 0.01f);
    }

    static string Hint(GameFixture game, string button) =>
        game.World.Scene.Find(button)!.Transform.Find("KeyHint")!.SceneObject.GetComponent<Text>()!.Content;

    [Fact]
    public void A_pad_s_Start_on_the_home_screen_plays_while_Esc_there_still_asks_to_quit()
    {
        using var game = new GameFixture();
        game.Step(2);
        game.PressKey(Key.Escape);
        Assert.True(game.Game.menuQuit!.SceneObject.ActiveInHierarchy);
        game.PressKey(Key.Escape);
        Assert.True(AtHome(game));

        game.PressPad(PadButton.Start);

        Assert.Equal(Game.States.Playing, game.Game.state);
        Assert.False(game.Game.menuQuit.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void Two_pads_both_cast_and_a_pad_plugged_in_or_out_mid_level_is_picked_up_or_dropped()
    {
        using GameFixture game = CastingTests.Playing();
        Gamepads pads = game.World.Input.Pads;
        game.Game.menuGame!.bMeteor!.SceneObject.SetActive(true);
        game.Step();
        Assert.Equal(("1", "Q"), (Hint(game, "Fire"), Hint(game, "bMeteor")));

        game.PressPad(PadButton.South, pad: 0);
        game.PressPad(PadButton.West, pad: 3);
        Assert.Equal("101000", MVBehaviour.PLAYER!.GetCurrentElementValues());
        Assert.Equal(2, pads.ConnectedCount);
        Assert.Equal(("South", "West", "D-Up"), (Hint(game, "Fire"), Hint(game, "Earth"), Hint(game, "bMeteor")));
        Assert.False(game.World.Scene.Find("Ice")!.Transform.Find("KeyHint")!.SceneObject.ActiveSelf); // locked: its level shows there

        // Pad 3, the one in use, is pulled out holding a button, then a new pad is plugged in as pad 1.
        game.GameSeconds(2f);
        pads.Set(3, new PadState { Connected = true, Buttons = PadState.Bit(PadButton.East) });
        game.Step();
        pads.Set(3, default);
        game.Step();
        Assert.Equal(("1", InputDevice.Keyboard), (Hint(game, "Fire"), game.World.Input.LastDevice));
        game.PressPad(PadButton.East, pad: 1);
        game.PressPad(PadButton.East, pad: 0);
        Assert.Equal("020000", MVBehaviour.PLAYER.GetCurrentElementValues());
        Assert.Equal("South", Hint(game, "Fire"));
        Assert.DoesNotContain(game.Log.Entries, e => e.Level >= Engine.Logging.LogLevel.Warning);

        game.PressKey(Key.D3);
        Assert.Equal("1", Hint(game, "Fire"));
    }

    static ControlsScreen Controls(GameFixture game) => game.World.Scene.FindObjectsOfType<ControlsScreen>(includeInactive: true).Single();

    static ControlRow Row(GameFixture game, string action) =>
        game.World.Scene.FindObjectsOfType<ControlRow>(includeInactive: true).Single(r => r.action == action);

    [Theory]
    [InlineData(Hands.Keys)]
    [InlineData(Hands.Pad)]
    public void A_place_on_the_controls_screen_pressed_without_a_pointer_waits_for_the_choice_and_takes_not_the_press_that_opened_it(Hands hands)
    {
        using var game = new GameFixture(adsOff: true);
        game.Step(2);
        var player = new NoPointer(game, hands);
        player.Choose("bSetting");
        player.Choose("bControls");
        int slot = hands == Hands.Pad ? ControlRow.PadSlot : 0;
        player.Choose(Row(game, Elemancer.Game.Controls.SkillChains).KeyButton(slot)!);

        KeyBindings bindings = game.World.Input.Bindings;
        Assert.True(Controls(game).IsListening);
        Assert.Equal((Key.F, PadButton.DPadLeft), (bindings.KeyAt("SkillChains", 0), bindings.PadAt("SkillChains")));

        if (hands == Hands.Keys)
        {
            game.PressKey(Key.G);
            Assert.Equal(Key.G, bindings.KeyAt("SkillChains", 0));
            return;
        }

        game.PressPad(PadButton.South); // the fire element's
        Assert.Contains("Fire", Controls(game).Message);
        game.PressPad(PadButton.RightTrigger);
        Assert.False(Controls(game).IsListening);
        Assert.Equal("Chains skill: R Trig", Controls(game).Message);
        Assert.Equal("R Trig", Row(game, "SkillChains").KeyButton(ControlRow.PadSlot)!.SceneObject.GetComponentInChildren<Text>()!.Content);
        Assert.Contains("\"RightTrigger\"", File.ReadAllText(Path.Combine(game.DataDir, KeyBindings.DefaultFileName)));

        // Start gives up waiting and keeps the button; the pad's back leaves the screen on top, then the panel.
        player.Choose(Row(game, "Fire").KeyButton(ControlRow.PadSlot)!);
        game.PressPad(PadButton.Start);
        Assert.Equal((false, PadButton.South), (Controls(game).IsListening, bindings.PadAt("Fire")));
        player.Back();
        player.Back();
        Assert.True(AtHome(game));

        game.Restart();
        CastingTests.StartLevel(game);
        game.Game.menuGame!.bChains!.SceneObject.SetActive(true);
        game.PressPad(PadButton.DPadLeft);
        Assert.Equal(PadButton.RightTrigger, game.World.Input.Bindings.PadAt("SkillChains"));
        Assert.Equal("R Trig", Hint(game, "bChains"));
    }

    [Theory]
    [InlineData(Hands.Keys)]
    [InlineData(Hands.Pad)]
    public void The_focus_goes_round_the_settings_panel_and_back_to_where_it_began_never_resting_on_a_greyed_button(Hands hands)
    {
        using var game = new GameFixture(adsOff: true);
        game.Step(2);
        var player = new NoPointer(game, hands);
        game.Publisher.SetInterfaceScale(MVDataManager.MIN_INTERFACE_SCALE);
        game.Publisher.SetStickDeadZone(MVDataManager.MAX_STICK_DEAD_ZONE);
        player.Choose("bSetting");
        Assert.Equal("bClose", game.World.Input.Ui.Focus.Focused!.SceneObject.Name);
        Button[] greyed = [.. game.World.Scene.FindObjectsOfType<Button>().Where(b => b.IsActiveAndEnabled && !b.IsInteractable)];
        Assert.Equal(2, greyed.Length);

        var seen = new List<InteractiveWidget>();
        for (int i = 0; i < 40 && (seen.Count == 0 || game.World.Input.Ui.Focus.Focused != seen[0]); i++)
        {
            seen.Add(game.World.Input.Ui.Focus.Focused!);
            player.Step(Key.Down);
        }

        Assert.Same(seen[0], game.World.Input.Ui.Focus.Focused);
        Assert.True(seen.Count > 5, $"{seen.Count} stops");
        Assert.DoesNotContain(seen, b => greyed.Contains(b));
        Assert.Contains(seen, b => b.SceneObject.Name == "bInvertLook");
    }
}
