using Tidefray.Engine;
using System.Collections;
using System.Globalization;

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
    public Hashtable orderMissionOneLevel = new();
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
        orderMissionOneLevel = new Hashtable();
        numberMissionComplete = new List<int>();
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
    }

    /// <summary>Progress counter of a slot (0 to 3) in this run.</summary>
    public int ProgressOf(int slotIndex) => currentMissionCompleted[slotIndex];

    /// <summary>
    /// Reads a level's mission file into the four slots. A missing or damaged file stops the load with one log
    /// line; slots read before keep their new values, the rest keep what they held.
    /// </summary>
    public bool LoadDataFromLocal(int currentLevel)
    {
        string text;
        try { text = MissionFile.Read(currentLevel); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or ArgumentException)
        {
            Log.Write($"Mission file of level {currentLevel} could not be read: {e.Message}");
            return false;
        }
        foreach (var piece in text.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            int slot = Array.FindIndex(Labels, l => piece.StartsWith(l, StringComparison.Ordinal));
            if (slot < 0) continue;
            string label = Labels[slot];
            var fields = piece.Replace(label, "").Trim().Split('/', StringSplitOptions.RemoveEmptyEntries);
            if (fields.Length < 4
                || !int.TryParse(fields[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int done)
                || !int.TryParse(fields[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int code)
                || !int.TryParse(fields[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out int target))
            {
                Log.Write($"Mission file of level {currentLevel} has a damaged line: {piece}");
                return false;
            }
            SetLabel(slot, label);
            isCompleteMissions[slot] = done;
            orderMissions[slot] = code;
            numberCompletes[slot] = target;
            infomationMission[slot] = fields[3];
        }
        return true;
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
        if (!orderMissionOneLevel.ContainsKey(missionType)) return;
        int s = (int)orderMissionOneLevel[missionType]!;
        int i = s - 1;
        currentMissionCompleted[i] += 1;
        if (IsMilestone(missionType)) currentMissionCompleted[i] = Math.Max(currentMissionCompleted[i], numberCompletes[i]);
        var hud = MenuPlayingGame.THIS;
        if (currentMissionCompleted[i] < numberCompletes[i])
        {
            hud?.SetProgressText(s, string.Create(CultureInfo.InvariantCulture, $"{currentMissionCompleted[i]}/{numberCompletes[i]}"));
            return;
        }
        isCompleteMissions[i] = 1;
        WriteToData(currentLevelMission.ToString(CultureInfo.InvariantCulture));
        hud?.ShowDone(s, missionType);
        orderMissionOneLevel.Remove(missionType);
        numberMissionComplete.Add(s - 1);
    }

    public void LoadDataGun() { }
}
