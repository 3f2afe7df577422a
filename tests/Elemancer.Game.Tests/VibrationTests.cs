/*
 * Checks how vibration calls turn into haptic presets, pad rumble and a nudge of the view. Most
 * tests build a GameFixture, call the hub's vibration manager and read what game.Haptics recorded;
 * the pad test also swaps in RecordingMotors to see which pad was driven. Time moves only when a
 * test steps the game, so calls made back to back share one moment and meet the throttle. The last
 * tests need no game: they read HapticFeel values directly, or drive HapticsStandIn with a
 * hand-moved clock.
 */
using Elemancer.Engine.Input;

using Morvalen.VezaRezer;

namespace Elemancer.Game.Tests;

public sealed class VibrationTests
{
    /// <summary>
    /// The values pin the edges from below: 0.33 is still light and 0.66 still medium, so the steps
    /// up lie above them, by 0.5 and 0.9 at the latest.
    /// </summary>
    [Theory]
    [InlineData(0.9f, HapticPreset.HeavyImpact)]
    [InlineData(0.66f, HapticPreset.MediumImpact)]
    [InlineData(0.5f, HapticPreset.MediumImpact)]
    [InlineData(0.33f, HapticPreset.LightImpact)]
    [InlineData(0f, HapticPreset.LightImpact)]
    public void SmartImpact_picks_the_preset_by_strength(float impact, HapticPreset expected)
    {
        using var game = new GameFixture();
        game.Hub.vibrationManager!.SmartImpact(impact);

        Assert.Equal(expected, Assert.Single(game.Haptics.Played));
    }

    [Fact]
    public void Each_preset_and_key_has_its_own_throttle()
    {
        using var game = new GameFixture();
        VibrationManager vibration = game.Hub.vibrationManager!;

        vibration.LightImpact();
        // Dropped, since the same preset and key has just played; the "dog" call below passes
        // because its key differs.
        vibration.LightImpact();
        vibration.LightImpact(key: "dog");
        vibration.Success();
        vibration.Selection(delta: 0.5f);
        game.Seconds(0.1f);
        vibration.LightImpact();
        // Still held back 0.1 s after the Selection that passed a delta of 0.5, while LightImpact
        // is free again, so the expected list ends with LightImpact.
        vibration.Selection();

        Assert.Equal([HapticPreset.LightImpact, HapticPreset.LightImpact, HapticPreset.Success, HapticPreset.Selection, HapticPreset.LightImpact], game.Haptics.Played);
    }

    [Fact]
    public void Switched_off_vibration_plays_nothing_and_leaves_the_throttle_alone()
    {
        using var game = new GameFixture();
        VibrationManager vibration = game.Hub.vibrationManager!;
        game.Publisher.SetVibration(false);

        // Had this muted call been recorded with its delta of 10, the HeavyImpact made after
        // switching back on would be dropped.
        vibration.HeavyImpact(delta: 10f);
        Assert.Empty(game.Haptics.Played);

        game.Publisher.SetVibration(true);
        vibration.HeavyImpact();
        Assert.Single(game.Haptics.Played);
    }

    [Fact]
    public void The_configuration_switch_silences_every_preset()
    {
        using var game = new GameFixture(configure: c => c.Vibration = false);
        game.Hub.vibrationManager!.RigidImpact();
        game.Hub.vibrationManager!.SoftImpact();

        Assert.Empty(game.Haptics.Played);
    }

    [Fact]
    public void A_vibration_rumbles_the_pad_in_use_with_the_presets_feel_while_vibration_is_on()
    {
        using var game = new GameFixture();
        var motors = new RecordingMotors();
        InputSystem input = game.World.Input;
        input.Pads.Motors = motors;
        VibrationManager vibration = game.Hub.vibrationManager!;
        // Pressing and releasing over two steps makes the pad the one in use; being connected is
        // not enough, as pad 0 shows below.
        void PadPress(int pad)
        {
            input.Pads.Set(pad, new PadState { Connected = true, Buttons = PadState.Bit(PadButton.LeftStick) });
            game.Step();
            input.Pads.Set(pad, new PadState { Connected = true });
            game.Step();
        }

        vibration.HeavyImpact();
        Assert.Empty(motors.Requests);

        input.Pads.Set(0, new PadState { Connected = true });
        PadPress(1);
        vibration.HeavyImpact();
        vibration.Selection();
        Assert.Equal([(1, 1f, 1f, 0.2f), (1, 0.15f, 0.15f, 0.04f)], motors.Requests);

        game.Publisher.SetVibration(false);
        // Two steps were enough to free HeavyImpact earlier, so after this the silence comes from
        // the switch and not the throttle.
        game.Step(10);
        vibration.HeavyImpact();
        game.Publisher.SetVibration(true);
        // A key press takes over from the pad, so the next LightImpact reaches the haptics but no
        // motor.
        input.SetKey(Key.LeftShift, true);
        game.Step();
        vibration.LightImpact();
        Assert.Equal(2, motors.Requests.Count);

        PadPress(0);
        vibration.LightImpact();
        input.Pads.Set(0, default);
        game.Step();
        vibration.MediumImpact();
        Assert.Equal([(1, 1f, 1f, 0.2f), (1, 0.15f, 0.15f, 0.04f), (0, 0.3f, 0.3f, 0.06f)], motors.Requests);
        // Heavy twice, selection, light twice and medium: haptics play even without a pad in use,
        // and only the muted HeavyImpact is missing.
        Assert.Equal(6, game.Haptics.Played.Count);
    }

    [Fact]
    public void Each_preset_feels_between_nothing_and_full_for_under_half_a_second_and_impacts_grow_with_their_weight()
    {
        // Reads the presets from the enum, so a newly added one is checked too.
        HapticFeel[] feels = [.. Enum.GetValues<HapticPreset>().Select(HapticFeel.Of)];
        Assert.All(feels, f => Assert.True(f.Strength is > 0f and <= 1f && f.Seconds is > 0f and <= 0.5f, f.ToString()));
        Assert.True(HapticFeel.Of(HapticPreset.LightImpact).Strength < HapticFeel.Of(HapticPreset.MediumImpact).Strength);
        Assert.True(HapticFeel.Of(HapticPreset.MediumImpact).Strength < HapticFeel.Of(HapticPreset.HeavyImpact).Strength);
    }

    sealed class RecordingMotors : IPadMotors
    {
        public List<(int Pad, float Left, float Right, float Seconds)> Requests { get; } = [];

        public void Rumble(int pad, float leftMotor, float rightMotor, float seconds) => Requests.Add((pad, leftMotor, rightMotor, seconds));
    }

    [Fact]
    public void Heavier_presets_nudge_the_view_further()
    {
        var now = 0.0;
        var haptics = new HapticsStandIn(() => now);
        haptics.Play(HapticPreset.Selection);
        float light = MaxNudge(haptics, ref now);
        haptics.Play(HapticPreset.HeavyImpact);
        float heavy = MaxNudge(haptics, ref now);

        Assert.InRange(light, 0.5f, 2f);
        Assert.True(heavy > light * 3);
        Assert.Equal(System.Numerics.Vector2.Zero, haptics.ViewOffset(now + 1));
    }

    /// <summary>
    /// Samples the sideways offset each millisecond through the nudge and returns the largest size.
    /// It then moves the shared clock to one second after the start, so the next Play begins later.
    /// </summary>
    static float MaxNudge(HapticsStandIn haptics, ref double now)
    {
        double start = now;
        float max = 0;
        for (double t = start; t < start + HapticsStandIn.NudgeSeconds; t += 0.001)
        {
            max = Math.Max(max, Math.Abs(haptics.ViewOffset(t).X));
        }

        now = start + 1;
        return max;
    }
}
