using Elemancer.Engine.Physics;

namespace Elemancer.Game.Combat;

/// <summary>Turns a collider into a brief impact: switched off <see cref="delay"/> seconds after each enable, with an optional camera shake at creation.</summary>
public class DeactivateCollider : MVBehaviour
{
    public bool shake;
    public float delay;

    Collider? _collider;

    // Replaces the base creation step: an impact needs nothing from the registry.
    protected override void Awake()
    {
        _collider = GetComponent<Collider>();
        if (shake)
        {
            CAM?.Shake(0.2f, 0.5f);
        }
    }

    protected override void OnEnable() => InvokeCallback(delay, () => _collider?.Enabled = false);
}
