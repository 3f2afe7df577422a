namespace Elemancer.Engine.Audio;

/// <summary>
/// What the host does for the audio system: it plays voices of clips. The engine works out everything
/// spatial itself and hands over a final volume in [0, 1] and a pan from -1 (the listener's left) to 1 (its
/// right); it also
/// keeps the time of each voice and stops non-looping voices when their clip has played through.
/// </summary>
public interface IAudioBackend
{
    /// <summary>Starts a new voice of <paramref name="clip"/> and returns its handle. Pitch scales the playback speed.</summary>
    int Play(AudioClip clip, float volume, float pitch, float pan, bool loop);

    /// <summary>Stops the voice for good; its handle is not used again.</summary>
    void Stop(int voice);

    /// <summary>Holds the voice where it is.</summary>
    void Pause(int voice);

    /// <summary>Goes on with a paused voice from where it was held.</summary>
    void Resume(int voice);

    /// <summary>Sets the voice's final volume (0 to 1) and pan (-1 to 1).</summary>
    void SetVolume(int voice, float volume, float pan);

    /// <summary>Sets the voice's playback speed.</summary>
    void SetPitch(int voice, float pitch);
}
