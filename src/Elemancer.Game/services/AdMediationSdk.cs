/*
 * Every ad unit is a small state machine kept in one dictionary: a load moves it from Idle through
 * Loading to Ready, showing it moves it to Showing, and closing or failing returns it to Idle.
 * Public calls look up the unit and change its state, delayed callbacks finish the slow steps, and
 * results reach the caller through the event set of the unit's kind. The key must be set and
 * initialisation finished by the time a load completes, not when it starts. One full-screen
 * advertisement can be open at a time, while banners follow a separate path that redraws from the
 * unit's state.
 */
using System.Numerics;

using Elemancer.Engine;
using Elemancer.Engine.Scenes;
using Elemancer.Engine.UI;
using Elemancer.Game.Util;

namespace Morvalen.VezaRezer;

/// <summary>
/// The desktop's ad-mediation SDK: a simulated ad network that behaves like a real one. It starts a moment
/// after <see cref="InitializeSdk"/>; each load takes <see cref="LoadSeconds"/> of real time and is filled with
/// probability <see cref="FillRate"/>; a shown advertisement covers the window (<see cref="AdScreen"/>) and pays
/// a small random revenue; the advertisement's events arrive through <see cref="Rewarded"/>,
/// <see cref="Interstitial"/> and <see cref="Banner"/>. Its random draws come from the world's seeded source.
/// </summary>
public sealed class AdMediationSdk : Behaviour
{
    /// <summary>The mediation platform's name, as analytics reports it.</summary>
    public const string PlatformName = "AdSim";

    /// <summary>Canvas order of full-screen advertisements: over everything else.</summary>
    public const int ScreenSortOrder = 1000;

    const float InitSeconds = 0.3f;
    static readonly string[] Networks = ["SimNet", "SimBidding"];
    static readonly string[] EuropeanCountries =
        ["AT", "BE", "BG", "CY", "CZ", "DE", "DK", "EE", "ES", "FI", "FR", "GR", "HR", "HU", "IE", "IS", "IT", "LI", "LT", "LU", "LV", "MT", "NL", "NO", "PL", "PT", "RO", "SE", "SI", "SK", "GB", "CH"];

    /// <summary>
    /// Keyed by ad unit id; an entry is added the first time a load, show or banner call names the
    /// id.
    /// </summary>
    readonly Dictionary<string, AdUnit> _units = [];
    string _sdkKey = "";
    /// <summary>
    /// True from InitializeSdk until CompleteInit, so a second call in between cannot schedule a
    /// second start.
    /// </summary>
    bool _initializing;
    AdScreen? _screen;
    Image? _banner;

    /// <summary>
    /// Compared with a draw in [0, 1): a load fails when the draw is at or above this, so 1 fills
    /// every valid load and 0 fills none.
    /// </summary>
    public float FillRate { get; set; } = 1f;

    /// <summary>
    /// A draw below this makes a ready advertisement fail to display; at the default 0 no draw can
    /// be below it.
    /// </summary>
    public float DisplayFailRate { get; set; }

    /// <summary>
    /// Read when a load starts, so a change does not affect loads already under way.
    /// </summary>
    public float LoadSeconds { get; set; } = 1.5f;

    public float InterstitialSeconds { get; set; } = 5f;

    public float RewardedSeconds { get; set; } = 15f;

    /// <summary>
    /// Lower end of the linear draw in NewAd: with the default range, a draw of 0.5 pays 0.00002 +
    /// 0.5 × 0.00028 = 0.00016.
    /// </summary>
    public double MinRevenue { get; set; } = 0.00002;

    public double MaxRevenue { get; set; } = 0.0003;

    /// <summary>Every advertisement closes as soon as it is displayed, watched to its end.</summary>
    public bool CloseAtOnce { get; set; }

    /// <summary>The country the SDK reports (two letters).</summary>
    public string CountryCode { get; set; } = "US";

    public bool IsInitialized { get; private set; }

    public bool VerboseLogging { get; private set; }

    public string UserId { get; private set; } = "";

    public bool IsAgeRestrictedUser { get; private set; }

    public AdEvents Rewarded { get; } = new();

    public AdEvents Interstitial { get; } = new();

    public AdEvents Banner { get; } = new();

    /// <summary>The full-screen advertisement on screen, if any.</summary>
    public AdScreen? Screen => _screen is { IsAlive: true } ? _screen : null;

    /// <summary>
    /// Raised once, by CompleteInit; a handler added after that is not called, so subscribe before
    /// the start completes.
    /// </summary>
    public event Action<SdkConfiguration>? OnSdkInitializedEvent;

    /// <summary>The account key: 86 letters, digits, "_" or "-". Loads fail with any other key.</summary>
    public void SetSdkKey(string key) => _sdkKey = key;

    public void SetUserId(string id) => UserId = id;

    public void SetVerboseLogging(bool on) => VerboseLogging = on;

    public void SetIsAgeRestrictedUser(bool restricted) => IsAgeRestrictedUser = restricted;

    public void InitializeSdk()
    {
        if (IsInitialized || _initializing)
        {
            return;
        }

        _initializing = true;
        // Unscaled time lets the start finish even while the game's own time is slowed or stopped.
        Invoke(CompleteInit, InitSeconds, unscaledTime: true);
    }

    public void LoadRewardedAd(string adUnit) => Load(Unit(adUnit, AdKind.Rewarded));

    public bool IsRewardedAdReady(string adUnit) => IsReady(adUnit);

    public void ShowRewardedAd(string adUnit) => Show(Unit(adUnit, AdKind.Rewarded));

    public void LoadInterstitial(string adUnit) => Load(Unit(adUnit, AdKind.Interstitial));

    /// <summary>
    /// Asking about an id that was never used answers false and does not create a unit.
    /// </summary>
    public bool IsInterstitialReady(string adUnit) => IsReady(adUnit);

    public void ShowInterstitial(string adUnit) => Show(Unit(adUnit, AdKind.Interstitial));

    /// <summary>Creates a banner and starts loading it; it is drawn once loaded and shown.</summary>
    public void CreateBanner(string adUnit, BannerPosition position)
    {
        AdUnit unit = Unit(adUnit, AdKind.Banner);
        // The position is read only when the banner is first drawn, so it must be set before then.
        unit.Position = position;
        Load(unit);
    }

    /// <summary>
    /// Copied into the advertisement when that is made, so it counts for a banner only if set
    /// before its load completes.
    /// </summary>
    public void SetBannerPlacement(string adUnit, string placement) => Unit(adUnit, AdKind.Banner).Placement = placement;

    public void ShowBanner(string adUnit)
    {
        AdUnit unit = Unit(adUnit, AdKind.Banner);
        // Remembers the wish even when nothing is loaded yet; CompleteLoad refreshes the banner
        // and draws it then.
        unit.BannerShown = true;
        RefreshBanner(unit);
    }

    public void HideBanner(string adUnit)
    {
        AdUnit unit = Unit(adUnit, AdKind.Banner);
        unit.BannerShown = false;
        RefreshBanner(unit);
    }

    /// <summary>The consent dialog for a player who has answered before; <paramref name="onCompleted"/> gets null when it closes.</summary>
    public void ShowCmpForExistingUser(Action<AdError?> onCompleted) =>
        InfoPanel("Privacy choices", "Your advertising and analytics choices are kept on this computer.", () => onCompleted(null));

    /// <summary>A panel listing the ad units and their states.</summary>
    public void ShowMediationDebugger()
    {
        // The text is built once, on opening, so an open panel does not follow later state
        // changes.
        string lines = string.Join('\n', _units.Values.Select(u => $"{u.Kind} {u.Id}: {u.State}"));
        InfoPanel("Mediation debugger", $"{PlatformName} — initialised: {IsInitialized}, country {CountryCode}\n{lines}", static () => { });
    }

    /// <summary>The consent region of a country code.</summary>
    public static ConsentGeography GeographyOf(string countryCode) =>
        EuropeanCountries.Contains(countryCode.ToUpperInvariant()) ? ConsentGeography.Gdpr : ConsentGeography.Other;

    /// <summary>Whether <paramref name="key"/> has the form of an account key.</summary>
    public static bool IsValidSdkKey(string key) => key.Length == 86 && key.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-');

    /// <summary>The full-screen advertisement ended (closed, or at once with <see cref="CloseAtOnce"/>).</summary>
    internal void OnScreenClosed(AdUnit unit, bool watched)
    {
        // The screen and the state are released before the events go out, so a handler can load
        // the same unit again straight away.
        _screen = null;
        unit.State = AdState.Idle;
        if (watched && unit.Kind == AdKind.Rewarded)
        {
            // The reward comes before Hidden, so a listener already knows the outcome when the
            // advertisement closes.
            Rewarded.ReceivedReward(unit.Ad!);
        }

        Events(unit.Kind).Hidden(unit.Ad!);
    }

    internal void OnScreenClicked(AdUnit unit) => Events(unit.Kind).Clicked(unit.Ad!);

    void CompleteInit()
    {
        // Both flags change before the event, so its handlers already see the SDK as initialised.
        _initializing = false;
        IsInitialized = true;
        if (VerboseLogging)
        {
            World.Log.Info($"[{PlatformName}] initialised, key {(IsValidSdkKey(_sdkKey) ? "valid" : "INVALID")}");
        }

        OnSdkInitializedEvent?.Invoke(new SdkConfiguration(CountryCode, GeographyOf(CountryCode)));
    }

    /// <summary>
    /// The kind counts only when the id is new; a later call with another kind gets the existing
    /// unit, whose events still go to its first kind.
    /// </summary>
    AdUnit Unit(string id, AdKind kind)
    {
        if (!_units.TryGetValue(id, out AdUnit? unit))
        {
            unit = new AdUnit(id, kind);
            _units.Add(id, unit);
        }

        return unit;
    }

    bool IsReady(string id) => _units.TryGetValue(id, out AdUnit? unit) && unit.State == AdState.Ready;

    void Load(AdUnit unit)
    {
        // A unit that is loading, ready or showing ignores the request, so it never has two loads
        // pending or replaces an advertisement not yet used.
        if (unit.State != AdState.Idle)
        {
            return;
        }

        unit.State = AdState.Loading;
        Invoke(() => CompleteLoad(unit), LoadSeconds, unscaledTime: true);
    }

    void CompleteLoad(AdUnit unit)
    {
        // Checked at the end of the load: with the default times, a load requested right after
        // InitializeSdk completes at 1.5 s, well after the start at 0.3 s, and passes. The fill
        // draw comes last, so a load refused for the first two reasons uses up no random number.
        AdError? error = !IsInitialized ? new AdError(AdError.NotInitialized, "the SDK is not initialised")
            : !IsValidSdkKey(_sdkKey) ? new AdError(AdError.InvalidSdkKey, "invalid SDK key")
            : World.Random.NextDouble() >= FillRate ? new AdError(AdError.NoFill, "no fill")
            : null;
        if (error is not null)
        {
            // Idle again before LoadFailed is raised, so its handler may retry at once.
            unit.State = AdState.Idle;
            if (VerboseLogging)
            {
                World.Log.Info($"[{PlatformName}] {unit.Kind} {unit.Id} load failed: {error.Message}");
            }

            Events(unit.Kind).LoadFailed(unit.Id, error);
            return;
        }

        // State and advertisement are both set before Loaded is raised, so a handler can show the
        // unit from inside the event.
        unit.State = AdState.Ready;
        unit.Ad = NewAd(unit);
        Events(unit.Kind).Loaded(unit.Ad);
        if (unit.Kind == AdKind.Banner)
        {
            RefreshBanner(unit);
        }
    }

    void Show(AdUnit unit)
    {
        // DisplayFailed needs an advertisement to report, so a unit that has never loaded gets one
        // made up here, which also takes draws from the world's random source.
        AdInfo ad = unit.Ad ?? NewAd(unit);
        // When another full-screen advertisement is the obstacle, this unit keeps its state, and a
        // ready one can be shown later without a new load.
        if (unit.State != AdState.Ready || Screen is not null)
        {
            Events(unit.Kind).DisplayFailed(ad, new AdError(AdError.NotReady, "no advertisement ready"));
            return;
        }

        if (World.Random.NextDouble() < DisplayFailRate)
        {
            // Unlike the refusal above, a failed display uses up the advertisement: the unit must
            // be loaded again.
            unit.State = AdState.Idle;
            Events(unit.Kind).DisplayFailed(ad, new AdError(AdError.DisplayFailed, "the advertisement could not be displayed"));
            return;
        }

        unit.State = AdState.Showing;
        float seconds = unit.Kind == AdKind.Rewarded ? RewardedSeconds : InterstitialSeconds;
        _screen = AdScreen.Open(this, unit, seconds, CloseAtOnce);
        Events(unit.Kind).Displayed(ad);
        Events(unit.Kind).RevenuePaid(ad);
    }

    void RefreshBanner(AdUnit unit)
    {
        // Needs both the wish to show and a loaded advertisement, which may arrive in either
        // order; ShowBanner, HideBanner and CompleteLoad all end here.
        bool visible = unit.BannerShown && unit.State == AdState.Ready;
        // The banner is built the first time it becomes visible and afterwards only switched on
        // and off, so its revenue is paid once, not at each showing.
        if (visible && _banner is null)
        {
            // Order 950 keeps the banner beneath full-screen advertisements at 1000; information
            // panels use 1010 and cover both.
            RectTransform canvas = UiKit.Canvas(World, "Banner", ScreenSortOrder - 50, Transform);
            // Anchors are fractions of the canvas height: the strip is 0.06 tall, spanning 0 to
            // 0.06 at the bottom and 0.94 to 1 for any other position.
            float y = unit.Position == BannerPosition.BottomCenter ? 0f : 0.94f;
            _banner = UiKit.Panel(canvas.Transform, "BannerAd", new Vector2(0.1f, y), new Vector2(0.9f, y + 0.06f), Color.FromHex("#fff7d6"), 12f);
            _banner.SceneObject.AddComponent<Button>().OnClick.AddListener(() => Banner.Clicked(unit.Ad!));
            UiKit.Label(_banner.Transform, "Caption", "Advertisement — " + unit.Ad!.CreativeIdentifier, Vector2.Zero, Vector2.One, 44f, Color.FromHex("#3a3320"));
            Banner.RevenuePaid(unit.Ad);
        }

        _banner?.SceneObject.SetActive(visible);
    }

    AdInfo NewAd(AdUnit unit)
    {
        // The draws run in a fixed order (revenue, network, creative); with a seeded source,
        // reordering them or adding one changes every later result.
        Random random = World.Random;
        double revenue = MinRevenue + (random.NextDouble() * (MaxRevenue - MinRevenue));
        string network = Networks[random.Next(Networks.Length)];
        string creative = AdScreen.Creatives[random.Next(AdScreen.Creatives.Length)].Title;
        string format = AnalyticsManager.Format(unit.Kind);
        return new AdInfo(unit.Id, format, network, network.ToLowerInvariant() + "-" + format.ToLowerInvariant(), unit.Placement, creative, revenue);
    }

    AdEvents Events(AdKind kind) => kind switch
    {
        AdKind.Rewarded => Rewarded,
        AdKind.Interstitial => Interstitial,
        _ => Banner,
    };

    void InfoPanel(string title, string body, Action onClose)
    {
        RectTransform canvas = UiKit.Canvas(World, title, ScreenSortOrder + 10, Transform);
        UiKit.Panel(canvas.Transform, "Backdrop", Vector2.Zero, Vector2.One, new Color(0f, 0f, 0f, 0.7f));
        Transform panel = UiKit.Panel(canvas.Transform, "Panel", new Vector2(0.08f, 0.3f), new Vector2(0.92f, 0.7f), Color.White, 40f).Transform;
        UiKit.Label(panel, "Title", title, new Vector2(0.05f, 0.8f), new Vector2(0.95f, 0.95f), 64f, Color.FromHex("#222222")).Bold = true;
        UiKit.Label(panel, "Body", body, new Vector2(0.05f, 0.25f), new Vector2(0.95f, 0.78f), 40f, Color.FromHex("#444444"), Alignment.UpperLeft);
        UiKit.Button(panel, "bClose", "OK", new Vector2(0.3f, 0.05f), new Vector2(0.7f, 0.2f), Color.FromHex("#3f7fd9"), Color.White, () =>
        {
            // The panel is removed before the callback runs, so the callback may open another one.
            World.Destroy(canvas.SceneObject);
            onClose();
        });
    }
}

/// <summary>
/// Idle comes first and is therefore the default value, which is how a new unit starts out ready to
/// load.
/// </summary>
public enum AdState
{
    Idle,
    Loading,
    Ready,
    Showing,
}

/// <summary>One ad unit of the simulated network and the advertisement it holds.</summary>
public sealed class AdUnit(string id, AdKind kind)
{
    public string Id { get; } = id;

    public AdKind Kind { get; } = kind;

    public AdState State { get; internal set; }

    /// <summary>
    /// Null until the first successful load; it stays after closing, when the Hidden event still
    /// needs it, and the next successful load replaces it.
    /// </summary>
    public AdInfo? Ad { get; internal set; }

    public string Placement { get; internal set; } = "";

    internal BannerPosition Position;

    /// <summary>
    /// Whether the caller wants the banner visible, kept apart from State because it can be set
    /// before the load completes.
    /// </summary>
    internal bool BannerShown;
}
