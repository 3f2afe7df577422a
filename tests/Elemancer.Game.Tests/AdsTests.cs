/*
 * Checks how the game asks for, shows and closes advertisements, using an SDK object whose fill
 * rate, failure rate and country the tests can set. Each test builds its own GameFixture, mostly
 * through Loaded, which lets enough seconds pass for advertisements to be ready. It then makes
 * requests or presses buttons by name, moves time forward by hand, and reads the outcome from
 * callback answers, the game state, the time scale and the publisher's counts. Tests of what an
 * interstitial does pass Unpaced, while the pacing test keeps the default limits and depends on
 * the running total of seconds played.
 */
using Elemancer.Game.Tests.Level;
using Morvalen.VezaRezer;

namespace Elemancer.Game.Tests;

public sealed class AdsTests
{
    /// <summary>Time for the SDK to start and the first advertisements to load.</summary>
    const float LoadTime = 2.5f;

    /// <summary>
    /// The configure action goes to the fixture's constructor, so its settings are in place before
    /// the seconds in which the first loads happen. A test that must change the SDK before loading,
    /// but after construction, has to build the fixture itself.
    /// </summary>
    static GameFixture Loaded(Action<MVConfig>? configure = null, bool adsOff = false)
    {
        var game = new GameFixture(configure: configure, adsOff: adsOff);
        game.Seconds(LoadTime);
        return game;
    }

    /// <summary>
    /// The tests read null as no advertisement showing.
    /// </summary>
    static AdScreen? Screen(GameFixture game) => game.Ads.sdk.Screen;

    /// <summary>Interstitials at every request, for tests of what one does rather than when it comes.</summary>
    static void Unpaced(MVConfig c)
    {
        // The level limit and the interval hold interstitials back separately, so both have to be
        // lifted. With only one at zero, the other could still refuse a request.
        c.interstitialFirstLevel = 0;
        c.interstitialInterval = 0f;
    }

    [Fact]
    public void ShowRewarded_with_nothing_loaded_answers_false_at_once()
    {
        // The fixture is built without Loaded, so no time has passed and no advertisement is
        // ready.
        using var game = new GameFixture();
        var answers = new List<bool>();

        Assert.False(game.Ads.ShowRewarded(answers.Add));
        // The list is compared whole, so a second answer would fail as surely as a missing one.
        Assert.Equal([false], answers);
    }

    [Fact]
    public void ShowInterstitial_with_nothing_loaded_runs_the_callback_at_once()
    {
        using var game = new GameFixture();
        int calls = 0;

        Assert.False(game.Ads.ShowInterstitial(() => calls++));
        Assert.Equal(1, calls);
    }

    [Fact]
    public void A_rewarded_advertisement_watched_to_its_end_pays_and_restores_the_time_scale()
    {
        using GameFixture game = Loaded();
        // A scale of 0.5 tells restoring the earlier value apart from simply setting the scale
        // back to 1.
        game.World.Time.TimeScale = 0.5f;
        var answers = new List<bool>();

        Assert.True(game.Ads.IsRewardBasedVideo());
        Assert.True(game.Ads.ShowRewarded(answers.Add));
        Assert.True(game.Ads.IsInterstitialOrRewardedVisible());
        Assert.Equal(0f, game.World.Time.TimeScale);
        double frozenAt = game.World.Time.Time;

        // The fixture's seconds go on while the game's clock stands still: after 16 s the close
        // button can be pressed, yet the game time has not moved.
        game.Seconds(16f);
        Assert.Equal(frozenAt, game.World.Time.Time);
        // Reaching the end does not pay yet; the answer comes when the advertisement is closed.
        Assert.Empty(answers);
        game.Press("bCloseAd");

        Assert.Equal([true], answers);
        Assert.False(game.Ads.IsInterstitialOrRewardedVisible());
        Assert.Equal(0.5f, game.World.Time.TimeScale);
        Assert.Equal(1, game.Publisher.GetRewardedsNb());
    }

    [Fact]
    public void A_skipped_rewarded_advertisement_pays_nothing()
    {
        using GameFixture game = Loaded();
        var answers = new List<bool>();
        game.Ads.ShowRewarded(answers.Add);

        game.Seconds(3f);
        // After 3 s the rewarded advertisement can only be skipped; its close button is not there
        // yet.
        Assert.Null(game.FindButton("bCloseAd"));
        game.Press("bSkipAd");

        Assert.Equal([false], answers);
        Assert.Equal(1f, game.World.Time.TimeScale);
    }

    [Fact]
    public void An_interstitial_between_screens_freezes_the_game_until_it_is_closed()
    {
        using GameFixture game = Loaded(Unpaced);
        int ticks = 0;
        // This callback is due after 1 s of game time, so it shows whether the game's timers keep
        // running behind the advertisement.
        MVBehaviour.PLAYER!.InvokeCallback(1f, () => ticks++);

        game.Press("bPlay");
        // The press alone does not start the level: the state stays Home until the advertisement
        // is closed.
        Assert.Equal(Game.States.Home, game.Game.state);
        Assert.Equal(AdKind.Interstitial, Screen(game)!.Kind);
        double frozenAt = game.World.Time.Time;
        game.Seconds(3f);
        Assert.Equal(frozenAt, game.World.Time.Time);
        Assert.Equal(0, ticks);
        Assert.Null(game.FindButton("bCloseAd"));

        // 3 s and 2.5 s make 5.5 s on screen, by which time the close button that was missing at 3
        // s has appeared.
        game.Seconds(2.5f);
        game.Press("bCloseAd");

        Assert.Equal(Game.States.Playing, game.Game.state);
        Assert.Null(Screen(game));
        // 1.1 s is just over the callback's 1 s delay, so it fires once now that game time runs
        // again.
        game.Seconds(1.1f);
        Assert.Equal(1, ticks);
        Assert.Equal(1, game.Publisher.GetInterstitialsNb());
    }

    /// <summary>Presses play on the home screen, or declines the bonus offer where one stands in its place.</summary>
    static void Play(GameFixture game)
    {
        // The standing offer takes the place of the home screen's play button, so the press has to
        // go to the button that is up.
        if (game.Game.menuHome!.bonuses!.SceneObject.ActiveInHierarchy)
        {
            game.Press("bNo");
        }
        else
        {
            game.Press("bPlay");
        }

        LevelKit.Disarm(game);
    }

    /// <summary>
    /// Plays the level for 20 s (from the home screen, or the level a retry is playing again), ends it in
    /// <paramref name="end"/> and presses that screen's button.
    /// </summary>
    static void PlayAndEnd(GameFixture game, Game.States end)
    {
        // A won level leads to the home screen and a lost one straight back into play, so the
        // state left by the previous round decides how this one begins.
        if (game.Game.state == Game.States.Home)
        {
            Play(game);
        }
        else
        {
            LevelKit.Disarm(game);
        }

        Assert.Equal(Game.States.Playing, game.Game.state);
        game.Seconds(20f);
        // The end is set directly, so each round lasts exactly the 20 s given, whatever happens in
        // the fight.
        game.Game.state = end;
        game.Press(end == Game.States.Win ? "bNext" : "bRetry");
    }

    [Fact]
    public void A_newcomer_sees_no_interstitial_before_the_third_level_then_one_per_45_seconds_of_play_and_none_right_after_a_reward()
    {
        using GameFixture game = Loaded();

        // The first level lost three times and the second lost once, 20 s each: not one interstitial, however many
        // levels were started and whatever the time played.
        foreach (Game.States end in new[] { Game.States.Lose, Game.States.Lose, Game.States.Lose, Game.States.Win, Game.States.Lose })
        {
            // Five rounds of 20 s make 100 s of play, well over the 45 s interval, so here it is
            // the level limit that keeps interstitials away.
            PlayAndEnd(game, end);
            Assert.True(Screen(game) is null, $"an interstitial on level {MVBehaviour.DATAMANAGER!.GetLevel()}");
            game.Step();
            Assert.Equal(end == Game.States.Win ? Game.States.Home : Game.States.Playing, game.Game.state);
        }

        // The second level won: the third is reached, and with 120 s of play behind the way home shows one.
        Assert.Equal(2, MVBehaviour.DATAMANAGER!.GetLevel());
        PlayAndEnd(game, Game.States.Win);
        Assert.Equal(3, MVBehaviour.DATAMANAGER.GetLevel());
        Assert.NotNull(Screen(game));
        game.Seconds(5.5f);
        game.Press("bCloseAd");
        Assert.Equal(Game.States.Home, game.Game.state);
        Play(game);

        // Time in menus does not count; 40 s of play are not enough, 46 s are.
        game.Seconds(20f);
        game.Game.state = Game.States.Lose;
        game.Press("bRetry");
        Assert.Null(Screen(game));
        LevelKit.Disarm(game);
        Assert.Equal(Game.States.Playing, game.Game.state);
        game.Seconds(20f);
        game.Game.state = Game.States.Lose;
        // If this minute on the lose screen counted as play, the total would be 100 s instead of
        // 40 s and the retry would show an interstitial.
        game.Seconds(60f);
        game.Press("bRetry");
        Assert.Null(Screen(game));
        LevelKit.Disarm(game);
        Assert.Equal(Game.States.Playing, game.Game.state);
        // This brings play since the last interstitial to 46 s, so the interval no longer holds
        // one back and what follows tests the hold after a reward alone.
        game.Seconds(6f);

        // A rewarded advertisement just watched holds the next interstitial back for 30 s.
        game.Ads.ShowRewarded(_ => { });
        game.Seconds(16f);
        game.Press("bCloseAd");
        // 20 s after the reward was closed, going back home shows nothing; the 11 s that follow
        // make 31 s, past the 30 s hold, so the next press on play brings an interstitial.
        game.Seconds(20f);
        game.Press("bBack");
        Assert.Null(Screen(game));
        game.Seconds(11f);
        Play(game);
        Assert.NotNull(Screen(game));
    }

    [Fact]
    public void A_display_failure_still_runs_the_pending_callbacks()
    {
        using GameFixture game = Loaded(Unpaced);
        // The rate is changed after loading, so the advertisements are ready and fail only when
        // they are to be displayed.
        game.Ads.sdk.DisplayFailRate = 1f;
        var answers = new List<bool>();
        int closed = 0;

        // Both requests return true because an advertisement was ready, unlike the requests with
        // nothing loaded. The failure reaches the caller through the callback: false for the
        // reward, a plain call for the interstitial.
        Assert.True(game.Ads.ShowRewarded(answers.Add));
        Assert.True(game.Ads.ShowInterstitial(() => closed++));

        Assert.Equal([false], answers);
        Assert.Equal(1, closed);
        Assert.False(game.Ads.IsInterstitialOrRewardedVisible());
        // A failed display must not leave the game frozen at a time scale of 0.
        Assert.Equal(1f, game.World.Time.TimeScale);
    }

    [Fact]
    public void With_ads_off_every_advertisement_closes_at_once()
    {
        using GameFixture game = Loaded(Unpaced, adsOff: true);
        var answers = new List<bool>();

        game.Press("bPlay");
        // Two frames are enough here, with no close button to press; the interstitial is still
        // counted by the publisher.
        game.Step(2);
        Assert.Equal(Game.States.Playing, game.Game.state);
        Assert.Equal(1, game.Publisher.GetInterstitialsNb());

        game.Ads.ShowRewarded(answers.Add);
        game.Step(2);
        // With advertisements off the reward is paid although nothing was watched.
        Assert.Equal([true], answers);
        Assert.Equal(1f, game.World.Time.TimeScale);
    }

    [Fact]
    public void Small_revenues_are_summed_until_worth_reporting()
    {
        using GameFixture game = Loaded();
        // Raising the event by hand fixes the exact amounts, which a displayed advertisement would
        // not.
        AdEvents interstitial = game.Ads.sdk.Interstitial;
        // Impressions reported before this point are counted here and skipped below, so only those
        // caused by the two payments are checked.
        int before = game.Events().Count(e => e.Name == "ad_impression");

        interstitial.RevenuePaid(new AdInfo("unit", "INTER", "SimNet", "simnet-inter", "", "Crystal Keep", 0.00004));
        // The first amount is too small to report and is kept under a key that joins INTER, SimNet
        // and US.
        Assert.Equal(0.00004, game.Publisher.GetDovIverRevenue()["INTERSimNetUS"], 9);
        // The same key now reaches 0.00004 + 0.00007 = 0.00011, which is enough for one event
        // carrying the sum.
        interstitial.RevenuePaid(new AdInfo("unit", "INTER", "SimNet", "simnet-inter", "", "Crystal Keep", 0.00007));

        var impressions = game.Events().Where(e => e.Name == "ad_impression").Skip(before).ToList();
        var impression = Assert.Single(impressions);
        Assert.Equal(0.00011, impression.Params.GetProperty("value").GetDouble(), 9);
        // The comparison is of sequences, so the order of the parameters is checked as well as
        // their names.
        Assert.Equal(["ad_platform", "ad_source", "ad_unit_name", "ad_format", "value", "currency"], impression.Params.EnumerateObject().Select(p => p.Name));
        Assert.Equal("USD", impression.Params.GetProperty("currency").GetString());
        // The sum is dropped once reported; if it stayed, the next report would count it again.
        Assert.False(game.Publisher.GetDovIverRevenue().ContainsKey("INTERSimNetUS"));
    }

    [Fact]
    public void A_failed_load_is_tried_again()
    {
        using GameFixture game = Loaded(c => c.adFillRate = 0f);
        Assert.False(game.Ads.IsRewardBasedVideo());

        // Nothing here asks for a new load: the game has to try again by itself within the 4 s
        // that follow.
        game.Ads.sdk.FillRate = 1f;
        game.Seconds(4f);

        Assert.True(game.Ads.IsRewardBasedVideo());
    }

    [Fact]
    public void Without_ad_units_every_request_answers_at_once()
    {
        using GameFixture game = Loaded(c => c.AndroidRewarded = c.AndroidInterstitial = c.AndroidBanner = "");
        var answers = new List<bool>();
        int closed = 0;

        // The loading time has already passed, so these refusals come from the missing units and
        // not from a load still under way.
        Assert.False(game.Ads.ShowRewarded(answers.Add));
        Assert.False(game.Ads.ShowInterstitial(() => closed++));

        Assert.Equal([false], answers);
        Assert.Equal(1, closed);
        Assert.True(game.Log.Contains("[VezaRezer][CONFIG][Ads] not init"));
    }

    [Fact]
    public void The_privacy_button_opens_the_policy_page_outside_the_consent_region()
    {
        using GameFixture game = Loaded();
        game.Ads.DisplayGDPR();

        Assert.Equal("https", Assert.Single(game.OpenedPages).Scheme);
    }

    [Fact]
    public void The_privacy_button_opens_the_consent_dialog_inside_the_consent_region()
    {
        using var game = new GameFixture();
        // The country has to be set before the loading seconds pass, which is why Loaded is not
        // used here.
        game.Ads.sdk.CountryCode = "FR";
        game.Seconds(LoadTime);

        game.Ads.DisplayGDPR();
        game.Step();

        Assert.Empty(game.OpenedPages);
        Assert.NotNull(game.Find("Privacy choices"));
    }

    [Fact]
    public void Only_a_web_address_is_opened_from_the_configuration()
    {
        using GameFixture game = Loaded(c => c.DATA_PRIVACY_URL = "file:///etc/passwd");
        game.Ads.DisplayGDPR();

        Assert.Empty(game.OpenedPages);
        Assert.True(game.Log.Contains("not a web address"));
    }

    [Fact]
    public void The_banner_shows_at_the_bottom_with_its_background()
    {
        using GameFixture game = Loaded(c =>
        {
            c.UseBanners = true;
            c.AndroidBanner = "banner-unit";
        });
        Elemancer.Engine.UI.Image background = game.Ads.iBanner!;

        Assert.NotNull(game.Find("BannerAd"));
        Assert.True(background.SceneObject.ActiveInHierarchy);
        Assert.Equal(new Elemancer.Engine.Color(1f, 1f, 1f, 1f), background.Color);
        Assert.Contains(game.Events(), e => e.Name == "ad_revenue" && e.Params.GetProperty("format").GetString() == "BANNER");

        // The new transparency shows at once, with no frame in between: alpha goes from 1 to 0
        // while the other settings are left alone.
        game.Ads.bannerTransparencyOverride = AdsManager.BooleanOverride.True;
        Assert.Equal(0f, background.Color.A);

        // Hiding takes away both the banner and its background, so no empty strip is left on
        // screen.
        game.Ads.HideBanner(true);
        Assert.Null(game.Find("BannerAd"));
        Assert.False(background.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void Hiding_a_banner_that_was_never_set_up_is_reported()
    {
        using GameFixture game = Loaded();
        // Although the argument is false, no banner was set up, so the call ends in a log entry
        // and IsBannerHidden still reads true.
        game.Ads.HideBanner(false);

        Assert.True(game.Log.Contains("[VezaRezer][CONFIG][Ads] not init"));
        Assert.True(game.Ads.IsBannerHidden);
    }
}
