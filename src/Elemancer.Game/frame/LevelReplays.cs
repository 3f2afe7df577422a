using System.Globalization;
using System.Reflection;
using System.Text;

using Elemancer.Engine;
using Elemancer.Engine.Hosting;
using Elemancer.Engine.Input;
using Elemancer.Engine.Logging;
using Elemancer.Engine.Storage;

using Elemancer.Game.Bonus;
using Elemancer.Game.Enemies;

using States = Elemancer.Game.Game.States;

namespace Elemancer.Game;

/// <summary>
/// Every level the player plays, kept as a <see cref="Replay"/>: the world is recorded from its first frame (with the
/// stored files it read when it was made), and as each level ends, won, lost or left, the recording up to that frame
/// goes to the <see cref="ReplayShelf"/>. A replay is watched in a world made again as that one was (<see cref="CreateWorld"/>)
/// and fed the recorded input, so it plays the same game frame for frame.
/// </summary>
public sealed class LevelReplays
{
    /// <summary>The stored files that shape play, copied into a replay: the progress and settings, and the keys.</summary>
    static readonly string[] ShapingFiles = [PreferenceStore.DefaultFileName, KeyBindings.DefaultFileName];

    const int MaxShapingFileBytes = 1 << 20;

    readonly World _world;
    readonly LevelTracker _tracker;
    readonly ReplayRecorder _recorder;
    readonly GameOptions _options;
    readonly IReadOnlyList<(string, byte[])> _files;
    readonly ReplayShelf _shelf;
    readonly string _content;

    LevelReplays(World world, GameOptions options, IReadOnlyList<(string, byte[])> files, ReplayShelf shelf)
    {
        _world = world;
        _options = options;
        _files = files;
        _shelf = shelf;
        _content = Replay.ContentVersion(world.Content.Root);
        _tracker = new LevelTracker(world);
        _recorder = ReplayRecorder.Attach(world);
        _recorder.FrameEnding = OnFrameEnding;
    }

    /// <summary>The build's version, its source revision included.</summary>
    public static string Build => typeof(GameBoot).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "";

    /// <summary>The player's world, as <see cref="GameBoot.CreateWorld"/> makes it, with every level it plays kept on the data folder's shelf.</summary>
    public static World CreateRecorded(GameOptions options)
    {
        string dataDir = Path.GetFullPath(options.DataDir ?? DataFolder.Resolve());
        options = options with { DataDir = dataDir };
        IReadOnlyList<(string, byte[])> files = ReadShapingFiles(dataDir);
        World world = GameBoot.CreateWorld(options);
        _ = new LevelReplays(world, options, files, new ReplayShelf(dataDir, world.Log));
        return world;
    }

    /// <summary>
    /// A world made as <paramref name="replay"/>'s was, in <paramref name="dataDir"/> (a fresh folder: its stored files
    /// are written there first), ready to be fed by a <see cref="ReplayPlayer"/>, with <see cref="LevelTracker"/>
    /// to follow its levels (<see cref="LevelTracker.FrameDone"/> after each frame).
    /// </summary>
    /// <remarks>Check first that this game can play it (<see cref="CheckContent"/>).</remarks>
    public static (World World, LevelTracker Levels) CreateWorld(Replay replay, string dataDir, Log log)
    {
        foreach ((string name, byte[] bytes) in replay.Files)
        {
            StoredFile.WriteAtomically(Path.Combine(dataDir, name), bytes, log);
        }

        World world = GameBoot.CreateWorld(new GameOptions
        {
            Seed = replay.Seed,
            DataDir = dataDir,
            Log = log,
            AdsOff = replay.AdsOff,
            ScreenSize = replay.ScreenSize,
        });
        return (world, new LevelTracker(world));
    }

    /// <summary>How a level went, in one line: "level 3 won in 2345 frames (from frame 6000 of its session); wizard …; 4 enemies …; skills".</summary>
    public static string Describe(ReplayLevel? level) => level is null
        ? "no level ended"
        : string.Create(CultureInfo.InvariantCulture, $"level {level.Level} {level.Outcome} in {level.Frames} frames (from frame {level.StartFrame} of its session); {level.Positions}{(level.Tags.Length > 0 ? "; " + level.Tags : "")}");

    /// <summary>Refuses a replay recorded with other content than this game's: the same input would play another game.</summary>
    /// <exception cref="ReplayException">It was; the message names <paramref name="path"/>.</exception>
    public static void CheckContent(Replay replay, string path)
    {
        string content = Replay.ContentVersion(Path.Combine(AppContext.BaseDirectory, "Resources"));
        if (replay.Content != content)
        {
            throw new ReplayException($"the replay {Log.Quote(path)} was recorded with other content (content version {replay.Content}, build {replay.Build}); this game has content version {content} (build {Build}) and cannot play it");
        }
    }

    static IReadOnlyList<(string, byte[])> ReadShapingFiles(string dataDir)
    {
        var files = new List<(string, byte[])>();
        foreach (string name in ShapingFiles)
        {
            try
            {
                files.Add((name, StoredFile.ReadAll(Path.Combine(dataDir, name), MaxShapingFileBytes)));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Missing, too large or unreadable: the world reads it as none, and so will the replay's.
            }
        }

        return files;
    }

    void OnFrameEnding()
    {
        if (_tracker.FrameDone() is not { } level)
        {
            return;
        }

        if (_recorder.Full)
        {
            _world.Log.Warning($"level {level.Level} was not kept as a replay: the session's recording is full");
            return;
        }

        _shelf.Keep(new Replay
        {
            Seed = _world.Seed,
            AdsOff = _options.AdsOff,
            ScreenSize = _options.ScreenSize,
            Build = Build,
            Content = _content,
            Recorded = DateTime.Now.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture),
            Files = _files,
            Level = level,
            FrameCount = _recorder.FrameCount,
            Frames = _recorder.Frames(),
        });
    }
}

/// <summary>
/// Follows a world's levels: the frame each enters play and the frame it ends in, how it ended, what it had (skills,
/// companions, an advertisement since the last level), and where everyone stood after its last frame.
/// </summary>
public sealed class LevelTracker(World world)
{
    bool _listening;
    int _start = -1;
    int _level;
    string _tags = "";
    bool _ad;
    (int Level, string Outcome, string Tags, int Start, int Frame)? _ended;

    /// <summary>The last level that ended, once the frame it ended in is over.</summary>
    public ReplayLevel? Last { get; private set; }

    /// <summary>Call after each frame: the level that ended in it, or null.</summary>
    public ReplayLevel? FrameDone()
    {
        if (!_listening && MVBehaviour.GAME is { } game)
        {
            _listening = true;
            game.onStateChange.AddListener(OnState);
        }

        _ad |= MVBehaviour.IsAdShowing;
        if (_ended is not { } ended)
        {
            return null;
        }

        _ended = null;
        string tags = string.Join(' ', new[] { ended.Tags, _ad ? "ad" : "" }.Where(t => t.Length > 0));
        _ad = false;
        Last = new ReplayLevel(ended.Level, ended.Outcome, ended.Start, ended.Frame, Positions(world), tags);
        return Last;
    }

    void OnState(States state)
    {
        if (state == States.Playing)
        {
            // A level may start in the frame the last one ended in (a restart): that one is told as it ended.
            _start = world.Time.FrameCount;
            _level = MVBehaviour.DATAMANAGER?.GetLevel() ?? DataManager.DEFAULT_LEVEL;
            BonusManager? bonuses = MVBehaviour.GAME?.bonusManager;
            bool skills = bonuses is not null && (bonuses.GetBonus(BonusManager.Bonus.Meteor) || bonuses.GetBonus(BonusManager.Bonus.IceBall) || bonuses.GetBonus(BonusManager.Bonus.EdoTensei));
            bool companions = bonuses is not null && (bonuses.GetBonus(BonusManager.Bonus.Dog) || bonuses.GetBonus(BonusManager.Bonus.Bear)
                || bonuses.GetBonus(BonusManager.Bonus.TNTurkey) || bonuses.GetBonus(BonusManager.Bonus.MonkeyGang));
            _tags = string.Join(' ', new[] { skills ? "skills" : "", companions ? "companions" : "" }.Where(t => t.Length > 0));
        }
        else if (_start >= 0 && _ended is null)
        {
            _ended = (_level, state switch { States.Win => "won", States.Lose => "lost", _ => "left" }, _tags, _start, world.Time.FrameCount);
            _start = -1;
        }
    }

    /// <summary>The wizard's position and a digest of every enemy's, to three decimals.</summary>
    static string Positions(World world)
    {
        var text = new StringBuilder();
        System.Numerics.Vector3 wizard = MVBehaviour.PLAYER?.Transform.Position ?? default;
        text.Append(CultureInfo.InvariantCulture, $"wizard {wizard.X:0.000} {wizard.Y:0.000} {wizard.Z:0.000}");
        int count = 0;
        uint digest = 2166136261;
        foreach (Enemy enemy in world.Scene.FindObjectsOfType<Enemy>())
        {
            System.Numerics.Vector3 p = enemy.Transform.Position;
            foreach (char c in string.Create(CultureInfo.InvariantCulture, $"{p.X:0.000} {p.Y:0.000} {p.Z:0.000};"))
            {
                digest = (digest ^ c) * 16777619;
            }

            count++;
        }

        text.Append(CultureInfo.InvariantCulture, $"; {count} enemies {digest:x8}");
        return text.ToString();
    }
}
