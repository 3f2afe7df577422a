using System.Numerics;
using Elemancer.Engine.Rendering;

namespace Elemancer.Desktop.Rendering;

/// <summary>The instance streams of a mesh kind: one per draw of it in a frame.</summary>
internal static class MeshStreams
{
    public const int Casters = 0;
    public const int LargeCasters = 1;
    public const int Count = 2 + (2 * PrimitiveGeometry.Details);

    public static int Opaque(MeshDetail detail) => 2 + (int)detail;

    public static int Transparent(MeshDetail detail) => 2 + PrimitiveGeometry.Details + (int)detail;
}

/// <summary>Instances of one draw and a key for each, sorted on the key before drawing.</summary>
internal sealed class SortedInstances
{
    readonly InstanceList<MeshInstance> _instances = new();
    readonly InstanceList<float> _keys = new();

    public int Count => _instances.Count;

    public ReadOnlySpan<MeshInstance> Span => _instances.Span;

    /// <summary>The smallest key, once sorted.</summary>
    public float FirstKey => _keys.Span[0];

    public void Add(in MeshInstance instance, float key)
    {
        _instances.Add(instance);
        _keys.Add(key);
    }

    public void Sort() => _keys.Span.Sort(_instances.Span);

    public void Clear()
    {
        _instances.Clear();
        _keys.Clear();
    }
}

/// <summary>
/// One mesh kind on the GPU at each <see cref="MeshDetail"/> (all the same geometry for a generated mesh),
/// whether it is closed, the sphere around it in its own space, and the instances of it gathered this frame.
/// </summary>
internal sealed class MeshSlot : IDisposable
{
    /// <summary>Casters up to this radius (in metres) are drawn into the shadow map at <see cref="MeshDetail.Coarsest"/>.</summary>
    public const float CoarsestCasterRadius = 1f;

    readonly GpuGeometry<MeshInstance>[] _geometry = new GpuGeometry<MeshInstance>[PrimitiveGeometry.Details];

    /// <summary>A generated mesh, taken as it is at every detail and as open.</summary>
    public MeshSlot(MeshGeometry mesh, int version) => Load(i => i == 0 ? mesh : null, version);

    /// <summary>A built-in shape.</summary>
    public MeshSlot(Engine.Rendering.PrimitiveMesh shape)
    {
        Load(i => PrimitiveGeometry.Build(shape, (MeshDetail)i), 0);
        Closed = PrimitiveGeometry.IsClosed(shape);
    }

    /// <summary>
    /// Whether the mesh encloses its inside: the shadow pass then draws only its faces turned to the light,
    /// which leave the same depths in the map for half the triangles.
    /// </summary>
    public bool Closed { get; }

    /// <summary>The generated mesh's version the geometry was built from.</summary>
    public int Version { get; private set; }

    /// <summary>Centre of the sphere around the mesh, in its own space.</summary>
    public Vector3 Centre { get; private set; }

    public float Radius { get; private set; }

    /// <summary>This frame's opaque instances at each detail, with their distances from the eye for drawing the nearest first.</summary>
    public SortedInstances[] Opaque { get; } = NewLists();

    /// <summary>The radius of this frame's largest opaque instance: big pieces (the ground) are drawn after small ones.</summary>
    public float LargestOpaque { get; set; }

    /// <summary>The casters among this frame's instances, opaque or not: those up to <see cref="CoarsestCasterRadius"/>, and larger ones.</summary>
    public InstanceList<MeshInstance> Casters { get; } = new();

    public InstanceList<MeshInstance> LargeCasters { get; } = new();

    /// <summary>This frame's see-through instances at each detail and, for sorting, their negated distances from the eye.</summary>
    public SortedInstances[] Transparent { get; } = NewLists();

    /// <summary>The negated distance of this frame's farthest see-through instance, once sorted.</summary>
    public float FarthestTransparent { get; set; }

    public int LastUsedFrame { get; set; }

    public GpuGeometry<MeshInstance> At(MeshDetail detail) => _geometry[(int)detail];

    /// <summary>Adds a shadow caster whose sphere has <paramref name="radius"/> in the world.</summary>
    public void AddCaster(in MeshInstance instance, float radius) =>
        (radius <= CoarsestCasterRadius || At(MeshDetail.Coarsest) == At(MeshDetail.Coarse) ? Casters : LargeCasters).Add(instance);

    /// <summary>Clears the frame's instances.</summary>
    public void Clear()
    {
        foreach (SortedInstances list in Opaque)
        {
            list.Clear();
        }

        foreach (SortedInstances list in Transparent)
        {
            list.Clear();
        }

        LargestOpaque = 0;
        Casters.Clear();
        LargeCasters.Clear();
    }

    /// <summary>Takes new geometry for a generated mesh.</summary>
    public void Replace(MeshGeometry mesh, int version)
    {
        Dispose();
        Load(i => i == 0 ? mesh : null, version);
    }

    static SortedInstances[] NewLists() => [.. Enumerable.Range(0, PrimitiveGeometry.Details).Select(_ => new SortedInstances())];

    /// <summary>Uploads the mesh of each detail; a missing one is the next finer one.</summary>
    void Load(Func<int, MeshGeometry?> meshAt, int version)
    {
        for (int i = 0; i < _geometry.Length; i++)
        {
            MeshGeometry? mesh = meshAt(i);
            if (i == 0)
            {
                (Centre, Radius) = mesh!.BoundingSphere();
            }

            _geometry[i] = mesh is null ? _geometry[i - 1] : Upload(mesh);
        }

        Version = version;
    }

    static GpuGeometry<MeshInstance> Upload(MeshGeometry mesh) =>
        new(mesh.Vertices, MeshGeometry.Stride * sizeof(float), MeshInstance.VertexLayout, mesh.Indices, MeshInstance.InstanceLayout, MeshStreams.Count);

    public void Dispose()
    {
        for (int i = 0; i < _geometry.Length; i++)
        {
            if (i == 0 || _geometry[i] != _geometry[i - 1])
            {
                _geometry[i].Dispose();
            }
        }
    }
}

/// <summary>
/// The mesh kinds drawn so far: one slot per built-in shape, made at start-up, and one per generated mesh,
/// made when first drawn, rebuilt when its version changes and freed once it has not been drawn for a while.
/// </summary>
internal sealed class MeshLibrary : IDisposable
{
    const int UnusedFramesBeforeFree = 600;

    readonly MeshSlot[] _primitives;
    readonly Dictionary<MeshData, MeshSlot> _generated = new(ReferenceEqualityComparer.Instance);
    readonly List<MeshSlot> _all = [];
    readonly List<MeshData> _expired = [];

    public MeshLibrary()
    {
        _primitives = Enum.GetValues<PrimitiveMesh>().Select(m => new MeshSlot(m)).ToArray();
        _all.AddRange(_primitives);
    }

    /// <summary>Every slot, for drawing each frame's batches.</summary>
    public ReadOnlySpan<MeshSlot> All => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_all);

    public MeshSlot For(MeshRenderer renderer, int frame)
    {
        MeshSlot slot;
        if (renderer.MeshData is not { } data)
        {
            slot = _primitives[(int)renderer.Mesh];
        }
        else if (_generated.TryGetValue(data, out MeshSlot? known))
        {
            slot = known;
            if (slot.Version != data.Version)
            {
                slot.Replace(MeshGeometry.From(data), data.Version);
            }
        }
        else
        {
            slot = new MeshSlot(MeshGeometry.From(data), data.Version);
            _generated[data] = slot;
            _all.Add(slot);
        }

        slot.LastUsedFrame = frame;
        return slot;
    }

    /// <summary>Frees generated meshes no renderer has drawn for a while.</summary>
    public void FreeUnused(int frame)
    {
        foreach ((MeshData data, MeshSlot slot) in _generated)
        {
            if (frame - slot.LastUsedFrame > UnusedFramesBeforeFree)
            {
                _expired.Add(data);
            }
        }

        foreach (MeshData data in _expired)
        {
            _generated.Remove(data, out MeshSlot? slot);
            _all.Remove(slot!);
            slot!.Dispose();
        }

        _expired.Clear();
    }

    public void Dispose()
    {
        foreach (MeshSlot slot in _all)
        {
            slot.Dispose();
        }
    }
}
