using Tidefray.Engine;
namespace Tidefray.Game.Profile;

/// <summary>
/// The stored forms the profile uses on top of the preferences store: a bool is the int 1 or 0, and a
/// 64-bit value is two ints under the key followed by "_lowBits" and "_highBits".
/// </summary>
public static class Prefs
{
    /// <summary>True only when the stored int is exactly 1; a reader with a default of true passes it as 1.</summary>
    public static bool GetBool(string key, bool defaultValue = false) =>
        PlayerPrefs.GetInt(key, defaultValue ? 1 : 0) == 1;

    public static void SetBool(string key, bool value) => PlayerPrefs.SetInt(key, value ? 1 : 0);

    public static long GetLong(string key, long defaultValue = 0)
    {
        if (!PlayerPrefs.HasKey(key + "_lowBits") && !PlayerPrefs.HasKey(key + "_highBits")) return defaultValue;
        uint low = unchecked((uint)PlayerPrefs.GetInt(key + "_lowBits"));
        uint high = unchecked((uint)PlayerPrefs.GetInt(key + "_highBits"));
        return unchecked((long)(((ulong)high << 32) | low));
    }

    public static void SetLong(string key, long value)
    {
        ulong v = unchecked((ulong)value);
        PlayerPrefs.SetInt(key + "_lowBits", unchecked((int)(uint)(v & 0xFFFFFFFFu)));
        PlayerPrefs.SetInt(key + "_highBits", unchecked((int)(uint)(v >> 32)));
    }

    /// <summary>A float in its general decimal form ("1500", "237.5"), the way the counters show it.</summary>
    public static string General(float value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
