namespace Tidefray.Engine;

/// <summary>How a canvas is placed.</summary>
public enum CanvasRenderMode
{
    /// <summary>On the screen itself: world positions of its elements are screen pixels (origin bottom-left).</summary>
    ScreenSpaceOverlay,

    /// <summary>
    /// On a plane in front of a camera, filling its view: world positions of its elements are world positions,
    /// so game objects can fly to an element and effects can be created where it shows.
    /// </summary>
    ScreenSpaceCamera,
}
