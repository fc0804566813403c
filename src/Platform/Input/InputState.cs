using System.Numerics;

namespace Floatline.Platform.Input;

/// <summary>
/// Input as the game sees it: touch 0 (the primary pointer), keys pressed this frame, the wheel and the
/// screen size. A host (the window, the autoplay bot, a test) sets the pointer before each tick; the
/// runtime turns it into a touch with a phase at the start of the frame.
/// </summary>
public sealed class InputState
{
    private bool _pointerDown, _wasDown;
    private Vector2 _pointer, _lastPointer;
    private readonly HashSet<Key> _pendingKeys = new();
    private readonly HashSet<Key> _keysThisFrame = new();
    private readonly HashSet<Key> _held = new();
    private readonly HashSet<Key> _heldThisFrame = new();
    private float _pendingStick;
    private bool _pendingAny, _anyThisFrame;
    private float _pendingWheel;
    private Touch _touch;
    private bool _hasTouch;

    /// <summary>Screen size in pixels.</summary>
    public Vector2 ScreenSize { get; set; } = new(1080, 1920);

    public int TouchCount => _hasTouch ? 1 : 0;

    public Touch GetTouch(int index) =>
        index == 0 && _hasTouch ? _touch : throw new ArgumentOutOfRangeException(nameof(index), "No such touch this frame.");

    /// <summary>Pointer position this frame (also when not pressed).</summary>
    public Vector2 PointerPosition => _pointer;

    public bool PointerDown => _pointerDown;

    /// <summary>Wheel movement this frame (positive: away from the user).</summary>
    public float Wheel { get; private set; }

    public bool WasPressed(Key key) => _keysThisFrame.Contains(key);

    /// <summary>
    /// True in the frame any key, gamepad button or mouse button went down, the ones the game has no
    /// <see cref="Key"/> for included (a tap-along needs whatever the player presses).
    /// </summary>
    public bool AnyButtonPressed => _anyThisFrame || _keysThisFrame.Count > 0;

    /// <summary>True while <paramref name="key"/> is held down this frame.</summary>
    public bool IsHeld(Key key) => _heldThisFrame.Contains(key);

    /// <summary>The gamepad's left stick across, −1 (left) .. 1 (right), dead zone already removed; 0 without a pad.</summary>
    public float StickX { get; private set; }

    /// <summary>Host side: whether a key is held for the coming frame (a key going down should also be <see cref="PressKey"/>ed).</summary>
    public void SetKeyHeld(Key key, bool held)
    {
        if (held) _held.Add(key);
        else _held.Remove(key);
    }

    /// <summary>Host side: the left stick's sideways position for the coming frame, −1 .. 1.</summary>
    public void SetStick(float x) => _pendingStick = float.IsFinite(x) ? Math.Clamp(x, -1f, 1f) : 0f;

    /// <summary>Host side: the primary pointer's state for the coming frame.</summary>
    public void SetPointer(bool down, Vector2 position)
    {
        _pointerDown = down;
        _pointer = position;
    }

    /// <summary>Host side: a key went down since the last frame.</summary>
    public void PressKey(Key key) => _pendingKeys.Add(key);

    /// <summary>Host side: some key or button (known to the game or not) went down since the last frame.</summary>
    public void PressAnyButton() => _pendingAny = true;

    public void AddWheel(float delta) => _pendingWheel += delta;

    /// <summary>The host-side state set for the coming frame, as <see cref="BeginFrame"/> will take it.</summary>
    public FrameInput PendingFrame(float deltaSeconds)
    {
        var pressed = KeySet.Empty;
        foreach (var k in _pendingKeys) pressed = pressed.With(k);
        var held = KeySet.Empty;
        foreach (var k in _held) held = held.With(k);
        return new FrameInput(deltaSeconds, _pointerDown, _pointer, _pendingWheel, _pendingStick, ScreenSize, pressed, held);
    }

    /// <summary>Host side: replaces the coming frame's state with a recorded one.</summary>
    public void LoadFrame(in FrameInput frame)
    {
        _pointerDown = frame.PointerDown;
        _pointer = frame.Pointer;
        _pendingWheel = frame.Wheel;
        _pendingStick = frame.StickX;
        ScreenSize = frame.ScreenSize;
        _pendingKeys.Clear();
        foreach (var k in frame.Pressed.Keys()) _pendingKeys.Add(k);
        _held.Clear();
        foreach (var k in frame.Held.Keys()) _held.Add(k);
    }

    internal void BeginFrame()
    {
        _keysThisFrame.Clear();
        foreach (var k in _pendingKeys) _keysThisFrame.Add(k);
        _pendingKeys.Clear();
        _anyThisFrame = _pendingAny;
        _pendingAny = false;
        _heldThisFrame.Clear();
        foreach (var k in _held) _heldThisFrame.Add(k);
        StickX = _pendingStick;
        Wheel = _pendingWheel;
        _pendingWheel = 0;

        if (_pointerDown)
        {
            var phase = !_wasDown ? TouchPhase.Began : _pointer != _lastPointer ? TouchPhase.Moved : TouchPhase.Stationary;
            _touch = new Touch(phase, _pointer, _wasDown ? _pointer - _lastPointer : Vector2.Zero);
            _hasTouch = true;
        }
        else if (_wasDown)
        {
            _touch = new Touch(TouchPhase.Ended, _pointer, _pointer - _lastPointer);
            _hasTouch = true;
        }
        else _hasTouch = false;
        _wasDown = _pointerDown;
        _lastPointer = _pointer;
    }
}
