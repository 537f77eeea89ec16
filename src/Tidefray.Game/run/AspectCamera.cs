using Tidefray.Engine;
namespace Tidefray.Game.Run;

/// <summary>Fits the camera of a menu scene with the same aspect table as the run.</summary>
public class AspectCamera : Behaviour
{
    protected override void Start()
    {
        var cam = GetComponent<Camera>() ?? Camera.Main;
        if (cam != null) cam.OrthographicSize = LevelManager.HalfHeightFor(Screen.Width, Screen.Height);
    }
}
