namespace Tidefray.Engine;

public enum InputContentType
{
    Standard,

    /// <summary>Shown as one mask character per character typed.</summary>
    Password,
}
