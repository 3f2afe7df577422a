using Elemancer.Engine.Input;
using Elemancer.Engine.UI;
using Elemancer.Game.Bonus;

namespace Elemancer.Game.Tests;

/// <summary>The game's screens played without a pointer: by the keys alone, or by a pad alone.</summary>
public sealed class FocusTests
{
    public enum Hands
    {
        Keys,
        Pad,
    }

    /// <summary>The three moves of a player without a pointer: a step of the focus, a press, back.</summary>
    sealed class Player(GameFixture game, Hands hands)
    {
        public void Step(Key key) => Tap(key, key switch
        {
            Key.Up => PadButton.DPadUp,
            Key.Down => PadButton.DPadDown,
            Key.Left => PadButton.DPadLeft,
            _ => PadButton.DPadRight,
        });

        public void Press() => Tap(Key.Enter, PadButton.South);

        public void Back() => Tap(Key.Escape, PadButton.East);

        void Tap(Key key, PadButton button)
        {
            if (hands == Hands.Keys)
            {
                game.PressKey(key);
            }
            else
            {
                game.PressPad(button);
            }
        }
    }

    static string Focused(GameFixture game) => game.World.Input.Ui.Focus.Focused?.SceneObject.Name ?? "none";

    [Theory]
    [InlineData(Hands.Keys)]
    [InlineData(Hands.Pad)]
    public void Home_settings_play_lose_retry_and_win_work_without_a_pointer(Hands hands)
    {
        using var game = new GameFixture();
        game.Step(2);
        var player = new Player(game, hands);
        Assert.Equal("bPlay", Focused(game));

        player.Step(Key.Down); // shows the focus where it is
        Assert.Equal("bPlay", Focused(game));
        player.Step(Key.Up);
        for (int i = 0; i < 4 && Focused(game) != "bSetting"; i++)
        {
            player.Step(Key.Right); // along the top row: skins, quit, settings
        }

        Assert.Equal("bSetting", Focused(game));

        player.Press();
        Assert.True(game.Hub.settingManager!.IsShown);
        Assert.Equal("bClose", Focused(game));
        player.Back();
        Assert.False(game.Hub.settingManager.IsShown);
        Assert.Equal("bSetting", Focused(game));

        for (int i = 0; i < 3 && Focused(game) != "bPlay"; i++)
        {
            player.Step(Key.Down);
        }

        player.Press();
        Assert.Equal(Game.States.Playing, game.Game.state);
        Assert.Equal("none", Focused(game));

        game.Game.state = Game.States.Lose;
        game.Step();
        Assert.Equal("bRetry", Focused(game));
        player.Press(); // retry plays the level again in one press
        game.Step(2);
        Assert.Equal(Game.States.Playing, game.Game.state);

        game.Game.state = Game.States.Win;
        game.Step();
        Assert.Equal("bNext", Focused(game));
        player.Press();
        Assert.Equal(Game.States.Home, game.Game.state);
    }

    [Fact]
    public void The_arrow_keys_turn_the_view_in_play_and_move_no_focus()
    {
        using var game = new GameFixture();
        game.Step();
        game.PressKey(Key.Enter);
        Assert.Equal(Game.States.Playing, game.Game.state);
        var wizard = MVBehaviour.PLAYER!.Transform;
        System.Numerics.Quaternion before = wizard.Rotation;

        game.HoldKey(Key.Right, 0.5f);

        Assert.NotEqual(before, wizard.Rotation);
        Assert.Equal("none", Focused(game));
        Assert.Equal(Game.States.Playing, game.Game.state);
    }

    [Theory]
    [InlineData(Hands.Keys)]
    [InlineData(Hands.Pad)]
    public void The_offer_starts_on_the_button_that_declines_and_its_advertisement_closes_without_a_pointer(Hands hands)
    {
        using var game = new GameFixture();
        game.Step();
        MVBehaviour.DATAMANAGER!.SetInt(DataManager.LEVEL, 3);
        game.Game.state = Game.States.Playing;
        game.Game.state = Game.States.Lose;
        game.Game.state = Game.States.Home;
        game.Seconds(2.5f);
        var player = new Player(game, hands);
        Bonuses offer = game.Game.menuHome!.bonuses!;
        Assert.True(offer.SceneObject.ActiveInHierarchy);
        Assert.Equal("bNo", Focused(game));

        player.Step(Key.Up); // shows the focus
        player.Step(Key.Up);
        Button badge = offer.offerButtons.Single(b => b.SceneObject.Name == Focused(game));
        player.Press();
        Assert.Equal("bSkipAd", Focused(game));

        game.Seconds(16f);
        Assert.Equal("bCloseAd", Focused(game));
        player.Press();
        Assert.False(game.Ads.IsInterstitialOrRewardedVisible());
        Assert.True(game.Game.bonusManager!.GetBonus(badge.GetComponent<BonusActivation>()!.bonus));
        Assert.Same(badge, game.World.Input.Ui.Focus.Focused);

        player.Step(Key.Down);
        Assert.Equal("bPlay", Focused(game));
        Assert.Same(offer.bPlay, game.World.Input.Ui.Focus.Focused);
        player.Press();
        Assert.Equal(Game.States.Playing, game.Game.state);
    }

    [Theory]
    [InlineData(Hands.Keys)]
    [InlineData(Hands.Pad)]
    public void The_spellbook_opens_from_home_and_from_the_pause_panel_gives_a_hint_and_closes_without_a_pointer(Hands hands)
    {
        using var game = new GameFixture(adsOff: true);
        game.Step(2);
        var player = new Player(game, hands);
        Menus.MenuSpellbook book = game.Game.menuSpellbook!;

        player.Step(Key.Up); // shows the focus
        player.Step(Key.Up);
        for (int i = 0; i < 4 && Focused(game) != "bBook"; i++)
        {
            player.Step(Key.Right); // along the top row: skins, the book, quit, settings
        }

        player.Press();
        Assert.True(book.SceneObject.ActiveInHierarchy);
        Assert.Equal("bCloseBook", Focused(game));
        player.Step(Key.Down);
        Assert.Equal("CardPrison", Focused(game)); // fire and lightning: both usable from the start
        player.Press();
        Assert.Equal(Menus.CardLook.Hinted, book.hinted!.look);
        player.Step(Key.Right);
        player.Press();
        Assert.Equal("CardMeteor", book.hinted!.SceneObject.Name); // one hint at a time
        Assert.Equal(Menus.CardLook.Hintable, book.cards[0].look);

        player.Back();
        Assert.False(book.SceneObject.ActiveInHierarchy);
        Assert.Equal("bBook", Focused(game));
        Assert.Equal(Game.States.Home, game.Game.state);

        game.Game.state = Game.States.Playing;
        game.Step();
        game.PressKey(Key.Escape);
        Assert.True(game.Game.paused);
        for (int i = 0; i < 6 && Focused(game) != "bBook"; i++)
        {
            player.Step(Key.Down); // resume, settings, the book
        }

        player.Press();
        Assert.True(book.SceneObject.ActiveInHierarchy);
        player.Back();
        Assert.False(book.SceneObject.ActiveInHierarchy);
        Assert.True(game.Game.paused, "back from the book is back on the pause panel");
        Assert.Equal("bBook", Focused(game));
    }
}
