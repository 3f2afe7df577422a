using Elemancer.Engine;
using Elemancer.Game.Enemies;

namespace Elemancer.Game.Spells;

/// <summary>
/// A slowing mist: at once, and for good, every enemy of the set being fought walks at half its speed, moves at a
/// quarter of its animation speed and turns a sickly purple, wherever it stands. Casting it again slows them further.
/// </summary>
public class SpellSlow : Spell
{
    public float lifeTime = 3f;

    /// <summary>What the slowed keep of their walking speed and of their animation speed.</summary>
    public float speedFactor = 0.5f;

    public float animationFactor = 0.25f;

    /// <summary>The tint of the slowed.</summary>
    public Color slowedColor = new(0.75f, 0.42f, 0.8f, 1f);

    protected override void Awake()
    {
        base.Awake();
        SpellSteps.Place(this, lifeTime);
        SlowCurrentSet();
    }

    void SlowCurrentSet()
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
                animator.Speed *= animationFactor;
            }

            enemy.moveSpeed *= speedFactor;
            SpellSteps.Tint(enemy, slowedColor);
        }
    }
}
