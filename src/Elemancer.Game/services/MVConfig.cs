using Elemancer.Engine.Scenes;

namespace Morvalen.VezaRezer;

/// <summary>Log categories the publisher configuration can switch on.</summary>
public enum MVLogCategories
{
    /// <summary>Resource-loader diagnostics.</summary>
    GUResourceLoad = 1,

    /// <summary>The ad-mediation SDK's own verbose log.</summary>
    Mediation = 4,
}

/// <summary>
/// The publisher configuration, a component of the hub template: ad unit identifiers and the mediation
/// account, banner options, master switches for sound effects, music and vibration, log categories, and
/// the tuning of the simulated ad network the desktop build plays advertisements from.
/// </summary>
public sealed class MVConfig : Component
{
    /// <summary>Version of the publisher layer.</summary>
    public const string VERSION = "1.45.0";

    public bool SoundEffect = true;
    public bool SoundMusic = true;
    public bool Vibration = true;

    /// <summary>Mediation account key (86 letters, digits, "_" or "-"). A credential: never logged or shown.</summary>
    public string SDK_KEY = "";

    /// <summary>The privacy-policy page opened by the settings panel outside the consent region.</summary>
    public string DATA_PRIVACY_URL = "";

    /// <summary>Ad unit identifiers; an empty one switches its kind of advertisement off.</summary>
    public string AndroidRewarded = "";
    public string AndroidInterstitial = "";
    public string AndroidBanner = "";

    public bool UseBanners;
    public bool TransparentBannerBackground;

    public List<MVLogCategories> activeLogs = [];

    /// <summary>Debug log of the A/B-test sampler; cleared with the log categories outside developer builds.</summary>
    public bool abTestingDebugLog;

    /// <summary>Seconds of play (real time with a level running) between the end of one interstitial and the next.</summary>
    public float interstitialInterval = 45f;

    /// <summary>The level the player must have reached (counted from 1) before the first interstitial.</summary>
    public int interstitialFirstLevel = 3;

    /// <summary>Real seconds after a rewarded advertisement during which no interstitial is shown.</summary>
    public float interstitialAfterRewarded = 30f;

    /// <summary>Share of ad loads the simulated network fills, in [0, 1].</summary>
    public float adFillRate = 0.9f;

    /// <summary>Share of show requests the simulated network fails to display, in [0, 1].</summary>
    public float adDisplayFailRate;

    /// <summary>Real seconds a simulated ad load takes.</summary>
    public float adLoadSeconds = 1.5f;

    /// <summary>Countdown, in real seconds, of a simulated interstitial and of a simulated rewarded advertisement.</summary>
    public float interstitialSeconds = 5f;
    public float rewardedSeconds = 15f;

    /// <summary>Range, in US dollars, of the revenue the simulated network pays per impression.</summary>
    public double minRevenue = 0.00002;
    public double maxRevenue = 0.0003;

    public bool IsLogActive(MVLogCategories category) => activeLogs.Contains(category);
}
