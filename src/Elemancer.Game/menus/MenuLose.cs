using Elemancer.Engine.UI;

namespace Elemancer.Game.Menus;

/// <summary>
/// The lose screen: why the level was lost, and retry, which plays the same level again through an interstitial and
/// the home screen (see <see cref="MenuFlow.Replay"/>). A loss that gives no reason is an enemy's touch, so a hostage's
/// message never outlives its own loss.
/// </summary>
public class MenuLose : AMenu
{
    public Button? bRetry;
    public Text? textLose;
    public string hitByEnemy;
    public string killHostages;

    bool _reasonGiven;

    public MenuLose()
    {
        hitByEnemy = "don't let them touch you";
        killHostages = "don't kill hostages";
    }

    protected override void Start() => bRetry?.OnClick.AddListener(MenuFlow.Replay);

    protected override void OnEnable()
    {
        if (!_reasonGiven)
        {
            SetTextLose(hitByEnemy);
        }
    }

    protected override void OnDisable() => _reasonGiven = false;

    /// <summary>Sets the reason shown for the loss about to be displayed.</summary>
    public void SetTextLose(string t)
    {
        textLose?.Content = t;
        _reasonGiven = true;
    }
}
