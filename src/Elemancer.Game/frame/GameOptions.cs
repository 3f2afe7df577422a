using System.Reflection;

using Elemancer.Engine.Logging;

using Elemancer.Game.Level;

using Morvalen.VezaRezer;

namespace Elemancer.Game;

/// <summary>How <see cref="GameBoot.CreateWorld"/> sets up a game.</summary>
public sealed record GameOptions
{
    /// <summary>Seed of the game's random source; null picks one from the clock.</summary>
    public int? Seed { get; init; }

    /// <summary>Folder of the preferences, the log and the events file; null is the player's data folder.</summary>
    public string? DataDir { get; init; }

    /// <summary>Every advertisement closes as soon as it appears (the command line's "--ads off").</summary>
    public bool AdsOff { get; init; }

    /// <summary>A developer or test build: the publisher configuration's log categories stay on.</summary>
    public bool DeveloperBuild { get; init; } = IsDebugBuild;

    /// <summary>The log to write to (a file beside the preferences is added); null makes one.</summary>
    public Log? Log { get; init; }

    /// <summary>The scene template the game starts in.</summary>
    public string Scene { get; init; } = GameBoot.MainScenePath;

    /// <summary>Assemblies beside the game's whose components templates may name (the demo's showcase scenes).</summary>
    public IReadOnlyList<Assembly> ComponentAssemblies { get; init; } = [];

    /// <summary>The resource folder; null is the "Resources" folder beside the game's assembly.</summary>
    public string? ContentRoot { get; init; }

    /// <summary>The haptics to play vibrations on (the pad in use rumbles as well); null is the desktop stand-in.</summary>
    public IHaptics? Haptics { get; init; }

    /// <summary>Opens web pages; null opens them in the user's browser.</summary>
    public Action<Uri>? OpenUrl { get; init; }

    /// <summary>The window's size in pixels when the game starts (the components created at start read it); null keeps the reference size.</summary>
    public (int Width, int Height)? ScreenSize { get; init; }

    /// <summary>
    /// Content the game cannot play (see <see cref="PlayableContent"/>) ends the start with a <see cref="Engine.Content.ContentException"/>
    /// naming every problem, and its warnings go to the log. The content check turns it off to list them with the rest.
    /// </summary>
    public bool RefuseUnplayable { get; init; } = true;

    /// <summary>
    /// The clips of the sound recipes are kept in the data folder's sound cache, so that a later start need not make
    /// them again. Off for tests and the throw-away folders of demo runs, which would only write it.
    /// </summary>
    public bool CacheSounds { get; init; }

    /// <summary>Adjusts the publisher configuration before any service reads it.</summary>
    public Action<MVConfig>? ConfigureHub { get; init; }

#if DEBUG
    const bool IsDebugBuild = true;
#else
    const bool IsDebugBuild = false;
#endif
}
