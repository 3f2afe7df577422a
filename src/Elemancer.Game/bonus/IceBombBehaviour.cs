using System.Numerics;

using Elemancer.Engine.Logging;
using Elemancer.Engine.Physics;
using Elemancer.Engine.Scenes;

using Elemancer.Game.Enemies;

namespace Elemancer.Game.Bonus;

/// <summary>The ice ball: each burst also kills, throws back and freezes every enemy within <see cref="RADIUS"/>.</summary>
public class IceBombBehaviour : SkillBehaviour
{
    public const float RADIUS = 3f;

    readonly List<Collider> _found = [];

    public override void Explode()
    {
        base.Explode();
        if (!InItsRound)
        {
            return;
        }

        _found.Clear();
        World.Physics.OverlapSphere(Transform.Position, RADIUS, _found, Layers.Mask("Enemy"));
        int caught = 0;
        int killed = 0;
        foreach (Enemy enemy in _found.Select(c => c.SceneObject.GetComponentInParent<Enemy>()).OfType<Enemy>().Distinct())
        {
            caught++;
            enemy.Die(1.5f);
            if (enemy.isDead)
            {
                killed++;
                enemy.rb?.AddForce(((0.5f * Vector3.UnitY) - enemy.Transform.Forward) * 10f, ForceMode.VelocityChange);
                enemy.Freeze();
            }
        }

        // One line a burst: a ball rolling through a crowd bursts at every enemy it meets.
        World.Log.Info($"The ice ball burst: {caught} caught, {killed} frozen dead");
    }
}
