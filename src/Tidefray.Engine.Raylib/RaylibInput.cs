using Raylib_cs;
using Tidefray.Engine;

namespace Tidefray.Engine.Raylib;

/// <summary>
/// Reads the mouse, keyboard and first gamepad into the engine's <see cref="InputState"/>: the pointer in window
/// pixels with the origin at the bottom left, held keys, a gamepad's d-pad (or left stick) and face buttons as the
/// Joystick key codes, the wheel, and the characters typed this frame (Backspace as '\b' and Enter as '\n').
/// </summary>
internal static class RaylibInput
{
    private const float StickThreshold = 0.5f;

    private static readonly (KeyCode Code, KeyboardKey Key)[] Keys = BuildKeys();

    private static readonly (KeyCode Code, GamepadButton Button)[] PadButtons =
    {
        (KeyCode.JoystickUp, GamepadButton.LeftFaceUp),
        (KeyCode.JoystickDown, GamepadButton.LeftFaceDown),
        (KeyCode.JoystickLeft, GamepadButton.LeftFaceLeft),
        (KeyCode.JoystickRight, GamepadButton.LeftFaceRight),
        (KeyCode.JoystickButton0, GamepadButton.RightFaceDown),
        (KeyCode.JoystickButton1, GamepadButton.RightFaceRight),
        (KeyCode.JoystickButton2, GamepadButton.RightFaceLeft),
        (KeyCode.JoystickButton3, GamepadButton.RightFaceUp),
        (KeyCode.JoystickStart, GamepadButton.MiddleRight),
        (KeyCode.JoystickBack, GamepadButton.MiddleLeft),
    };

    private static readonly System.Text.StringBuilder Typed = new();

    /// <summary>Reads the devices into <paramref name="state"/>; the pointer in the game's rectangle of the window
    /// (<paramref name="view"/>), origin at its bottom left (outside it when the mouse is over a bar).</summary>
    public static void Read(InputState state, GameViewport view)
    {
        var mouse = Rl.GetMousePosition();
        state.PointerPosition = view.PointerFromWindow(mouse.X, mouse.Y);
        state.PointerDown = Rl.IsMouseButtonDown(MouseButton.Left);
        var wheel = Rl.GetMouseWheelMoveV();
        state.Scroll = new Vector2(wheel.X, wheel.Y);

        state.KeysDown.Clear();
        foreach (var (code, key) in Keys)
            if (Rl.IsKeyDown(key)) state.KeysDown.Add(code);

        if (Rl.IsGamepadAvailable(0))
        {
            foreach (var (code, button) in PadButtons)
                if (Rl.IsGamepadButtonDown(0, button)) state.KeysDown.Add(code);
            float x = Rl.GetGamepadAxisMovement(0, GamepadAxis.LeftX), y = Rl.GetGamepadAxisMovement(0, GamepadAxis.LeftY);
            if (y < -StickThreshold) state.KeysDown.Add(KeyCode.JoystickUp);
            if (y > StickThreshold) state.KeysDown.Add(KeyCode.JoystickDown);
            if (x < -StickThreshold) state.KeysDown.Add(KeyCode.JoystickLeft);
            if (x > StickThreshold) state.KeysDown.Add(KeyCode.JoystickRight);
        }

        Typed.Clear();
        int c;
        while ((c = Rl.GetCharPressed()) != 0)
        {
            if (c >= 32 && c <= 0x10FFFF && (c < 0xD800 || c > 0xDFFF)) Typed.Append(char.ConvertFromUtf32(c));
        }
        if (Rl.IsKeyPressed(KeyboardKey.Backspace) || Rl.IsKeyPressedRepeat(KeyboardKey.Backspace)) Typed.Append('\b');
        if (Rl.IsKeyPressed(KeyboardKey.Enter) || Rl.IsKeyPressed(KeyboardKey.KpEnter)) Typed.Append('\n');
        state.TypedText = Typed.ToString();
    }

    private static (KeyCode, KeyboardKey)[] BuildKeys()
    {
        var list = new List<(KeyCode, KeyboardKey)>
        {
            (KeyCode.Backspace, KeyboardKey.Backspace), (KeyCode.Tab, KeyboardKey.Tab), (KeyCode.Return, KeyboardKey.Enter),
            (KeyCode.Escape, KeyboardKey.Escape), (KeyCode.Space, KeyboardKey.Space), (KeyCode.Delete, KeyboardKey.Delete),
            (KeyCode.UpArrow, KeyboardKey.Up), (KeyCode.DownArrow, KeyboardKey.Down),
            (KeyCode.LeftArrow, KeyboardKey.Left), (KeyCode.RightArrow, KeyboardKey.Right),
            (KeyCode.LeftShift, KeyboardKey.LeftShift), (KeyCode.RightShift, KeyboardKey.RightShift),
            (KeyCode.LeftControl, KeyboardKey.LeftControl), (KeyCode.RightControl, KeyboardKey.RightControl),
            (KeyCode.LeftAlt, KeyboardKey.LeftAlt), (KeyCode.RightAlt, KeyboardKey.RightAlt),
            (KeyCode.KeypadEnter, KeyboardKey.KpEnter),
        };
        for (int i = 0; i < 26; i++) list.Add((KeyCode.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) list.Add((KeyCode.Alpha0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) list.Add((KeyCode.F1 + i, KeyboardKey.F1 + i));
        return list.ToArray();
    }
}
