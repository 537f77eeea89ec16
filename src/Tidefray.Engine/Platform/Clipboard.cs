namespace Tidefray.Engine;

/// <summary>Copy and paste of text through <see cref="Backend"/> (in memory until the window backend sets the system one).</summary>
public static class Clipboard
{
    private static IClipboard _backend = new MemoryClipboard();

    public static IClipboard Backend
    {
        get => _backend;
        set => _backend = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static string Text
    {
        get => _backend.GetText();
        set => _backend.SetText(value ?? "");
    }

    internal static void Reset() => _backend = new MemoryClipboard();
}
