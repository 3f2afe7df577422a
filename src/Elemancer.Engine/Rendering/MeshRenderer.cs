using Elemancer.Engine.Scenes;

namespace Elemancer.Engine.Rendering;

/// <summary>Draws a built-in shape (<see cref="Mesh"/>) or a generated mesh (<see cref="MeshData"/>, used when set) with its material.</summary>
public sealed class MeshRenderer : Renderer
{
    public PrimitiveMesh Mesh { get; set; } = PrimitiveMesh.Cube;

    /// <summary>A generated mesh drawn in place of <see cref="Mesh"/>; null for the built-in shape.</summary>
    public MeshData? MeshData { get; set; }

    public bool CastShadows { get; set; } = true;

    public bool ReceiveShadows { get; set; } = true;

    /// <summary>The world-space box around the drawn mesh.</summary>
    public override Bounds Bounds => (MeshData?.LocalBounds() ?? PrimitiveMeshes.LocalBounds(Mesh)).Transform(Transform.LocalToWorld);

    protected internal override void OnEnable() => World.Rendering.Add(this);

    protected internal override void OnDisable() => World.Rendering.Remove(this);
}
