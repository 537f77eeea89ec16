using Tidefray.Engine;
namespace Tidefray.Game.Profile;

/// <summary>
/// The first-run rule: a new profile (no "LevelMission" stored yet) gets the starting profile and the 23 stock
/// mission files. A profile that has been played is never reset, whatever its tutorial counter (coins won on the
/// start screen before the first run stay). Sound and music are switched on when the profile has no choice for
/// them yet.
/// </summary>
public class InitGame : Behaviour
{
    public static InitGame? Instance;

    /// <summary>Mission texts of levels 1 to 23 (slot 0 unused).</summary>
    public string[] ms = new string[24];
    public byte[] bytes = Array.Empty<byte>();

    private static readonly float[] FirstPower = { 15, 24, 35, 17, 45, 30, 40 };
    private static readonly float[] FirstRate = { 2.5f, 2.7f, 3, 2.5f, 3, 2.8f, 3 };
    private static readonly float[] FirstAmmo = { 10000, 35, 20, 35, 20, 25, 30 };

    protected override void Awake()
    {
        Instance = this;
        // Sound and music start on for a new player; a player's own choice is kept across starts.
        if (!PlayerPrefs.HasKey("Music")) PlayerPrefs.SetInt("Music", 1);
        if (!PlayerPrefs.HasKey("Sound")) PlayerPrefs.SetInt("Sound", 1);
        for (int level = 1; level <= StockMissions.LastLevel; level++) ms[level] = StockMissions.TextOf(level);
    }

    protected override void Start()
    {
        StockMissions.NormaliseStoredLevel();
        if (!IsNewProfile) return;
        WriteFirstRunProfile();
    }

    /// <summary>True while the profile has never been set up.</summary>
    public static bool IsNewProfile => !PlayerPrefs.HasKey("LevelMission");

    /// <summary>For a scene started on its own: the first-run profile, when the profile is new.</summary>
    public static void EnsureProfile()
    {
        if (!IsNewProfile) return;
        Log.Write("New profile: writing the first-run profile and the stock missions");
        WriteStockProfile();
    }

    public void WriteFirstRunProfile()
    {
        for (int level = 1; level <= StockMissions.LastLevel; level++) bytes = System.Text.Encoding.UTF8.GetBytes(ms[level] ?? "");
        WriteStockProfile(ms);
    }

    private static void WriteStockProfile(string[]? texts = null)
    {
        PlayerPrefs.SetInt("ChoosePlayer", 0);
        PlayerPrefs.SetInt("ChooseBoat", 0);
        for (int i = 0; i <= 6; i++)
        {
            string n = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            PlayerPrefs.SetFloat("Star" + n, 0f);
            PlayerPrefs.SetFloat("Power" + n, FirstPower[i]);
            PlayerPrefs.SetFloat("Rate" + n, FirstRate[i]);
            PlayerPrefs.SetFloat("Ammo" + n, FirstAmmo[i]);
            if (i >= 1) PlayerPrefs.SetInt("Free" + n, 0);
        }
        PlayerPrefs.SetInt("ChooseStore", 0);
        PlayerPrefs.SetFloat("CoinCollected", 0f);
        PlayerPrefs.SetFloat("Gems", 0f);
        PlayerPrefs.SetInt("LevelMission", 1);
        for (int level = 1; level <= StockMissions.LastLevel; level++)
        {
            string text = texts?[level] ?? StockMissions.TextOf(level);
            try { MissionFile.Write(level.ToString(System.Globalization.CultureInfo.InvariantCulture), text); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Write($"Mission file {level} could not be written: {e.Message}");
            }
        }
        PlayerPrefs.Save();
    }
}
