using Tidefray.Engine;
namespace Tidefray.Game.Player;

/// <summary>An effect that switches itself off: its animation calls <see cref="DisableEffect"/> on its last frame.</summary>
public class DisableEffectShoot : Behaviour
{
    public void DisableEffect() => GameObject.SetActive(false);
}
