using System.Collections;

using Elemancer.Engine.Scenes;
using Elemancer.Engine.UI;

namespace Elemancer.Game.Menus;

/// <summary>
/// The win screen: the progress icon of the current stage of element unlocks animates from the level just won
/// to the next, and next returns home, on the next level, through an interstitial.
/// </summary>
public class MenuWin : AMenu
{
    public Button? bNext;

    /// <summary>Parent of the three progress icons, one per stage of element unlocks.</summary>
    public Transform? ProgressTransform;

    /// <summary>Parent of the panels that announce an unlocked element.</summary>
    public Transform? UnlockedPanelTransform;

    protected override void Start() => bNext?.OnClick.AddListener(() => MenuFlow.GoTo(Game.States.Home));

    protected override void OnEnable()
    {
        if (ProgressTransform is null || ProgressIndex((DATAMANAGER?.GetLevel() ?? DataManager.DEFAULT_LEVEL) - 1) is not { } index
            || index >= ProgressTransform.ChildCount)
        {
            return;
        }

        SceneObject icon = ProgressTransform.GetChild(index).SceneObject;
        icon.SetActive(true);
        StartRoutine(Animate(icon));
    }

    // The icon wakes with the rest of the screen; its animation starts once it has.
    static IEnumerator Animate(SceneObject icon)
    {
        yield return null;
        icon.GetComponent<ProgressIcon>()?.UpdateProgress();
    }

    protected override void OnDisable()
    {
        DeactivateChildren(UnlockedPanelTransform);
        DeactivateChildren(ProgressTransform);
    }

    /// <summary>The progress icon shown after winning level <paramref name="won"/>, or null past the last stage.</summary>
    public static int? ProgressIndex(int won) => won switch
    {
        <= 3 => 0,
        <= 10 => 1,
        <= 30 => 2,
        _ => null,
    };

    static void DeactivateChildren(Transform? parent)
    {
        if (parent is null)
        {
            return;
        }

        foreach (Transform child in parent.Children)
        {
            child.SceneObject.SetActive(false);
        }
    }
}
