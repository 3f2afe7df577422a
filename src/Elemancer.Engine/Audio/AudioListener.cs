using Elemancer.Engine.Scenes;

namespace Elemancer.Engine.Audio;

/// <summary>
/// The ears of the scene, usually on the camera: spatial sources are heard from its position, panned by its
/// right-hand direction. With several enabled, the last one enabled listens.
/// </summary>
public sealed class AudioListener : Behaviour
{
    protected internal override void OnEnable() => World.Audio.AddListener(this);

    protected internal override void OnDisable() => World.Audio.RemoveListener(this);
}
