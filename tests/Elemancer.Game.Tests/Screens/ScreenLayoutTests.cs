using Elemancer.Engine.Input;
using Elemancer.Engine.UI;

using Elemancer.Game.Bonus;
using Elemancer.Game.Casting;
using Elemancer.Game.Menus;

namespace Elemancer.Game.Tests.Screens;

/// <summary>
/// Every screen, opened through the game as a player opens it, in landscape and portrait windows of every shape:
/// nothing visible overlaps anything but what it sits on, no two buttons share pixels, every text fits its box at
/// close to its size (never broken inside a word), and at home and in play the wizard, the aim ring and the first wave
/// stand in view with nothing of the interface over them. On the window sizes players use, buttons and texts are also big
/// enough to use and read.
/// </summary>
public sealed class ScreenLayoutTests
{
    /// <summary>Time for the SDK to start and the first advertisements to load.</summary>
    const float LoadTime = 2.5f;

    /// <summary>Screens another part of the game may add: checked, shown as they stand, whenever the scene holds them.</summary>
    static readonly string[] LaterScreens = ["MenuPause"];

    /// <summary>Width, height, and whether the size is one players use (sizes and texts big enough) or a small or odd one.</summary>
    public static TheoryData<int, int, bool> Windows => new()
    {
        { 1280, 720, true },
        { 1920, 1080, true },
        { 2560, 1080, true },
        { 1024, 768, true },
        { 600, 1040, true },
        { 720, 1280, true },
        { 640, 360, false },
        { 360, 640, false },
        { 2400, 600, false },
        { 320, 640, false },
        { 320, 1280, false },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void Every_screen_is_laid_out_clean(int width, int height, bool used)
    {
        using var game = new GameFixture(screenSize: new System.Numerics.Vector2(width, height));
        var check = new ScreenCheck(game, used);
        game.Seconds(LoadTime);

        check.Screen("home");
        check.Fight("home");
        game.Press("bSetting");
        game.Seconds(0.5f);
        Assert.True(game.Hub.settingManager!.IsShown);
        check.Screen("settings");
        game.Press("bClose");
        game.Press("bSkins");
        game.Seconds(0.5f);
        Assert.True(game.Game.menuSkins!.SceneObject.ActiveInHierarchy);
        check.Screen("skins");
        game.Press("bBack");
        Spellbook(game, check, "spellbook");
        LaterOnes(game, check);

        game.Press("bPlay");
        game.Seconds(1f);
        Assert.Equal(Game.States.Playing, game.Game.state);
        check.Screen("play");
        check.Fight("play");
        Text hint = game.Game.menuGame!.hintText!;
        foreach (string caption in Captions(game))
        {
            check.TextWith("play hint", hint, caption);
        }

        SkillButtons(game, true);
        check.Screen("play with every skill");
        SkillButtons(game, false);

        End(game, Game.States.Win);
        check.Screen("win");
        game.Press("bNext");
        game.Seconds(1f);
        MVBehaviour.DATAMANAGER!.SetInt(DataManager.LEVEL, 3);
        End(game, Game.States.Win);
        Assert.True(game.Game.menuWin!.UnlockedPanelTransform!.GetChild(0).SceneObject.ActiveSelf, "no unlock panel");
        check.Screen("win, ice unlocked");
        End(game, Game.States.Lose);
        check.Screen("lose");
        MenuLose lose = game.Game.menuLose!;
        check.TextWith("lose", lose.textLose!, lose.killHostages);
        game.Press("bRetry");
        game.Seconds(1f);

        check.Screen("bonus offer");
        Bonuses offer = game.Game.menuHome!.bonuses!;
        Assert.True(offer.SceneObject.ActiveInHierarchy, "no bonus offer on level 4");
        game.Press(offer.offerButtons.First(b => b.SceneObject.ActiveSelf).SceneObject.Name);
        game.Seconds(1f);
        Assert.NotNull(game.Ads.sdk.Screen);
        check.Screen("advertisement");
        game.Seconds(16f);
        Assert.NotNull(game.FindButton("bCloseAd"));
        check.Screen("advertisement, watched");
        game.Press("bCloseAd");
        game.Seconds(1f);
        check.Screen("bonus offer, one taken");

        game.Press("bPlay");
        game.Seconds(1f);
        game.PressKey(Key.Escape);
        game.Seconds(0.5f);
        check.Screen("Esc in play");
        Spellbook(game, check, "spellbook over the pause panel");

        Assert.True(check.Problems.Count == 0, string.Join("\n", check.Problems));
    }

    /// <summary>Ends the level being played, or plays one to end it, as a win or a loss, and lets the screen settle.</summary>
    static void End(GameFixture game, Game.States end)
    {
        if (game.Game.state != Game.States.Playing)
        {
            game.Game.state = Game.States.Playing;
            game.Step();
        }

        game.Game.state = end;
        game.Seconds(2f);
        Assert.True((end == Game.States.Win ? (AMenu)game.Game.menuWin! : game.Game.menuLose!).SceneObject.ActiveInHierarchy);
    }

    static void SkillButtons(GameFixture game, bool shown)
    {
        MenuGame menu = game.Game.menuGame!;
        menu.SetMeteor(shown);
        menu.SetIceBall(shown);
        menu.SetGift(shown);
        menu.SetEdoTensei(shown);
        menu.SetChains(shown);
        game.Step();
    }

    /// <summary>Every text the play screen's hint shows: the lesson's steps, each spell's name as it lands, the warnings.</summary>
    static IEnumerable<string> Captions(GameFixture game)
    {
        MenuGame menu = game.Game.menuGame!;
        Warnings warnings = menu.warnings!;
        static string E(Player.Type t) => SpellTable.ElementName(t);
        return
        [
            menu.hintAim, menu.hintCast,
            .. SpellTable.Entries.Select(e => e.Caption),
            .. SpellTable.Entries.Select(e => e.NewSpell),
            warnings.hostage, warnings.shields, warnings.riders, warnings.splitters, warnings.casters, warnings.summoners,
            $"New: {E(Player.Type.POISON)}. Try {E(Player.Type.POISON)} + {E(Player.Type.FIRE)}",
            $"New: {E(Player.Type.WIND)}. Try {E(Player.Type.WIND)} + {E(Player.Type.LIGHTNING)}",
        ];
    }

    /// <summary>
    /// The spellbook opened with its button on the screen showing, with a few spells found and a hint shown, each
    /// card's texts tried with every spell's name, description and hint; closed again with its back button.
    /// </summary>
    static void Spellbook(GameFixture game, ScreenCheck check, string screen)
    {
        foreach (string power in (string[])["Meteor", "Tornado", "FireLaser", "LightingStorm"])
        {
            MVBehaviour.DATAMANAGER!.Discover(SpellTable.Entries.First(e => e.Power == power));
        }

        game.Press("bBook");
        game.Seconds(0.5f);
        MenuSpellbook book = game.Game.menuSpellbook!;
        Assert.True(book.SceneObject.ActiveInHierarchy);
        SpellCard prison = book.CardOf(SpellTable.Entries.First(e => e.Power == "Prison"));
        game.Press(prison.SceneObject.Name);
        Assert.Equal(CardLook.Hinted, prison.look);
        check.Screen(screen);
        SpellCard card = book.cards[0];
        foreach (SpellEntry spell in SpellTable.Entries)
        {
            check.TextWith(screen, card.tName!, spell.Title);
            check.TextWith(screen, card.tDescription!, spell.Description);
            check.TextWith(screen, card.tDescription!, card.hintLead + spell.Pair);
        }

        game.Press("bCloseBook");
        game.Step();
        Assert.False(book.SceneObject.ActiveInHierarchy);
    }

    static void LaterOnes(GameFixture game, ScreenCheck check)
    {
        if (game.World.Scene.FindObjectsOfType<ControlsScreen>().FirstOrDefault() is { } controls)
        {
            controls.Show();
            game.Seconds(0.5f);
            check.Screen("controls");
            controls.Hide();
            game.Step();
        }

        foreach (string name in LaterScreens)
        {
            if (game.Find(name) is { } screen)
            {
                screen.SetActive(true);
                game.Seconds(0.5f);
                check.Screen(name);
                screen.SetActive(false);
                game.Step();
            }
        }
    }
}
