namespace Tidefray.Engine;

/// <summary>Key names as people write them in play scripts: the <see cref="KeyCode"/> names plus a few short forms.</summary>
public static class KeyNames
{
    private static readonly Dictionary<string, KeyCode> Aliases = new(StringComparer.OrdinalIgnoreCase)
    {
        ["Up"] = KeyCode.UpArrow, ["Down"] = KeyCode.DownArrow, ["Left"] = KeyCode.LeftArrow, ["Right"] = KeyCode.RightArrow,
        ["Enter"] = KeyCode.Return, ["Esc"] = KeyCode.Escape, ["Back"] = KeyCode.Escape,
        ["Shift"] = KeyCode.LeftShift, ["Ctrl"] = KeyCode.LeftControl, ["Control"] = KeyCode.LeftControl, ["Alt"] = KeyCode.LeftAlt,
        ["PadUp"] = KeyCode.JoystickUp, ["PadDown"] = KeyCode.JoystickDown, ["PadLeft"] = KeyCode.JoystickLeft,
        ["PadRight"] = KeyCode.JoystickRight, ["PadA"] = KeyCode.JoystickButton0, ["PadB"] = KeyCode.JoystickButton1,
    };

    public static bool TryParse(string name, out KeyCode key)
    {
        key = KeyCode.None;
        if (string.IsNullOrWhiteSpace(name)) return false;
        if (Aliases.TryGetValue(name, out key)) return true;
        if (name.Length == 1 && char.IsAsciiDigit(name[0])) { key = KeyCode.Alpha0 + (name[0] - '0'); return true; }
        // Enum names only, never numbers ("7" is the digit key, "123" is not a key).
        if (name.All(char.IsAsciiLetterOrDigit) && char.IsAsciiLetter(name[0])
            && Enum.TryParse(name, ignoreCase: true, out key) && key != KeyCode.None) return true;
        key = KeyCode.None;
        return false;
    }
}
