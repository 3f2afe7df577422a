using System.Numerics;

using Elemancer.Engine.Physics;
using Elemancer.Engine.Scenes;
using Elemancer.Engine.Tweening;

using Elemancer.Game.Bonus;
using Elemancer.Game.Enemies;
using Elemancer.Game.Spells;
using Elemancer.Game.Util;

namespace Elemancer.Game.Level;

/// <summary>
/// The map of one level. Its enemies are grouped into numbered sets, one per checkpoint: the wizard stands
/// at checkpoint i to fight set i. When play starts the first set wakes; each wiped-out set sends the
/// wizard on to the next checkpoint, where the next set wakes; the last one wins the level. One step at a
/// time: a set is watched only while it is fought, so enemies dying during the wait or the walk (to a rolling
/// ice ball, a companion) never start a second walk or wake a set early, and the wizard cannot cast from a
/// wipe-out until it stands at the next checkpoint.
/// </summary>
public class Map : MVBehaviour
{
    /// <summary>Pause between the last enemy of a set dying and the next step (walk or win).</summary>
    public const float SET_CLEARED_DELAY = 2f;

    /// <summary>Duration of the wizard's walk from one checkpoint to the next.</summary>
    public const float WALK_DURATION = 2.5f;

    /// <summary>The enemies of one set, in the order they were added.</summary>
    public sealed class EnemySet
    {
        public List<Enemy> enemySet = [];
    }

    /// <summary>Bonus kinds the offer must not propose on this map; set by the map template.</summary>
    public List<BonusManager.Bonus> excludedBonus = [];

    /// <summary>Parent of the checkpoints; found by the name "Checkpoints" when the template leaves it empty.</summary>
    public Transform? checkpointRoot;

    /// <summary>The direct children of <see cref="checkpointRoot"/>, in child order.</summary>
    public Transform[] checkpoints = [];

    /// <summary>Parent of the enemy placeholders; found by the name "Enemies" when the template leaves it empty.</summary>
    public Transform? enemiesRoot;

    /// <summary>One entry per enemy set; index = set number.</summary>
    public EnemySet[] enemiesSets = [];

    /// <summary>Played as the first level, never yet won, the map teaches a newcomer: see <see cref="FirstLevel"/>.</summary>
    public bool teaches;

    /// <summary>Where the level stands.</summary>
    enum Phase
    {
        /// <summary>Before play: the first set has not woken.</summary>
        Asleep,

        /// <summary>The current set waits for a warning about it to be read.</summary>
        Warning,

        /// <summary>The current set is awake and being fought.</summary>
        Fighting,

        /// <summary>A set was wiped out; the next step (walk or win) comes after <see cref="SET_CLEARED_DELAY"/>.</summary>
        Clearing,

        /// <summary>The wizard walks to the next checkpoint.</summary>
        Walking,

        /// <summary>Won: the level is over.</summary>
        Won,
    }

    Phase _phase;

    /// <summary>Seconds played while the first set stood asleep.</summary>
    float _asleepFor;

    /// <summary>Where the walk to the next checkpoint began.</summary>
    Vector3 _walkFrom;

    /// <summary>How far above the higher end of a walk the ground is looked for.</summary>
    public const float GroundSearchAbove = 20f;

    static readonly int GroundMask = LayerMask.GetMask("Ground");

    /// <summary>Index of the set being fought.</summary>
    public int currentSet { get; private set; }

    /// <summary>The last set is wiped out and the win only waits for its pause: the level is won whatever comes next but a loss.</summary>
    public bool winPending => _phase == Phase.Clearing && currentSet >= checkpoints.Length;

    protected override void Awake()
    {
        base.Awake();
        SetupEnemiesSet();
        SetupCheckpoints();
    }

    protected override void Start()
    {
        if (PLAYER is not { } wizard)
        {
            return;
        }

        wizard.ResetPlayer();
        if (currentSet >= checkpoints.Length)
        {
            return;
        }

        Transform checkpoint = checkpoints[currentSet];
        wizard.Transform.SetPositionAndRotation(checkpoint.Position, checkpoint.Rotation);
        CAM?.LookFrom(checkpoint);
    }

    protected override void Update()
    {
        if (IsFrozen || currentSet >= enemiesSets.Length)
        {
            return;
        }

        // Sets are fought only in play: before it (the home screen) a set still filling, or emptied by hand, is not a
        // set wiped out, and after it (won or lost) the wizard stays where the level ended.
        if (GAME?.state != Game.States.Playing)
        {
            return;
        }

        if (_phase == Phase.Walking)
        {
            FollowGround();
            return;
        }

        if (_phase == Phase.Asleep)
        {
            PLAYER?.HoldCasting(false);
            bool teaching = FirstLevel.Teaches(this);
            if (teaching && !FirstLevel.PlayerActed && _asleepFor < FirstLevel.WAKE_AFTER)
            {
                _asleepFor += Time.DeltaTime;
                return;
            }

            GAME?.menuGame?.warnings?.OnPlay(PLAYER?.buttonsInstances ?? []);
            WakeCurrentSet(teaching ? FirstLevel.PACE : 1f);
        }

        if (_phase != Phase.Fighting)
        {
            return;
        }

        // An enemy of a set still waiting can be killed before its turn (a spell reaches that far); it left no set
        // then, and must not keep this one from ever being wiped out.
        List<Enemy> set = enemiesSets[currentSet].enemySet;
        set.RemoveAll(e => e.isDead);
        if (set.Count > 0)
        {
            return;
        }

        PLAYER?.HoldCasting(true);
        currentSet++;
        _phase = Phase.Clearing;
        InvokeCallback(SET_CLEARED_DELAY, SetCleared);
    }

    /// <summary>Ends the pause after the last set at once: the level is won now. Does nothing unless <see cref="winPending"/>.</summary>
    public void WinNow()
    {
        if (winPending && GAME is { state: Game.States.Playing } game)
        {
            _phase = Phase.Won;
            game.state = Game.States.Win;
        }
    }

    /// <summary>Removes <paramref name="enemy"/> from the current set, if it is there. Called by a dying enemy.</summary>
    public void RemoveEnemy(Enemy enemy)
    {
        if (currentSet >= 0 && currentSet < enemiesSets.Length)
        {
            enemiesSets[currentSet].enemySet.Remove(enemy);
        }
    }

    /// <summary>The enemy of the current set nearest to the wizard (the earlier one on a tie), or null.</summary>
    public Enemy? ClosestEnemy()
    {
        if (currentSet < 0 || currentSet >= enemiesSets.Length || PLAYER is not { } wizard)
        {
            return null;
        }

        Vector3 from = wizard.Transform.Position;
        Enemy? closest = null;
        float best = float.MaxValue;
        foreach (Enemy enemy in enemiesSets[currentSet].enemySet)
        {
            float distance = Vector3.Distance(enemy.Transform.Position, from);
            if (distance < best)
            {
                best = distance;
                closest = enemy;
            }
        }

        return closest;
    }

    void SetupEnemiesSet()
    {
        enemiesRoot ??= SceneObject.GetChildSceneObjectByNameRec("Enemies")?.Transform;
        int count = 0;
        if (enemiesRoot is not null)
        {
            foreach (Transform child in enemiesRoot.Children)
            {
                if (child.SceneObject.GetComponent<EnemyPlaceHolder>() is { } placeholder)
                {
                    count = Math.Max(count, placeholder.set + 1);
                }
            }
        }

        enemiesSets = new EnemySet[count];
        for (int i = 0; i < count; i++)
        {
            enemiesSets[i] = new EnemySet();
        }
    }

    void SetupCheckpoints()
    {
        checkpointRoot ??= SceneObject.GetChildSceneObjectByNameRec("Checkpoints")?.Transform;
        checkpoints = checkpointRoot is null ? [] : [.. checkpointRoot.Children];
    }

    /// <summary>Wakes the current set, once a warning about what is new in it has been read.</summary>
    void WakeCurrentSet(float pace)
    {
        float wait = currentSet < enemiesSets.Length ? GAME?.menuGame?.warnings?.BeforeWaking(this, enemiesSets[currentSet].enemySet) ?? 0f : 0f;
        if (wait <= 0f)
        {
            ActivateCurrentSet(pace);
            return;
        }

        _phase = Phase.Warning;
        InvokeCallback(wait, () => ActivateCurrentSet(pace));
    }

    /// <summary>Wakes the current set, its enemies walking at <paramref name="pace"/> of their speed; the set is fought from now.</summary>
    void ActivateCurrentSet(float pace)
    {
        _phase = Phase.Fighting;
        if (currentSet >= enemiesSets.Length)
        {
            return;
        }

        // Waking may add enemies to the set (a summoner's first summons): walk a copy.
        foreach (Enemy enemy in enemiesSets[currentSet].enemySet.ToArray())
        {
            enemy.moveSpeed *= pace;
            enemy.Activate();
        }
    }

    void SetCleared()
    {
        if (GAME?.trash is { } trash)
        {
            foreach (Transform child in trash.Children)
            {
                if (child.SceneObject.GetComponent<Spell>() is not null)
                {
                    Destroy(child.SceneObject);
                }
            }
        }

        if (currentSet < checkpoints.Length)
        {
            MoveToCurrentCheckpoint();
        }
        else
        {
            WinNow();
        }
    }

    void MoveToCurrentCheckpoint()
    {
        if (PLAYER is not { } wizard)
        {
            return;
        }

        _phase = Phase.Walking;
        Transform checkpoint = checkpoints[currentSet];
        _walkFrom = wizard.Transform.Position;
        wizard.Transform.RotateTo(checkpoint.EulerAngles, WALK_DURATION);
        wizard.Transform.MoveXTo(checkpoint.Position.X, WALK_DURATION).SetEase(Ease.InOutSine);
        wizard.Transform.MoveZTo(checkpoint.Position.Z, WALK_DURATION).SetEase(Ease.InOutSine).OnComplete(() =>
        {
            wizard.Transform.Position = checkpoint.Position;
            wizard.HoldCasting(false);
            WakeCurrentSet(1f);
        });
    }

    /// <summary>
    /// Puts the walking wizard on the highest ground under it; where there is none (a gap the walk jumps), on the
    /// straight line between the two checkpoints.
    /// </summary>
    void FollowGround()
    {
        if (PLAYER is not { } wizard || currentSet >= checkpoints.Length)
        {
            return;
        }

        Vector3 to = checkpoints[currentSet].Position;
        Vector3 at = wizard.Transform.Position;
        Vector2 plan = new(to.X - _walkFrom.X, to.Z - _walkFrom.Z);
        float along = plan.LengthSquared() < 1e-6f ? 1f : Math.Clamp(Vector2.Dot(new Vector2(at.X - _walkFrom.X, at.Z - _walkFrom.Z), plan) / plan.LengthSquared(), 0f, 1f);
        float line = _walkFrom.Y + ((to.Y - _walkFrom.Y) * along);
        float top = Math.Max(_walkFrom.Y, to.Y) + GroundSearchAbove;
        wizard.Transform.Position = World.Physics.Raycast(at with { Y = top }, -Vector3.UnitY, out RaycastHit hit, float.PositiveInfinity, GroundMask, hitTriggers: false)
            ? at with { Y = hit.Point.Y }
            : at with { Y = line };
    }
}
