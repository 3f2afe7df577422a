/*
 * Drives AudioSource through a real World whose audio goes to a HeadlessAudioBackend, so nothing
 * is heard and everything can be inspected. A test makes a speaker with Source, calls its playback
 * methods, and advances time with Frames or World.Frame. It then reads the backend's Played
 * history of started sounds and its Voices table of sounds still alive. The world and backend are
 * built anew for each test case, since xUnit creates a new instance of the class for each.
 */
using System.Numerics;

using Elemancer.Engine.Audio;
using Elemancer.Engine.Logging;
using Elemancer.Engine.Scenes;

namespace Elemancer.Engine.Tests.Audio;

public class AudioSourceTests
{
    /// <summary>
    /// Seconds per simulated frame. The expected frame counts and playback times below are worked
    /// out from it.
    /// </summary>
    const float Frame = 0.02f;

    readonly World _world = new(new WorldOptions { Seed = 1, Log = new Log { WriteToConsole = false } });
    readonly HeadlessAudioBackend _backend;

    public AudioSourceTests()
    {
        // The backend shares the world's clock, so voices age only when the world is advanced.
        // Field initialisers run before the constructor body, so _world exists by now.
        _backend = new HeadlessAudioBackend(_world.Time);
        _world.Audio.Backend = _backend;
    }

    /// <summary>A clip of <paramref name="seconds"/> at 1000 samples a second.</summary>
    static AudioClip Clip(string name, float seconds) => new(name, new float[(int)(seconds * 1000)], 1000);

    AudioSource Source(AudioClip? clip = null, Vector3 position = default)
    {
        SceneObject obj = _world.CreateObject("Speaker");
        obj.Transform.Position = position;
        var source = obj.AddComponent<AudioSource>();
        // The clip is set after the component is added, so enabling the new source finds nothing
        // to play and tests begin with an empty history.
        source.Clip = clip;
        return source;
    }

    void Frames(int count)
    {
        for (int i = 0; i < count; i++)
        {
            _world.Frame(Frame);
        }
    }

    [Theory]
    [InlineData(1f, false, 5)]
    [InlineData(2f, false, 3)]
    [InlineData(0.5f, false, 10)]
    [InlineData(1f, true, 50)]
    public void VoiceLastsTheClipAtItsPitchUnlessLooping(float pitch, bool loop, int framesHeard)
    {
        // Frames heard are the clip length over pitch and frame time, rounded up: 0.1 / 2 / 0.02 =
        // 2.5, so 3 frames, and at half pitch 10. A looping source never ends by itself and runs
        // into the limit of 50.
        AudioSource source = Source(Clip("Beep", 0.1f));
        source.Pitch = pitch;
        source.Loop = loop;
        // Starting at 0.04 s rather than zero proves that the recorded time comes from the clock.
        Frames(2);

        source.Play();
        int heard = 0;
        for (int i = 0; i < 50 && source.IsPlaying; i++)
        {
            _world.Frame(Frame);
            heard++;
        }

        Assert.Equal(framesHeard, heard);
        PlayedSound played = _backend.Played.Single();
        // Time is blanked here because record equality is exact; the next line compares it with a
        // tolerance.
        Assert.Equal(new PlayedSound("Beep", 1, pitch, 0, loop, 0), played with { Time = 0 });
        Assert.Equal(2 * Frame, played.Time, 5);
        Assert.Equal(loop ? 1 : 0, _backend.Voices.Count);
        if (loop)
        {
            Assert.InRange(source.PlaybackTime, 0, 0.1f);
        }
    }

    [Fact]
    public void OneShotsOverlapAndStopEndsEverything()
    {
        AudioSource source = Source(Clip("Music", 10));
        AudioClip hit = Clip("Hit", 1);
        source.Volume = 0.5f;

        source.Play();
        source.PlayOneShot(hit, 0.5f);
        source.PlayOneShot(hit);
        Frames(1);
        // Playing again restarts the source's main voice but leaves the one-shots alone, so four
        // sounds have been started while three are alive.
        source.Play();

        Assert.Equal(["Music", "Hit", "Hit", "Music"], _backend.Played.Select(p => p.Clip));
        // A one-shot's scale multiplies the source volume: 0.5 * 0.5 = 0.25, and 0.5 with the
        // default scale.
        Assert.Equal([0.5f, 0.25f, 0.5f, 0.5f], _backend.Played.Select(p => p.Volume));
        Assert.Equal(3, _backend.Voices.Count);
        Assert.Equal(3, _world.Audio.VoiceCount);

        source.Stop();

        Assert.False(source.IsPlaying);
        Assert.Empty(_backend.Voices);
        Assert.Equal(0, _world.Audio.VoiceCount);
    }

    [Fact]
    public void PauseHoldsThePlaceAndUnPauseGoesOn()
    {
        AudioSource source = Source(Clip("Tune", 1));
        source.Play();
        source.PlayOneShot(Clip("Hit", 1));
        Frames(6);

        source.Pause();
        Frames(20);

        Assert.False(source.IsPlaying);
        Assert.All(_backend.Voices.Values, v => Assert.True(v.Paused));
        // The 20 paused frames add nothing: the position stays at 6 * 0.02 = 0.12 s, and one frame
        // after resuming it is 0.14 s.
        Assert.Equal(6 * Frame, source.PlaybackTime, 4);

        source.UnPause();
        Frames(1);

        Assert.True(source.IsPlaying);
        Assert.All(_backend.Voices.Values, v => Assert.False(v.Paused));
        Assert.Equal(7 * Frame, source.PlaybackTime, 4);
    }

    [Fact]
    public void SourcePlaysOnEnableAndFallsSilentWhenDisabledOrDestroyed()
    {
        AudioSource source = Source();
        // Disabling first lets the clip and loop flag be set before the enable that starts
        // playback.
        source.Enabled = false;
        source.Clip = Clip("Ambience", 5);
        source.Loop = true;

        source.Enabled = true;
        Assert.True(source.IsPlaying);

        source.SceneObject.SetActive(false);
        Assert.Empty(_backend.Voices);

        source.SceneObject.SetActive(true);
        // Reactivating the object starts a new sound instead of resuming the old one, hence a
        // second entry in the history.
        Assert.Equal(2, _backend.Played.Count);

        _world.DestroyImmediate(source.SceneObject);
        Assert.Empty(_backend.Voices);
        Assert.Equal(0, _world.Audio.VoiceCount);
    }

    [Fact]
    public void PlayingADisabledSourceIsRefusedWithAWarning()
    {
        AudioSource source = Source(Clip("Beep", 1));
        source.Enabled = false;
        using LogCapture log = _world.Log.Capture();

        source.Play();
        source.PlayOneShot(Clip("Hit", 1));

        Assert.Empty(_backend.Played);
        Assert.True(log.Contains("Speaker (AudioSource): cannot play while disabled"));
    }

    [Theory]
    [InlineData(1f, 0.5f, 1f)]
    [InlineData(1f, 6f, 0.5f)]
    [InlineData(1f, 11f, 0f)]
    [InlineData(1f, 30f, 0f)]
    [InlineData(0.5f, 6f, 0.75f)]
    [InlineData(0.5f, 30f, 0.5f)]
    [InlineData(0f, 30f, 1f)]
    public void SpatialSourcesFadeWithDistanceByTheirBlend(float blend, float distance, float volume)
    {
        SceneObject camera = _world.CreateObject("Camera");
        camera.AddComponent<AudioListener>();
        // Volume falls linearly between the two distances: at 6 it is 1 - (6 - 1) / (11 - 1) =
        // 0.5, and it is held at 1 nearer and 0 farther. The blend mixes that with full volume, so
        // a blend of 0.5 gives 0.5 + 0.5 * 0.5 = 0.75.
        AudioSource source = Source(Clip("Roar", 10), new Vector3(0, 0, distance));
        (source.SpatialBlend, source.MinDistance, source.MaxDistance) = (blend, 1, 11);

        source.Play();

        Assert.Equal(volume, _backend.Played.Single().Volume, 4);
    }

    [Fact]
    public void SpatialVoicesFollowSourceAndListenerEachFrame()
    {
        SceneObject camera = _world.CreateObject("Camera");
        camera.AddComponent<AudioListener>();
        AudioSource source = Source(Clip("Roar", 10), new Vector3(3, 0, 0));
        (source.SpatialBlend, source.MinDistance, source.MaxDistance) = (1, 1, 5);
        source.Play();
        // The key is kept so that the later checks prove the same voice was updated, not replaced.
        int voice = _backend.Voices.Keys.Single();
        // At distance 3 the fade is 1 - (3 - 1) / (5 - 1) = 0.5, and a source at +x is fully to
        // the right.
        Assert.Equal((0.5f, 1f), (_backend.Voices[voice].Volume, _backend.Voices[voice].Pan));

        // The listener turns round: the source is now on its left. Then the source walks off.
        camera.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(MathF.PI, 0, 0);
        Frames(1);
        Assert.Equal(-1f, _backend.Voices[voice].Pan, 4);

        // Distance 2 gives 1 - 1 / 4 = 0.75. The listener still faces backwards, so -x is now on
        // its right.
        source.Transform.Position = new Vector3(-2, 0, 0);
        source.Pitch = 1.5f;
        Frames(1);
        Assert.Equal(0.75f, _backend.Voices[voice].Volume, 4);
        Assert.Equal(1f, _backend.Voices[voice].Pan, 4);
        Assert.Equal(1.5f, _backend.Voices[voice].Pitch);
    }

    [Fact]
    public void WithoutAListenerSpatialSourcesPlayFlat()
    {
        AudioSource source = Source(Clip("Roar", 10), new Vector3(100, 0, 0));
        source.SpatialBlend = 1;

        source.Play();

        // With no listener there is no distance to measure, so even at 100 units the sound keeps
        // full volume and a centred pan.
        Assert.Equal((1f, 0f), (_backend.Played[0].Volume, _backend.Played[0].Pan));
    }
}
