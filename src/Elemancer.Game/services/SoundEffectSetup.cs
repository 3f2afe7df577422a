using Elemancer.Engine.Scenes;

namespace Morvalen.VezaRezer;

/// <summary>One effect request. A repeat with the same effect and key is ignored for <see cref="delta"/> seconds of game time.</summary>
public readonly record struct SoundEffectSetup()
{
    public float delta { get; init; } = 0.03f;
    public string key { get; init; } = "";
    public float volume { get; init; } = 1f;
    public float pitch { get; init; } = 1f;
    public bool loop { get; init; }

    /// <summary>When set, the effect plays from this transform, fully positional.</summary>
    public Transform? spacialParent { get; init; }
    public float spacialMaxDistance { get; init; } = 10f;
}
