using System.Collections;

using Elemancer.Engine.UI;

namespace Elemancer.Game;

/// <summary>
/// The home screen between levels: the level about to be played, the play button (through an interstitial),
/// the settings, skins and quit buttons; Esc offers to quit. The bonus offer shares this screen; it decides in
/// <see cref="Init"/> whether the play button shows at once or after the offer, and while its decline button shows,
/// Esc is that button's.
/// </summary>
public partial class MenuHome : AMenu
{
    public Button? bPlay;
    public Button? bSetting;
    public Button? bSkins;

    /// <summary>Quits the game, as closing the window does.</summary>
    public Button? bQuit;

    /// <summary>Shows "Level N", the level the play button starts.</summary>
    public Text? textLevel;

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

        bQuit?.OnClick.AddListener(World.RequestQuit);
    }

    protected override void Update()
    {
        if (bonuses?.bNo is not { IsActiveAndEnabled: true } && PanelKeys.Back(SceneObject))
        {
            GAME?.menuQuit?.Display();
        }
    }

    /// <summary>Prepares the screen for the level just built: its number, then the bonus offer or the play button.</summary>
    public void Init()
    {
        textLevel?.Content = LevelLabel(DATAMANAGER?.GetLevel() ?? DataManager.DEFAULT_LEVEL);
        bool offerShown = false;
        InitBonusOffer(ref offerShown);
        bPlay?.SceneObject.SetActive(!offerShown);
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

    /// <summary>The bonus offer's decision; sets <paramref name="offerShown"/> when the offer takes the play button's place.</summary>
    partial void InitBonusOffer(ref bool offerShown);
}
