using System.Numerics;

using Elemancer.Engine;
using Elemancer.Engine.Content;
using Elemancer.Engine.Scenes;
using Elemancer.Engine.UI;
using Elemancer.Game.Util;

namespace Elemancer.Game.Enemies;

/// <summary>
/// A summoner: every <see cref="_invokeRate"/> seconds it casts, and its cast animation calls <see cref="Spawn"/>,
/// which announces a summon at a random point of its spawn disc and brings it half a second later. Summons join the
/// current set, so the set is wiped out only when the summoner and all its summons are dead.
/// </summary>
public class Invocator : Enemy
{
    public const float SPAWN_RADIUS = 5f;

    /// <summary>Seconds between the spawn effect and the summon.</summary>
    const float SUMMON_DELAY = 0.5f;

    /// <summary>The enemy templates that can be summoned.</summary>
    public Template[] _canInvoke = [];

    public float _invokeRate = 3f;

    /// <summary>Centre of the summoning disc.</summary>
    public Transform? SpawnZone;

    /// <summary>Shown where a summon will appear.</summary>
    public Template? _SpawnFX;

    /// <summary>The bar over its head; full when the next summon comes.</summary>
    public Image? _load;

    bool _startInvoke;
    float _invokeTimer;

    /// <summary>The summoner walks at the speed it is given: its first enable does not double it.</summary>
    public override float FirstEnableSpeedFactor => 1f;

    protected override void Start()
    {
        base.Start();
        _startInvoke = false;
        EnemyWizard.FaceCamera(this);
        _invokeTimer = SUMMON_DELAY;
    }

    protected override void Update()
    {
        if (IsFrozen || !isActivated || isDead)
        {
            return;
        }

        if (!_startInvoke)
        {
            InvokeRepeating(SpawnEnemy, SUMMON_DELAY, _invokeRate);
            _startInvoke = true;
        }

        _load?.FillAmount = 1f - Mathx.Clamp01(_invokeTimer / _invokeRate);
        _invokeTimer -= Time.DeltaTime;
    }

    /// <summary>Starts a cast; a spell that stops the summoner does not stop its casting.</summary>
    public void SpawnEnemy()
    {
        if (isDead)
        {
            CancelInvoke(SpawnEnemy);
            return;
        }

        animator?.SetTrigger("TrgCastInvoke");
    }

    /// <summary>Called by the cast animation: announces one summon and brings it half a second later.</summary>
    public void Spawn()
    {
        if (isDead)
        {
            return;
        }

        _invokeTimer = _invokeRate;
        Vector3 centre = (SpawnZone ?? Transform).Position;
        Vector2 disc = PointInUnitDisc();
        Vector3 point = centre + new Vector3(disc.X * SPAWN_RADIUS, 0f, disc.Y * SPAWN_RADIUS);
        if (_SpawnFX is not null)
        {
            World.Instantiate(_SpawnFX, point + new Vector3(0f, 0.5f, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f), GAME?.trash);
        }

        Quaternion facing = Quaternion.Identity;
        if (PLAYER is { } wizard)
        {
            Vector3 toward = wizard.Transform.Position - point;
            facing = Mathx.LookRotation(toward.Length() <= 1e-5f ? Vector3.Zero : Vector3.Normalize(toward), Vector3.UnitY);
        }

        InvokeCallback(SUMMON_DELAY, () => Summon(point, facing));
    }

    void Summon(Vector3 point, Quaternion facing)
    {
        if (isDead || _canInvoke.Length == 0)
        {
            return;
        }

        Template template = _canInvoke[World.Random.Next(_canInvoke.Length)];
        SceneObject summoned = World.Instantiate(template, point, facing, Transform.Parent);
        if (summoned.GetComponent<Enemy>() is not { } enemy)
        {
            return;
        }

        enemy.Activate();
        if (GAME?.map is { } map && map.currentSet < map.enemiesSets.Length)
        {
            map.enemiesSets[map.currentSet].enemySet.Add(enemy);
        }
    }

    Vector2 PointInUnitDisc()
    {
        while (true)
        {
            var p = new Vector2(World.Random.Range(-1f, 1f), World.Random.Range(-1f, 1f));
            if (p.LengthSquared() <= 1f)
            {
                return p;
            }
        }
    }
}
