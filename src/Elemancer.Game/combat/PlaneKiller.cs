using Elemancer.Engine.Physics;

namespace Elemancer.Game.Combat;

/// <summary>
/// A kill plane under a map: any hittable that falls onto it dies at once, whatever its kind or state. A shield
/// does not save a falling enemy: it would fall for ever and its set could never be wiped out.
/// </summary>
public class PlaneKiller : MVBehaviour
{
    /// <summary>The hittable that last entered the plane.</summary>
    public HittableComponent? hc;

    protected override void OnTriggerEnter(Collider other)
    {
        hc = other.GetComponent<HittableComponent>();
        if (hc is null)
        {
            return;
        }

        hc.Die(0f);
        if (!hc.isDead)
        {
            hc.Die(0f);
        }
    }
}
