using System.Numerics;

namespace Elemancer.Game.Spells;

/// <summary>Flies its object straight along its own forward axis at a steady speed, in game time (a thrown blade, a bolt).</summary>
public class FxFlight : MVBehaviour
{
    /// <summary>Units per second.</summary>
    public float speed = 15f;

    /// <summary>Growth of the uniform scale per second (a blade that widens as it flies); 0 keeps the size.</summary>
    public float growth;

    protected override void FixedUpdate()
    {
        if (IsFrozen)
        {
            return;
        }

        float dt = Time.FixedDeltaTime;
        Transform.Position += Transform.Forward * (speed * dt);
        if (growth != 0f)
        {
            Transform.LocalScale += new Vector3(growth * dt);
        }
    }
}
