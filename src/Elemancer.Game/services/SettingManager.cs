using System.Globalization;
using System.Numerics;
using System.Reflection;

using Elemancer.Engine;
using Elemancer.Engine.Hosting;
using Elemancer.Engine.Input;
using Elemancer.Engine.Scenes;
using Elemancer.Engine.UI;
using Elemancer.Game;

namespace Morvalen.VezaRezer;

/// <summary>
/// The settings panel, on its own canvas: toggles for sound effects, music and vibration (each shown only when
/// the configuration allows it), the desktop's settings (the sound and music volumes, camera shake, pause on focus
/// loss, aim sensitivity, a pad's stick dead zone and inverted look, and the window's full screen, vertical sync, anti-aliasing, size and interface scale), the
/// controls button, the privacy button, the close buttons and the version label. Every choice applies at once and
/// is kept: the player's settings in the store, the window's by the window (<see cref="World.Window"/>), anti-aliasing
/// from the next start. A toggle's image is tinted <see cref="COLOR_ON"/> or <see cref="COLOR_OFF"/>, and its "State"
/// label, if it has one, reads ON or OFF; a slider's row (the slider's parent) shows its value in a "Value" label, and
/// a choice row steps through its presets with its "bPrev" and "bNext" buttons. The rows stand in two columns, side
/// by side on a wide screen and one above the other on a narrow one, and the panel shrinks to fit the screen.
/// </summary>
public sealed class SettingManager : BaseManager
{
    public static readonly Color COLOR_ON = new(1f, 1f, 1f, 1f);
    public static readonly Color COLOR_OFF = new(0.7f, 0.7f, 0.7f, 1f);

    /// <summary>The window sizes offered, narrowest first.</summary>
    public static readonly IReadOnlyList<(int Width, int Height)> WindowSizes = [(600, 1040), (720, 1280), (1024, 768), (1280, 720), (1600, 900), (1920, 1080), (2560, 1440)];

    /// <summary>The interface scales offered, in percent.</summary>
    public static readonly IReadOnlyList<int> InterfaceScales = [75, 90, 100, 110, 125];

    /// <summary>The stick dead zones offered, in percent of a stick's travel.</summary>
    public static readonly IReadOnlyList<int> StickDeadZones = [5, 10, 15, 20, 25, 30, 40, 50];

    /// <summary>Longest time, in seconds of game time, between the two presses on the version label that open the mediation debugger.</summary>
    const float DoublePressSeconds = 0.3f;

    /// <summary>The panel's layout, in reference pixels: a column's width, the space around and between its rows, the title's and the footer's heights.</summary>
    const float ColumnWidth = 1100f;
    const float Padding = 60f;
    const float RowGap = 16f;
    const float ColumnGap = 80f;
    const float TitleHeight = 150f;
    const float FooterHeight = 170f;

    /// <summary>The share of the screen the panel may cover at most, each way.</summary>
    const float ScreenShare = 0.94f;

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
    public Button? bCameraShake;
    public Button? bPauseOnFocusLoss;
    public Button? bFullScreen;
    public Button? bVSync;
    public Button? bAntialiasing;
    public Button? bInvertLook;

    /// <summary>Opens the controls screen: whoever builds it listens to its clicks.</summary>
    public Button? bControls;

    /// <summary>The volumes (0 to 100) and the aim sensitivity (in percent of the design's, for drags, keys and sticks alike).</summary>
    public Slider? sSoundEffect;
    public Slider? sSoundMusic;
    public Slider? sAimSensitivity;

    /// <summary>The choice rows of the window size, the interface scale and the stick dead zone (a choice, so a pad alone can change it).</summary>
    public Transform? cWindowSize;
    public Transform? cInterfaceScale;
    public Transform? cStickDeadZone;

    /// <summary>Says that anti-aliasing changes at the next start; shown while the choice differs from the window's.</summary>
    public SceneObject? tNextStart;

    /// <summary>The panel itself and its two columns of rows.</summary>
    public RectTransform? panel;
    public RectTransform? columnLeft;
    public RectTransform? columnRight;

    /// <summary>Groups the toggles and the language button.</summary>
    public SceneObject? panelBts;

    public Text? tVersion;

    double _versionLastClick = double.NegativeInfinity;
    Vector2 _laidOutFor;

    /// <summary>The panel is open.</summary>
    public bool IsShown => content is { ActiveInHierarchy: true };

    MVDataManager? Data => MVMANAGER?.dataManager;

    protected override void Awake()
    {
        MVMANAGER?.settingManager = this;
        MVConfig? config = MVMANAGER?.mvConfig;
        bSoundEffect?.SceneObject.SetActive(config?.SoundEffect == true);
        bSoundMusic?.SceneObject.SetActive(config?.SoundMusic == true);
        bVibration?.SceneObject.SetActive(config?.Vibration == true);
        bLang?.SceneObject.SetActive(false);
        sSoundEffect?.Transform.Parent?.SceneObject.SetActive(config?.SoundEffect == true);
        sSoundMusic?.Transform.Parent?.SceneObject.SetActive(config?.SoundMusic == true);

        tVersion?.Content = "v" + ApplicationVersion() + "  sdk" + MVConfig.VERSION + SampleSuffix();
        bVersion?.OnClick.AddListener(OnVersionPressed);
        ApplyInterfaceScale();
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
            Data?.ToggleSoundEffect();
            UpdateIHM();
        });
        bSoundMusic?.OnClick.AddListener(() =>
        {
            Data?.ToggleSoundMusic();
            MVMANAGER?.soundManager?.CheckStartStopMusic();
            UpdateIHM();
        });
        bVibration?.OnClick.AddListener(() =>
        {
            Data?.ToggleVibration();
            MVMANAGER?.vibrationManager?.LightImpact(0.03f, "");
            UpdateIHM();
        });
        OnSlide(sSoundEffect, value => Data?.SetSoundEffectVolume((int)value));
        OnSlide(sSoundMusic, value =>
        {
            Data?.SetSoundMusicVolume((int)value);
            MVMANAGER?.soundManager?.UpdateMusicVolume();
        });
        OnSlide(sAimSensitivity, value => Data?.SetAimSensitivity(value / 100f));
        OnChoice(cStickDeadZone, direction => Step(StickDeadZones, CurrentStickDeadZone(), direction) is { } zone ? () => Data?.SetStickDeadZone(zone) : null);
        OnPress(bInvertLook, () => Data?.SetInvertLook(!Data.GetInvertLook()));
        OnPress(bCameraShake, () => Data?.SetCameraShake(!Data.GetCameraShake()));
        OnPress(bPauseOnFocusLoss, () => Data?.SetPauseOnFocusLoss(!Data.GetPauseOnFocusLoss()));
        OnPress(bFullScreen, () => World.Window.FullScreen = !World.Window.FullScreen);
        OnPress(bVSync, () => World.Window.VSync = !World.Window.VSync);
        OnPress(bAntialiasing, () => World.Window.Antialiasing = !World.Window.Antialiasing);
        OnChoice(cWindowSize, direction => Step(WindowSizes, World.Window.Size, direction) is { } size ? () => World.Window.Size = size : null);
        OnChoice(cInterfaceScale, direction => Step(InterfaceScales, CurrentInterfaceScale(), direction) is { } scale ? () => SetInterfaceScale(scale) : null);
        UpdateIHM();
    }

    protected override void Update() => FollowWindow();

    /// <summary>While the panel is open, follows the window, which changes from outside too (F11, a resized window).</summary>
    void FollowWindow()
    {
        if (!IsShown)
        {
            return;
        }

        if (CanvasSize() != _laidOutFor)
        {
            Layout();
        }

        ShowWindowChoices();
    }

    /// <summary>Opens the panel, fitted to the window's current shape.</summary>
    public void Show()
    {
        content?.SetActive(true);
        Layout();
        UpdateIHM();
    }

    /// <summary>Refreshes the tints of the toggles the configuration shows, and every other setting's look.</summary>
    public void UpdateIHM()
    {
        MVConfig? config = MVMANAGER?.mvConfig;
        MVDataManager? data = Data;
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

        Tint(bCameraShake, data.GetCameraShake());
        Tint(bPauseOnFocusLoss, data.GetPauseOnFocusLoss());
        ShowSlider(sSoundEffect, data.GetSoundEffectVolume(), "");
        ShowSlider(sSoundMusic, data.GetSoundMusicVolume(), "");
        ShowSlider(sAimSensitivity, MathF.Round(data.GetAimSensitivity() * 100f), "%");
        int zone = data.GetStickDeadZone();
        ShowChoice(cStickDeadZone, zone.ToString(CultureInfo.InvariantCulture) + "%", Step(StickDeadZones, zone, -1) is not null, Step(StickDeadZones, zone, 1) is not null);
        Tint(bInvertLook, data.GetInvertLook());
        ShowWindowChoices();
    }

    void Hide() => content?.SetActive(false);

    /// <summary>
    /// Stacks each column's active rows from its top, puts the columns side by side when the screen is wide enough
    /// and one above the other otherwise, sizes the panel round them and scales it down to fit the screen.
    /// </summary>
    void Layout()
    {
        if (panel is null || columnLeft is null || columnRight is null)
        {
            return;
        }

        Vector2 canvas = CanvasSize();
        _laidOutFor = canvas;
        float left = Stack(columnLeft);
        float right = Stack(columnRight);
        bool sideBySide = canvas.X >= (2 * ColumnWidth) + ColumnGap + (2 * Padding);
        float top = Padding + TitleHeight;
        Place(columnLeft, Padding, top, left);
        Place(columnRight, sideBySide ? Padding + ColumnWidth + ColumnGap : Padding, sideBySide ? top : top + left + RowGap, right);
        var size = new Vector2(
            (sideBySide ? (2 * ColumnWidth) + ColumnGap : ColumnWidth) + (2 * Padding),
            top + (sideBySide ? MathF.Max(left, right) : left + RowGap + right) + FooterHeight + Padding);
        panel.SetAnchors(new Vector2(0.5f), new Vector2(0.5f));
        panel.AnchoredPosition = Vector2.Zero;
        panel.SizeDelta = size;
        // As large as the window's share allows: on a landscape window the canvas is the reference grown wide, so the
        // panel grows with its height rather than staying at the portrait reference's size.
        float scale = MathF.Min(canvas.X * ScreenShare / size.X, canvas.Y * ScreenShare / size.Y);
        panel.Transform.LocalScale = new Vector3(scale, scale, 1f);
    }

    /// <summary>Lays the column's active rows out from its top, each at the height its template gives it; returns the column's height.</summary>
    static float Stack(RectTransform column)
    {
        float y = 0f;
        foreach (Transform child in column.Transform.Children)
        {
            if (!child.SceneObject.ActiveSelf || child.SceneObject.GetComponent<RectTransform>() is not { } row)
            {
                continue;
            }

            row.SetAnchors(new Vector2(0f, 1f), Vector2.One);
            row.Pivot = new Vector2(0.5f, 1f);
            row.AnchoredPosition = new Vector2(0f, -y);
            row.SizeDelta = row.SizeDelta with { X = 0f };
            y += row.SizeDelta.Y + RowGap;
        }

        return MathF.Max(0f, y - RowGap);
    }

    static void Place(RectTransform column, float x, float top, float height)
    {
        column.SetAnchors(new Vector2(0f, 1f), new Vector2(0f, 1f));
        column.Pivot = new Vector2(0f, 1f);
        column.AnchoredPosition = new Vector2(x, -top);
        column.SizeDelta = new Vector2(ColumnWidth, height);
    }

    Vector2 CanvasSize() => content?.GetComponent<RectTransform>()?.Size ?? Vector2.Zero;

    /// <summary>The window's choices, which may change while the panel is open (F11, a resized window).</summary>
    void ShowWindowChoices()
    {
        IGameWindow window = World.Window;
        Tint(bFullScreen, window.FullScreen);
        Tint(bVSync, window.VSync);
        Tint(bAntialiasing, window.Antialiasing);
        tNextStart?.SetActive(window.Antialiasing != window.AntialiasingInUse);
        (int width, int height) = window.Size;
        ShowChoice(cWindowSize, width.ToString(CultureInfo.InvariantCulture) + " x " + height.ToString(CultureInfo.InvariantCulture), Step(WindowSizes, window.Size, -1) is not null, Step(WindowSizes, window.Size, 1) is not null);
        int scale = CurrentInterfaceScale();
        ShowChoice(cInterfaceScale, scale.ToString(CultureInfo.InvariantCulture) + "%", Step(InterfaceScales, scale, -1) is not null, Step(InterfaceScales, scale, 1) is not null);
    }

    int CurrentInterfaceScale() => Data?.GetInterfaceScale() ?? MVDataManager.DEFAULT_INTERFACE_SCALE;

    int CurrentStickDeadZone() => Data?.GetStickDeadZone() ?? MVDataManager.DEFAULT_STICK_DEAD_ZONE;

    void SetInterfaceScale(int percent)
    {
        Data?.SetInterfaceScale(percent);
        ApplyInterfaceScale();
        Layout();
    }

    void ApplyInterfaceScale() => World.Input.Ui.InterfaceScale = CurrentInterfaceScale() / 100f;

    /// <summary>The preset after (<paramref name="direction"/> 1) or before (-1) <paramref name="current"/> in the ordered presets; null past either end.</summary>
    static T? Step<T>(IReadOnlyList<T> presets, T current, int direction)
        where T : struct, IComparable<T>
    {
        if (direction > 0)
        {
            foreach (T preset in presets)
            {
                if (preset.CompareTo(current) > 0)
                {
                    return preset;
                }
            }

            return null;
        }

        for (int i = presets.Count - 1; i >= 0; i--)
        {
            if (presets[i].CompareTo(current) < 0)
            {
                return presets[i];
            }
        }

        return null;
    }

    void OnPress(Button? toggle, Action change) => toggle?.OnClick.AddListener(() =>
    {
        change();
        UpdateIHM();
    });

    void OnSlide(Slider? slider, Action<float> change) => slider?.OnValueChanged.AddListener(() =>
    {
        change(slider.Value);
        UpdateIHM();
    });

    /// <summary>Wires a choice row's buttons to what <paramref name="step"/> gives for a direction: the change to make, or null where there is none.</summary>
    void OnChoice(Transform? row, Func<int, Action?> step)
    {
        ChoiceButton(row, "bPrev")?.OnClick.AddListener(() => Choose(step(-1)));
        ChoiceButton(row, "bNext")?.OnClick.AddListener(() => Choose(step(1)));
    }

    void Choose(Action? change)
    {
        change?.Invoke();
        UpdateIHM();
    }

    static Button? ChoiceButton(Transform? row, string name) => row?.Find(name)?.SceneObject.GetComponent<Button>();

    static void ShowChoice(Transform? row, string value, bool canGoBack, bool canGoOn)
    {
        if (row is null)
        {
            return;
        }

        row.Find("Value")?.SceneObject.GetComponent<Text>()?.Content = value;
        ChoiceButton(row, "bPrev")?.Interactable = canGoBack;
        ChoiceButton(row, "bNext")?.Interactable = canGoOn;
    }

    static void ShowSlider(Slider? slider, float value, string unit)
    {
        if (slider is null)
        {
            return;
        }

        slider.SetValueWithoutNotify(value);
        slider.Transform.Parent?.Find("Value")?.SceneObject.GetComponent<Text>()?.Content = slider.Value.ToString("0", CultureInfo.InvariantCulture) + unit;
    }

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
        string sample = Data?.GetPlayerSample() ?? "";
        return sample.Length == 0 ? "" : " (" + sample + ")";
    }

    /// <summary>The game's version as the build names it, without the source revision the build appends after a '+'.</summary>
    static string ApplicationVersion() =>
        typeof(Game).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0] ?? "";
}
