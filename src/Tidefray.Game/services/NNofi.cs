using System.Globalization;
using Tidefray.Engine;

namespace Tidefray.Game.Services;

/// <summary>
/// Reminder bookkeeping. Nothing on a desktop can wake a closed game, so no reminder is handed to the system
/// (<see cref="ScheduleCustom"/> schedules nothing); the in-game "ready" badges do the reminding. At a start,
/// "Nnofi" (a date in the 64-bit date encoding) is moved <see cref="nextMin"/> minutes on once it has passed.
/// </summary>
public sealed class NNofi : Behaviour
{
    public string title = "Tidefray";
    public string msg = "Your free gift is ready!";
    public int nextMin = 1440;

    /// <summary>On the desktop a no-op: there is no way to remind a player whose game is closed.</summary>
    public static void ScheduleCustom(string title, string msg, int nextMin) { }

    protected override void Start()
    {
        string stored = PlayerPrefs.GetString("Nnofi", "0");
        DateTime when;
        if (!long.TryParse(stored, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long binary) || !TryDate(binary, out when))
        {
            Log.Write("Nnofi held no date; reset");
            when = DateTime.MinValue;
        }
        var now = Clock.Now;
        if (when.Ticks < now.Ticks)
        {
            Log.Write("Set Nofi");
            PlayerPrefs.SetString("Nnofi", now.AddMinutes(nextMin).ToBinary().ToString(CultureInfo.InvariantCulture));
            PlayerPrefs.Save();
        }
    }

    private static bool TryDate(long binary, out DateTime when)
    {
        try
        {
            when = DateTime.FromBinary(binary);
            return true;
        }
        catch (ArgumentException)
        {
            when = default;
            return false;
        }
    }
}
