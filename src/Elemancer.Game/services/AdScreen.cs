using System.Globalization;
using System.Numerics;

using Elemancer.Engine;
using Elemancer.Engine.Scenes;
using Elemancer.Engine.UI;
using Elemancer.Game;
using Elemancer.Game.Util;

namespace Morvalen.VezaRezer;

/// <summary>
/// A full-screen advertisement of the simulated network, over everything in the window. It counts down in
/// real time (game time is stopped under it). An interstitial's close button appears when the countdown
/// ends; a rewarded advertisement can be skipped at any time but pays only when watched to its end.
/// A key of going back or of confirming (Esc and Enter always) closes it once closing is allowed. The keyboard's and
/// the pads' focus goes to the close or skip button, never to the advertisement itself.
/// </summary>
public sealed class AdScreen : Behaviour
{
    public sealed record Creative(string Title, string Tagline, string Color);

    internal static readonly Creative[] Creatives =
    [
        new("Crystal Keep", "Build the tallest tower in the kingdom!", "#5b3fa8"),
        new("Garden Match", "Three in a row. Thousands of flowers.", "#206640"),
        new("Turbo Karts", "Drift, boost, win. Race your friends!", "#a8391f"),
        new("Deep Sea Idle", "Your submarine keeps diving while you sleep.", "#1a5e87"),
    ];

    static readonly Color Dark = new(0.05f, 0.05f, 0.07f, 1f);
    static readonly Color Light = Color.White;

    /// <summary>
    /// Doubles as the open flag: Finish sets it to null, after which clicks and further closing do
    /// nothing.
    /// </summary>
    AdMediationSdk? _sdk;
    AdUnit? _unit;
    bool _closeAtOnce;
    double _remaining;
    int _shownSeconds = -1;
    bool _finished;
    Text? _countdown;
    Button? _close;
    Button? _skip;

    public AdKind Kind => _unit?.Kind ?? AdKind.Interstitial;

    internal static AdScreen Open(AdMediationSdk sdk, AdUnit unit, float seconds, bool closeAtOnce)
    {
        RectTransform canvas = UiKit.Canvas(sdk.World, "AdScreen", AdMediationSdk.ScreenSortOrder, sdk.Transform);
        AdScreen screen = canvas.SceneObject.AddComponent<AdScreen>();
        screen._sdk = sdk;
        screen._unit = unit;
        screen._closeAtOnce = closeAtOnce;
        // A negative duration becomes 0, so the countdown ends on the first Update.
        screen._remaining = Math.Max(0f, seconds);
        // Must come after the assignments above, because Build reads Kind and _remaining. The unit
        // must already hold a loaded Ad.
        screen.Build(unit.Ad!);
        return screen;
    }

    /// <summary>Closes the advertisement as the close button does; refused while the countdown runs.</summary>
    public void Close()
    {
        if (_finished)
        {
            Finish(watched: true);
        }
    }

    /// <summary>Closes a rewarded advertisement before its end: no reward.</summary>
    public void Skip()
    {
        // Once the countdown has ended this does nothing, so an earned reward can't be turned into
        // a skip.
        if (!_finished && Kind == AdKind.Rewarded)
        {
            Finish(watched: false);
        }
    }

    protected override void Update()
    {
        if (_closeAtOnce)
        {
            Finish(watched: true);
            return;
        }

        if (!_finished)
        {
            _remaining -= Time.UnscaledDeltaTime;
            if (_remaining <= 0)
            {
                _remaining = 0;
                _finished = true;
                _shownSeconds = -1;
                _close?.SceneObject.SetActive(true);
                _skip?.SceneObject.SetActive(false);
            }

            ShowCountdown();
        }

        if (_finished && (PanelKeys.Back(SceneObject) || PanelKeys.Confirm(SceneObject)))
        {
            Close();
        }
    }

    void Build(AdInfo ad)
    {
        Creative creative = Array.Find(Creatives, c => c.Title == ad.CreativeIdentifier) ?? Creatives[0];
        Transform root = Transform;
        UiKit.Panel(root, "Backdrop", Vector2.Zero, Vector2.One, Dark);
        Image art = UiKit.Panel(root, "Creative", new Vector2(0.06f, 0.2f), new Vector2(0.94f, 0.85f), Color.FromHex(creative.Color), 48f);
        art.SceneObject.AddComponent<Button>().OnClick.AddListener(() => _sdk?.OnScreenClicked(_unit!));
        art.SceneObject.AddComponent<SkipFocus>();
        UiKit.Label(art.Transform, "Title", creative.Title, new Vector2(0.05f, 0.55f), new Vector2(0.95f, 0.75f), 120f, Light).Bold = true;
        UiKit.Label(art.Transform, "Tagline", creative.Tagline, new Vector2(0.08f, 0.35f), new Vector2(0.92f, 0.55f), 56f, Light);
        UiKit.Label(root, "Sponsor", "Advertisement", new Vector2(0.06f, 0.87f), new Vector2(0.6f, 0.93f), 48f, new Color(1f, 1f, 1f, 0.7f), Alignment.MiddleLeft);
        _countdown = UiKit.Label(root, "Countdown", "", new Vector2(0.6f, 0.87f), new Vector2(0.94f, 0.93f), 56f, Light, Alignment.MiddleRight);
        _close = UiKit.Button(root, "bCloseAd", "Close", new Vector2(0.3f, 0.07f), new Vector2(0.7f, 0.15f), Light, Dark, Close);
        _close.Main = true;
        _close.SceneObject.SetActive(false);
        if (Kind == AdKind.Rewarded)
        {
            _skip = UiKit.Button(root, "bSkipAd", "Skip (no reward)", new Vector2(0.25f, 0.07f), new Vector2(0.75f, 0.15f), new Color(1f, 1f, 1f, 0.25f), Light, Skip, 44f);
            _skip.Main = true;
        }

        ShowCountdown();
    }

    void ShowCountdown()
    {
        // Rounds up, so 4.2 seconds left reads 5 and 0 appears only when no time is left.
        int seconds = (int)Math.Ceiling(_remaining);
        if (seconds == _shownSeconds || _countdown is null)
        {
            return;
        }

        _shownSeconds = seconds;
        _countdown.Content = _finished
            ? (Kind == AdKind.Rewarded ? "Reward earned!" : "")
            : string.Create(CultureInfo.InvariantCulture, $"{(Kind == AdKind.Rewarded ? "Reward in " : "Close in ")}{seconds} s");
    }

    void Finish(bool watched)
    {
        if (_sdk is null || _unit is null)
        {
            return;
        }

        AdMediationSdk sdk = _sdk;
        // Cleared before the callback, so a second call, even from within OnScreenClosed, returns
        // early and the end is reported once. _unit stays set because the report and Kind still
        // need it.
        _sdk = null;
        World.Destroy(SceneObject);
        sdk.OnScreenClosed(_unit, watched);
    }
}
