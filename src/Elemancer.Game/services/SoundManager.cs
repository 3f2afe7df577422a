using Elemancer.Engine.Audio;
using Elemancer.Engine.Content;
using Elemancer.Engine.Logging;
using Elemancer.Engine.Scenes;
using Elemancer.Game.Util;

namespace Morvalen.VezaRezer;

/// <summary>
/// Named sound effects through a pool of effect players, one per pool key (effect name + request key),
/// each throttled for its request's delta in game time; and one music source. Effects and music play only
/// while both the configuration switch and the player's setting allow them, each at the volume asked for times
/// the player's volume for it (read on every request; the music's follows a change at once, through
/// <see cref="UpdateMusicVolume"/>).
/// </summary>
public sealed class SoundManager : BaseManager
{
    /// <summary>Template of one pooled effect player (a <see cref="SoundElement"/> with an audio source).</summary>
    public Template? pfSoundElement;

    AudioSource? _audioSourceMusics;
    float _musicVolume;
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

    public AudioClip? GetMusicAudioClip(string song) => _rc?.musics.GetValueOrDefault(song);

    public void PlayMusic(string song, float volume = 0.5f)
    {
        if (!MusicAllowed())
        {
            return;
        }

        if (_audioSourceMusics is null)
        {
            _audioSourceMusics = SceneObject.AddSceneObject<AudioSource>("AudioSourceMusics");
            _audioSourceMusics.PlayOnAwake = false;
            _audioSourceMusics.Loop = true;
        }

        AudioClip? clip = GetMusicAudioClip(song);
        if (clip is null)
        {
            World.Log.Error("[SOUNDMANAGER] MUSIC NOT FOUND " + Log.Quote(song));
            return;
        }

        _audioSourceMusics.Clip = clip;
        _musicVolume = volume;
        UpdateMusicVolume();
        _audioSourceMusics.Play();
    }

    /// <summary>Sets the music playing to the volume it was asked for times the player's music volume.</summary>
    public void UpdateMusicVolume() =>
        _audioSourceMusics?.Volume = _musicVolume * PlayerVolume(MVMANAGER?.dataManager?.GetSoundMusicVolume());

    public void PauseMusic() => _audioSourceMusics?.Pause();

    public void UnPauseMusic()
    {
        if (_audioSourceMusics is not null && MusicAllowed())
        {
            _audioSourceMusics.UnPause();
        }
    }

    public void StopMusic()
    {
        if (_audioSourceMusics is not null)
        {
            _audioSourceMusics.Stop();
            _audioSourceMusics.Clip = null;
        }
    }

    /// <summary>Resumes or pauses the music after the player's music setting changed.</summary>
    public void CheckStartStopMusic()
    {
        if (_audioSourceMusics is null)
        {
            return;
        }

        if (MVMANAGER?.dataManager?.GetSoundMusic() == true)
        {
            _audioSourceMusics.UnPause();
        }
        else
        {
            _audioSourceMusics.Pause();
        }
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
