using Elemancer.Engine.Scenes;

namespace Elemancer.Engine.Audio;

/// <summary>
/// Plays clips from a scene object: its own <see cref="Clip"/> with <see cref="Play"/>, and any number of
/// overlapping one-shots. A spatial source (<see cref="SpatialBlend"/> above 0) fades linearly from full volume
/// at <see cref="MinDistance"/> from the listener to silence at <see cref="MaxDistance"/>, and pans to its side.
/// Settings changed while playing are heard from the next frame. Disabling or destroying the source stops it.
/// </summary>
public sealed class AudioSource : Behaviour
{
    /// <summary>The clip <see cref="Play"/> plays.</summary>
    public AudioClip? Clip;

    /// <summary>Volume in [0, 1].</summary>
    public float Volume = 1;

    /// <summary>Playback speed: 2 plays an octave higher and twice as fast.</summary>
    public float Pitch = 1;

    /// <summary>Whether <see cref="Play"/> repeats the clip; read when it starts.</summary>
    public bool Loop;

    /// <summary>Plays <see cref="Clip"/> whenever the source is enabled.</summary>
    public bool PlayOnAwake = true;

    /// <summary>0 plays the same everywhere, 1 is fully positional; between, a mix of the two.</summary>
    public float SpatialBlend;

    /// <summary>Distance from the listener within which a spatial source plays at full volume.</summary>
    public float MinDistance = 1;

    /// <summary>Distance from the listener at which a spatial source falls silent.</summary>
    public float MaxDistance = 500;

    /// <summary>The voice started by <see cref="Play"/>, while it lasts.</summary>
    internal Voice? Main;

    /// <summary>Whether anything of this source (its clip or a one-shot) is sounding and not paused.</summary>
    public bool IsPlaying => IsAlive && World.Audio.IsPlaying(this);

    /// <summary>Seconds into <see cref="Clip"/> of the voice started by <see cref="Play"/>; 0 when there is none.</summary>
    public float PlaybackTime => Main?.Position ?? 0;

    /// <summary>Plays <see cref="Clip"/> from the start, replacing what the last <see cref="Play"/> started; one-shots go on.</summary>
    public void Play()
    {
        if (!CanPlay(Clip))
        {
            return;
        }

        if (Main is not null)
        {
            World.Audio.Stop(Main);
        }

        Main = World.Audio.Start(this, Clip, 1, Loop);
    }

    /// <summary>Plays <paramref name="clip"/> once, over whatever else this source plays, at <paramref name="volumeScale"/> times its volume.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (CanPlay(clip))
        {
            World.Audio.Start(this, clip, Math.Max(0, volumeScale), loop: false);
        }
    }

    /// <summary>Pauses everything this source plays.</summary>
    public void Pause() => World.Audio.SetPaused(this, true);

    /// <summary>Resumes what <see cref="Pause"/> paused.</summary>
    public void UnPause() => World.Audio.SetPaused(this, false);

    /// <summary>Stops everything this source plays, one-shots included.</summary>
    public void Stop() => World.Audio.StopAll(this);

    /// <summary>Plays <see cref="Clip"/> when <see cref="PlayOnAwake"/> is set.</summary>
    protected internal override void OnEnable()
    {
        if (PlayOnAwake && Clip is not null)
        {
            Play();
        }
    }

    /// <summary>Stops everything this source plays.</summary>
    protected internal override void OnDisable() => World.Audio.StopAll(this);

    bool CanPlay([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] AudioClip? clip)
    {
        if (!IsActiveAndEnabled)
        {
            if (IsAlive)
            {
                World.Log.Warning($"{Logging.Log.Quote(SceneObject.Name)} (AudioSource): cannot play while disabled or inactive");
            }

            return false;
        }

        return clip is { Samples: > 0 };
    }
}
