namespace Tidefray.Engine;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>One finger on the screen. Positions are window pixels with the origin at the bottom left.</summary>
public struct Touch
{
    public int FingerId;
    public TouchPhase Phase;
    public Vector2 Position;
    public Vector2 DeltaPosition;
    public float DeltaTime;
    public int TapCount;
}

public enum KeyCode
{
    None = 0,
    Backspace, Tab, Return, Escape, Space, Delete,
    UpArrow, DownArrow, LeftArrow, RightArrow,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt, KeypadEnter,
    /// <summary>Gamepad face button A (south).</summary>
    JoystickButton0,
    /// <summary>Gamepad face button B (east).</summary>
    JoystickButton1,
    JoystickButton2, JoystickButton3, JoystickStart, JoystickBack,
    JoystickUp, JoystickDown, JoystickLeft, JoystickRight,
}

/// <summary>What the platform (or a test) reports for one frame.</summary>
public sealed class InputState
{
    /// <summary>Pointer in window pixels, origin bottom-left.</summary>
    public Vector2 PointerPosition;
    public bool PointerDown;
    public Vector2 Scroll;
    public readonly HashSet<KeyCode> KeysDown = new();
    /// <summary>Characters typed this frame (text fields).</summary>
    public string TypedText = "";
}

/// <summary>
/// Touch, pointer and key queries. The mouse is touch 0. Up/W/Space and Down/S (and a gamepad's d-pad, A and B)
/// make a short vertical swipe with the phases a finger would give. A touch that began on an interactive UI
/// control belongs to the UI and is not reported as a touch.
/// </summary>
public static class Input
{
    private static readonly HashSet<KeyCode> Down = new(), Prev = new(), Pressed = new(), Released = new();
    private static bool _pointerDown, _pointerWasDown;
    private static Vector2 _pointer, _pointerPrev;
    private static Touch _touch;
    private static bool _hasTouch;
    private static bool _touchConsumed;
    private static int _synthFrame = -1;
    private static float _synthDirection;
    private static Vector2 _synthOrigin;

    /// <summary>Key-made swipes are on by default; a text field turns them off while it has focus.</summary>
    public static bool KeySwipes { get; set; } = true;

    /// <summary>Length of a key-made swipe in pixels (per frame of movement).</summary>
    public static float KeySwipeDistance { get; set; } = 40f;

    public static Vector3 MousePosition => new(_pointer.X, _pointer.Y, 0f);
    public static Vector2 MouseScrollDelta { get; private set; }
    public static string InputString { get; private set; } = "";

    public static bool GetMouseButton(int button) => button == 0 && _pointerDown;
    public static bool GetMouseButtonDown(int button) => button == 0 && _pointerDown && !_pointerWasDown;
    public static bool GetMouseButtonUp(int button) => button == 0 && !_pointerDown && _pointerWasDown;

    public static bool GetKey(KeyCode key) => Down.Contains(key);
    public static bool GetKeyDown(KeyCode key) => Pressed.Contains(key);
    public static bool GetKeyUp(KeyCode key) => Released.Contains(key);

    public static bool AnyKeyDown => Pressed.Count > 0 || GetMouseButtonDown(0);

    public static int TouchCount => _hasTouch && !_touchConsumed ? 1 : 0;

    public static Touch GetTouch(int index)
    {
        if (index != 0 || TouchCount == 0) throw new ArgumentOutOfRangeException(nameof(index), "Index out of bounds.");
        return _touch;
    }

    /// <summary>The current touch including one the UI has taken (for the UI itself).</summary>
    internal static bool RawTouch(out Touch touch)
    {
        touch = _touch;
        return _hasTouch;
    }

    /// <summary>The UI took the current touch: the game does not see it until it ends.</summary>
    public static void ConsumeCurrentTouch()
    {
        if (_hasTouch) _touchConsumed = true;
    }

    public static bool IsTouchConsumed => _touchConsumed;

    internal static void Reset()
    {
        Down.Clear(); Prev.Clear(); Pressed.Clear(); Released.Clear();
        _pointerDown = _pointerWasDown = false;
        _pointer = _pointerPrev = Vector2.Zero;
        _hasTouch = _touchConsumed = false;
        _synthFrame = -1;
        KeySwipes = true;
        MouseScrollDelta = Vector2.Zero;
        InputString = "";
    }

    internal static void BeginFrame(InputState state, float deltaTime, float screenWidth, float screenHeight)
    {
        Prev.Clear();
        foreach (var k in Down) Prev.Add(k);
        Down.Clear();
        foreach (var k in state.KeysDown) Down.Add(k);
        Pressed.Clear();
        Released.Clear();
        foreach (var k in Down) if (!Prev.Contains(k)) Pressed.Add(k);
        foreach (var k in Prev) if (!Down.Contains(k)) Released.Add(k);
        MouseScrollDelta = state.Scroll;
        InputString = state.TypedText;

        _pointerWasDown = _pointerDown;
        _pointerPrev = _pointer;
        _pointerDown = state.PointerDown;
        _pointer = state.PointerPosition;

        bool wasEnded = _hasTouch && (_touch.Phase == TouchPhase.Ended || _touch.Phase == TouchPhase.Canceled);
        if (wasEnded) { _hasTouch = false; _touchConsumed = false; }

        if (_synthFrame >= 0)
        {
            StepSynthetic(deltaTime);
            return;
        }

        if (_pointerDown && !_pointerWasDown)
        {
            _hasTouch = true;
            _touchConsumed = false;
            _touch = new Touch { FingerId = 0, Phase = TouchPhase.Began, Position = _pointer, DeltaPosition = Vector2.Zero, DeltaTime = deltaTime, TapCount = 1 };
        }
        else if (_pointerDown && _hasTouch)
        {
            var delta = _pointer - _pointerPrev;
            _touch.Phase = delta.SqrMagnitude > 0f ? TouchPhase.Moved : TouchPhase.Stationary;
            _touch.DeltaPosition = delta;
            _touch.Position = _pointer;
            _touch.DeltaTime = deltaTime;
        }
        else if (!_pointerDown && _hasTouch)
        {
            _touch.Phase = TouchPhase.Ended;
            _touch.DeltaPosition = _pointer - _pointerPrev;
            _touch.Position = _pointer;
            _touch.DeltaTime = deltaTime;
        }

        if (!_hasTouch && KeySwipes)
        {
            float dir = 0f;
            if (Pressed.Contains(KeyCode.UpArrow) || Pressed.Contains(KeyCode.W) || Pressed.Contains(KeyCode.Space)
                || Pressed.Contains(KeyCode.JoystickUp) || Pressed.Contains(KeyCode.JoystickButton0)) dir = 1f;
            else if (Pressed.Contains(KeyCode.DownArrow) || Pressed.Contains(KeyCode.S)
                || Pressed.Contains(KeyCode.JoystickDown) || Pressed.Contains(KeyCode.JoystickButton1)) dir = -1f;
            if (dir != 0f)
            {
                _synthDirection = dir;
                _synthOrigin = new Vector2(screenWidth * 0.5f, screenHeight * 0.5f);
                _synthFrame = 0;
                StepSynthetic(deltaTime);
            }
        }
    }

    // A key swipe: Began, then two Moved frames along the direction, then Ended.
    private static void StepSynthetic(float deltaTime)
    {
        var step = new Vector2(0f, _synthDirection * KeySwipeDistance);
        switch (_synthFrame)
        {
            case 0:
                _hasTouch = true;
                _touchConsumed = false;
                _touch = new Touch { FingerId = 0, Phase = TouchPhase.Began, Position = _synthOrigin, DeltaTime = deltaTime, TapCount = 1 };
                break;
            case 1:
            case 2:
                _touch.Phase = TouchPhase.Moved;
                _touch.DeltaPosition = step;
                _touch.Position += step;
                _touch.DeltaTime = deltaTime;
                break;
            default:
                _touch.Phase = TouchPhase.Ended;
                _touch.DeltaPosition = Vector2.Zero;
                _touch.DeltaTime = deltaTime;
                _synthFrame = -1;
                return;
        }
        _synthFrame++;
    }
}
