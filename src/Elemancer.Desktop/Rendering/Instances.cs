using System.Numerics;
using System.Runtime.InteropServices;

namespace Elemancer.Desktop.Rendering;

/// <summary>One drawn mesh: its model matrix (row-vector convention), colour, emission and flags.</summary>
[StructLayout(LayoutKind.Sequential)]
internal struct MeshInstance
{
    public Matrix4x4 Model;
    public Vector4 Color;

    /// <summary>Emitted light, added after lighting.</summary>
    public Vector4 Emission;

    /// <summary>x: 1 when unlit; y: 1 when it receives shadows.</summary>
    public Vector4 Flags;

    /// <summary>Vertex attributes: position, normal, colour.</summary>
    public static readonly Attribute[] VertexLayout = [new(0, 3, 0), new(1, 3, 12), new(2, 4, 24)];

    public static readonly Attribute[] InstanceLayout = [new(3, 4, 0), new(4, 4, 16), new(5, 4, 32), new(6, 4, 48), new(7, 4, 64), new(8, 4, 80), new(9, 4, 96)];
}

/// <summary>One camera-facing quad (sprite, particle, glow) waiting to be sorted and sent: centre, half size and spin, colour, texture rectangle.</summary>
internal struct QuadInstance
{
    public Vector3 Centre;
    public float HalfWidth;
    public float HalfHeight;

    /// <summary>Turn about the view axis, in radians.</summary>
    public float Spin;

    public Vector4 Color;

    /// <summary>Texture coordinates: left, top, right, bottom.</summary>
    public Vector4 Uv;
}

/// <summary>One straight piece of a line: both ends with their widths (w) and colours.</summary>
[StructLayout(LayoutKind.Sequential)]
internal struct SegmentInstance
{
    public Vector4 From;
    public Vector4 To;
    public Vector4 FromColor;
    public Vector4 ToColor;

    public static readonly Attribute[] InstanceLayout = [new(1, 4, 0), new(2, 4, 16), new(3, 4, 32), new(4, 4, 48)];
}

/// <summary>A list of structs that keeps its storage: adding allocates only when it grows past its largest size.</summary>
internal sealed class InstanceList<T>
    where T : struct
{
    T[] _items = new T[64];

    public int Count { get; private set; }

    public Span<T> Span => _items.AsSpan(0, Count);

    public void Add(in T item)
    {
        if (Count == _items.Length)
        {
            Array.Resize(ref _items, _items.Length * 2);
        }

        _items[Count++] = item;
    }

    public void Clear() => Count = 0;
}
