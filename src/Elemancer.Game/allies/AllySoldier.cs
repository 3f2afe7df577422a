using System.Numerics;

using Elemancer.Engine.Animation;
using Elemancer.Engine.Physics;

using Elemancer.Game.Enemies;
using Elemancer.Game.Util;

namespace Elemancer.Game.Allies;

/// <summary>
/// A summoned soldier: it picks enemies of the current set one after another, runs at each and strikes it down,
/// and vanishes in a puff once there is nothing left to fight. Spells and enemies leave it alone.
/// </summary>
public class AllySoldier : MVBehaviour
{
    public static float ATTACK_DISTANCE = 3f;

    /// <summary>Draws after which the soldier takes whatever enemy it drew, awake or not.</summary>
    public const int MAX_DRAWS = 10;

    public float speed = 0.1f;

    bool _isAlive;
    bool _isAttacking;
    Animator? _animator;
    Rigidbody? _rigidbody;
    Enemy? _target;

    /// <summary>The enemy being chased.</summary>
    public Enemy? target => _target is { IsAlive: true } ? _target : null;

    protected override void Awake()
    {
        _rigidbody = GetComponent<Rigidbody>();
        _animator = GetComponentInChildren<Animator>();
        _isAlive = true;
        ChooseTarget();
    }

    /// <summary>Picks the next enemy to fight from the map's current set (see <see cref="Draw"/>); none when the set is empty.</summary>
    public void ChooseTarget()
    {
        if (GAME?.map is not { } map || map.currentSet < 0 || map.currentSet >= map.enemiesSets.Length)
        {
            return;
        }

        _target = Draw(map.enemiesSets[map.currentSet].enemySet, World.Random.Next) ?? _target;
    }

    /// <summary>
    /// Up to <see cref="MAX_DRAWS"/> uniform draws (<paramref name="next"/>(n) is in [0, n)) from a snapshot of
    /// <paramref name="set"/>, stopping at the first awake enemy; the last draw is taken whatever it is. Null for an empty set.
    /// </summary>
    public static Enemy? Draw(IReadOnlyList<Enemy> set, Func<int, int> next)
    {
        Enemy[] snapshot = [.. set];
        Enemy? drawn = null;
        for (int draw = 0; draw < MAX_DRAWS && snapshot.Length > 0; draw++)
        {
            drawn = snapshot[next(snapshot.Length)];
            if (drawn is { IsAlive: true, isActivated: true })
            {
                break;
            }
        }

        return drawn;
    }

    protected override void FixedUpdate()
    {
        if (_isAttacking || _rigidbody is null)
        {
            return;
        }

        if (target is { } enemy)
        {
            float dt = Time.FixedDeltaTime;
            Vector3 local = Transform.InverseTransformPoint(enemy.Transform.Position);
            float bearing = Directions.YawDegrees(local);
            _rigidbody.MoveRotation(_rigidbody.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, bearing * dt * (MathF.PI / 180f)));
            Vector3 offset = enemy.Transform.Position - Transform.Position;
            float m = offset.Length();
            speed = Math.Clamp(m / 5f, 0.25f, 0.5f);
            _rigidbody.MovePosition(_rigidbody.Position + (offset * speed * dt));
            _animator?.SetTrigger("TrgRun");
            if (m < ATTACK_DISTANCE)
            {
                _animator?.SetTrigger("TrgAttack");
                speed = 0f;
                _isAttacking = true;
                InvokeCallback(0.75f, Strike);
            }

            return;
        }

        if (_isAlive)
        {
            speed = 0f;
            _isAlive = false;
            InvokeCallback(0.5f, Vanish);
        }
    }

    void Strike()
    {
        if (target is { } enemy)
        {
            enemy.Die(1.5f);
            if (enemy.isDead)
            {
                enemy.rb?.AddForce(-10f * enemy.Transform.Forward, ForceMode.VelocityChange);
            }
        }

        _target = null;
        ChooseTarget();
        _isAttacking = false;
    }

    void Vanish()
    {
        if (RESOURCESMANAGER?.GetPrefab("PuffEffect") is { } puff)
        {
            World.Instantiate(puff, Transform.Position, Quaternion.Identity, GAME?.trash);
        }

        Destroy(SceneObject);
    }
}
