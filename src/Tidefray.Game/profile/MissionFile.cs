using Tidefray.Engine;
using System.Text;

namespace Tidefray.Game.Profile;

/// <summary>
/// The mission file of a level: "/ms" + level + ".txt" in the data folder, holding the Base64 of the UTF-8
/// mission text and one line end. Files are replaced atomically so a crash never leaves half a file.
/// </summary>
public static class MissionFile
{
    public static string PathOf(int level) => Application.PersistentDataPath + "/ms" + level.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".txt";

    public static string PathOf(string level) => Application.PersistentDataPath + "/ms" + level + ".txt";

    /// <summary>The file content for a mission text.</summary>
    public static string Encode(string missionText) => Convert.ToBase64String(Encoding.UTF8.GetBytes(missionText)) + "\n";

    /// <summary>The mission text of a file's content; white space in the Base64 is skipped.</summary>
    public static string Decode(string fileContent)
    {
        var sb = new StringBuilder(fileContent.Length);
        foreach (char c in fileContent) if (!char.IsWhiteSpace(c)) sb.Append(c);
        return Encoding.UTF8.GetString(Convert.FromBase64String(sb.ToString()));
    }

    /// <summary>Reads a level's mission text; throws when the file is missing or damaged.</summary>
    public static string Read(int level) => Decode(File.ReadAllText(PathOf(level)));

    public static void Write(string level, string missionText) => WriteAtomically(PathOf(level), Encode(missionText));

    internal static void WriteAtomically(string path, string content)
    {
        var dir = System.IO.Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var temp = path + ".tmp";
        using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            var bytes = new UTF8Encoding(false).GetBytes(content);
            fs.Write(bytes, 0, bytes.Length);
            fs.Flush(flushToDisk: true);
        }
        File.Move(temp, path, overwrite: true);
    }
}
