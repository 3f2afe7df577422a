using System.Numerics;

namespace Elemancer.Engine.Audio;

/// <summary>
/// The world's audio: the voices its sources play, the listener they are heard from and the back-end that
/// makes them sound. <see cref="Update"/> runs once a frame: it advances each voice by the real frame time
/// times its pitch (from the frame after it started), ends voices whose clip has played through, and passes
/// changed volume, pan and pitch to the back-end. Without a back-end everything runs the same, silently.
/// </summary>
public sealed class AudioSystem
{
    /// <summary>Smallest change of volume, pan or pitch that is passed on to the back-end.</summary>
    const float Epsilon = 1e-4f;

    readonly World _world;
    readonly List<Voice> _voices = [];
    readonly Stack<Voice> _spare = new();
    readonly List<AudioListener> _listeners = [];

    internal AudioSystem(World world) => _world = world;

    /// <summary>Where voices are played; voices keep the back-end that started them.</summary>
    public IAudioBackend? Backend { get; set; }

    /// <summary>The listener spatial sources are heard from: the last one enabled, or none.</summary>
    public AudioListener? Listener => _listeners.Count > 0 ? _listeners[^1] : null;

    /// <summary>Voices sounding or paused.</summary>
    public int VoiceCount => _voices.Count;

    internal void AddListener(AudioListener listener) => _listeners.Add(listener);

    internal void RemoveListener(AudioListener listener) => _listeners.Remove(listener);

    internal Voice Start(AudioSource source, AudioClip clip, float volumeScale, bool loop)
    {
        Voice voice = _spare.Count > 0 ? _spare.Pop() : new Voice();
        voice.Source = source;
        voice.Clip = clip;
        voice.VolumeScale = volumeScale;
        voice.Loop = loop;
        voice.Position = 0;
        voice.Paused = false;
        voice.StartFrame = _world.Time.FrameCount;
        voice.Index = _voices.Count;
        Mix(voice, Listener, out voice.SentVolume, out voice.SentPan);
        voice.SentPitch = PitchOf(source);
        voice.Backend = Backend;
        voice.Handle = Backend?.Play(clip, voice.SentVolume, voice.SentPitch, voice.SentPan, loop) ?? 0;
        _voices.Add(voice);
        return voice;
    }

    internal void Stop(Voice voice)
    {
        voice.Backend?.Stop(voice.Handle);
        if (voice.Source.Main == voice)
        {
            voice.Source.Main = null;
        }

        Voice last = _voices[^1];
        _voices[voice.Index] = last;
        last.Index = voice.Index;
        _voices.RemoveAt(_voices.Count - 1);
        voice.Source = null!;
        voice.Clip = null!;
        voice.Backend = null;
        _spare.Push(voice);
    }

    internal void StopAll(AudioSource source)
    {
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            if (_voices[i].Source == source)
            {
                Stop(_voices[i]);
            }
        }
    }

    internal void SetPaused(AudioSource source, bool paused)
    {
        foreach (Voice voice in _voices)
        {
            if (voice.Source == source && voice.Paused != paused)
            {
                voice.Paused = paused;
                if (paused)
                {
                    voice.Backend?.Pause(voice.Handle);
                }
                else
                {
                    voice.Backend?.Resume(voice.Handle);
                }
            }
        }
    }

    internal bool IsPlaying(AudioSource source)
    {
        foreach (Voice voice in _voices)
        {
            if (voice.Source == source && !voice.Paused)
            {
                return true;
            }
        }

        return false;
    }

    internal void Update()
    {
        float dt = _world.Time.UnscaledDeltaTime;
        int frame = _world.Time.FrameCount;
        AudioListener? listener = Listener;
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            Voice voice = _voices[i];
            float pitch = PitchOf(voice.Source);
            if (!voice.Paused && voice.StartFrame != frame)
            {
                voice.Position += dt * pitch;
                if (voice.Position >= voice.Clip.Length - (0.5f / voice.Clip.SampleRate))
                {
                    if (!voice.Loop)
                    {
                        Stop(voice);
                        continue;
                    }

                    voice.Position %= voice.Clip.Length;
                }
            }

            Mix(voice, listener, out float volume, out float pan);
            if (Math.Abs(volume - voice.SentVolume) > Epsilon || Math.Abs(pan - voice.SentPan) > Epsilon)
            {
                voice.SentVolume = volume;
                voice.SentPan = pan;
                voice.Backend?.SetVolume(voice.Handle, volume, pan);
            }

            if (Math.Abs(pitch - voice.SentPitch) > Epsilon)
            {
                voice.SentPitch = pitch;
                voice.Backend?.SetPitch(voice.Handle, pitch);
            }
        }
    }

    static float PitchOf(AudioSource source) => Math.Clamp(source.Pitch, 0.01f, 4f);

    /// <summary>The volume and pan a voice is heard at from <paramref name="listener"/>.</summary>
    static void Mix(Voice voice, AudioListener? listener, out float volume, out float pan)
    {
        AudioSource source = voice.Source;
        volume = Math.Clamp(source.Volume, 0, 1) * voice.VolumeScale;
        pan = 0;
        float blend = Math.Clamp(source.SpatialBlend, 0, 1);
        if (blend <= 0 || listener is null)
        {
            return;
        }

        Scenes.Transform ears = listener.Transform;
        Vector3 offset = source.Transform.Position - ears.Position;
        float distance = offset.Length();
        volume *= 1 + ((Attenuation(distance, source.MinDistance, source.MaxDistance) - 1) * blend);
        if (distance > 1e-4f)
        {
            pan = Math.Clamp(Vector3.Dot(offset / distance, ears.Right), -1, 1) * blend;
        }
    }

    /// <summary>1 up to <paramref name="min"/>, falling in a straight line to 0 at <paramref name="max"/>.</summary>
    internal static float Attenuation(float distance, float min, float max)
    {
        if (distance <= min)
        {
            return 1;
        }

        return distance >= max ? 0 : 1 - ((distance - min) / (max - min));
    }
}

/// <summary>One clip sounding from a source.</summary>
internal sealed class Voice
{
    public AudioSource Source = null!;
    public AudioClip Clip = null!;
    public IAudioBackend? Backend;
    public int Handle;
    public int Index;
    public float VolumeScale;
    public bool Loop;
    public bool Paused;

    /// <summary>The frame it started in; it advances from the next one.</summary>
    public int StartFrame;

    /// <summary>Seconds into the clip.</summary>
    public float Position;

    public float SentVolume;
    public float SentPan;
    public float SentPitch;
}
