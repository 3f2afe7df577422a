using Elemancer.Engine.UI;

namespace Elemancer.Game;

/// <summary>The lose screen: why the level was lost, and retry, which returns home (same level) through an interstitial.</summary>
public class MenuLose : AMenu
{
    public Button? bRetry;
    public Text? textLose;
    public string hitByEnemy;
    public string killHostages;

    public MenuLose()
    {
        hitByEnemy = "don't let them touch you";
        killHostages = "don't kill hostages";
    }

    protected override void Start() => bRetry?.OnClick.AddListener(() => MenuFlow.GoTo(Game.States.Home));

    /// <summary>Sets the reason shown; it stays until the next loss sets another.</summary>
    public void SetTextLose(string t) => textLose?.Content = t;
}
