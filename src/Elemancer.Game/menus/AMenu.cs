namespace Elemancer.Game.Menus;

/// <summary>Base of the screens: shown by activating the screen's object, hidden by deactivating it.</summary>
public abstract class AMenu : MVBehaviour
{
    public virtual void Display() => SceneObject.SetActive(true);

    public virtual void Hide() => SceneObject.SetActive(false);
}
