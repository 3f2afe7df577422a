/*
 * Converts engine colours for raylib drawing and shader input; only the byte form rounds and
 * limits its channels.
 */
using System.Numerics;

namespace Elemancer.Desktop;

/// <summary>Engine colours as raylib bytes and shader vectors.</summary>
internal static class ColorConversions
{
    public static Raylib_cs.Color ToRaylib(this Engine.Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    public static Vector4 ToVector4(this Engine.Color c) => new(c.R, c.G, c.B, c.A);

    public static Vector3 ToVector3(this Engine.Color c) => new(c.R, c.G, c.B);

    /// <summary>
    /// Adding 0.5 rounds to nearest: 0.5 gives 128. Clamping before the cast makes 1.2 give 255,
    /// not wrap to 50.
    /// </summary>
    static byte ToByte(float v) => (byte)Math.Clamp((int)((v * 255f) + 0.5f), 0, 255);
}
