using System.Numerics;

namespace Elemancer.Game.Enemies;

/// <summary>
/// The spell a caster shows where it stands: the enemies of the current set within <see cref="radius"/> run faster
/// from then on, each once. Killing the caster before its bar fills keeps them slow.
/// </summary>
public class HasteWard : MVBehaviour
{
    public float radius = 4f;
    public float speedFactor = 1.6f;

    readonly HashSet<Enemy> _hasted = [];

    protected override void OnEnable()
    {
        if (GAME?.map is not { } map || map.currentSet >= map.enemiesSets.Length)
        {
            return;
        }

        Vector3 centre = Transform.Position;
        foreach (Enemy enemy in map.enemiesSets[map.currentSet].enemySet)
        {
            if (enemy is not EnemyWizard && enemy.IsAlive && !enemy.isDead
                && Vector3.Distance(enemy.Transform.Position, centre) <= radius && _hasted.Add(enemy))
            {
                enemy.moveSpeed *= speedFactor;
            }
        }
    }
}
