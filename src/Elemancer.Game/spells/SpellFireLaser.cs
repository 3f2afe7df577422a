using Elemancer.Game.Combat;

namespace Elemancer.Game.Spells;

/// <summary>Fire twice: a beam of flame that sets alight and kills whatever it sweeps over.</summary>
public class SpellFireLaser : SpellBeam
{
    protected override void Update() => TurnWithWizard();

    protected override void Strike(HittableComponent hc)
    {
        hc.Burn(0);
        hc.animator?.SetTrigger("TrgDie");
        hc.Die(deathDelay);
    }
}
