using Tidefray.Engine;

namespace Tidefray.Game.Screens;

/// <summary>
/// The addresses the start screen's link buttons open: the fan page and the other games (settings, empty by
/// default) and the game's own store page. A button whose address is empty or cannot be opened here is hidden.
/// The program fills them from the settings file at start-up.
/// </summary>
public static class MenuLinks
{
    public static string FanPageUrl = "";
    public static string OtherGamesUrl = "";

    /// <summary>The rating link: the store page of this game.</summary>
    public static string RateUrl => "market://details?id=" + Application.Identifier;

    public static void Apply(string? fanPage, string? otherGames)
    {
        FanPageUrl = (fanPage ?? "").Trim();
        OtherGamesUrl = (otherGames ?? "").Trim();
        MenuChooseItem.OtherGameOneUrl = OtherGamesUrl;
    }

    /// <summary>True when the address is set and this platform would open it.</summary>
    public static bool CanOpen(string? url) => !string.IsNullOrWhiteSpace(url) && Application.CanOpenURL(url);

    /// <summary>Back to the defaults (tests).</summary>
    public static void Reset() => Apply("", "");
}
