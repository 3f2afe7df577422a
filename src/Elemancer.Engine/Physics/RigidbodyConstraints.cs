namespace Elemancer.Engine.Physics;

/// <summary>Axes along which a dynamic body may not move or about which it may not turn (world axes).</summary>
[Flags]
public enum RigidbodyConstraints
{
    /// <summary>Free on every axis.</summary>
    None = 0,
    /// <summary>No move along x.</summary>
    FreezePositionX = 1 << 1,
    /// <summary>No move along y.</summary>
    FreezePositionY = 1 << 2,
    /// <summary>No move along z.</summary>
    FreezePositionZ = 1 << 3,
    /// <summary>No turn about x.</summary>
    FreezeRotationX = 1 << 4,
    /// <summary>No turn about y.</summary>
    FreezeRotationY = 1 << 5,
    /// <summary>No turn about z.</summary>
    FreezeRotationZ = 1 << 6,
    /// <summary>No move along any axis.</summary>
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    /// <summary>No turn about any axis.</summary>
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    /// <summary>Neither moves nor turns.</summary>
    FreezeAll = FreezePosition | FreezeRotation,
}
