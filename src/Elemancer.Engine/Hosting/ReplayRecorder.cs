using System.Numerics;
using Elemancer.Engine.Input;

namespace Elemancer.Engine.Hosting;

/// <summary>
/// Records a world's input from its first frame: every call the host makes into its <see cref="InputSystem"/> and
/// every frame's time step, in the form of <see cref="ReplayFrames"/> (see <see cref="InputSystem.Tap"/>). What the
/// world then does follows from that and from how it was made, so feeding the same calls to a world made the same
/// way plays the same game. Past <see cref="MaxFrameBytes"/> it stops and keeps what it has.
/// </summary>
public sealed class ReplayRecorder : IInputTap
{
    /// <summary>Most bytes of frames kept: a session of many hours.</summary>
    public const int MaxFrameBytes = 3 << 20;

    readonly List<byte> _stream = [];
    readonly List<byte> _events = [];
    readonly List<byte> _frame = [];
    readonly PadState[] _pads = new PadState[Gamepads.MaxPads];
    byte[] _last = [];
    int _eventCount;
    uint _repeats;
    float _step = 1f / 60f;
    Vector2 _pointer;
    (bool Focused, bool Minimised) _window = (true, false);
    bool _mouse;

    ReplayRecorder(InputSystem input)
    {
        _mouse = input.PointerIsMouse;
        for (int pad = 0; pad < Gamepads.MaxPads; pad++)
        {
            _pads[pad] = input.Pads.HostState(pad);
        }
    }

    /// <summary>Starts recording <paramref name="world"/>, which has run no frame yet.</summary>
    public static ReplayRecorder Attach(World world)
    {
        var recorder = new ReplayRecorder(world.Input);
        world.Input.Tap = recorder;
        return recorder;
    }

    /// <summary>Frames recorded: the frame under way is counted once it has begun.</summary>
    public int FrameCount { get; private set; }

    /// <summary>The recording reached <see cref="MaxFrameBytes"/> and stopped.</summary>
    public bool Full { get; private set; }

    /// <summary>Called as each frame begins, before it is counted: the world stands as the frame before left it.</summary>
    public Action? FrameEnding { get; set; }

    /// <summary>The frames recorded so far, as <see cref="Replay.Frames"/> keeps them.</summary>
    public byte[] Frames()
    {
        var all = new List<byte>(_stream.Count + 6);
        all.AddRange(_stream);
        if (_repeats > 0)
        {
            all.Add(ReplayFrames.Repeat);
            ReplayFrames.WriteVarint(all, _repeats);
        }

        return [.. all];
    }

    /// <inheritdoc/>
    public void BeginFrame(float deltaSeconds, Gamepads pads)
    {
        FrameEnding?.Invoke();
        for (int pad = 0; pad < Gamepads.MaxPads; pad++)
        {
            PadState state = pads.HostState(pad);
            if (state != _pads[pad])
            {
                _pads[pad] = state;
                ReplayFrames.WritePad(_events, pad, state);
                _eventCount++;
            }
        }

        if (Full)
        {
            return;
        }

        _frame.Clear();
        bool newStep = BitConverter.SingleToInt32Bits(deltaSeconds) != BitConverter.SingleToInt32Bits(_step);
        _frame.Add((byte)(ReplayFrames.FrameFlag | (newStep ? ReplayFrames.NewStep : 0) | (_eventCount > 0 ? ReplayFrames.HasEvents : 0)));
        if (newStep)
        {
            _step = deltaSeconds;
            Replay.WriteSingle(_frame, deltaSeconds);
        }

        if (_eventCount > 0)
        {
            ReplayFrames.WriteVarint(_frame, (uint)_eventCount);
            _frame.AddRange(_events);
        }

        _events.Clear();
        _eventCount = 0;
        if (_frame.Count == _last.Length && _frame.SequenceEqual(_last))
        {
            _repeats++;
        }
        else
        {
            if (_repeats > 0)
            {
                _stream.Add(ReplayFrames.Repeat);
                ReplayFrames.WriteVarint(_stream, _repeats);
                _repeats = 0;
            }

            _stream.AddRange(_frame);
            _last = [.. _frame];
        }

        FrameCount++;
        Full = _stream.Count > MaxFrameBytes || FrameCount >= ReplayFrames.MaxFrames;
    }

    /// <inheritdoc/>
    public void ScreenSize(int width, int height)
    {
        Event(ReplayFrames.ScreenSize);
        ReplayFrames.WriteVarint(_events, (uint)width);
        ReplayFrames.WriteVarint(_events, (uint)height);
    }

    /// <inheritdoc/>
    public void WindowState(bool focused, bool minimised)
    {
        if (_window != (focused, minimised))
        {
            _window = (focused, minimised);
            Event(ReplayFrames.WindowState);
            _events.Add((byte)((focused ? 1 : 0) | (minimised ? 2 : 0)));
        }
    }

    /// <inheritdoc/>
    public void PointerIsMouse(bool mouse)
    {
        if (_mouse != mouse)
        {
            _mouse = mouse;
            Event(ReplayFrames.PointerIsMouse);
            _events.Add(mouse ? (byte)1 : (byte)0);
        }
    }

    /// <inheritdoc/>
    public void Pointer(Vector2 position, bool down)
    {
        byte downBit = down ? (byte)1 : (byte)0;
        Vector2 step = position - _pointer;
        if (position == _pointer)
        {
            Event((byte)(ReplayFrames.PointerSame + downBit));
        }
        else if (Whole(position) && Whole(_pointer) && MathF.Abs(step.X) < 1 << 20 && MathF.Abs(step.Y) < 1 << 20)
        {
            Event((byte)(ReplayFrames.PointerStep + downBit));
            ReplayFrames.WriteVarint(_events, ReplayFrames.ZigZag((int)step.X));
            ReplayFrames.WriteVarint(_events, ReplayFrames.ZigZag((int)step.Y));
        }
        else
        {
            Event((byte)(ReplayFrames.PointerAt + downBit));
            Replay.WriteSingle(_events, position.X);
            Replay.WriteSingle(_events, position.Y);
        }

        _pointer = position;

        static bool Whole(Vector2 p) => p.X == MathF.Round(p.X) && p.Y == MathF.Round(p.Y) && MathF.Abs(p.X) < 1 << 22 && MathF.Abs(p.Y) < 1 << 22;
    }

    /// <inheritdoc/>
    public void Wheel(float notches)
    {
        Event(ReplayFrames.Wheel);
        Replay.WriteSingle(_events, notches);
    }

    /// <inheritdoc/>
    public void Key(Key key, bool down)
    {
        Event(down ? ReplayFrames.KeyDown : ReplayFrames.KeyUp);
        _events.Add((byte)key);
    }

    /// <inheritdoc/>
    public void Text(string text)
    {
        for (int from = 0; from < text.Length; from += ReplayFrames.MaxText)
        {
            int length = Math.Min(ReplayFrames.MaxText, text.Length - from);
            Event(ReplayFrames.Text);
            ReplayFrames.WriteVarint(_events, (uint)length);
            foreach (char c in text.AsSpan(from, length))
            {
                _events.Add((byte)c);
                _events.Add((byte)(c >> 8));
            }
        }
    }

    void Event(byte tag)
    {
        _events.Add(tag);
        _eventCount++;
    }
}
