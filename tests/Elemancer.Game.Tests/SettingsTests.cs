/*
 * Drives the settings panel as a player would and checks that each choice reaches the publisher,
 * the window, the audio or the interface. Opened builds a game with the panel up, Slide and Click
 * send pointer presses, and State, Label and Tint read back what the player sees. The Changes
 * table pairs an action with its check, and one theory runs that check both before and after a
 * restart. Other tests write damaged values into the stored preferences, or measure the panel in
 * many window shapes and scales. A restart closes the panel, so bSetting has to be pressed again
 * before its controls are read.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text.RegularExpressions;

using Elemancer.Engine;
using Elemancer.Engine.Logging;
using Elemancer.Engine.Scenes;
using Elemancer.Engine.UI;
using Elemancer.Game.Level;

using Morvalen.VezaRezer;

namespace Elemancer.Game.Tests;

public sealed class SettingsTests
{
    /// <summary>
    /// Returns with the panel just opened from the home screen. The caller owns the fixture and
    /// disposes it; a null screen passes a null size on to the fixture.
    /// </summary>
    static GameFixture Opened(Action<MVConfig>? configure = null, (int Width, int Height)? screen = null)
    {
        var game = new GameFixture(configure: configure, screenSize: screen is { } s ? new Vector2(s.Width, s.Height) : null);
        game.Step();
        game.Press("bSetting");
        return game;
    }

    static SettingManager Panel(GameFixture game) => game.Hub.settingManager!;

    /// <summary>Presses the slider's track at <paramref name="along"/> of its width, as a player clicking it would.</summary>
    static void Slide(GameFixture game, Slider slider, float along)
    {
        // Runs a frame before reading the rectangle, so the press is aimed at the layout that
        // frame leaves.
        game.Step();
        PixelRect track = slider.GetComponent<RectTransform>()!.ScreenRect;
        // The press lands at mid-height. On a track starting at X 100 and 200 wide, an along of
        // 0.3 presses at X 160.
        game.PointerDown(new Vector2(track.X + (track.Width * along), track.Y + (track.Height / 2)));
        game.PointerUp();
    }

    /// <summary>Clicks one button (of several with its name) at its centre; fails when something else takes the press there.</summary>
    static void Click(GameFixture game, Button button)
    {
        game.Step();
        Vector2 centre = button.GetComponent<RectTransform>()!.ScreenRect.Center;
        // The ray may hit a child of the button, such as its text, so the check climbs to the
        // nearest InteractiveWidget before comparing. This keeps a covered button from passing as
        // clicked.
        Assert.Same(button, game.World.Input.Ui.Raycast(centre)?.SceneObject.GetComponentInParent<InteractiveWidget>());
        game.PointerDown(centre);
        game.PointerUp();
    }

    /// <summary>
    /// Searches inside one row only, because the window size and interface scale rows both have
    /// buttons named bPrev and bNext.
    /// </summary>
    static Button ChoiceButton(Transform row, string name) => row.Find(name)!.SceneObject.GetComponent<Button>()!;

    static string Label(Transform row) => row.Find("Value")!.SceneObject.GetComponent<Text>()!.Content;

    static Color Tint(GameFixture game, string toggle) => game.FindButton(toggle)!.GetComponent<Image>()!.Color;

    static string State(GameFixture game, string toggle) =>
        game.FindButton(toggle)!.Transform.Find("State")!.SceneObject.GetComponent<Text>()!.Content;

    [Fact]
    public void The_home_screen_opens_the_panel_and_the_close_buttons_hide_it()
    {
        using GameFixture game = Opened();
        SettingManager settings = game.Hub.settingManager!;
        Assert.True(settings.IsShown);

        game.Press("bClose");
        Assert.False(settings.IsShown);
        game.Press("bSetting");
        // The default press point on BlackBG throws, while a point halfway across and one
        // hundredth along its height is accepted and closes the panel. The backdrop therefore has
        // to be pressed near its edge.
        Assert.Throws<InvalidOperationException>(() => game.Press("BlackBG"));
        game.Press("BlackBG", at: new Vector2(0.5f, 0.01f));
        Assert.False(settings.IsShown);
    }

    [Fact]
    public void Toggles_change_the_settings_and_keep_them_after_a_restart()
    {
        using GameFixture game = Opened();
        // Fixes the starting point: the toggle is on, so the single press below turns it off.
        Assert.Equal(SettingManager.COLOR_ON, Tint(game, "bSoundEffect"));

        game.Press("bSoundEffect");
        game.Press("bSoundMusic");
        game.Press("bVibration");
        Assert.Equal(SettingManager.COLOR_OFF, Tint(game, "bSoundEffect"));
        Assert.Equal("OFF", State(game, "bSoundMusic"));

        game.Restart();
        game.Step();
        game.Press("bSetting");

        // These values come from the publisher after the restart, so they show what was stored and
        // not just what the panel drew.
        Assert.False(game.Publisher.GetSoundEffect());
        Assert.False(game.Publisher.GetSoundMusic());
        Assert.False(game.Publisher.GetVibration());
        Assert.Equal(SettingManager.COLOR_OFF, Tint(game, "bVibration"));
        Assert.Equal("OFF", State(game, "bSoundEffect"));
    }

    [Fact]
    public void Turning_vibration_on_plays_a_light_impact_and_turning_it_off_plays_none()
    {
        using GameFixture game = Opened();

        game.Press("bVibration");
        // Vibration starts on, so the first press switches it off and must play nothing. The
        // second press switches it on and gives the one impact expected below.
        Assert.Empty(game.Haptics.Played);
        game.Press("bVibration");

        Assert.Equal(HapticPreset.LightImpact, Assert.Single(game.Haptics.Played));
    }

    [Fact]
    public void A_switched_off_setting_has_no_toggle()
    {
        using GameFixture game = Opened(c => c.Vibration = false);

        Assert.Null(game.FindButton("bVibration"));
        Assert.NotNull(game.FindButton("bSoundEffect"));
        // Two toggles are left, so their group must stay on screen. It goes only when all three
        // are switched off, as the next test checks.
        Assert.True(game.Find("PanelBts")!.ActiveInHierarchy);
    }

    [Fact]
    public void With_every_setting_switched_off_the_toggle_group_is_hidden()
    {
        using GameFixture game = Opened(c => c.SoundEffect = c.SoundMusic = c.Vibration = false);

        Assert.Null(game.Find("PanelBts"));
        Assert.NotNull(game.FindButton("bDataPrivacy"));
    }

    [Theory]
    [InlineData(0.2f, true)]
    [InlineData(0.5f, false)]
    public void A_quick_double_press_on_the_version_opens_the_mediation_debugger(float gap, bool opens)
    {
        using GameFixture game = Opened();
        game.Press("bVersion");
        // Takes two frame times off the wait to allow for the presses themselves, so the presses
        // come about gap seconds apart. A gap of 0.2 counts as a double press and 0.5 does not,
        // which puts the limit between them.
        game.Seconds(gap - (2 * GameFixture.FrameTime));
        game.Press("bVersion");

        Assert.Equal(opens, game.Find("Mediation debugger") is not null);
    }

    [Fact]
    public void The_privacy_button_opens_the_policy_page()
    {
        using GameFixture game = Opened();
        game.Seconds(1f);
        game.Press("bDataPrivacy");

        Assert.Single(game.OpenedPages);
    }

    [Fact]
    public void The_version_label_shows_the_version_the_build_gives_the_game()
    {
        using GameFixture game = Opened();

        // The label joins two versions with two spaces between them: the game's, read from the
        // build properties, and the SDK's, from MVConfig.
        Assert.Equal("v" + BuildVersion() + "  sdk" + MVConfig.VERSION, game.Find("tVersion")!.GetComponent<Text>()!.Content);
    }

    /// <summary>
    /// The compiler fills in source with the path of the calling source file, so callers leave the
    /// argument out. The source tree must be present where the tests run.
    /// </summary>
    static string BuildVersion([CallerFilePath] string source = "")
    {
        // Goes up from tests/Elemancer.Game.Tests by two folders to reach the properties file at
        // the root.
        string props = File.ReadAllText(Path.Combine(Path.GetDirectoryName(source)!, "..", "..", "Directory.Build.props"));
        // Takes the first Version element. Without one the group is empty and the result is an
        // empty string, not an exception.
        return Regex.Match(props, "<Version>([^<]+)</Version>").Groups[1].Value;
    }

    /// <summary>One setting of the panel: how the player changes it, and what shows that it took, before and after a restart.</summary>
    sealed record Change(Action<GameFixture> Make, Action<GameFixture, bool> Took);

    /// <summary>
    /// Took runs twice, first with false straight after Make, then with true after a restart with
    /// the panel reopened, so it can't lean on anything a restart drops. Make must move the setting
    /// off its default, or the second check would prove nothing. Slider positions needn't equal the
    /// value: aim sensitivity pressed at 0.2 of its track reads 0.6.
    /// </summary>
    static readonly Dictionary<string, Change> Changes = new()
    {
        ["sound volume"] = new(
            game => Slide(game, Panel(game).sSoundEffect!, 0.3f),
            (game, _) =>
            {
                Assert.Equal(30, game.Publisher.GetSoundEffectVolume());
                Assert.Equal("30", Label(Panel(game).sSoundEffect!.Transform.Parent!));
                game.Hub.soundManager!.PlayEffect("Win");
                // A volume of 30 plays the effect at 0.3. The last entry is taken because the list
                // may already hold earlier sounds.
                Assert.Equal(0.3f, game.Audio.Played[^1].Volume, 0.001f);
            }),
        ["music volume"] = new(
            game =>
            {
                // The theme starts before the slider moves, so the check covers a voice that is
                // already playing and not only the next one.
                game.Hub.soundManager!.PlayMusic("MainTheme", 0.5f);
                Slide(game, Panel(game).sSoundMusic!, 0.4f);
            },
            (game, restarted) =>
            {
                Assert.Equal(40, game.Publisher.GetSoundMusicVolume());
                if (restarted)
                {
                    // The restarted game needs its theme started again, at the same 0.5, for the
                    // expected product to hold.
                    game.Hub.soundManager!.PlayMusic("MainTheme", 0.5f);
                }

                game.Step();
                // The theme's own 0.5 times the setting's 40% gives 0.2. Filtering on Loop picks
                // the music out from the effects, and Single fails if two themes play at once.
                Assert.Equal(0.2f, Assert.Single(game.Audio.Voices.Values, v => v.Loop).Volume, 0.001f);
            }),
        ["camera shake"] = new(
            game => game.Press("bCameraShake"),
            (game, _) =>
            {
                Assert.False(game.Publisher.GetCameraShake());
                Assert.Equal("OFF", State(game, "bCameraShake"));
                Transform camera = MVBehaviourCam(game).mvCamera!.Transform;
                Vector3 rest = camera.LocalPosition;
                MVBehaviourCam(game).Shake(0.3f, 0.5f);
                game.Step(5);
                // Compared without tolerance: with shake off, five frames after the call the
                // camera must not have moved at all.
                Assert.Equal(rest, camera.LocalPosition);
            }),
        ["pause on focus loss"] = new(
            game => game.Press("bPauseOnFocusLoss"),
            (game, _) => Assert.Equal((false, "OFF"), (game.Publisher.GetPauseOnFocusLoss(), State(game, "bPauseOnFocusLoss")))),
        ["aim sensitivity"] = new(
            game => Slide(game, Panel(game).sAimSensitivity!, 0.2f),
            (game, _) => Assert.Equal((0.6f, "60%"), (game.Publisher.GetAimSensitivity(), Label(Panel(game).sAimSensitivity!.Transform.Parent!)))),
        ["full screen"] = new(
            game => game.Press("bFullScreen"),
            (game, _) => Assert.Equal((true, "ON"), (game.Window.FullScreen, State(game, "bFullScreen")))),
        ["vertical sync"] = new(
            game => game.Press("bVSync"),
            (game, _) => Assert.Equal((false, "OFF"), (game.Window.VSync, State(game, "bVSync")))),
        ["anti-aliasing"] = new(
            game => game.Press("bAntialiasing"),
            (game, restarted) =>
            {
                Assert.Equal((true, "ON"), (game.Window.Antialiasing, State(game, "bAntialiasing")));

                // The window drawing now keeps what it opened with; the next one takes the choice.
                Assert.Equal(!restarted, game.Find("tNextStart") is not null);
            }),
        ["window size"] = new(
            game => Click(game, ChoiceButton(Panel(game).cWindowSize!, "bNext")),
            (game, _) => Assert.Equal(((1024, 768), "1024 x 768"), (game.Window.Size, Label(Panel(game).cWindowSize!)))),
        ["interface scale"] = new(
            game => Click(game, ChoiceButton(Panel(game).cInterfaceScale!, "bNext")),
            (game, _) => Assert.Equal((110, 1.1f, "110%"), (game.Publisher.GetInterfaceScale(), game.World.Input.Ui.InterfaceScale, Label(Panel(game).cInterfaceScale!)))),
    };

    /// <summary>
    /// Hands the theory the keys, so a new entry in Changes is tested without further work and is
    /// reported under its name.
    /// </summary>
    public static TheoryData<string> ChangeNames => [.. Changes.Keys];

    /// <summary>
    /// Reads the rig from the static MVBehaviour.CAM at each call, and fails with a clear message
    /// when there is none.
    /// </summary>
    static Cam MVBehaviourCam(GameFixture game) => MVBehaviour.CAM ?? throw new InvalidOperationException("no camera rig");

    [Theory]
    [MemberData(nameof(ChangeNames))]
    public void Each_setting_applies_at_once_and_is_kept_after_a_restart(string setting)
    {
        using GameFixture game = Opened();
        Change change = Changes[setting];

        change.Make(game);
        // No extra frame is run between the two calls, so an entry whose effect needs one must
        // step the game itself, as the music volume does.
        change.Took(game, false);

        game.Restart();
        game.Step();
        game.Press("bSetting");
        change.Took(game, true);
        // A stored value that can't be read back logs a warning and falls to its default, so a
        // clean log shows that each value was written in a form its reader accepts.
        Assert.DoesNotContain(game.Log.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void The_first_window_size_and_interface_scale_stop_their_steps_at_either_end()
    {
        using GameFixture game = Opened();
        SettingManager panel = Panel(game);
        Button scaleDown = ChoiceButton(panel.cInterfaceScale!, "bPrev");
        // Two steps down from the default of 100 reach 75, the lowest scale, where bPrev must stop
        // responding.
        for (int i = 0; i < 2; i++)
        {
            Click(game, scaleDown);
        }

        game.Step();
        Assert.Equal((75, "75%", false), (game.Publisher.GetInterfaceScale(), Label(panel.cInterfaceScale!), scaleDown.Interactable));

        // A size of no preset steps to the nearest one either way.
        game.Window.Size = (1000, 700);
        // The size was set on the window and not through the panel, so a frame has to pass before
        // the label shows it.
        game.Step();
        Assert.Equal("1000 x 700", Label(panel.cWindowSize!));
        Click(game, ChoiceButton(panel.cWindowSize!, "bPrev"));
        // From 1000 x 700 one step back gives 720 x 1280, and the next gives 600 x 1040, the first
        // preset, where the button is disabled.
        Assert.Equal((720, 1280), game.Window.Size);
        Click(game, ChoiceButton(panel.cWindowSize!, "bPrev"));
        game.Step();
        Assert.Equal((600, 1040), game.Window.Size);
        Assert.False(ChoiceButton(panel.cWindowSize!, "bPrev").Interactable);
    }

    [Fact]
    public void Camera_shake_off_leaves_the_rest_of_the_game_as_it_plays_with_shake_on()
    {
        // Plays the same seed and the same number of frames, with only the shake setting
        // different, and disposes its game before the next run.
        static int NextRandomAfterAShake(bool shake)
        {
            using var game = new GameFixture(seed: 7);
            game.Step();
            game.Publisher.SetCameraShake(shake);
            MVBehaviourCam(game).Shake(0.3f, 0.5f);
            game.Step(30);
            // The next number shows how far the sequence has advanced. If a shake drew random
            // numbers only when switched on, the two runs would part here and later random events
            // would differ.
            return game.World.Random.Next();
        }

        Assert.Equal(NextRandomAfterAShake(true), NextRandomAfterAShake(false));
    }

    [Fact]
    public void A_window_choice_made_elsewhere_shows_on_the_open_panel()
    {
        using GameFixture game = Opened();

        // F11 on the desktop; a window resized by hand.
        game.Window.FullScreen = true;
        game.Step();

        Assert.Equal("ON", State(game, "bFullScreen"));
    }

    /// <summary>A damaged value of each desktop setting, stored as the file would hold it: an int, a float or a text.</summary>
    public static TheoryData<string, object> DamagedValues => new()
    {
        { MVDataManager.SOUNDEFFECT_VOLUME, 250 },
        { MVDataManager.SOUNDEFFECT_VOLUME, "loud" },
        { MVDataManager.SOUNDMUSIC_VOLUME, -1 },
        { MVDataManager.SOUNDMUSIC_VOLUME, 0.5f },
        { MVDataManager.CAMERA_SHAKE, 7 },
        { MVDataManager.PAUSEONFOCUSLOSS, -1 },
        { MVDataManager.INTERFACE_SCALE, 500 },
        { MVDataManager.INTERFACE_SCALE, int.MinValue },
        { MVDataManager.AIM_SENSITIVITY, float.NaN },
        { MVDataManager.AIM_SENSITIVITY, 9f },
        { MVDataManager.AIM_SENSITIVITY, 1 },
    };

    /// <summary>
    /// Needs an entry for each key in DamagedValues, or the lookup throws. The defaults are boxed
    /// and compared with their type, so 1f can't be written as 1.
    /// </summary>
    static readonly Dictionary<string, (Func<MVDataManager, object> Read, object Default)> Readings = new()
    {
        [MVDataManager.SOUNDEFFECT_VOLUME] = (d => d.GetSoundEffectVolume(), 100),
        [MVDataManager.SOUNDMUSIC_VOLUME] = (d => d.GetSoundMusicVolume(), 100),
        [MVDataManager.CAMERA_SHAKE] = (d => d.GetCameraShake(), true),
        [MVDataManager.PAUSEONFOCUSLOSS] = (d => d.GetPauseOnFocusLoss(), true),
        [MVDataManager.INTERFACE_SCALE] = (d => d.GetInterfaceScale(), 100),
        [MVDataManager.AIM_SENSITIVITY] = (d => d.GetAimSensitivity(), 1f),
    };

    [Theory]
    [MemberData(nameof(DamagedValues))]
    public void A_damaged_setting_reads_as_its_default_with_one_warning(string key, object stored)
    {
        using var game = new GameFixture();
        game.Step();
        // Preferences are stored under the key GetKey returns, so the damaged value must be
        // written there to be the one read back.
        string storedKey = game.Publisher.GetKey(key);
        // The runtime type picks the setter. It matters for aim sensitivity stored as the int 1:
        // the number equals the default, but the type is wrong, so only the warning tells them
        // apart.
        switch (stored)
        {
            case int i:
                game.World.Preferences!.SetInt(storedKey, i);
                break;
            case float f:
                game.World.Preferences!.SetFloat(storedKey, f);
                break;
            default:
                game.World.Preferences!.SetString(storedKey, (string)stored);
                break;
        }

        // Saved as the file, read back at the next start; the panel shows the default.
        game.Restart();
        game.Step();
        game.Press("bSetting");
        (Func<MVDataManager, object> read, object expected) = Readings[key];

        Assert.Equal(expected, read(game.Publisher));
        Assert.Single(game.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains(storedKey, StringComparison.Ordinal));
        // Holds for every case: the scale is either damaged and back at 100 or was never touched,
        // so the interface runs at 0.01 x 100 = 1. The tolerance absorbs float rounding.
        Assert.Equal(0.01f * (int)Readings[MVDataManager.INTERFACE_SCALE].Read(game.Publisher), game.World.Input.Ui.InterfaceScale, 0.0001f);
    }

    public static TheoryData<int, int> WindowShapes => new()
    {
        { 1280, 720 }, { 1920, 1080 }, { 2560, 1080 }, { 1024, 768 }, { 600, 1040 }, { 720, 1280 }, { 640, 360 }, { 400, 500 },
    };

    [Theory]
    [MemberData(nameof(WindowShapes))]
    public void The_panel_fits_the_window_and_nothing_on_it_overlaps(int width, int height)
    {
        using GameFixture game = Opened(screen: (width, height));
        foreach (int scale in SettingManager.InterfaceScales)
        {
            // Sets the scale on the interface directly, without the stored setting: 75 becomes
            // 0.75. The frames that follow let the layout settle before it is measured.
            game.World.Input.Ui.InterfaceScale = scale / 100f;
            game.Step(2);

            SceneObject content = game.Find("SettingManager")!.Transform.Find("Content")!.SceneObject;
            PixelRect screen = new(0f, 0f, width, height);
            PixelRect panel = game.Find("Panel")!.GetComponent<RectTransform>()!.ScreenRect;
            Assert.True(Inside(panel, screen), $"{width}x{height} at {scale}%: the panel {panel} leaves the window");
            // BlackBG is left out because it is the backdrop around the panel and would fail the
            // check that widgets stay inside it.
            var widgets = content.GetComponentsInChildren<InteractiveWidget>()
                .Where(w => w.IsActiveAndEnabled && w.SceneObject.Name != "BlackBG")
                .Select(w => (w.SceneObject.Name, Rect: w.GetComponent<RectTransform>()!.ScreenRect))
                .ToList();
            // Guards the loops below, which would pass without checking anything if the list were
            // empty.
            Assert.Contains(widgets, w => w.Name == "bControls");
            foreach ((string name, PixelRect rect) in widgets)
            {
                Assert.True(Inside(rect, panel), $"{width}x{height} at {scale}%: {name} {rect} leaves the panel {panel}");
            }

            for (int i = 0; i < widgets.Count; i++)
            {
                // Starting at i + 1 takes each pair once and never compares a widget with itself.
                for (int j = i + 1; j < widgets.Count; j++)
                {
                    Assert.False(Overlap(widgets[i].Rect, widgets[j].Rect), $"{width}x{height} at {scale}%: {widgets[i].Name} {widgets[i].Rect} overlaps {widgets[j].Name} {widgets[j].Rect}");
                }
            }
        }
    }

    /// <summary>
    /// Allows half a pixel on each side for rounding: with an outer right edge of 100, an inner one
    /// of 100.4 passes and 100.6 fails.
    /// </summary>
    static bool Inside(PixelRect inner, PixelRect outer) =>
        inner.X >= outer.X - 0.5f && inner.Y >= outer.Y - 0.5f && inner.Right <= outer.Right + 0.5f && inner.Bottom <= outer.Bottom + 0.5f;

    /// <summary>
    /// The comparisons are strict, so widgets that only share an edge, one ending at X 100 and the
    /// next starting there, do not overlap.
    /// </summary>
    static bool Overlap(PixelRect a, PixelRect b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;
}
