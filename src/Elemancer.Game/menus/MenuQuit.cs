using Elemancer.Engine.UI;

namespace Elemancer.Game.Menus;

/// <summary>
/// Asks, over the home screen, whether to quit: quit ends the game as closing the window does (the progress saved);
/// cancel, or Esc, goes back to the home screen.
/// </summary>
public class MenuQuit : AMenu
{
    public Button? bConfirmQuit;
    public Button? bCancelQuit;

    protected override void Start()
    {
        bConfirmQuit?.OnClick.AddListener(World.RequestQuit);
        bCancelQuit?.OnClick.AddListener(Hide);
    }

    protected override void Update()
    {
        if (PanelKeys.Back(SceneObject))
        {
            Hide();
        }
    }
}
