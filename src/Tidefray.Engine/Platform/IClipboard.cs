namespace Tidefray.Engine;

/// <summary>The system clipboard's text (the window backend supplies the real one).</summary>
public interface IClipboard
{
    string GetText();
    void SetText(string text);
}
