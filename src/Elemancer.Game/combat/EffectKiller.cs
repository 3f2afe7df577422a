using Elemancer.Engine.Physics;

namespace Elemancer.Game.Combat;

/// <summary>
/// A kill zone (a lava pit, a fire trap): once armed, after <see cref="effectDelayActivation"/> seconds, it burns
/// and kills every enemy or hostage that enters it. A shielded enemy only loses its shield.
/// </summary>
public class EffectKiller : MVBehaviour
{
    /// <summary>The burn look: 0 and 1 are the hittable's burn effects of the same index, 3 its effect 2, anything else both 0 and 1.</summary>
    public int fxIndex;

    /// <summary>Seconds from the first enable until the zone kills.</summary>
    public float effectDelayActivation = 1f;

    Collider? _collider;

    protected override void Awake()
    {
        base.Awake();
        _collider = GetComponent<Collider>();
        _collider?.Enabled = false;
    }

    protected override void Start() => InvokeCallback(effectDelayActivation, () => _collider?.Enabled = true);

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Enemy") && !other.CompareTag("Ally"))
        {
            return;
        }

        if (other.GetComponent<HittableComponent>() is not { } hittable)
        {
            return;
        }

        switch (fxIndex)
        {
            case 0:
            case 1:
                hittable.Burn(fxIndex);
                break;
            case 3:
                hittable.Burn(2);
                break;
            default:
                hittable.Burn(0);
                hittable.Burn(1);
                break;
        }

        hittable.Die(1.5f);
    }
}
