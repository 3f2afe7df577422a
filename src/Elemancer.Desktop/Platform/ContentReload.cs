using System.Numerics;
using System.Reflection;

using Elemancer.Engine;
using Elemancer.Engine.Content;
using Elemancer.Engine.Logging;
using Elemancer.Engine.Scenes;
using Elemancer.Engine.UI;
using Elemancer.Game;
using Elemancer.Game.Level;
using Elemancer.Game.Util;

using Color = Elemancer.Engine.Color;

namespace Elemancer.Desktop.Platform;

/// <summary>
/// F5 in a throwaway game (--level): the content is read again from its folder and checked as --validate-content
/// checks it, in a world of its own that nothing plays. Sound content replaces the running world with a new one on the
/// same throwaway data folder, which plays the current level from its first frame; bad content leaves the running
/// world as it was, playing on the content it had, with the errors in the log and in a caption at the top of the screen.
/// A good reload says for a moment, at the same place, which folder it read: a game started without --content reads the
/// copy beside the program, which an edit of the checkout does not change.
/// </summary>
internal sealed class ContentReload(Log log, IReadOnlyList<Assembly> componentAssemblies, string scene)
{
    /// <summary>The key that reloads.</summary>
    public const Engine.Input.Key Key = Engine.Input.Key.F5;

    /// <summary>Above the game's screens and the demo's caption.</summary>
    const int CaptionSortOrder = 960;

    /// <summary>Errors the caption names; the log has them all.</summary>
    const int ErrorsShown = 3;

    /// <summary>How long the note of a good reload stays up, in seconds of play.</summary>
    public const float ReloadedNoteSeconds = 3f;

    static readonly Color ErrorStrip = new(0.35f, 0.03f, 0.03f, 0.85f);
    static readonly Color ReloadedStrip = new(0.05f, 0.2f, 0.1f, 0.85f);

    SceneObject? _caption;
    bool _playPending;

    /// <summary>
    /// Reloads: the world <paramref name="create"/> makes once the content under <paramref name="running"/>'s content
    /// folder passes the check (the running world shut down first, so that its progress is saved for the new one), or
    /// null when it does not, the running world untouched but for the caption.
    /// </summary>
    public World? Reload(World running, Func<World> create)
    {
        string root = running.Content.Root ?? Path.Combine(AppContext.BaseDirectory, "Resources");
        IReadOnlyList<ContentError> problems = Problems(root, componentAssemblies, scene);
        if (problems.Count > 0)
        {
            log.Error($"F5: the content in {root} was not reloaded, {problems.Count} error(s); the level plays on as it was:");
            foreach (string line in ContentError.Listing(problems))
            {
                log.Error(line);
            }

            string shown = string.Join("\n", problems.Take(ErrorsShown));
            string more = problems.Count > ErrorsShown ? $"\n... and {problems.Count - ErrorsShown} more in the log" : "";
            Caption(running, $"Content not reloaded: {problems.Count} error(s)\n{shown}{more}", ErrorStrip);
            return null;
        }

        running.Shutdown();
        World fresh = create();
        log.Info($"F5: content reloaded from {root}; the level starts again");
        fresh.Destroy(Caption(fresh, $"Content reloaded from {root}", ReloadedStrip), ReloadedNoteSeconds);
        _playPending = true;
        return fresh;
    }

    /// <summary>After each frame: a reloaded world, once its first frame has built the level, plays it at once (past a bonus offer).</summary>
    public void AfterFrame()
    {
        if (_playPending)
        {
            _playPending = false;
            if (MVBehaviour.GAME is { state: Game.Game.States.Home } game)
            {
                game.state = Game.Game.States.Playing;
            }
        }
    }

    /// <summary>Every problem of the content in <paramref name="root"/>, as the content check lists them; none when it plays.</summary>
    public static IReadOnlyList<ContentError> Problems(string root, IReadOnlyList<Assembly> componentAssemblies, string scene)
    {
        var world = new World(new WorldOptions { Seed = 1, Log = new Log { WriteToConsole = false }, ContentRoot = root });
        try
        {
            world.Content.RegisterComponentAssembly(typeof(GameBoot).Assembly);
            foreach (Assembly assembly in componentAssemblies)
            {
                world.Content.RegisterComponentAssembly(assembly);
            }

            // The scene is built asleep: the check reads its catalogue, and no behaviour of it runs.
            SceneObject holder = world.CreateObject("ContentCheck");
            holder.SetActive(false);
            world.Instantiate(world.Content.Load<Template>(scene), holder.Transform);
            return PlayableContent.All(world);
        }
        catch (ContentException e)
        {
            return e.Errors;
        }
        finally
        {
            world.Shutdown();
        }
    }

    SceneObject Caption(World world, string text, Color color)
    {
        if (_caption is not null)
        {
            world.Destroy(_caption);
        }

        RectTransform canvas = UiKit.Canvas(world, "ContentErrors", CaptionSortOrder);
        Image strip = UiKit.Panel(canvas.Transform, "Strip", new Vector2(0f, 0.82f), Vector2.One, color);
        strip.RaycastTarget = false;
        UiKit.Label(strip.Transform, "Text", text, new Vector2(0.02f, 0.05f), new Vector2(0.98f, 0.95f), 72f, Color.White, Alignment.UpperLeft).RaycastTarget = false;
        _caption = canvas.SceneObject;
        return _caption;
    }
}
