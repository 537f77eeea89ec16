using Tidefray.Engine;

namespace Tidefray.Game.Scenery;

/// <summary>A control's action that gives the game its normal speed back.</summary>
public class UnScaleTime : Behaviour
{
    public void UnScaleTimeScale() => Time.TimeScale = 1f;
}
