using System.Numerics;

namespace Elemancer.Engine.Input;

/// <summary>
/// Up to <see cref="MaxPads"/> gamepads as the host delivers them (<see cref="Set"/> before each frame), and their
/// per-frame edges: a button held, pressed or released this frame, on one pad or on any. A pad plugged out lets go of
/// every button it held (each is released in the frame it goes); a pad plugged in is read from its first frame.
/// Sticks come with a radial dead zone (<see cref="DeadZone"/>), rescaled so that a stick just past it reads near 0
/// and one pushed fully reads 1; the right stick, the one that looks about, comes up or down as the player's
/// <see cref="InvertLook"/> says. Reached through <c>world.Input.Pads</c>.
/// </summary>
public sealed class Gamepads
{
    /// <summary>How many pads are read.</summary>
    public const int MaxPads = 4;

    /// <summary>Pass as a pad index to ask about every pad at once.</summary>
    public const int AnyPad = -1;

    /// <summary>The stick travel read as rest, unless the settings say otherwise.</summary>
    public const float DefaultDeadZone = 0.2f;

    readonly PadState[] _host = new PadState[MaxPads];
    readonly PadState[] _now = new PadState[MaxPads];
    readonly uint[] _held = new uint[MaxPads];
    readonly uint[] _pressed = new uint[MaxPads];
    readonly uint[] _released = new uint[MaxPads];
    float _deadZone = DefaultDeadZone;

    internal Gamepads()
    {
    }

    /// <summary>
    /// The share of a stick's travel, from its centre, that reads as rest (0 to below 1). A setting: the game
    /// passes the player's value here, so everything that reads the sticks gets it already applied.
    /// </summary>
    public float DeadZone
    {
        get => _deadZone;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(value, 1f);
            _deadZone = value;
        }
    }

    /// <summary>
    /// The right stick reads upside down: pushed up it reads down. A setting, as <see cref="DeadZone"/> is: what reads the
    /// stick gets it already applied.
    /// </summary>
    public bool InvertLook { get; set; }

    /// <summary>The host's rumble motors; null (no motors) until the host sets them.</summary>
    public IPadMotors? Motors { get; set; }

    /// <summary>The pad that gave the last pad input (a press or a stick leaving its rest), or -1 when none has.</summary>
    public int LastPad { get; private set; } = -1;

    /// <summary>Some pad was pressed or had a stick leave its rest this frame.</summary>
    internal bool ActiveThisFrame { get; private set; }

    /// <summary>A pad plugged out this frame was the one that gave the last pad input.</summary>
    internal bool LastPadLost { get; private set; }

    /// <summary>Host: pad <paramref name="pad"/> as read for the coming frame (a default state: not plugged in).</summary>
    public void Set(int pad, in PadState state)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(pad);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(pad, MaxPads);
        _host[pad] = state.Connected ? state : default;
    }

    /// <summary>Pad <paramref name="pad"/> as the host last set it, for the coming frame.</summary>
    public PadState HostState(int pad) => _host[pad];

    /// <summary>Pad <paramref name="pad"/> is plugged in as of this frame.</summary>
    public bool IsConnected(int pad) => Pad(pad).Connected;

    /// <summary>The number of pads plugged in.</summary>
    public int ConnectedCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < MaxPads; i++)
            {
                n += _now[i].Connected ? 1 : 0;
            }

            return n;
        }
    }

    /// <summary>The button is held this frame on pad <paramref name="pad"/>, or on any pad.</summary>
    public bool GetButton(PadButton button, int pad = AnyPad) => (Bits(pad, _held) & PadState.Bit(button)) != 0;

    /// <summary>The button went down this frame on pad <paramref name="pad"/>, or on any pad.</summary>
    public bool GetButtonDown(PadButton button, int pad = AnyPad) => (Bits(pad, _pressed) & PadState.Bit(button)) != 0;

    /// <summary>The button went up this frame (or its pad was plugged out) on pad <paramref name="pad"/>, or on any pad.</summary>
    public bool GetButtonUp(PadButton button, int pad = AnyPad) => (Bits(pad, _released) & PadState.Bit(button)) != 0;

    /// <summary>
    /// A stick past the dead zone, x to the right, y up, length 0 to 1. For any pad: the one pushed furthest (the
    /// lowest-numbered of equals).
    /// </summary>
    public Vector2 GetStick(PadSide side, int pad = AnyPad)
    {
        Vector2 best = Vector2.Zero;
        if (pad != AnyPad)
        {
            best = ApplyDeadZone(Pad(pad).Stick(side), _deadZone);
        }
        else
        {
            for (int i = 0; i < MaxPads; i++)
            {
                Vector2 v = ApplyDeadZone(_now[i].Stick(side), _deadZone);
                if (v.LengthSquared() > best.LengthSquared())
                {
                    best = v;
                }
            }
        }

        return side == PadSide.Right && InvertLook ? best with { Y = -best.Y } : best;
    }

    /// <summary>A trigger's pull, 0 to 1. For any pad: the one pulled furthest.</summary>
    public float GetTrigger(PadSide side, int pad = AnyPad)
    {
        if (pad != AnyPad)
        {
            return Pad(pad).Trigger(side);
        }

        float best = 0f;
        for (int i = 0; i < MaxPads; i++)
        {
            best = MathF.Max(best, _now[i].Trigger(side));
        }

        return best;
    }

    /// <summary>Rumbles pad <paramref name="pad"/> through the host's motors, both at <paramref name="strength"/>; nothing for a pad not plugged in.</summary>
    public void Rumble(int pad, float strength, float seconds)
    {
        if (Motors is { } motors && (uint)pad < MaxPads && _now[pad].Connected)
        {
            float s = Math.Clamp(strength, 0f, 1f);
            motors.Rumble(pad, s, s, seconds);
        }
    }

    /// <summary>
    /// <paramref name="stick"/> with a radial dead zone of <paramref name="deadZone"/>: zero inside it, and beyond it
    /// the same direction with the length rescaled from the zone's edge (0) to full travel (1), never above 1.
    /// </summary>
    public static Vector2 ApplyDeadZone(Vector2 stick, float deadZone)
    {
        float length = stick.Length();
        if (!(length > deadZone))
        {
            return Vector2.Zero;
        }

        float scaled = MathF.Min(1f, (length - deadZone) / (1f - deadZone));
        return stick * (scaled / length);
    }

    /// <summary>Start of a frame: the host's states become this frame's, with their edges.</summary>
    internal void BeginFrame()
    {
        ActiveThisFrame = false;
        LastPadLost = false;
        for (int i = 0; i < MaxPads; i++)
        {
            PadState was = _now[i];
            PadState now = _host[i];
            _pressed[i] = now.Buttons & ~was.Buttons;
            _released[i] = was.Buttons & ~now.Buttons;
            _now[i] = now;
            _held[i] = now.Buttons;
            bool active = _pressed[i] != 0 || LeftRest(was, now, PadSide.Left) || LeftRest(was, now, PadSide.Right);
            if (active && !ActiveThisFrame)
            {
                ActiveThisFrame = true;
                LastPad = i;
            }

            if (was.Connected && !now.Connected && i == LastPad)
            {
                LastPadLost = true;
                LastPad = -1;
            }
        }
    }

    bool LeftRest(PadState was, PadState now, PadSide side) =>
        ApplyDeadZone(was.Stick(side), _deadZone) == Vector2.Zero && ApplyDeadZone(now.Stick(side), _deadZone) != Vector2.Zero;

    PadState Pad(int pad)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(pad);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(pad, MaxPads);
        return _now[pad];
    }

    static uint Bits(int pad, uint[] perPad)
    {
        if (pad == AnyPad)
        {
            return perPad[0] | perPad[1] | perPad[2] | perPad[3];
        }

        ArgumentOutOfRangeException.ThrowIfNegative(pad);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(pad, MaxPads);
        return perPad[pad];
    }
}
