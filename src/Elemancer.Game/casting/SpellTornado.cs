using System.Numerics;

using Elemancer.Engine.Physics;
using Elemancer.Engine.Tweening;

namespace Elemancer.Game;

/// <summary>A twister on the aim point: whatever it touches dies, is thrown up and spun round several times.</summary>
public class SpellTornado : Spell
{
    public float lifeTime = 3f;

    protected override void Awake()
    {
        base.Awake();
        SpellSteps.Place(this, lifeTime, yawAlign: true);
    }

    protected override void EffectOnUpdate(HittableComponent hc) => SpellSteps.KillOnce(this, hc, 1.5f);

    protected override void EffectOnDie(HittableComponent hc)
    {
        SpellSteps.Topple(hc, "TrgFallEnd");
        SpellSteps.Push(hc, new Vector3(0f, 20f, 0f), ForceMode.VelocityChange);
        hc.Transform.RotateTo(new Vector3(0f, 800f, 0f), 1f, RotateMode.Absolute);
        hc.RemoveEffectOnDieCallback(this);
    }
}
