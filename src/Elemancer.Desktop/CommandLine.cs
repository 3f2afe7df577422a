using System.Globalization;
using Elemancer.Engine.Logging;

namespace Elemancer.Desktop;

/// <summary>What the program was asked to do.</summary>
internal enum RunMode
{
    Window,
    Help,
    Headless,
    ValidateContent,
    CheckImage,
    CheckContrast,
    BenchScene,
    MapPicture,
    Version,
    WriteSounds,
    WriteIcons,
}

/// <summary>The parsed command line.</summary>
internal sealed record CommandLine
{
    public RunMode Mode { get; init; } = RunMode.Window;

    /// <summary>Where a picture of the last frame is saved (with <see cref="Frames"/>), the picture to check, or the contrast check's folder of pictures.</summary>
    public string? ImagePath { get; init; }

    /// <summary>Frames to run before stopping; 0 runs until the window closes.</summary>
    public int Frames { get; init; }

    /// <summary>Game seconds of a headless run; 0 runs until the game ends.</summary>
    public double Seconds { get; init; }

    public string? DataDir { get; init; }

    /// <summary>
    /// Null when not given, which is different from a seed of 0: the window's demo then takes its
    /// seed from the system tick count.
    /// </summary>
    public int? Seed { get; init; }

    /// <summary>Window size asked for on the command line, over the remembered one.</summary>
    public (int Width, int Height)? Size { get; init; }

    /// <summary>
    /// Has to be known before the window opens, because the host passes it as a window creation
    /// flag.
    /// </summary>
    public bool Msaa { get; init; }

    /// <summary>Advertisements close as soon as they appear.</summary>
    public bool AdsOff { get; init; }

    /// <summary>The game plays itself: an attract mode in the window, a run of <see cref="Levels"/> levels with --headless.</summary>
    public bool Demo { get; init; }

    /// <summary>Levels a headless demo plays.</summary>
    public int Levels { get; init; } = 10;

    /// <summary>Run the renderer's own showcase scene instead of the game.</summary>
    public bool Showcase { get; init; }

    /// <summary>The game's scene template to start from instead of the main scene (e.g. "Scenes/EnemyShowcase"); null for the main scene.</summary>
    public string? Scene { get; init; }

    /// <summary>A throwaway game at this level, on a fresh data folder of its own; null plays the player's own game.</summary>
    public int? Level { get; init; }

    /// <summary>The content folder to read instead of the one beside the program (a source checkout's Resources), as a full path; null for that one.</summary>
    public string? ContentRoot { get; init; }

    /// <summary>With <see cref="RunMode.MapPicture"/>: the map template drawn ("Maps/Map3"); named as its file too (see <see cref="MapTemplate"/>).</summary>
    public string? MapPath { get; init; }

    /// <summary>The folder --write-sounds and --write-icons write their files into.</summary>
    public string? OutputDir { get; init; }

    /// <summary>A --bench-scene run also draws each measured frame again the plain way and prints the ratio to it.</summary>
    public bool Floor { get; init; }

    /// <summary>Enemies a --bench-scene run stands in view on the first map instead of the busy test scene; 0 for the test scene.</summary>
    public int Enemies { get; init; }

    /// <summary>A replay file to play back (in the window, or with --headless to check it), instead of the game.</summary>
    public string? ReplayPath { get; init; }

    public const string Usage = """
        Usage: Elemancer [options]

          --help                 show this text
          --version              print the game's version
          --screenshot FILE      save the window as a PNG picture after --frames frames (default 120), then exit;
                                 exits 1 when the picture is one flat colour
          --frames N             run N frames, then exit
          --headless             run without a window or sound, for --seconds of game time or until the game ends
          --seconds S            game seconds of a --headless run
          --data-dir DIR         folder where progress and settings are stored
          --validate-content     check every content file, print the problems, exit 1 when there are any
          --check-image FILE     exit 1 when the PNG picture FILE is one flat colour (or unreadable), 0 otherwise
          --check-contrast DIR   show every screen in a window (of --size), measure each text against what is drawn
                                 under it, keep the pictures in DIR; exit 1 when a text reads below 4.5:1
          --bench-scene          draw a busy test scene for --frames frames (default 600) and print frame times;
                                 with --demo, the demo player on the map with the most enemies instead
          --floor                with --bench-scene, also draw each measured frame the plain way and print the ratio
          --enemies N            with --bench-scene, N enemies standing in view on the first map instead
          --size WxH             window size, e.g. 720x1280
          --msaa                 4x multisample anti-aliasing
          --seed N               seed of the game's random source
          --ads on|off           whether advertisements show (off: each one closes as soon as it appears)
          --demo                 the game plays itself: in the window until a key or click hands it to you;
                                 with --headless, plays --levels levels and prints one summary line
                                 (exit 1 when anything went wrong)
          --levels N             levels of a --headless --demo run (default 10)
          --showcase             show the renderer's own showcase scene instead of the game
          --scene PATH           start the game from another scene template, e.g. Scenes/EnemyShowcase
          --level N              a throwaway game at level N (its unlocks and map) that never touches your progress;
                                 F5 in it reloads the content and restarts the level
          --content DIR          read the game's content from DIR, e.g. src/Elemancer.Game/Resources
          --map-picture MAP FILE draw MAP (e.g. Maps/Map3) from above as a PNG picture: path, checkpoints, placeholders
          --write-sounds DIR     write every sound the game makes as a WAV file into DIR, with its length
          --write-icons DIR      write the game's icon as PNG pictures of 16 to 256 pixels into DIR
          --replay FILE          play a kept level back (Space pauses, 1 2 4 set the speed, Esc leaves); with
                                 --headless, print how it went and exit 1 unless it went as recorded
        """;

    /// <summary>Reads <paramref name="args"/>; null with a message when they make no sense.</summary>
    public static CommandLine? Parse(IReadOnlyList<string> args, out string? error)
    {
        error = null;
        var result = new CommandLine();
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string? Value()
            {
                if (i + 1 < args.Count)
                {
                    return args[++i];
                }

                return null;
            }

            switch (arg)
            {
                case "--help" or "-h" or "-?":
                    return result with { Mode = RunMode.Help };
                case "--version":
                    result = WithMode(result, RunMode.Version, ref error);
                    break;
                case "--write-sounds":
                    result = WithMode(result, RunMode.WriteSounds, ref error) with { OutputDir = Value() ?? Missing(arg, out error) };
                    break;
                case "--write-icons":
                    result = WithMode(result, RunMode.WriteIcons, ref error) with { OutputDir = Value() ?? Missing(arg, out error) };
                    break;
                case "--screenshot":
                    result = result with { ImagePath = Value() ?? Missing(arg, out error) };
                    break;
                case "--frames":
                    result = result with { Frames = PositiveInt(arg, Value(), ref error) };
                    break;
                case "--headless":
                    result = WithMode(result, RunMode.Headless, ref error);
                    break;
                case "--seconds":
                    result = result with { Seconds = PositiveDouble(arg, Value(), ref error) };
                    break;
                case "--data-dir":
                    result = result with { DataDir = Value() ?? Missing(arg, out error) };
                    break;
                case "--validate-content":
                    result = WithMode(result, RunMode.ValidateContent, ref error);
                    break;
                case "--check-image":
                    result = WithMode(result, RunMode.CheckImage, ref error) with { ImagePath = Value() ?? Missing(arg, out error) };
                    break;
                case "--check-contrast":
                    result = WithMode(result, RunMode.CheckContrast, ref error) with { ImagePath = Value() ?? Missing(arg, out error) };
                    break;
                case "--bench-scene":
                    result = WithMode(result, RunMode.BenchScene, ref error);
                    break;
                case "--floor":
                    result = result with { Floor = true };
                    break;
                case "--enemies":
                    result = result with { Enemies = PositiveInt(arg, Value(), ref error) };
                    break;
                case "--size":
                    result = result with { Size = ParseSize(Value(), ref error) };
                    break;
                case "--ads":
                    string? ads = Value();
                    result = ads switch
                    {
                        "on" => result with { AdsOff = false },
                        "off" => result with { AdsOff = true },
                        _ => Invalid(arg, ads, "on or off", ref error, result),
                    };
                    break;
                case "--demo":
                    result = result with { Demo = true };
                    break;
                case "--levels":
                    result = result with { Levels = PositiveInt(arg, Value(), ref error) };
                    break;
                case "--showcase":
                    result = result with { Showcase = true };
                    break;
                case "--scene":
                    result = result with { Scene = Value() ?? Missing(arg, out error) };
                    break;
                case "--replay":
                    result = result with { ReplayPath = Value() ?? Missing(arg, out error) };
                    break;
                case "--level":
                    result = result with { Level = PositiveInt(arg, Value(), ref error) };
                    break;
                case "--content":
                    result = result with { ContentRoot = Value() is { } root ? Path.GetFullPath(root) : Missing(arg, out error) };
                    break;
                case "--map-picture":
                    result = WithMode(result, RunMode.MapPicture, ref error) with { MapPath = Value() ?? Missing(arg, out error), ImagePath = Value() ?? Missing(arg, out error) };
                    break;
                case "--msaa":
                    result = result with { Msaa = true };
                    break;
                case "--seed":
                    string? seedText = Value();
                    result = result with { Seed = int.TryParse(seedText, NumberStyles.Integer, CultureInfo.InvariantCulture, out int seed) ? seed : Invalid(arg, seedText, "a whole number", ref error, 0) };
                    break;
                default:
                    error = $"unknown option '{Log.Quote(arg)}'";
                    break;
            }

            if (error is not null)
            {
                return null;
            }
        }

        if (result.Mode == RunMode.Window && result.ImagePath is not null && result.Frames == 0)
        {
            result = result with { Frames = 120 };
        }

        if (result is { Level: not null, DataDir: not null })
        {
            error = "--level plays on a throwaway data folder of its own: it cannot be combined with --data-dir";
            return null;
        }

        if (result.MapPath is { } map)
        {
            result = result with { MapPath = MapTemplate(map, result.ContentRoot) };
        }

        if (result.Mode == RunMode.BenchScene && result.Frames == 0)
        {
            result = result with { Frames = 600 };
        }

        return result;
    }

    /// <summary>
    /// The template a map maker names, as the content folder's own name ("Maps/Map3") or as its file, the way a shell
    /// completes it: with its ".json", and with the path to it when it lies inside <paramref name="contentRoot"/>
    /// (--content src/Elemancer.Game/Resources --map-picture src/Elemancer.Game/Resources/Maps/Map3.json).
    /// </summary>
    static string MapTemplate(string map, string? contentRoot)
    {
        string name = map.EndsWith(".json", StringComparison.OrdinalIgnoreCase) ? map[..^".json".Length] : map;
        if (contentRoot is not null)
        {
            string inside = Path.GetRelativePath(contentRoot, Path.GetFullPath(name));
            if (inside != "." && !inside.StartsWith("..", StringComparison.Ordinal) && !Path.IsPathRooted(inside))
            {
                name = inside;
            }
        }

        return name.Replace('\\', '/');
    }

    /// <summary>
    /// Any second mode option is an error, even the same one twice. The new mode is set regardless,
    /// because Parse drops the record when there is an error.
    /// </summary>
    static CommandLine WithMode(CommandLine line, RunMode mode, ref string? error)
    {
        if (line.Mode != RunMode.Window)
        {
            error = $"--{ModeName(line.Mode)} and --{ModeName(mode)} cannot be combined";
        }

        return line with { Mode = mode };
    }

    static string ModeName(RunMode mode) => mode switch
    {
        RunMode.Headless => "headless",
        RunMode.ValidateContent => "validate-content",
        RunMode.CheckImage => "check-image",
        RunMode.CheckContrast => "check-contrast",
        RunMode.BenchScene => "bench-scene",
        RunMode.MapPicture => "map-picture",
        RunMode.WriteSounds => "write-sounds",
        RunMode.WriteIcons => "write-icons",
        _ => mode.ToString().ToLowerInvariant(),
    };

    /// <summary>
    /// Returns null so that it can stand to the right of ?? in Parse; it runs, and touches the
    /// error, only when there was no value.
    /// </summary>
    static string? Missing(string option, out string? error)
    {
        error = $"{option} needs a value";
        return null;
    }

    /// <summary>
    /// Keeps an error that is already set. The fallback gives the calling expression a result of
    /// the right type.
    /// </summary>
    static T Invalid<T>(string option, string? value, string wanted, ref string? error, T fallback)
    {
        error ??= value is null ? $"{option} needs a value: {wanted}" : $"{option} needs {wanted}, not '{Log.Quote(value)}'";
        return fallback;
    }

    /// <summary>
    /// Signs and surrounding spaces parse, but "1e3", "2.5", 0 and numbers too large for an int are
    /// refused.
    /// </summary>
    static int PositiveInt(string option, string? value, ref string? error) =>
        int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n > 0 ? n : Invalid(option, value, "a whole number above 0", ref error, 0);

    /// <summary>
    /// The invariant culture makes "2.5" mean the same on every system, and "1e3" is 1000. Infinity
    /// parses as a double, hence the finite check: a run's length must be a real limit.
    /// </summary>
    static double PositiveDouble(string option, string? value, ref string? error) =>
        double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out double s) && double.IsFinite(s) && s > 0
            ? s
            : Invalid(option, value, "a finite number above 0", ref error, 0.0);

    /// <summary>
    /// "720x1280" splits into two parts and gives (720, 1280). A missing value becomes one empty
    /// part and "720x1280x2" makes three, so both fail on the count. Both limits are inclusive, and
    /// a size outside them is refused, not clamped.
    /// </summary>
    static (int, int)? ParseSize(string? value, ref string? error)
    {
        string[] parts = (value ?? "").Split('x', 'X');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int w)
            && int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int h)
            && w is >= 64 and <= Platform.WindowSettings.MaximumSide && h is >= 64 and <= Platform.WindowSettings.MaximumSide)
        {
            return (w, h);
        }

        error = value is null
            ? "--size needs a value like 720x1280"
            : $"--size needs a value like 720x1280, each side from 64 to {Platform.WindowSettings.MaximumSide}, not '{Log.Quote(value)}'";
        return null;
    }
}
