using Elemancer.Demo;
using Elemancer.Desktop.Platform;
using Elemancer.Engine;
using Elemancer.Engine.Content;
using Elemancer.Engine.Logging;
using Elemancer.Engine.UI;
using Elemancer.Game;
using Elemancer.Game.Level;

namespace Elemancer.Desktop.Tests;

/// <summary>
/// F5 in a throwaway game, on a copy of the game's content: bad content leaves the level playing on what it had and
/// says why on screen and in the log; content that passes the check starts the level again on it, at the same level,
/// and names the folder it read for a moment.
/// </summary>
public sealed class ContentReloadTests : IDisposable
{
    const float Frame = 1f / 60f;

    readonly string _folder = Directory.CreateTempSubdirectory("elemancer-reload-").FullName;
    readonly Log _log = new() { WriteToConsole = false };
    readonly LogCapture _lines;

    public ContentReloadTests()
    {
        _lines = _log.Capture();
        string source = Path.Combine(AppContext.BaseDirectory, "Resources");
        foreach (string file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(Content, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }

        Directory.CreateDirectory(Data);
    }

    string Content => Path.Combine(_folder, "Resources");

    string Data => Path.Combine(_folder, "data");

    string MapFile => Path.Combine(Content, "Maps", "Map3.json");

    public void Dispose()
    {
        _lines.Dispose();
        _log.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    World Create() => GameBoot.CreateWorld(new GameOptions
    {
        Seed = 1,
        DataDir = Data,
        ContentRoot = Content,
        Log = _log,
        AdsOff = true,
        ComponentAssemblies = [typeof(SpellShowcase).Assembly],
    });

    static void Run(World world, ContentReload reload, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            world.Frame(Frame);
            reload.AfterFrame();
        }
    }

    void EditMap(string from, string to)
    {
        string text = File.ReadAllText(MapFile);
        Assert.Contains(from, text);
        File.WriteAllText(MapFile, text.Replace(from, to, StringComparison.Ordinal));
    }

    [Fact]
    public void Bad_content_leaves_the_level_playing_and_says_why_and_mended_content_starts_the_level_again_on_it()
    {
        DemoStart.OnLevel(Data, 4, _log);
        var reload = new ContentReload(_log, [typeof(SpellShowcase).Assembly], GameBoot.MainScenePath);
        World world = Create();
        Run(world, reload, 3);
        MVBehaviour.GAME!.state = Game.Game.States.Playing;
        Run(world, reload, 30);
        Map playing = MVBehaviour.GAME!.map!;

        // A checkpoint lifted into the air, and a file that is not JSON at all.
        EditMap("\"name\": \"Checkpoint1\", \"position\": [0, 0, 22]", "\"name\": \"Checkpoint1\", \"position\": [0, 4, 22]");
        File.WriteAllText(Path.Combine(Content, "Decor", "Broken.json"), "{ not json");

        Assert.Null(reload.Reload(world, Create));
        Run(world, reload, 30);

        Assert.False(world.IsShutDown);
        Assert.Same(playing, MVBehaviour.GAME!.map);
        Assert.Equal(Game.Game.States.Playing, MVBehaviour.GAME.state);
        string caption = Assert.Single(world.Scene.FindObjectsOfType<Text>(includeInactive: false), t => t.Content.StartsWith("Content not reloaded", StringComparison.Ordinal)).Content;
        Assert.Contains("2 error(s)", caption);
        Assert.Contains("Maps/Map3.json: children[3].children[1]: checkpoint 1 'Checkpoint1' (Checkpoints/Checkpoint1) stands at (0, 4, 22), 4 above the ground", caption);
        Assert.Contains(_lines.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith("Decor/Broken.json", StringComparison.Ordinal));

        // Mended, with one grunt moved: the level starts again on the new content, at the level it was.
        EditMap("\"position\": [0, 4, 22]", "\"position\": [0, 0, 22]");
        EditMap("\"position\": [0, 0, 18], \"set\": 0", "\"position\": [1, 0, 18], \"set\": 0");
        File.Delete(Path.Combine(Content, "Decor", "Broken.json"));
        World fresh = reload.Reload(world, Create)!;
        Run(fresh, reload, 3);

        Assert.True(world.IsShutDown);
        Assert.Equal(Game.Game.States.Playing, MVBehaviour.GAME!.state);
        Assert.Equal(4, MVBehaviour.DATAMANAGER!.GetLevel());
        Assert.Equal("Maps/Map3", MVBehaviour.RESOURCESMANAGER!.mapLast!.Path);
        Assert.Contains(MVBehaviour.GAME.map!.enemiesSets[0].enemySet, e => System.Numerics.Vector3.Distance(e.Transform.Position, new(1f, 0f, 18f)) < 0.2f);
        Assert.DoesNotContain(fresh.Scene.FindObjectsOfType<Text>(includeInactive: true), t => t.Content.StartsWith("Content not reloaded", StringComparison.Ordinal));

        // It says which folder it read (a game without --content reads the copy beside the program), for a moment.
        Assert.Single(fresh.Scene.FindObjectsOfType<Text>(includeInactive: false), t => t.Content == $"Content reloaded from {Content}");
        Run(fresh, reload, (int)(ContentReload.ReloadedNoteSeconds / Frame) + 10);
        Assert.DoesNotContain(fresh.Scene.FindObjectsOfType<Text>(includeInactive: true), t => t.Content.StartsWith("Content reloaded", StringComparison.Ordinal));
        fresh.Shutdown();
    }

    [Fact]
    public void The_game_s_own_content_passes_the_reload_s_check()
    {
        Assert.Empty(ContentReload.Problems(Content, [typeof(SpellShowcase).Assembly], GameBoot.MainScenePath));
    }
}
