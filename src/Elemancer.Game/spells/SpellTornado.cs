using System.Numerics;

using Elemancer.Engine.Physics;
using Elemancer.Engine.Tweening;

using Elemancer.Game.Combat;

namespace Elemancer.Game.Spells;

/// <summary>A twister on the aim point: whatever it touches dies, is thrown up and spun round several times.</summary>
public class SpellTornado : Spell
{
    public float lifeTime = 3f;

    /// <summary>Velocity change throwing up what dies in the twister.</summary>
    public Vector3 fling = new(0f, 20f, 0f);

    /// <summary>Angles the dead are turned to, past 360 degrees for whole turns, and the seconds the turning takes.</summary>
    public Vector3 spin = new(0f, 800f, 0f);

    public float spinTime = 1f;

    protected override void Awake()
    {
        base.Awake();
        SpellSteps.Place(this, lifeTime, yawAlign: true);
    }

    protected override void EffectOnUpdate(HittableComponent hc) => SpellSteps.KillOnce(this, hc);

    protected override void EffectOnDie(HittableComponent hc)
    {
        SpellSteps.Topple(hc, "TrgFallEnd");
        SpellSteps.Push(hc, fling, ForceMode.VelocityChange);
        hc.Transform.RotateTo(spin, spinTime, RotateMode.Absolute);
        hc.RemoveEffectOnDieCallback(this);
    }
}
