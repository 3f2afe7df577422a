namespace Elemancer.Engine.Hosting;

/// <summary>
/// The window a world plays in, as far as the player's settings reach it. Every change applies at once and is kept
/// by the host across runs, except anti-aliasing, which a window takes only when it opens. The desktop host
/// implements it; a world without a window has a <see cref="RecordedWindow"/>, which keeps what was asked of it.
/// </summary>
public interface IGameWindow
{
    /// <summary>The window covers the screen (without a frame); off, it is a window of <see cref="Size"/>.</summary>
    bool FullScreen { get; set; }

    /// <summary>Frames wait for the display's refresh.</summary>
    bool VSync { get; set; }

    /// <summary>The player's anti-aliasing choice, taken when the game next starts.</summary>
    bool Antialiasing { get; set; }

    /// <summary>Whether the window drawing now was opened with anti-aliasing.</summary>
    bool AntialiasingInUse { get; }

    /// <summary>
    /// The window's size while it is not full screen, in pixels. Setting it makes the game a window of that size
    /// (leaving full screen), fitted to the screen when it is larger.
    /// </summary>
    (int Width, int Height) Size { get; set; }

    /// <summary>The player asked to watch the replay file at <paramref name="path"/>: the host leaves the game for it and comes back after.</summary>
    void Watch(string path);
}

/// <summary>The window of a world that has none (tests, headless runs): it keeps every value it is given.</summary>
public sealed class RecordedWindow : IGameWindow
{
    /// <param name="size">The size it starts with.</param>
    public RecordedWindow((int Width, int Height) size) => Size = size;

    /// <inheritdoc/>
    public bool FullScreen { get; set; }

    /// <inheritdoc/>
    public bool VSync { get; set; } = true;

    /// <inheritdoc/>
    public bool Antialiasing { get; set; }

    /// <summary>The choice as it was when the recorder was made: a new window would take the one made since.</summary>
    public bool AntialiasingInUse { get; init; }

    /// <summary>The last replay asked to be watched, or null.</summary>
    public string? Watched { get; private set; }

    /// <inheritdoc/>
    public void Watch(string path) => Watched = path;

    /// <inheritdoc/>
    public (int Width, int Height) Size
    {
        get;
        set
        {
            FullScreen = false;
            field = value;
        }
    }
}
