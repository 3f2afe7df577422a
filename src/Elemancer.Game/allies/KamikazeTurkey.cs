using Elemancer.Engine.Physics;

namespace Elemancer.Game.Allies;

/// <summary>The turkey: it carries a crate of explosives that blows up at its strike, and a fresh turkey then joins the wizard.</summary>
public class KamikazeTurkey : AnimalBehaviour
{
    public override void Attack()
    {
        base.Attack();
        if (SceneObject.GetComponentInChildren<TNT>() is not { } crate)
        {
            return;
        }

        crate.Explode();
        PLAYER?.CreateTurkey();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.CompareTag("PlayerSkill"))
        {
            Destroy(SceneObject, 0.5f);
        }
    }
}
