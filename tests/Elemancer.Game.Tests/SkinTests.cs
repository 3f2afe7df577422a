/*
 * Checks the skin screen: its grid, which skins are locked or worn, and how a rewarded video
 * unlocks or changes one. SkinScreen opens it once a video has had time to load, and WatchRewarded
 * sees a started video through to its end. Results are read both from the buttons and from the
 * static MVBehaviour managers, which exist only once a game has been built. Wearing an owned skin
 * takes a video just as unlocking does, so tests wait LoadTime between one video and the next.
 */
using System.Numerics;

using Elemancer.Engine;
using Elemancer.Engine.Rendering;
using Elemancer.Engine.UI;

using Elemancer.Game.Skins;

namespace Elemancer.Game.Tests;

public sealed class SkinTests
{
    /// <summary>Time for the SDK to start and the first advertisements to load.</summary>
    const float LoadTime = 2.5f;

    /// <summary>
    /// Waits for the first video before opening the screen, since unlocking and wearing stay greyed
    /// without one. The caller disposes the game.
    /// </summary>
    static GameFixture SkinScreen()
    {
        var game = new GameFixture();
        game.Seconds(LoadTime);
        game.Press("bSkins");
        game.Step();
        return game;
    }

    static MenuSkins Menu(GameFixture game) => game.Game.menuSkins!;

    /// <summary>
    /// Single throws when no button, or more than one, carries the skin, so duplicate names show up
    /// at once.
    /// </summary>
    static SkinButton ButtonOf(GameFixture game, string skin) => Menu(game).GetMenuSkinsButtons().Single(b => b.skin!.name == skin);

    static Skin[] Catalogue => MVBehaviour.RESOURCESMANAGER!.skins;

    static void WatchRewarded(GameFixture game)
    {
        // The wait must last until the video offers bCloseAd; leaving earlier goes through bSkipAd
        // and earns nothing.
        game.Seconds(16f);
        game.Press("bCloseAd");
        game.Step();
    }

    /// <summary>
    /// An odd skin takes a whole row: 5 skins need 3 rows, 3 x 355 = 1065, and 9 need 5 rows, 1775.
    /// No skins give no height.
    /// </summary>
    [Theory]
    [InlineData(0, 0f)]
    [InlineData(1, 355f)]
    [InlineData(2, 355f)]
    [InlineData(5, 1065f)]
    [InlineData(9, 1775f)]
    public void The_grid_has_one_row_of_355_for_every_two_skins(int skins, float height) =>
        Assert.Equal(height, MenuSkins.GridHeight(skins));

    [Fact]
    public void The_skin_screen_lays_out_one_button_per_skin_in_two_columns()
    {
        using GameFixture game = SkinScreen();
        SkinButton[] buttons = Menu(game).GetMenuSkinsButtons();
        RectTransform grid = buttons[0].Transform.Parent!.SceneObject.GetComponent<RectTransform>()!;
        float height = MenuSkins.GridHeight(Catalogue.Length);

        Assert.True(Catalogue.Length >= 9);
        Assert.Equal(Catalogue.Select(s => s.name), buttons.Select(b => b.skin!.name));
        Assert.Equal(new Vector2(0f, height), grid.SizeDelta);
        // The grid sits half its height below its anchor, so the offset must follow the number of
        // skins: a height of 1775 gives -887.5.
        Assert.Equal(-height * 0.5f, grid.AnchoredPosition.Y);
        Assert.Equal(2, buttons.Select(b => b.GetComponent<RectTransform>()!.ScreenRect.X).Distinct().Count());
        // The stickers are hidden, as the next check shows, so their texts are found only with
        // includeInactive.
        Assert.Equal(Catalogue.Select(s => s.cost.ToString(System.Globalization.CultureInfo.InvariantCulture)), buttons.Select(b => b.iSticker!.GetComponentInChildren<Text>(includeInactive: true)!.Content));
        Assert.All(buttons, b => Assert.False(b.iSticker!.ActiveSelf));
        Assert.Equal(Catalogue.Select(s => s.cost).Distinct().Count(), Catalogue.Length);
    }

    [Fact]
    public void A_fresh_store_unlocks_and_dresses_only_the_first_skin()
    {
        using GameFixture game = SkinScreen();
        SkinButton[] buttons = Menu(game).GetMenuSkinsButtons();

        Assert.True(buttons[0].bt!.Interactable);
        Assert.False(buttons[0].iLock!.ActiveSelf);
        // The active colour marks the skin being worn; an owned skin that is not worn is white.
        Assert.Equal(buttons[0].colorActive, buttons[0].iButton!.Color);
        Assert.All(buttons[1..], b => Assert.False(b.bt!.Interactable));
        Assert.All(buttons[1..], b => Assert.True(b.iLock!.ActiveSelf));
        Assert.Equal(Catalogue[0].name, MVBehaviour.PLAYER!.skin!.name);
    }

    [Fact]
    public void The_unlock_button_unlocks_and_dresses_the_wizard_in_the_same_skin()
    {
        using GameFixture game = SkinScreen();
        game.Press("bUnlock");
        WatchRewarded(game);

        // Reads which skin was unlocked instead of assuming one, so the test holds whichever
        // locked skin the button picks.
        string worn = MVBehaviour.DATAMANAGER!.GetSkin();
        Assert.NotEqual(Catalogue[0].name, worn);
        Assert.True(MVBehaviour.DATAMANAGER.IsUnlockSkin(worn));
        Assert.Equal(worn, MVBehaviour.PLAYER!.skin!.name);
        // The first skin and the new one: a single video must unlock exactly one.
        Assert.Equal(2, Catalogue.Count(s => MVBehaviour.DATAMANAGER.IsUnlockSkin(s.name)));
        SkinButton button = ButtonOf(game, worn);
        Assert.Equal(button.colorActive, button.iButton!.Color);
        Assert.Equal(Color.White, ButtonOf(game, Catalogue[0].name).iButton!.Color);

        // Back on the first skin through its own button, once the next video is ready.
        game.Seconds(LoadTime);
        Assert.True(button.bt!.Interactable);
        game.Press(ButtonOf(game, Catalogue[0].name).SceneObject.Name, new Vector2(0.5f, 0.5f));
        WatchRewarded(game);
        Assert.Equal(Catalogue[0].name, MVBehaviour.PLAYER.skin!.name);
    }

    [Fact]
    public void A_skipped_advertisement_changes_nothing_and_the_last_unlock_disables_the_button()
    {
        using GameFixture game = SkinScreen();
        game.Press("bUnlock");
        game.Seconds(3f);
        game.Press("bSkipAd");
        // Gives the next video time to load; without one the unlock button would be greyed for a
        // reason this test is not about.
        game.Seconds(LoadTime);
        Assert.Equal(Catalogue[0].name, MVBehaviour.DATAMANAGER!.GetSkin());
        Assert.True(Menu(game).bUnlock!.Interactable);

        // Leaves out the first skin, already owned, and the last, so the button has just one skin
        // left to give. With 9 skins this unlocks indexes 1 to 7.
        foreach (Skin skin in Catalogue[1..^1])
        {
            MVBehaviour.DATAMANAGER.UnlockSkin(skin.name);
        }

        game.Seconds(LoadTime);
        game.Press("bUnlock");
        WatchRewarded(game);
        Assert.Equal(Catalogue[^1].name, MVBehaviour.DATAMANAGER.GetSkin());
        Assert.False(Menu(game).bUnlock!.Interactable);
    }

    [Fact]
    public void Without_a_video_ready_wearing_and_unlocking_are_greyed_with_a_line_that_says_why()
    {
        // A fill rate of 0 means that no video ever loads, until the test raises it.
        using var game = new GameFixture(configure: c => c.adFillRate = 0f);
        game.Seconds(LoadTime);
        game.Press("bSkins");
        game.Step();
        // Gives the player a second owned skin without a video, so the greying is checked on the
        // worn skin and on one that could be put on.
        MVBehaviour.DATAMANAGER!.UnlockSkin(Catalogue[1].name);
        game.Step();
        MenuSkins menu = Menu(game);
        SkinButton[] owned = [ButtonOf(game, Catalogue[0].name), ButtonOf(game, Catalogue[1].name)];

        Assert.False(menu.bUnlock!.Interactable);
        Assert.All(owned, b => Assert.False(b.bt!.Interactable));
        Assert.True(menu.tNoVideo!.ActiveInHierarchy);
        Assert.Contains("video", menu.tNoVideo.GetComponent<Text>()!.Content);

        // A video loads: both come back on their own, and the line goes.
        game.Ads.sdk.FillRate = 1f;
        Assert.True(game.StepUntil(() => game.Ads.IsRewardBasedVideo()));
        // One more frame lets the menu notice the video that has just become ready.
        game.Step();
        Assert.True(menu.bUnlock.Interactable);
        Assert.All(owned, b => Assert.True(b.bt!.Interactable));
        Assert.False(menu.tNoVideo.ActiveInHierarchy);
    }

    [Fact]
    public void The_unlock_button_says_what_unlocks_a_skin()
    {
        using GameFixture game = SkinScreen();
        string[] captions = [.. Menu(game).bUnlock!.GetComponentsInChildren<Text>().Select(t => t.Content)];

        Assert.Contains("UNLOCK", captions);
        Assert.Contains(captions, c => c.Contains("video", StringComparison.Ordinal));
    }

    [Fact]
    public void Closing_the_skin_screen_goes_back_home_without_changing_the_state()
    {
        using GameFixture game = SkinScreen();
        game.Press("bBack");
        game.Seconds(1f);

        Assert.False(Menu(game).SceneObject.ActiveSelf);
        Assert.True(game.Game.menuHome!.SceneObject.ActiveSelf);
        Assert.Equal(Game.States.Home, game.Game.state);
    }

    [Fact]
    public void Each_icon_wears_the_colours_of_its_skin()
    {
        using GameFixture game = SkinScreen();
        foreach (SkinButton button in Menu(game).GetMenuSkinsButtons())
        {
            Skin skin = button.skin!;
            Assert.True(Sprite.TryFind(button.iIcon!.Sprite!, out Sprite? sprite));
            Color[] pixels = sprite.Texture.GetPixels();
            // The renderer may sit on the Robe object itself or on a child of it, so both names
            // are tried.
            Color robe = skin.SceneObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true)
                .First(r => r.SceneObject.Name == "Robe" || r.Transform.Parent?.SceneObject.Name == "Robe").SharedMaterial.Color;

            // The icon's pixels are opaque, so the robe colour is compared with its alpha set to
            // 1.
            Assert.Contains(robe with { A = 1f }, pixels);
            // The keys of IconParts are the colours to be replaced; one left in the pixels means a
            // part was not recoloured.
            Assert.DoesNotContain(pixels, p => Skin.IconParts.Any(part => part.Key == p));
        }

        // As many different sprites as skins, so no two buttons share an icon.
        Assert.Equal(Catalogue.Length, Menu(game).GetMenuSkinsButtons().Select(b => b.iIcon!.Sprite).Distinct().Count());
    }
}
