namespace Elemancer.Engine.Rendering;

/// <summary>Per-frame upkeep of what the host draws (particles, lines), after LateUpdate.</summary>
public sealed class RenderingSystem
{
    readonly World _world;

    internal RenderingSystem(World world) => _world = world;

    internal void Update() => _ = _world;
}
