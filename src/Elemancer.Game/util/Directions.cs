using System.Numerics;

using Elemancer.Engine;
using Elemancer.Engine.Scenes;

namespace Elemancer.Game.Util;

/// <summary>
/// Directions and turns about the vertical axis, as the fight pieces use them: yaw 0 looks along +z, and a yaw grows
/// from +z towards +x.
/// </summary>
public static class Directions
{
    /// <summary>The unit vector from <paramref name="from"/> to <paramref name="to"/>, or zero when they (nearly) coincide.</summary>
    public static Vector3 Between(Vector3 from, Vector3 to)
    {
        Vector3 d = to - from;
        return d.Length() <= 0.00001f ? Vector3.Zero : Vector3.Normalize(d);
    }

    /// <summary><paramref name="v"/> over the ground (its height left out), of unit length; <paramref name="fallback"/> when <paramref name="v"/> is (nearly) vertical.</summary>
    public static Vector3 Flat(Vector3 v, Vector3 fallback)
    {
        v.Y = 0f;
        return v.LengthSquared() > 1e-10f ? Vector3.Normalize(v) : fallback;
    }

    /// <summary>The yaw, in degrees in (-180, 180], that looks along <paramref name="d"/> (its height left out).</summary>
    public static float YawDegrees(Vector3 d) => MathF.Atan2(d.X, d.Z) * Mathx.Rad2Deg;

    /// <summary>The upright rotation that looks along <paramref name="d"/> (its height left out).</summary>
    public static Quaternion Facing(Vector3 d) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(d.X, d.Z));

    /// <summary>The yaw of <paramref name="t"/> alone: upright, turned as <paramref name="t"/> is about the vertical axis.</summary>
    public static Quaternion Upright(Transform t) => Mathx.Euler(0f, t.EulerAngles.Y, 0f);
}
