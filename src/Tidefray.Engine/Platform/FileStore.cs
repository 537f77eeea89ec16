using System.Text;

namespace Tidefray.Engine;

/// <summary>
/// Whole-file reads and writes for the game's own files (mission files, shared pictures) under
/// <see cref="Application.PersistentDataPath"/> and <see cref="Application.TemporaryCachePath"/>.
/// Writes replace atomically, so a mission file is either the old one or the new one, never half written.
/// Text is UTF-8 without a byte-order mark.
/// </summary>
public static class FileStore
{
    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>The whole file as text. A missing file raises <see cref="FileNotFoundException"/> for the caller to handle.</summary>
    public static string ReadAllText(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (!File.Exists(path)) throw new FileNotFoundException($"No file at \"{path}\".", path);
        return File.ReadAllText(path, Encoding.UTF8);
    }

    public static bool Exists(string path) => !string.IsNullOrEmpty(path) && File.Exists(path);

    /// <summary>Creates or replaces the file with exactly this text.</summary>
    public static void WriteAllText(string path, string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        AtomicFile.Write(path, Utf8NoBom.GetBytes(text));
    }

    /// <summary>Creates or replaces the file with this text followed by a line end (what a line writer leaves).</summary>
    public static void WriteLine(string path, string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        WriteAllText(path, text + "\n");
    }

    /// <summary>Creates or replaces the file with these bytes.</summary>
    public static void WriteAllBytes(string path, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        AtomicFile.Write(path, bytes);
    }

    /// <summary>Creates or replaces the file with this text, readable and writable by the user alone (for secrets).</summary>
    public static void WritePrivateText(string path, string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        AtomicFile.Write(path, Utf8NoBom.GetBytes(text), ownerOnly: true);
    }

    public static byte[] ReadAllBytes(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (!File.Exists(path)) throw new FileNotFoundException($"No file at \"{path}\".", path);
        return File.ReadAllBytes(path);
    }

    public static void Delete(string path)
    {
        if (!string.IsNullOrEmpty(path) && File.Exists(path)) File.Delete(path);
    }
}
