using System.Globalization;
using Tidefray.Engine;

namespace Tidefray.Game.Profile;

/// <summary>
/// The weapon upgrades: each weapon climbs from 0 to 5 stars, the star that takes it from s to s + 1 costs
/// (s + 1) × 500 coins, and each star sets one stat ("Power", "Rate" = reach, "Ammo" followed by the weapon's
/// index) to a fixed value. Every star raises its stat over what the weapon had before it. Stored star counts
/// are read clamped to whole numbers from 0 to 5, so a damaged value never leaves a shop row dead.
/// </summary>
public static class WeaponStars
{
    public const int MaxStars = 5;
    public const float PricePerStar = 500f;
    public const int WeaponCount = 5;

    /// <summary>The stats a star can set, with the profile key's prefix and the label the screens show.</summary>
    public enum Stat { Power, Rate, Ammo }

    /// <summary>The weapons' names as the screens write them, by weapon index.</summary>
    public static readonly string[] Names = { "PISTOL", "MACHINE GUN", "ROCKET", "SHOTGUN", "FLAME THROWER" };

    /// <summary>What star k + 1 of weapon i sets: Table[i][k].</summary>
    public static readonly (Stat stat, float value)[][] Table =
    {
        new[] { (Stat.Power, 18f), (Stat.Rate, 2.7f), (Stat.Power, 21f), (Stat.Rate, 3f), (Stat.Power, 25f) },
        new[] { (Stat.Rate, 2.9f), (Stat.Power, 25f), (Stat.Ammo, 45f), (Stat.Power, 27f), (Stat.Ammo, 55f) },
        new[] { (Stat.Power, 36f), (Stat.Rate, 3.2f), (Stat.Ammo, 27f), (Stat.Power, 42f), (Stat.Rate, 3.5f) },
        new[] { (Stat.Power, 18f), (Stat.Rate, 2.7f), (Stat.Ammo, 40f), (Stat.Power, 24f), (Stat.Rate, 3f) },
        new[] { (Stat.Rate, 3.3f), (Stat.Ammo, 25f), (Stat.Power, 47f), (Stat.Rate, 3.6f), (Stat.Power, 50f) },
    };

    private static string N(int i) => i.ToString(CultureInfo.InvariantCulture);

    /// <summary>The profile key of a stat of weapon <paramref name="weapon"/> ("Power2").</summary>
    public static string Key(Stat stat, int weapon) => stat.ToString() + N(weapon);

    /// <summary>The stored star count of a weapon, whole and within 0..5 (a damaged value reads as the nearest).</summary>
    public static int Stars(int weapon) => Clamp(PlayerPrefs.GetFloat("Star" + N(weapon)));

    public static int Clamp(float stored)
    {
        if (float.IsNaN(stored) || stored <= 0f) return 0;
        if (stored >= MaxStars) return MaxStars;
        return (int)MathF.Floor(stored);
    }

    /// <summary>The price of the star after <paramref name="stars"/> (none at five).</summary>
    public static float PriceOfNext(int stars) => stars >= MaxStars ? 0f : (stars + 1) * PricePerStar;

    /// <summary>The stat a weapon's next star changes, its value now and after; null at five stars.</summary>
    public static (Stat stat, float before, float after)? NextChange(int weapon)
    {
        int s = Stars(weapon);
        if (s >= MaxStars || weapon < 0 || weapon >= Table.Length) return null;
        var (stat, value) = Table[weapon][s];
        return (stat, PlayerPrefs.GetFloat(Key(stat, weapon)), value);
    }

    /// <summary>
    /// Buys the next star of a weapon when the stored coins cover it: the coins go, the star and its stat are
    /// stored and the profile is flushed at once. False (nothing changed) when the coins fall short or the
    /// weapon has five stars.
    /// </summary>
    public static bool TryBuy(int weapon)
    {
        if (weapon < 0 || weapon >= Table.Length) return false;
        int s = Stars(weapon);
        if (s >= MaxStars) return false;
        float price = PriceOfNext(s);
        float coins = PlayerPrefs.GetFloat("CoinCollected");
        if (float.IsNaN(coins) || coins < price) return false;
        int n = s + 1;
        PlayerPrefs.SetFloat("CoinCollected", coins - price);
        PlayerPrefs.SetFloat("Star" + N(weapon), n);
        var (stat, value) = Table[weapon][n - 1];
        // A stat stored higher than the star's value (an older profile) is kept: a star never lowers a stat.
        string key = Key(stat, weapon);
        PlayerPrefs.SetFloat(key, MathF.Max(value, PlayerPrefs.GetFloat(key)));
        PlayerPrefs.Save();
        return true;
    }

    /// <summary>
    /// Gives a weapon <paramref name="stars"/> stars with their stats, as if bought in order, without coins (the
    /// soak tool's loadouts). Not flushed.
    /// </summary>
    public static void Grant(int weapon, int stars)
    {
        if (weapon < 0 || weapon >= Table.Length) return;
        int n = Math.Clamp(stars, 0, MaxStars);
        for (int k = Stars(weapon); k < n; k++)
        {
            var (stat, value) = Table[weapon][k];
            string key = Key(stat, weapon);
            PlayerPrefs.SetFloat(key, MathF.Max(value, PlayerPrefs.GetFloat(key)));
        }
        PlayerPrefs.SetFloat("Star" + N(weapon), Math.Max(n, Stars(weapon)));
    }

    /// <summary>A stat's value the way the shop writes it: reach with one decimal, the pistol's endless ammunition as "UNLIMITED".</summary>
    public static string Show(Stat stat, float value)
    {
        if (stat == Stat.Ammo && value >= 1000f) return "UNLIMITED";
        return value.ToString(stat == Stat.Rate ? "0.0" : "0", CultureInfo.InvariantCulture);
    }

    public static string Label(Stat stat) => stat switch
    {
        Stat.Power => "POWER",
        Stat.Rate => "RANGE",
        _ => "AMMO",
    };
}
