using System.Numerics;

using Elemancer.Engine.Scenes;

namespace Elemancer.Engine.Animation;

/// <summary>One source of a constraint: a transform and how much it counts.</summary>
public struct ConstraintSource
{
    /// <summary>The transform looked at; a missing or destroyed one is left out.</summary>
    public Transform? SourceTransform;

    /// <summary>How much this source counts in the average; a source of weight 0 or less is left out.</summary>
    public float Weight;
}

/// <summary>
/// Turns its object to look at the weighted average position of its sources (a head following a target, a summoner
/// facing the wizard). It is applied once a frame after LateUpdate, so it has the last word over what Update,
/// tweens and LateUpdate did to the rotation. Sources whose transform is missing or destroyed, or whose weight is
/// not positive, are left out; with none left, or while <see cref="ConstraintActive"/> is off, the rotation is
/// left alone.
/// </summary>
public sealed class LookAtConstraint : Behaviour
{
    /// <summary>Whether the constraint turns the object; off, the object keeps whatever rotation it is given.</summary>
    public bool ConstraintActive = true;

    /// <summary>How far the rotation goes from the object's own towards the constrained one each frame, 0 to 1.</summary>
    public float Weight = 1f;

    /// <summary>The up the object keeps while it looks (world space).</summary>
    public Vector3 WorldUp = Vector3.UnitY;

    /// <summary>Euler angles in degrees applied after looking, in the object's own axes (a model whose front is not +z).</summary>
    public Vector3 RotationOffset;

    /// <summary>The transforms looked at, averaged by their weights.</summary>
    public List<ConstraintSource> Sources = [];

    /// <summary>Adds a source; returns its index.</summary>
    public int AddSource(Transform source, float weight = 1f)
    {
        ArgumentNullException.ThrowIfNull(source);
        Sources.Add(new ConstraintSource { SourceTransform = source, Weight = weight });
        return Sources.Count - 1;
    }

    /// <summary>The weighted average position of the usable sources; false when there is none.</summary>
    public bool TryGetTargetPosition(out Vector3 position)
    {
        position = Vector3.Zero;
        float total = 0f;
        foreach (ConstraintSource s in Sources)
        {
            if (s.SourceTransform is { IsAlive: true } t && s.Weight > 0f)
            {
                position += t.Position * s.Weight;
                total += s.Weight;
            }
        }

        if (total <= 0f)
        {
            return false;
        }

        position /= total;
        return true;
    }

    internal void Apply()
    {
        if (!ConstraintActive || !(Weight > 0f) || !TryGetTargetPosition(out Vector3 target))
        {
            return;
        }

        Vector3 direction = target - Transform.Position;
        if (direction.LengthSquared() < 1e-12f)
        {
            return;
        }

        Quaternion look = Mathx.LookRotation(direction, WorldUp);
        if (RotationOffset != Vector3.Zero)
        {
            look *= Mathx.Euler(RotationOffset);
        }

        Transform.Rotation = Weight >= 1f ? look : Quaternion.Slerp(Transform.Rotation, look, Weight);
    }

    /// <summary>Joins the constraints the world applies after LateUpdate.</summary>
    protected internal override void OnEnable() => World.Animators.Add(this);

    /// <summary>Leaves the world's constraints; the rotation is left as it is.</summary>
    protected internal override void OnDisable() => World.Animators.Remove(this);
}
