using Elemancer.Engine.Scenes;

namespace Elemancer.Engine.Rendering;

/// <summary>Draws a built-in shape (<see cref="Mesh"/>) or a generated mesh (<see cref="MeshData"/>, used when set) with its material.</summary>
public sealed class MeshRenderer : Renderer
{
    /// <summary>The built-in shape drawn when <see cref="MeshData"/> is null.</summary>
    public PrimitiveMesh Mesh { get; set; } = PrimitiveMesh.Cube;

    /// <summary>A generated mesh drawn in place of <see cref="Mesh"/>; null for the built-in shape.</summary>
    public MeshData? MeshData { get; set; }

    /// <summary>Whether the mesh darkens what lies behind it from the shadowing light.</summary>
    public bool CastShadows { get; set; } = true;

    /// <summary>Whether shadows fall on the mesh.</summary>
    public bool ReceiveShadows { get; set; } = true;

    /// <summary>The world-space box around the drawn mesh.</summary>
    public override Bounds Bounds => (MeshData?.LocalBounds() ?? PrimitiveMeshes.LocalBounds(Mesh)).Transform(Transform.LocalToWorld);

    /// <summary>Joins the renderers the host draws.</summary>
    protected internal override void OnEnable() => World.Rendering.Add(this);

    /// <summary>Leaves the renderers the host draws.</summary>
    protected internal override void OnDisable() => World.Rendering.Remove(this);
}
