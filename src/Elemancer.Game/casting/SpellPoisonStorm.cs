using Elemancer.Engine.Scenes;
using Elemancer.Engine.Tweening;

namespace Elemancer.Game;

/// <summary>
/// A green storm cloud that gathers over the wizard and drifts 15 units ahead over ten seconds; whatever it passes
/// over is struck dead and burns.
/// </summary>
public class SpellPoisonStorm : Spell
{
    /// <summary>How far ahead of the wizard the cloud drifts, and in how many seconds.</summary>
    const float TravelDistance = 15f;
    const float TravelTime = 10f;

    float _lifeTime = 10f;

    /// <summary>The cloud that travels (it carries the trigger volumes).</summary>
    public SceneObject? storm;

    protected override void Awake()
    {
        base.Awake();
        SpellSteps.Place(this, _lifeTime);
    }

    protected override void Start()
    {
        if (storm is { IsDestroyed: false } && PLAYER is { } wizard)
        {
            storm.Transform.MoveTo(wizard.Transform.Position + (TravelDistance * wizard.Transform.Forward), TravelTime);
        }
    }

    protected override void EffectOnUpdate(HittableComponent hc) => SpellSteps.KillOnce(this, hc, 1.5f);

    protected override void EffectOnDie(HittableComponent hc)
    {
        SpellSteps.Topple(hc, "TrgDie");
        hc.Burn(1);
        hc.RemoveEffectOnDieCallback(this);
    }
}
