using System.Globalization;
using System.Numerics;

using Elemancer.Engine;
using Elemancer.Engine.Animation;
using Elemancer.Engine.Physics;
using Elemancer.Engine.Scenes;

using Elemancer.Game.Enemies;
using Elemancer.Game.Util;

namespace Elemancer.Game.Allies;

/// <summary>
/// A monkey of the gang: it follows its spot around the wizard, and at each stop aims at a random enemy of the
/// current set and fires a blow-gun dart at it (the shooting animation calls <see cref="ShootOnEnemy"/>).
/// </summary>
public class MonkeyBehaviour : MVBehaviour
{
    public static float ROTATION_SPEED = 40f;
    public static float SHOOT_POWER = 4000f;

    /// <summary>Largest random aim error per axis.</summary>
    public float range = 0.5f;

    /// <summary>Rate factor of following the spot, per second.</summary>
    public float speed = 3f;

    /// <summary>The blow-gun's muzzle.</summary>
    public Transform? sarbacane;

    bool _follow;
    int _stepsCount;
    Transform? _enemy;
    Transform? _mySpot;
    Animator? _animator;

    /// <summary>The enemy aimed at, if it still exists.</summary>
    public Transform? enemy => _enemy is { IsAlive: true } ? _enemy : null;

    protected override void Awake()
    {
        _animator = GetComponent<Animator>();
        _follow = true;
    }

    public void Init(Transform spot)
    {
        _mySpot = spot;
        _stepsCount = GAME?.map?.enemiesSets.Length ?? 0;
    }

    protected override void Update()
    {
        if (IsFrozen)
        {
            return;
        }

        if (_follow && _mySpot is { IsAlive: true } spot)
        {
            Transform.Position = Vector3.Lerp(Transform.Position, spot.Position, Math.Clamp(Time.DeltaTime * speed, 0f, 1f));
        }

        if (enemy is { } target)
        {
            Vector3 d = target.Position - Transform.Position;
            d.Y = 0f;
            if (d.LengthSquared() > 1e-10f)
            {
                Transform.Rotation = Quaternion.Slerp(Transform.Rotation, Directions.Facing(d), Math.Clamp(Time.DeltaTime * ROTATION_SPEED, 0f, 1f));
            }
        }
    }

    /// <summary>Runs with its spot.</summary>
    public void Launch()
    {
        _animator?.SetBool("Moving", true);
        _animator?.SetBool("Shoot", false);
        speed = 3f;
    }

    /// <summary>Stops and aims at a random enemy of the current set; the shooting animation fires.</summary>
    public void Shoot()
    {
        if (GAME?.map is not { } map || map.currentSet >= _stepsCount)
        {
            return;
        }

        InvokeCallback(World.Random.Range(0f, 0.25f), () =>
        {
            _animator?.SetBool("Moving", false);
            _animator?.SetBool("Shoot", true);
        });
        List<Enemy> set = map.enemiesSets[map.currentSet].enemySet;
        int index = World.Random.Next(Math.Max(set.Count, 1));
        if (index < set.Count && set[index] is { IsAlive: true } chosen)
        {
            _enemy = chosen.Transform;
        }

        speed = 3f;
    }

    /// <summary>Fires one dart from the muzzle at the enemy aimed at, a little off at random.</summary>
    public void ShootOnEnemy()
    {
        if (enemy is not { } target)
        {
            return;
        }

        PlayBlowgun();
        Vector3 muzzle = (sarbacane ?? Transform).Position;
        if (RESOURCESMANAGER?.GetPrefab("MonkeyProjectile") is not { } dartTemplate)
        {
            return;
        }

        Vector3 aim = target.Position + (1.5f * Vector3.UnitY) + new Vector3(Error(), Error(), Error());
        Vector3 d = aim - muzzle;
        d = d.LengthSquared() > 1e-10f ? Vector3.Normalize(d) : Transform.Forward;
        SceneObject dart = World.Instantiate(dartTemplate, muzzle, Directions.Facing(d), GAME?.trash);
        dart.GetComponent<Rigidbody>()?.AddForce(d * SHOOT_POWER, ForceMode.Force);
    }

    void PlayBlowgun()
    {
        MVMANAGER?.soundManager?.PlayEffect("MonkeyBlowgun", 1f, Pitch(), "", 0.03f);
        if (PLAYER?.monkeys is { Count: > 0 } gang && gang[0] == this)
        {
            InvokeCallback(1f, () => MVMANAGER?.soundManager?.PlayEffect("Monkey" + World.Random.Next(1, 5).ToString(CultureInfo.InvariantCulture), 1f, Pitch(), "", 0.03f));
        }
    }

    float Error() => World.Random.Range(-range, range);

    float Pitch() => World.Random.Range(0.8f, 1.2f);
}
