using Tidefray.Engine;

namespace Tidefray.Game.Run;

/// <summary>Scenery that crosses along a curve through its points in 50 s of game time.</summary>
public class PathMover : Behaviour
{
    public Vector3[] currPath = Array.Empty<Vector3>();
    public float per = 0.02f;
    private float _t;

    protected override void Update()
    {
        _t += per * Time.DeltaTime;
        if (_t < 1f && currPath.Length >= 2) Tween.PutOnPath(Transform, currPath, _t);
    }
}
