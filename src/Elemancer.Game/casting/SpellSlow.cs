using Elemancer.Engine;

namespace Elemancer.Game;

/// <summary>
/// A slowing mist: at once, and for good, every enemy of the set being fought walks at half its speed, moves at a
/// quarter of its animation speed and turns a sickly purple, wherever it stands. Casting it again slows them further.
/// </summary>
public class SpellSlow : Spell
{
    /// <summary>The tint of the slowed.</summary>
    public static readonly Color SlowedColor = new(0.75f, 0.42f, 0.8f, 1f);

    public float lifeTime = 3f;

    protected override void Awake()
    {
        base.Awake();
        SpellSteps.Place(this, lifeTime);
        SlowCurrentSet();
    }

    static void SlowCurrentSet()
    {
        if (GAME?.map is not { } map || map.currentSet < 0 || map.currentSet >= map.enemiesSets.Length)
        {
            return;
        }

        foreach (Enemy enemy in map.enemiesSets[map.currentSet].enemySet.ToArray())
        {
            if (!enemy.IsAlive)
            {
                continue;
            }

            if (enemy.animator is { } animator)
            {
                animator.Speed *= 0.25f;
            }

            enemy.moveSpeed *= 0.5f;
            SpellSteps.Tint(enemy, SlowedColor);
        }
    }
}
