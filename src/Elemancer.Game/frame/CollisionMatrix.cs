using Elemancer.Engine.Physics;
using Elemancer.Engine.Scenes;

namespace Elemancer.Game;

/// <summary>
/// Which layers touch in the game. Every pair does, except the solid bodies of enemies ("EnemyBody"), which meet only
/// the ground and each other. An enemy is seen by spells, kill zones, the kill plane and the wizard through its one
/// trigger volume on "Enemy"; the solid shape it lands and tumbles on once a spell frees its body stays out of their
/// sight, so that each of them still counts the enemy once.
/// </summary>
public static class CollisionMatrix
{
    public static readonly int EnemyBody = Layers.IndexOf("EnemyBody");

    static readonly int Ground = Layers.IndexOf("Ground");

    public static void Apply(PhysicsWorld physics)
    {
        for (int layer = 0; layer < 32; layer++)
        {
            physics.SetLayerCollision(EnemyBody, layer, layer == Ground || layer == EnemyBody);
        }
    }
}
