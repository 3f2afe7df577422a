namespace Elemancer.Engine.Tweening;

/// <summary>Runs the world's tweens once a frame.</summary>
public sealed class TweenRunner
{
    readonly World _world;

    internal TweenRunner(World world) => _world = world;

    internal void Update() => _ = _world;
}
