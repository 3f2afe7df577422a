using System.Numerics;

using Elemancer.Engine;
using Elemancer.Engine.Rendering;
using Elemancer.Engine.Tweening;

namespace Elemancer.Game.Spells;

/// <summary>What an <see cref="FxTween"/> drives on its object.</summary>
public enum FxProperty
{
    /// <summary>The local position, to <see cref="FxTween.to"/>.</summary>
    Move,

    /// <summary>The local scale, to <see cref="FxTween.to"/>.</summary>
    Scale,

    /// <summary>The local Euler angles, to <see cref="FxTween.to"/> degrees, angle by angle (past 360 if asked).</summary>
    Rotate,

    /// <summary>The opacity of the object's mesh and line renderers, to <c>to.X</c>.</summary>
    Fade,

    /// <summary>The intensity of the object's light, to <c>to.X</c>.</summary>
    Light,
}

/// <summary>
/// One tween of an effect, started when the object first runs: a falling rock, a rising funnel, a growing ring, a
/// flash. It starts from the pose or value the object has when the delay ends, so several of them on one object
/// play one after another. Effects are content: their moves live in the templates, not in the spells.
/// </summary>
public class FxTween : MVBehaviour
{
    public FxProperty property;

    /// <summary>The end value (for <see cref="FxProperty.Fade"/> and <see cref="FxProperty.Light"/>, its x).</summary>
    public Vector3 to;

    public float duration = 1f;

    public float delay;

    public Ease ease = Ease.OutQuad;

    /// <summary>Times played; -1 plays forever.</summary>
    public int loops = 1;

    public LoopType loopType;

    /// <summary>The end value is the start value plus <see cref="to"/>.</summary>
    public bool relative;

    protected override void Start()
    {
        switch (property)
        {
            case FxProperty.Move:
                Configure(Transform.MoveLocalTo(to, duration));
                break;
            case FxProperty.Scale:
                Configure(Transform.ScaleTo(to, duration));
                break;
            case FxProperty.Rotate:
                Configure(Transform.LocalRotateTo(to, duration, RotateMode.Absolute));
                break;
            case FxProperty.Fade:
                Fade();
                break;
            case FxProperty.Light when GetComponent<Light>() is { } light:
                Configure(World.Tweens.To(light, SceneObject, () => light.Intensity, v => light.Intensity = v, to.X, duration));
                break;
        }
    }

    void Fade()
    {
        foreach (MeshRenderer mesh in GetComponents<MeshRenderer>())
        {
            Material material = mesh.Material;
            material.Transparent = true;
            Configure(World.Tweens.To(material, SceneObject, () => material.Color.A, a => material.Color = material.Color.WithAlpha(a), to.X, duration));
        }

        if (GetComponent<LineRenderer>() is { } line)
        {
            Configure(World.Tweens.To(line, SceneObject, () => line.StartColor.A, a =>
            {
                line.StartColor = line.StartColor.WithAlpha(a);
                line.EndColor = line.EndColor.WithAlpha(a);
            }, to.X, duration));
        }
    }

    void Configure(Tween tween) => tween.SetEase(ease).SetLoops(loops, loopType).SetDelay(delay).SetRelative(relative);
}
