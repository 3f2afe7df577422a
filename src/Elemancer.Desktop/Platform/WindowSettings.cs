using System.Globalization;
using System.Text.Json;
using Elemancer.Engine.Logging;
using Elemancer.Engine.Storage;

namespace Elemancer.Desktop.Platform;

/// <summary>
/// The window's size and full-screen state, and the player's vertical sync and anti-aliasing choices, remembered
/// between runs in a small JSON file.
/// </summary>
internal sealed record WindowSettings
{
    public const string FileName = "window.json";

    /// <summary>A new player's window is landscape, as a desktop's screen is (fitted to a smaller monitor).</summary>
    public const int DefaultWidth = 1280;

    public const int DefaultHeight = 720;

    public const int MinimumWidth = 300;

    /// <summary>Low enough for a 640 x 360 window; every screen is laid out for it.</summary>
    public const int MinimumHeight = 360;

    /// <summary>Largest side a stored window may have; no screen is larger.</summary>
    public const int MaximumSide = 16384;

    /// <summary>Most bytes the settings file is read to; it holds a few numbers.</summary>
    const long MaxFileBytes = 64 << 10;

    public int Width { get; init; } = DefaultWidth;

    public int Height { get; init; } = DefaultHeight;

    public bool FullScreen { get; init; }

    public bool VSync { get; init; } = true;

    /// <summary>Multisample anti-aliasing, which a window takes only as it opens.</summary>
    public bool Antialiasing { get; init; }

    static readonly JsonSerializerOptions Json = new() { WriteIndented = true, PropertyNamingPolicy = JsonNamingPolicy.CamelCase };

    /// <summary>
    /// The settings stored in <paramref name="folder"/> with sizes no smaller than the minimum nor larger than any
    /// screen, or the defaults when there are none. A file that cannot be read is moved aside with a time stamp, so
    /// that the next save does not overwrite it unseen.
    /// </summary>
    public static WindowSettings Load(string folder, Log log, TimeProvider? clock = null)
    {
        string path = Path.Combine(folder, FileName);
        if (StoredFile.KindOf(path) == FileKind.Missing)
        {
            return new WindowSettings();
        }

        string reason;
        try
        {
            WindowSettings? read = JsonSerializer.Deserialize<WindowSettings>(StoredFile.ReadAll(path, MaxFileBytes), Json);
            return read is null ? new WindowSettings() : read.Clamped();
        }
        catch (FileNotFoundException)
        {
            return new WindowSettings();
        }
        catch (Exception e) when (e is JsonException or FileTooLargeException)
        {
            reason = e.Message;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"window settings in {path} cannot be read ({e.Message}); using the defaults");
            return new WindowSettings();
        }

        string aside = StoredFile.AsidePath(path, clock ?? TimeProvider.System);
        try
        {
            File.Move(path, aside);
            log.Warning($"window settings in {path} could not be read ({Log.Quote(reason)}); the file was moved to {aside}, using the defaults");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"window settings in {path} could not be read ({Log.Quote(reason)}) nor moved aside ({e.Message}); using the defaults");
        }

        return new WindowSettings();
    }

    public void Save(string folder, Log log)
    {
        string path = Path.Combine(folder, FileName);
        try
        {
            StoredFile.WriteAtomically(path, JsonSerializer.SerializeToUtf8Bytes(this, Json), log);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"window settings could not be saved to {path}: {e.Message}");
        }
    }

    /// <summary>The same settings with each side between the minimum and <see cref="MaximumSide"/>.</summary>
    public WindowSettings Clamped() => this with
    {
        Width = Math.Clamp(Width, MinimumWidth, MaximumSide),
        Height = Math.Clamp(Height, MinimumHeight, MaximumSide),
    };

    /// <summary>The size scaled down, keeping its shape, to fit a monitor of <paramref name="monitorHeight"/> pixels with room for the task bar.</summary>
    public WindowSettings FittedTo(int monitorWidth, int monitorHeight)
    {
        if (monitorWidth <= 0 || monitorHeight <= 0)
        {
            return this;
        }

        float scale = Math.Min(1f, Math.Min((monitorHeight - 40f) / Height, (float)monitorWidth / Width));
        return (this with { Width = (int)(Width * scale), Height = (int)(Height * scale) }).Clamped();
    }
}
