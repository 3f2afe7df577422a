using System.Numerics;

using Elemancer.Engine.Physics;
using Elemancer.Engine.Scenes;

using Elemancer.Game.Enemies;

namespace Elemancer.Game.Combat;

/// <summary>
/// An explosion's harm: when it appears it kills every enemy within <see cref="radius"/>, throws them away from its
/// centre, burns them if asked, and shakes the camera briefly; the effect is gone after <see cref="lifeTime"/>.
/// </summary>
public class Blast : MVBehaviour
{
    public float radius = 3f;
    public float knockBack = 8f;
    public bool burn;
    public float shakeDuration = 0.3f;
    public float shakeStrength = 0.35f;
    public float lifeTime = 1.5f;

    readonly List<Collider> _found = [];

    protected override void Start()
    {
        _found.Clear();
        World.Physics.OverlapSphere(Transform.Position, radius, _found, Layers.Mask("Enemy"));
        foreach (Enemy enemy in _found.Select(c => c.SceneObject.GetComponentInParent<Enemy>()).OfType<Enemy>().Distinct())
        {
            enemy.Die(1.5f);
            if (!enemy.isDead)
            {
                continue;
            }

            Vector3 away = enemy.Transform.Position - Transform.Position;
            away.Y = 0f;
            away = away.LengthSquared() > 1e-6f ? Vector3.Normalize(away) : -enemy.Transform.Forward;
            enemy.rb?.AddForce(((away * 1f) + (0.6f * Vector3.UnitY)) * knockBack, ForceMode.VelocityChange);
            if (burn)
            {
                enemy.Burn(0);
            }
        }

        CAM?.Shake(shakeDuration, shakeStrength);
        Destroy(SceneObject, lifeTime);
    }
}
