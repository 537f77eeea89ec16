namespace Tidefray.Engine;

/// <summary>How a keyed track fills the time between two keys.</summary>
public enum Interpolation
{
    /// <summary>Holds each key's value until the next key (sprite frames, activity).</summary>
    Step,

    /// <summary>Blends straight from one key's value to the next.</summary>
    Linear,
}
