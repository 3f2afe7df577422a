/*
 * Drives the game's sound manager inside a complete game fixture and checks what reaches the audio
 * layer. Start builds a game, steps it once so that the hub has its sound manager, and empties the
 * list of played clips; the effect tests then count entries in that list. The music tests look
 * instead at the voices sounding at that moment, through the Music helper. Time moves on when a
 * test steps the fixture, so waits between calls are part of each scenario: they carry a repeat
 * past its delta or a fade to a known point.
 */
using Elemancer.Engine.Scenes;

using Morvalen.VezaRezer;

namespace Elemancer.Game.Tests;

public sealed class SoundTests
{
    /// <summary>
    /// The manager is read after the first step, and the caller takes ownership of the game and
    /// must dispose it.
    /// </summary>
    static (GameFixture Game, SoundManager Sound) Start(Action<MVConfig>? configure = null)
    {
        var game = new GameFixture(configure: configure);
        game.Step();
        // Whatever start-up played is forgotten here, so counts in the tests begin at zero.
        game.Audio.ClearPlayed();
        return (game, game.Hub.soundManager!);
    }

    /// <summary>
    /// Counts starts recorded since the last clear, whether or not the sound is still going.
    /// </summary>
    static int Plays(GameFixture game, string clip) => game.Audio.Played.Count(p => p.Clip == clip);

    [Fact]
    public void A_repeat_within_its_delta_is_dropped_but_other_keys_play()
    {
        (GameFixture game, SoundManager sound) = Start();
        using (game)
        {
            // Four requests give three plays: the first is heard, the second repeats the same key
            // at once and is dropped, and the suffixes "1" and "2" make keys of their own.
            sound.PlayEffect("Win");
            sound.PlayEffect("Win");
            sound.PlayEffect("Win", 1f, "1");
            sound.PlayEffect("Win", 1f, "2");
            Assert.Equal(3, Plays(game, "Win"));
            // The key is the clip name with the suffix appended, so "Win" with "1" is looked up as
            // "Win1".
            Assert.NotNull(sound.GetEffectAudioSource("Win1"));
            Assert.NotNull(sound.GetEffectAudioSource("Win2"));

            // After 0.05 seconds the plain key is accepted again, which makes 3 + 1 = 4.
            game.Seconds(0.05f);
            sound.PlayEffect("Win");
            Assert.Equal(4, Plays(game, "Win"));
            // The source behind the key must sit on a direct child of the manager that is named
            // after the key.
            Assert.Single(game.Hub.soundManager!.SceneObject.Transform.Children, c => c.SceneObject.Name == "AudioSourceEffects-Win" && c.SceneObject.GetComponent<SoundElement>()!.audioSource == sound.GetEffectAudioSource("Win"));
        }
    }

    [Fact]
    public void Repeats_stay_blocked_while_game_time_is_frozen()
    {
        (GameFixture game, SoundManager sound) = Start();
        using (game)
        {
            // With the scale at zero, a second of steps passes without moving game time, so the
            // next request still counts as an immediate repeat. This shows that the delta is
            // measured in game time.
            game.World.Time.TimeScale = 0f;
            sound.PlayEffect("Lose");
            game.Seconds(1f);
            sound.PlayEffect("Lose");
            Assert.Equal(1, Plays(game, "Lose"));

            game.World.Time.TimeScale = 1f;
            game.Seconds(0.1f);
            sound.PlayEffect("Lose");
            Assert.Equal(2, Plays(game, "Lose"));
        }
    }

    [Fact]
    public void An_element_that_died_with_its_spatial_parent_is_replaced()
    {
        (GameFixture game, SoundManager sound) = Start();
        using (game)
        {
            SceneObject enemy = game.World.CreateObject("Enemy");
            // Passing a transform hangs the source under it and makes the sound fully spatial
            // (blend 1), with 15 as its maximum distance.
            sound.PlayEffect("Win", 1f, 1f, enemy.Transform, 15f);
            var first = sound.GetEffectAudioSource("Win")!;
            Assert.Same(enemy.Transform, first.Transform.Parent);
            Assert.Equal(1f, first.SpatialBlend);
            Assert.Equal(15f, first.MaxDistance);

            // The source is a child of the enemy and dies with it, while the manager has already
            // used the key "Win". The next request must notice the dead source and build another.
            game.World.Destroy(enemy);
            // The wait also carries the second request past the repeat delta; without it the play
            // could be dropped for that reason.
            game.Seconds(0.1f);
            sound.PlayEffect("Win");

            var second = sound.GetEffectAudioSource("Win")!;
            Assert.NotSame(first, second);
            Assert.Same(sound.Transform, second.Transform.Parent);
            Assert.Equal(2, Plays(game, "Win"));
        }
    }

    [Fact]
    public void Nothing_plays_while_effects_are_switched_off()
    {
        (GameFixture game, SoundManager sound) = Start(c => c.SoundEffect = false);
        using (game)
        {
            sound.PlayEffect("Win");
            // The two switches are tried in turn: first the configuration is off, then it is on
            // and the player's own setting is off. Either one alone must silence effects.
            game.Hub.mvConfig!.SoundEffect = true;
            game.Publisher.SetSoundEffect(false);
            sound.PlayEffect("Win");

            Assert.Empty(game.Audio.Played);
        }
    }

    [Fact]
    public void Missing_clips_and_non_looping_pauses_are_reported()
    {
        (GameFixture game, SoundManager sound) = Start();
        using (game)
        {
            sound.PlayEffect("Nope");
            // Win has to be played first, so that the pause finds an existing effect and is
            // refused because it does not loop.
            sound.PlayEffect("Win");
            sound.PauseEffect("Win");
            sound.StopEffect("Nobody");
            sound.PlayMusic("Nope");

            Assert.True(game.Log.Contains("[SOUNDMANAGER] EFFECT NOT FOUND Nope"));
            Assert.True(game.Log.Contains("[SOUNDMANAGER] EFFECT NOT FOUND OR NOT LOOPING Win"));
            Assert.True(game.Log.Contains("[SOUNDMANAGER] EFFECT NOT FOUND Nobody"));
            Assert.True(game.Log.Contains("[SOUNDMANAGER] MUSIC NOT FOUND Nope"));
        }
    }

    [Fact]
    public void A_looping_effect_can_be_paused_resumed_and_stopped()
    {
        (GameFixture game, SoundManager sound) = Start();
        using (game)
        {
            // Looping is what allows the pause below; a one-shot effect is refused with a log
            // entry.
            sound.PlayEffect("SpellCast", 0.5f, 1.2f, loop: true);
            var source = sound.GetEffectAudioSource("SpellCast")!;
            Assert.True(source.IsPlaying);
            Assert.Equal(0.5f, source.Volume);

            sound.PauseEffect("SpellCast");
            Assert.False(source.IsPlaying);
            sound.UnPauseEffect("SpellCast");
            Assert.True(source.IsPlaying);
            sound.StopEffect("SpellCast");
            Assert.False(source.IsPlaying);
        }
    }

    [Fact]
    public void Music_follows_the_players_music_setting()
    {
        using var game = new GameFixture();
        game.Step();
        SoundManager sound = game.Hub.soundManager!;

        sound.PlayMusic("MainTheme");
        var music = game.Find("AudioSourceMusics")!.GetComponent<Elemancer.Engine.Audio.AudioSource>()!;
        Assert.True(music.IsPlaying);
        Assert.True(music.Loop);

        // The setting is flipped first and CheckStartStopMusic then applies it to the source.
        game.Publisher.ToggleSoundMusic();
        sound.CheckStartStopMusic();
        Assert.False(music.IsPlaying);
        // Resuming must respect the setting too: while music is switched off, it has to stay
        // silent.
        sound.UnPauseMusic();
        Assert.False(music.IsPlaying);

        game.Publisher.ToggleSoundMusic();
        sound.CheckStartStopMusic();
        Assert.True(music.IsPlaying);
        sound.StopMusic();
        Assert.False(music.IsPlaying);
    }

    /// <summary>The music voices sounding, by clip name, with their volumes.</summary>
    static Dictionary<string, float> Music(GameFixture game) =>
        game.Audio.Voices.Values.Where(v => v.Loop && !v.Paused).ToDictionary(v => v.Clip.Name, v => v.Volume);

    /// <summary>
    /// The second row uses the first level at which the later piece is due, so it tests the
    /// boundary itself.
    /// </summary>
    [Theory]
    [InlineData(1, SoundScore.Play)]
    [InlineData(SoundScore.LaterFromLevel, SoundScore.Later)]
    public void Each_screen_has_its_piece_and_the_next_cross_fades_in(int level, string playPiece)
    {
        using var game = new GameFixture();
        // The level decides which piece the playing screen gets, so it is stored before that state
        // is entered.
        MVBehaviour.DATAMANAGER!.SetInt(DataManager.LEVEL, level);
        game.Step();
        Assert.Equal(new Dictionary<string, float> { [SoundScore.Home] = 0.5f }, Music(game));

        game.Game.state = Game.States.Playing;
        // Full volume here is 0.5, so halfway through the fade both pieces should be near 0.25;
        // the range of 0.2 to 0.3 leaves room for frame steps.
        game.Seconds(SoundManager.CrossFadeSeconds / 2);
        Dictionary<string, float> halfway = Music(game);
        Assert.Equal(new[] { SoundScore.Home, playPiece }.Order(), halfway.Keys.Order());
        Assert.InRange(halfway[SoundScore.Home], 0.2f, 0.3f);
        Assert.InRange(halfway[playPiece], 0.2f, 0.3f);

        // One and a half fade lengths have now passed. Comparing the whole dictionary requires the
        // old piece's voice to have gone or paused, not merely to have reached volume zero.
        game.Seconds(SoundManager.CrossFadeSeconds);
        Assert.Equal(new Dictionary<string, float> { [playPiece] = 0.5f }, Music(game));

        // A screen that changes again during a fade: the piece half come in goes out from where it stood.
        game.Game.state = Game.States.Lose;
        game.Seconds(SoundManager.CrossFadeSeconds / 2);
        game.Game.state = Game.States.Playing;
        game.Step();
        // Music builds a dictionary by clip name and throws on a duplicate, so the same piece
        // sounding in two voices would fail the test here as well.
        Assert.Equal(2, Music(game).Count);
        // The extra tenth covers the step in which the new fade begins.
        game.Seconds(SoundManager.CrossFadeSeconds * 1.1f);
        Assert.Equal(new Dictionary<string, float> { [playPiece] = 0.5f }, Music(game));
    }

    [Fact]
    public void The_screens_piece_starts_when_the_player_turns_music_on_and_follows_the_volume()
    {
        using var game = new GameFixture();
        // Music is switched off before the first step, so the home piece has no chance to start.
        game.Publisher.ToggleSoundMusic();
        game.Step(3);
        Assert.Empty(Music(game));

        game.Publisher.ToggleSoundMusic();
        game.Hub.soundManager!.CheckStartStopMusic();
        game.Step();
        Assert.Equal(new Dictionary<string, float> { [SoundScore.Home] = 0.5f }, Music(game));

        // The volume is a percentage of the normal level: 0.5 × 50 / 100 = 0.25.
        game.Publisher.SetSoundMusicVolume(50);
        game.Hub.soundManager!.UpdateMusicVolume();
        game.Step();
        Assert.Equal(0.25f, Music(game)[SoundScore.Home], 0.001f);
    }

    [Fact]
    public void Every_piece_lasts_ninety_seconds_before_it_repeats()
    {
        using var game = new GameFixture();
        game.Step();
        foreach (string piece in (string[])[SoundScore.Home, SoundScore.Play, SoundScore.Later])
        {
            // The pattern also fails on a missing clip, and the piece's name is the failure
            // message.
            Assert.True(game.Hub.soundManager!.GetMusicAudioClip(piece) is { Length: >= 90 }, piece);
        }
    }
}
