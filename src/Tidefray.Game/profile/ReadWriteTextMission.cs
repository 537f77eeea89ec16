using Tidefray.Engine;
using System.Collections;
using System.Globalization;
using System.Text;

namespace Tidefray.Game.Profile;

/// <summary>
/// The mission store of one run: loads the mission file of the current mission level, counts the events the
/// game reports by type code, and marks a mission done (writing its file at once) when its count is reached.
/// </summary>
public class ReadWriteTextMission : Behaviour
{
    public static ReadWriteTextMission? THIS;

    public int[] orderMissions = new int[4];
    public int[] isCompleteMissions = new int[4];
    public string[] infomationMission = new string[4];
    public string numberMission1 = "Mission1";
    public string numberMission2 = "Mission2";
    public string numberMission3 = "Mission3";
    public string numberMission4 = "Mission4";
    public int[] numberCompletes = new int[4];
    private int[] currentMissionCompleted = new int[4];
    public int currentLevelMission;
    public string writeData = "";
    public Dictionary<int, int> orderMissionOneLevel = new();
    public List<int> numberMissionComplete = new();

    private static readonly string[] Labels = { "Mission1", "Mission2", "Mission3", "Mission4" };

    /// <summary>
    /// Codes that stand for something reached (a stage, a weapon's stars) rather than a count: one report completes
    /// their mission whatever its target, so that every stock mission can be completed as its text says.
    /// </summary>
    public static bool IsMilestone(int code) => code is 1 or 9 or 11 or 12 or (>= 13 and <= 23);

    protected override void Awake()
    {
        THIS = this;
        orderMissions = new int[4];
        isCompleteMissions = new int[4];
        infomationMission = new string[4];
        numberCompletes = new int[4];
        currentMissionCompleted = new int[4];
        orderMissionOneLevel = new Dictionary<int, int>();
        numberMissionComplete = new List<int>();
        StockMissions.NormaliseStoredLevel();
        currentLevelMission = PlayerPrefs.GetInt("LevelMission");
        if (!LoadDataFromLocal(currentLevelMission)) return;
        for (int slot = 1; slot <= 4; slot++)
        {
            if (isCompleteMissions[slot - 1] != 0) continue;
            int code = orderMissions[slot - 1];
            // Two open slots with one code: the second and those after it get no reports.
            if (orderMissionOneLevel.ContainsKey(code)) break;
            orderMissionOneLevel.Add(code, slot);
        }
        // The upgrade missions are met by the stars bought in the shop: checked as the scene loads, so the start
        // screen already shows them done.
        if (PlayerPrefs.GetInt("ChoosePlayer") == 0) CheckStarMissions();
    }

    /// <summary>A level whose four missions are all done goes to its level-up as soon as the scene is up.</summary>
    protected override void Start() => Screens.RunEnd.OpenPendingLevelUp();

    /// <summary>The weapon upgrade missions: (stat index, stars, mission code).</summary>
    private static readonly (int gun, int stars, int code)[] StarMissions =
    {
        (0, 1, 9), (0, 2, 13), (0, 5, 14), (2, 1, 15), (2, 3, 16), (2, 5, 17),
        (4, 1, 18), (4, 2, 19), (4, 5, 20), (3, 3, 21), (3, 5, 22), (1, 5, 23),
    };

    /// <summary>Upgrade missions: a weapon with at least the stars a mission names reports its code.</summary>
    public void CheckStarMissions()
    {
        foreach (var (gun, stars, code) in StarMissions)
            if (PlayerPrefs.GetFloat("Star" + gun.ToString(CultureInfo.InvariantCulture)) >= stars) CheckMission(code);
    }

    /// <summary>Progress counter of a slot (0 to 3) in this run.</summary>
    public int ProgressOf(int slotIndex) => currentMissionCompleted[slotIndex];

    /// <summary>True when the four slots of the loaded level are all done (never at the final level, which cannot rise).</summary>
    public bool IsLevelComplete => _loaded && !IsFinalLevel && isCompleteMissions.All(d => d != 0);

    /// <summary>True when the loaded level is the final one (after every stock level): nothing to complete.</summary>
    public bool IsFinalLevel { get; private set; }

    private bool _loaded;

    /// <summary>
    /// Reads a level's mission file into the four slots. A file that is missing, empty, not Base64 or lacks one
    /// of the four mission lines is rebuilt from the stock missions of that level (its done flags are lost; one
    /// log line says so). The slots change only when a whole file was read. False when the level has no
    /// missions to show (no stock table for it and no readable file).
    /// </summary>
    public bool LoadDataFromLocal(int currentLevel)
    {
        if (currentLevel >= StockMissions.FinalLevel)
        {
            // Past the last stock level there are no missions: the slots show the whole set as done.
            TryParse(StockMissions.FinalText, out var final, out _);
            Apply(final);
            IsFinalLevel = true;
            return true;
        }
        string problem;
        try
        {
            if (TryParse(MissionFile.Read(currentLevel), out var parsed, out problem))
            {
                Apply(parsed);
                IsFinalLevel = false;
                return true;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or ArgumentException or DecoderFallbackException)
        {
            problem = e is FileNotFoundException or DirectoryNotFoundException ? "missing" : e is FormatException ? "not Base64" : e.Message;
        }
        if (currentLevel < 1 || currentLevel > StockMissions.LastLevel)
        {
            Log.Write($"Mission file of level {currentLevel} could not be read ({problem}) and the level has no stock missions");
            return false;
        }
        string stock = StockMissions.TextOf(currentLevel);
        Log.Write($"Mission file of level {currentLevel} was {problem}: rebuilt from the stock missions, its done marks are lost");
        try { MissionFile.Write(currentLevel.ToString(CultureInfo.InvariantCulture), stock); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Write($"Mission file of level {currentLevel} could not be written: {e.Message}");
        }
        TryParse(stock, out var rebuilt, out _);
        Apply(rebuilt);
        IsFinalLevel = false;
        return true;
    }

    private readonly record struct Slot(string Label, int Done, int Code, int Target, string Text);

    private static bool TryParse(string text, out Slot[] slots, out string problem)
    {
        slots = new Slot[4];
        var seen = new bool[4];
        foreach (var piece in text.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            int slot = Array.FindIndex(Labels, l => piece.StartsWith(l, StringComparison.Ordinal));
            if (slot < 0) continue;
            string label = Labels[slot];
            var fields = piece.Replace(label, "").Trim().Split('/', StringSplitOptions.RemoveEmptyEntries);
            if (fields.Length < 4
                || !int.TryParse(fields[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int done)
                || !int.TryParse(fields[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int code)
                || !int.TryParse(fields[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out int target)
                || code < 1 || code > 23 || target < 1)
            {
                problem = "damaged (" + piece.Trim() + ")";
                return false;
            }
            slots[slot] = new Slot(label, done, code, target, fields[3]);
            seen[slot] = true;
        }
        if (text.Trim().Length == 0)
        {
            problem = "empty";
            return false;
        }
        int missing = Array.IndexOf(seen, false);
        if (missing >= 0)
        {
            problem = "damaged (no " + Labels[missing] + " line)";
            return false;
        }
        problem = "";
        return true;
    }

    private void Apply(Slot[] slots)
    {
        for (int i = 0; i < 4; i++)
        {
            SetLabel(i, slots[i].Label);
            isCompleteMissions[i] = slots[i].Done;
            orderMissions[i] = slots[i].Code;
            numberCompletes[i] = slots[i].Target;
            infomationMission[i] = slots[i].Text;
        }
        _loaded = true;
    }

    private void SetLabel(int slot, string label)
    {
        switch (slot)
        {
            case 0: numberMission1 = label; break;
            case 1: numberMission2 = label; break;
            case 2: numberMission3 = label; break;
            default: numberMission4 = label; break;
        }
    }

    private string LabelOf(int slot) => slot switch { 0 => numberMission1, 1 => numberMission2, 2 => numberMission3, _ => numberMission4 };

    /// <summary>Writes the four slots as the mission file of the level (decimal text).</summary>
    public void WriteToData(string currentLevel)
    {
        var lines = new string[4];
        for (int i = 0; i < 4; i++)
            lines[i] = string.Create(CultureInfo.InvariantCulture, $"{LabelOf(i)}/{isCompleteMissions[i]}/{orderMissions[i]}/{numberCompletes[i]}/{infomationMission[i]}");
        writeData = string.Join("\n", lines);
        try { MissionFile.Write(currentLevel, writeData); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Write($"Mission file of level {currentLevel} could not be written: {e.Message}");
        }
    }

    /// <summary>Reports one event of a type; ignored unless a mission of that code is open.</summary>
    public void CheckMission(int missionType)
    {
        if (!orderMissionOneLevel.TryGetValue(missionType, out int s)) return;
        int i = s - 1;
        currentMissionCompleted[i] += 1;
        if (IsMilestone(missionType)) currentMissionCompleted[i] = Math.Max(currentMissionCompleted[i], numberCompletes[i]);
        var hud = MenuPlayingGame.THIS;
        if (currentMissionCompleted[i] < numberCompletes[i])
        {
            hud?.SetProgressText(s, ProgressText(currentMissionCompleted[i], numberCompletes[i]));
            return;
        }
        isCompleteMissions[i] = 1;
        WriteToData(currentLevelMission.ToString(CultureInfo.InvariantCulture));
        hud?.ShowDone(s, missionType);
        orderMissionOneLevel.Remove(missionType);
        numberMissionComplete.Add(s - 1);
    }

    public void LoadDataGun() { }

    // "done/goal" for a mission's progress, made once per pair: kills count towards missions all fight long.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<(int Done, int Goal), string> ProgressTexts = new();

    internal static string ProgressText(int done, int goal) =>
        ProgressTexts.GetOrAdd((done, goal), static k => string.Create(CultureInfo.InvariantCulture, $"{k.Done}/{k.Goal}"));
}
