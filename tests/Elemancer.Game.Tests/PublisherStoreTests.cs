/*
 * Checks the publisher's store through a running game: its defaults, counters, toggles and the
 * milestone events that the counters set off. A test changes the store through game.Publisher,
 * then reads the values back or looks at the names that reached the event log for one service.
 * Attribution events are held until that service has started, so tests that expect them at once
 * begin with Started(), while the others take a plain fixture.
 */
using Morvalen.VezaRezer;

namespace Elemancer.Game.Tests;

public sealed class PublisherStoreTests
{
    /// <summary>The game after the attribution service has started, so events reach the file at once.</summary>
    static GameFixture Started()
    {
        var game = new GameFixture();
        game.Seconds(1f);
        return game;
    }

    /// <summary>
    /// Names keep the order of the log and repeats are not removed, so comparing with a whole list
    /// also proves that nothing was sent twice.
    /// </summary>
    static List<string> Sent(GameFixture game, string service) =>
        [.. game.Events().Where(e => e.Service == service).Select(e => e.Name)];

    [Fact]
    public void A_fresh_store_answers_the_defaults()
    {
        using var game = new GameFixture();
        MVDataManager store = game.Publisher;

        Assert.True(store.GetSoundEffect());
        Assert.True(store.GetSoundMusic());
        Assert.True(store.GetVibration());
        Assert.Equal("EN", store.GetLanguage());
        Assert.False(store.HasLanguage());
        Assert.True(store.GetGdprAds());
        Assert.True(store.GetGdprAnalytics());
        Assert.Empty(store.GetDovIverRevenue());
        // A range and not an exact value, as the clock may move on between the start and this
        // reading.
        Assert.InRange(store.GetDiffTimestamp(), 0, 5);
    }

    [Fact]
    public void The_first_level_finished_and_the_third_won_reach_their_milestones()
    {
        using GameFixture game = Started();
        MVDataManager store = game.Publisher;

        // A win raises both the played and the won counter, so one call yields the played
        // milestone and the analytics event for a finished level.
        store.IncrementLevelPlayed(win: true);
        Assert.Equal(["1_level_played"], Sent(game, "attribution"));
        // Only names with the mv_ prefix are compared, which leaves other analytics events out of
        // the check.
        Assert.Equal(["mv_1_level_played", "mv_level_finished"], Sent(game, "analytics").Where(n => n.StartsWith("mv_", StringComparison.Ordinal)));

        // Played and won both go from 1 to 3 here, and the attribution list grows by one name
        // only.
        store.IncrementLevelPlayed(win: true);
        store.IncrementLevelPlayed(win: true);
        Assert.Equal(["1_level_played", "3_level_reached"], Sent(game, "attribution"));
        Assert.True(store.IsMmpEventSent("3_level_reached"));
        // The mark of a sent event is an int in the preferences, under a key built from the event
        // name. Changing that key's form would make stored marks unreadable.
        Assert.Equal(1, game.World.Preferences!.GetInt("MMP_EVENT_3_level_reached1"));
    }

    [Fact]
    public void A_milestone_fires_once_even_when_its_counter_passes_it_again()
    {
        using GameFixture game = Started();
        MVDataManager store = game.Publisher;
        for (int i = 0; i < 2; i++)
        {
            store.IncrementRewardedsNb();
        }

        // Without its key the counter starts over and reaches 2 again. The event still appears
        // once, so the mark of the sent event decides, not the counter.
        store.DeleteKey(MVDataManager.REWARDEDS_NB);
        for (int i = 0; i < 2; i++)
        {
            store.IncrementRewardedsNb();
        }

        Assert.Equal(["2_rewardeds_watched"], Sent(game, "attribution"));
    }

    [Fact]
    public void A_counter_at_the_highest_int_stays_there()
    {
        using GameFixture game = Started();
        MVDataManager store = game.Publisher;
        foreach (string counter in new[] { MVDataManager.LEVEL_PLAYED, MVDataManager.LEVEL_WON, MVDataManager.INTERSTITIALS_NB, MVDataManager.REWARDEDS_NB, MVDataManager.PLAYER_LAUNCH_COUNT, MVDataManager.PLAYER_GAME_COUNT })
        {
            // An unchecked increment from here would wrap round to int.MinValue.
            store.SetInt(counter, int.MaxValue);
        }

        // Five calls cover six counters, since a won level raises two of them.
        store.IncrementLevelPlayed(win: true);
        store.IncrementInterstitialsNb();
        store.IncrementRewardedsNb();
        store.IncrementPlayerLaunchCount();
        store.IncrementPlayerGameCount();

        Assert.Equal(
            [int.MaxValue, int.MaxValue, int.MaxValue, int.MaxValue, int.MaxValue, int.MaxValue],
            new[] { store.GetLevelPlayed(), store.GetLevelWon(), store.GetInterstitialsNb(), store.GetRewardedsNb(), store.GetPlayerLaunchCount(), store.GetPlayerGameCount() });
    }

    [Fact]
    public void The_tenth_interstitial_is_a_milestone_and_the_eleventh_is_not()
    {
        using GameFixture game = Started();
        // Goes one past the milestone: the count must read 11 while the event list still holds the
        // single entry from the tenth.
        for (int i = 0; i < 11; i++)
        {
            game.Publisher.IncrementInterstitialsNb();
        }

        Assert.Equal(["10_interstitials_watched"], Sent(game, "attribution"));
        Assert.Equal(11, game.Publisher.GetInterstitialsNb());
    }

    [Fact]
    public void Attribution_events_sent_before_the_service_starts_are_held_until_it_has()
    {
        using var game = new GameFixture();
        // Sent on a fixture that has not run yet. A lost level counts as played too, so the
        // milestone is due but has to wait.
        game.Publisher.IncrementLevelPlayed(win: false);
        Assert.Empty(Sent(game, "attribution"));

        game.Seconds(1f);
        Assert.Equal(["1_level_played"], Sent(game, "attribution"));
    }

    /// <summary>
    /// Of the stored values tried, only 1 reads as on. A stored 7 reads as off, so the first toggle
    /// writes 1 and the second turns it off again.
    /// </summary>
    [Theory]
    [InlineData(1, false)]
    [InlineData(0, true)]
    [InlineData(7, true)]
    public void A_toggle_stores_the_opposite_of_the_reading(int stored, bool afterToggle)
    {
        using var game = new GameFixture();
        MVDataManager store = game.Publisher;
        store.SetInt(MVDataManager.SOUNDEFFECT, stored);

        store.ToggleSoundEffect();
        Assert.Equal(afterToggle, store.GetSoundEffect());
        Assert.Equal(afterToggle ? 1 : 0, store.GetInt(MVDataManager.SOUNDEFFECT));

        store.ToggleSoundEffect();
        Assert.Equal(!afterToggle, store.GetSoundEffect());
    }

    [Fact]
    public void The_first_launch_time_is_kept_across_restarts()
    {
        using var game = new GameFixture();
        // A launch that wrote the current time without looking for a stored one would replace this
        // 1000.
        game.Publisher.SetInt(MVDataManager.TIMESTAMP, 1000);
        game.Restart();

        Assert.Equal(1000, game.Publisher.GetInt(MVDataManager.TIMESTAMP));
    }
}
