using Elemancer.Engine.Content;
using Elemancer.Engine.Scenes;
using Elemancer.Game.Bonus;
using Elemancer.Game.Level;
using Elemancer.Game.Menus;
using Elemancer.Game.Skins;

namespace Elemancer.Game;

/// <summary>
/// The phase of the game (home, playing, won, lost). Every change goes through <see cref="state"/>:
/// listeners of <see cref="onStateChange"/> run first, then the fixed effects of the new phase
/// (screens, map rebuild, level advance, publisher notifications, sound and vibration).
/// Owns the five screens with the pause and quit panels, the map of the current level and the trash root of
/// transient objects.
/// </summary>
public class Game : MVBehaviour
{
    public enum States
    {
        None = 0,
        Home = 1,
        Playing = 2,
        Lose = 3,
        Win = 4,
    }

    /// <summary>Announces a new state to its listeners, in the order they were added.</summary>
    public sealed class StateChangeEvent
    {
        readonly List<Action<States>> _listeners = [];

        public void AddListener(Action<States> listener) => _listeners.Add(listener);

        public void RemoveListener(Action<States> listener) => _listeners.Remove(listener);

        internal void Invoke(States state)
        {
            // A listener may add or remove listeners while the event runs.
            foreach (Action<States> listener in _listeners.ToArray())
            {
                listener(state);
            }
        }
    }

    public readonly StateChangeEvent onStateChange = new();

    public MenuHome? menuHome;
    public MenuGame? menuGame;
    public MenuLose? menuLose;
    public MenuWin? menuWin;
    public MenuSkins? menuSkins;

    /// <summary>The pause panel over a level that stands still.</summary>
    public MenuPause? menuPause;

    /// <summary>The panel that asks whether to quit the game.</summary>
    public MenuQuit? menuQuit;

    /// <summary>The spellbook, opened from the home screen and the pause panel.</summary>
    public MenuSpellbook? menuSpellbook;

    /// <summary>The bonus flags carried into the coming level.</summary>
    public BonusManager? bonusManager;

    /// <summary>Parent of every transient object of a level; emptied on each entry into Home.</summary>
    public Transform? trash;

    States _state;
    float _timeScaleBeforePause = 1f;

    /// <summary>
    /// Changes with every change of state. What a level schedules for later (a spell's landing, a skill's throw, a
    /// companion's next move) takes the round it was asked in and acts only while that round lasts, so nothing of one
    /// level acts once it has been won, lost or left.
    /// </summary>
    public int round { get; private set; }

    /// <summary>The level stands still under the pause panel (see <see cref="Pause"/>).</summary>
    public bool paused { get; private set; }

    /// <summary>The map instance of the current level; null before the first Home.</summary>
    public Map? map { get; private set; }

    /// <summary>The current phase. Writing a new value runs the transition; writing the current one does nothing.</summary>
    public States state
    {
        get => _state;
        set
        {
            if (value == _state)
            {
                return;
            }

            Resume();
            _state = value;
            round++;
            onStateChange.Invoke(value);
            Enter(value);
        }
    }

    protected override void Start() => GAME?.state = States.Home;

    /// <summary>
    /// Stops the level where it stands, as a full-screen advertisement stops it (time scale 0, <see cref="MVBehaviour.IsFrozen"/>),
    /// and shows the pause panel. Only a level being played pauses, and not under an advertisement: the advertisement
    /// keeps the time scale it found and gives it back when it closes, so an advertisement may come over a pause but a
    /// pause never comes over one.
    /// </summary>
    public void Pause()
    {
        if (paused || _state != States.Playing || IsAdShowing)
        {
            return;
        }

        paused = true;
        _timeScaleBeforePause = Time.TimeScale;
        Time.TimeScale = 0f;
        menuPause?.Display();
    }

    /// <summary>The level runs on from where it stood. Any change of state ends a pause first.</summary>
    public void Resume()
    {
        if (!paused)
        {
            return;
        }

        paused = false;
        Time.TimeScale = _timeScaleBeforePause;
        menuPause?.Hide();
    }

    /// <summary>Replaces the map by a fresh instance of the stored level's map and clears the trash root.</summary>
    public void Reset()
    {
        if (map is not null)
        {
            Destroy(map.SceneObject);
            map = null;
        }

        ClearTrash();
        if (PLAYER is { } wizard)
        {
            World.Tweens.Kill(wizard.Transform);
        }

        Template? template = RESOURCESMANAGER?.GetMap();
        if (template is null)
        {
            World.Log.Error("Game: no map template for level " + DATAMANAGER?.GetLevel());
            return;
        }

        map = World.Instantiate(template, Transform).GetComponent<Map>();
    }

    /// <summary>Destroys every object under the trash root at the end of the frame; the root stays.</summary>
    public void ClearTrash()
    {
        if (trash is null)
        {
            return;
        }

        foreach (Transform child in trash.Children)
        {
            Destroy(child.SceneObject);
        }
    }

    void Enter(States value)
    {
        switch (value)
        {
            case States.Home:
                HideAllMenus();
                menuHome?.Display();
                Reset();
                menuHome?.Init();
                break;
            case States.Playing:
                MVMANAGER?.OnGameStarted(DATAMANAGER?.GetLevel() ?? DataManager.DEFAULT_LEVEL);
                HideAllMenus();
                menuGame?.Display();
                break;
            case States.Lose:
                MVMANAGER?.OnGameFinished(false, 0);
                HideAllMenus();
                menuLose?.Display();
                MVMANAGER?.vibrationManager?.HeavyImpact();
                MVMANAGER?.soundManager?.PlayEffect("Lose");
                break;
            case States.Win:
                RESOURCESMANAGER?.mapLast = null;
                MVMANAGER?.OnGameFinished(true, 0);
                DATAMANAGER?.NextLevel();
                HideAllMenus();
                menuWin?.Display();
                MVMANAGER?.vibrationManager?.HeavyImpact();
                MVMANAGER?.soundManager?.PlayEffect("Win");
                break;
        }
    }

    void HideAllMenus()
    {
        menuHome?.Hide();
        menuGame?.Hide();
        menuLose?.Hide();
        menuWin?.Hide();
        menuSkins?.Hide();
        menuQuit?.Hide();
        menuSpellbook?.Hide();
    }
}
