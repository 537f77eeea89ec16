namespace Tidefray.Engine;

/// <summary>
/// Where a fill starts. Horizontal fills use Left or Right, vertical fills Bottom or Top (another value means the
/// first of the pair); a radial fill starts at the middle of the named edge.
/// </summary>
public enum FillOrigin { Bottom, Right, Top, Left }
