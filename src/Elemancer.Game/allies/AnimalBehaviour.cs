using System.Globalization;
using System.Numerics;

using Elemancer.Engine;
using Elemancer.Engine.Animation;
using Elemancer.Engine.Physics;
using Elemancer.Engine.Tweening;

using Elemancer.Game.Bonus;
using Elemancer.Game.Casting;
using Elemancer.Game.Enemies;
using Elemancer.Game.Level;
using Elemancer.Game.Util;

namespace Elemancer.Game.Allies;

/// <summary>The animal companions.</summary>
public enum Animals
{
    Bear = 0,
    Dog = 1,
    Turkey = 2,
}

/// <summary>
/// An animal companion: it sits beside the wizard, picks an enemy of the current set (the nearest, or for the dog
/// the farthest), turns to it, leaps onto it and strikes it down, then looks for the next. When the wizard walks to
/// the next checkpoint it leaps back to the wizard's side. It leaves in a puff when the level ends.
/// </summary>
public class AnimalBehaviour : MVBehaviour
{
    /// <summary>A leap lasts its length divided by this, in seconds.</summary>
    public static float JUMP_SPEED = 18f;

    /// <summary>Turning rate factor, per second.</summary>
    public static float TURN_SPEED = 12f;

    /// <summary>Seconds from creation, a strike or a return leap to the next search.</summary>
    public const float SEARCH_DELAY = 1.5f;

    /// <summary>Seconds between searches while the current set has nobody left to fight.</summary>
    public const float RETRY_DELAY = 0.5f;

    /// <summary>Seconds from noticing the wizard moved on to leaping back beside it.</summary>
    public const float RETURN_DELAY = 2.5f;

    public Animals animal;

    // Animals made so far: each animal's number keys the pool of its cries, the same in every run (an object's hash
    // code would differ from process to process).
    static int _made;

    readonly string _cryKey = (++_made).ToString(CultureInfo.InvariantCulture);

    protected bool _isRotating;
    protected bool _closest;
    protected int _oldStep;
    protected Animator? _animator;
    protected Map.EnemySet[] _steps = [];
    protected Enemy? _target;

    /// <summary>The enemy chosen, if it still exists.</summary>
    public Enemy? target => _target is { IsAlive: true } ? _target : null;

    /// <summary>Hunts the nearest enemy (true) or the farthest (false).</summary>
    public bool closest => _closest;

    protected override void Awake() => GAME?.onStateChange.AddListener(Settup);

    protected override void OnDestroy() => GAME?.onStateChange.RemoveListener(Settup);

    /// <summary>Leaves in a puff as soon as the game leaves play.</summary>
    public void Settup(Game.States state)
    {
        if (state is Game.States.Home or Game.States.Lose or Game.States.Win)
        {
            Puff();
            Destroy(SceneObject);
        }
    }

    /// <summary>Places the animal 3 units to the wizard's right (<paramref name="direction"/> 1) or left (-1), 2 ahead, and starts its hunt.</summary>
    public void Init(float direction)
    {
        _animator = GetComponentInChildren<Animator>();
        _steps = GAME?.map?.enemiesSets ?? [];
        Transform.Position = Beside(direction);
        Transform.Rotation = SpecialSkills.Yaw();
        _oldStep = GAME?.map?.currentSet ?? 0;
        _closest = direction == 1f;
        InvokeCallback(SEARCH_DELAY, Search);
    }

    protected override void Update()
    {
        if (IsFrozen || target is not { } enemy || !_isRotating)
        {
            return;
        }

        Vector3 to = enemy.Transform.Position - Transform.Position;
        to.Y = 0f;
        if (to.LengthSquared() < 1e-10f)
        {
            Leap(enemy);
            return;
        }

        float wanted = Heading(to);
        float current = Heading(Transform.Forward);
        float step = Math.Clamp(Time.DeltaTime * TURN_SPEED, 0f, 1f);
        float heading = current + (DeltaAngle(current, wanted) * step);
        Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, heading * (MathF.PI / 180f));
        if (MathF.Abs(DeltaAngle(Heading(Transform.Forward), wanted)) < 1f)
        {
            Leap(enemy);
        }
    }

    /// <summary>The strike at the end of a leap: kills the target, throws it back, then burns it (the bear freezes it).</summary>
    public virtual void Attack()
    {
        _animator?.SetTrigger("Attack");
        if (_target is not { IsAlive: true } enemy)
        {
            return;
        }

        enemy.Die(1.5f);
        if (!enemy.isDead)
        {
            return;
        }

        enemy.rb?.AddForce(-10f * enemy.Transform.Forward, ForceMode.VelocityChange);
        if (animal == Animals.Bear)
        {
            enemy.Freeze();
        }
        else
        {
            enemy.Burn(0);
        }
    }

    /// <summary>The animal's cry, keyed to this animal so that several of them can cry at once.</summary>
    public virtual void AnimalSound()
    {
        string prefix = animal switch
        {
            Animals.Dog => "WolfCuteAttack",
            Animals.Bear => "Bear",
            Animals.Turkey => "Turkey",
            _ => "",
        };
        int n = World.Random.Next(1, 4);
        float pitch = World.Random.Range(0.8f, 1.2f);
        MVMANAGER?.soundManager?.PlayEffect(prefix + n.ToString(CultureInfo.InvariantCulture), 1f, pitch, _cryKey, 0.03f);
    }

    /// <summary>The point 3 units to the wizard's side (<paramref name="direction"/> 1: right, -1: left) and 2 ahead, on the ground.</summary>
    protected static Vector3 Beside(float direction)
    {
        Vector3 wizard = (PLAYER?.Transform.Position ?? Vector3.Zero) - (Player.GROUND_BELOW * Vector3.UnitY);
        Quaternion yaw = SpecialSkills.Yaw();
        return wizard + (Vector3.Transform(Vector3.UnitX, yaw) * 3f * direction) + (Vector3.Transform(Vector3.UnitZ, yaw) * 2f);
    }

    /// <summary>A puff where the animal stands.</summary>
    protected void Puff()
    {
        if (RESOURCESMANAGER?.GetPrefab("PuffEffect") is { } puff)
        {
            World.Instantiate(puff, Transform.Position, Quaternion.Identity, GAME?.trash);
        }
    }

    void Search()
    {
        if (GAME?.map is not { } map)
        {
            return;
        }

        int c = map.currentSet;
        if (c >= _steps.Length)
        {
            return;
        }

        if (_oldStep != c)
        {
            _oldStep = c;
            InvokeCallback(RETURN_DELAY, LeapBack);
            return;
        }

        Enemy[] alive = [.. _steps[c].enemySet.Where(e => e is { IsAlive: true, isDead: false })];
        if (alive.Length == 0)
        {
            InvokeCallback(RETRY_DELAY, Search);
            return;
        }

        Vector3 here = Transform.Position;
        Enemy[] byDistance = [.. alive.OrderBy(e => Vector3.Distance(here, e.Transform.Position))];
        _target = _closest ? byDistance[0] : byDistance[^1];
        _isRotating = true;
    }

    void Leap(Enemy enemy)
    {
        AnimalSound();
        _isRotating = false;
        _animator?.SetTrigger("Jump");
        Vector3 landing = enemy.Transform.Position + enemy.Transform.Forward;
        float a = Vector3.Distance(Transform.Position, enemy.Transform.Position);
        Transform.JumpTo(landing, a / 5f, 1, a / JUMP_SPEED).SetEase(Ease.Linear).OnComplete(() =>
        {
            Attack();
            InvokeCallback(SEARCH_DELAY, Search);
        });
    }

    void LeapBack()
    {
        _animator?.SetTrigger("Jump");
        Vector3 to = Beside(-1f);
        float d = Vector3.Distance(Transform.Position, (PLAYER?.Transform.Position ?? to) - (Player.GROUND_BELOW * Vector3.UnitY));
        Transform.JumpTo(to, 1f, 1, d / JUMP_SPEED).SetEase(Ease.Linear).OnComplete(() => InvokeCallback(SEARCH_DELAY, Search));
    }

    static float Heading(Vector3 v)
    {
        float h = Directions.YawDegrees(v);
        return h < 0f ? h + 360f : h;
    }

    static float DeltaAngle(float from, float to)
    {
        float d = (to - from) % 360f;
        return d > 180f ? d - 360f : d < -180f ? d + 360f : d;
    }
}
