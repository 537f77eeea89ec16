namespace Tidefray.Engine;

/// <summary>How a positioned source gets quieter with distance from the listener.</summary>
public enum AudioRolloffMode
{
    /// <summary>Level = MinDistance / distance beyond MinDistance (natural, long tail), silent past MaxDistance.</summary>
    Logarithmic,

    /// <summary>Level falls in a straight line from 1 at MinDistance to 0 at MaxDistance.</summary>
    Linear,
}
