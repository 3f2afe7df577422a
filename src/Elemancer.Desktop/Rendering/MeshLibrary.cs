using System.Numerics;
using Elemancer.Engine.Rendering;

namespace Elemancer.Desktop.Rendering;

/// <summary>The instance streams of a mesh kind: one per draw of it in a frame.</summary>
internal static class MeshStreams
{
    public const int Casters = 0;
    public const int LargeCasters = 1;
    public const int Near = 2;
    public const int Far = 3;
    public const int Transparent = 4;
    public const int Count = 5;
}

/// <summary>
/// One mesh kind on the GPU at each <see cref="MeshDetail"/> (all the same geometry for a generated mesh),
/// whether it is closed, the sphere around it in its own space, and the instances of it gathered this frame.
/// </summary>
internal sealed class MeshSlot : IDisposable
{
    /// <summary>Casters up to this radius (in metres) are drawn into the shadow map at <see cref="MeshDetail.Shadow"/>.</summary>
    public const float ShadowDetailRadius = 1f;

    /// <summary>A generated mesh, taken as it is at every detail and as open.</summary>
    public MeshSlot(MeshGeometry mesh, int version) => Load(mesh, null, null, version);

    /// <summary>A built-in shape.</summary>
    public MeshSlot(Engine.Rendering.PrimitiveMesh shape)
    {
        Load(PrimitiveGeometry.Build(shape, MeshDetail.Fine), PrimitiveGeometry.Build(shape, MeshDetail.Coarse), PrimitiveGeometry.Build(shape, MeshDetail.Shadow), 0);
        Closed = PrimitiveGeometry.IsClosed(shape);
    }

    public GpuGeometry<MeshInstance> Fine { get; private set; } = null!;

    /// <summary>Fewer vertices, for the far instances and the large shadow casters.</summary>
    public GpuGeometry<MeshInstance> Coarse { get; private set; } = null!;

    /// <summary>Fewest vertices, for the small shadow casters.</summary>
    public GpuGeometry<MeshInstance> Shadow { get; private set; } = null!;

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

    /// <summary>Opaque instances near the eye, and their distances from it for drawing the nearest first.</summary>
    public InstanceList<MeshInstance> Opaque { get; } = new();

    public InstanceList<float> OpaqueKeys { get; } = new();

    /// <summary>Opaque instances far from the eye, drawn coarse, and their distances.</summary>
    public InstanceList<MeshInstance> OpaqueFar { get; } = new();

    public InstanceList<float> OpaqueFarKeys { get; } = new();

    /// <summary>The radius of this frame's largest opaque instance: big pieces (the ground) are drawn after small ones.</summary>
    public float LargestOpaque { get; set; }

    /// <summary>The casters among this frame's instances, opaque or not: those up to <see cref="ShadowDetailRadius"/>, and larger ones.</summary>
    public InstanceList<MeshInstance> Casters { get; } = new();

    public InstanceList<MeshInstance> LargeCasters { get; } = new();

    /// <summary>Adds a shadow caster whose sphere has <paramref name="radius"/> in the world.</summary>
    public void AddCaster(in MeshInstance instance, float radius) =>
        (radius <= ShadowDetailRadius || Shadow == Coarse ? Casters : LargeCasters).Add(instance);

    /// <summary>This frame's see-through instances and, for sorting, their negated distances from the eye.</summary>
    public InstanceList<MeshInstance> Transparent { get; } = new();

    public InstanceList<float> TransparentKeys { get; } = new();

    /// <summary>Clears the frame's instances.</summary>
    public void Clear()
    {
        Opaque.Clear();
        OpaqueKeys.Clear();
        OpaqueFar.Clear();
        OpaqueFarKeys.Clear();
        LargestOpaque = 0;
        Casters.Clear();
        LargeCasters.Clear();
        Transparent.Clear();
        TransparentKeys.Clear();
    }

    public int LastUsedFrame { get; set; }

    /// <summary>Takes new geometry for a generated mesh.</summary>
    public void Replace(MeshGeometry mesh, int version)
    {
        Dispose();
        Load(mesh, null, null, version);
    }

    void Load(MeshGeometry fine, MeshGeometry? coarse, MeshGeometry? shadow, int version)
    {
        Fine = Upload(fine);
        Coarse = coarse is null ? Fine : Upload(coarse);
        Shadow = shadow is null ? Coarse : Upload(shadow);
        Version = version;
        (Centre, Radius) = fine.BoundingSphere();
    }

    static GpuGeometry<MeshInstance> Upload(MeshGeometry mesh) =>
        new(mesh.Vertices, MeshGeometry.Stride * sizeof(float), MeshInstance.VertexLayout, mesh.Indices, MeshInstance.InstanceLayout, MeshStreams.Count);

    public void Dispose()
    {
        Fine.Dispose();
        if (Coarse != Fine)
        {
            Coarse.Dispose();
        }

        if (Shadow != Coarse)
        {
            Shadow.Dispose();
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
