using Elemancer.Game.Combat;

namespace Elemancer.Game.Spells;

/// <summary>Lightning twice: a crackling beam that electrocutes and kills whatever it sweeps over.</summary>
public class SpellElecLaser : SpellBeam
{
    protected override void FixedUpdate() => TurnWithWizard();

    protected override void Strike(HittableComponent hc)
    {
        hc.Electrocute();
        hc.Die(deathDelay);
    }
}
