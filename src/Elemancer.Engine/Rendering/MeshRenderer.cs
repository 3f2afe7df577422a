using Elemancer.Engine.Scenes;

namespace Elemancer.Engine.Rendering;

/// <summary>
/// Draws a built-in shape (<see cref="Mesh"/>) or a generated mesh (<see cref="MeshData"/>, used when set) with a material.
/// Templates set <see cref="SharedMaterial"/>; code that recolours one renderer uses <see cref="Material"/>, which gives
/// the renderer its own copy the first time it is read, so other renderers sharing the material keep their look.
/// </summary>
public sealed class MeshRenderer : Behaviour
{
    Material _material = new();
    bool _ownsMaterial;

    public PrimitiveMesh Mesh { get; set; } = PrimitiveMesh.Cube;

    /// <summary>A generated mesh drawn in place of <see cref="Mesh"/>; null for the built-in shape.</summary>
    public MeshData? MeshData { get; set; }

    /// <summary>The material as assigned, possibly shared with other renderers; reading it never copies. The host draws this one.</summary>
    public Material SharedMaterial
    {
        get => _material;
        set
        {
            _material = value;
            _ownsMaterial = false;
        }
    }

    /// <summary>This renderer's own material: a copy of the shared one made at the first read.</summary>
    public Material Material
    {
        get
        {
            if (!_ownsMaterial)
            {
                _material = new Material(_material);
                _ownsMaterial = true;
            }

            return _material;
        }
    }

    public bool CastShadows { get; set; } = true;

    public bool ReceiveShadows { get; set; } = true;

    /// <summary>The world-space box around the drawn mesh.</summary>
    public Bounds Bounds => (MeshData?.LocalBounds() ?? PrimitiveMeshes.LocalBounds(Mesh)).Transform(Transform.LocalToWorld);

    protected internal override void OnEnable() => World.Rendering.Add(this);

    protected internal override void OnDisable() => World.Rendering.Remove(this);
}
