namespace Tidefray.Engine;

/// <summary>Hands a checked link to the system (a browser or mail program). Only called with links that passed the rules.</summary>
public interface ILinkOpener
{
    void Open(string url);
}
