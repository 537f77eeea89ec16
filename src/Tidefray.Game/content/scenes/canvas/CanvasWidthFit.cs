using Tidefray.Engine;

namespace Tidefray.Game.Content.Scenes;

/// <summary>
/// The base of the elements that follow the window's shape: the canvas is always 720 tall, so only its width
/// changes, and each frame (from the first) the element is fitted to the width of its root canvas.
/// </summary>
public abstract class CanvasWidthFit : Behaviour
{
    protected override void Start() => Refit();

    protected override void LateUpdate() => Refit();

    private void Refit()
    {
        var canvas = UiSpace.RootCanvasOf(Transform);
        if (canvas != null) Fit(canvas.Size.X);
    }

    /// <summary>Places or scales the element for a root canvas <paramref name="canvasWidth"/> units wide.</summary>
    protected abstract void Fit(float canvasWidth);
}
