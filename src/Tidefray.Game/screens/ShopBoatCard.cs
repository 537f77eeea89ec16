using Tidefray.Engine;

namespace Tidefray.Game.Screens;

/// <summary>The widgets of one boat's card in the shop.</summary>
public sealed class ShopBoatCard
{
    public Button boatSelect;
    public GameObject boatSelected;
    public Button boatBuy;
    public Text boatPrice;
    public GameObject imgLockBoat;
}
