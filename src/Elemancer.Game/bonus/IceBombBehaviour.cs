using System.Numerics;

using Elemancer.Engine.Logging;
using Elemancer.Engine.Physics;
using Elemancer.Engine.Scenes;

namespace Elemancer.Game;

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
        foreach (Enemy enemy in _found.Select(c => c.SceneObject.GetComponentInParent<Enemy>()).OfType<Enemy>().Distinct())
        {
            enemy.Die(1.5f);
            World.Log.Info($"{Log.Quote(enemy.SceneObject.Name)} frozen by the ice ball, dead: {enemy.isDead}");
            if (enemy.isDead)
            {
                enemy.rb?.AddForce(((0.5f * Vector3.UnitY) - enemy.Transform.Forward) * 10f, ForceMode.VelocityChange);
                enemy.Freeze();
            }
        }
    }
}
