namespace Tidefray.Engine;

/// <summary>
/// Create-or-replace writes that never leave a half-written file under the real name: the bytes go to a
/// temporary file beside it, are flushed to the disk, and the temporary file is then renamed over the old
/// one (a rename within a folder replaces atomically). A crash at any point leaves either the old file or
/// the new one, plus at worst a stale temporary file that the next write replaces.
/// </summary>
internal static class AtomicFile
{
    public static string TempPathFor(string path) => path + ".tmp";

    /// <summary>
    /// With <paramref name="ownerOnly"/> the new file is made readable and writable by its owner alone (mode 0600 on
    /// Unix; it is created so, never widened afterwards), for files that hold a secret.
    /// </summary>
    public static void Write(string path, ReadOnlySpan<byte> bytes, bool ownerOnly = false)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        string full = Path.GetFullPath(path);
        string? dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        string tmp = TempPathFor(full);
        try
        {
            var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None };
            if (ownerOnly && !OperatingSystem.IsWindows())
            {
                // A stale temporary file would keep its old mode: start from none.
                TryDelete(tmp);
                options.Mode = FileMode.CreateNew;
                options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            }
            using (var fs = new FileStream(tmp, options))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, full, overwrite: true);
        }
        catch
        {
            TryDelete(tmp);
            throw;
        }
    }

    /// <summary>
    /// The same write, keeping the file it replaces under <paramref name="backupPath"/> (the previous good
    /// version). A crash leaves the old file, or the new one, or the old one only under the backup name.
    /// </summary>
    public static void Write(string path, ReadOnlySpan<byte> bytes, string backupPath)
    {
        string full = Path.GetFullPath(path);
        if (!File.Exists(full))
        {
            Write(full, bytes);
            return;
        }
        string tmp = TempPathFor(full);
        try
        {
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None, 4096, FileOptions.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Replace(tmp, full, Path.GetFullPath(backupPath), ignoreMetadataErrors: true);
        }
        catch
        {
            TryDelete(tmp);
            throw;
        }
    }

    public static void TryDelete(string path)
    {
        try { if (File.Exists(path)) File.Delete(path); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
