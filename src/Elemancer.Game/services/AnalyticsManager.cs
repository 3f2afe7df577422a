namespace Morvalen.VezaRezer;

/// <summary>
/// The analytics service and SDK. On the desktop nothing is sent anywhere: game records, advertising
/// counts and revenues and the SDK's named events are appended to the local events file.
/// </summary>
public sealed class AnalyticsManager : BaseManager
{
    const string Service = "analytics";

    int _gameLevel;
    double _gameStart = -1;
    int _games;
    readonly int[] _shows = new int[3];
    readonly int[] _clicks = new int[3];
    readonly double[] _revenue = new double[3];

    EventsFile? _events;

    protected override void Awake()
    {
        MVMANAGER?.analyticsManager = this;
        _events = new EventsFile(MVPlatform.EventsFilePath, World.Log);
    }

    /// <summary>Opens a game record at <paramref name="level"/>.</summary>
    public void GameStarted(int level)
    {
        _gameLevel = level;
        _gameStart = Time.UnscaledTime;
        _games++;
        Write("game_started", ("level", level));
    }

    /// <summary>Closes the open game record with "WIN" or "LOSE", the score and the play time in milliseconds.</summary>
    public void GameFinished(bool levelComplete, float score)
    {
        if (_gameStart < 0)
        {
            return;
        }

        long playMs = (long)((Time.UnscaledTime - _gameStart) * 1000);
        _gameStart = -1;
        Write("game_finished", ("level", _gameLevel), ("status", levelComplete ? "WIN" : "LOSE"), ("score", score), ("play_time_ms", playMs));
    }

    public void CountAdShow(AdKind kind)
    {
        _shows[(int)kind]++;
        Write("ad_show", ("format", Format(kind)));
    }

    public void CountAdClick(AdKind kind)
    {
        _clicks[(int)kind]++;
        Write("ad_click", ("format", Format(kind)));
    }

    /// <summary>Appends a paid impression to the session's list for its kind.</summary>
    public void AddAdRevenue(AdKind kind, AdRevenueRecord record)
    {
        _revenue[(int)kind] += record.revenue;
        Write("ad_revenue",
            ("format", Format(kind)),
            ("revenue", record.revenue),
            ("country_code", record.country_code),
            ("network_name", record.network_name),
            ("ad_unit_id", record.ad_unit_id),
            ("network_placement", record.network_placement),
            ("placement", record.placement),
            ("creative_id", record.creative_id));
    }

    /// <summary>An analytics SDK event with its parameters, in order.</summary>
    public void LogEvent(string name, params (string Key, object Value)[] parameters) => Write(name, parameters);

    /// <summary>The session record, written when the application quits.</summary>
    protected override void OnApplicationQuit()
    {
        base.OnApplicationQuit();
        double seconds = Time.UnscaledTime;
        Write("session",
            ("games", _games),
            ("seconds", Math.Round(seconds, 1)),
            ("frames_per_second", seconds > 0 ? Math.Round(Time.FrameCount / seconds, 1) : 0),
            ("ads_rewarded", _shows[(int)AdKind.Rewarded]),
            ("ads_interstitial", _shows[(int)AdKind.Interstitial]),
            ("ads_banner", _shows[(int)AdKind.Banner]),
            ("ad_clicks", _clicks.Sum()),
            ("ad_revenue", _revenue.Sum()));
    }

    /// <summary>The ad format name used in events: "REWARDED", "INTER" or "BANNER".</summary>
    public static string Format(AdKind kind) => kind switch
    {
        AdKind.Rewarded => "REWARDED",
        AdKind.Interstitial => "INTER",
        _ => "BANNER",
    };

    void Write(string name, params (string Key, object Value)[] parameters) => _events?.Append(Service, name, parameters);
}
