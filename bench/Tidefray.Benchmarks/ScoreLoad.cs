using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Tidefray.Benchmarks;

/// <summary>
/// Open-loop load on the score service: sends a mix of own-rank queries and score posts at a fixed
/// rate over many keep-alive connections and measures each request's latency from the time it was
/// due to be sent, not from when a connection got round to it, so a slow answer that holds up the
/// requests behind it shows in their latency too (a closed-loop tool such as wrk hides that wait).
/// With rate 0 it runs closed-loop instead (every connection sends its next request as soon as the
/// answer came), which finds the saturated rate.
///
///   --score-load URL RATE SECONDS --posts FILE --ranks FILE [--connections N] [--post-share F]
///                [--warmup S] [--post-offset N] [--timeline FILE]
///
/// FILE lines are URL-encoded form bodies: posts of distinct players (each used once) and own-rank
/// queries (cycled). Latencies of the first --warmup seconds are left out. --timeline writes every measured
/// request's due time and latency to FILE (see <see cref="WriteTimeline"/>). The run is bounded: it
/// stops sending after SECONDS and waits at most ten seconds more for the answers in flight.
/// </summary>
internal static class ScoreLoad
{
    private const long MaxDrainSeconds = 10;

    private sealed class Sample
    {
        public readonly List<long> Reads = new(1 << 16);
        public readonly List<long> Posts = new(1 << 14);
        public readonly List<long> SendLag = new(1 << 16);
        public readonly List<long> OwnLag = new(1 << 16);
        public readonly List<(long Due, long Latency, bool Post)> Timeline;
        public Sample(int timeline) => Timeline = new(timeline);
        public long Errors, Bad;
    }

    public static int Run(string[] args)
    {
        if (args.Length < 4)
        {
            Console.Error.WriteLine("usage: --score-load URL RATE SECONDS --posts FILE --ranks FILE [--connections N] [--post-share F] [--warmup S] [--post-offset N] [--timeline FILE]");
            return 2;
        }
        var uri = new Uri(args[1]);
        double rate = double.Parse(args[2], CultureInfo.InvariantCulture);
        double seconds = double.Parse(args[3], CultureInfo.InvariantCulture);
        string? Opt(string name) { int i = Array.IndexOf(args, name); return i >= 0 && i + 1 < args.Length ? args[i + 1] : null; }
        string postsFile = Opt("--posts") ?? throw new ArgumentException("--posts FILE is needed");
        string ranksFile = Opt("--ranks") ?? throw new ArgumentException("--ranks FILE is needed");
        int connections = int.Parse(Opt("--connections") ?? (rate > 0 ? "256" : "64"), CultureInfo.InvariantCulture);
        double postShare = double.Parse(Opt("--post-share") ?? "0.1", CultureInfo.InvariantCulture);
        double warmup = double.Parse(Opt("--warmup") ?? "2", CultureInfo.InvariantCulture);
        int postOffset = int.Parse(Opt("--post-offset") ?? "0", CultureInfo.InvariantCulture);
        string? timelineFile = Opt("--timeline");

        var host = uri.Host + ":" + uri.Port.ToString(CultureInfo.InvariantCulture);
        var posts = File.ReadAllLines(postsFile);
        var ranks = postShare < 1 ? File.ReadAllLines(ranksFile).Select(b => Request(host, "/GetMyRank.php", b)).ToArray() : [];
        // A post's request is written into the connection's own buffer: the loop allocates nothing, so this tool's
        // collector never stops its connections (a stop holds answers that already came and counts as the service's latency).
        var postHead = Encoding.ASCII.GetBytes(
            $"POST /PostData.php HTTP/1.1\r\nHost: {host}\r\nContent-Type: application/x-www-form-urlencoded\r\nContent-Length: ");
        if (posts.Any(b => postHead.Length + 24 + b.Length > PostBufferSize || !Ascii.IsValid(b)))
            throw new ArgumentException($"every post body must be ASCII and shorter than {PostBufferSize - postHead.Length - 24} characters");
        var endpoint = new IPEndPoint(IPAddress.Parse(uri.Host == "localhost" ? "127.0.0.1" : uri.Host), uri.Port);

        // The files and buffers are read: collect them now, not in the middle of the measurement.
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        long freq = Stopwatch.Frequency;
        long start = Stopwatch.GetTimestamp() + freq / 2; // time to connect first
        long end = start + (long)(seconds * freq);
        long measureFrom = start + (long)(warmup * freq);
        long slotCounter = -1, postCounter = postOffset - 1;
        int postPerMille = (int)Math.Round(postShare * 1000);

        // Each connection has a thread of its own with blocking sockets: no thread-pool hop sits between
        // an answer and the clock reading. Request i is connection (i mod N)'s, due at start + i / rate,
        // as a client with its own connection would send it: the thread sleeps until then on the
        // monotonic clock (to the microsecond). A connection still waiting for an earlier answer sends
        // late, and that wait counts in the latency.
        bool open = rate > 0;
        double interval = open ? freq / rate : 0;
        using var stop = new CancellationTokenSource();
        var samples = new Sample[connections];
        var threads = new Thread[connections];
        for (int w = 0; w < connections; w++)
        {
            var s = samples[w] = new Sample(timelineFile == null ? 0 : (int)Math.Min(1 << 22, (open ? rate * seconds : 200_000 * seconds) / connections * 1.25 + 1024));
            int own = w;
            threads[w] = new Thread(() => Worker(s, own)) { IsBackground = true, Name = "load", };
            threads[w].Start();
        }

        int collectionsBefore = GC.CollectionCount(0);
        var pausedBefore = GC.GetTotalPauseDuration();
        long deadline = end + MaxDrainSeconds * freq;
        foreach (var t in threads)
        {
            long left = (deadline - Stopwatch.GetTimestamp()) * 1000 / freq;
            if (!t.Join((int)Math.Max(1, left)))
            {
                stop.Cancel();
                Console.WriteLine("answers still missing ten seconds after the last send: those connections were cut");
                break;
            }
        }
        long finished = Stopwatch.GetTimestamp();
        int toolCollections = GC.CollectionCount(0) - collectionsBefore;
        double toolPaused = (GC.GetTotalPauseDuration() - pausedBefore).TotalMilliseconds;
        var snapshot = samples.Select(s => { lock (s) return (Reads: s.Reads.ToArray(), Posts: s.Posts.ToArray(), Lag: s.SendLag.ToArray(), Own: s.OwnLag.ToArray()); }).ToArray();

        var reads = snapshot.SelectMany(s => s.Reads).ToArray();
        var postLat = snapshot.SelectMany(s => s.Posts).ToArray();
        var every = reads.Concat(postLat).ToArray();
        var lag = snapshot.SelectMany(s => s.Lag).ToArray();
        var ownLag = snapshot.SelectMany(s => s.Own).ToArray();
        Array.Sort(reads); Array.Sort(postLat); Array.Sort(every); Array.Sort(lag); Array.Sort(ownLag);
        double window = (Math.Min(finished, end) - measureFrom) / (double)freq;
        if (!open) window = (end - measureFrom) / (double)freq;
        long errors = samples.Sum(s => s.Errors), bad = samples.Sum(s => s.Bad);
        string Ms(long[] sorted, double q) => sorted.Length == 0 ? "-" :
            (sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))] * 1000.0 / freq).ToString("0.00", CultureInfo.InvariantCulture);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{(open ? $"open loop at {rate:0} req/s" : "closed loop")}, {connections} connections, {seconds:0.#} s ({warmup:0.#} s warm-up left out), post share {postShare:0.##}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"achieved {every.Length / window:0} req/s ({postLat.Length / window:0} posts/s), {every.Length} measured, errors {errors}, bad answers {bad}"));
        Console.WriteLine($"all   p50 {Ms(every, 0.5)} ms  p90 {Ms(every, 0.9)}  p99 {Ms(every, 0.99)}  p99.9 {Ms(every, 0.999)}  max {Ms(every, 1)}");
        if (reads.Length > 0) Console.WriteLine($"reads p50 {Ms(reads, 0.5)} ms  p99 {Ms(reads, 0.99)}  p99.9 {Ms(reads, 0.999)}");
        if (postLat.Length > 0) Console.WriteLine($"posts p50 {Ms(postLat, 0.5)} ms  p99 {Ms(postLat, 0.99)}  p99.9 {Ms(postLat, 0.999)}");
        // How late the sends left against their due times: the part of the latency that is this tool's own
        // (or a connection still busy with an earlier request). Closed loop: always 0.
        if (open) Console.WriteLine($"send lag p50 {Ms(lag, 0.5)} ms  p99 {Ms(lag, 0.99)}  p99.9 {Ms(lag, 0.999)}");
        // The tool's own part of that lag: how late a send left after both its due time and the connection's last
        // answer had come (its thread woke late, or the machine had no core for it). Large, and the figures above
        // are the tool's and not the service's.
        if (open) Console.WriteLine($"own lag  p50 {Ms(ownLag, 0.5)} ms  p99 {Ms(ownLag, 0.99)}  p99.9 {Ms(ownLag, 0.999)}");
        if (timelineFile != null) WriteTimeline(timelineFile, samples);
        // This tool's own collections while it measured: each one stops every connection, answers already come included.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"load tool: {toolCollections} collections, paused {toolPaused:0.0} ms"));
        return errors + bad == 0 ? 0 : 1;

        void Worker(Sample sample, int own)
        {
            if (OperatingSystem.IsLinux()) _ = prctl(PrSetTimerSlack, 1, 0, 0, 0); // wake on time, not up to 50 µs after
            long mySlot = own;
            long freeAt = 0; // when the connection's last answer came
            var buffer = new byte[256 * 1024];
            var postBuffer = new byte[PostBufferSize];
            Socket? socket = null;
            try
            {
                while (!stop.IsCancellationRequested)
                {
                    long slot, dueAt;
                    if (open)
                    {
                        slot = mySlot;
                        mySlot += connections;
                        dueAt = start + (long)(slot * interval);
                        if (dueAt >= end) break;
                        SleepUntil(dueAt);
                    }
                    else
                    {
                        while (Stopwatch.GetTimestamp() < start) Thread.Sleep(1);
                        dueAt = Stopwatch.GetTimestamp();
                        if (dueAt >= end) break;
                        slot = Interlocked.Increment(ref slotCounter);
                    }
                    bool isPost = postPerMille > 0 && (int)(((ulong)slot * 0x9E3779B97F4A7C15UL >> 32) % 1000) < postPerMille;
                    ReadOnlySpan<byte> request;
                    if (isPost)
                    {
                        long n = Interlocked.Increment(ref postCounter);
                        request = postBuffer.AsSpan(0, WritePost(postBuffer, postHead, posts[n % posts.Length]));
                    }
                    else request = ranks[slot % ranks.Length];

                    long sentAt = Stopwatch.GetTimestamp();
                    int status; bool done;
                    try
                    {
                        if (socket == null)
                        {
                            socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
                            socket.Connect(endpoint);
                        }
                        socket.Send(request);
                        (status, done) = ReadAnswer(socket, buffer);
                    }
                    catch (Exception e) when (e is SocketException or IOException)
                    {
                        sample.Errors++;
                        socket?.Dispose();
                        socket = null;
                        continue;
                    }
                    long now = Stopwatch.GetTimestamp();
                    long answeredBefore = freeAt;
                    freeAt = now;
                    if (status != 200 || (isPost && !done)) sample.Bad++;
                    if (dueAt >= measureFrom)
                        lock (sample)
                        {
                            (isPost ? sample.Posts : sample.Reads).Add(now - dueAt);
                            sample.SendLag.Add(sentAt - dueAt);
                            sample.OwnLag.Add(sentAt - Math.Max(dueAt, answeredBefore));
                            if (timelineFile != null) sample.Timeline.Add((dueAt, now - dueAt, isPost));
                        }
                }
            }
            catch (OperationCanceledException) { }
            finally { socket?.Dispose(); }
        }
    }

    /// <summary>
    /// Every measured request as "due-time latency kind" (Stopwatch ticks, which on Linux are the monotonic clock in
    /// nanoseconds and so line up with timestamps the service takes), in order of due time: to lay the slow answers
    /// beside what the service was doing then.
    /// </summary>
    private static void WriteTimeline(string file, Sample[] samples)
    {
        var all = samples.SelectMany(s => { lock (s) return s.Timeline.ToArray(); }).OrderBy(t => t.Due).ToArray();
        using var w = new StreamWriter(file);
        foreach (var (due, latency, post) in all)
            w.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{due} {latency} {(post ? 'p' : 'r')}"));
    }

    private const int PrSetTimerSlack = 29;
    private const int ClockMonotonic = 1, TimerAbstime = 1;

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    private static extern int prctl(int option, ulong arg2, ulong arg3, ulong arg4, ulong arg5);

    [System.Runtime.InteropServices.DllImport("libc")]
    private static extern int clock_nanosleep(int clock, int flags, ref Timespec request, IntPtr remain);

    [System.Runtime.InteropServices.StructLayout(System.Runtime.InteropServices.LayoutKind.Sequential)]
    private struct Timespec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    /// <summary>Sleeps until a Stopwatch time (on Linux the monotonic clock in nanoseconds, which clock_nanosleep takes as it is).</summary>
    private static void SleepUntil(long timestamp)
    {
        if (OperatingSystem.IsLinux() && Stopwatch.Frequency == 1_000_000_000)
        {
            var ts = new Timespec { Seconds = timestamp / 1_000_000_000, Nanoseconds = timestamp % 1_000_000_000 };
            while (Stopwatch.GetTimestamp() < timestamp && clock_nanosleep(ClockMonotonic, TimerAbstime, ref ts, IntPtr.Zero) != 0) { }
            return;
        }
        while (Stopwatch.GetTimestamp() < timestamp)
        {
            if (timestamp - Stopwatch.GetTimestamp() > Stopwatch.Frequency / 500) Thread.Sleep(1);
            else Thread.SpinWait(20);
        }
    }

    private const int PostBufferSize = 16 * 1024;

    /// <summary>Writes the request of a post into <paramref name="into"/>: the fixed head, the length, the body. Returns its length.</summary>
    private static int WritePost(byte[] into, byte[] head, string body)
    {
        head.CopyTo(into, 0);
        int n = head.Length;
        body.Length.TryFormat(into.AsSpan(n), out int digits, default, CultureInfo.InvariantCulture);
        n += digits;
        "\r\n\r\n"u8.CopyTo(into.AsSpan(n));
        n += 4;
        return n + Encoding.ASCII.GetBytes(body, into.AsSpan(n));
    }

    private static byte[] Request(string host, string path, string body)
    {
        int length = Encoding.ASCII.GetByteCount(body);
        return Encoding.ASCII.GetBytes(
            $"POST {path} HTTP/1.1\r\nHost: {host}\r\nContent-Type: application/x-www-form-urlencoded\r\nContent-Length: {length}\r\n\r\n{body}");
    }

    private static int IndexOfIgnoreCase(ReadOnlySpan<byte> text, ReadOnlySpan<byte> word)
    {
        for (int i = 0; i + word.Length <= text.Length; i++)
            if (Ascii.EqualsIgnoreCase(text.Slice(i, word.Length), word)) return i;
        return -1;
    }

    /// <summary>Reads one answer (the service always sends Content-Length); returns its status and whether the body starts "Done".</summary>
    private static (int Status, bool Done) ReadAnswer(Socket socket, byte[] buffer)
    {
        int filled = 0, headerEnd = -1;
        while (headerEnd < 0)
        {
            int n = socket.Receive(buffer.AsSpan(filled));
            if (n == 0) throw new IOException("connection closed");
            filled += n;
            headerEnd = buffer.AsSpan(0, filled).IndexOf("\r\n\r\n"u8);
        }
        var head = buffer.AsSpan(0, headerEnd);
        int status = int.Parse(head.Slice(9, 3), CultureInfo.InvariantCulture);
        int length = 0;
        int at = IndexOfIgnoreCase(head, "\r\nContent-Length:"u8);
        if (at >= 0)
        {
            var rest = head[(at + 17)..];
            int to = rest.IndexOf((byte)'\r');
            var digits = to < 0 ? rest : rest[..to];
            length = int.Parse(digits[Ascii.Trim(digits)], CultureInfo.InvariantCulture);
        }
        int bodyStart = headerEnd + 4;
        while (filled < bodyStart + length)
        {
            int n = socket.Receive(buffer.AsSpan(filled));
            if (n == 0) throw new IOException("connection closed");
            filled += n;
        }
        bool done = length >= 4 && buffer.AsSpan(bodyStart, 4).SequenceEqual("Done"u8);
        return (status, done);
    }
}
