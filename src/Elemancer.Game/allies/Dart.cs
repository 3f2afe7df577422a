using Elemancer.Engine.Physics;
using Elemancer.Engine.Scenes;
using Elemancer.Game.Enemies;

namespace Elemancer.Game.Allies;

/// <summary>
/// A blow-gun dart: the first enemy it hits dies. It flies through the wizard and its companions, and is gone once it
/// hits an enemy or the ground, or after <see cref="lifeTime"/>.
/// </summary>
public class Dart : MVBehaviour
{
    public float lifeTime = 3f;

    protected override void Start() => Destroy(SceneObject, lifeTime);

    protected override void OnTriggerEnter(Collider other) => Hit(other);

    protected override void OnCollisionEnter(Collision collision) => Hit(collision.Collider);

    void Hit(Collider other)
    {
        if (other.SceneObject.GetComponentInParent<Enemy>() is { } enemy)
        {
            enemy.Die(1.5f);
            Destroy(SceneObject);
        }
        else if (other.SceneObject.Layer == Layers.IndexOf("Ground"))
        {
            Destroy(SceneObject);
        }
    }
}
