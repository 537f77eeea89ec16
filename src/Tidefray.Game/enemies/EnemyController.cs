using Tidefray.Engine;
namespace Tidefray.Game.Enemies;

/// <summary>A gunman on the shore or in the air; the wave that places him sets his walking speed.</summary>
public partial class EnemyController : Behaviour
{
    public float speed;
}
