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
    private DbConnection? _connection;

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
                Run();
                done.SetResult();
            }
            catch (Exception e) { done.SetException(e); }
        }) { IsBackground = true, Name = "score writer" }.Start();
    }

    /// <summary>Queues a write; false once the writer is shutting down (or the queue is full).</summary>
    public bool TryEnqueue(WriteItem item) => _queue.Writer.TryWrite(item);

    private void Run()
    {
        var batch = new List<WriteItem>(_groupSize);
        // Waits on this thread; on SQLite the commit runs on it too, on PostgreSQL this thread waits for it.
        while (_queue.Reader.TryPeek(out _) || _queue.Reader.WaitToReadAsync().AsTask().GetAwaiter().GetResult())
        {
            batch.Clear();
            while (batch.Count < _groupSize && _queue.Reader.TryRead(out var item)) batch.Add(item);
            if (batch.Count == 0) continue;
            try
            {
                CommitAsync(batch).GetAwaiter().GetResult();
            }
            catch (Exception e) when (e is not DbException && batch.Count > 1)
            {
                // Not the database: find the one write at fault and let the others through.
                _log.LogError(e, "A group commit failed; retrying its writes one by one");
                foreach (var item in batch)
                {
                    try { CommitAsync([item]).GetAwaiter().GetResult(); }
                    catch (Exception single) { Fail([item], single); }
                }
            }
            catch (Exception e)
            {
                Fail(batch, e);
            }
        }
        _connection?.Dispose();
    }

    private void Fail(IReadOnlyList<WriteItem> items, Exception e)
    {
        if (e is DbException) _log.LogWarning("The database refused a commit of {Count} writes: {Message}", items.Count, e.Message);
        else _log.LogError(e, "A write failed");
        foreach (var item in items) item.Completion.TrySetException(e);
    }

    private async Task CommitAsync(IReadOnlyList<WriteItem> batch)
    {
        try
        {
            _connection ??= await _store.OpenWriterConnectionAsync();
            await using (var tx = await _store.BeginWriteAsync(_connection, CancellationToken.None))
            {
                long now = _clock.GetUtcNow().UtcTicks;
                if (_store.Dialect == SqlDialect.Postgres && batch.All(i => i is ScoreWrite or LevelWrite or AuditWrite))
                    await _store.WritePostsBatchAsync(_connection, tx, batch, now, CancellationToken.None);
                else foreach (var item in batch)
                {
                    switch (item)
                    {
                        case ScoreWrite s:
                            s.Result = await _store.UpsertPlayerAsync(_connection, tx, s.Post, now, CancellationToken.None);
                            break;
                        case LevelWrite l:
                            l.Best = await _store.UpsertLevelAsync(_connection, tx, l.Post, now, CancellationToken.None);
                            break;
                        case AdminWrite a when a.Action == AdminAction.Delete:
                            a.Found = await _store.DeletePlayerAsync(_connection, tx, a.PlayerId, CancellationToken.None);
                            break;
                        case AdoptWrite g:
                            (g.Outcome, g.StoredAccount, g.StoredGuest) =
                                await _store.AdoptGuestAsync(_connection, tx, g.GuestId, g.Device, g.Account, g.Avatar, now, CancellationToken.None);
                            break;
                        case AdminWrite a:
                            a.Stored = await _store.SetHiddenAsync(_connection, tx, a.PlayerId, a.Action == AdminAction.Hide, now, CancellationToken.None);
                            a.Found = a.Stored != null;
                            break;
                    }
                    if (item.Audit != null) await _store.InsertAuditAsync(_connection, tx, item.Audit, CancellationToken.None);
                }
                await tx.CommitAsync();
            }
        }
        catch (DbException)
        {
            // The connection may be broken (server restarted, file gone): open a new one next time.
            var broken = _connection;
            _connection = null;
            if (broken != null) await broken.DisposeAsync();
            throw;
        }
        try { _committed(batch); }
        catch (Exception e) { _log.LogError(e, "Updating the board after a commit failed"); }
        foreach (var item in batch) item.Completion.TrySetResult();
    }

    /// <summary>Stops taking writes, commits (or fails) every write already queued, then closes.</summary>
    public async ValueTask DisposeAsync()
    {
        _queue.Writer.TryComplete();
        await _loop;
    }
}
