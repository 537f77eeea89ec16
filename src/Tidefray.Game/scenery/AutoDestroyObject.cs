using Tidefray.Engine;

namespace Tidefray.Game.Scenery;

/// <summary>Destroys its object <see cref="timeDestroy"/> seconds after it starts (one-off effects clean up after themselves).</summary>
public class AutoDestroyObject : Behaviour
{
    public float timeDestroy = 1f;

    protected override void Start() => DestroyObject();

    public void DestroyObject() => Destroy(GameObject, timeDestroy);
}
