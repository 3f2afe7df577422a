using Elemancer.Engine;
using Elemancer.Engine.UI;

using Morvalen.VezaRezer;

namespace Elemancer.Game.Tests;

public sealed class SettingsTests
{
    static GameFixture Opened(Action<MVConfig>? configure = null)
    {
        var game = new GameFixture(configure: configure);
        game.Step();
        game.Press("bSetting");
        return game;
    }

    static Color Tint(GameFixture game, string toggle) => game.FindButton(toggle)!.GetComponent<Image>()!.Color;

    static string State(GameFixture game, string toggle) =>
        game.FindButton(toggle)!.Transform.Find("State")!.SceneObject.GetComponent<Text>()!.Content;

    [Fact]
    public void The_home_screen_opens_the_panel_and_the_close_buttons_hide_it()
    {
        using GameFixture game = Opened();
        SettingManager settings = game.Hub.settingManager!;
        Assert.True(settings.IsShown);
        Assert.StartsWith("v1.0.0  sdk1.45.0", game.Find("tVersion")!.GetComponent<Text>()!.Content, StringComparison.Ordinal);

        game.Press("bClose");
        Assert.False(settings.IsShown);
        game.Press("bSetting");
        Assert.Throws<InvalidOperationException>(() => game.Press("BlackBG"));
        game.Press("BlackBG", at: new System.Numerics.Vector2(0.5f, 0.05f));
        Assert.False(settings.IsShown);
    }

    [Fact]
    public void Toggles_change_the_settings_and_keep_them_after_a_restart()
    {
        using GameFixture game = Opened();
        Assert.Equal(SettingManager.COLOR_ON, Tint(game, "bSoundEffect"));

        game.Press("bSoundEffect");
        game.Press("bSoundMusic");
        game.Press("bVibration");
        Assert.Equal(SettingManager.COLOR_OFF, Tint(game, "bSoundEffect"));
        Assert.Equal("OFF", State(game, "bSoundMusic"));

        game.Restart();
        game.Step();
        game.Press("bSetting");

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
}
