using System.Globalization;

using Elemancer.Game;

namespace Morvalen.VezaRezer;

/// <summary>
/// The publisher layer's store (keys end in "1", beside the game's own): the player's sound, music, vibration,
/// pause, aim and pad settings, language and consent choices, and the counters the publisher reports on. A counter
/// that reaches one of its milestones sends a one-time attribution event, remembered under
/// "MMP_EVENT_" + event name, and logs the analytics event "mv_" + event name.
/// </summary>
public sealed class MVDataManager : ADataManager
{
    public const string PLAYER_LAUNCH_COUNT = "MV_PLAYER_LAUNCH_COUNT";
    public const string PLAYER_GAME_COUNT = "MV_PLAYER_GAME_COUNT";
    public const string ADVERTISING_ID = "ADVERTISING_ID";
    public const string IOS_CONSENT_SHOWN = "IOS_CONSENT_SHOWN";
    public const string VIBRATION = "VIBRATION";
    public const string SOUNDEFFECT = "SOUNDEFFECT";
    public const string SOUNDMUSIC = "SOUNDMUSIC";
    public const string PAUSEONFOCUSLOSS = "PAUSEONFOCUSLOSS";
    public const string AB_PLAYER_SAMPLE = "MV_PLAYER_SAMPLE";
    public const string DOVIVER_REVENUE = "DOVIVER_REVENUE";
    public const string LANGUAGE = "LANGUAGE";
    public const string GDPR_ADS = "GDPR_ADS";
    public const string GDPR_ANALYTICS = "GDPR_ANALYTICS";
    public const string INTERSTITIALS_NB = "INTERSTITIALS_NB";
    public const string REWARDEDS_NB = "REWARDEDS_NB";
    public const string TIMESTAMP = "TIMESTAMP";
    public const string LEVEL_PLAYED = "LEVEL_PLAYED";
    public const string LEVEL_WON = "LEVEL_WON";
    public const string MMP_EVENT = "MMP_EVENT_";

    // The desktop's settings besides the design's three (and the pause on focus loss): a value stored damaged reads
    // as its default, with a warning (see ADataManager.GetIntSetting).
    public const string SOUNDEFFECT_VOLUME = "SOUNDEFFECT_VOLUME";
    public const string SOUNDMUSIC_VOLUME = "SOUNDMUSIC_VOLUME";
    public const string CAMERA_SHAKE = "CAMERA_SHAKE";
    public const string INTERFACE_SCALE = "INTERFACE_SCALE";
    public const string AIM_SENSITIVITY = "AIM_SENSITIVITY";
    public const string STICK_DEAD_ZONE = "STICK_DEAD_ZONE";
    public const string INVERT_LOOK = "INVERT_LOOK";

    /// <summary>Volumes are percentages, 0 to 100.</summary>
    public const int MAX_VOLUME = 100;

    /// <summary>The interface scale in percent of the screens as laid out.</summary>
    public const int DEFAULT_INTERFACE_SCALE = 100;
    public const int MIN_INTERFACE_SCALE = 75;
    public const int MAX_INTERFACE_SCALE = 125;

    /// <summary>The aim's turn per pixel of drag, as a multiple of the design's.</summary>
    public const float MIN_AIM_SENSITIVITY = 0.25f;
    public const float MAX_AIM_SENSITIVITY = 2f;

    /// <summary>The share of a pad stick's travel read as rest, in percent.</summary>
    public const int DEFAULT_STICK_DEAD_ZONE = 20;
    public const int MIN_STICK_DEAD_ZONE = 5;
    public const int MAX_STICK_DEAD_ZONE = 50;

    public const int DEFAULT_VIBRATION = 1;
    public const int DEFAULT_SOUNDEFFECT = 1;
    public const int DEFAULT_SOUNDMUSIC = 1;
    public const int DEFAULT_PAUSEONFOCUSLOSS = 1;

    /// <summary>The aim sensitivity of a finger on a touch screen: the view turns at the design's rate.</summary>
    public const float DEFAULT_AIM_SENSITIVITY_TOUCH = 1f;

    /// <summary>The aim sensitivity of a mouse: gentler, as a mouse moves in small precise steps (a 30-pixel drag turns the view some 3 degrees in a 1040-pixel-high window).</summary>
    public const float DEFAULT_AIM_SENSITIVITY_MOUSE = 0.4f;

    readonly int[] _interstitialsWatchedMilestones = [10, 15, 20];
    readonly int[] _rewardedsWatchedMilestones = [2, 5, 7];
    readonly int[] _levelPlayedMilestones = [1, 5, 10, 20, 50];
    readonly int[] _levelsReachedMilestones = [3, 5, 7, 10, 15, 20, 25, 30, 40, 50, 100, 150, 200, 250, 300, 400, 500];

    public MVDataManager()
        : base("", 1)
    {
    }

    protected override void Awake()
    {
        base.Awake();
        MVMANAGER?.dataManager = this;
        if (!HasKey(TIMESTAMP))
        {
            SetInt(TIMESTAMP, GetTimestamp());
        }
    }

    // The host has said what the pointer is by the first frame, when this runs.
    protected override void Start()
    {
        World.Input.AimSensitivity = GetAimSensitivity();
        World.Input.Pads.DeadZone = GetStickDeadZone() / 100f;
        World.Input.Pads.InvertLook = GetInvertLook();
    }

    public int GetPlayerLaunchCount() => GetInt(PLAYER_LAUNCH_COUNT);

    public void SetPlayerLaunchCount(int amount) => SetInt(PLAYER_LAUNCH_COUNT, amount);

    public void IncrementPlayerLaunchCount() => SetPlayerLaunchCount(PlusOne(GetPlayerLaunchCount()));

    public int GetPlayerGameCount() => GetInt(PLAYER_GAME_COUNT);

    public void SetPlayerGameCount(int amount) => SetInt(PLAYER_GAME_COUNT, amount);

    public void IncrementPlayerGameCount() => SetPlayerGameCount(PlusOne(GetPlayerGameCount()));

    public string GetAdvertisingId() => GetString(ADVERTISING_ID);

    public void SetAdvertisingId(string id) => SetString(ADVERTISING_ID, id);

    public bool GetIosConsentFlowShown() => GetBool(IOS_CONSENT_SHOWN);

    public void SetIosConsentFlowShown() => SetBool(IOS_CONSENT_SHOWN, true);

    public bool GetVibration() => GetInt(VIBRATION, DEFAULT_VIBRATION) == 1;

    public bool GetSoundEffect() => GetInt(SOUNDEFFECT, DEFAULT_SOUNDEFFECT) == 1;

    public bool GetSoundMusic() => GetInt(SOUNDMUSIC, DEFAULT_SOUNDMUSIC) == 1;

    public void SetVibration(bool on) => SetInt(VIBRATION, on ? 1 : 0);

    public void SetSoundEffect(bool on) => SetInt(SOUNDEFFECT, on ? 1 : 0);

    public void SetSoundMusic(bool on) => SetInt(SOUNDMUSIC, on ? 1 : 0);

    /// <summary>A level pauses when the window loses the focus (on unless the player turned it off); a minimised window always pauses it.</summary>
    public bool GetPauseOnFocusLoss() => GetIntSetting(PAUSEONFOCUSLOSS, DEFAULT_PAUSEONFOCUSLOSS, 0, 1) == 1;

    public void SetPauseOnFocusLoss(bool on) => SetInt(PAUSEONFOCUSLOSS, on ? 1 : 0);

    /// <summary>Stores the opposite of the current reading: on becomes off; off or any stored value other than 1 becomes on.</summary>
    public void ToggleVibration() => SetVibration(!GetVibration());

    public void ToggleSoundEffect() => SetSoundEffect(!GetSoundEffect());

    public void ToggleSoundMusic() => SetSoundMusic(!GetSoundMusic());

    /// <summary>The sound effects' volume, 0 to 100 (muting is the sound-effects setting's).</summary>
    public int GetSoundEffectVolume() => GetIntSetting(SOUNDEFFECT_VOLUME, MAX_VOLUME, 0, MAX_VOLUME);

    public void SetSoundEffectVolume(int volume) => SetInt(SOUNDEFFECT_VOLUME, Math.Clamp(volume, 0, MAX_VOLUME));

    /// <summary>The music's volume, 0 to 100 (muting is the music setting's).</summary>
    public int GetSoundMusicVolume() => GetIntSetting(SOUNDMUSIC_VOLUME, MAX_VOLUME, 0, MAX_VOLUME);

    public void SetSoundMusicVolume(int volume) => SetInt(SOUNDMUSIC_VOLUME, Math.Clamp(volume, 0, MAX_VOLUME));

    /// <summary>Blasts and impacts shake the camera (on by default).</summary>
    public bool GetCameraShake() => GetIntSetting(CAMERA_SHAKE, 1, 0, 1) == 1;

    public void SetCameraShake(bool on) => SetInt(CAMERA_SHAKE, on ? 1 : 0);

    /// <summary>The interface scale in percent, <see cref="MIN_INTERFACE_SCALE"/> to <see cref="MAX_INTERFACE_SCALE"/>.</summary>
    public int GetInterfaceScale() => GetIntSetting(INTERFACE_SCALE, DEFAULT_INTERFACE_SCALE, MIN_INTERFACE_SCALE, MAX_INTERFACE_SCALE);

    public void SetInterfaceScale(int percent) => SetInt(INTERFACE_SCALE, Math.Clamp(percent, MIN_INTERFACE_SCALE, MAX_INTERFACE_SCALE));

    /// <summary>
    /// The aim sensitivity, a multiple of the design's turn per pixel, <see cref="MIN_AIM_SENSITIVITY"/> to
    /// <see cref="MAX_AIM_SENSITIVITY"/>; left unset, the default of the pointer in use (a mouse's, a finger's).
    /// </summary>
    public float GetAimSensitivity() => GetFloatSetting(AIM_SENSITIVITY, DefaultAimSensitivity, MIN_AIM_SENSITIVITY, MAX_AIM_SENSITIVITY);

    float DefaultAimSensitivity => World.Input.PointerIsMouse ? DEFAULT_AIM_SENSITIVITY_MOUSE : DEFAULT_AIM_SENSITIVITY_TOUCH;

    /// <summary>Keeps the aim sensitivity (within its range) and hands it to the input at once.</summary>
    public void SetAimSensitivity(float sensitivity)
    {
        SetFloat(AIM_SENSITIVITY, float.IsNaN(sensitivity) ? DefaultAimSensitivity : Math.Clamp(sensitivity, MIN_AIM_SENSITIVITY, MAX_AIM_SENSITIVITY));
        World.Input.AimSensitivity = GetAimSensitivity();
    }

    /// <summary>The pads' stick dead zone in percent of a stick's travel, <see cref="MIN_STICK_DEAD_ZONE"/> to <see cref="MAX_STICK_DEAD_ZONE"/>.</summary>
    public int GetStickDeadZone() => GetIntSetting(STICK_DEAD_ZONE, DEFAULT_STICK_DEAD_ZONE, MIN_STICK_DEAD_ZONE, MAX_STICK_DEAD_ZONE);

    /// <summary>Keeps the stick dead zone (within its range) and hands it to the pads at once.</summary>
    public void SetStickDeadZone(int percent)
    {
        SetInt(STICK_DEAD_ZONE, Math.Clamp(percent, MIN_STICK_DEAD_ZONE, MAX_STICK_DEAD_ZONE));
        World.Input.Pads.DeadZone = GetStickDeadZone() / 100f;
    }

    /// <summary>The pad's look stick is inverted: pushed up, the view looks down (off by default).</summary>
    public bool GetInvertLook() => GetIntSetting(INVERT_LOOK, 0, 0, 1) == 1;

    /// <summary>Keeps the inverted look and hands it to the pads at once.</summary>
    public void SetInvertLook(bool on)
    {
        SetInt(INVERT_LOOK, on ? 1 : 0);
        World.Input.Pads.InvertLook = on;
    }

    public string GetPlayerSample() => GetString(AB_PLAYER_SAMPLE);

    public void SetPlayerSample(string sample) => SetString(AB_PLAYER_SAMPLE, sample);

    public bool HasPlayerSample() => HasKey(AB_PLAYER_SAMPLE);

    public void DeletePlayerSample() => DeleteKey(AB_PLAYER_SAMPLE);

    /// <summary>Advertising revenue not yet reported, by revenue key.</summary>
    public Dictionary<string, double> GetDovIverRevenue() => GetObject<Dictionary<string, double>>(DOVIVER_REVENUE, "{}") ?? [];

    public void SetDovIverRevenue(Dictionary<string, double> revenues) => SetObject(DOVIVER_REVENUE, revenues);

    public string GetLanguage() => GetString(LANGUAGE, "EN");

    public void SetLanguage(string lang) => SetString(LANGUAGE, lang);

    public bool HasLanguage() => HasKey(LANGUAGE);

    public bool GetGdprAds() => GetBool(GDPR_ADS, true);

    public bool GetGdprAnalytics() => GetBool(GDPR_ANALYTICS, true);

    public void SetGdprAds(bool consent) => SetBool(GDPR_ADS, consent);

    public void SetGdprAnalytics(bool analytics) => SetBool(GDPR_ANALYTICS, analytics);

    public int GetInterstitialsNb() => GetInt(INTERSTITIALS_NB);

    public int GetRewardedsNb() => GetInt(REWARDEDS_NB);

    public void IncrementInterstitialsNb()
    {
        int count = PlusOne(GetInterstitialsNb());
        SetInt(INTERSTITIALS_NB, count);
        CheckMmpEvent(count, _interstitialsWatchedMilestones, "_interstitials_watched");
    }

    public void IncrementRewardedsNb()
    {
        int count = PlusOne(GetRewardedsNb());
        SetInt(REWARDEDS_NB, count);
        CheckMmpEvent(count, _rewardedsWatchedMilestones, "_rewardeds_watched");
    }

    public int GetLevelPlayed() => GetInt(LEVEL_PLAYED);

    public int GetLevelWon() => GetInt(LEVEL_WON);

    /// <summary>A level ended: levels played + 1, and on a win levels won + 1, each checked against its milestones.</summary>
    public void IncrementLevelPlayed(bool win)
    {
        int played = PlusOne(GetLevelPlayed());
        SetInt(LEVEL_PLAYED, played);
        CheckMmpEvent(played, _levelPlayedMilestones, "_level_played");
        if (win)
        {
            int won = PlusOne(GetLevelWon());
            SetInt(LEVEL_WON, won);
            CheckMmpEvent(won, _levelsReachedMilestones, "_level_reached");
        }

        MVMANAGER?.analyticsManager?.LogEvent("mv_level_finished");
    }

    /// <summary>Now, in Unix seconds.</summary>
    public int GetTimestamp() => (int)(DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() / 1000);

    /// <summary>Seconds since the first launch.</summary>
    public int GetDiffTimestamp() => GetTimestamp() - GetInt(TIMESTAMP);

    public bool IsMmpEventSent(string name) => GetBool(MMP_EVENT + name);

    public void SetMmpEventSent(string name, bool value = true) => SetBool(MMP_EVENT + name, value);

    void CheckMmpEvent(int value, int[] milestones, string suffix)
    {
        foreach (int m in milestones)
        {
            string name = value.ToString(CultureInfo.InvariantCulture) + suffix;
            if (value == m && !IsMmpEventSent(name))
            {
                MVMANAGER?.mmpManager?.SendEvent(name);
                SetMmpEventSent(name, true);
                MVMANAGER?.analyticsManager?.LogEvent("mv_" + name);
                return;
            }
        }
    }
}
