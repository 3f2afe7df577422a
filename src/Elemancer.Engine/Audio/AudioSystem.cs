namespace Elemancer.Engine.Audio;

/// <summary>The world's audio: sources, the listener and the back-end that plays them.</summary>
public sealed class AudioSystem
{
    readonly World _world;

    internal AudioSystem(World world) => _world = world;

    internal void Update() => _ = _world;
}
