using System.Runtime.InteropServices;
using Elemancer.Engine.Audio;
using Elemancer.Engine.Logging;
using Raylib_cs;

namespace Elemancer.Desktop.Platform;

/// <summary>
/// Plays the engine's voices with raylib's audio: one-shots as aliases of a sound loaded once per clip (so
/// any number overlap), looping voices as music streams over an in-memory WAV copy of the clip. The whole mix goes
/// through the engine's <see cref="MasterBus"/> on the audio thread before it reaches the device.
/// </summary>
internal sealed unsafe class RaylibAudio : IAudioBackend, IDisposable
{
    // The device mixes in stereo floats; the bus is touched only by the audio thread's callback.
    static readonly MasterBus Bus = new(2, AudioClip.DefaultSampleRate);

    readonly Dictionary<AudioClip, ClipSounds> _clips = [];
    readonly Dictionary<int, Voice> _voices = [];
    /// <summary>
    /// Counts up instead of recycling stopped handles, so a handle kept after Stop finds no voice
    /// and calls with it do nothing.
    /// </summary>
    int _nextHandle = 1;

    /// <summary>
    /// Private, so that an instance comes only from TryOpen, after the device has proved ready;
    /// Dispose relies on that when it closes the device.
    /// </summary>
    RaylibAudio()
    {
    }

    /// <summary>
    /// Opens the audio device; null, after one warning, when there is none or it does not open within the native
    /// start-up's limit (a sound server that never answers, a configuration file without end).
    /// </summary>
    public static RaylibAudio? TryOpen(Log log)
    {
        // Both the sound library and raylib report each failed device; one line of ours says it all.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        bool opened = false;
        QuietStandardError.Run(() => opened = NativeStart.Within(NativeStart.Limit, Raylib.InitAudioDevice, abandoned: Raylib.CloseAudioDevice));
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!opened)
        {
            log.Warning($"the audio device did not open within {NativeStart.Limit.TotalSeconds:0} s: the game runs silently");
            return null;
        }

        if (!Raylib.IsAudioDeviceReady())
        {
            log.Warning("no audio device could be opened: the game runs silently");
            return null;
        }

        Raylib.AttachAudioMixedProcessor(&ProcessMix);
        return new RaylibAudio();
    }

    [System.Runtime.InteropServices.UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    static void ProcessMix(void* buffer, uint frames) => Bus.Process(new Span<float>(buffer, (int)frames * 2));

    public int Play(AudioClip clip, float volume, float pitch, float pan, bool loop)
    {
        ClipSounds sounds = SoundsOf(clip);
        Voice voice;
        if (loop)
        {
            Music music;
            fixed (byte* type = ".wav\0"u8)
            {
                // Arguments are evaluated left to right: Wav builds the buffer and sets WavLength
                // before WavLength is read. Swapping them would pass length 0 on a clip's first
                // loop.
                music = Raylib.LoadMusicStreamFromMemory((sbyte*)type, (byte*)sounds.Wav(clip), sounds.WavLength);
            }

            music.Looping = true;
            voice = new Voice(sounds, default, music, IsMusic: true);
        }
        else
        {
            // A reused alias still carries the volume, pan and pitch of its last voice; the calls
            // below overwrite all three before it plays.
            Sound alias = sounds.Free.Count > 0 ? sounds.Free.Pop() : Raylib.LoadSoundAlias(sounds.Source);
            voice = new Voice(sounds, alias, default, IsMusic: false);
        }

        int handle = _nextHandle++;
        // Must come before SetPitch, which looks the voice up by handle and would silently skip an
        // unregistered one.
        _voices[handle] = voice;
        Apply(voice, volume, pan);
        SetPitch(handle, pitch);
        if (voice.IsMusic)
        {
            Raylib.PlayMusicStream(voice.Music);
        }
        else
        {
            Raylib.PlaySound(voice.Sound);
        }

        return handle;
    }

    public void Stop(int voice)
    {
        // Removing first makes a second Stop a no-op, so an alias cannot be pushed to the idle
        // stack twice and then shared by two voices. A one-shot that has played out also stays
        // registered, holding its alias, until it is stopped here.
        if (!_voices.Remove(voice, out Voice v))
        {
            return;
        }

        if (v.IsMusic)
        {
            Raylib.StopMusicStream(v.Music);
            Raylib.UnloadMusicStream(v.Music);
        }
        else
        {
            Raylib.StopSound(v.Sound);
            v.Clip.Free.Push(v.Sound);
        }
    }

    public void Pause(int voice)
    {
        if (_voices.TryGetValue(voice, out Voice v))
        {
            if (v.IsMusic)
            {
                Raylib.PauseMusicStream(v.Music);
            }
            else
            {
                Raylib.PauseSound(v.Sound);
            }
        }
    }

    public void Resume(int voice)
    {
        if (_voices.TryGetValue(voice, out Voice v))
        {
            if (v.IsMusic)
            {
                Raylib.ResumeMusicStream(v.Music);
            }
            else
            {
                Raylib.ResumeSound(v.Sound);
            }
        }
    }

    public void SetVolume(int voice, float volume, float pan)
    {
        if (_voices.TryGetValue(voice, out Voice v))
        {
            Apply(v, volume, pan);
        }
    }

    public void SetPitch(int voice, float pitch)
    {
        if (_voices.TryGetValue(voice, out Voice v))
        {
            if (v.IsMusic)
            {
                Raylib.SetMusicPitch(v.Music, pitch);
            }
            else
            {
                Raylib.SetSoundPitch(v.Sound, pitch);
            }
        }
    }

    /// <summary>Once a frame: keeps the music streams fed.</summary>
    public void Update()
    {
        foreach ((int _, Voice v) in _voices)
        {
            if (v.IsMusic)
            {
                Raylib.UpdateMusicStream(v.Music);
            }
        }
    }

    public void Dispose()
    {
        foreach (int handle in _voices.Keys.ToArray())
        {
            Stop(handle);
        }

        foreach (ClipSounds sounds in _clips.Values)
        {
            while (sounds.Free.Count > 0)
            {
                Raylib.UnloadSoundAlias(sounds.Free.Pop());
            }

            Raylib.UnloadSound(sounds.Source);
            sounds.FreeWav();
        }

        _clips.Clear();
        Raylib.DetachAudioMixedProcessor(&ProcessMix);
        Raylib.CloseAudioDevice();
    }

    /// <summary>The engine pans from -1 (left) to 1 (right); raylib's pan runs from 1 (left) to 0 (right).</summary>
    static void Apply(Voice v, float volume, float pan)
    {
        // Pan -1 gives 1, 0 gives 0.5, 0.5 gives 0.25 and 1 gives 0; anything outside -1 to 1 is
        // held at the nearer edge.
        float rayPan = Math.Clamp(0.5f - (pan * 0.5f), 0f, 1f);
        if (v.IsMusic)
        {
            Raylib.SetMusicVolume(v.Music, volume);
            Raylib.SetMusicPan(v.Music, rayPan);
        }
        else
        {
            Raylib.SetSoundVolume(v.Sound, volume);
            Raylib.SetSoundPan(v.Sound, rayPan);
        }
    }

    ClipSounds SoundsOf(AudioClip clip)
    {
        if (!_clips.TryGetValue(clip, out ClipSounds? sounds))
        {
            Sound source;
            fixed (float* data = clip.Data)
            {
                // 32-bit samples are floats to raylib, and with one channel the frame count equals
                // Samples. The data needs pinning only during the load, since raylib keeps its own
                // converted copy.
                var wave = new Wave { SampleCount = (uint)clip.Samples, SampleRate = (uint)clip.SampleRate, SampleSize = 32, Channels = 1, Data = data };
                source = Raylib.LoadSoundFromWave(wave);
            }

            sounds = new ClipSounds(source);
            _clips[clip] = sounds;
        }

        return sounds;
    }

    /// <summary>
    /// IsMusic tells which handle is real; the other is left at default and must not reach raylib.
    /// </summary>
    readonly record struct Voice(ClipSounds Clip, Sound Sound, Music Music, bool IsMusic);

    /// <summary>The sound of one clip, its idle aliases, and a WAV image for music streams made on first use.</summary>
    sealed class ClipSounds(Sound source)
    {
        nint _wav;

        public Sound Source { get; } = source;

        public Stack<Sound> Free { get; } = new();

        public int WavLength { get; private set; }

        /// <summary>The clip as a 16-bit mono WAV file in unmanaged memory, which music streams read from.</summary>
        public nint Wav(AudioClip clip)
        {
            if (_wav != 0)
            {
                return _wav;
            }

            byte[] file = WavFile.Encode(clip);
            WavLength = file.Length;
            _wav = Marshal.AllocHGlobal(WavLength);
            file.CopyTo(new Span<byte>((void*)_wav, WavLength));
            return _wav;
        }

        public void FreeWav()
        {
            if (_wav != 0)
            {
                Marshal.FreeHGlobal(_wav);
                _wav = 0;
            }
        }
    }
}
