using System.Numerics;

using Elemancer.Engine.Physics;
using Elemancer.Engine.Scenes;

namespace Elemancer.Game.Bonus;

/// <summary>
/// A thrown skill object (the meteor, the ice ball): it travels forward once launched, bursts at every enemy it
/// passes through, and on hitting something solid explodes (at once or after <see cref="delay"/>) and is gone.
/// Whatever ends it, it may burst once more as it goes. The harm is done by the explosion's own template. Once the
/// level it was thrown in has ended, a burst is only heard: a ball destroyed with its level places no explosion and
/// harms nothing of the next one.
/// </summary>
public class SkillBehaviour : MVBehaviour
{
    public bool onContact = true;
    public bool onDeathExplosion;
    public float speed = 3f;

    /// <summary>Seconds from contact to explosion; -1: at once.</summary>
    public float delay = -1f;

    /// <summary>The explosion on contact and on destruction happens one time in <see cref="chance"/> (0 or 1: always).</summary>
    public int chance;

    /// <summary>The explosion template of the catalogue and the sound played, by name.</summary>
    public string explosionName = "";

    /// <summary>Seconds a launched object lives at most (0: until it hits something or the level is cleared).</summary>
    public float lifeTime;

    protected bool _canExplode;
    protected bool _move;
    protected Vector3 _forward;
    protected Rigidbody? _rigidbody;

    /// <summary>The round of the level it was thrown in.</summary>
    int _round;

    protected override void Awake()
    {
        _rigidbody = GetComponent<Rigidbody>();
        _canExplode = true;
    }

    protected override void OnEnable() => _round = CurrentRound;

    /// <summary>The level it was thrown in is still played.</summary>
    protected bool InItsRound => IsRound(_round);

    /// <summary>Starts travelling along <paramref name="direction"/> (a unit vector).</summary>
    public void LaunchForward(Vector3 direction)
    {
        _forward = direction;
        _move = true;
        if (lifeTime > 0f)
        {
            Destroy(SceneObject, lifeTime);
        }
    }

    protected override void FixedUpdate()
    {
        if (!_move || _rigidbody is null || IsFrozen)
        {
            return;
        }

        _rigidbody.MovePosition(_rigidbody.Position + (_forward * speed * Time.FixedDeltaTime));
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (_canExplode && other.SceneObject.Layer == Layers.IndexOf("Enemy"))
        {
            Explode();
        }
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (!_canExplode || !onContact)
        {
            return;
        }

        if (delay < 0f)
        {
            if (Lucky())
            {
                Explode();
            }

            Destroy(SceneObject);
            return;
        }

        _canExplode = false;
        InvokeInRound(delay, () =>
        {
            Explode();
            Destroy(SceneObject);
        });
    }

    protected override void OnDestroy()
    {
        if (!isQuitting && Lucky())
        {
            Explode();
        }
    }

    /// <summary>The explosion effect (when <see cref="onDeathExplosion"/>) at the object's position, and its sound.</summary>
    public virtual void Explode()
    {
        if (onDeathExplosion && InItsRound && RESOURCESMANAGER?.GetExplosion(explosionName) is { } effect)
        {
            World.Instantiate(effect, Transform.Position, Quaternion.Identity, GAME?.trash);
        }

        MVMANAGER?.soundManager?.PlayEffect(explosionName, 1f);
    }

    bool Lucky() => chance <= 1 || World.Random.Next(chance) == 0;
}
