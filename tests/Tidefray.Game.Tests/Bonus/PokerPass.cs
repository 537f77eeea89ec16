using Tidefray.Engine;
using Tidefray.Game.Screens;

namespace Tidefray.Game.Tests.Bonus;

/// <summary>
/// The end of a run that completed missions opens the poker table before the mission-level screen: tests about
/// what follows close it untouched.
/// </summary>
internal static class PokerPass
{
    public static void Close(GameHost host)
    {
        var table = GameObject.Find("Canvas")!.Transform.GetChild(PokerBonus.PokerChild).GameObject;
        Assert.True(table.ActiveSelf, "the poker table did not open before the mission-level screen");
        table.GetComponent<CanvasController>()!.CloseMenu();
        host.Step(2);
    }
}
