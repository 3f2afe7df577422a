using System.Collections;

using Elemancer.Engine.Scenes;
using Elemancer.Engine.Timing;
using Elemancer.Engine.UI;

using Elemancer.Game.Casting;
using Elemancer.Game.Level;

using Morvalen.VezaRezer;

namespace Elemancer.Game;

/// <summary>
/// Base of every game component. It gives three things: the static service registry (the scene's one
/// <see cref="Game"/>, <see cref="DataManager"/>, <see cref="ResourcesManager"/>, <see cref="Player"/>,
/// <see cref="Cam"/> and the publisher hub), filled by the first component created in a scene (never from the
/// catalogue's stored template copies) and read
/// each time rather than kept; <see cref="InvokeCallback"/>; and a destruction hook that is skipped while
/// the application quits.
/// </summary>
public abstract class MVBehaviour : Behaviour
{
    static Game? _game;
    static DataManager? _dataManager;
    static ResourcesManager? _resourcesManager;
    static MVManager? _mvManager;
    static Player? _player;
    static Cam? _cam;

    /// <summary>Set when the application quits; <see cref="OnDestroyNotQuitting"/> is skipped from then on.</summary>
    public bool isQuitting;

    /// <summary>The keyboard opened by <see cref="OpenKeyboard"/>, or null.</summary>
    protected IKeyboard? _keyboard;

    /// <summary>Receives the confirmed text of the keyboard opened by <see cref="OpenKeyboard"/>.</summary>
    protected Action<string>? _keyboardAction;

    // A destroyed component counts as an empty slot.
    public static Game? GAME => Live(_game);

    public static DataManager? DATAMANAGER => Live(_dataManager);

    public static ResourcesManager? RESOURCESMANAGER => Live(_resourcesManager);

    public static MVManager? MVMANAGER => Live(_mvManager);

    public static Player? PLAYER => Live(_player);

    public static Cam? CAM => Live(_cam);

    /// <summary>True while a full-screen advertisement covers the game.</summary>
    public static bool IsAdShowing => MVMANAGER?.adsManager?.IsInterstitialOrRewardedVisible() == true;

    /// <summary>
    /// True while the world stands still: under a full-screen advertisement, or while the level is paused
    /// (<see cref="Game.paused"/>). Game time is stopped then too (time scale 0); per-frame and per-step game logic
    /// that moves by other means waits on this.
    /// </summary>
    public static bool IsFrozen => IsAdShowing || GAME?.paused == true;

    public Game? game => GAME;

    public DataManager? dataManager => DATAMANAGER;

    public ResourcesManager? resourcesManager => RESOURCESMANAGER;

    public MVManager? mvManager => MVMANAGER;

    public Player? player => PLAYER;

    public Cam? cam => CAM;

    /// <summary>The creation step: takes the hub, then fills the empty registry slots from the scene.</summary>
    protected override void Awake() => FillRegistry();

    protected override void OnApplicationQuit() => isQuitting = true;

    protected override void OnDestroy()
    {
        if (!isQuitting)
        {
            OnDestroyNotQuitting();
        }
    }

    /// <summary>Clean-up that must not run while the application shuts down.</summary>
    protected virtual void OnDestroyNotQuitting()
    {
    }

    /// <summary>
    /// Calls <paramref name="lambda"/> once after <paramref name="delay"/> seconds of game time (real time when
    /// <paramref name="unscaleTIme"/> is set), never inside this call. The wait is a routine of this component: it is
    /// lost if the component's object is destroyed or deactivated first, and reactivating the object does not bring
    /// it back. For a delay that keeps running while the object is inactive, use <see cref="Behaviour.Invoke"/>.
    /// </summary>
    public void InvokeCallback(float delay, Action lambda, bool unscaleTIme = false)
    {
        ArgumentNullException.ThrowIfNull(lambda);
        StartRoutine(Callback(delay, lambda, unscaleTIme));
    }

    /// <summary>
    /// Like <see cref="InvokeCallback"/> in game time, for what a level schedules: <paramref name="lambda"/> is dropped
    /// when the game's state has changed meanwhile (the level won, lost or left), see <see cref="Game.round"/>.
    /// </summary>
    public void InvokeInRound(float delay, Action lambda)
    {
        ArgumentNullException.ThrowIfNull(lambda);
        int round = GAME?.round ?? 0;
        StartRoutine(Callback(delay, () =>
        {
            if (IsRound(round))
            {
                lambda();
            }
        }, false));
    }

    /// <summary>The game is still in the round <paramref name="round"/> (always, without a game).</summary>
    public static bool IsRound(int round) => (GAME?.round ?? 0) == round;

    /// <summary>The game's current round (0 without a game).</summary>
    public static int CurrentRound => GAME?.round ?? 0;

    static IEnumerator Callback(float delay, Action lambda, bool unscaled)
    {
        yield return unscaled ? Wait.RealSeconds(delay) : Wait.Seconds(delay);
        lambda();
    }

    /// <summary>Screen width over the 1248-pixel reference width.</summary>
    public float ScreenScaleW() => World.Input.ScreenSize.X / CanvasScaler.DefaultReferenceResolution.X;

    /// <summary>Screen height over the 2688-pixel reference height.</summary>
    public float ScreenScaleH() => World.Input.ScreenSize.Y / CanvasScaler.DefaultReferenceResolution.Y;

    /// <summary>
    /// Opens the text-entry keyboard with <paramref name="text"/>. When the player confirms, <paramref name="action"/>
    /// receives the entered text; a cancelled entry calls nothing.
    /// </summary>
    public void OpenKeyboard(
        Action<string> action,
        string text,
        KeyboardType keyboardType = KeyboardType.Default,
        bool autocorrection = true,
        bool multiline = false,
        bool secure = false,
        bool alert = false,
        string textPlaceholder = "",
        int characterLimit = 0)
    {
        _keyboardAction = action;
        _keyboard = KeyboardOverlay.Open(World, new KeyboardRequest(text, keyboardType, autocorrection, multiline, secure, alert, textPlaceholder, characterLimit));
        StartRoutine(WaitKeyboard(_keyboard, action));
    }

    static IEnumerator WaitKeyboard(IKeyboard keyboard, Action<string> action)
    {
        while (keyboard.Visible)
        {
            yield return null;
        }

        if (keyboard.Status == KeyboardStatus.Done)
        {
            action(keyboard.Text);
        }
    }

    /// <summary>Empties the registry; a new world starts with none of the old world's components.</summary>
    internal static void ResetRegistry()
    {
        _game = null;
        _dataManager = null;
        _resourcesManager = null;
        _mvManager = null;
        _player = null;
        _cam = null;
    }

    static bool IsInit() => GAME is not null && DATAMANAGER is not null && RESOURCESMANAGER is not null && PLAYER is not null && CAM is not null;

    void FillRegistry()
    {
        _mvManager = MVManager.instance;
        if (IsInit())
        {
            return;
        }

        foreach (SceneObject root in World.Scene.Roots)
        {
            Fill(ref _game, root);
            Fill(ref _dataManager, root);
            Fill(ref _resourcesManager, root);
            Fill(ref _player, root);
            Fill(ref _cam, root);
            if (IsInit())
            {
                return;
            }
        }
    }

    static void Fill<T>(ref T? slot, SceneObject root) where T : Component
    {
        if (Live(slot) is null)
        {
            slot = FindOutsideStores<T>(root.Transform);
        }
    }

    /// <summary>The first <typeparamref name="T"/> depth first, inactive objects included, skipping stored template copies.</summary>
    static T? FindOutsideStores<T>(Transform t) where T : Component
    {
        if (t.SceneObject.GetComponent<StoredTemplateHolder>() is not null)
        {
            return null;
        }

        if (t.SceneObject.GetComponent<T>() is { } found)
        {
            return found;
        }

        foreach (Transform child in t.Children)
        {
            if (FindOutsideStores<T>(child) is { } below)
            {
                return below;
            }
        }

        return null;
    }

    static T? Live<T>(T? component) where T : Component => component is { IsAlive: true } ? component : null;
}
