using Elemancer.Engine.Physics;
using Elemancer.Engine.Scenes;
using Elemancer.Game.Combat;
using Elemancer.Game.Util;

namespace Elemancer.Game.Spells;

/// <summary>
/// A beam cast from the wizard that turns with the wizard for its whole life, so the player sweeps it over the
/// enemies by aiming. It stays level over the ground: the wizard's pitch follows the view, which looks down on the
/// field from above and behind, so a beam tilted with it would pass over the enemies the player aims at. Whatever
/// the beam touches is pushed away from the wizard on every physics step it stays in it; what a touch does besides
/// is the beam's own (<see cref="Strike"/>).
/// </summary>
public abstract class SpellBeam : Spell
{
    /// <summary>Seconds a beam lasts.</summary>
    public float lifeTime = 3f;

    /// <summary>The beam itself: the child that carries its look and its trigger volume.</summary>
    public SceneObject? laserObject;

    protected override void Awake()
    {
        base.Awake();
        SpellSteps.Place(this, lifeTime);
        laserObject?.SetActive(true);
        TurnWithWizard();
    }

    /// <summary>Turns to the wizard's heading, unless the world is frozen.</summary>
    protected void TurnWithWizard()
    {
        if (!IsFrozen)
        {
            SpellSteps.YawAlign(this);
        }
    }

    protected override void EffectOnUpdate(HittableComponent hc)
    {
        if (PLAYER is { } wizard)
        {
            SpellSteps.Push(hc, Directions.Between(wizard.Transform.Position, hc.Transform.Position), ForceMode.VelocityChange);
        }

        // The dead keep sliding out of the beam but are struck only once.
        if (!hc.isDead)
        {
            Strike(hc);
        }
    }

    /// <summary>What the beam does to a living hittable it touches.</summary>
    protected abstract void Strike(HittableComponent hc);
}
