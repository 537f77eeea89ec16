using Tidefray.Engine;
namespace Tidefray.Game.Player;

/// <summary>An enemy that a revival kills: gunmen, planes, enemy boats and following aircraft.</summary>
public interface IClearedAtRevival
{
    void Death();
}
