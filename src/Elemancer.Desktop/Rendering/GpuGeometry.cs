using Raylib_cs;

namespace Elemancer.Desktop.Rendering;

/// <summary>One float attribute of a vertex or an instance: its shader location, component count and byte offset.</summary>
internal readonly record struct Attribute(uint Location, int Components, int Offset);

/// <summary>
/// Indexed geometry in a vertex array, drawn many times in one call: the vertices and indices are uploaded
/// once, the per-instance records of type <typeparamref name="T"/> each frame. Each draw of a frame names its
/// own stream, a buffer of instances that only ever grows: refilling a buffer that an earlier draw of the same
/// frame still reads would make the driver wait for that draw to finish.
/// </summary>
internal sealed unsafe class GpuGeometry<T> : IDisposable
    where T : unmanaged
{
    readonly uint _vao;
    readonly uint _vertexBuffer;
    readonly uint _indexBuffer;
    readonly Attribute[] _instanceLayout;
    readonly (uint Buffer, int Capacity)[] _streams;
    readonly int _indexCount;
    int _boundStream = -1;

    public GpuGeometry(ReadOnlySpan<float> vertices, int vertexStride, ReadOnlySpan<Attribute> vertexLayout, ReadOnlySpan<ushort> indices, Attribute[] instanceLayout, int streams)
    {
        _indexCount = indices.Length;
        _instanceLayout = instanceLayout;
        _streams = new (uint, int)[streams];
        _vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(_vao);
        fixed (float* v = vertices)
        {
            _vertexBuffer = Rlgl.LoadVertexBuffer(v, vertices.Length * sizeof(float), false);
        }

        foreach (Attribute a in vertexLayout)
        {
            Rlgl.SetVertexAttribute(a.Location, a.Components, Rlgl.FLOAT, false, vertexStride, a.Offset);
            Rlgl.EnableVertexAttribute(a.Location);
        }

        fixed (ushort* i = indices)
        {
            _indexBuffer = Rlgl.LoadVertexBufferElement(i, indices.Length * sizeof(ushort), false);
        }

        foreach (Attribute a in instanceLayout)
        {
            Rlgl.EnableVertexAttribute(a.Location);
            Rlgl.SetVertexAttributeDivisor(a.Location, 1);
        }

        Rlgl.DisableVertexArray();
    }

    /// <summary>Uploads <paramref name="instances"/> into <paramref name="stream"/> and draws them all with the program in use.</summary>
    public void Draw(ReadOnlySpan<T> instances, int stream)
    {
        if (instances.IsEmpty)
        {
            return;
        }

        Rlgl.EnableVertexArray(_vao);
        (uint buffer, int capacity) = _streams[stream];
        if (instances.Length > capacity)
        {
            if (buffer != 0)
            {
                Rlgl.UnloadVertexBuffer(buffer);
            }

            capacity = Math.Max(64, Math.Max(instances.Length, capacity * 2));
            buffer = Rlgl.LoadVertexBuffer(null, capacity * sizeof(T), true);
            _streams[stream] = (buffer, capacity);
            _boundStream = -1;
        }

        fixed (T* p = instances)
        {
            Rlgl.UpdateVertexBuffer(buffer, p, instances.Length * sizeof(T), 0);
        }

        if (_boundStream != stream)
        {
            // The instance attributes read from whichever buffer was bound when they were pointed.
            foreach (Attribute a in _instanceLayout)
            {
                Rlgl.SetVertexAttribute(a.Location, a.Components, Rlgl.FLOAT, false, sizeof(T), a.Offset);
            }

            _boundStream = stream;
        }

        Rlgl.DrawVertexArrayElementsInstanced(0, _indexCount, null, instances.Length);
        Rlgl.DisableVertexArray();
    }

    public void Dispose()
    {
        foreach ((uint buffer, int _) in _streams)
        {
            if (buffer != 0)
            {
                Rlgl.UnloadVertexBuffer(buffer);
            }
        }

        Rlgl.UnloadVertexBuffer(_indexBuffer);
        Rlgl.UnloadVertexBuffer(_vertexBuffer);
        Rlgl.UnloadVertexArray(_vao);
    }
}
