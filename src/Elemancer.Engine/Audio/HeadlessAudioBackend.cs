using Elemancer.Engine.Timing;

namespace Elemancer.Engine.Audio;

/// <summary>
/// Plays nothing and writes down everything: every voice started (<see cref="Played"/>, with the game time
/// of the clock it was given) and the voices still held (<see cref="Voices"/>). For tests and headless runs.
/// </summary>
public sealed class HeadlessAudioBackend(Clock? clock = null) : IAudioBackend
{
    readonly List<PlayedSound> _played = [];
    readonly Dictionary<int, VoiceState> _voices = [];
    int _nextVoice = 1;

    /// <summary>Every voice started, in order.</summary>
    public IReadOnlyList<PlayedSound> Played => _played;

    /// <summary>Voices started and not yet stopped, by handle, with their latest settings.</summary>
    public IReadOnlyDictionary<int, VoiceState> Voices => _voices;

    public int Play(AudioClip clip, float volume, float pitch, float pan, bool loop)
    {
        int voice = _nextVoice++;
        _played.Add(new PlayedSound(clip.Name, volume, pitch, pan, loop, clock?.Time ?? 0));
        _voices[voice] = new VoiceState(clip, volume, pitch, pan, loop);
        return voice;
    }

    public void Stop(int voice) => _voices.Remove(voice);

    public void Pause(int voice)
    {
        if (_voices.TryGetValue(voice, out VoiceState? v))
        {
            v.Paused = true;
        }
    }

    public void Resume(int voice)
    {
        if (_voices.TryGetValue(voice, out VoiceState? v))
        {
            v.Paused = false;
        }
    }

    public void SetVolume(int voice, float volume, float pan)
    {
        if (_voices.TryGetValue(voice, out VoiceState? v))
        {
            (v.Volume, v.Pan) = (volume, pan);
        }
    }

    public void SetPitch(int voice, float pitch)
    {
        if (_voices.TryGetValue(voice, out VoiceState? v))
        {
            v.Pitch = pitch;
        }
    }

    public void ClearPlayed() => _played.Clear();
}

/// <summary>A voice start as a <see cref="HeadlessAudioBackend"/> saw it; <see cref="Time"/> is game time.</summary>
public sealed record PlayedSound(string Clip, float Volume, float Pitch, float Pan, bool Loop, double Time);

/// <summary>A voice held by a <see cref="HeadlessAudioBackend"/>, with its latest settings.</summary>
public sealed class VoiceState(AudioClip clip, float volume, float pitch, float pan, bool loop)
{
    public AudioClip Clip { get; } = clip;

    public bool Loop { get; } = loop;

    public float Volume { get; internal set; } = volume;

    public float Pitch { get; internal set; } = pitch;

    public float Pan { get; internal set; } = pan;

    public bool Paused { get; internal set; }
}
