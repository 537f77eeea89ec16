namespace Tidefray.Engine;

public enum FitMode
{
    /// <summary>The size is left alone.</summary>
    Unconstrained,

    /// <summary>The size follows the content's preferred size (layout group, else text).</summary>
    PreferredSize,
}
