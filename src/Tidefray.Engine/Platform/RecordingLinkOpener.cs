namespace Tidefray.Engine;

/// <summary>Remembers the links it was asked to open instead of opening them (tests and headless runs).</summary>
public sealed class RecordingLinkOpener : ILinkOpener
{
    private readonly List<string> _opened = new();

    public IReadOnlyList<string> Opened => _opened;

    public void Open(string url) => _opened.Add(url);

    public void Clear() => _opened.Clear();
}
