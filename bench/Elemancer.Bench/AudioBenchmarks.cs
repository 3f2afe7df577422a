/*
 * Setup runs once before measuring and prepares separate inputs for two benchmarks. It reads the
 * recipe texts into memory, keeping file access out of the timings, and builds a world with a
 * listener and 32 playing sources. The synthesis benchmark needs just the texts, while the frame
 * benchmark moves the sources and then advances the world.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Elemancer.Engine;
using Elemancer.Engine.Audio;
using Elemancer.Engine.Logging;

namespace Elemancer.Bench;

/// <summary>
/// The cost of sound: synthesizing every recipe the game ships (paid once at start-up), and the audio
/// system's per-frame work with 32 looping spatial voices on moving sources.
/// </summary>
[MemoryDiagnoser]
public class AudioBenchmarks
{
    (string Name, string Json)[] _recipes = [];
    World _world = null!;
    AudioSource[] _sources = [];

    [GlobalSetup]
    public void Setup()
    {
        string root = Path.Combine(AppContext.BaseDirectory, "Resources", "Sounds");
        _recipes = [.. Directory.EnumerateFiles(root, "*.json", SearchOption.AllDirectories).Select(f => (Path.GetFileNameWithoutExtension(f), File.ReadAllText(f)))];

        _world = new World(new WorldOptions { Seed = 1, Log = new Log { WriteToConsole = false } });
        _world.Audio.Backend = new HeadlessAudioBackend(_world.Time);
        _world.CreateObject("listener").AddComponent<AudioListener>();
        // All 32 voices share this clip, made from whichever recipe the directory listing gave
        // first; with no recipes the index throws and setup fails.
        AudioClip loop = AudioClipLoader.FromJson(_recipes[0].Name, _recipes[0].Json);
        _sources = new AudioSource[32];
        for (int i = 0; i < _sources.Length; i++)
        {
            AudioSource s = _world.CreateObject("voice" + i).AddComponent<AudioSource>();
            s.Clip = loop;
            s.Loop = true;
            s.SpatialBlend = 1f;
            s.MaxDistance = 40f;
            s.Play();
            _sources[i] = s;
        }
    }

    /// <summary>Renders every recipe afresh (the process-wide clip cache is bypassed).</summary>
    [Benchmark]
    public int SynthesizeAllRecipes()
    {
        // Returning the sum keeps the rendering from being optimized away as unused work.
        int samples = 0;
        foreach ((string name, string json) in _recipes)
        {
            samples += Synthesizer.Render(SynthRecipe.Parse(name + ".json", json), name).Samples;
        }

        return samples;
    }

    [Benchmark]
    public void FrameWith32SpatialVoices()
    {
        float t = (float)_world.Time.Time;
        for (int i = 0; i < _sources.Length; i++)
        {
            // Sources sit one radian apart on a circle of radius 20, half of MaxDistance: at t =
            // 0, source 0 is at (0, 0, 20) and source 1 near (16.8, 0, 10.8).
            _sources[i].Transform.Position = new Vector3(MathF.Sin(t + i) * 20f, 0f, MathF.Cos(t + i) * 20f);
        }

        _world.Frame(1f / 60f);
    }
}
