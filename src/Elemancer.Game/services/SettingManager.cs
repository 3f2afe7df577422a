using Elemancer.Engine;
using Elemancer.Engine.Input;
using Elemancer.Engine.Scenes;
using Elemancer.Engine.UI;
using Elemancer.Game;

namespace Morvalen.VezaRezer;

/// <summary>
/// The settings panel, on its own canvas: toggles for sound effects, music and vibration (each shown only when
/// the configuration allows it), the privacy button, the close buttons and the version label. The toggles
/// write the player's settings at once; a toggle's image is tinted <see cref="COLOR_ON"/> or
/// <see cref="COLOR_OFF"/>, and a "State" label under it, if it has one, reads ON or OFF.
/// </summary>
public sealed class SettingManager : BaseManager
{
    public static readonly Color COLOR_ON = new(1f, 1f, 1f, 1f);
    public static readonly Color COLOR_OFF = new(0.7f, 0.7f, 0.7f, 1f);

    /// <summary>Longest time, in seconds of game time, between the two presses on the version label that open the mediation debugger.</summary>
    const float DoublePressSeconds = 0.3f;

    /// <summary>The panel, shown and hidden as a whole.</summary>
    public SceneObject? content;

    public Button? bClose;
    public Button? bCloseBlackBG;
    public Button? bDataPrivacy;
    public Button? bSoundEffect;
    public Button? bSoundMusic;
    public Button? bVibration;
    public Button? bLang;
    public Button? bVersion;

    /// <summary>Groups the toggles and the language button.</summary>
    public SceneObject? panelBts;

    public Text? tVersion;

    double _versionLastClick = double.NegativeInfinity;

    /// <summary>The panel is open.</summary>
    public bool IsShown => content is { ActiveInHierarchy: true };

    protected override void Awake()
    {
        MVMANAGER?.settingManager = this;
        MVConfig? config = MVMANAGER?.mvConfig;
        bSoundEffect?.SceneObject.SetActive(config?.SoundEffect == true);
        bSoundMusic?.SceneObject.SetActive(config?.SoundMusic == true);
        bVibration?.SceneObject.SetActive(config?.Vibration == true);
        bLang?.SceneObject.SetActive(false);

        tVersion?.Content = "v" + ApplicationVersion() + "  sdk" + MVConfig.VERSION + SampleSuffix();
        bVersion?.OnClick.AddListener(OnVersionPressed);
    }

    protected override void Start()
    {
        // Languages come from the localisation service; with one language the language button stays hidden.
        panelBts?.SetActive(IsActive(bSoundEffect) || IsActive(bSoundMusic) || IsActive(bVibration) || IsActive(bLang));
        bClose?.OnClick.AddListener(Hide);
        bCloseBlackBG?.OnClick.AddListener(Hide);
        bDataPrivacy?.OnClick.AddListener(() => MVMANAGER?.adsManager?.DisplayGDPR());
        bSoundEffect?.OnClick.AddListener(() =>
        {
            MVMANAGER?.dataManager?.ToggleSoundEffect();
            UpdateIHM();
        });
        bSoundMusic?.OnClick.AddListener(() =>
        {
            MVMANAGER?.dataManager?.ToggleSoundMusic();
            MVMANAGER?.soundManager?.CheckStartStopMusic();
            UpdateIHM();
        });
        bVibration?.OnClick.AddListener(() =>
        {
            MVMANAGER?.dataManager?.ToggleVibration();
            MVMANAGER?.vibrationManager?.LightImpact(0.03f, "");
            UpdateIHM();
        });
        UpdateIHM();
    }

    protected override void Update()
    {
        if (IsShown && World.Input.GetKeyDown(Key.Escape))
        {
            Hide();
        }
    }

    /// <summary>Opens the panel.</summary>
    public void Show() => content?.SetActive(true);

    /// <summary>Refreshes the tints of the toggles the configuration shows.</summary>
    public void UpdateIHM()
    {
        MVConfig? config = MVMANAGER?.mvConfig;
        MVDataManager? data = MVMANAGER?.dataManager;
        if (config is null || data is null)
        {
            return;
        }

        if (config.SoundEffect)
        {
            Tint(bSoundEffect, data.GetSoundEffect());
        }

        if (config.SoundMusic)
        {
            Tint(bSoundMusic, data.GetSoundMusic());
        }

        if (config.Vibration)
        {
            Tint(bVibration, data.GetVibration());
        }
    }

    void Hide() => content?.SetActive(false);

    void OnVersionPressed()
    {
        double now = Time.Time;
        if (now - _versionLastClick < DoublePressSeconds)
        {
            MVMANAGER?.adsManager?.sdk.ShowMediationDebugger();
        }

        _versionLastClick = now;
    }

    static void Tint(Button? toggle, bool on)
    {
        if (toggle is null)
        {
            return;
        }

        toggle.GetComponent<Image>()?.Color = on ? COLOR_ON : COLOR_OFF;
        if (toggle.Transform.Find("State")?.SceneObject.GetComponent<Text>() is { } state)
        {
            state.Content = on ? "ON" : "OFF";
        }
    }

    static bool IsActive(Button? button) => button is not null && button.SceneObject.ActiveSelf;

    string SampleSuffix()
    {
        string sample = MVMANAGER?.dataManager?.GetPlayerSample() ?? "";
        return sample.Length == 0 ? "" : " (" + sample + ")";
    }

    static string ApplicationVersion() => typeof(Game).Assembly.GetName().Version?.ToString(3) ?? "1.0.0";
}
