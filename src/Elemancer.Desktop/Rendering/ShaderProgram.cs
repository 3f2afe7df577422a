using System.Numerics;
using Raylib_cs;

namespace Elemancer.Desktop.Rendering;

/// <summary>A compiled GLSL program with its uniform locations looked up once.</summary>
internal sealed unsafe class ShaderProgram : IDisposable
{
    readonly Dictionary<string, int> _locations = [];

    public ShaderProgram(string vertexSource, string fragmentSource)
    {
        using Utf8Buffer vs = vertexSource.ToUtf8Buffer();
        using Utf8Buffer fs = fragmentSource.ToUtf8Buffer();
        Id = Rlgl.LoadShaderCode(vs.AsPointer(), fs.AsPointer());
        if (Id == 0 || Id == Rlgl.GetShaderIdDefault())
        {
            throw new InvalidOperationException("a shader failed to compile; the GL log above says why");
        }
    }

    public uint Id { get; }

    /// <summary>The location of <paramref name="name"/>; -1 when the program does not use it.</summary>
    public int Location(string name)
    {
        if (!_locations.TryGetValue(name, out int location))
        {
            using Utf8Buffer n = name.ToUtf8Buffer();
            location = Rlgl.GetLocationUniform(Id, n.AsPointer());
            _locations[name] = location;
        }

        return location;
    }

    public void Use() => Rlgl.EnableShader(Id);

    /// <summary>Sets a matrix written in the row-vector convention of System.Numerics.</summary>
    public static void Set(int location, Matrix4x4 value) => Rlgl.SetUniformMatrix(location, Matrix4x4.Transpose(value));

    public static void Set(int location, float value) => Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Float, 1);

    public static void Set(int location, Vector2 value) => Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Vec2, 1);

    public static void Set(int location, Vector3 value) => Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Vec3, 1);

    /// <summary>Sets a uniform array of vec4 (or of vec3 read from the first three components of each).</summary>
    public static void Set(int location, ReadOnlySpan<Vector4> values)
    {
        fixed (Vector4* v = values)
        {
            Rlgl.SetUniform(location, v, (int)ShaderUniformDataType.Vec4, values.Length);
        }
    }

    public static void Set(int location, int value) => Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Int, 1);

    /// <summary>Binds <paramref name="textureId"/> to texture unit <paramref name="unit"/> and points the sampler at it.</summary>
    public static void SetTexture(int location, int unit, uint textureId)
    {
        Rlgl.ActiveTextureSlot(unit);
        Rlgl.EnableTexture(textureId);
        Set(location, unit);
    }

    public void Dispose() => Rlgl.UnloadShaderProgram(Id);
}
