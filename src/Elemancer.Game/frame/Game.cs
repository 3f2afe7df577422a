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
/// Owns the five screens, the map of the current level and the trash root of transient objects.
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

    /// <summary>The bonus flags carried into the coming level.</summary>
    public BonusManager? bonusManager;

    /// <summary>Parent of every transient object of a level; emptied on each entry into Home.</summary>
    public Transform? trash;

    States _state;

    /// <summary>
    /// Changes with every change of state. What a level schedules for later (a spell's landing, a skill's throw, a
    /// companion's next move) takes the round it was asked in and acts only while that round lasts, so nothing of one
    /// level acts once it has been won, lost or left.
    /// </summary>
    public int round { get; private set; }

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

            _state = value;
            round++;
            onStateChange.Invoke(value);
            Enter(value);
        }
    }

    protected override void Start() => GAME?.state = States.Home;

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
    }
}
