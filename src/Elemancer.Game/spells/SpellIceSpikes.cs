using System.Numerics;
using Elemancer.Game.Combat;

namespace Elemancer.Game.Spells;

/// <summary>Spikes of ice shooting up round the aim point: whatever they touch is impaled, tipped back and frozen.</summary>
public class SpellIceSpikes : Spell
{
    public float lifeTime = 3f;

    /// <summary>Degrees the impaled are tipped back, about their own x axis.</summary>
    public float tilt = 5f;

    protected override void Awake()
    {
        base.Awake();
        SpellSteps.Place(this, lifeTime, yawAlign: true);
    }

    protected override void EffectOnUpdate(HittableComponent hc) => SpellSteps.KillOnce(this, hc);

    protected override void EffectOnDie(HittableComponent hc)
    {
        SpellSteps.Topple(hc);
        hc.Transform.Rotate(new Vector3(tilt, 0f, 0f));
        hc.Freeze();
        hc.RemoveEffectOnDieCallback(this);
    }
}
