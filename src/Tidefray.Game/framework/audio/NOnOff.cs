using Tidefray.Engine;

namespace Tidefray.Game.Framework;

/// <summary>The stored state of the director's toggles: a boolean kept as an int under the toggle's key, true by default.</summary>
internal static class NOnOff
{
    public static bool Stored(string key) => string.IsNullOrEmpty(key) || PlayerPrefs.GetInt(key, 1) == 1;

    public static void Store(string key, bool value)
    {
        if (string.IsNullOrEmpty(key)) return; // a toggle without a key keeps its state for this screen only
        PlayerPrefs.SetInt(key, value ? 1 : 0);
        PlayerPrefs.Save();
    }
}
