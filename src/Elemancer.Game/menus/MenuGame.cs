using Elemancer.Engine.Input;
using Elemancer.Engine.Scenes;
using Elemancer.Engine.UI;
using Elemancer.Game.Level;

namespace Elemancer.Game.Menus;

/// <summary>
/// The in-game screen: the level and the progress through its enemy sets, the back button (home, through an
/// interstitial, or the win of a level already cleared), the special-skill buttons the bonuses show, the joystick, and
/// while the first level teaches a hint in steps, each shown until it is done: aim, press two elements, and the name of
/// the first spell as it lands. In every level the hint names a spell cast for the first time ever as it lands ("New
/// spell: Meteor"), after the lesson's step and before a warning. Esc, a minimised window, or a window that loses the focus (while the player keeps
/// <see cref="Morvalen.VezaRezer.MVDataManager.GetPauseOnFocusLoss"/> on) pause the level.
/// </summary>
public class MenuGame : AMenu
{
    public Button? bBack;
    public Button? bMeteor;
    public Button? bIceBall;
    public Button? bGift;
    public Button? bEdoTensei;
    public Button? bChains;
    public Joystick? Joystick;

    /// <summary>"Level N".</summary>
    public Text? textLevel;

    /// <summary>"Wave i/n": the set being fought out of the map's sets.</summary>
    public Text? textSets;

    /// <summary>Fills with the sets wiped out.</summary>
    public Image? iSetsProgress;

    /// <summary>The newcomer's hint over the element panel.</summary>
    public SceneObject? hint;

    /// <summary>The hint's text.</summary>
    public Text? hintText;

    /// <summary>The hint's first step, shown until the player aims.</summary>
    public string hintAim = "Drag to aim";

    /// <summary>The second step, shown until two elements have been pressed.</summary>
    public string hintCast = "Press two elements";

    /// <summary>Seconds the first spell's name, or a new spell's, stays once it has landed.</summary>
    public float hintLandedSeconds = 3f;

    double _landedAt = double.NaN;

    /// <summary>The first-meeting warnings, on this screen's object.</summary>
    public Warnings? warnings { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        warnings = GetComponent<Warnings>();
    }

    protected override void Start() => bBack?.OnClick.AddListener(GoHome);

    /// <summary>Home, through an interstitial; a level whose last set is already wiped out is won there and then instead.</summary>
    internal static void GoHome() => Leave(() => MenuFlow.GoTo(Game.States.Home));

    /// <summary>The level again from its start (see <see cref="MenuFlow.Replay"/>); a level already cleared is won instead.</summary>
    internal static void Restart() => Leave(MenuFlow.Replay);

    static void Leave(Action leave)
    {
        if (GAME?.map is { winPending: true } map)
        {
            map.WinNow();
        }
        else
        {
            leave();
        }
    }

    protected override void OnEnable()
    {
        Joystick = GetComponentInChildren<Joystick>(includeInactive: true);
        Joystick?.ResetInput();
        textLevel?.Content = MenuHome.LevelLabel(DATAMANAGER?.GetLevel() ?? DataManager.DEFAULT_LEVEL);
        _landedAt = double.NaN;
        ShowSets();
        ShowHint();
    }

    protected override void Update()
    {
        ShowSets();
        ShowHint();
        if (GAME is { paused: false } game && AsksForPause())
        {
            game.Pause();
        }
    }

    /// <summary>Esc on this screen, a minimised window, or a window without the focus when the player wants that to pause.</summary>
    bool AsksForPause()
    {
        InputSystem input = World.Input;
        return input.WindowMinimised || (!input.WindowFocused && MVMANAGER?.dataManager?.GetPauseOnFocusLoss() != false) || PanelKeys.Pause(SceneObject);
    }

    public void SetMeteor(bool mode) => bMeteor?.SceneObject.SetActive(mode);

    public void SetIceBall(bool mode) => bIceBall?.SceneObject.SetActive(mode);

    public void SetGift(bool mode) => bGift?.SceneObject.SetActive(mode);

    public void SetEdoTensei(bool mode) => bEdoTensei?.SceneObject.SetActive(mode);

    public void SetChains(bool mode) => bChains?.SceneObject.SetActive(mode);

    void ShowSets()
    {
        if (GAME?.map is not { } map || map.enemiesSets.Length == 0)
        {
            return;
        }

        int total = map.enemiesSets.Length;
        int wave = Math.Min(map.currentSet + 1, total);
        textSets?.Content = "Wave " + wave + "/" + total;
        iSetsProgress?.FillAmount = (float)Math.Min(map.currentSet, total) / total;
    }

    /// <summary>The step of the lesson the player is at, or nothing once it is done or outside the teaching level.</summary>
    string? HintStep()
    {
        if (!FirstLevel.Teaches(GAME?.map) || PLAYER is not { } wizard)
        {
            return null;
        }

        if (wizard.firstLanded is { } spell)
        {
            _landedAt = double.IsNaN(_landedAt) ? Time.Time : _landedAt;
            return Time.Time - _landedAt < hintLandedSeconds ? spell.Caption : null;
        }

        if (wizard.pressesThisLevel >= 2)
        {
            return null;
        }

        return CAM?.aimedThisLevel == true ? hintCast : hintAim;
    }

    /// <summary>A spell that has just landed for the first time ever, for <see cref="hintLandedSeconds"/>.</summary>
    string? NewSpell() =>
        PLAYER is { discovered: { } spell } wizard && Time.Time - wizard.discoveredAt < hintLandedSeconds ? spell.NewSpell : null;

    void ShowHint()
    {
        string? step = HintStep() ?? NewSpell() ?? warnings?.caption;
        hint?.SetActive(step is not null);
        if (step is not null)
        {
            hintText?.Content = step;
        }
    }
}
