using Elemancer.Engine;
using Elemancer.Engine.Content;
using Elemancer.Engine.Logging;
using Elemancer.Engine.Scenes;
using Elemancer.Engine.Storage;

using Morvalen.VezaRezer;

namespace Elemancer.Game.Tests;

/// <summary>
/// A world without the game's scene, for the parts that do not need it: a temporary data folder with a
/// preference store, and a content folder holding just the files a test writes.
/// </summary>
internal sealed class BareWorld : IDisposable
{
    public BareWorld(IReadOnlyDictionary<string, string>? content = null, int seed = 1)
    {
        MVBehaviour.ResetRegistry();
        MVManager.ResetInstance();
        Folder = Directory.CreateTempSubdirectory("elemancer-bare-").FullName;
        string contentRoot = Path.Combine(Folder, "Resources");
        Directory.CreateDirectory(contentRoot);
        foreach ((string path, string json) in content ?? new Dictionary<string, string>())
        {
            string file = Path.Combine(contentRoot, path + ".json");
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllText(file, json);
        }

        EngineLog = new Log { WriteToConsole = false };
        Log = EngineLog.Capture();
        Preferences = new PreferenceStore(Path.Combine(Folder, "prefs.json"), EngineLog);
        World = new World(new WorldOptions { Seed = seed, Log = EngineLog, ContentRoot = contentRoot, Preferences = Preferences });
        World.Content.RegisterComponentAssembly(typeof(Game).Assembly);
        World.Content.RegisterComponentTypes(typeof(Probe), typeof(QuitProbe));
    }

    public string Folder { get; }

    public World World { get; }

    public Log EngineLog { get; }

    public LogCapture Log { get; }

    public PreferenceStore Preferences { get; }

    public SceneObject Instantiate(string path) => World.Instantiate(World.Content.Load<Template>(path));

    public T Add<T>(string name = "Object", Transform? parent = null) where T : Component, new() =>
        World.CreateObject(name, parent).AddComponent<T>();

    public void Step(int frames = 1, float dt = GameFixture.FrameTime)
    {
        for (int i = 0; i < frames; i++)
        {
            World.Frame(dt);
        }
    }

    public void Dispose()
    {
        Log.Dispose();
        EngineLog.Dispose();
        Directory.Delete(Folder, recursive: true);
    }
}

/// <summary>A plain game component: creating one runs the registry fill.</summary>
internal sealed class Probe : MVBehaviour
{
}

/// <summary>Counts the clean-ups that must not run at shutdown.</summary>
internal sealed class QuitProbe : MVBehaviour
{
    public int CleanUps;

    protected override void OnDestroyNotQuitting() => CleanUps++;
}
