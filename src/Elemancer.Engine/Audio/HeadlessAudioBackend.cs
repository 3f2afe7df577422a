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

    /// <summary>Writes the start down in <see cref="Played"/> and holds a voice for it.</summary>
    public int Play(AudioClip clip, float volume, float pitch, float pan, bool loop)
    {
        int voice = _nextVoice++;
        _played.Add(new PlayedSound(clip.Name, volume, pitch, pan, loop, clock?.Time ?? 0));
        _voices[voice] = new VoiceState(clip, volume, pitch, pan, loop);
        return voice;
    }

    /// <summary>Lets go of the voice.</summary>
    public void Stop(int voice) => _voices.Remove(voice);

    /// <summary>Marks the voice paused.</summary>
    public void Pause(int voice)
    {
        if (_voices.TryGetValue(voice, out VoiceState? v))
        {
            v.Paused = true;
        }
    }

    /// <summary>Marks the voice playing again.</summary>
    public void Resume(int voice)
    {
        if (_voices.TryGetValue(voice, out VoiceState? v))
        {
            v.Paused = false;
        }
    }

    /// <summary>Keeps the voice's new volume and pan.</summary>
    public void SetVolume(int voice, float volume, float pan)
    {
        if (_voices.TryGetValue(voice, out VoiceState? v))
        {
            (v.Volume, v.Pan) = (volume, pan);
        }
    }

    /// <summary>Keeps the voice's new pitch.</summary>
    public void SetPitch(int voice, float pitch)
    {
        if (_voices.TryGetValue(voice, out VoiceState? v))
        {
            v.Pitch = pitch;
        }
    }

    /// <summary>Forgets the starts written down so far; held voices stay.</summary>
    public void ClearPlayed() => _played.Clear();
}

/// <summary>A voice start as a <see cref="HeadlessAudioBackend"/> saw it; <see cref="Time"/> is game time.</summary>
public sealed record PlayedSound(string Clip, float Volume, float Pitch, float Pan, bool Loop, double Time);

/// <summary>A voice held by a <see cref="HeadlessAudioBackend"/>, with its latest settings.</summary>
public sealed class VoiceState(AudioClip clip, float volume, float pitch, float pan, bool loop)
{
    /// <summary>The clip the voice plays.</summary>
    public AudioClip Clip { get; } = clip;

    /// <summary>Whether the voice repeats its clip.</summary>
    public bool Loop { get; } = loop;

    /// <summary>The latest volume, in [0, 1].</summary>
    public float Volume { get; internal set; } = volume;

    /// <summary>The latest pitch.</summary>
    public float Pitch { get; internal set; } = pitch;

    /// <summary>The latest pan, -1 (left) to 1 (right).</summary>
    public float Pan { get; internal set; } = pan;

    /// <summary>Whether the voice is paused.</summary>
    public bool Paused { get; internal set; }
}
