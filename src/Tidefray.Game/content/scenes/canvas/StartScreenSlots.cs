using Tidefray.Engine;

namespace Tidefray.Game.Content.Scenes;

/// <summary>
/// Where the start screen's small feature buttons sit, so the screens that own them place them without
/// overlapping each other or the menu. Positions are anchored offsets in canvas units (the canvas is 720 tall):
/// <list type="bullet">
/// <item>the bottom-right row of 90×90 buttons, counted from the right edge: <see cref="Leaderboard"/> (the
/// trophy), <see cref="LuckyWheel"/>, <see cref="FreeCoinEvent"/>, <see cref="DailyGift"/>;</item>
/// <item>the top-left: the side-menu gear at the corner, then the player's portrait with its log-in button;</item>
/// <item>the top-right: the coin and gem balances at the corner (coins over gems, 200 wide, down to 156 from the
/// top), the life bar below them.</item>
/// </list>
/// </summary>
public static class StartScreenSlots
{
    public const float SlotSize = 90f;
    public const float SlotGap = 14f;
    public const float SlotMargin = 24f;

    public const int Leaderboard = 0;
    public const int LuckyWheel = 1;
    public const int FreeCoinEvent = 2;
    public const int DailyGift = 3;

    /// <summary>Width of the whole bottom-right row of four, without the margin at the edge.</summary>
    public const float RowWidth = 4 * SlotSize + 3 * SlotGap;

    /// <summary>Anchor for the bottom-right row (also its pivot).</summary>
    public static Vector2 SlotAnchor => UiKit.BottomRight;

    /// <summary>The anchored offset of slot <paramref name="index"/>, counted from the right edge.</summary>
    public static Vector2 Slot(int index) => new(-(SlotMargin + index * (SlotSize + SlotGap)), SlotMargin);

    /// <summary>The side-menu gear: top-left corner, 80×80.</summary>
    public static readonly Vector2 GearOffset = new(24f, -24f);
    public static readonly Vector2 GearSize = new(80f, 80f);

    /// <summary>The portrait with its name and LOG IN / LOG OUT: right of the gear, 300×80.</summary>
    public static readonly Vector2 PortraitOffset = new(120f, -24f);
    public static readonly Vector2 PortraitSize = new(300f, 80f);

    /// <summary>The life bar ("LifeBar"): top right, under the balances, 260×56.</summary>
    public static readonly Vector2 LifeBarOffset = new(-28f, -160f);
    public static readonly Vector2 LifeBarSize = new(260f, 56f);
}
