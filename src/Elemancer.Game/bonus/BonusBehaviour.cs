namespace Elemancer.Game.Bonus;

/// <summary>
/// Turns the bonus flags into effects when a level starts playing: the skill buttons of the play screen are shown
/// or hidden, and the companions are created beside the wizard. It listens before the playing screen appears.
/// </summary>
public class BonusBehaviour : MVBehaviour
{
    public bool _gift;
    public bool _chains;

    protected override void Start() => GAME?.onStateChange.AddListener(OnStateChange);

    protected override void OnDestroyNotQuitting() => GAME?.onStateChange.RemoveListener(OnStateChange);

    void OnStateChange(Game.States state)
    {
        if (state != Game.States.Playing || GAME?.bonusManager is not { } bonus)
        {
            return;
        }

        if (GAME.menuGame is { } menu)
        {
            menu.SetMeteor(bonus.GetBonus(BonusManager.Bonus.Meteor));
            menu.SetIceBall(bonus.GetBonus(BonusManager.Bonus.IceBall));
            menu.SetGift(_gift);
            menu.SetEdoTensei(bonus.GetBonus(BonusManager.Bonus.EdoTensei));
            menu.SetChains(_chains);
        }

        if (PLAYER is not { } wizard)
        {
            return;
        }

        if (bonus.GetBonus(BonusManager.Bonus.MonkeyGang))
        {
            wizard.CreateMonkeyGang();
        }

        if (bonus.GetBonus(BonusManager.Bonus.Dog))
        {
            wizard.CreateDog();
        }

        if (bonus.GetBonus(BonusManager.Bonus.Bear))
        {
            wizard.CreateBear();
        }

        if (bonus.GetBonus(BonusManager.Bonus.TNTurkey))
        {
            wizard.CreateTurkey();
        }
    }
}
