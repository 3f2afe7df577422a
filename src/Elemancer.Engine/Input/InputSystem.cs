using System.Numerics;

using Elemancer.Engine.UI;

namespace Elemancer.Engine.Input;

/// <summary>
/// Pointer, keyboard and gamepad state delivered by the host, the screen size, and the routing of presses: a press
/// goes to the topmost interactable UI widget under the pointer (see <see cref="UiSystem"/>); a press on no
/// widget feeds the registered gesture recognizers until it is released.
/// The host calls <see cref="SetScreenSize"/>, <see cref="SetPointer"/>, <see cref="AddWheel"/>, <see cref="SetKey"/>
/// and <see cref="SetWindowState"/> (and <see cref="Gamepads.Set"/> on <see cref="Pads"/>) before
/// <see cref="World.Frame"/>; the frame reads them at its start.
/// Pointer positions are window pixels, origin top-left, y down.
/// </summary>
public sealed class InputSystem
{
    const int MaxSamples = 32;
    static readonly int KeyCount = Enum.GetValues<Key>().Length;

    readonly World _world;
    readonly (Vector2 Position, bool Down)[] _samples = new (Vector2, bool)[MaxSamples];
    int _sampleCount;
    float _pendingWheel;

    readonly bool[] _hostKeys = new bool[KeyCount];
    readonly bool[] _keys = new bool[KeyCount];
    readonly bool[] _keysDown = new bool[KeyCount];
    readonly bool[] _keysUp = new bool[KeyCount];
    readonly bool[] _pressedSinceFrame = new bool[KeyCount];
    readonly bool[] _releasedSinceFrame = new bool[KeyCount];
    readonly bool[] _keysTaken = new bool[KeyCount];
    bool _hostFocused = true;
    bool _hostMinimised;
    float _aimSensitivity = 1f;

    readonly Func<Key, bool> _held;
    readonly Func<Key, bool> _wentDown;
    readonly Func<Key, bool> _takeKey;
    readonly Func<PadButton, bool> _padHeld;
    readonly Func<PadButton, bool> _padWentDown;
    readonly Func<PadButton, bool> _takePad;
    uint _padsTaken;

    readonly List<PanGestureRecognizer> _gestures = [];
    bool _gesturePress;
    readonly System.Text.StringBuilder _pendingText = new();

    internal InputSystem(World world, KeyBindings bindings)
    {
        _world = world;
        Ui = new UiSystem(world);
        Bindings = bindings;
        _held = GetKey;
        _wentDown = GetKeyDown;
        _takeKey = TakeKeyDown;
        _padHeld = b => Pads.GetButton(b);
        _padWentDown = b => Pads.GetButtonDown(b);
        _takePad = TakePadDown;
    }

    /// <summary>The canvases and widgets of the world: layout, drawing order, pointer routing.</summary>
    public UiSystem Ui { get; }

    /// <summary>The gamepads: their buttons, sticks and triggers this frame, and their rumble.</summary>
    public Gamepads Pads { get; } = new();

    /// <summary>
    /// Where the last input came from: a key pressed or text typed, a pointer pressed, moved or wheeled, a pad button
    /// pressed or a stick pushed off its rest. Starts as the pointer; when the pad in use is plugged out it falls
    /// back to the keyboard.
    /// </summary>
    public InputDevice LastDevice { get; private set; } = InputDevice.Pointer;

    /// <summary>The last input came from a pad (<see cref="Gamepads.LastPad"/>), so its buttons are the ones to show.</summary>
    public bool PadInUse => LastDevice == InputDevice.Gamepad;

    /// <summary>The window's drawable size in pixels; 1248 x 2688 (the UI reference size) until the host sets it.</summary>
    public Vector2 ScreenSize { get; private set; } = CanvasScaler.DefaultReferenceResolution;

    /// <summary><see cref="ScreenSize"/>'s width in whole pixels.</summary>
    public int ScreenWidth => (int)ScreenSize.X;

    /// <summary><see cref="ScreenSize"/>'s height in whole pixels.</summary>
    public int ScreenHeight => (int)ScreenSize.Y;

    /// <summary>The pointer position in window pixels (y down) as of this frame.</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>The pointer position as a screen point: pixels from the bottom-left, y up (the camera's convention).</summary>
    public Vector2 PointerScreenPoint => ToScreenPoint(PointerPosition);

    /// <summary>A window pixel (from the top-left, y down) as a screen point (from the bottom-left, y up).</summary>
    public Vector2 ToScreenPoint(Vector2 windowPixel) => new(windowPixel.X, ScreenSize.Y - windowPixel.Y);

    /// <summary>A screen point (from the bottom-left, y up) as a window pixel (from the top-left, y down).</summary>
    public Vector2 ToWindowPixel(Vector2 screenPoint) => new(screenPoint.X, ScreenSize.Y - screenPoint.Y);

    /// <summary>The pointer's movement this frame, in window pixels (y down).</summary>
    public Vector2 PointerDelta { get; private set; }

    /// <summary>The primary button is held (or a finger is down).</summary>
    public bool PointerDown { get; private set; }

    /// <summary>The primary button went down this frame.</summary>
    public bool PointerPressedThisFrame { get; private set; }

    /// <summary>The primary button came up this frame.</summary>
    public bool PointerReleasedThisFrame { get; private set; }

    /// <summary>Wheel movement this frame, in notches (positive away from the user).</summary>
    public float WheelDelta { get; private set; }

    /// <summary>The current press was taken by the gesture layer (it started on no widget).</summary>
    public bool PointerOnGestureLayer => _gesturePress;

    /// <summary>Host: the pointer is a mouse rather than a finger on a touch screen (the settings' defaults differ).</summary>
    public bool PointerIsMouse
    {
        get;
        set
        {
            Tap?.PointerIsMouse(value);
            field = value;
        }
    }

    /// <summary>Sees every piece of host input and the start of every frame (a replay's recorder); null when nothing records.</summary>
    public IInputTap? Tap { get; set; }

    /// <summary>
    /// How far the view turns for the player's aiming input, as a factor of its own rate: the pan gestures' movement
    /// comes out scaled by it, and what else aims (keys, sticks) turns by it too. A setting that shapes the input
    /// before the game sees it, so what the game does follows from the input alone. 1 until the game sets it.
    /// </summary>
    public float AimSensitivity
    {
        get => _aimSensitivity;
        set => _aimSensitivity = float.IsFinite(value) && value > 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "aim sensitivity must be finite and above 0");
    }

    /// <summary>Whether the host should draw a marker where a finger touches the gesture layer.</summary>
    public bool ShowTouchMarkers { get; set; } = true;

    /// <summary>The pan gestures fed by presses that hit no widget, in the order added.</summary>
    public IReadOnlyList<PanGestureRecognizer> Gestures => _gestures;

    /// <summary>Host: the window's drawable size changed (call once at start and on every resize).</summary>
    public void SetScreenSize(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        var size = new Vector2(width, height);
        if (size != ScreenSize)
        {
            Tap?.ScreenSize(width, height);
            ScreenSize = size;
            Ui.OnScreenChanged();
        }
    }

    /// <summary>
    /// Host: the pointer's position in window pixels (y down) and whether the primary button is held.
    /// May be called several times between frames; each call is replayed in order. However short a press is, it
    /// is seen: a press and its release reported between the same two frames are delivered as the press in the
    /// next frame and the release (with what followed it) in the frame after.
    /// </summary>
    public void SetPointer(Vector2 position, bool down)
    {
        if (_sampleCount == MaxSamples)
        {
            _sampleCount--;
        }

        Tap?.Pointer(position, down);
        _samples[_sampleCount++] = (position, down);
    }

    /// <summary>Host: adds wheel movement in notches since the last frame.</summary>
    public void AddWheel(float notches)
    {
        Tap?.Wheel(notches);
        _pendingWheel += notches;
    }

    /// <summary>
    /// Host: a key went down or up. However short a press is, it is seen: a key pressed and released between the
    /// same two frames is held in the next frame and released in the frame after.
    /// </summary>
    public void SetKey(Key key, bool down)
    {
        int i = (int)key;
        if (down != _hostKeys[i])
        {
            Tap?.Key(key, down);
        }

        if (down && !_hostKeys[i])
        {
            _pressedSinceFrame[i] = true;
        }
        else if (!down && _hostKeys[i])
        {
            _releasedSinceFrame[i] = true;
        }

        _hostKeys[i] = down;
    }

    /// <summary>
    /// Host: whether the window has the keyboard focus and whether it is minimised, as of now. A host that never says
    /// leaves the window focused and shown (headless runs, the demo).
    /// </summary>
    public void SetWindowState(bool focused, bool minimised)
    {
        Tap?.WindowState(focused, minimised);
        _hostFocused = focused;
        _hostMinimised = minimised;
    }

    /// <summary>The window has the keyboard focus this frame.</summary>
    public bool WindowFocused { get; private set; } = true;

    /// <summary>The window is minimised this frame.</summary>
    public bool WindowMinimised { get; private set; }

    /// <summary>Host: characters typed since the last frame, as the keyboard layout produced them.</summary>
    public void AddText(string text)
    {
        Tap?.Text(text);
        _pendingText.Append(text);
    }

    /// <summary>The characters typed this frame (letters, digits, punctuation, accented letters; no control keys).</summary>
    public string TypedText { get; private set; } = "";

    /// <summary>The key is held this frame.</summary>
    public bool GetKey(Key key) => _keys[(int)key];

    /// <summary>The key went down this frame.</summary>
    public bool GetKeyDown(Key key) => _keysDown[(int)key];

    /// <summary>The key went up this frame.</summary>
    public bool GetKeyUp(Key key) => _keysUp[(int)key];

    /// <summary>The keys and pad buttons of the actions the player does by key or pad.</summary>
    public KeyBindings Bindings { get; }

    /// <summary>A key of <paramref name="action"/>, or its pad button on any pad (see <see cref="KeyBindings.Answers"/>), is held this frame.</summary>
    public bool GetAction(string action) => Bindings.Answers(action, _held, _padHeld);

    /// <summary>A key of <paramref name="action"/>, or its pad button on any pad (see <see cref="KeyBindings.Answers"/>), went down this frame.</summary>
    public bool GetActionDown(string action) => Bindings.Answers(action, _wentDown, _padWentDown);

    /// <summary>
    /// The key went down this frame and nothing has taken this press yet: it is taken now, so one press acts once,
    /// on one panel (the one on top, see <see cref="UiSystem.IsOnTop"/>), however the panels' steps are ordered.
    /// </summary>
    public bool TakeKeyDown(Key key)
    {
        int i = (int)key;
        if (!_keysDown[i] || _keysTaken[i])
        {
            return false;
        }

        _keysTaken[i] = true;
        return true;
    }

    /// <summary>The pad button went down this frame, on any pad, and nothing has taken this press yet: it is taken now (see <see cref="TakeKeyDown"/>).</summary>
    public bool TakePadDown(PadButton button)
    {
        uint bit = PadState.Bit(button);
        if (!Pads.GetButtonDown(button) || (_padsTaken & bit) != 0)
        {
            return false;
        }

        _padsTaken |= bit;
        return true;
    }

    /// <summary>
    /// A key or pad button of <paramref name="action"/> went down this frame and nothing has taken that press yet: it
    /// is taken now (see <see cref="TakeKeyDown"/>).
    /// </summary>
    public bool TakeActionDown(string action) => Bindings.Answers(action, _takeKey, _takePad);

    /// <summary>Feeds <paramref name="gesture"/> with the presses that start on no widget.</summary>
    public void AddGesture(PanGestureRecognizer gesture)
    {
        if (!gesture.IsRegistered)
        {
            gesture.Register(this, _world.Log);
            _gestures.Add(gesture);
        }
    }

    /// <summary>Stops feeding <paramref name="gesture"/>; a pan in progress ends.</summary>
    public void RemoveGesture(PanGestureRecognizer gesture)
    {
        if (_gestures.Remove(gesture))
        {
            gesture.Unregister();
        }
    }

    /// <summary>
    /// Start of a frame: derives key, pad and pointer edges, moves the keyboard's and pads' focus (on the UI as laid
    /// out at the frame's start), then routes the pointer samples to the UI or the gestures.
    /// </summary>
    internal void BeginFrame()
    {
        Tap?.BeginFrame(_world.Time.UnscaledDeltaTime, Pads);
        Bindings.BeginFrame();
        WindowFocused = _hostFocused;
        WindowMinimised = _hostMinimised;
        UpdateKeys();
        Pads.BeginFrame();
        _padsTaken = 0;
        TypedText = _pendingText.Length == 0 ? "" : _pendingText.ToString();
        _pendingText.Clear();
        WheelDelta = _pendingWheel;
        _pendingWheel = 0f;

        Vector2 before = PointerPosition;
        PointerPressedThisFrame = false;
        PointerReleasedThisFrame = false;
        Ui.Refresh();
        bool focusWasShown = LastDevice != InputDevice.Pointer;
        NoteKeysAndPads();
        Ui.Focus.Update(this, focusWasShown);
        if (_sampleCount == 0)
        {
            // No news from the host: the pointer stays where it was (hover still follows layout changes).
            Route(PointerPosition, PointerDown);
        }

        int routed = 0;
        while (routed < _sampleCount)
        {
            (Vector2 position, bool down) = _samples[routed];

            // A release right after a press of this frame waits for the next frame, so the press is seen.
            if (!down && PointerDown && PointerPressedThisFrame)
            {
                break;
            }

            Route(position, down);
            routed++;
        }

        _sampleCount -= routed;
        Array.Copy(_samples, routed, _samples, 0, _sampleCount);
        PointerDelta = PointerPosition - before;
        if (PointerPressedThisFrame || PointerDelta != Vector2.Zero || WheelDelta != 0f)
        {
            LastDevice = InputDevice.Pointer;
        }
    }

    void NoteKeysAndPads()
    {
        if (Pads.ActiveThisFrame)
        {
            LastDevice = InputDevice.Gamepad;
        }
        else if (Pads.LastPadLost && LastDevice == InputDevice.Gamepad)
        {
            LastDevice = InputDevice.Keyboard;
        }

        if (TypedText.Length > 0 || Array.IndexOf(_keysDown, true) >= 0)
        {
            LastDevice = InputDevice.Keyboard;
        }
    }

    void Route(Vector2 position, bool down)
    {
        bool wasDown = PointerDown;
        PointerPosition = position;
        PointerDown = down;
        Vector2 gesturePosition = new(position.X, ScreenSize.Y - position.Y);
        if (down && !wasDown)
        {
            PointerPressedThisFrame = true;
            _gesturePress = !Ui.PointerPress(position);
            if (_gesturePress)
            {
                for (int i = 0; i < _gestures.Count; i++)
                {
                    _gestures[i].Press(gesturePosition);
                }
            }
        }
        else if (down)
        {
            if (_gesturePress)
            {
                for (int i = 0; i < _gestures.Count; i++)
                {
                    _gestures[i].Move(gesturePosition);
                }
            }
            else
            {
                Ui.PointerDrag(position);
            }
        }
        else if (wasDown)
        {
            PointerReleasedThisFrame = true;
            if (_gesturePress)
            {
                _gesturePress = false;
                for (int i = 0; i < _gestures.Count; i++)
                {
                    _gestures[i].Release(gesturePosition);
                }
            }
            else
            {
                Ui.PointerRelease(position);
            }
        }
        else
        {
            Ui.PointerHover(position);
        }
    }

    void UpdateKeys()
    {
        for (int i = 0; i < KeyCount; i++)
        {
            bool was = _keys[i];

            // A key that went down and up again since the last frame is held for this frame and let go in the next.
            bool now = _hostKeys[i] || (_pressedSinceFrame[i] && !was);
            _keysDown[i] = _pressedSinceFrame[i] || (now && !was);
            _keysUp[i] = !now && (was || _releasedSinceFrame[i]);
            _keys[i] = now;
            _pressedSinceFrame[i] = false;
            _releasedSinceFrame[i] = false;
            _keysTaken[i] = false;
        }
    }
}
