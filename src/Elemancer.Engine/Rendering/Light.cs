using Elemancer.Engine.Scenes;

namespace Elemancer.Engine.Rendering;

/// <summary>The kinds of light.</summary>
public enum LightType
{
    /// <summary>Parallel light shining along the object's forward axis (a sun).</summary>
    Directional,

    /// <summary>Light from the object's position, fading to nothing at <see cref="Light.Range"/>.</summary>
    Point,
}

/// <summary>A light source; the scene's ambient light is <see cref="RenderingSystem.AmbientColor"/>.</summary>
public sealed class Light : Behaviour
{
    /// <summary>Whether the light is a sun or a point light.</summary>
    public LightType Type { get; set; } = LightType.Directional;

    /// <summary>The light's colour.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Multiplies the colour.</summary>
    public float Intensity { get; set; } = 1f;

    /// <summary>Reach of a point light in world units.</summary>
    public float Range { get; set; } = 10f;

    /// <summary>Whether the light casts shadows; the host draws those of the directional light.</summary>
    public bool Shadows { get; set; }

    /// <summary>Joins the lights the host draws with.</summary>
    protected internal override void OnEnable() => World.Rendering.Add(this);

    /// <summary>Leaves the lights the host draws with.</summary>
    protected internal override void OnDisable() => World.Rendering.Remove(this);
}
