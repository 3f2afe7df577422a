using System.Numerics;

namespace Morvalen.VezaRezer;

/// <summary>The haptic patterns a phone's haptics package plays by name.</summary>
public enum HapticPreset
{
    Selection,
    Success,
    Warning,
    Failure,
    LightImpact,
    MediumImpact,
    HeavyImpact,
    RigidImpact,
    SoftImpact,
}

/// <summary>Plays haptic presets on the device.</summary>
public interface IHaptics
{
    void Play(HapticPreset preset);
}

/// <summary>
/// The desktop's haptics: a computer cannot vibrate, so it writes down every preset played and offers a
/// short view nudge (<see cref="ViewOffset"/>, a few pixels, stronger for heavier presets) that a host may
/// add to its drawing to stand in for the buzz.
/// </summary>
public sealed class HapticsStandIn(Func<double> realTime) : IHaptics
{
    /// <summary>How long a nudge lasts, in real seconds.</summary>
    public const double NudgeSeconds = 0.15;

    readonly List<HapticPreset> _played = [];
    double _nudgeStart = double.NegativeInfinity;
    float _nudgePixels;

    /// <summary>Every preset played, in order.</summary>
    public IReadOnlyList<HapticPreset> Played => _played;

    public void Play(HapticPreset preset)
    {
        _played.Add(preset);
        _nudgeStart = realTime();
        _nudgePixels = Strength(preset);
    }

    /// <summary>The view offset in pixels at <paramref name="now"/> (real seconds): a fading side-to-side shake.</summary>
    public Vector2 ViewOffset(double now)
    {
        double t = now - _nudgeStart;
        if (t is < 0 or >= NudgeSeconds)
        {
            return Vector2.Zero;
        }

        float fade = (float)(1 - (t / NudgeSeconds));
        float wave = MathF.Sin((float)(t * 2 * Math.PI * 30));
        return new Vector2(_nudgePixels * fade * wave, 0);
    }

    /// <summary>Peak nudge in pixels for a preset.</summary>
    public static float Strength(HapticPreset preset) => preset switch
    {
        HapticPreset.Selection => 1,
        HapticPreset.LightImpact or HapticPreset.SoftImpact => 2,
        HapticPreset.Success or HapticPreset.Warning => 3,
        HapticPreset.MediumImpact => 4,
        HapticPreset.Failure or HapticPreset.RigidImpact => 5,
        _ => 7,
    };
}
