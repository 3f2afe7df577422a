using System.Numerics;

using Elemancer.Engine.Content;
using Elemancer.Engine.Physics;
using Elemancer.Engine.Scenes;

namespace Elemancer.Game;

/// <summary>
/// Fire and poison: ten balls of venom leave from in front of the wizard's hat, 0.15 s apart, each thrown along the
/// way the wizard faces at its own launch, so turning meanwhile spreads the volley. A ball kills what it touches.
/// </summary>
public class SpellPoisonBall : Spell
{
    /// <summary>Seconds between two balls.</summary>
    public const float SPAWN_INTERVAL = 0.15f;

    const float _lifeTime = 7f;
    const float _forceBallForward = 1000f;
    const float _forceBallUp = 250f;

    /// <summary>Where a ball leaves, in the wizard's axes: from just in front of its hat, where the view shows it
    /// leaving the wizard (from behind the wizard it would start between the wizard and the camera).</summary>
    public static readonly Vector3 LAUNCH = new(0f, 2.2f, 0.8f);

    const float ShrinkTime = 0.5f;

    /// <summary>The ball, with a rigid body.</summary>
    public Template? poisonBall;

    int _ballToSpawn;

    /// <summary>Balls still to throw.</summary>
    public int ballsLeft => _ballToSpawn;

    protected override void Awake()
    {
        base.Awake();
        _ballToSpawn = 10;
        Invoke(WillDestroy, _lifeTime);
    }

    protected override void Start() => BallSpawn();

    public void BallSpawn()
    {
        if (poisonBall is not null && PLAYER is { } wizard)
        {
            Transform w = wizard.Transform;
            Vector3 at = w.Position + (LAUNCH.Y * w.Up) + (LAUNCH.Z * w.Forward);
            SceneObject ball = World.Instantiate(poisonBall, at, w.Rotation, Transform);
            if (ball.GetComponent<Rigidbody>() is { } rb)
            {
                rb.AddForce(_forceBallForward * w.Forward, ForceMode.Force);
                rb.AddForce(_forceBallUp * w.Up, ForceMode.Force);
            }
        }

        _ballToSpawn--;
        if (_ballToSpawn > 0)
        {
            Invoke(BallSpawn, SPAWN_INTERVAL);
        }
    }

    protected override void EffectOnUpdate(HittableComponent hc) => SpellSteps.KillOnce(this, hc, 1.5f);

    protected override void EffectOnDie(HittableComponent hc)
    {
        SpellSteps.Topple(hc, "TrgDie");
        hc.RemoveEffectOnDieCallback(this);
    }

    /// <summary>The balls shrink away; the spell goes when they are gone.</summary>
    public void WillDestroy() => SpellShrink.ChildrenThenDestroy(this, ShrinkTime);
}
