using System.Numerics;

using Elemancer.Engine.Animation;
using Elemancer.Engine.Physics;
using Elemancer.Engine.Scenes;

namespace Elemancer.Game.Allies;

/// <summary>
/// A crate of explosives: it blows up (its blast is the explosion <see cref="explosionName"/> of the catalogue)
/// when told to or when a skill, a mutation or a bumper touches it, unless it is <see cref="unbreakable"/>.
/// </summary>
public class TNT : MVBehaviour
{
    public bool unbreakable;

    /// <summary>The blast spawned where the crate bursts.</summary>
    public string explosionName = "ExplosionTNT";

    Animator? _animator;

    /// <summary>The crate is exploding.</summary>
    public bool boom { get; private set; }

    protected override void Start() => _animator = GetComponent<Animator>();

    protected override void OnTriggerEnter(Collider other) => Touched(other.SceneObject);

    protected override void OnCollisionEnter(Collision collision) => Touched(collision.Collider.SceneObject);

    public void Explode()
    {
        if (boom)
        {
            return;
        }

        boom = true;
        _animator?.SetTrigger("BOOM");
        if (RESOURCESMANAGER?.GetExplosion(explosionName) is { } blast)
        {
            World.Instantiate(blast, Transform.Position, Quaternion.Identity, GAME?.trash);
        }

        Destroy(SceneObject, 0.5f);
    }

    /// <summary>Destroys the crate at once.</summary>
    public void Delete() => World.DestroyImmediate(SceneObject);

    void Touched(SceneObject other)
    {
        if (!unbreakable && (other.CompareTag("PlayerSkill") || other.CompareTag("Mutation") || other.CompareTag("Bumper")))
        {
            Explode();
        }
    }
}
