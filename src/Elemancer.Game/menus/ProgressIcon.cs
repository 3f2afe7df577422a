using System.Globalization;

using Elemancer.Engine.Content;
using Elemancer.Engine.Tweening;
using Elemancer.Engine.UI;

using Elemancer.Game.Casting;

namespace Elemancer.Game.Menus;

/// <summary>
/// A progress icon of the win screen: how close an element button is to unlocking, as a fill and a percentage.
/// <see cref="UpdateProgress"/> animates it from the level just won to the next; reaching 100 % shows the panel that
/// announces the element.
/// </summary>
public class ProgressIcon : MVBehaviour
{
    /// <summary>Image whose fill is the locked fraction.</summary>
    public Image? lockedImage;

    /// <summary>Which child of the win screen's unlocked panels announces this element.</summary>
    public int index;

    public Text? percentText;

    /// <summary>The padlock over the icon, shown while any of it is still locked.</summary>
    public Image? lockGlyph;

    /// <summary>The element button whose unlock this icon shows; taken from <see cref="button"/> when left empty.</summary>
    public ActionHands? actionHands;

    /// <summary>The element button's template, read for its unlock levels.</summary>
    public Template? button;

    [NonSerialized]
    public bool unlocked;

    /// <summary>The element button whose unlock this icon shows, read from <see cref="button"/> at first need.</summary>
    public ActionHands? Hands => actionHands ??= button is null ? null : RESOURCESMANAGER?.Load<ActionHands>(button.Path);

    protected override void Awake()
    {
        base.Awake();
        _ = Hands;
        lockedImage?.FillAmount = Locked(Level());
        UpdateText();
        unlocked = false;
    }

    /// <summary>Shows the unlock progress as a percentage, rounded up, and the padlock until it is whole.</summary>
    public void UpdateText()
    {
        lockGlyph?.Enabled = lockedImage is null || lockedImage.FillAmount > 0f;
        if (percentText is null || lockedImage is null)
        {
            return;
        }

        // A hair below the whole number keeps 25.000002 from showing as 26.
        int percent = (int)MathF.Ceiling(((1f - lockedImage.FillAmount) * 100f) - 1e-3f);
        percentText.Content = percent.ToString(CultureInfo.InvariantCulture) + "%";
    }

    /// <summary>Animates the fill over one second from the level just won to the stored one.</summary>
    public void UpdateProgress()
    {
        if (lockedImage is null)
        {
            return;
        }

        int level = Level();
        lockedImage.FillAmount = Locked(level - 1);
        UpdateText();
        lockedImage.FillTo(Locked(level), 1f).OnUpdate(UpdateText).OnComplete(() =>
        {
            UpdateText();
            if (!unlocked && lockedImage.FillAmount <= 0f)
            {
                unlocked = true;
                if (GAME?.menuWin?.UnlockedPanelTransform is { } panels && index >= 0 && index < panels.ChildCount)
                {
                    panels.GetChild(index).SceneObject.SetActive(true);
                }
            }
        });
    }

    float Locked(int level) => actionHands?.GetPourcentage(level) ?? 1f;

    static int Level() => DATAMANAGER?.GetLevel() ?? DataManager.DEFAULT_LEVEL;
}
