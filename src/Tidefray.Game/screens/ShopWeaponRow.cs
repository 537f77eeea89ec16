using Tidefray.Engine;

namespace Tidefray.Game.Screens;

/// <summary>The widgets of one weapon's row in the shop.</summary>
public sealed class ShopWeaponRow
{
    public Image[] stars = Array.Empty<Image>();
    public Text stats;
    public Text preview;
    public Text price;
    public Button upgrade;
    public GameObject full;
}
