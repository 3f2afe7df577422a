/*
 * Plays the game through its buttons and keys and follows spell discoveries to the places where
 * they show: the data manager, the hint on screen, the preference file and the cards of the book.
 * Cast presses two elements and waits for the landing sound, because a discovery is checked after
 * the spell has struck and not when it is pressed. StoredDiscoveries saves before it reads the
 * file, so memory and disk can be compared. Data goes through a static reference to the current
 * game's manager, so a fixture must exist before it is used.
 */
using System.Text.Json.Nodes;

using Elemancer.Game.Casting;
using Elemancer.Game.Menus;
using Elemancer.Game.Tests.Casting;

namespace Elemancer.Game.Tests;

/// <summary>The spellbook: what a cast enters in it, what survives a damaged store, and the screen as a pointer uses it.</summary>
public sealed class SpellbookTests
{
    /// <summary>
    /// First throws when no entry matches, so a misspelt power fails the test at once.
    /// </summary>
    static SpellEntry Spell(string power) => SpellTable.Entries.First(e => e.Power == power);

    static DataManager Data => MVBehaviour.DATAMANAGER!;

    /// <summary>
    /// A hidden hint gives null, so the checks that a text is not shown pass both when the hint is
    /// gone and when it says something else.
    /// </summary>
    static string? Hint(GameFixture game) =>
        game.Game.menuGame!.hint!.ActiveInHierarchy ? game.Game.menuGame.hintText!.Content : null;

    /// <summary>Presses the two elements and waits until the spell has landed.</summary>
    static void Cast(GameFixture game, string first, string second)
    {
        // Landings are counted before the presses, so the sound of an earlier cast cannot end the
        // wait: if one has been heard, the wait lasts until there are two. The clip name is fixed,
        // so this helper suits the meteor and no other spell.
        int landed = game.Audio.Played.Count(p => p.Clip == "Action_Meteor");
        game.Press(first);
        game.Press(second);
        Assert.True(game.StepUntil(() => game.Audio.Played.Count(p => p.Clip == "Action_Meteor") > landed, 5f), "the meteor never landed");
        game.Step();
    }

    /// <summary>The stored keys of the spellbook in the preference file.</summary>
    static string[] StoredDiscoveries(GameFixture game)
    {
        // Forces pending values out to disk, since the file may lag behind what the manager holds
        // in memory.
        Data.ForceSave();
        JsonObject ints = JsonNode.Parse(File.ReadAllText(game.PrefsPath))!["ints"]!.AsObject();
        // The prefix filter leaves out other integers such as the level. Keys come back in file
        // order, so a caller expecting several has to sort them.
        return [.. ints.Select(p => p.Key).Where(k => k.StartsWith(DataManager.DISCOVERED, StringComparison.Ordinal))];
    }

    [Theory]
    [InlineData("Earth", "Fire")]
    [InlineData("Fire", "Earth")]
    public void A_spell_is_entered_and_named_once_as_it_first_lands_whichever_element_is_pressed_first(string first, string second)
    {
        using GameFixture game = CastingTests.Playing(level: 2);
        CastingTests.Drag(game, 700f, 0f); // aimed away from the wave, which the meteors would end the level with
        Assert.False(Data.IsDiscovered(Spell("Meteor")));

        Cast(game, first, second);
        Assert.True(Data.IsDiscovered(Spell("Meteor")));
        Assert.Equal("New spell: Meteor", Hint(game));
        Assert.Equal(["DISCOVERED_Meteor1"], StoredDiscoveries(game));
        // Waits a tenth of a second beyond the hint's own display time, so its disappearance is
        // due.
        game.GameSeconds(game.Game.menuGame!.hintLandedSeconds + 0.1f);
        Assert.NotEqual("New spell: Meteor", Hint(game));

        // The elements are swapped for the second cast, which shows that both orders lead to the
        // same single entry.
        Cast(game, second, first);
        Assert.NotEqual("New spell: Meteor", Hint(game)); // known: nothing to announce
        Assert.Equal(["DISCOVERED_Meteor1"], StoredDiscoveries(game));
    }

    [Fact]
    public void In_the_first_level_the_lesson_names_the_first_spell_and_the_book_keeps_it()
    {
        using GameFixture game = CastingTests.Playing();
        Cast(game, "Fire", "Earth");
        // The lesson's wording takes the place of the "New spell" announcement, yet the discovery
        // must be recorded all the same.
        Assert.Equal("Fire + Earth: Meteor!", Hint(game));
        Assert.True(Data.IsDiscovered(Spell("Meteor")));
    }

    [Fact]
    public void A_damaged_store_keeps_the_discoveries_it_can_read_and_the_level()
    {
        // A fresh temporary folder lets the test plant its own preference file before the game
        // starts.
        string folder = Directory.CreateTempSubdirectory("elemancer-book-").FullName;
        try
        {
            // One discovery as the store writes it, one of another type (left out), one with a value that is not the mark.
            File.WriteAllText(Path.Combine(folder, "prefs.json"), """
                { "version": 1, "ints": { "LEVEL1": 5, "DISCOVERED_Meteor1": 1, "DISCOVERED_Rock1": "yes", "DISCOVERED_Tornado1": 7 } }
                """);
            // This inner block disposes the game before the finally clause deletes the folder it
            // works in.
            using (var game = new GameFixture(adsOff: true, dataDir: folder))
            {
                game.Step();
                Assert.Equal(5, Data.GetLevel());
                Assert.True(Data.IsDiscovered(Spell("Meteor")));
                Assert.False(Data.IsDiscovered(Spell("Rock")));
                // The value 7 has the right type but is not the mark, so the spell counts as
                // undiscovered.
                Assert.False(Data.IsDiscovered(Spell("Tornado")));
                // The damaged file is kept under another name, exactly once, instead of being
                // lost.
                Assert.Single(Directory.GetFiles(folder, "prefs.json.damaged-*"));

                game.Press("bBook");
                MenuSpellbook book = game.Game.menuSpellbook!;
                Assert.Equal(CardLook.Found, book.CardOf(Spell("Meteor")).look);
                // Rock lost its discovery, but at level 5 its elements are usable, so the card
                // offers a hint instead of staying hidden.
                Assert.Equal(CardLook.Hintable, book.CardOf(Spell("Rock")).look);
                Assert.Equal("1 of 21 found", book.tFound!.Content);
                // Discover returns true for a spell that is new to the book. The stored 7 must not
                // block that, and the mark must then reach the file beside Meteor's.
                Assert.True(Data.Discover(Spell("Tornado")), "found again, the spell is kept again");
                Assert.Equal(["DISCOVERED_Meteor1", "DISCOVERED_Tornado1"], StoredDiscoveries(game).Order(StringComparer.Ordinal));
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void By_pointer_the_book_shows_what_was_cast_hints_at_pairs_of_usable_elements_and_closes_from_home_and_from_pause()
    {
        using var game = new GameFixture(adsOff: true);
        game.Step();
        // The discovery is entered directly, without a cast, and before the book opens, so that
        // the card is already found when first shown.
        Data.Discover(Spell("Meteor"));
        MenuSpellbook book = game.Game.menuSpellbook!;

        game.Press("bBook");
        SpellCard meteor = book.CardOf(Spell("Meteor"));
        SpellCard prison = book.CardOf(Spell("Prison"));
        SpellCard golem = book.CardOf(Spell("Golem"));
        Assert.Equal((CardLook.Found, "Meteor", Spell("Meteor").Description), (meteor.look, meteor.tName!.Content, meteor.tDescription!.Content));
        Assert.Equal("Icons/Fire", meteor.iFirst!.Sprite);
        Assert.Equal("Icons/Earth", meteor.iSecond!.Sprite);
        // At the starting level one of Golem's elements is still closed, so the card shows a plain
        // circle and cannot be pressed for a hint.
        Assert.Equal((CardLook.Hidden, "UI/Circle"), (golem.look, golem.iSecond!.Sprite)); // ice opens at level 4
        Assert.False(game.FindButton(golem.SceneObject.Name)!.IsInteractable);
        Assert.Equal((CardLook.Hintable, prison.hiddenName, "UI/Circle"), (prison.look, prison.tName!.Content, prison.iFirst!.Sprite));

        // A card's button is found by the name of its scene object. The first press reveals the
        // pair but keeps the spell's name hidden; the second press takes the hint back.
        game.Press(prison.SceneObject.Name);
        Assert.Equal((CardLook.Hinted, prison.hiddenName, "Try Fire + Lightning"), (prison.look, prison.tName.Content, prison.tDescription!.Content));
        Assert.Equal(("Icons/Fire", "Icons/Lightning"), (prison.iFirst.Sprite, prison.iSecond!.Sprite));
        game.Press(prison.SceneObject.Name);
        Assert.Equal(CardLook.Hintable, prison.look);

        game.Press("bCloseBook");
        Assert.False(book.SceneObject.ActiveInHierarchy);
        // The level changes while the book is closed, so opening it again has to refresh the
        // cards. The same golem reference is checked afterwards, so the card must be updated and
        // not replaced.
        Data.SetInt(DataManager.LEVEL, 4);
        game.Press("bBook");
        Assert.Equal(CardLook.Hintable, golem.look);
        game.Press("bCloseBook");

        game.Press("bPlay");
        game.Step();
        // Escape pauses the running game, and the book is then opened over the pause menu. Closing
        // it must lead back to that menu, with the game still paused until it is resumed.
        game.PressKey(Engine.Input.Key.Escape);
        Assert.True(game.Game.paused);
        game.Press("bBook");
        Assert.True(book.SceneObject.ActiveInHierarchy);
        game.Press("bCloseBook");
        Assert.False(book.SceneObject.ActiveInHierarchy);
        Assert.True(game.Game.menuPause!.SceneObject.ActiveInHierarchy);
        game.Press("bResume");
        Assert.False(game.Game.paused);
    }

    [Fact]
    public void Esc_in_the_book_opened_over_the_bonus_offer_closes_the_book_alone()
    {
        using var game = new GameFixture();
        game.Step();
        Data.SetInt(DataManager.LEVEL, 3);
        // Losing at level 3, returning home and waiting 2.5 seconds brings up the bonus offer. The
        // assertion on it makes sure the book really opens over something.
        game.Game.state = Game.States.Playing;
        game.Game.state = Game.States.Lose;
        game.Game.state = Game.States.Home;
        game.Seconds(2.5f);
        Bonus.Bonuses offer = game.Game.menuHome!.bonuses!;
        Assert.True(offer.SceneObject.ActiveInHierarchy);

        game.Press("bBook");
        // One key press may close one layer: if Escape also reached the offer or the home screen,
        // the last two checks would fail.
        game.PressKey(Engine.Input.Key.Escape);
        Assert.False(game.Game.menuSpellbook!.SceneObject.ActiveInHierarchy);
        Assert.True(offer.bNo!.IsActiveAndEnabled, "the offer under the book is still the player's to answer");
        Assert.Equal(Game.States.Home, game.Game.state);
    }
}
