using Elemancer.Engine.Scenes;

namespace Elemancer.Engine.Audio;

/// <summary>
/// The ears of the scene, usually on the camera: spatial sources are heard from its position, panned by its
/// right-hand direction. With several enabled, the last one enabled listens.
/// </summary>
public sealed class AudioListener : Behaviour
{
    /// <summary>Becomes the scene's listener.</summary>
    protected internal override void OnEnable() => World.Audio.AddListener(this);

    /// <summary>Stops listening; the listener enabled before it listens again.</summary>
    protected internal override void OnDisable() => World.Audio.RemoveListener(this);
}
