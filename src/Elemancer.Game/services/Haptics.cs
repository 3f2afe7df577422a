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

/// <summary>How a preset feels: a strength from 0 to 1 and how long it lasts, in seconds.</summary>
public readonly record struct HapticFeel(float Strength, float Seconds)
{
    /// <summary>The one table of the presets' feel, read by every device that plays them (a pad's rumble, the view's nudge).</summary>
    public static HapticFeel Of(HapticPreset preset) => preset switch
    {
        HapticPreset.Selection => new(0.15f, 0.04f),
        HapticPreset.LightImpact => new(0.3f, 0.06f),
        HapticPreset.SoftImpact => new(0.3f, 0.1f),
        HapticPreset.Success => new(0.45f, 0.15f),
        HapticPreset.Warning => new(0.45f, 0.2f),
        HapticPreset.MediumImpact => new(0.6f, 0.1f),
        HapticPreset.RigidImpact => new(0.75f, 0.06f),
        HapticPreset.Failure => new(0.75f, 0.3f),
        _ => new(1f, 0.2f),
    };
}

/// <summary>Plays haptic presets on the device.</summary>
public interface IHaptics
{
    void Play(HapticPreset preset);
}

/// <summary>
/// The desktop's haptics: a computer cannot vibrate (a pad can, see <see cref="PadHaptics"/>), so it writes down every preset played and offers a
/// short view nudge (<see cref="ViewOffset"/>, a few pixels, stronger for heavier presets) that a host may
/// add to its drawing to stand in for the buzz.
/// </summary>
public sealed class HapticsStandIn(Func<double> realTime) : IHaptics
{
    /// <summary>How long a nudge lasts, in real seconds.</summary>
    public const double NudgeSeconds = 0.15;

    /// <summary>The nudge of a preset of full strength, in pixels.</summary>
    const float FullNudgePixels = 7;

    readonly List<HapticPreset> _played = [];
    double _nudgeStart = double.NegativeInfinity;
    float _nudgePixels;

    /// <summary>Every preset played, in order.</summary>
    public IReadOnlyList<HapticPreset> Played => _played;

    public void Play(HapticPreset preset)
    {
        _played.Add(preset);
        _nudgeStart = realTime();
        _nudgePixels = HapticFeel.Of(preset).Strength * FullNudgePixels;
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
}
