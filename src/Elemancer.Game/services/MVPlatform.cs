namespace Morvalen.VezaRezer;

/// <summary>
/// What the publisher services take from the platform they run on: the stand-ins for the phone SDKs
/// (haptics, browser) and the run's switches. Set by the game's start-up before the hub is created; each
/// service takes what it needs when it is created, so a world keeps its own platform.
/// </summary>
public static class MVPlatform
{
    public static IHaptics Haptics { get; private set; } = new HapticsStandIn(static () => 0);

    /// <summary>Every advertisement closes as soon as it appears (the flow and its callbacks stay the same).</summary>
    public static bool AdsOff { get; private set; }

    /// <summary>A developer or test build: the configuration's log categories stay on.</summary>
    public static bool DeveloperBuild { get; private set; }

    /// <summary>The file analytics and attribution events are appended to; null writes none.</summary>
    public static string? EventsFilePath { get; private set; }

    /// <summary>Opens a web page in the user's browser.</summary>
    public static Action<Uri> OpenUrl { get; private set; } = static _ => { };

    /// <summary>Adjusts the hub's configuration before any service reads it (tests tune the simulated ad network here).</summary>
    public static Action<MVConfig>? ConfigureHub { get; private set; }

    internal static void Set(IHaptics haptics, bool adsOff, bool developerBuild, string? eventsFilePath, Action<Uri> openUrl, Action<MVConfig>? configureHub)
    {
        Haptics = haptics;
        AdsOff = adsOff;
        DeveloperBuild = developerBuild;
        EventsFilePath = eventsFilePath;
        OpenUrl = openUrl;
        ConfigureHub = configureHub;
    }
}
