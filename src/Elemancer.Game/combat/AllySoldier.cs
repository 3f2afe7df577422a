using System.Numerics;

using Elemancer.Engine.Animation;
using Elemancer.Engine.Physics;

namespace Elemancer.Game;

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

    /// <summary>Up to ten uniform draws from the current set, stopping at the first awake enemy; the last draw wins.</summary>
    public void ChooseTarget()
    {
        if (GAME?.map is not { } map || map.currentSet < 0 || map.currentSet >= map.enemiesSets.Length)
        {
            return;
        }

        Enemy[] set = [.. map.enemiesSets[map.currentSet].enemySet];
        if (set.Length == 0)
        {
            return;
        }

        for (int draw = 0; draw < MAX_DRAWS; draw++)
        {
            _target = set[World.Random.Next(set.Length)];
            if (_target is { IsAlive: true, isActivated: true })
            {
                return;
            }
        }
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
            float bearing = MathF.Atan2(local.X, local.Z) * (180f / MathF.PI);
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
