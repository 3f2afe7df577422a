/*
 * Plays a whole game through GameFixture, with simulated keys, button presses and elapsed time,
 * and checks that one key press reaches one panel only. Each test builds its own fixture and
 * brings up a stack of panels, then presses a key and reads both the panel that should react and
 * the state underneath. The checks underneath matter most: a key handled twice shows up there as a
 * changed game state, an open quit panel or a quit request.
 */
using Elemancer.Engine.Input;
using Elemancer.Game.Bonus;
using Elemancer.Game.Menus;

using Morvalen.VezaRezer;

namespace Elemancer.Game.Tests;

/// <summary>Esc and Enter act once, on the panel on top, and on nothing under it.</summary>
public sealed class PanelKeyTests
{
    /// <summary>The home screen of the second level, where the bonus offer stands in the play button's place.</summary>
    static GameFixture OfferAtHome()
    {
        var game = new GameFixture(adsOff: true);
        game.Step();
        // The level is stored before the state changes below, so that the home screen is entered
        // anew, by way of a lost level, with level 2 in place.
        MVBehaviour.DATAMANAGER!.SetInt(DataManager.LEVEL, 2);
        game.Game.state = Game.States.Playing;
        game.Game.state = Game.States.Lose;
        game.Game.state = Game.States.Home;
        // Waits 0.1 s beyond the fade, because the tests need the decline button active.
        game.Seconds(Bonuses.FADE_DURATION + 0.1f);
        Assert.True(game.Game.menuHome!.bonuses!.bNo!.IsActiveAndEnabled);
        return game;
    }

    static bool Shown(AMenu menu) => menu.SceneObject.ActiveInHierarchy;

    [Fact]
    public void The_Esc_that_closes_the_settings_over_the_bonus_offer_does_not_also_decline_it()
    {
        using GameFixture game = OfferAtHome();
        game.Press("bSetting");
        Assert.True(game.Hub.settingManager!.IsShown);

        // If this press also reached the offer, the state would already be Playing, as it is after
        // the second press.
        game.PressKey(Key.Escape);
        Assert.False(game.Hub.settingManager.IsShown);
        Assert.Equal(Game.States.Home, game.Game.state);
        Assert.True(game.Game.menuHome!.bonuses!.bNo!.IsActiveAndEnabled);

        // The offer on top now: Esc is its decline button's, as designed, and the level starts.
        game.PressKey(Key.Escape);
        Assert.Equal(Game.States.Playing, game.Game.state);
        Assert.False(Shown(game.Game.menuQuit!));
    }

    [Fact]
    public void Esc_on_the_home_screen_offers_to_quit_and_takes_the_offer_back_but_not_from_under_the_skins()
    {
        using var game = new GameFixture(adsOff: true);
        game.Step();
        MenuQuit quit = game.Game.menuQuit!;

        game.PressKey(Key.Escape);
        Assert.True(Shown(quit));
        game.PressKey(Key.Escape);
        Assert.False(Shown(quit));
        // Opens the panel a third time, so that its cancel button is tried as well as the key.
        game.PressKey(Key.Escape);
        game.Press("bCancelQuit");
        Assert.False(Shown(quit));

        game.Press("bSkins");
        game.PressKey(Key.Escape);
        Assert.False(Shown(game.Game.menuSkins!));
        Assert.False(Shown(quit));
        Assert.False(game.World.QuitRequested);
    }

    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.Enter)]
    public void Esc_and_Enter_close_an_advertisement_once_its_close_button_shows_and_press_nothing_under_it(Key key)
    {
        using var game = new GameFixture(configure: c =>
        {
            // With both limits at zero, the first press of play already brings an interstitial.
            c.interstitialFirstLevel = 0;
            c.interstitialInterval = 0f;
        });
        game.Seconds(2.5f);
        game.Press("bPlay");
        AdScreen? ad = game.Ads.sdk.Screen;
        Assert.NotNull(ad);

        // Too early: the key neither closes the advertisement nor starts the level behind it.
        game.PressKey(key);
        Assert.Same(ad, game.Ads.sdk.Screen);
        Assert.Equal(Game.States.Home, game.Game.state);

        game.Seconds(6f);
        game.PressKey(key);
        Assert.Null(game.Ads.sdk.Screen);
        Assert.Equal(Game.States.Playing, game.Game.state);
        // One more frame, in which a press left over from closing the advertisement would pause
        // the new level.
        game.Step();
        Assert.False(game.Game.paused);
        Assert.False(game.World.QuitRequested);
    }
}
