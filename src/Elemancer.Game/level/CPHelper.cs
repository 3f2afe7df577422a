namespace Elemancer.Game.Level;

/// <summary>Hides a checkpoint's marker (its first child) for the checkpoints that should not show one.</summary>
public class CPHelper : MVBehaviour
{
    protected override void Start()
    {
        if (Transform.ChildCount > 0)
        {
            Transform.GetChild(0).SceneObject.SetActive(false);
        }
    }
}
