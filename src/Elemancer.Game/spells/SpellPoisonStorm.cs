using Elemancer.Engine.Scenes;
using Elemancer.Engine.Tweening;
using Elemancer.Game.Combat;

namespace Elemancer.Game.Spells;

/// <summary>
/// A green storm cloud that gathers over the wizard and drifts 15 units ahead over ten seconds; whatever it passes
/// over is struck dead and burns.
/// </summary>
public class SpellPoisonStorm : Spell
{
    public float _lifeTime = 10f;

    /// <summary>The cloud that travels (it carries the trigger volumes).</summary>
    public SceneObject? storm;

    /// <summary>How far ahead of the wizard the cloud drifts, and in how many seconds.</summary>
    public float travelDistance = 15f;

    public float travelTime = 10f;

    protected override void Awake()
    {
        base.Awake();
        SpellSteps.Place(this, _lifeTime);
    }

    protected override void Start()
    {
        if (storm is { IsDestroyed: false } && PLAYER is { } wizard)
        {
            storm.Transform.MoveTo(wizard.Transform.Position + (travelDistance * wizard.Transform.Forward), travelTime);
        }
    }

    protected override void EffectOnUpdate(HittableComponent hc) => SpellSteps.KillOnce(this, hc);

    protected override void EffectOnDie(HittableComponent hc)
    {
        SpellSteps.Topple(hc, "TrgDie");
        hc.Burn(1);
        hc.RemoveEffectOnDieCallback(this);
    }
}
