using System.Globalization;
using System.Text;

namespace Tidefray.Engine;

/// <summary>
/// Writes the log to "tidefray.log" in the data folder (each line with a UTC time stamp) and to the console.
/// Lines are buffered and flushed every second and when the log is closed; when the file grows past
/// <see cref="MaxBytes"/> it is renamed to "tidefray.1.log" (replacing the previous one) and a new file begins.
/// A failing disk never stops the game: the file sink reports once on the console and goes quiet.
/// </summary>
public sealed class LogFile : IDisposable
{
    public const string FileName = "tidefray.log";
    public const string PreviousFileName = "tidefray.1.log";

    private readonly Lock _gate = new();
    private readonly Action<string> _fileSink;
    private readonly Action<string>? _consoleSink;
    private readonly Timer _flushTimer;
    private readonly IClock? _clock;
    private StreamWriter? _writer;
    private long _bytes;
    private bool _failed;
    private bool _disposed;

    private LogFile(string dataFolder, bool console, long maxBytes, IClock? clock)
    {
        Directory.CreateDirectory(dataFolder);
        Path = System.IO.Path.Combine(dataFolder, FileName);
        MaxBytes = maxBytes;
        _clock = clock;
        if (File.Exists(Path) && new FileInfo(Path).Length >= maxBytes) Rotate();
        OpenWriter();
        _fileSink = WriteLine;
        Log.AddSink(_fileSink);
        if (console)
        {
            _consoleSink = line => Console.Out.WriteLine(line);
            Log.AddSink(_consoleSink);
        }
        _flushTimer = new Timer(_ => Flush(), null, TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(1));
    }

    /// <summary>Starts logging to the file in <paramref name="dataFolder"/> (and the console unless told not to).</summary>
    public static LogFile Open(string dataFolder, bool console = true, long maxBytes = 2 * 1024 * 1024, IClock? clock = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataFolder);
        return new LogFile(dataFolder, console, maxBytes, clock);
    }

    public string Path { get; }

    public long MaxBytes { get; }

    public void Flush()
    {
        lock (_gate)
        {
            if (_writer is null) return;
            try { _writer.Flush(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException) { Fail(e); }
        }
    }

    private void WriteLine(string line)
    {
        lock (_gate)
        {
            if (_failed || _disposed || _writer is null) return;
            try
            {
                string stamp = (_clock ?? Clock.Source).UtcNow.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture);
                string text = stamp + " " + line;
                _writer.Write(text);
                _writer.Write('\n');
                _bytes += Encoding.UTF8.GetByteCount(text) + 1;
                if (_bytes >= MaxBytes)
                {
                    _writer.Dispose();
                    _writer = null;
                    Rotate();
                    OpenWriter();
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException) { Fail(e); }
        }
    }

    private void OpenWriter()
    {
        try
        {
            var stream = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            _bytes = stream.Length;
            _writer = new StreamWriter(stream, new UTF8Encoding(false), 16 * 1024);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Fail(e); }
    }

    private void Rotate()
    {
        try { File.Move(Path, System.IO.Path.Combine(System.IO.Path.GetDirectoryName(Path)!, PreviousFileName), overwrite: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Could not rotate the log file \"{Path}\": {e.Message}");
        }
    }

    // Never through Log: that would come back here.
    private void Fail(Exception e)
    {
        if (_failed) return;
        _failed = true;
        Console.Error.WriteLine($"The log file \"{Path}\" cannot be written ({e.Message}); logging to the console only.");
        try { _writer?.Dispose(); } catch (IOException) { }
        _writer = null;
    }

    public void Dispose()
    {
        Log.RemoveSink(_fileSink);
        if (_consoleSink is not null) Log.RemoveSink(_consoleSink);
        _flushTimer.Dispose();
        lock (_gate)
        {
            _disposed = true;
            try { _writer?.Dispose(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Console.Error.WriteLine($"Closing the log file failed: {e.Message}"); }
            _writer = null;
        }
    }
}
