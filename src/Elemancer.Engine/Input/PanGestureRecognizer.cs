using System.Numerics;

using Elemancer.Engine.Logging;

namespace Elemancer.Engine.Input;

/// <summary>
/// Recognizes a one-finger pan on the part of the screen not covered by UI widgets. Register it with
/// <see cref="InputSystem.AddGesture"/>. Positions and deltas are in window pixels with y measured UP from the
/// bottom edge (a drag towards the top of the screen gives a positive <see cref="DeltaY"/>).
/// A pan that moves past <see cref="MinimumDistance"/> raises <see cref="StateUpdated"/> with
/// <see cref="GestureState.Began"/> (zero deltas), then <see cref="GestureState.Executing"/> on every move
/// (the first one carries the whole movement since the press, so the executing deltas sum to the drag),
/// and <see cref="GestureState.Ended"/> when the finger lifts. The deltas come scaled by the input's
/// <see cref="InputSystem.AimSensitivity"/>; the focus is where the finger is.
/// </summary>
public sealed class PanGestureRecognizer
{
    Vector2 _start;
    Vector2 _last;
    bool _down;
    Log? _log;
    InputSystem? _input;

    /// <summary>Distance in pixels the finger moves from the press before the pan begins; 0 begins with the first movement.</summary>
    public float MinimumDistance { get; set; } = 4f;

    /// <summary>Where the pan is: possible, begun, executing or ended.</summary>
    public GestureState State { get; private set; }

    /// <summary>Horizontal movement in pixels since the last update (right is positive), times the aim sensitivity.</summary>
    public float DeltaX { get; private set; }

    /// <summary>Vertical movement in pixels since the last update (up is positive), times the aim sensitivity.</summary>
    public float DeltaY { get; private set; }

    /// <summary>The finger's position in pixels from the left edge.</summary>
    public float FocusX { get; private set; }

    /// <summary>The finger's position in pixels from the bottom edge.</summary>
    public float FocusY { get; private set; }

    /// <summary>Raised on each state change and on each move while executing.</summary>
    public event Action<PanGestureRecognizer>? StateUpdated;

    internal bool IsRegistered => _log is not null;

    internal void Register(InputSystem input, Log log)
    {
        _input = input;
        _log = log;
    }

    internal void Unregister()
    {
        Cancel();
        _log = null;
        _input = null;
    }

    internal void Press(Vector2 position)
    {
        _down = true;
        _start = position;
        _last = position;
        State = GestureState.Possible;
        Set(Vector2.Zero, position);
    }

    internal void Move(Vector2 position)
    {
        if (!_down)
        {
            return;
        }

        if (State == GestureState.Possible)
        {
            float distance = Vector2.Distance(position, _start);
            if (distance == 0f || distance < MinimumDistance)
            {
                return;
            }

            Raise(GestureState.Began, Vector2.Zero, position);
            Raise(GestureState.Executing, position - _start, position);
        }
        else if (position != _last)
        {
            Raise(GestureState.Executing, position - _last, position);
        }

        _last = position;
    }

    internal void Release(Vector2 position)
    {
        Move(position);
        Cancel();
    }

    /// <summary>Lifts the finger: an active pan ends.</summary>
    internal void Cancel()
    {
        if (!_down)
        {
            return;
        }

        _down = false;
        if (State is GestureState.Began or GestureState.Executing)
        {
            Raise(GestureState.Ended, Vector2.Zero, _last);
        }
    }

    void Raise(GestureState state, Vector2 delta, Vector2 focus)
    {
        State = state;
        Set(delta, focus);
        try
        {
            StateUpdated?.Invoke(this);
        }
        catch (Exception e)
        {
            _log?.Error($"pan gesture listener: {e.GetType().Name}: {e.Message}{Environment.NewLine}{e.StackTrace}");
        }
    }

    void Set(Vector2 delta, Vector2 focus)
    {
        float sensitivity = _input?.AimSensitivity ?? 1f;
        DeltaX = delta.X * sensitivity;
        DeltaY = delta.Y * sensitivity;
        FocusX = focus.X;
        FocusY = focus.Y;
    }
}
