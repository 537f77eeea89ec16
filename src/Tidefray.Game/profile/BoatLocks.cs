using System.Globalization;
using Tidefray.Engine;

namespace Tidefray.Game.Profile;

/// <summary>
/// The five boats: boat 0 (the dinghy) is always there; boats 1 to 4 unlock at mission levels 3, 10, 15 and 20
/// or when bought with gems ("BuyBoat" + n = 1), for good. The gem prices live here and the shop's labels are
/// written from them. "ChooseBoat" is read through <see cref="Chosen"/>: a value out of range or a boat that is
/// still locked reads as the dinghy.
/// </summary>
public static class BoatLocks
{
    public const int Count = 5;

    /// <summary>The mission level that unlocks each boat (boat 0 from the start).</summary>
    public static readonly int[] UnlockLevel = { 0, 3, 10, 15, 20 };

    /// <summary>The gem price of each boat (boat 0 is free).</summary>
    public static readonly float[] GemPrice = { 0f, 5f, 15f, 30f, 60f };

    public static readonly string[] Names = { "DINGHY", "RUNABOUT", "PLATED SPEEDBOAT", "ARMOURED PATROL", "IRON GUNBOAT" };

    private static string N(int i) => i.ToString(CultureInfo.InvariantCulture);

    public static bool IsBought(int boat) => boat >= 1 && boat < Count && PlayerPrefs.GetInt("BuyBoat" + N(boat)) == 1;

    public static bool IsUnlocked(int boat)
    {
        if (boat == 0) return true;
        if (boat < 0 || boat >= Count) return false;
        return IsBought(boat) || PlayerPrefs.GetInt("LevelMission") >= UnlockLevel[boat];
    }

    /// <summary>The chosen boat, or 0 when the stored choice is out of range or still locked.</summary>
    public static int Chosen()
    {
        int c = PlayerPrefs.GetInt("ChooseBoat");
        return IsUnlocked(c) ? c : 0;
    }

    /// <summary>
    /// Buys boat <paramref name="boat"/> (1 to 4) with gems: false, with nothing spent, for a number out of range,
    /// a boat already unlocked, or too few gems. The purchase is flushed at once; it does not choose the boat.
    /// </summary>
    public static bool TryBuy(int boat)
    {
        if (boat < 1 || boat >= Count) return false;
        if (IsUnlocked(boat)) return false;
        float gems = PlayerPrefs.GetFloat("Gems");
        float price = GemPrice[boat];
        if (float.IsNaN(gems) || gems < price) return false;
        PlayerPrefs.SetFloat("Gems", gems - price);
        PlayerPrefs.SetInt("BuyBoat" + N(boat), 1);
        PlayerPrefs.Save();
        return true;
    }

    /// <summary>Chooses an unlocked boat and flushes; false for a locked one or a number out of range.</summary>
    public static bool TryChoose(int boat)
    {
        if (!IsUnlocked(boat)) return false;
        PlayerPrefs.SetInt("ChooseBoat", boat);
        PlayerPrefs.Save();
        return true;
    }
}
