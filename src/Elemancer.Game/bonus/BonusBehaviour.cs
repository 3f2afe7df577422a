namespace Elemancer.Game;

/// <summary>
/// Turns the bonus flags into effects when a level starts playing: the skill buttons of the play screen are shown
/// or hidden, and the companions are created beside the wizard. It listens before the playing screen appears.
/// </summary>
public class BonusBehaviour : MVBehaviour
{
    public bool _gift;
    public bool _chains;

    bool _iceBall;
    bool _meteor;
    bool _dog;
    bool _bear;
    bool _edoTensei;
    bool _tnTurkey;
    bool _monkeys;

    protected override void Start() => GAME?.onStateChange.AddListener(OnStateChange);

    protected override void OnDestroyNotQuitting() => GAME?.onStateChange.RemoveListener(OnStateChange);

    void OnStateChange(Game.States state)
    {
        if (state != Game.States.Playing || GAME?.bonusManager is not { } bonus)
        {
            return;
        }

        _iceBall = bonus.GetBonus(BonusManager.Bonus.IceBall);
        _meteor = bonus.GetBonus(BonusManager.Bonus.Meteor);
        _dog = bonus.GetBonus(BonusManager.Bonus.Dog);
        _bear = bonus.GetBonus(BonusManager.Bonus.Bear);
        _edoTensei = bonus.GetBonus(BonusManager.Bonus.EdoTensei);
        _tnTurkey = bonus.GetBonus(BonusManager.Bonus.TNTurkey);
        _monkeys = bonus.GetBonus(BonusManager.Bonus.MonkeyGang);

        if (GAME.menuGame is { } menu)
        {
            menu.SetMeteor(_meteor);
            menu.SetIceBall(_iceBall);
            menu.SetGift(_gift);
            menu.SetEdoTensei(_edoTensei);
            menu.SetChains(_chains);
        }

        if (PLAYER is not { } wizard)
        {
            return;
        }

        if (_monkeys)
        {
            wizard.CreateMonkeyGang();
        }

        if (_dog)
        {
            wizard.CreateDog();
        }

        if (_bear)
        {
            wizard.CreateBear();
        }

        if (_tnTurkey)
        {
            wizard.CreateTurkey();
        }
    }
}
