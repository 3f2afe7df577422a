using System.Numerics;

using Elemancer.Engine.Content;
using Elemancer.Engine.Physics;
using Elemancer.Engine.Scenes;

using Elemancer.Game.Combat;

namespace Elemancer.Game.Spells;

/// <summary>
/// Fire and poison: ten balls of venom leave from in front of the wizard's hat, 0.15 s apart, each thrown along the
/// way the wizard faces at its own launch, so turning meanwhile spreads the volley. A ball kills what it touches.
/// </summary>
public class SpellPoisonBall : Spell
{
    /// <summary>Seconds until the balls shrink away.</summary>
    public float _lifeTime = 7f;

    /// <summary>The ball, with a rigid body.</summary>
    public Template? poisonBall;

    /// <summary>Balls in a volley.</summary>
    public int ballCount = 10;

    /// <summary>Seconds between two balls.</summary>
    public float spawnInterval = 0.15f;

    /// <summary>Where a ball leaves, in the wizard's axes (right, up, forward): from just in front of its hat, where the view shows it
    /// leaving the wizard (from behind the wizard it would start between the wizard and the camera).</summary>
    public Vector3 launch = new(0f, 2.2f, 0.8f);

    /// <summary>Forces throwing a ball along the wizard's forward and up directions.</summary>
    public float _forceBallForward = 1000f;

    public float _forceBallUp = 250f;

    /// <summary>Seconds the balls take to shrink away.</summary>
    public float shrinkTime = 0.5f;

    int _ballToSpawn;

    /// <summary>Balls still to throw.</summary>
    public int ballsLeft => _ballToSpawn;

    protected override void Awake()
    {
        base.Awake();
        _ballToSpawn = ballCount;
        Invoke(WillDestroy, _lifeTime);
    }

    protected override void Start() => BallSpawn();

    public void BallSpawn()
    {
        if (poisonBall is not null && PLAYER is { } wizard)
        {
            Transform w = wizard.Transform;
            Vector3 at = w.Position + (launch.X * w.Right) + (launch.Y * w.Up) + (launch.Z * w.Forward);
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
            Invoke(BallSpawn, spawnInterval);
        }
    }

    protected override void EffectOnUpdate(HittableComponent hc) => SpellSteps.KillOnce(this, hc);

    protected override void EffectOnDie(HittableComponent hc)
    {
        SpellSteps.Topple(hc, "TrgDie");
        hc.RemoveEffectOnDieCallback(this);
    }

    /// <summary>The balls shrink away; the spell goes when they are gone.</summary>
    public void WillDestroy() => SpellShrink.ChildrenThenDestroy(this, shrinkTime);
}
