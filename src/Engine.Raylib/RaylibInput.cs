using Raylib_cs;

namespace SmashHeat.Engine.Raylib;

/// <summary>
/// Copies raylib's input state into the engine's <see cref="Input"/> once per frame: the
/// pointer, three mouse buttons, every key, typed text, scrolling, the clipboard, and the
/// first gamepad (right trigger as axis "Trigger" and as <see cref="KeyCode.JoystickTrigger"/>,
/// left stick as "Horizontal"/"Vertical").
/// </summary>
public static class RaylibInput
{
    private const float StickDeadZone = 0.2f;

    private static readonly (KeyCode Code, KeyboardKey Key)[] KeyMap = BuildKeyMap();
    private static string _lastClipboardPushed = "";
    private static bool _triggerRests;

    /// <summary>Feeds the state raylib collected since the last frame.</summary>
    public static void Feed()
    {
        Input.SetPointerPosition(Raylib_cs.Raylib.GetMousePosition());
        Input.SetMouseButton(0, Raylib_cs.Raylib.IsMouseButtonDown(MouseButton.Left));
        Input.SetMouseButton(1, Raylib_cs.Raylib.IsMouseButtonDown(MouseButton.Right));
        Input.SetMouseButton(2, Raylib_cs.Raylib.IsMouseButtonDown(MouseButton.Middle));

        foreach (var (code, key) in KeyMap)
        {
            Input.SetKey(code, Raylib_cs.Raylib.IsKeyDown(key));
        }

        int c;
        while ((c = Raylib_cs.Raylib.GetCharPressed()) != 0)
        {
            if (c is >= 0x20 and <= 0x10FFFF and not (>= 0xD800 and <= 0xDFFF))
            {
                Input.AddTypedText(char.ConvertFromUtf32(c));
            }
        }

        var wheel = Raylib_cs.Raylib.GetMouseWheelMove();
        if (wheel != 0f)
        {
            Input.AddScroll(wheel);
        }

        FeedClipboard();
        FeedGamepad();
    }

    /// <summary>The raylib key behind an engine key; <see cref="KeyboardKey.Null"/> when there is none.</summary>
    public static KeyboardKey ToRaylib(KeyCode code)
    {
        foreach (var (c, k) in KeyMap)
        {
            if (c == code)
            {
                return k;
            }
        }

        return KeyboardKey.Null;
    }

    private static void FeedClipboard()
    {
        // Reading the system clipboard can stall on X11, so it is read only when pasting.
        var ctrl = Raylib_cs.Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib_cs.Raylib.IsKeyDown(KeyboardKey.RightControl);
        var shift = Raylib_cs.Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib_cs.Raylib.IsKeyDown(KeyboardKey.RightShift);
        if ((ctrl && Raylib_cs.Raylib.IsKeyPressed(KeyboardKey.V)) || (shift && Raylib_cs.Raylib.IsKeyPressed(KeyboardKey.Insert)))
        {
            var text = Raylib_cs.Raylib.GetClipboardText_() ?? "";
            Input.clipboard = text;
            _lastClipboardPushed = text;
        }
        else if (!string.Equals(Input.clipboard, _lastClipboardPushed, StringComparison.Ordinal))
        {
            // The game copied something: hand it to the system.
            _lastClipboardPushed = Input.clipboard;
            Raylib_cs.Raylib.SetClipboardText(Input.clipboard);
        }
    }

    private static void FeedGamepad()
    {
        if (!Raylib_cs.Raylib.IsGamepadAvailable(0))
        {
            Input.SetAxis("Trigger", 0f);
            Input.SetKey(KeyCode.JoystickTrigger, false);
            return;
        }

        // Triggers report -1 at rest and +1 pressed, but 0 until first touched on some pads.
        var raw = Raylib_cs.Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightTrigger);
        if (raw < -0.5f)
        {
            _triggerRests = true;
        }

        var trigger = _triggerRests ? (raw + 1f) * 0.5f : MathF.Max(0f, raw);
        Input.SetAxis("Trigger", Mathf.Clamp01(trigger));
        Input.SetKey(KeyCode.JoystickTrigger, trigger > 0.5f || Raylib_cs.Raylib.IsGamepadButtonDown(0, GamepadButton.RightTrigger2));

        var x = Raylib_cs.Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX);
        var y = Raylib_cs.Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY);
        Input.SetAxis("Horizontal", MathF.Abs(x) > StickDeadZone ? x : 0f);
        Input.SetAxis("Vertical", MathF.Abs(y) > StickDeadZone ? -y : 0f);
    }

    private static (KeyCode, KeyboardKey)[] BuildKeyMap()
    {
        var map = new List<(KeyCode, KeyboardKey)>();
        foreach (var code in Enum.GetValues<KeyCode>())
        {
            var key = code switch
            {
                KeyCode.None or KeyCode.JoystickTrigger => KeyboardKey.Null,
                >= KeyCode.Alpha0 and <= KeyCode.Alpha9 => KeyboardKey.Zero + (code - KeyCode.Alpha0),
                KeyCode.Return => KeyboardKey.Enter,
                KeyCode.LeftArrow => KeyboardKey.Left,
                KeyCode.RightArrow => KeyboardKey.Right,
                KeyCode.UpArrow => KeyboardKey.Up,
                KeyCode.DownArrow => KeyboardKey.Down,
                KeyCode.Equals => KeyboardKey.Equal,
                _ => Enum.TryParse<KeyboardKey>(code.ToString(), out var same) ? same : KeyboardKey.Null,
            };
            if (key != KeyboardKey.Null)
            {
                map.Add((code, key));
            }
        }

        return map.ToArray();
    }
}
