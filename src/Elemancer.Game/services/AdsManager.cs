using Elemancer.Engine;
using Elemancer.Engine.UI;
using Elemancer.Game;
using Elemancer.Game.Util;

namespace Morvalen.VezaRezer;

/// <summary>
/// Rewarded advertisements, interstitials between screens and a banner, through the ad-mediation SDK.
/// While a full-screen advertisement is visible, game time stops (time scale 0), the music pauses and
/// <see cref="IsInterstitialOrRewardedVisible"/> is true, so game logic can freeze. Small revenues are
/// accumulated per format, network and country until they are worth reporting.
/// </summary>
public sealed class AdsManager : BaseManager
{
    public enum BooleanOverride
    {
        NoOverride = 0,
        True = 1,
        False = 2,
    }

    /// <summary>Impressions below this revenue (US dollars) are summed before they are reported.</summary>
    public const double ReportThreshold = 0.0001;

    const float RetrySeconds = 2f;
    const string BannerPlacement = "MY_BANNER_PLACEMENT";

    /// <summary>Overlay shown while a delayed interstitial is pending.</summary>
    public Image? iInterstitial;

    /// <summary>Spinning loading indicator.</summary>
    public Image? iLoader;

    /// <summary>Background band behind the banner.</summary>
    public Image? iBanner;

    /// <summary>The completion callback of the last rewarded request, until it has run.</summary>
    public Action<bool>? aRewarded;

    /// <summary>The completion callback of the interstitial shown, until it has run.</summary>
    public Action? aInterstitial;

    bool _finishRewarded;
    bool _isEnableRewarded;
    bool _isEnableInterstitial;
    bool _isEnableBanner;
    bool _bannerHide = true;
    BooleanOverride _bannerTransparencyOverride;
    SdkConfiguration? _sdkConfiguration;
    float _onDisplayTimeScale = 1f;
    Dictionary<string, double> _tooSmallRevenuesRR = [];
    double _lastRewardedEnd = double.NegativeInfinity;

    // Seconds of play (a level running and not paused, real time) since the last interstitial closed; a new player starts with none.
    float _playSinceInterstitial;
    AdMediationSdk? _sdk;
    readonly Action<Uri> _openUrl = MVPlatform.OpenUrl;

    /// <summary>The mediation account key, from the publisher configuration.</summary>
    public static string SDK_KEY => MVMANAGER?.mvConfig?.SDK_KEY ?? "";

    /// <summary>The privacy-policy page, from the publisher configuration.</summary>
    public static string DATA_PRIVACY_URL => MVMANAGER?.mvConfig?.DATA_PRIVACY_URL ?? "";

    public bool rewardedVisible { get; private set; }

    public bool interstitialVisible { get; private set; }

    /// <summary>Whether the banner is hidden (it is until the banner service shows it).</summary>
    public bool IsBannerHidden => _bannerHide;

    /// <summary>The SDK the advertisements come from.</summary>
    public AdMediationSdk sdk => _sdk ?? throw new InvalidOperationException("the ads service has not started");

    public BooleanOverride bannerTransparencyOverride
    {
        get => _bannerTransparencyOverride;
        set
        {
            _bannerTransparencyOverride = value;
            UpdateBannerBackground();
        }
    }

    MVConfig Config => MVMANAGER?.mvConfig ?? throw new InvalidOperationException("the hub has no configuration");

    protected override void Awake()
    {
        MVMANAGER?.adsManager = this;
        iBanner?.SceneObject.SetActive(false);
        iInterstitial?.SceneObject.SetActive(false);

        MVConfig config = Config;
        _sdk = SceneObject.AddSceneObject<AdMediationSdk>("AdMediationSdk");
        _sdk.FillRate = config.adFillRate;
        _sdk.DisplayFailRate = config.adDisplayFailRate;
        _sdk.LoadSeconds = config.adLoadSeconds;
        _sdk.InterstitialSeconds = config.interstitialSeconds;
        _sdk.RewardedSeconds = config.rewardedSeconds;
        _sdk.MinRevenue = config.minRevenue;
        _sdk.MaxRevenue = config.maxRevenue;
        _sdk.CloseAtOnce = MVPlatform.AdsOff;

        if (config.AndroidRewarded.Length == 0 && config.AndroidInterstitial.Length == 0 && config.AndroidBanner.Length == 0)
        {
            World.Log.Warning("[VezaRezer][CONFIG][Ads] not init");
            return;
        }

        _sdk.OnSdkInitializedEvent += OnSdkInitialized;
        _sdk.SetSdkKey(SDK_KEY);
        _sdk.SetUserId(DeviceId());
        _sdk.SetVerboseLogging(config.IsLogActive(MVLogCategories.Mediation));
        _sdk.InitializeSdk();
    }

    protected override void Update()
    {
        if (MVMANAGER?.HasGameStarted == true && !MVBehaviour.IsFrozen)
        {
            _playSinceInterstitial += Time.UnscaledDeltaTime;
        }

        if (iLoader is { IsActiveAndEnabled: true })
        {
            iLoader.Transform.Rotate(new System.Numerics.Vector3(0f, 0f, -270f * Time.DeltaTime));
        }
    }

    /// <summary>True while a rewarded advertisement or an interstitial covers the screen: game logic stands still.</summary>
    public bool IsInterstitialOrRewardedVisible() => rewardedVisible || interstitialVisible;

    /// <summary>A rewarded advertisement is ready to show.</summary>
    public bool IsRewardBasedVideo() => _isEnableRewarded && sdk.IsRewardedAdReady(Config.AndroidRewarded);

    /// <summary>
    /// Shows a rewarded advertisement: <paramref name="callback"/> learns, once, whether it was watched to its end.
    /// With none ready it answers false at once and this returns false.
    /// </summary>
    public bool ShowRewarded(Action<bool> callback)
    {
        if (!IsRewardBasedVideo())
        {
            callback(false);
            return false;
        }

        aRewarded = callback;
        MVMANAGER?.soundManager?.PauseMusic();
        _finishRewarded = false;
        sdk.ShowRewardedAd(Config.AndroidRewarded);
        return true;
    }

    /// <summary>
    /// Shows an interstitial if one is ready and the pacing allows it (unless <paramref name="force"/>, see
    /// <see cref="IsInterstitialDue"/>); <paramref name="callback"/> runs when it closes, or at once when none is
    /// shown. A <paramref name="delai"/> above 0 shows it after that many seconds of game time.
    /// </summary>
    public bool ShowInterstitial(Action? callback = null, float delai = -1f, bool force = false)
    {
        if (!_isEnableInterstitial || IsInterstitialOrRewardedVisible() || !(force || IsInterstitialDue()) || !sdk.IsInterstitialReady(Config.AndroidInterstitial))
        {
            callback?.Invoke();
            return false;
        }

        if (delai >= 0f)
        {
            iInterstitial?.SceneObject.SetActive(true);
        }

        MVMANAGER?.soundManager?.PauseMusic();
        aInterstitial = callback;
        string adUnit = Config.AndroidInterstitial;
        if (delai <= 0f)
        {
            sdk.ShowInterstitial(adUnit);
        }
        else
        {
            Invoke(() => sdk.ShowInterstitial(adUnit), delai);
        }

        return true;
    }

    /// <summary>
    /// The pacing that respects a newcomer: nothing before the player has reached the configured level (however
    /// often the levels before it were tried), then at most one per configured interval of play, and none shortly
    /// after a rewarded advertisement.
    /// </summary>
    public bool IsInterstitialDue() =>
        (MVBehaviour.DATAMANAGER?.GetLevel() ?? DataManager.DEFAULT_LEVEL) >= Config.interstitialFirstLevel
        && _playSinceInterstitial >= Config.interstitialInterval
        && Time.UnscaledTime - _lastRewardedEnd >= Config.interstitialAfterRewarded;

    /// <summary>The privacy button: the consent dialog in the consent region, the privacy-policy page elsewhere.</summary>
    public void DisplayGDPR()
    {
        if (_sdkConfiguration?.ConsentFlowUserGeography == ConsentGeography.Gdpr)
        {
            sdk.ShowCmpForExistingUser(static _ => { });
            return;
        }

        // Only a web page may be opened from the configuration, never a file or another program.
        if (Uri.TryCreate(DATA_PRIVACY_URL, UriKind.Absolute, out Uri? page) && (page.Scheme == Uri.UriSchemeHttps || page.Scheme == Uri.UriSchemeHttp))
        {
            _openUrl(page);
        }
        else
        {
            World.Log.Warning("[VezaRezer][CONFIG][Ads] the privacy page address is not a web address");
        }
    }

    public void HideBanner(bool hide)
    {
        if (!_isEnableBanner)
        {
            World.Log.Warning("[VezaRezer][CONFIG][Ads] not init");
            return;
        }

        _bannerHide = hide;
        if (hide)
        {
            sdk.HideBanner(Config.AndroidBanner);
        }
        else
        {
            sdk.ShowBanner(Config.AndroidBanner);
        }

        iBanner?.SceneObject.SetActive(!hide);
    }

    public void LoadRewardedAd()
    {
        if (_isEnableRewarded)
        {
            sdk.LoadRewardedAd(Config.AndroidRewarded);
        }
    }

    public void LoadInterstitial()
    {
        if (_isEnableInterstitial)
        {
            sdk.LoadInterstitial(Config.AndroidInterstitial);
        }
    }

    void OnSdkInitialized(SdkConfiguration configuration)
    {
        _sdkConfiguration = configuration;
        MVMANAGER?.mmpManager?.Init();
        sdk.SetIsAgeRestrictedUser(false);
        _tooSmallRevenuesRR = MVMANAGER?.dataManager?.GetDovIverRevenue() ?? [];
        if (Config.UseBanners)
        {
            InitBanners();
        }

        InitInterstitials();
        InitRewarded();
    }

    void InitRewarded()
    {
        if (Config.AndroidRewarded.Length == 0)
        {
            return;
        }

        _isEnableRewarded = true;
        AdEvents events = sdk.Rewarded;
        events.OnAdLoadFailedEvent += (_, _) => Invoke(LoadRewardedAd, RetrySeconds);
        events.OnAdDisplayedEvent += (_, _) =>
        {
            rewardedVisible = true;
            FreezeTime();
            MVMANAGER?.analyticsManager?.CountAdShow(AdKind.Rewarded);
            MVMANAGER?.dataManager?.IncrementRewardedsNb();
        };
        events.OnAdReceivedRewardEvent += (_, _) => _finishRewarded = true;
        events.OnAdClickedEvent += (_, _) => MVMANAGER?.analyticsManager?.CountAdClick(AdKind.Rewarded);
        events.OnAdHiddenEvent += (_, _) =>
        {
            rewardedVisible = false;
            Time.TimeScale = _onDisplayTimeScale;
            _lastRewardedEnd = Time.UnscaledTime;
            LoadRewardedAd();
            MVMANAGER?.soundManager?.UnPauseMusic();
            TakeRewarded()?.Invoke(_finishRewarded);
        };
        events.OnAdDisplayFailedEvent += (_, _, _) =>
        {
            LoadRewardedAd();
            MVMANAGER?.soundManager?.UnPauseMusic();
            TakeRewarded()?.Invoke(false);
        };
        events.OnAdRevenuePaidEvent += (_, ad) => OnRevenuePaid(AdKind.Rewarded, ad);
        LoadRewardedAd();
    }

    void InitInterstitials()
    {
        if (Config.AndroidInterstitial.Length == 0)
        {
            return;
        }

        _isEnableInterstitial = true;
        AdEvents events = sdk.Interstitial;
        events.OnAdLoadFailedEvent += (_, _) => Invoke(LoadInterstitial, RetrySeconds);
        events.OnAdDisplayedEvent += (_, _) =>
        {
            interstitialVisible = true;
            FreezeTime();
            MVMANAGER?.analyticsManager?.CountAdShow(AdKind.Interstitial);
            MVMANAGER?.dataManager?.IncrementInterstitialsNb();
        };
        events.OnAdClickedEvent += (_, _) => MVMANAGER?.analyticsManager?.CountAdClick(AdKind.Interstitial);
        events.OnAdHiddenEvent += (_, _) =>
        {
            interstitialVisible = false;
            Time.TimeScale = _onDisplayTimeScale;
            _playSinceInterstitial = 0f;
            EndInterstitial();
        };
        events.OnAdDisplayFailedEvent += (_, _, _) => EndInterstitial();
        events.OnAdRevenuePaidEvent += (_, ad) => OnRevenuePaid(AdKind.Interstitial, ad);
        LoadInterstitial();
    }

    void InitBanners()
    {
        UpdateBannerBackground();
        if (Config.AndroidBanner.Length == 0)
        {
            return;
        }

        _isEnableBanner = true;
        string adUnit = Config.AndroidBanner;
        sdk.CreateBanner(adUnit, BannerPosition.BottomCenter);
        sdk.SetBannerPlacement(adUnit, BannerPlacement);
        AdEvents events = sdk.Banner;
        events.OnAdClickedEvent += (_, _) => MVMANAGER?.analyticsManager?.CountAdClick(AdKind.Banner);
        events.OnAdLoadedEvent += (_, _) => MVMANAGER?.analyticsManager?.CountAdShow(AdKind.Banner);
        events.OnAdRevenuePaidEvent += (_, ad) => OnRevenuePaid(AdKind.Banner, ad);
        HideBanner(false);
    }

    void UpdateBannerBackground()
    {
        if (iBanner is null)
        {
            return;
        }

        bool transparent = _bannerTransparencyOverride switch
        {
            BooleanOverride.True => true,
            BooleanOverride.False => false,
            _ => MVMANAGER?.mvConfig?.TransparentBannerBackground ?? false,
        };
        iBanner.Color = transparent ? new Color(0f, 0f, 0f, 0f) : new Color(1f, 1f, 1f, 1f);
    }

    void FreezeTime()
    {
        _onDisplayTimeScale = Time.TimeScale;
        Time.TimeScale = 0f;
    }

    /// <summary>After an interstitial closed or failed to display: next load, music, overlay, then the pending callback.</summary>
    void EndInterstitial()
    {
        LoadInterstitial();
        MVMANAGER?.soundManager?.UnPauseMusic();
        iInterstitial?.SceneObject.SetActive(false);
        Action? callback = aInterstitial;
        aInterstitial = null;
        callback?.Invoke();
    }

    Action<bool>? TakeRewarded()
    {
        Action<bool>? callback = aRewarded;
        aRewarded = null;
        return callback;
    }

    void OnRevenuePaid(AdKind kind, AdInfo ad)
    {
        string country = _sdkConfiguration?.CountryCode ?? "";
        MVMANAGER?.analyticsManager?.AddAdRevenue(kind, new AdRevenueRecord(ad.Revenue, country, ad.NetworkName, ad.AdUnitIdentifier, ad.NetworkPlacement, ad.Placement, ad.CreativeIdentifier));
        ReportImpression(ad, country);
    }

    /// <summary>Reports an impression to analytics, once its revenue (summed with earlier small ones of the same key) reaches the threshold.</summary>
    void ReportImpression(AdInfo ad, string country)
    {
        string key = ad.AdFormat + ad.NetworkName + country;
        double r = ad.Revenue;
        if (_tooSmallRevenuesRR.TryGetValue(key, out double stored))
        {
            r += stored;
            if (r >= ReportThreshold)
            {
                _tooSmallRevenuesRR.Remove(key);
            }
            else
            {
                _tooSmallRevenuesRR[key] = r;
                SaveRevenues();
                return;
            }
        }
        else if (r < ReportThreshold)
        {
            _tooSmallRevenuesRR[key] = r;
            SaveRevenues();
            return;
        }

        MVMANAGER?.analyticsManager?.LogEvent(
            "ad_impression",
            ("ad_platform", AdMediationSdk.PlatformName),
            ("ad_source", ad.NetworkName),
            ("ad_unit_name", ad.AdUnitIdentifier),
            ("ad_format", ad.AdFormat),
            ("value", r),
            ("currency", "USD"));
        SaveRevenues();
    }

    void SaveRevenues() => MVMANAGER?.dataManager?.SetDovIverRevenue(_tooSmallRevenuesRR);

    /// <summary>This installation's identifier, made once and kept in the store.</summary>
    static string DeviceId()
    {
        MVDataManager? data = MVMANAGER?.dataManager;
        if (data is null)
        {
            return "";
        }

        string id = data.GetAdvertisingId();
        if (id.Length == 0)
        {
            id = Guid.NewGuid().ToString("N");
            data.SetAdvertisingId(id);
        }

        return id;
    }
}
