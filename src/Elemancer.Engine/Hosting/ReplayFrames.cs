using System.Buffers.Binary;
using System.Numerics;
using Elemancer.Engine.Input;

namespace Elemancer.Engine.Hosting;

/// <summary>
/// The frames of a replay, compactly: each frame is a flags byte (a new time step follows; events follow), then the
/// time step's bits, then its events, each a tag byte and its values; a frame whose bytes are those of the one before
/// is a count of repeats instead. An event is one call of the host into <see cref="InputSystem"/> (a pointer sample
/// mostly as a step in whole pixels from the last, or "where it was") or a pad's new state. Written by
/// <see cref="ReplayRecorder"/>; read by <see cref="ReplayPlayer"/>, which makes the same calls again.
/// </summary>
internal static class ReplayFrames
{
    public const byte Repeat = 0;
    public const byte FrameFlag = 1;
    public const byte NewStep = 2;
    public const byte HasEvents = 4;

    public const byte ScreenSize = 1;
    public const byte WindowState = 2;
    public const byte PointerIsMouse = 3;
    public const byte PointerSame = 4;
    public const byte PointerStep = 6;
    public const byte PointerAt = 8;
    public const byte Wheel = 10;
    public const byte KeyUp = 11;
    public const byte KeyDown = 12;
    public const byte Text = 13;
    public const byte Pad = 14;

    /// <summary>Most frames a replay may have: some ninety hours at 60 a second.</summary>
    public const int MaxFrames = 20_000_000;

    /// <summary>Most input events a replay may feed, repeats counted: a bound on the work of reading a hostile one.</summary>
    const long MaxEvents = 40_000_000;

    /// <summary>The longest side of a window a replay may have.</summary>
    public const int MaxSide = 16384;

    /// <summary>Most characters one frame's text may have in a replay.</summary>
    public const int MaxText = 4096;

    static readonly int KeyCount = Enum.GetValues<Key>().Length;

    /// <summary>The frames in <paramref name="frames"/>, every one checked as it would be played.</summary>
    /// <exception cref="InvalidDataException">Something in them is not a sound frame.</exception>
    public static int CountValid(byte[] frames)
    {
        var reader = new Reader(frames);
        int count = 0;
        while (reader.Next(null, out _))
        {
            if (++count > MaxFrames)
            {
                throw new InvalidDataException($"more than {MaxFrames} frames");
            }
        }

        return count;
    }

    public static void WriteVarint(List<byte> to, uint value)
    {
        while (value >= 0x80)
        {
            to.Add((byte)(value | 0x80));
            value >>= 7;
        }

        to.Add((byte)value);
    }

    public static uint ZigZag(int value) => (uint)((value << 1) ^ (value >> 31));

    public static void WritePad(List<byte> to, int pad, in PadState state)
    {
        to.Add(Pad);
        to.Add((byte)pad);
        to.Add(state.Connected ? (byte)1 : (byte)0);
        WriteVarint(to, state.Buttons);
        Replay.WriteSingle(to, state.LeftStick.X);
        Replay.WriteSingle(to, state.LeftStick.Y);
        Replay.WriteSingle(to, state.RightStick.X);
        Replay.WriteSingle(to, state.RightStick.Y);
        Replay.WriteSingle(to, state.LeftTrigger);
        Replay.WriteSingle(to, state.RightTrigger);
    }

    /// <summary>Reads frames one by one, feeding each frame's calls to an input system (or only checking them).</summary>
    internal sealed class Reader(byte[] frames)
    {
        int _at;
        int _frameStart = -1;
        uint _repeats;
        long _events;
        float _step = 1f / 60f;
        Vector2 _pointer;

        /// <summary>False at the end. Otherwise makes the next frame's calls on <paramref name="input"/> (none when null) and gives its time step.</summary>
        /// <exception cref="InvalidDataException">The frame is not sound.</exception>
        public bool Next(InputSystem? input, out float step)
        {
            if (_repeats > 0)
            {
                _repeats--;
                int end = _at;
                _at = _frameStart;
                Frame(input);
                _at = end;
                step = _step;
                return true;
            }

            if (_at >= frames.Length)
            {
                step = 0f;
                return false;
            }

            if (frames[_at] == Repeat)
            {
                _at++;
                _repeats = Varint();
                Check(_repeats > 0 && _repeats <= MaxFrames && _frameStart >= 0, "a repeat of no frame, or of too many");
                return Next(input, out step);
            }

            _frameStart = _at;
            Frame(input);
            step = _step;
            return true;
        }

        void Frame(InputSystem? input)
        {
            byte flags = Byte();
            Check((flags & FrameFlag) != 0 && (flags & ~(FrameFlag | NewStep | HasEvents)) == 0, "a frame's flags are unknown");
            if ((flags & NewStep) != 0)
            {
                _step = Single();
                Check(_step is >= 0f and <= 1f, "a time step is out of range");
            }

            uint events = (flags & HasEvents) != 0 ? Varint() : 0;
            _events += events;
            Check(events <= 100_000 && _events <= MaxEvents, "too many input events");
            for (uint i = 0; i < events; i++)
            {
                Event(input);
            }
        }

        void Event(InputSystem? input)
        {
            byte tag = Byte();
            switch (tag)
            {
                case ScreenSize:
                    int width = (int)Varint(), height = (int)Varint();
                    Check(width is > 0 and <= MaxSide && height is > 0 and <= MaxSide, "a window size is out of range");
                    input?.SetScreenSize(width, height);
                    break;
                case WindowState:
                    byte state = Byte();
                    Check(state <= 3, "a window state is unknown");
                    input?.SetWindowState((state & 1) != 0, (state & 2) != 0);
                    break;
                case PointerIsMouse:
                    byte mouse = Byte();
                    Check(mouse <= 1, "a pointer kind is unknown");
                    input?.PointerIsMouse = mouse == 1;
                    break;
                case PointerSame or PointerSame + 1:
                    input?.SetPointer(_pointer, tag == PointerSame + 1);
                    break;
                case PointerStep or PointerStep + 1:
                    _pointer += new Vector2(UnZigZag(Varint()), UnZigZag(Varint()));
                    Check(Position(_pointer), "a pointer position is out of range");
                    input?.SetPointer(_pointer, tag == PointerStep + 1);
                    break;
                case PointerAt or PointerAt + 1:
                    _pointer = new Vector2(Single(), Single());
                    Check(Position(_pointer), "a pointer position is out of range");
                    input?.SetPointer(_pointer, tag == PointerAt + 1);
                    break;
                case Wheel:
                    float notches = Single();
                    Check(float.IsFinite(notches) && MathF.Abs(notches) <= 1e4f, "a wheel movement is out of range");
                    input?.AddWheel(notches);
                    break;
                case KeyUp or KeyDown:
                    int key = Byte();
                    Check(key < KeyCount, "a key is unknown");
                    input?.SetKey((Key)key, tag == KeyDown);
                    break;
                case Text:
                    int length = (int)Varint();
                    Check(length is > 0 and <= MaxText && _at + (2 * length) <= frames.Length, "a text's length is out of range");
                    var chars = new char[length];
                    for (int c = 0; c < length; c++)
                    {
                        chars[c] = (char)BinaryPrimitives.ReadUInt16LittleEndian(frames.AsSpan(_at + (2 * c)));
                    }

                    _at += 2 * length;
                    input?.AddText(new string(chars));
                    break;
                case Pad:
                    int pad = Byte();
                    Check(pad < Gamepads.MaxPads, "a pad number is out of range");
                    byte connected = Byte();
                    Check(connected <= 1, "a pad's state is unknown");
                    var padState = new PadState
                    {
                        Connected = connected == 1,
                        Buttons = Varint(),
                        LeftStick = new Vector2(Axis(), Axis()),
                        RightStick = new Vector2(Axis(), Axis()),
                        LeftTrigger = Axis(),
                        RightTrigger = Axis(),
                    };
                    input?.Pads.Set(pad, padState);
                    break;
                default:
                    throw new InvalidDataException($"an input event of unknown kind {tag}");
            }
        }

        static bool Position(Vector2 p) => float.IsFinite(p.X) && float.IsFinite(p.Y) && MathF.Abs(p.X) <= 1e6f && MathF.Abs(p.Y) <= 1e6f;

        float Axis()
        {
            float v = Single();
            Check(float.IsFinite(v) && MathF.Abs(v) <= 16f, "a pad's axis is out of range");
            return v;
        }

        static int UnZigZag(uint v) => (int)(v >> 1) ^ -(int)(v & 1);

        byte Byte()
        {
            Check(_at < frames.Length, "cut short");
            return frames[_at++];
        }

        float Single()
        {
            Check(_at + 4 <= frames.Length, "cut short");
            float v = BinaryPrimitives.ReadSingleLittleEndian(frames.AsSpan(_at));
            _at += 4;
            return v;
        }

        uint Varint()
        {
            uint value = 0;
            for (int shift = 0; shift < 35; shift += 7)
            {
                byte b = Byte();
                value |= (uint)(b & 0x7F) << shift;
                if ((b & 0x80) == 0)
                {
                    return value;
                }
            }

            throw new InvalidDataException("a number is too long");
        }

        static void Check(bool sound, string problem)
        {
            if (!sound)
            {
                throw new InvalidDataException(problem);
            }
        }
    }
}
