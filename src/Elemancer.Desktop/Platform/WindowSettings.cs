using System.Text.Json;
using Elemancer.Engine.Logging;

namespace Elemancer.Desktop.Platform;

/// <summary>The window's size and full-screen state, remembered between runs in a small JSON file.</summary>
internal sealed record WindowSettings
{
    public const string FileName = "window.json";

    public const int DefaultWidth = 600;

    public const int DefaultHeight = 1040;

    public const int MinimumWidth = 300;

    public const int MinimumHeight = 400;

    public int Width { get; init; } = DefaultWidth;

    public int Height { get; init; } = DefaultHeight;

    public bool FullScreen { get; init; }

    static readonly JsonSerializerOptions Json = new() { WriteIndented = true, PropertyNamingPolicy = JsonNamingPolicy.CamelCase };

    /// <summary>The settings stored in <paramref name="folder"/>, or the defaults when there are none or they cannot be read.</summary>
    public static WindowSettings Load(string folder, Log log)
    {
        string path = Path.Combine(folder, FileName);
        if (!File.Exists(path))
        {
            return new WindowSettings();
        }

        try
        {
            WindowSettings? read = JsonSerializer.Deserialize<WindowSettings>(File.ReadAllText(path), Json);
            return read is null ? new WindowSettings() : read.Clamped();
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            log.Warning($"window settings in {path} could not be read ({e.Message}); using the defaults");
            return new WindowSettings();
        }
    }

    public void Save(string folder, Log log)
    {
        string path = Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
            string temporary = path + ".tmp";
            File.WriteAllText(temporary, JsonSerializer.Serialize(this, Json));
            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"window settings could not be saved to {path}: {e.Message}");
        }
    }

    /// <summary>The same settings with the size no smaller than the minimum.</summary>
    public WindowSettings Clamped() => this with { Width = Math.Max(Width, MinimumWidth), Height = Math.Max(Height, MinimumHeight) };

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
