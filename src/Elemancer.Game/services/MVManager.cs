namespace Morvalen.VezaRezer;

/// <summary>
/// The publisher services hub: one instance for the whole run, kept across scene loads. Each service
/// writes itself into its property here when it is created; the game announces level starts and ends.
/// </summary>
public sealed class MVManager : BaseManager
{
    /// <summary>The single hub; a second one destroys itself.</summary>
    public static MVManager? instance;

    public MVConfig? mvConfig;

    /// <summary>True between <see cref="OnGameStarted"/> and <see cref="OnGameFinished"/>.</summary>
    public bool HasGameStarted { get; private set; }

    public AdsManager? adsManager { get; internal set; }

    public AnalyticsManager? analyticsManager { get; internal set; }

    /// <summary>The attribution service.</summary>
    public MmpManager? mmpManager { get; internal set; }

    public SettingManager? settingManager { get; internal set; }

    public SoundManager? soundManager { get; internal set; }

    public VibrationManager? vibrationManager { get; internal set; }

    public MVDataManager? dataManager { get; internal set; }

    protected override void Awake()
    {
        if (instance is { IsAlive: true } && instance != this)
        {
            World.DestroyImmediate(SceneObject);
            return;
        }

        instance = this;
        MVMANAGER = this;
        World.Scene.KeepAcrossLoads(SceneObject);
        if (mvConfig is not null)
        {
            MVPlatform.ConfigureHub?.Invoke(mvConfig);
            if (!MVPlatform.DeveloperBuild)
            {
                mvConfig.activeLogs.Clear();
                mvConfig.abTestingDebugLog = false;
            }
        }

        World.Log.Info("[VezaRezer] MVManager : Initialize !");
    }

    /// <summary>Counts this launch; at the 20th, sends "20_game_launch" once the attribution service has started.</summary>
    protected override void Start()
    {
        dataManager?.IncrementPlayerLaunchCount();
        if (dataManager?.GetPlayerLaunchCount() == 20 && mmpManager is { } mmp)
        {
            mmp.OnMmpsInit += () => mmp.SendEvent("20_game_launch");
        }
    }

    /// <summary>A level started at <paramref name="level"/>; ignored while one is already running.</summary>
    public void OnGameStarted(int level)
    {
        if (HasGameStarted)
        {
            return;
        }

        HasGameStarted = true;
        analyticsManager?.GameStarted(level);
        dataManager?.IncrementPlayerGameCount();
    }

    /// <summary>The running level ended; ignored when none is running.</summary>
    public void OnGameFinished(bool levelComplete, float score = 0)
    {
        if (!HasGameStarted)
        {
            return;
        }

        HasGameStarted = false;
        analyticsManager?.GameFinished(levelComplete, score);
        dataManager?.IncrementLevelPlayed(levelComplete);
    }

    public bool IsFirstTimeAppLaunched() => GetPlayerLaunchCount() == 1;

    public int GetPlayerLaunchCount() => dataManager?.GetPlayerLaunchCount() ?? 0;

    /// <summary>Forgets the hub; a new world starts without one.</summary>
    internal static void ResetInstance()
    {
        instance = null;
        MVMANAGER = null;
    }
}
