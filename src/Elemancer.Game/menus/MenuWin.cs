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

    /// <summary>
    /// The progress icon shown after winning level <paramref name="won"/>: the first stage whose element button unlocks
    /// at that level or later (its own template says when), or null past the last stage.
    /// </summary>
    public int? ProgressIndex(int won)
    {
        for (int i = 0; i < (ProgressTransform?.ChildCount ?? 0); i++)
        {
            if (ProgressTransform!.GetChild(i).SceneObject.GetComponent<ProgressIcon>()?.Hands is { } hands && won <= hands.levelRequirement)
            {
                return i;
            }
        }

        return null;
    }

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
