namespace Tidefray.Engine.Raylib;

/// <summary>The system clipboard through the window (text only); empty when there is no window.</summary>
public sealed class RaylibClipboard : IClipboard
{
    public string GetText() => Rl.IsWindowReady() ? Rl.GetClipboardText_() ?? "" : "";

    public void SetText(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (Rl.IsWindowReady()) Rl.SetClipboardText(text);
    }
}
