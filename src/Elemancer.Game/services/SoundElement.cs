using Elemancer.Engine.Audio;
using Elemancer.Engine.Scenes;

namespace Morvalen.VezaRezer;

/// <summary>One pooled effect player of the sound service: an audio source and its throttle time.</summary>
public sealed class SoundElement : Behaviour
{
    public AudioSource? audioSource;

    /// <summary>Game time before which a new request for this element's pool key is ignored.</summary>
    public double time;

    /// <summary>Run when the element is destroyed (it leaves the pool).</summary>
    public Action? onDestroyAction;

    protected override void Awake() => audioSource ??= GetComponent<AudioSource>();

    protected override void OnDestroy() => onDestroyAction?.Invoke();
}
