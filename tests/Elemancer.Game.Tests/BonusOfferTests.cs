/*
 * Checks when the home screen offers bonuses, which ones it offers, how long a taken one lasts,
 * and how the decline and retry buttons go through an interstitial. AtHome prepares a game on a
 * chosen level with advertisements loaded; Return then moves the game's state through play, an end
 * and home again, so visits to the home screen can be counted without playing. Take presses an
 * offer button and watches the rewarded advertisement. The order of visits matters, because a
 * level offers bonuses only once and a taken bonus suppresses the next level's offer.
 */
using Elemancer.Engine;
using Elemancer.Engine.UI;

using Elemancer.Game.Bonus;

namespace Elemancer.Game.Tests;

public sealed class BonusOfferTests
{
    /// <summary>Time for the SDK to start and the first advertisements to load.</summary>
    const float LoadTime = 2.5f;

    /// <summary>A game on <paramref name="level"/>, at home, with advertisements loaded and interstitials at every request.</summary>
    static GameFixture AtHome(int level, int seed = 1)
    {
        var game = new GameFixture(seed, configure: c =>
        {
            c.interstitialFirstLevel = 0;
            c.interstitialInterval = 0f;
        });
        game.Step();
        MVBehaviour.DATAMANAGER!.SetInt(DataManager.LEVEL, level);
        // The stored level takes effect at a new entry to the home screen. A loss gives that entry
        // on the same level, where a win would move on to the next.
        LoseAndReturn(game);
        game.Seconds(LoadTime);
        return game;
    }

    /// <summary>Plays the level, wins it and comes back home on the next one.</summary>
    static void ReturnHome(GameFixture game) => Return(game, Game.States.Win);

    /// <summary>Plays the level, loses it and comes back home on the same one.</summary>
    static void LoseAndReturn(GameFixture game) => Return(game, Game.States.Lose);

    static void Return(GameFixture game, Game.States end)
    {
        // Setting the states directly skips the buttons of the end screens, whose presses can
        // bring an interstitial. The step then gives the home screen a frame before a test looks
        // at it.
        game.Game.state = Game.States.Playing;
        game.Game.state = end;
        game.Game.state = Game.States.Home;
        game.Step();
    }

    static Bonuses Offer(GameFixture game) => game.Game.menuHome!.bonuses!;

    static bool OfferShown(GameFixture game) => Offer(game).SceneObject.ActiveInHierarchy;

    /// <summary>
    /// Buttons left out of the offer are switched off themselves, so ActiveSelf picks out the
    /// offered ones even when the whole panel is hidden.
    /// </summary>
    static BonusManager.Bonus[] Offered(GameFixture game) =>
        [.. Offer(game).offerButtons.Where(b => b.SceneObject.ActiveSelf).Select(b => b.GetComponent<BonusActivation>()!.bonus)];

    static bool HomePlayShown(GameFixture game) => game.Game.menuHome!.bPlay!.SceneObject.ActiveSelf;

    static void WatchRewarded(GameFixture game)
    {
        // A rewarded advertisement can be closed only near its end; 16 s is long enough for the
        // close button to be there.
        game.Seconds(16f);
        game.Press("bCloseAd");
    }

    /// <summary>
    /// An advertisement must be loaded before the call. Taking a second bonus needs another
    /// LoadTime first, because the first advertisement has been used up.
    /// </summary>
    static void Take(GameFixture game, BonusManager.Bonus bonus)
    {
        Button button = Offer(game).offerButtons.Single(b => b.GetComponent<BonusActivation>()!.bonus == bonus);
        game.Press(button.SceneObject.Name);
        WatchRewarded(game);
    }

    [Fact]
    public void The_first_level_never_offers_and_counts_every_entry()
    {
        // AtHome is not used, since the extra return home it makes on its chosen level would upset
        // the count of entries.
        using var game = new GameFixture();
        game.Step();
        LoseAndReturn(game);

        // The start of the game and the return above are two entries, so the passes of this loop
        // read 2, 3 and 4.
        for (int entry = 2; entry <= 4; entry++)
        {
            Assert.False(OfferShown(game));
            Assert.True(HomePlayShown(game));
            Assert.Equal(entry, game.Game.menuHome!.bonusAgainCounter);
            LoseAndReturn(game);
        }

        // The first entry on a later level offers at once.
        MVBehaviour.DATAMANAGER!.SetInt(DataManager.LEVEL, 2);
        LoseAndReturn(game);
        Assert.True(OfferShown(game));
        Assert.False(HomePlayShown(game));
        // Making an offer sets the counter back to 0.
        Assert.Equal(0, game.Game.menuHome!.bonusAgainCounter);
    }

    [Fact]
    public void Offers_show_two_different_bonuses_and_never_one_the_map_excludes()
    {
        using GameFixture game = AtHome(2);
        // The offers of all 40 entries are gathered here, so the last check can show that each
        // allowed bonus does turn up and not only that the excluded ones stay away.
        var seen = new HashSet<BonusManager.Bonus>();
        for (int entry = 0; entry < 40; entry++)
        {
            MVBehaviour.DATAMANAGER!.SetInt(DataManager.LEVEL, 3 + entry); // a level is offered bonuses once
            // Init draws the offer, so both the level and the exclusions must be set before it is
            // called.
            game.Game.map!.excludedBonus = [BonusManager.Bonus.Dog, BonusManager.Bonus.MonkeyGang];
            game.Game.menuHome!.Init();

            BonusManager.Bonus[] offered = Offered(game);
            Assert.Equal(2, offered.Length);
            Assert.NotEqual(offered[0], offered[1]);
            Assert.DoesNotContain(BonusManager.Bonus.Dog, offered);
            Assert.DoesNotContain(BonusManager.Bonus.MonkeyGang, offered);
            seen.UnionWith(offered);
        }

        // Order sorts by the enum's values, so the expected bonuses have to be listed in that
        // order.
        Assert.Equal([BonusManager.Bonus.Meteor, BonusManager.Bonus.IceBall, BonusManager.Bonus.Bear, BonusManager.Bonus.EdoTensei, BonusManager.Bonus.TNTurkey], seen.Order());
    }

    /// <summary>
    /// The cases fit running totals of 10, 20 and 30, with the pick going to the first total that
    /// is at least r. Values 0 to 10 give the first button eleven chances, 11 to 20 give the second
    /// ten, and 21 to 29 leave the last nine.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(10, 0)]
    [InlineData(11, 1)]
    [InlineData(20, 1)]
    [InlineData(21, 2)]
    [InlineData(29, 2)]
    public void The_weighted_pick_gives_the_first_button_one_extra_value(int r, int expected) =>
        Assert.Equal(expected, Bonuses.PickIndex([10, 10, 10], r));

    /// <summary>
    /// With chances 0 and 10 the totals are 0 and 10: r = 0 already meets the first total, while r
    /// = 1 goes on to the second. In the middle, a zero adds nothing to the total, so r = 10 stops
    /// at the button before it. An empty list gives 0.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 10 }, 0, 0)]
    [InlineData(new[] { 0, 10 }, 1, 1)]
    [InlineData(new[] { 10, 0, 10 }, 10, 0)]
    [InlineData(new int[0], 0, 0)]
    public void A_button_of_chance_zero_is_only_picked_as_the_first(int[] chances, int r, int expected) =>
        Assert.Equal(expected, Bonuses.PickIndex(chances, r));

    [Fact]
    public void A_taken_bonus_lasts_the_level_after_the_offer_and_the_one_after_that()
    {
        using GameFixture game = AtHome(2);
        BonusManager.Bonus taken = Offered(game)[0];
        Take(game, taken);
        BonusManager flags = game.Game.bonusManager!;

        Assert.True(flags.GetBonus(taken));
        // The home screen and the offer each have a button called bPlay, so the test looks for a
        // Bonuses parent to be sure the offer's own one is showing.
        Assert.True(game.FindButton("bPlay") is { } play && play.SceneObject.GetComponentInParent<Bonuses>() is not null);
        Assert.False(Offer(game).bNo!.SceneObject.ActiveSelf);

        // Taken on level 2, the bonus still holds on level 3, which makes no offer; the return
        // home on level 4 clears it and offers again.
        ReturnHome(game);
        Assert.False(OfferShown(game));
        Assert.True(flags.GetBonus(taken));

        ReturnHome(game);
        Assert.True(OfferShown(game));
        Assert.False(flags.GetBonus(taken));
    }

    [Fact]
    public void Both_taken_bonuses_carry_over()
    {
        using GameFixture game = AtHome(2);
        BonusManager.Bonus[] offered = Offered(game);
        Take(game, offered[0]);
        // The first reward used up the loaded advertisement, so the second needs time to load.
        game.Seconds(LoadTime);
        Take(game, offered[1]);

        ReturnHome(game);

        Assert.False(OfferShown(game));
        Assert.All(offered, b => Assert.True(game.Game.bonusManager!.GetBonus(b)));
    }

    [Fact]
    public void A_level_lost_and_tried_again_is_not_offered_bonuses_a_second_time()
    {
        using GameFixture game = AtHome(2);
        Assert.True(OfferShown(game));
        Offer(game).bNo!.OnClick.Invoke();
        game.Seconds(6f);

        // The loss keeps the game on level 2, whose offer was spent by being shown, even though it
        // was declined. Only the win below, which leads to level 3, brings a new one.
        LoseAndReturn(game);
        Assert.False(OfferShown(game));
        Assert.True(HomePlayShown(game));
        LoseAndReturn(game);
        Assert.False(OfferShown(game));

        ReturnHome(game);
        Assert.True(OfferShown(game));
    }

    /// <summary>Loses the level being played and presses retry, watching the interstitial it brings.</summary>
    static void LoseAndRetry(GameFixture game)
    {
        game.Game.state = Game.States.Lose;
        // The wait on the lose screen gives the next interstitial time to load; without it the
        // retry could pass with none to show.
        game.Seconds(LoadTime);
        int interstitials = game.Publisher.GetInterstitialsNb();
        game.Press("bRetry");
        // The retry waits for the advertisement: the state remains Lose until it is closed.
        Assert.Equal(Game.States.Lose, game.Game.state);
        game.Seconds(6f);
        game.Press("bCloseAd");
        game.Step();
        Assert.Equal(interstitials + 1, game.Publisher.GetInterstitialsNb());
    }

    [Fact]
    public void Retry_plays_the_level_again_in_one_press_through_one_interstitial_and_counts_its_return_home()
    {
        using GameFixture game = AtHome(2);
        Offer(game).bNo!.OnClick.Invoke();
        game.Seconds(6f);
        game.Press("bCloseAd");
        Assert.Equal(Game.States.Playing, game.Game.state);
        // Read once play has begun, so that only the retry can change it.
        int counter = game.Game.menuHome!.bonusAgainCounter;

        LoseAndRetry(game);

        Assert.Equal(Game.States.Playing, game.Game.state);
        Assert.Equal(2, MVBehaviour.DATAMANAGER!.GetLevel());
        // The retry passes through the home screen on its way back into play, and that pass counts
        // as an entry like any other.
        Assert.Equal(counter + 1, game.Game.menuHome.bonusAgainCounter);
    }

    [Fact]
    public void A_retry_that_brings_the_bonus_offer_back_stops_on_it()
    {
        // A bonus taken on the second level and carried into the third: that level's first entry offers nothing.
        using GameFixture game = AtHome(2);
        Take(game, Offered(game)[0]);
        ReturnHome(game);
        Assert.False(OfferShown(game));
        game.Seconds(30f); // no interstitial comes right after a rewarded advertisement
        game.Game.state = Game.States.Playing;

        // Level 3 has made no offer yet because the carried bonus suppressed it. The retry's pass
        // through the home screen is the second entry there, so the offer appears and the game
        // stays home instead of going on into play.
        LoseAndRetry(game);

        Assert.Equal(Game.States.Home, game.Game.state);
        Assert.True(OfferShown(game));
        Assert.Equal(3, MVBehaviour.DATAMANAGER!.GetLevel());
    }

    [Fact]
    public void A_skipped_advertisement_grants_nothing()
    {
        using GameFixture game = AtHome(2);
        BonusManager.Bonus bonus = Offered(game)[0];
        Button button = Offer(game).offerButtons.Single(b => b.GetComponent<BonusActivation>()!.bonus == bonus);
        game.Press(button.SceneObject.Name);
        game.Seconds(3f);
        game.Press("bSkipAd");

        Assert.False(game.Game.bonusManager!.GetBonus(bonus));
        // Skipping leaves the offer as it was, with both buttons still up.
        Assert.Equal(2, Offered(game).Length);
    }

    [Fact]
    public void The_decline_button_is_there_as_the_offer_shows_and_requests_one_interstitial_however_often_pressed()
    {
        using GameFixture game = AtHome(2);
        // Nothing was taken on level 2, so nothing carries over and level 3 makes a fresh offer.
        // The checks follow with no wait, so the button has to be usable before its fade ends.
        ReturnHome(game);
        Button no = Offer(game).bNo!;
        Assert.True(no.SceneObject.ActiveSelf);
        Assert.True(no.Interactable);
        int before = game.Publisher.GetInterstitialsNb();
        no.OnClick.Invoke();
        // The second press comes before the interstitial is closed. It must not request another,
        // or one press on the close button would not be enough to reach play.
        no.OnClick.Invoke();
        game.Seconds(6f);
        game.Press("bCloseAd");

        Assert.Equal(before + 1, game.Publisher.GetInterstitialsNb());
        Assert.Equal(Game.States.Playing, game.Game.state);
    }

    [Fact]
    public void The_decline_button_fades_in_dimmer_than_the_play_button_with_a_readable_caption()
    {
        using GameFixture game = AtHome(2);
        ReturnHome(game);
        // The extra 0.1 s carries the check past the end of the fade, when each part should be
        // fully opaque.
        game.Seconds(Bonuses.FADE_DURATION + 0.1f);
        // These graphics are gathered while the decline button is up and are compared with the
        // play button further down, after a bonus has been taken.
        Graphic[] decline = Offer(game).bNo!.GetComponentsInChildren<Graphic>();
        Assert.All(decline, g => Assert.Equal(1f, g.Color.A));
        float face = Light(decline.OfType<Image>().Single(i => i.SceneObject.Name == "Face").Color);
        float caption = Light(decline.OfType<Text>().Single().Color);
        Assert.True(face < 0.2f && caption > 0.6f, $"face {face}, caption {caption}");

        game.Press(Offer(game).offerButtons.First(b => b.SceneObject.ActiveSelf).SceneObject.Name);
        WatchRewarded(game);
        game.Seconds(Bonuses.FADE_DURATION);
        Color play = Offer(game).bPlay!.GetComponent<Image>()!.Color;
        Assert.Equal(new Color(0f, 1f, 0f), play);
        // Pure green has a lightness of 0.7152 by the formula in Light, so each image of the
        // decline button must stay below 0.6152.
        Assert.All(decline.OfType<Image>(), i => Assert.True(Light(i.Color) < Light(play) - 0.1f, $"{i.SceneObject.Name} {i.Color}"));
    }

    /// <summary>How light a colour looks, 0 to 1.</summary>
    static float Light(Color c) => (0.2126f * c.R) + (0.7152f * c.G) + (0.0722f * c.B);

    [Fact]
    public void Taking_a_bonus_hides_the_decline_button_for_the_play_button()
    {
        using GameFixture game = AtHome(2);
        ReturnHome(game);
        Button button = Offer(game).offerButtons.First(b => b.SceneObject.ActiveSelf);
        game.Press(button.SceneObject.Name);
        WatchRewarded(game);
        game.Seconds(Bonuses.FADE_DURATION);

        Assert.False(Offer(game).bNo!.SceneObject.ActiveSelf);
        Assert.True(Offer(game).bPlay!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_map_that_leaves_one_bonus_gets_no_offer_and_the_home_play_button()
    {
        using GameFixture game = AtHome(2);
        // Of the bonuses named in these tests this leaves only MonkeyGang, and an offer needs two
        // different ones.
        game.Game.map!.excludedBonus = [BonusManager.Bonus.Meteor, BonusManager.Bonus.IceBall, BonusManager.Bonus.Dog, BonusManager.Bonus.Bear, BonusManager.Bonus.EdoTensei, BonusManager.Bonus.TNTurkey];
        MVBehaviour.DATAMANAGER!.SetInt(DataManager.LEVEL, 3); // a level not offered yet

        // Level 2 has already made its offer, so staying on it would hide the panel for that
        // reason and the exclusions would not be tested.
        game.Game.menuHome!.Init();

        Assert.False(OfferShown(game));
        Assert.True(HomePlayShown(game));
        // The log entry shows that the offer was given up for want of bonuses and not for another
        // reason.
        Assert.True(game.Log.Contains("fewer than two bonuses"));
    }
}
