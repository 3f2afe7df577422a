using Elemancer.Engine.UI;

namespace Elemancer.Game.Menus;

/// <summary>
/// The pause panel over a level that stands still (see <see cref="Game.Pause"/>): resume (or Esc, always), the
/// settings, the spellbook, restart the level, home (as the play screen's home button goes), and quit.
/// </summary>
public class MenuPause : AMenu
{
    public Button? bResume;
    public Button? bSettings;

    /// <summary>Opens the spellbook over the panel.</summary>
    public Button? bBook;
    public Button? bRestart;
    public Button? bHome;
    public Button? bQuit;

    protected override void Start()
    {
        bResume?.OnClick.AddListener(() => GAME?.Resume());
        bSettings?.OnClick.AddListener(() => MVMANAGER?.settingManager?.Show());
        bBook?.OnClick.AddListener(() => GAME?.menuSpellbook?.Display());
        bRestart?.OnClick.AddListener(MenuGame.Restart);
        bHome?.OnClick.AddListener(MenuGame.GoHome);
        bQuit?.OnClick.AddListener(World.RequestQuit);
    }

    protected override void Update()
    {
        if (PanelKeys.Back(SceneObject))
        {
            GAME?.Resume();
        }
    }
}
