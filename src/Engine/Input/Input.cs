namespace SmashHeat.Engine;

/// <summary>
/// Pointer, keys and named axes as the game reads them. A backend or a test feeds the raw
/// state between frames; presses and releases shorter than a frame are still seen.
/// The pointer position is in window pixels with the origin at the top left.
/// </summary>
public static class Input
{
    private const int ButtonCount = 3;
    private static readonly int KeyCount = Enum.GetValues<KeyCode>().Length;

    private static readonly bool[] ButtonHeld = new bool[ButtonCount];
    private static readonly bool[] ButtonPressLatch = new bool[ButtonCount];
    private static readonly bool[] ButtonReleaseLatch = new bool[ButtonCount];
    private static readonly bool[] ButtonDown = new bool[ButtonCount];
    private static readonly bool[] ButtonUp = new bool[ButtonCount];

    private static readonly bool[] KeyHeld = new bool[KeyCount];
    private static readonly bool[] KeyPressLatch = new bool[KeyCount];
    private static readonly bool[] KeyReleaseLatch = new bool[KeyCount];
    private static readonly bool[] KeyDownNow = new bool[KeyCount];
    private static readonly bool[] KeyUpNow = new bool[KeyCount];

    private static readonly Dictionary<string, float> FedAxes = new(StringComparer.Ordinal);
    private static readonly System.Text.StringBuilder TypedPending = new();

    private static Vector2 _pointer;
    private static Vector2 _lastPointer;
    private static Vector2 _pointerDelta;
    private static bool _pointerKnown;
    private static float _scrollPending;
    private static bool _scriptFeeding;

    static Input() => StaticState.Register(Reset);

    public static Vector2 mousePosition => _pointer;

    /// <summary>Whether any pointer position has been reported yet; a headless run without a script never has one.</summary>
    internal static bool pointerSeen => _pointerKnown;

    /// <summary>Pointer movement during the last frame, in pixels.</summary>
    public static Vector2 mouseDelta => _pointerDelta;

    public static float mouseScrollDelta { get; private set; }

    /// <summary>Characters typed during the last frame.</summary>
    public static string inputString { get; private set; } = "";

    /// <summary>Clipboard text for paste; a backend sets it, tests may too.</summary>
    public static string clipboard { get; set; } = "";

    public static bool anyKey
    {
        get
        {
            foreach (var held in KeyHeld)
            {
                if (held)
                {
                    return true;
                }
            }

            return ButtonHeld[0] || ButtonHeld[1] || ButtonHeld[2];
        }
    }

    public static bool GetMouseButton(int button) => (uint)button < ButtonCount && ButtonHeld[button];

    public static bool GetMouseButtonDown(int button) => (uint)button < ButtonCount && ButtonDown[button];

    public static bool GetMouseButtonUp(int button) => (uint)button < ButtonCount && ButtonUp[button];

    public static bool GetKey(KeyCode key) => KeyHeld[(int)key];

    public static bool GetKeyDown(KeyCode key) => KeyDownNow[(int)key];

    public static bool GetKeyUp(KeyCode key) => KeyUpNow[(int)key];

    /// <summary>
    /// A named axis: "Mouse X"/"Mouse Y" from pointer motion, "Horizontal"/"Vertical" from
    /// the arrow and WASD keys, plus whatever a backend feeds under the same name (gamepads).
    /// </summary>
    public static float GetAxis(string axis)
    {
        var value = axis switch
        {
            "Mouse X" => _pointerDelta.X * 0.1f,
            "Mouse Y" => -_pointerDelta.Y * 0.1f,
            "Horizontal" => KeyAxis(KeyCode.LeftArrow, KeyCode.A, KeyCode.RightArrow, KeyCode.D),
            "Vertical" => KeyAxis(KeyCode.DownArrow, KeyCode.S, KeyCode.UpArrow, KeyCode.W),
            "Mouse ScrollWheel" => mouseScrollDelta,
            _ => 0f,
        };
        if (FedAxes.TryGetValue(axis, out var fed) && MathF.Abs(fed) > MathF.Abs(value))
        {
            value = fed;
        }

        return value;
    }

    public static float GetAxisRaw(string axis) => GetAxis(axis);

    /// <summary>
    /// While set, a script plays the pointer, buttons, keys, typed text and wheel, and what a
    /// window backend feeds is ignored, so the real mouse cannot disturb a scripted run.
    /// </summary>
    public static bool scripted { get; set; }

    /// <summary>Feeds input on behalf of a script, past <see cref="scripted"/>.</summary>
    internal static void FeedFromScript(Action feed)
    {
        _scriptFeeding = true;
        try
        {
            feed();
        }
        finally
        {
            _scriptFeeding = false;
        }
    }

    public static void SetPointerPosition(Vector2 position)
    {
        if (scripted && !_scriptFeeding)
        {
            return;
        }

        if (!_pointerKnown)
        {
            // The first position reported is where the pointer already was, not a jump from the corner.
            _pointerKnown = true;
            _lastPointer = position;
        }

        _pointer = position;
    }

    public static void SetMouseButton(int button, bool held)
    {
        if (scripted && !_scriptFeeding)
        {
            return;
        }

        if ((uint)button >= ButtonCount || ButtonHeld[button] == held)
        {
            return;
        }

        ButtonHeld[button] = held;
        if (held)
        {
            ButtonPressLatch[button] = true;
        }
        else
        {
            ButtonReleaseLatch[button] = true;
        }
    }

    public static void SetKey(KeyCode key, bool held)
    {
        if (scripted && !_scriptFeeding)
        {
            return;
        }

        var i = (int)key;
        if (KeyHeld[i] == held)
        {
            return;
        }

        KeyHeld[i] = held;
        if (held)
        {
            KeyPressLatch[i] = true;
        }
        else
        {
            KeyReleaseLatch[i] = true;
        }
    }

    public static void SetAxis(string axis, float value) => FedAxes[axis] = value;

    public static void AddTypedText(string text)
    {
        if (!scripted || _scriptFeeding)
        {
            TypedPending.Append(text);
        }
    }

    public static void AddScroll(float amount)
    {
        if (!scripted || _scriptFeeding)
        {
            _scrollPending += amount;
        }
    }

    internal static void BeginFrame()
    {
        for (var i = 0; i < ButtonCount; i++)
        {
            ButtonDown[i] = ButtonPressLatch[i];
            ButtonUp[i] = ButtonReleaseLatch[i];
            ButtonPressLatch[i] = false;
            ButtonReleaseLatch[i] = false;
        }

        for (var i = 0; i < KeyCount; i++)
        {
            KeyDownNow[i] = KeyPressLatch[i];
            KeyUpNow[i] = KeyReleaseLatch[i];
            KeyPressLatch[i] = false;
            KeyReleaseLatch[i] = false;
        }

        _pointerDelta = _pointer - _lastPointer;
        _lastPointer = _pointer;
        mouseScrollDelta = _scrollPending;
        _scrollPending = 0f;
        if (TypedPending.Length > 0)
        {
            inputString = TypedPending.ToString();
            TypedPending.Clear();
        }
        else if (inputString.Length > 0)
        {
            inputString = "";
        }
    }

    private static float KeyAxis(KeyCode negA, KeyCode negB, KeyCode posA, KeyCode posB)
    {
        var v = 0f;
        if (KeyHeld[(int)negA] || KeyHeld[(int)negB])
        {
            v -= 1f;
        }

        if (KeyHeld[(int)posA] || KeyHeld[(int)posB])
        {
            v += 1f;
        }

        return v;
    }

    private static void Reset()
    {
        Array.Clear(ButtonHeld);
        Array.Clear(ButtonPressLatch);
        Array.Clear(ButtonReleaseLatch);
        Array.Clear(ButtonDown);
        Array.Clear(ButtonUp);
        Array.Clear(KeyHeld);
        Array.Clear(KeyPressLatch);
        Array.Clear(KeyReleaseLatch);
        Array.Clear(KeyDownNow);
        Array.Clear(KeyUpNow);
        FedAxes.Clear();
        TypedPending.Clear();
        _pointer = _lastPointer = _pointerDelta = Vector2.Zero;
        _pointerKnown = false;
        _scrollPending = 0f;
        mouseScrollDelta = 0f;
        inputString = "";
        clipboard = "";
        scripted = false;
        _scriptFeeding = false;
    }
}
