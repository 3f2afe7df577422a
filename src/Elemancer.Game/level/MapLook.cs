using System.Numerics;

using Elemancer.Engine;
using Elemancer.Engine.Content;
using Elemancer.Engine.Rendering;

namespace Elemancer.Game.Level;

/// <summary>
/// The look of a map: the sky (the camera's clear colour, which is also the fog's), the light that reaches every
/// surface, where the fog begins and ends, and the sun's colour, strength and direction. A map holds one, usually by
/// including a theme from <c>Themes/</c>, changed with <c>with</c>; it takes hold when the map starts, so each map
/// sets the whole look and none inherits the last one's.
/// </summary>
public class MapLook : MVBehaviour
{
    /// <summary>The sky at the horizon, and the colour the fog fades to.</summary>
    public Color sky = Color.FromHex("#9fc8e8");

    /// <summary>Light that reaches every surface, lit by the sun or not.</summary>
    public Color ambient = new(0.45f, 0.47f, 0.55f);

    /// <summary>Distance from the eye where the fog begins.</summary>
    [ValueRange(0, 1000)]
    public float fogStart = 30f;

    /// <summary>Distance from the eye where the fog hides everything; beyond <see cref="fogStart"/>.</summary>
    [ValueRange(0, 1000)]
    public float fogEnd = 110f;

    /// <summary>The sun's colour.</summary>
    public Color sunColor = Color.White;

    /// <summary>The sun's strength.</summary>
    [ValueRange(0, 4)]
    public float sunIntensity = 1f;

    /// <summary>The sun's rotation in Euler degrees: it shines along its forward axis (50 degrees down is mid-morning).</summary>
    public Vector3 sunRotation = new(50f, -30f, 0f);

    protected override void Start()
    {
        if (CAM?.mvCamera is { } camera)
        {
            camera.ClearColor = sky;
        }

        RenderingSystem rendering = World.Rendering;
        rendering.AmbientColor = ambient;
        rendering.FogStart = fogStart;
        rendering.FogEnd = Math.Max(fogEnd, fogStart + 1f);
        foreach (Light light in rendering.Lights)
        {
            if (light.Type == LightType.Directional)
            {
                light.Color = sunColor;
                light.Intensity = sunIntensity;
                light.Transform.EulerAngles = sunRotation;
                break;
            }
        }
    }
}
