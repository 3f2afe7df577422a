using Elemancer.Engine.Scenes;
using Elemancer.Engine.UI;

namespace Elemancer.Game;

/// <summary>
/// The in-game screen: the level and the progress through its enemy sets, the back button (home, through an
/// interstitial, or the win of a level already cleared), the special-skill buttons the bonuses show, the joystick, and on the first level a hint for
/// a newcomer that stays until their first spell lands.
/// </summary>
public class MenuGame : AMenu
{
    /// <summary>Stored once the hint has done its job: it never shows again.</summary>
    public const string HINTDONE = "HINTDONE";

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

    protected override void Start() => bBack?.OnClick.AddListener(GoHome);

    /// <summary>Home, through an interstitial; a level whose last set is already wiped out is won there and then instead.</summary>
    static void GoHome()
    {
        if (GAME?.map is { winPending: true } map)
        {
            map.WinNow();
        }
        else
        {
            MenuFlow.GoTo(Game.States.Home);
        }
    }

    protected override void OnEnable()
    {
        Joystick = GetComponentInChildren<Joystick>(includeInactive: true);
        Joystick?.ResetInput();
        textLevel?.Content = MenuHome.LevelLabel(DATAMANAGER?.GetLevel() ?? DataManager.DEFAULT_LEVEL);
        hint?.SetActive(DATAMANAGER is { } data && data.GetLevel() == DataManager.DEFAULT_LEVEL && !data.GetBool(HINTDONE));
        ShowSets();
    }

    protected override void Update()
    {
        ShowSets();
        if (hint is { ActiveSelf: true } && SpellLanded())
        {
            hint.SetActive(false);
            DATAMANAGER?.SetBool(HINTDONE, true);
        }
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

    static bool SpellLanded()
    {
        if (GAME?.trash is not { } trash)
        {
            return false;
        }

        foreach (Transform child in trash.Children)
        {
            if (child.SceneObject.GetComponent<Spell>() is not null)
            {
                return true;
            }
        }

        return false;
    }
}
