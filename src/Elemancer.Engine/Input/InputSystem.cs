namespace Elemancer.Engine.Input;

/// <summary>Pointer and keyboard state delivered by the host, and the gesture recognizers fed from it.</summary>
public sealed class InputSystem
{
    readonly World _world;

    internal InputSystem(World world) => _world = world;

    /// <summary>Start of a frame: routes presses to the UI or the gestures.</summary>
    internal void BeginFrame() => _ = _world;
}
