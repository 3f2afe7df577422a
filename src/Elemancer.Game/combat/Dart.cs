using Elemancer.Engine.Physics;

namespace Elemancer.Game;

/// <summary>A blow-gun dart: the first enemy it hits dies; the dart is gone on any hit or after <see cref="lifeTime"/>.</summary>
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
        else if (!other.IsTrigger)
        {
            Destroy(SceneObject);
        }
    }
}
