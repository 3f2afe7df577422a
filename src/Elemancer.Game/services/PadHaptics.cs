using Elemancer.Engine.Input;

namespace Morvalen.VezaRezer;

/// <summary>
/// Haptics that also rumble the pad in use: each preset plays on <paramref name="inner"/> and, while the last input
/// came from a pad, rumbles that pad at the preset's strength for its time (<see cref="HapticFeel.Of"/>). Requests
/// reach it only while vibration is switched on (the vibration service drops the others).
/// </summary>
public sealed class PadHaptics(InputSystem input, IHaptics inner) : IHaptics
{
    public void Play(HapticPreset preset)
    {
        inner.Play(preset);
        if (input.PadInUse)
        {
            HapticFeel feel = HapticFeel.Of(preset);
            input.Pads.Rumble(input.Pads.LastPad, feel.Strength, feel.Seconds);
        }
    }
}
