using Elemancer.Engine.Audio;
using Elemancer.Engine.Content;
using Elemancer.Engine.Logging;
using Elemancer.Engine.Scenes;
using Elemancer.Game;
using Elemancer.Game.Util;

namespace Morvalen.VezaRezer;

/// <summary>
/// Named sound effects through a pool of effect players, one per pool key (effect name + request key),
/// each throttled for its request's delta in game time; and music. Effects and music play only
/// while both the configuration switch and the player's setting allow them, each at the volume asked for times
/// the player's volume for it (read on every request; the music's follows a change at once, through
/// <see cref="UpdateMusicVolume"/>). Each screen has its piece (<see cref="SoundScore"/>): when the screen changes,
/// its piece comes in over <see cref="CrossFadeSeconds"/> of real time while the one before goes out, each on a
/// source of its own; a piece asked for while music is off starts when the player turns it on.
/// </summary>
public sealed class SoundManager : BaseManager
{
    /// <summary>Template of one pooled effect player (a <see cref="SoundElement"/> with an audio source).</summary>
    public Template? pfSoundElement;

    /// <summary>How long one piece of music takes to give way to the next.</summary>
    public const float CrossFadeSeconds = 1.5f;

    // The piece playing or coming in, and the one going out; the two sources swap at each new piece.
    AudioSource? _audioSourceMusics;
    AudioSource? _outgoingMusic;
    float _musicVolume;
    float _outgoingVolume;

    // How far the piece coming in has come, 0 to 1.
    float _fade = 1;

    // The piece last asked for, kept while music is off so that it can start when music is turned on.
    (string Song, float Volume)? _wantedMusic;

    // The piece the screens last asked for.
    string? _screenPiece;
    readonly Dictionary<string, SoundElement> _effects = [];
    readonly List<string> _gone = [];

    // Pools of a request with its own key (one per companion, say): dropped once idle, or they would pile up for ever.
    readonly HashSet<string> _keyed = [];
    SoundResourcesManager? _rc;

    protected override void Awake()
    {
        MVMANAGER?.soundManager = this;
        _rc = SceneObject.AddSceneObject<SoundResourcesManager>("SoundResourcesManager");
    }

    public void PlayEffect(string song, float volume = 1f, string key = "", float delta = 0.03f) =>
        PlayEffect(song, new SoundEffectSetup { volume = volume, key = key, delta = delta });

    public void PlayEffect(string song, float volume, float pitch, string key = "", float delta = 0.03f) =>
        PlayEffect(song, new SoundEffectSetup { volume = volume, pitch = pitch, key = key, delta = delta });

    public void PlayEffect(string song, float volume, float pitch, bool loop, string key = "", float delta = 0.03f) =>
        PlayEffect(song, new SoundEffectSetup { volume = volume, pitch = pitch, loop = loop, key = key, delta = delta });

    public void PlayEffect(string song, float volume, float pitch, Transform spacialParent, float spacialMaxDistance, bool loop = false, string key = "", float delta = 0.03f) =>
        PlayEffect(song, new SoundEffectSetup
        {
            volume = volume,
            pitch = pitch,
            spacialParent = spacialParent,
            spacialMaxDistance = spacialMaxDistance,
            loop = loop,
            key = key,
            delta = delta,
        });

    /// <summary>Runs one effect request.</summary>
    public void PlayEffect(string song, SoundEffectSetup s)
    {
        DropDeadElements();
        if (!EffectsAllowed())
        {
            return;
        }

        AudioClip? clip = GetEffectAudioClip(song);
        if (clip is null)
        {
            World.Log.Error("[SOUNDMANAGER] EFFECT NOT FOUND " + Log.Quote(song));
            return;
        }

        string poolKey = song + s.key;
        if (s.key.Length > 0 && !s.loop)
        {
            _keyed.Add(poolKey);
        }

        double now = Time.Time;
        if (_effects.TryGetValue(poolKey, out SoundElement? element) && now < element.time)
        {
            return;
        }

        element ??= CreateElement(song, poolKey);
        if (element?.audioSource is not { } source)
        {
            return;
        }

        element.time = now + s.delta;
        source.Volume = s.volume * PlayerVolume(MVMANAGER?.dataManager?.GetSoundEffectVolume());
        source.Pitch = s.pitch;
        if (s.spacialParent is { IsAlive: true } parent)
        {
            source.Transform.SetParent(parent, keepWorldPose: false);
            source.Transform.LocalPosition = default;
            source.MaxDistance = s.spacialMaxDistance;
            source.SpatialBlend = 1f;
        }

        if (s.loop)
        {
            source.Clip = clip;
            source.Loop = true;
            source.Play();
        }
        else
        {
            source.PlayOneShot(clip);
        }
    }

    public void PauseEffect(string poolKey)
    {
        if (LoopingSource(poolKey) is { } source)
        {
            source.Pause();
        }
    }

    public void UnPauseEffect(string poolKey)
    {
        if (LoopingSource(poolKey) is { } source)
        {
            source.UnPause();
        }
    }

    public void StopEffect(string poolKey) => GetEffectAudioSource(poolKey)?.Stop();

    /// <summary>The audio source of a pooled effect; null, with an error line, when the key is not pooled.</summary>
    public AudioSource? GetEffectAudioSource(string poolKey)
    {
        if (_effects.TryGetValue(poolKey, out SoundElement? element) && element.audioSource is { IsAlive: true } source)
        {
            return source;
        }

        World.Log.Error("[SOUNDMANAGER] EFFECT NOT FOUND " + Log.Quote(poolKey));
        return null;
    }

    public AudioClip? GetEffectAudioClip(string song) => _rc?.effects.GetValueOrDefault(song);

    public AudioClip? GetMusicAudioClip(string song) => _rc?.Music(song);

    /// <summary>
    /// Plays <paramref name="song"/> at <paramref name="volume"/> (times the player's music volume): the piece already
    /// playing changes only its volume; another one comes in over <see cref="CrossFadeSeconds"/> as the last goes out.
    /// </summary>
    public void PlayMusic(string song, float volume = 0.5f)
    {
        _wantedMusic = (song, volume);
        if (!MusicAllowed())
        {
            return;
        }

        AudioClip? clip = GetMusicAudioClip(song);
        if (clip is null)
        {
            World.Log.Error("[SOUNDMANAGER] MUSIC NOT FOUND " + Log.Quote(song));
            return;
        }

        _musicVolume = volume;
        if (_audioSourceMusics?.Clip == clip)
        {
            UpdateMusicVolume();
            return;
        }

        if (_audioSourceMusics?.Clip is not null)
        {
            // The piece going out leaves from the level it has reached; one still going out from before stops.
            _outgoingMusic?.Stop();
            _outgoingVolume = _musicVolume * _fade;
            (_audioSourceMusics, _outgoingMusic) = (_outgoingMusic ?? MusicSource(), _audioSourceMusics);
            _outgoingMusic.SceneObject.Name = "AudioSourceMusicsOut";
            _audioSourceMusics.SceneObject.Name = "AudioSourceMusics";
            _fade = 0;
        }

        _audioSourceMusics ??= MusicSource();
        _audioSourceMusics.Clip = clip;
        UpdateMusicVolume();
        _audioSourceMusics.Play();
    }

    /// <summary>Sets the music playing to the volume it was asked for times the player's music volume, through the cross-fade.</summary>
    public void UpdateMusicVolume()
    {
        float player = PlayerVolume(MVMANAGER?.dataManager?.GetSoundMusicVolume());
        _audioSourceMusics?.Volume = _musicVolume * player * _fade;
        _outgoingMusic?.Volume = _outgoingVolume * player * (1 - _fade);
    }

    public void PauseMusic()
    {
        _audioSourceMusics?.Pause();
        _outgoingMusic?.Pause();
    }

    public void UnPauseMusic()
    {
        if (MusicAllowed())
        {
            _audioSourceMusics?.UnPause();
            _outgoingMusic?.UnPause();
        }
    }

    public void StopMusic()
    {
        foreach (AudioSource? source in (ReadOnlySpan<AudioSource?>)[_audioSourceMusics, _outgoingMusic])
        {
            source?.Stop();
            source?.Clip = null;
        }

        _fade = 1;
        _wantedMusic = null;
    }

    /// <summary>Resumes or pauses the music after the player's music setting changed; a piece asked for while it was off starts.</summary>
    public void CheckStartStopMusic()
    {
        if (MVMANAGER?.dataManager?.GetSoundMusic() != true)
        {
            PauseMusic();
        }
        else if (_audioSourceMusics?.Clip is null && _wantedMusic is { } wanted)
        {
            PlayMusic(wanted.Song, wanted.Volume);
        }
        else
        {
            _audioSourceMusics?.UnPause();
            _outgoingMusic?.UnPause();
        }
    }

    /// <summary>Each frame: the screen's piece is asked for when the screen changes, and the cross-fade moves on while the music plays.</summary>
    protected override void Update()
    {
        string? piece = MVBehaviour.GAME is { } game ? SoundScore.PieceFor(game.state, MVBehaviour.DATAMANAGER?.GetLevel() ?? DataManager.DEFAULT_LEVEL) : null;
        if (piece != _screenPiece)
        {
            _screenPiece = piece;
            if (piece is not null)
            {
                PlayMusic(piece);
            }
        }

        if (_fade < 1 && _audioSourceMusics is { IsPlaying: true })
        {
            _fade = Math.Min(1, _fade + (Time.UnscaledDeltaTime / CrossFadeSeconds));
            UpdateMusicVolume();
            if (_fade >= 1 && _outgoingMusic is not null)
            {
                _outgoingMusic.Stop();
                _outgoingMusic.Clip = null;
            }
        }
    }

    AudioSource MusicSource()
    {
        AudioSource source = SceneObject.AddSceneObject<AudioSource>("AudioSourceMusics");
        source.PlayOnAwake = false;
        source.Loop = true;
        return source;
    }

    /// <summary>A stored volume (0 to 100) as a factor; the full volume without a store.</summary>
    static float PlayerVolume(int? percent) => (percent ?? MVDataManager.MAX_VOLUME) / (float)MVDataManager.MAX_VOLUME;

    bool EffectsAllowed() => MVMANAGER is { mvConfig.SoundEffect: true, dataManager: { } data } && data.GetSoundEffect();

    bool MusicAllowed() => MVMANAGER is { mvConfig.SoundMusic: true, dataManager: { } data } && data.GetSoundMusic();

    SoundElement? CreateElement(string song, string poolKey)
    {
        if (pfSoundElement is null)
        {
            World.Log.Error("[SOUNDMANAGER] no effect player template");
            return null;
        }

        SoundElement? element = World.Instantiate(pfSoundElement, Transform).GetComponent<SoundElement>();
        if (element is null)
        {
            World.Log.Error("[SOUNDMANAGER] the effect player template has no SoundElement");
            return null;
        }

        element.SceneObject.Name = "AudioSourceEffects-" + song;

        // A later element of the same key must not be dropped by this one's destruction.
        element.onDestroyAction = () =>
        {
            if (_effects.TryGetValue(poolKey, out SoundElement? pooled) && pooled == element)
            {
                _effects.Remove(poolKey);
            }
        };
        _effects[poolKey] = element;
        return element;
    }

    AudioSource? LoopingSource(string poolKey)
    {
        if (!_effects.TryGetValue(poolKey, out SoundElement? element))
        {
            return null;
        }

        if (element.audioSource is { IsAlive: true, Loop: true } source)
        {
            return source;
        }

        World.Log.Error("[SOUNDMANAGER] EFFECT NOT FOUND OR NOT LOOPING " + Log.Quote(poolKey));
        return null;
    }

    /// <summary>Drops the pool entries whose audio source is gone (for example with a destroyed spatial parent).</summary>
    void DropDeadElements()
    {
        foreach ((string key, SoundElement element) in _effects)
        {
            if (element.audioSource is not { IsAlive: true })
            {
                _gone.Add(key);
            }
            else if (_keyed.Contains(key) && !element.audioSource.Loop && !element.audioSource.IsPlaying && Time.Time >= element.time)
            {
                Destroy(element.SceneObject);
                _gone.Add(key);
            }
        }

        foreach (string key in _gone)
        {
            _effects.Remove(key);
            _keyed.Remove(key);
        }

        _gone.Clear();
    }
}
