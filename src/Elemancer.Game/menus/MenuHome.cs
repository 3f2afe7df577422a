using System.Collections;

using Elemancer.Engine.Input;
using Elemancer.Engine.UI;
using Elemancer.Game.Bonus;

namespace Elemancer.Game.Menus;

/// <summary>
/// The home screen between levels: the level about to be played, the play button (through an interstitial),
/// the settings, skins, spellbook and quit buttons; Esc offers to quit. The bonus offer shares this screen; it decides in
/// <see cref="Init"/> whether the play button shows at once or after the offer (a level is offered bonuses at most
/// once: coming home after losing it does not ask again), and while its decline button shows, Esc is that button's.
/// </summary>
public class MenuHome : AMenu
{
    /// <summary>The bonus offer panel inside the home screen.</summary>
    public Bonuses? bonuses;

    public Button? bPlay;
    public Button? bSetting;
    public Button? bSkins;

    /// <summary>Opens the spellbook.</summary>
    public Button? bBook;

    /// <summary>Opens the kept levels, <see cref="menuReplays"/>.</summary>
    public Button? bReplays;

    public MenuReplays? menuReplays;

    /// <summary>Quits the game, as closing the window does.</summary>
    public Button? bQuit;

    /// <summary>Shows "Level N", the level the play button starts.</summary>
    public Text? textLevel;

    int _bonusAgainCounter;

    /// <summary>The level the last offer was shown for.</summary>
    int _offeredLevel;

    /// <summary>How many entries into Home in a row have gone without an offer (the first level never offers).</summary>
    public int bonusAgainCounter => _bonusAgainCounter;

    protected override void Start()
    {
        bPlay?.OnClick.AddListener(() =>
        {
            World.Log.Info("Click Btn play");
            MenuFlow.GoTo(Game.States.Playing);
        });
        bSetting?.OnClick.AddListener(() => MVMANAGER?.settingManager?.Show());
        if (bSkins is not null)
        {
            bSkins.SceneObject.SetActive(true);
            bSkins.OnClick.AddListener(() => GAME?.menuSkins?.Display());
        }

        bBook?.OnClick.AddListener(() => GAME?.menuSpellbook?.Display());
        bQuit?.OnClick.AddListener(World.RequestQuit);
        bReplays?.OnClick.AddListener(() => menuReplays?.Display());
    }

    protected override void Update()
    {
        // The replays screen lies inside this one: while it shows, Esc is its own.
        if (bonuses?.bNo is { IsActiveAndEnabled: true } || menuReplays is { SceneObject.ActiveSelf: true })
        {
            return;
        }

        // A pad's Start here plays, as Start does on a title screen: as the way back it opened the quit panel, whose
        // main button is QUIT, so Start and then South left the game.
        bool start = World.Input.Pads.GetButtonDown(PadButton.Start);
        if (PanelKeys.Back(SceneObject))
        {
            if (start && bPlay is { IsActiveAndEnabled: true, IsInteractable: true })
            {
                bPlay.OnClick.Invoke();
            }
            else
            {
                GAME?.menuQuit?.Display();
            }
        }
    }

    /// <summary>Prepares the screen for the level just built: its number, then the bonus offer or the play button.</summary>
    public void Init()
    {
        textLevel?.Content = LevelLabel(DATAMANAGER?.GetLevel() ?? DataManager.DEFAULT_LEVEL);
        bPlay?.SceneObject.SetActive(!InitBonusOffer());
    }

    /// <summary>
    /// Plays the level just built without a press here, unless the bonus offer shows: a frame later, once the old
    /// level's objects are gone and the new map has started.
    /// </summary>
    public void PlayAgain()
    {
        if (GAME is { state: Game.States.Home } game && bPlay is { IsActiveAndEnabled: true })
        {
            StartRoutine(PlayNextFrame(game.round));
        }
    }

    static IEnumerator PlayNextFrame(int round)
    {
        yield return null;
        if (IsRound(round))
        {
            GAME?.state = Game.States.Playing;
        }
    }

    /// <summary>"Level N", as the home and in-game screens write it.</summary>
    public static string LevelLabel(int level) => "Level " + level.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The bonus offer's decision; true when the offer takes the play button's place.</summary>
    bool InitBonusOffer()
    {
        bonuses ??= SceneObject.GetComponentInChildren<Bonuses>(includeInactive: true);
        if (bonuses is null || GAME?.bonusManager is not { } manager)
        {
            return false;
        }

        bonuses.Reset();
        BonusManager.Bonus prevBonus = BonusManager.Bonus.None;
        BonusManager.Bonus prevBonus2 = BonusManager.Bonus.None;
        int level = DATAMANAGER?.GetLevel() ?? DataManager.DEFAULT_LEVEL;
        if (level == DataManager.DEFAULT_LEVEL || level == _offeredLevel || (_bonusAgainCounter <= 0 && manager.HasBonus(ref prevBonus, ref prevBonus2)))
        {
            _bonusAgainCounter++;
            bonuses.ActivateLastBonus(prevBonus);
            bonuses.ActivateLastBonus(prevBonus2);
            bonuses.SceneObject.SetActive(false);
            return false;
        }

        bonuses.SceneObject.SetActive(true);
        _bonusAgainCounter = 0;
        bool offerShown = bonuses.Activate();
        if (offerShown)
        {
            _offeredLevel = level;
        }
        else
        {
            bonuses.SceneObject.SetActive(false);
        }

        return offerShown;
    }
}
