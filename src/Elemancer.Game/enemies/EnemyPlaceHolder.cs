using Elemancer.Engine.Content;
using Elemancer.Engine.Logging;
using Elemancer.Engine.Scenes;
using Elemancer.Game.Level;

namespace Elemancer.Game.Enemies;

/// <summary>
/// Stands in a map where an enemy of set <see cref="set"/> will be. At its first enable it puts a copy of
/// <see cref="prefab"/> in its place, facing the wizard, with its speed and shield, adds it to that set of the map
/// above it (no set when there is no such map or set) and goes. A map that already holds
/// <see cref="PlayableContent.MostEnemies"/> enemies gets no more: the placeholder goes without placing one.
/// </summary>
public class EnemyPlaceHolder : MVBehaviour
{
    /// <summary>The enemy template to place.</summary>
    public Template? prefab;

    /// <summary>Index of the map's enemy set the enemy joins.</summary>
    public int set;

    /// <summary>
    /// The enemy's walking speed on foot in units per second, whatever its kind; 0 makes it stand. A rider goes three
    /// times as fast on its mount; the spell caster walks at a pace of its own between casts.
    /// </summary>
    [ValueRange(0, Enemy.MostMoveSpeed)]
    public float moveSpeed = 1.5f;

    /// <summary>Copied into the enemy before its first enable (which shows the shield).</summary>
    public bool isShield;

    protected override void Start()
    {
        if (prefab is null)
        {
            World.Log.Error(Log.Quote(Name) + " has no enemy template to place");
            Destroy(SceneObject);
            return;
        }

        Map? map = GetComponentInParent<Map>();
        if (map is not null && map.enemiesSets.Sum(s => s.enemySet.Count) >= PlayableContent.MostEnemies)
        {
            Destroy(SceneObject);
            return;
        }

        SceneObject copy = World.Instantiate(prefab, Transform.Position, Transform.Rotation, Transform.Parent);
        copy.Transform.LocalScale = Transform.LocalScale;
        if (PLAYER is { } wizard)
        {
            copy.Transform.LookAt(wizard.Transform.Position);
        }

        if (copy.GetComponent<Enemy>() is { } enemy)
        {
            enemy.isShield = isShield;
            enemy.moveSpeed = moveSpeed / enemy.FirstEnableSpeedFactor;
            if (map is not null && set >= 0 && set < map.enemiesSets.Length)
            {
                map.enemiesSets[set].enemySet.Add(enemy);
            }
        }
        else
        {
            World.Log.Error(Log.Quote(Name) + ": template " + prefab.Path + " has no Enemy");
        }

        Destroy(SceneObject);
    }
}
