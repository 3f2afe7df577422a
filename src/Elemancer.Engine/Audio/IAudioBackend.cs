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

    void Stop(int voice);

    void Pause(int voice);

    void Resume(int voice);

    void SetVolume(int voice, float volume, float pan);

    void SetPitch(int voice, float pitch);
}
