namespace Morvalen.VezaRezer;

/// <summary>Where the player is, as the consent rules see it.</summary>
public enum ConsentGeography
{
    Unknown,

    /// <summary>A region where personal-data consent must be asked (the European area).</summary>
    Gdpr,

    Other,
}

/// <summary>What the ad-mediation SDK reports when it has started.</summary>
public sealed record SdkConfiguration(string CountryCode, ConsentGeography ConsentFlowUserGeography);

/// <summary>One advertisement as the SDK describes it; <see cref="Revenue"/> is in US dollars.</summary>
public sealed record AdInfo(
    string AdUnitIdentifier,
    string AdFormat,
    string NetworkName,
    string NetworkPlacement,
    string Placement,
    string CreativeIdentifier,
    double Revenue);

public sealed record AdError(int Code, string Message)
{
    public const int NoFill = 204;
    public const int NotInitialized = -1;
    public const int InvalidSdkKey = -2;
    public const int NotReady = -23;
    public const int DisplayFailed = -4205;
}

public enum BannerPosition
{
    BottomCenter,
    TopCenter,
}

/// <summary>The events of one kind of advertisement, each with the ad unit identifier first.</summary>
public sealed class AdEvents
{
    public event Action<string, AdInfo>? OnAdLoadedEvent;

    public event Action<string, AdError>? OnAdLoadFailedEvent;

    public event Action<string, AdInfo>? OnAdDisplayedEvent;

    public event Action<string, AdError, AdInfo>? OnAdDisplayFailedEvent;

    public event Action<string, AdInfo>? OnAdClickedEvent;

    public event Action<string, AdInfo>? OnAdHiddenEvent;

    public event Action<string, AdInfo>? OnAdRevenuePaidEvent;

    /// <summary>Rewarded advertisements only: the advertisement was watched to its end.</summary>
    public event Action<string, AdInfo>? OnAdReceivedRewardEvent;

    internal void Loaded(AdInfo ad) => OnAdLoadedEvent?.Invoke(ad.AdUnitIdentifier, ad);

    internal void LoadFailed(string adUnit, AdError error) => OnAdLoadFailedEvent?.Invoke(adUnit, error);

    internal void Displayed(AdInfo ad) => OnAdDisplayedEvent?.Invoke(ad.AdUnitIdentifier, ad);

    internal void DisplayFailed(AdInfo ad, AdError error) => OnAdDisplayFailedEvent?.Invoke(ad.AdUnitIdentifier, error, ad);

    internal void Clicked(AdInfo ad) => OnAdClickedEvent?.Invoke(ad.AdUnitIdentifier, ad);

    internal void Hidden(AdInfo ad) => OnAdHiddenEvent?.Invoke(ad.AdUnitIdentifier, ad);

    internal void RevenuePaid(AdInfo ad) => OnAdRevenuePaidEvent?.Invoke(ad.AdUnitIdentifier, ad);

    internal void ReceivedReward(AdInfo ad) => OnAdReceivedRewardEvent?.Invoke(ad.AdUnitIdentifier, ad);
}
