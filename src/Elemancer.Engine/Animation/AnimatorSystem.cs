namespace Elemancer.Engine.Animation;

/// <summary>Advances every enabled animator once a frame, after Update.</summary>
public sealed class AnimatorSystem
{
    readonly World _world;

    internal AnimatorSystem(World world) => _world = world;

    internal void Update() => _ = _world;
}
