using Tidefray.Engine;

namespace Tidefray.Game.Content.Sound;

/// <summary>
/// The rendered clips kept in the cache folder as 16-bit PCM, so later start-ups read them instead of
/// synthesising. The file is keyed by the build of the code that made it: any change to the recipes
/// makes a new key and the old file is simply re-made. A damaged file is ignored (and replaced).
/// </summary>
internal static class SoundCache
{
    private const string Magic = "TIDEFRAY-SOUND";
    private const int FormatVersion = 2;

    public static string BuildKey() =>
        typeof(SoundCache).Assembly.ManifestModule.ModuleVersionId.ToString("N") + "-" +
        typeof(AudioClip).Assembly.ManifestModule.ModuleVersionId.ToString("N") +
        (BitConverter.IsLittleEndian ? "-le" : "-be");

    /// <summary>Reads every clip of a cache file, or returns null when there is none usable (missing, damaged, older build).</summary>
    public static Dictionary<string, AudioClip>? TryRead(string folder, string fileName, string key)
    {
        string path = Path.Combine(folder, fileName);
        if (!File.Exists(path)) return null;
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16);
            using var reader = new BinaryReader(stream);
            if (reader.ReadString() != Magic || reader.ReadInt32() != FormatVersion || reader.ReadString() != key) return null;
            int count = reader.ReadInt32();
            if (count is < 0 or > 10000) throw new InvalidDataException("bad clip count");
            var clips = new Dictionary<string, AudioClip>(count);
            byte[] bytes = Array.Empty<byte>();
            for (int c = 0; c < count; c++)
            {
                string name = reader.ReadString();
                int rate = reader.ReadInt32();
                int channels = reader.ReadInt32();
                int samples = reader.ReadInt32();
                bool wide = reader.ReadBoolean();
                if (rate <= 0 || channels is < 1 or > 2 || samples < 0 || samples > stream.Length) throw new InvalidDataException("bad clip header");
                var data = new float[samples];
                if (wide)
                {
                    reader.BaseStream.ReadExactly(System.Runtime.InteropServices.MemoryMarshal.AsBytes(data.AsSpan()));
                }
                else
                {
                    if (bytes.Length < samples * 2) bytes = new byte[samples * 2];
                    reader.BaseStream.ReadExactly(bytes, 0, samples * 2);
                    var pcm = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, short>(bytes.AsSpan(0, samples * 2));
                    for (int i = 0; i < samples; i++) data[i] = pcm[i] * (1f / 32767f);
                }
                clips[name] = new AudioClip(name, data, rate, channels);
            }
            return clips;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or EndOfStreamException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Write($"Sound cache {path} is unreadable ({e.Message}); making the sounds again.");
            return null;
        }
    }

    /// <summary>
    /// Reads a file of one clip named <paramref name="clipName"/> straight into <paramref name="target"/> (which must be
    /// its length, with <paramref name="channels"/> channels), in small pieces: a track is tens of megabytes, and a copy
    /// read first would lie about as garbage until the next full collection. False when there is none usable (the
    /// target is then cleared, and made anew by the caller).
    /// </summary>
    public static bool TryReadInto(string folder, string fileName, string key, string clipName, float[] target, int channels)
    {
        string path = Path.Combine(folder, fileName);
        if (!File.Exists(path)) return false;
        byte[]? chunk = null;
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16);
            using var reader = new BinaryReader(stream);
            if (reader.ReadString() != Magic || reader.ReadInt32() != FormatVersion || reader.ReadString() != key) return false;
            if (reader.ReadInt32() != 1) return false;
            if (reader.ReadString() != clipName) return false;
            int rate = reader.ReadInt32();
            int stored = reader.ReadInt32();
            int samples = reader.ReadInt32();
            bool wide = reader.ReadBoolean();
            if (rate <= 0 || stored != channels || samples != target.Length) return false;
            if (wide)
            {
                stream.ReadExactly(System.Runtime.InteropServices.MemoryMarshal.AsBytes(target.AsSpan()));
                return true;
            }
            const int PieceSamples = 1 << 15;
            chunk = System.Buffers.ArrayPool<byte>.Shared.Rent(PieceSamples * 2);
            for (int at = 0; at < samples; at += PieceSamples)
            {
                int n = Math.Min(PieceSamples, samples - at);
                stream.ReadExactly(chunk, 0, n * 2);
                var pcm = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, short>(chunk.AsSpan(0, n * 2));
                for (int i = 0; i < n; i++) target[at + i] = pcm[i] * (1f / 32767f);
            }
            return true;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or EndOfStreamException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Write($"Sound cache {path} is unreadable ({e.Message}); making the sounds again.");
            Array.Clear(target);
            return false;
        }
        finally
        {
            if (chunk != null) System.Buffers.ArrayPool<byte>.Shared.Return(chunk);
        }
    }

    /// <summary>
    /// Writes the clips atomically (temporary file, then rename). <paramref name="wide"/> keeps 32-bit
    /// floats (read back with no conversion, for what start-up waits on); otherwise 16-bit PCM (half
    /// the size, for music read in the background). Failures are logged, never thrown: the cache is only a speed-up.
    /// </summary>
    public static void Write(string folder, string fileName, string key, IReadOnlyCollection<AudioClip> clips, bool wide)
    {
        string path = Path.Combine(folder, fileName);
        string temp = path + "." + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".tmp";
        try
        {
            Directory.CreateDirectory(folder);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 1 << 16))
            using (var writer = new BinaryWriter(stream))
            {
                writer.Write(Magic);
                writer.Write(FormatVersion);
                writer.Write(key);
                writer.Write(clips.Count);
                // 16-bit samples go out a piece at a time: one array for a whole track would be tens of megabytes
                // of garbage for the next full collection.
                Span<short> piece = stackalloc short[8192];
                foreach (var clip in clips)
                {
                    writer.Write(clip.Name);
                    writer.Write(clip.SampleRate);
                    writer.Write(clip.Channels);
                    writer.Write(clip.Samples.Length);
                    writer.Write(wide);
                    if (wide)
                    {
                        writer.Write(System.Runtime.InteropServices.MemoryMarshal.AsBytes(clip.Samples.AsSpan()));
                        continue;
                    }
                    var samples = clip.Samples;
                    for (int at = 0; at < samples.Length; at += piece.Length)
                    {
                        var pcm = piece[..Math.Min(piece.Length, samples.Length - at)];
                        for (int i = 0; i < pcm.Length; i++) pcm[i] = (short)System.Math.Clamp(MathF.Round(samples[at + i] * 32767f), -32767f, 32767f);
                        writer.Write(System.Runtime.InteropServices.MemoryMarshal.AsBytes(pcm));
                    }
                }
                writer.Flush();
                stream.Flush(true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Write($"Sound cache {path} could not be written ({e.Message}); sounds will be made again next start.");
            try { File.Delete(temp); } catch (Exception) { /* nothing more to do */ }
        }
    }
}
