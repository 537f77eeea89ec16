using Tidefray.Engine;

namespace Tidefray.Game.Content.Scenes;

/// <summary>A one-off object that is switched off (by a clean-up zone, a hit, a revival) is destroyed rather than left lying inactive.</summary>
public sealed class DestroyWhenOff : Behaviour
{
    protected override void OnDisable()
    {
        if (!GameObject.IsPendingDestroy) Destroy(GameObject);
    }
}
