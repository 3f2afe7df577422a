namespace Morvalen.VezaRezer;

/// <summary>The three kinds of advertisement.</summary>
public enum AdKind
{
    Rewarded,
    Interstitial,
    Banner,
}

/// <summary>One paid impression as the analytics session keeps it.</summary>
public sealed record AdRevenueRecord(
    double revenue,
    string country_code,
    string network_name,
    string ad_unit_id,
    string network_placement,
    string placement,
    string creative_id);
