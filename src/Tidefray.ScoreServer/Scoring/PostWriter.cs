using System.Data.Common;
using System.Threading.Channels;
using Microsoft.Extensions.Logging;
using Tidefray.ScoreServer.Storage;

namespace Tidefray.ScoreServer.Scoring;

/// <summary>
/// The single writer. It drains a queue of validated writes and commits whatever has gathered (up
/// to the group size) in one transaction, so the disk's sync rate does not cap the post rate:
/// under load, posts pile up while a commit runs and the next commit takes them all; when idle, a
/// post is committed at once with no added wait. Only after the commit does it update the board
/// and complete each write, so "Done" means committed.
///
/// It runs on a thread of its own, not the thread pool: SQLite's calls block for the whole write
/// (their async forms complete synchronously), and a pool thread held by them would be missing for
/// the requests on a machine with few cores.
///
/// On PostgreSQL a commit is mostly waiting (the round trips, the server's WAL flush), so the
/// writer does not wait for it before sending the next group: up to <see cref="PipelineDepth"/>
/// groups of posts are in flight at once, each on a connection of its own. Their outcomes are
/// taken in the order they were sent, so the board follows the commits in that order; a post is
/// still answered only after its own commit. Within a group the upserts lock their rows in one
/// order (see <see cref="ScoreStore.WritePostsBatchAsync"/>), so two groups in flight never wait
/// for each other in a cycle. Any other write (moderation, adoption) waits until nothing is in flight.
/// </summary>
internal sealed class PostWriter : IAsyncDisposable
{
    private readonly Channel<WriteItem> _queue = Channel.CreateBounded<WriteItem>(
        new BoundedChannelOptions(65536) { SingleReader = true, FullMode = BoundedChannelFullMode.Wait });
    private readonly ScoreStore _store;
    private readonly TimeProvider _clock;
    private readonly int _groupSize;
    private readonly Action<IReadOnlyList<WriteItem>> _committed;
    private readonly ILogger _log;
    private readonly Task _loop;
    /// <summary>Groups of posts in flight at once on PostgreSQL (each on its own connection).</summary>
    public const int PipelineDepth = 4;
    private readonly DbConnection?[] _connections = new DbConnection?[PipelineDepth];

    public PostWriter(ScoreStore store, TimeProvider clock, int groupSize, Action<IReadOnlyList<WriteItem>> committed, ILogger log)
    {
        _store = store;
        _clock = clock;
        _groupSize = groupSize;
        _committed = committed;
        _log = log;
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        _loop = done.Task;
        new Thread(() =>
        {
            try
            {
                if (_store.Dialect == SqlDialect.Postgres) RunPipelined();
                else RunSerial();
                done.SetResult();
            }
            catch (Exception e) { done.SetException(e); }
            finally
            {
                foreach (var c in _connections)
                {
                    if (c == null) continue;
                    _store.ReleaseWriterConnection(c);
                    c.Dispose();
                }
            }
        }) { IsBackground = true, Name = "score writer" }.Start();
    }

    /// <summary>Queues a write; false once the writer is shutting down (or the queue is full).</summary>
    public bool TryEnqueue(WriteItem item) => _queue.Writer.TryWrite(item);

    /// <summary>SQLite (one writer at a time in any case): each group is committed before the next is gathered.</summary>
    private void RunSerial()
    {
        var batch = new List<WriteItem>(_groupSize);
        // Waits on this thread; the commit runs on it too.
        while (_queue.Reader.TryPeek(out _) || _queue.Reader.WaitToReadAsync().AsTask().GetAwaiter().GetResult())
        {
            batch.Clear();
            while (batch.Count < _groupSize && _queue.Reader.TryRead(out var item)) batch.Add(item);
            if (batch.Count > 0) CommitNow(batch);
        }
    }

    private readonly record struct InFlight(List<WriteItem> Batch, Task Commit);

    // The rows that groups in flight write: a post for one of them waits until that group is done, so the rows of
    // one player are written in the order the posts came (and no two groups in flight wait for each other's locks).
    private readonly HashSet<string> _playersInFlight = new(StringComparer.Ordinal);
    private readonly HashSet<(int Level, string Player)> _levelsInFlight = new();

    private bool InFlightRow(WriteItem item) => item switch
    {
        ScoreWrite s => _playersInFlight.Contains(s.Post.PlayerId),
        LevelWrite l => _levelsInFlight.Contains((l.Post.Level, l.Post.PlayerId)),
        _ => false,
    };

    private void MarkRows(List<WriteItem> batch, bool inFlight)
    {
        foreach (var item in batch)
        {
            switch (item)
            {
                case ScoreWrite s when inFlight: _playersInFlight.Add(s.Post.PlayerId); break;
                case ScoreWrite s: _playersInFlight.Remove(s.Post.PlayerId); break;
                case LevelWrite l when inFlight: _levelsInFlight.Add((l.Post.Level, l.Post.PlayerId)); break;
                case LevelWrite l: _levelsInFlight.Remove((l.Post.Level, l.Post.PlayerId)); break;
            }
        }
    }

    /// <summary>PostgreSQL: groups of posts are sent while earlier ones are still committing.</summary>
    private void RunPipelined()
    {
        var inFlight = new Queue<InFlight>(PipelineDepth);
        Task<bool>? arrival = null;
        long sent = 0;
        while (true)
        {
            if (!_queue.Reader.TryPeek(out _))
            {
                if (inFlight.Count == 0)
                {
                    if (!_queue.Reader.WaitToReadAsync().AsTask().GetAwaiter().GetResult()) break;
                    continue;
                }
                // Wait for the oldest commit, or for posts to send beside it.
                var oldest = inFlight.Peek().Commit;
                if (!oldest.IsCompleted)
                {
                    if (arrival == null || arrival.IsCompleted) arrival = _queue.Reader.WaitToReadAsync().AsTask();
                    Task.WhenAny(oldest, arrival).GetAwaiter().GetResult();
                    if (!oldest.IsCompleted && arrival.IsCompletedSuccessfully && arrival.Result) continue;
                }
                Finish(inFlight.Dequeue(), inFlight);
                continue;
            }
            if (inFlight.Count == PipelineDepth)
            {
                Finish(inFlight.Dequeue(), inFlight);
                continue;
            }
            var batch = new List<WriteItem>(_groupSize);
            while (batch.Count < _groupSize && _queue.Reader.TryPeek(out var next) && !InFlightRow(next) && _queue.Reader.TryRead(out var item))
                batch.Add(item);
            if (batch.Count == 0)
            {
                // The next post writes a row that a group in flight writes: that group first.
                Finish(inFlight.Dequeue(), inFlight);
                continue;
            }
            if (IsPostsOnly(batch))
            {
                // The oldest in flight holds a slot only while fewer than the depth are: this one is free.
                int slot = (int)(sent++ % PipelineDepth);
                MarkRows(batch, inFlight: true);
                inFlight.Enqueue(new InFlight(batch, WriteAsync(batch, slot)));
            }
            else
            {
                while (inFlight.Count > 0) Finish(inFlight.Dequeue(), inFlight);
                CommitNow(batch);
            }
        }
        while (inFlight.Count > 0) Finish(inFlight.Dequeue(), inFlight);
    }

    /// <summary>Takes the outcome of the oldest group in flight: the board follows it, then its posts are answered.</summary>
    private void Finish(InFlight done, Queue<InFlight> later)
    {
        // Its rows are free for the next groups whatever the outcome: the transaction is over either way.
        try { done.Commit.Wait(); }
        catch (AggregateException) { }
        MarkRows(done.Batch, inFlight: false);
        try
        {
            done.Commit.GetAwaiter().GetResult();
            Committed(done.Batch);
        }
        catch (Exception e) when (e is not DbException && done.Batch.Count > 1)
        {
            // Not the database: retry the group's writes one by one, after the groups sent since (which did not see them).
            while (later.Count > 0) Finish(later.Dequeue(), later);
            RetryOneByOne(done.Batch, e);
        }
        catch (Exception e)
        {
            Fail(done.Batch, e);
        }
    }

    /// <summary>Commits one group and answers its writes, on this thread.</summary>
    private void CommitNow(List<WriteItem> batch)
    {
        try
        {
            WriteAsync(batch, 0).GetAwaiter().GetResult();
            Committed(batch);
        }
        catch (Exception e) when (e is not DbException && batch.Count > 1)
        {
            RetryOneByOne(batch, e);
        }
        catch (Exception e)
        {
            Fail(batch, e);
        }
    }

    private void RetryOneByOne(List<WriteItem> batch, Exception e)
    {
        // Not the database: find the one write at fault and let the others through.
        _log.LogError(e, "A group commit failed; retrying its writes one by one");
        foreach (var item in batch)
        {
            try
            {
                WriteAsync([item], 0).GetAwaiter().GetResult();
                Committed([item]);
            }
            catch (Exception single) { Fail([item], single); }
        }
    }

    private void Fail(IReadOnlyList<WriteItem> items, Exception e)
    {
        if (e is DbException) _log.LogWarning("The database refused a commit of {Count} writes: {Message}", items.Count, e.Message);
        else _log.LogError(e, "A write failed");
        foreach (var item in items) item.Completion.TrySetException(e);
    }

    /// <summary>After the commit: the board and caches first, then the answers, so "Done" is never ahead of the board.</summary>
    private void Committed(IReadOnlyList<WriteItem> batch)
    {
        try { _committed(batch); }
        catch (Exception e) { _log.LogError(e, "Updating the board after a commit failed"); }
        foreach (var item in batch) item.Completion.TrySetResult();
    }

    private static bool IsPostsOnly(IReadOnlyList<WriteItem> batch)
    {
        foreach (var item in batch)
            if (item is not (ScoreWrite or LevelWrite or AuditWrite)) return false;
        return true;
    }

    /// <summary>Writes and commits one group on connection <paramref name="slot"/>; the outcomes land in the writes themselves.</summary>
    private async Task WriteAsync(IReadOnlyList<WriteItem> batch, int slot)
    {
        try
        {
            var connection = _connections[slot] ??= await _store.OpenWriterConnectionAsync();
            long now = _clock.GetUtcNow().UtcTicks;
            if (_store.Dialect == SqlDialect.Postgres && IsPostsOnly(batch))
            {
                // One round trip: the batch is its own transaction (see WritePostsBatchAsync).
                await _store.WritePostsBatchAsync(connection, batch, now, CancellationToken.None);
                return;
            }
            if (IsPostsOnly(batch))
            {
                // SQLite: through the library's own calls, with next to no garbage (see WritePostsSqlite).
                _store.WritePostsSqlite(connection, batch, now);
                return;
            }
            await using (var tx = await _store.BeginWriteAsync(connection, CancellationToken.None))
            {
                foreach (var item in batch)
                {
                    switch (item)
                    {
                        case ScoreWrite s:
                            s.Result = await _store.UpsertPlayerAsync(connection, tx, s.Post, now, CancellationToken.None);
                            break;
                        case LevelWrite l:
                            l.Best = await _store.UpsertLevelAsync(connection, tx, l.Post, now, CancellationToken.None);
                            break;
                        case AdminWrite a when a.Action == AdminAction.Delete:
                            a.Found = await _store.DeletePlayerAsync(connection, tx, a.PlayerId, CancellationToken.None);
                            break;
                        case AdoptWrite g:
                            (g.Outcome, g.StoredAccount, g.StoredGuest) =
                                await _store.AdoptGuestAsync(connection, tx, g.GuestId, g.Device, g.Account, g.Avatar, now, CancellationToken.None);
                            break;
                        case AdminWrite a:
                            a.Stored = await _store.SetHiddenAsync(connection, tx, a.PlayerId, a.Action == AdminAction.Hide, now, CancellationToken.None);
                            a.Found = a.Stored != null;
                            break;
                    }
                    if (item.Audit != null) await _store.InsertAuditAsync(connection, tx, item.Audit, CancellationToken.None);
                }
                await tx.CommitAsync();
            }
        }
        catch (DbException)
        {
            // The connection may be broken (server restarted, file gone): open a new one next time.
            var broken = _connections[slot];
            _connections[slot] = null;
            if (broken != null)
            {
                _store.ReleaseWriterConnection(broken);
                await broken.DisposeAsync();
            }
            throw;
        }
    }

    /// <summary>Stops taking writes, commits (or fails) every write already queued, then closes.</summary>
    public async ValueTask DisposeAsync()
    {
        _queue.Writer.TryComplete();
        await _loop;
    }
}
