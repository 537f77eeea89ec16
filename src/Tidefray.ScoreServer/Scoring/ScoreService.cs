/*
 * Takes in score posts and answers ranking queries, keeping the world board in memory beside the
 * database. A post is checked, passed through the duplicate filter and queued on the single
 * writer; after a commit OnCommitted brings the board, the profile cache, the top list and the
 * level cache up to date. Queries take order, rank and score from the board and names and avatars
 * from the store or a cache. Each cache pairs its data with a counter that commits raise, so a
 * slow read can tell that it was overtaken. StartAsync loads the board before the service is
 * handed out, and DisposeAsync stops the writer before the background loops and the store.
 */
using System.Data.Common;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using Tidefray.ScoreServer.Http;
using Tidefray.ScoreServer.Ranking;
using Tidefray.ScoreServer.Social;
using Tidefray.ScoreServer.Storage;

namespace Tidefray.ScoreServer.Scoring;

/// <summary>
/// What the seven scripts do: validation, the keep-the-best writes through the single writer,
/// the world board held in memory, and the answers in the client's row and JSON formats.
/// </summary>
internal sealed class ScoreService : IAsyncDisposable
{
    /// <summary>
    /// Also the upper clamp of a client's limit in TryLimit and the rank bound in Apply that
    /// decides whether a write drops the cached list. The three must agree, or a query could ask
    /// for rows that the cached list does not hold.
    /// </summary>
    public const int WorldTopSize = 100;
    private const int FeedBatch = 10000;
    private const int LargeBoard = 100_000;
    private static readonly TimeSpan CheckpointInterval = TimeSpan.FromMilliseconds(250);

    private readonly ScoreSettings _settings;
    private readonly ScoreServerOptions _o;
    private readonly ScoreStore _store;
    private readonly RankIndex _board = new();
    // Display fields of recent players for the own-rank query (the commonest request).
    private readonly ProfileCache _profiles;
    private readonly PostWriter _writer;
    private readonly FixedWindowCounter _postsPerId;
    private readonly DuplicateFilter _duplicates;
    private readonly ILogger _log;
    private readonly CancellationTokenSource _stop = new();
    private readonly List<Task> _background = new();
    /// <summary>
    /// Ready JSON by level, filled by LevelTopAsync on SQLite only. Read and changed under
    /// _levelGate, together with the versions and the epoch below, so that an entry and its
    /// counters are seen as one state.
    /// </summary>
    private readonly Dictionary<int, string> _levelCache = new();
    // Bumped for a level by every commit that touches it (and for all levels by the epoch), so a
    // list read from the database while a commit landed is never cached over the fresher state.
    private readonly Dictionary<int, long> _levelVersions = new();
    private long _levelEpoch;
    private readonly object _levelGate = new();
    private readonly SemaphoreSlim _topBuild = new(1, 1);
    /// <summary>
    /// Null means that the next world query rebuilds the list. Volatile because queries read it
    /// without a lock; a published list is replaced as a whole, not edited.
    /// </summary>
    private volatile WorldTop? _top;
    private long _topVersion;
    /// <summary>
    /// Highest change number taken in so far. It starts at the number that came with the board load
    /// and only moves up, in PollChangesAsync and ReconcileAsync.
    /// </summary>
    private long _feedSeq;

    public ScoreMetrics Metrics { get; } = new();
    public AccountService Accounts { get; }
    internal RankIndex Board => _board;
    internal ScoreStore Store => _store;

    /// <summary>
    /// Private because a service built here still has an empty board; StartAsync loads it and
    /// starts the background work before handing the service out.
    /// </summary>
    private ScoreService(ScoreSettings settings, ScoreStore store, ILogger log)
    {
        _settings = settings;
        _o = settings.Options;
        _profiles = new ProfileCache(Math.Clamp(_o.RecentPlayers, 64, 1 << 24));
        _store = store;
        _log = log;
        _postsPerId = new FixedWindowCounter(_o.PostsPerIdPerMinute, TimeSpan.FromMinutes(1), settings.Clock);
        _duplicates = new DuplicateFilter(settings.Clock);
        // The commit callback is what keeps the memory state in step with the database.
        // SubmitOnceAsync reads the rank from the board as soon as an item completes, so the
        // answer shows the new rank only if this callback has run by then.
        _writer = new PostWriter(store, settings.Clock, _o.GroupCommitSize, OnCommitted, log);
        Accounts = new AccountService(store, settings);
    }

    /// <summary>Opens the database, applies migrations and builds the board before anything is answered.</summary>
    public static async Task<ScoreService> StartAsync(ScoreSettings settings, ILogger log, CancellationToken ct)
    {
        var store = await ScoreStore.OpenAsync(settings, ct);
        var service = new ScoreService(settings, store, log);
        try
        {
            var (keys, seq) = await store.LoadBoardAsync(ct);
            service._board.Load(keys);
            // The number was loaded along with the keys, so the change feed carries on from the
            // state the board now holds instead of from zero.
            service._feedSeq = seq;
            int players = keys.Count;
            // Drops this method's reference to the loaded list before the forced collection, so
            // that the method itself does not keep it alive. The count was taken first for that
            // reason.
            keys = null!;
            // A large board (a million keys and ids) lives as long as the service: put it in the oldest
            // generation now, in one compacting collection before the first request, rather than have the
            // first collections under load carry it there piece by piece.
            if (players >= LargeBoard) GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
            log.LogInformation("Score board ready: {Count} players ({Database})", players, settings.Database);
            service._background.Add(Task.Run(service.MaintainAsync));
            // The two databases need different upkeep: with PostgreSQL other instances may write,
            // so their changes must be followed; with SQLite this instance sees every write, and
            // the loop beside the writer does checkpoints instead.
            if (store.Dialect == SqlDialect.Postgres) service._background.Add(Task.Run(service.FollowChangesAsync));
            else service._background.Add(service.StartCheckpointThread());
            return service;
        }
        catch
        {
            await service.DisposeAsync();
            throw;
        }
    }

    public async ValueTask DisposeAsync()
    {
        // The order matters. The writer goes first, while the store it writes to is still open.
        // Then the loops are cancelled and awaited, since they use the store too, and only then is
        // the store closed. The token source goes last because the checkpoint thread waits on its
        // handle.
        await _writer.DisposeAsync();
        _stop.Cancel();
        foreach (var task in _background)
        {
            try { await task; }
            catch (OperationCanceledException) { }
        }
        await _store.DisposeAsync();
        Metrics.Dispose();
        _stop.Dispose();
    }

    // ================================================================ posts

    public async ValueTask<Answer> PostScoreAsync(IFormCollection form, string? clientIp, string? authorization)
    {
        // Checks run from cheap to costly. Up to the rate limit a refusal is only answered, with
        // at most a metric; from the decoding on it also leaves an audit row. A post over the
        // limit thus gets a 429 and adds nothing to the audit, which bounds the rows one id can
        // cause.
        if (!Fields(form, out var error, out var f, "table", "avatar", "facebookID", "score", "k", "name", "email", "idDevice")) return error;
        if (f["table"] != "user") return Reject("table", 400);
        string id = f["facebookID"];
        if (!FieldRules.IsValidId(id)) return Reject("id", 400);
        if (!await Accounts.MayPostAsAsync(id, authorization, CancellationToken.None)) return Reject("auth", 401);
        // Taken before the score is decoded, so malformed posts and repeats of an earlier post use
        // up the allowance as well.
        if (!_postsPerId.TryTake(id)) return Reject("rate-limit", 429);

        long now = _settings.Clock.GetUtcNow().UtcTicks;
        var ipHash = HashIp(clientIp);
        string device = f["idDevice"];
        if (!ScoreDecoder.TryDecode(f["score"], f["k"], _settings.Separator, now, _o.FreshnessWindow.Ticks, out int score, out long k, out string reason))
            return RejectAudited(reason, AuditEndpoint.ScorePost, id, null, null, TryK(f["k"]), ipHash, device, now);
        // In seconds, positive when k lies in the past: a k 30 seconds before the server's time
        // records 30, one 5 seconds ahead records -5.
        Metrics.RecordSkew((now - k) / (double)TimeSpan.TicksPerSecond);

        string name = FieldRules.CleanName(f["name"]);
        string email = f["email"];
        string avatar = f["avatar"];
        if (!FieldRules.IsValidEmail(email)) return RejectAudited("email", AuditEndpoint.ScorePost, id, null, score, k, ipHash, device, now);
        if (!FieldRules.IsValidAvatar(avatar, _settings.AvatarPrefix)) return RejectAudited("avatar", AuditEndpoint.ScorePost, id, null, score, k, ipHash, device, now);
        if (!FieldRules.IsValidDevice(device)) return RejectAudited("device", AuditEndpoint.ScorePost, id, null, score, k, ipHash, SafeDevice(device), now);
        if (score > _o.MaxScore) return RejectAudited("score-limit", AuditEndpoint.ScorePost, id, null, score, k, ipHash, device, now);

        string outcome = "accepted";
        // Unless the options ask for rejection, a suspicious gain is stored like any other score
        // and only marked: the audit row says "flagged" instead of "accepted", and the metric
        // counts it.
        if (IsImplausibleGain(id, score, now))
        {
            if (_o.RejectImplausibleGain) return RejectAudited("implausible-gain", AuditEndpoint.ScorePost, id, null, score, k, ipHash, device, now);
            outcome = "flagged";
            Metrics.CountFlagged();
        }

        var item = new ScoreWrite(new ScorePostData(id, name, email, avatar, device, score, k))
        {
            Audit = new AuditEntry(now, AuditEndpoint.ScorePost, id, null, score, k, outcome, ipHash, device),
        };
        // The leading 1 marks a score post and level posts use 2, so the two kinds do not share a
        // key even with the same id, k and score. A score post has no level and passes 0.
        return await SubmitOnceAsync(DuplicateFilter.KeyOf(1, id, 0, k, score), item);
    }

    public async ValueTask<Answer> PostLevelScoreAsync(IFormCollection form, string? clientIp, string? authorization)
    {
        if (!Fields(form, out var error, out var f, "table", "facebookID", "avatar", "name", "score", "k", "level")) return error;
        if (f["table"] != "hightscorelevel") return Reject("table", 400);
        string id = f["facebookID"];
        if (!FieldRules.IsValidId(id)) return Reject("id", 400);
        if (!await Accounts.MayPostAsAsync(id, authorization, CancellationToken.None)) return Reject("auth", 401);
        if (!_postsPerId.TryTake(id)) return Reject("rate-limit", 429);

        long now = _settings.Clock.GetUtcNow().UtcTicks;
        var ipHash = HashIp(clientIp);
        // At most 9 digits, so the cast to int cannot overflow. "12" gives 12; "0", "012", "-1"
        // and a number above MaxLevel all give null and are refused below.
        int? level = ScoreDecoder.TryCanonicalInt(f["level"], 9, out long lv) && lv >= 1 && lv <= _o.MaxLevel ? (int)lv : null;
        if (level == null) return RejectAudited("level", AuditEndpoint.LevelPost, id, null, null, TryK(f["k"]), ipHash, null, now);
        if (!ScoreDecoder.TryDecode(f["score"], f["k"], _settings.Separator, now, _o.FreshnessWindow.Ticks, out int score, out long k, out string reason))
            return RejectAudited(reason, AuditEndpoint.LevelPost, id, level, null, TryK(f["k"]), ipHash, null, now);
        Metrics.RecordSkew((now - k) / (double)TimeSpan.TicksPerSecond);

        string name = FieldRules.CleanName(f["name"]);
        string avatar = f["avatar"];
        if (!FieldRules.IsValidAvatar(avatar, _settings.AvatarPrefix)) return RejectAudited("avatar", AuditEndpoint.LevelPost, id, level, score, k, ipHash, null, now);
        if (score > _o.MaxLevelScore) return RejectAudited("score-limit", AuditEndpoint.LevelPost, id, level, score, k, ipHash, null, now);

        var item = new LevelWrite(new LevelPostData(level.Value, id, name, avatar, score, k))
        {
            Audit = new AuditEntry(now, AuditEndpoint.LevelPost, id, level, score, k, "accepted", ipHash, null),
        };
        return await SubmitOnceAsync(DuplicateFilter.KeyOf(2, id, level.Value, k, score), item);
    }

    /// <summary>
    /// Sends a write to the writer unless the very same post is already known, in which case the
    /// first one's answer is given again and nothing is applied twice.
    /// </summary>
    private async Task<Answer> SubmitOnceAsync(UInt128 key, WriteItem item)
    {
        // Repeats of the post may be waiting on this task. Their continuations run asynchronously,
        // so SetResult does not run them inside the first request.
        var answer = new TaskCompletionSource<Answer>(TaskCreationOptions.RunContinuationsAsynchronously);
        // The task is registered before the write is queued. A copy that arrives while the first
        // is still being committed finds it and waits for the same answer, rather than queuing a
        // second write.
        var earlier = _duplicates.SeenOrAdd(key, answer.Task);
        if (earlier != null)
        {
            Metrics.CountDuplicate();
            return await earlier;
        }
        Answer result;
        DuplicateFilter.Done done = default;
        try
        {
            if (!_writer.TryEnqueue(item)) result = Answer.Unavailable;
            else
            {
                await item.Completion.Task;
                Metrics.CountAccepted();
                // A score post answers the stored best and the rank it gives now; a level post the level's stored best.
                done = item switch
                {
                    ScoreWrite s => new DuplicateFilter.Done(s.Stored.Score, _board.RankOf(s.Post.PlayerId), HasRank: true),
                    LevelWrite l => new DuplicateFilter.Done(l.Best, 0, HasRank: false),
                    _ => throw new InvalidOperationException("Only score and level posts are answered through the duplicate filter."),
                };
                result = Answer.Ok(done.Text());
            }
        }
        catch (DbException)
        {
            result = Answer.Unavailable;
        }
        catch (Exception e)
        {
            _log.LogError(e, "A post failed");
            result = Answer.Internal;
        }
        // A failed post is forgotten before its answer is released, so a client that sends it
        // again after the failure gets a real new attempt instead of the old error. A successful
        // one stays known, with the few values its answer is made from.
        if (result.Status != 200) _duplicates.Forget(key);
        else _duplicates.Answered(key, done);
        // Must be reached on each path after the key was registered, or the waiting repeats would
        // hang. That is why the catch above turns unexpected exceptions into an answer instead of
        // letting them out.
        answer.SetResult(result);
        return result;
    }

    /// <summary>
    /// Compares the gain with the time since the stored best was set, counting less than an hour as
    /// a full one. With MaxGainPerHour at 1000 and a best of 5000 set two hours ago, 7000 passes
    /// and 7001 is implausible. A limit of zero or less turns the check off, and a player not on
    /// the board or a score that is no improvement passes.
    /// </summary>
    private bool IsImplausibleGain(string id, int score, long now)
    {
        if (_o.MaxGainPerHour <= 0 || !_board.TryGet(id, out var stored) || score <= stored.Score) return false;
        double hours = Math.Max(1.0, (now - stored.ScoreAt) / (double)TimeSpan.TicksPerHour);
        // In floating point, so that neither the difference nor the product can overflow an int.
        return score - (double)stored.Score > _o.MaxGainPerHour * hours;
    }

    // ================================================================ queries

    public async ValueTask<Answer> WorldAsync(IFormCollection form, CancellationToken ct)
    {
        if (!Fields(form, out var error, out var f, "table", "limit")) return error;
        if (f["table"] != "user") return Reject("table", 400);
        if (!TryLimit(f["limit"], out int limit)) return Reject("limit", 400);
        var top = await WorldTopAsync(ct);
        if (top.Ends.Length == 0) return Answer.Null;
        int rows = Math.Min(limit, top.Ends.Length);
        // Ends[r - 1] is the byte offset just after row r, so a smaller limit is a prefix of the
        // same array and needs no copy. With rows of 40, 35 and 50 bytes, Ends is 40, 75, 125, and
        // a limit of 2 answers the first 75 bytes.
        return new Answer(200, "", top.Bytes.AsMemory(0, top.Ends[rows - 1]));
    }

    public async ValueTask<Answer> FriendsAsync(IFormCollection form, CancellationToken ct)
    {
        if (!Fields(form, out var error, out var f, "table", "limit", "fb_list")) return error;
        if (f["table"] != "user") return Reject("table", 400);
        if (!TryLimit(f["limit"], out int limit)) return Reject("limit", 400);

        // The client repeats every id on every call and adds empty entries: dedupe and bound.
        var ids = new HashSet<string>(StringComparer.Ordinal);
        foreach (var part in f["fb_list"].Split(','))
        {
            // The bound counts distinct valid ids. Empty entries, malformed ids and repeats do not
            // use it up; valid ids after the bound are ignored without an error.
            if (ids.Count >= _o.MaxFriendIds) break;
            if (FieldRules.IsValidId(part)) ids.Add(part);
        }
        var keys = _board.BestOf(ids, limit);
        if (keys.Count == 0) return Answer.Null;
        string text = await RenderRowsAsync(keys, ct);
        // The board gave keys, yet the rows can be hidden or gone by the time the database is
        // read. If none is left the answer is the same as for no friends at all.
        return text.Length == 0 ? Answer.Null : Answer.Ok(text);
    }

    public async ValueTask<Answer> MyRankAsync(IFormCollection form, CancellationToken ct)
    {
        if (!Fields(form, out var error, out var f, "table", "facebookID")) return error;
        if (f["table"] != "user") return Reject("table", 400);
        string id = f["facebookID"];
        // An id that is malformed or not on the board gets the null answer rather than an error
        // status, and without a database read.
        if (!FieldRules.IsValidId(id) || !_board.TryRank(id, out var key, out int rank)) return Answer.Null;
        // A hidden player is off the board, so the board alone decides who is answered; the cache
        // spares the database read of the name and avatar.
        if (CachedOwnRank(id, rank, key.Score, out var answer, out var stamp)) return answer;
        await IoThreads.LeaveAsync(); // the database read may block (SQLite)
        var row = await _store.GetPlayerAsync(id, ct);
        if (row == null || row.Hidden) return Answer.Null;
        // The stamp was taken inside TryGet, before the database read. A write to the slot since
        // then makes Fill drop this row, so it cannot replace a newer name.
        _profiles.Fill(id, row.Name, row.Avatar, stamp);
        return Answer.Ok(string.Create(CultureInfo.InvariantCulture,
            $"{rank};{FieldRules.RowName(row.Name)};{FieldRules.RowAvatar(row.Avatar)};{key.Score}"));
    }

    /// <summary>The own-rank answer "rank;name;avatar;score" straight from the cached row fields, as bytes.</summary>
    private bool CachedOwnRank(string id, int rank, int score, out Answer answer, out ProfileCache.Stamp stamp)
    {
        // The 24 spare bytes cover the numbers around the fields: at most 10 digits and a
        // semicolon in front, and 12 bytes kept free behind for a semicolon and up to 11
        // characters of score. That leaves at least 1025 bytes for the fields, more than the
        // MaxFields that TryGet requires.
        Span<byte> buffer = stackalloc byte[ProfileCache.MaxFields + 24];
        rank.TryFormat(buffer, out int n, default, CultureInfo.InvariantCulture);
        buffer[n++] = (byte)';';
        if (!_profiles.TryGet(id, buffer[n..^12], out int fields, out stamp))
        {
            answer = default;
            return false;
        }
        n += fields;
        buffer[n++] = (byte)';';
        score.TryFormat(buffer[n..], out int digits, default, CultureInfo.InvariantCulture);
        n += digits;
        answer = new Answer(200, "", buffer[..n].ToArray());
        return true;
    }

    public async ValueTask<Answer> LoadDataAsync(IFormCollection form, CancellationToken ct)
    {
        if (!Fields(form, out var error, out var f, "table", "facebookID")) return error;
        if (f["table"] != "user") return Reject("table", 400);
        string id = f["facebookID"];
        if (!FieldRules.IsValidId(id)) return Answer.Null;
        // Read from the store, not the board, and Hidden is not looked at: a hidden player still
        // gets the stored score back, for example "1;4200".
        var row = await _store.GetPlayerAsync(id, ct);
        // Never the bare name: a player may well be called "null".
        return row == null ? Answer.Null : Answer.Ok(string.Create(CultureInfo.InvariantCulture, $"1;{row.Score}"));
    }

    public async ValueTask<Answer> LevelTopAsync(IFormCollection form, CancellationToken ct)
    {
        if (!Fields(form, out var error, out var f, "table", "level")) return error;
        if (f["table"] != "hightscorelevel") return Reject("table", 400);
        if (!ScoreDecoder.TryCanonicalInt(f["level"], 9, out long lv)) return Reject("level", 400);
        // A level that is a number but out of range has an empty list; only text that is not a
        // plain number is refused as an error.
        if (lv < 1 || lv > _o.MaxLevel) return Answer.Ok("[]");
        int level = (int)lv;
        bool cacheable = _store.Dialect == SqlDialect.Sqlite; // one instance sees every write
        (long Epoch, long Version) seen = default;
        if (cacheable)
        {
            lock (_levelGate)
            {
                if (_levelCache.TryGetValue(level, out var cached)) return Answer.Ok(cached);
                // Noted under the lock before the read. If it was (0, 4) and a commit to this
                // level makes it (0, 5) meanwhile, the comparison after the read fails and the
                // list is not cached.
                seen = (_levelEpoch, _levelVersions.GetValueOrDefault(level));
            }
        }
        var rows = await _store.GetLevelTopAsync(level, _o.LevelTopCount, ct);
        var list = rows.Select(r => new LevelTopEntry(r.Name, r.Score.ToString(CultureInfo.InvariantCulture), r.Avatar, r.PlayerId)).ToList();
        string json = JsonSerializer.Serialize(list, LevelTopJson.Default.ListLevelTopEntry);
        if (cacheable)
        {
            lock (_levelGate)
            {
                // A commit that landed during the read may not be in these rows: answer them, keep them out of the cache.
                if (seen == (_levelEpoch, _levelVersions.GetValueOrDefault(level))) _levelCache[level] = json;
            }
        }
        return Answer.Ok(json);
    }

    /// <summary>Moves a guest's best scores into an account and hides the guest (see <see cref="ScoreStore.AdoptGuestAsync"/>).</summary>
    public async Task<AdoptWrite> AdoptGuestAsync(AccountRow account, string guestId, string device)
    {
        var item = new AdoptWrite(account, guestId, device, Accounts.AvatarOf(account.Id));
        // False means the writer takes no more work. There is no client answer to give at this
        // level, so the caller gets an exception; the same holds for AdminAsync.
        if (!_writer.TryEnqueue(item)) throw new InvalidOperationException("The score service is stopping.");
        await item.Completion.Task;
        return item;
    }

    // ================================================================ moderation

    public Task<bool> HideAsync(string id) => AdminAsync(id, AdminAction.Hide);
    public Task<bool> UnhideAsync(string id) => AdminAsync(id, AdminAction.Unhide);
    public Task<bool> DeleteAsync(string id) => AdminAsync(id, AdminAction.Delete);

    /// <summary>
    /// Returns once the writer has completed the item, so by then Found says whether the player
    /// existed in the database.
    /// </summary>
    private async Task<bool> AdminAsync(string id, AdminAction action)
    {
        var item = new AdminWrite(id, action);
        if (!_writer.TryEnqueue(item)) throw new InvalidOperationException("The score service is stopping.");
        await item.Completion.Task;
        return item.Found;
    }

    /// <summary>Admin check: index size and a sample of ranks against SQL COUNT. Returns the mismatches.</summary>
    public async Task<List<string>> CheckBoardAsync(int sample)
    {
        var problems = new List<string>();
        long sqlCount = await _store.ScalarAsync("SELECT COUNT(*) FROM players WHERE hidden = 0");
        if (sqlCount != _board.Count) problems.Add($"index holds {_board.Count} players, the database {sqlCount}");
        // A fixed seed picks the same positions on each run while the board size is unchanged,
        // which makes two runs comparable. Index and database are read one after the other, so a
        // write landing during the check can show up as a mismatch.
        var rng = new System.Random(1);
        int n = _board.Count;
        for (int i = 0; i < Math.Min(sample, n); i++)
        {
            var key = _board.Range(rng.Next(n), 1)[0];
            long sqlRank = await _store.SqlRankAsync(key.PlayerId);
            int rank = _board.RankOf(key.PlayerId);
            if (sqlRank != rank) problems.Add($"{key.PlayerId}: index rank {rank}, SQL rank {sqlRank}");
        }
        return problems;
    }

    // ================================================================ board upkeep

    private void OnCommitted(IReadOnlyList<WriteItem> batch)
    {
        bool touchesTop = false;
        HashSet<int>? levels = null;
        foreach (var item in batch)
        {
            switch (item)
            {
                case ScoreWrite s:
                    // The |= operator calls Apply even when touchesTop is already true. Written
                    // with ||, the later players of a batch would not reach the board.
                    touchesTop |= Apply(s.Stored);
                    _profiles.Set(s.Post.PlayerId, s.Result.Name, s.Result.Avatar, s.Result.Seq);
                    break;
                case LevelWrite l:
                    (levels ??= new()).Add(l.Post.Level);
                    break;
                // An adoption with another outcome matches no case here and leaves the memory
                // state alone, as does a plain audit write.
                case AdoptWrite g when g.Outcome == AdoptOutcome.Adopted:
                    if (g.StoredAccount is { } account) Apply(account);
                    if (g.StoredGuest is { } guest) Apply(guest);
                    _profiles.Forget(g.Account.Id);
                    _profiles.Forget(g.GuestId);
                    touchesTop = true;
                    // The batch item does not say which levels the guest's scores were in, so all
                    // cached levels go. The same is done for a moderation below.
                    ClearLevelCache();
                    break;
                case AdminWrite a:
                    if (a.Stored is { } stored) Apply(stored);
                    else if (a.Action == AdminAction.Delete) _board.Remove(a.PlayerId);
                    _profiles.Forget(a.PlayerId);
                    touchesTop = true;
                    ClearLevelCache();
                    break;
            }
        }
        // Once per batch and after the board updates. Raising the version earlier would let a
        // rebuild note the new version, read the old board and keep that list.
        if (touchesTop) InvalidateTop();
        if (levels != null)
            lock (_levelGate)
                foreach (var level in levels)
                {
                    _levelCache.Remove(level);
                    // Raised even when nothing was cached for the level, because a query may be
                    // reading its rows right now and compares this number before caching them.
                    _levelVersions[level] = _levelVersions.GetValueOrDefault(level) + 1;
                }
    }

    private void ClearLevelCache()
    {
        lock (_levelGate)
        {
            _levelCache.Clear();
            // One epoch stands for all levels, including those that have no entry in
            // _levelVersions yet but may be under way in a read.
            _levelEpoch++;
        }
    }

    /// <summary>Puts a stored state on the board; true when the world top 100 may have changed.</summary>
    private bool Apply(StoredPlayer p)
    {
        // Ranks before and after the write; a value of 0 counts as outside. A move from 140 to 98
        // touches the top, one from 140 to 120 does not, and hiding the player at rank 5 does,
        // through the rank before.
        int before, after = 0;
        if (p.Hidden) _board.Remove(p.PlayerId, out before);
        else _board.Set(new RankKey(p.Score, p.ScoreAt, p.PlayerId), out before, out after);
        // A profile change of a top player shows too, so any write to a top player counts.
        return (before is > 0 and <= WorldTopSize) || (after is > 0 and <= WorldTopSize);
    }

    private void InvalidateTop()
    {
        // Raised before the list is dropped, so a rebuild that makes its comparison from here on
        // finds a different version and does not publish what it read.
        Interlocked.Increment(ref _topVersion);
        _top = null;
    }

    private async Task<WorldTop> WorldTopAsync(CancellationToken ct)
    {
        var top = _top;
        if (top != null) return top;
        // One rebuild at a time; those who waited use the fresh one.
        await _topBuild.WaitAsync(ct);
        try
        {
            top = _top;
            if (top != null) return top;
            // Read before the board: a commit during the database read then changes the number,
            // and the comparison below sees it.
            long version = Interlocked.Read(ref _topVersion);
            var keys = _board.Range(0, WorldTopSize);
            var rows = await _store.GetPlayersAsync(keys.Select(k => k.PlayerId).ToList(), ct);
            var sb = new StringBuilder(keys.Count * 96);
            var ends = new List<int>(keys.Count);
            var bytes = new List<byte>();
            foreach (var key in keys)
            {
                // Board and database are read at different moments, so a player may have been
                // hidden or deleted in between. The row is left out, and the list can be shorter
                // than the board's range.
                if (!rows.TryGetValue(key.PlayerId, out var row) || row.Hidden) continue;
                sb.Clear();
                AppendRow(sb, row, key);
                bytes.AddRange(Encoding.UTF8.GetBytes(sb.ToString()));
                ends.Add(bytes.Count);
            }
            top = new WorldTop(bytes.ToArray(), ends.ToArray());
            // An overtaken list still answers this caller but is not kept, so the next query
            // builds a new one.
            if (Interlocked.Read(ref _topVersion) == version) _top = top;
            return top;
        }
        finally { _topBuild.Release(); }
    }

    private async Task<string> RenderRowsAsync(List<RankKey> keys, CancellationToken ct)
    {
        var rows = await _store.GetPlayersAsync(keys.Select(k => k.PlayerId).ToList(), ct);
        var sb = new StringBuilder(keys.Count * 96);
        // The rows come back keyed by id, so walking the keys is what keeps the board's order.
        foreach (var key in keys)
            if (rows.TryGetValue(key.PlayerId, out var row) && !row.Hidden) AppendRow(sb, row, key);
        return sb.ToString();
    }

    /// <summary>
    /// One line of "name;avatar;score;id". The score comes from the board key, not the row, so the
    /// scores shown agree with the order of the lines even if the row has changed since.
    /// </summary>
    private static void AppendRow(StringBuilder sb, PlayerRow row, RankKey key) =>
        sb.Append(FieldRules.RowName(row.Name)).Append(';')
          .Append(FieldRules.RowAvatar(row.Avatar)).Append(';')
          .Append(key.Score.ToString(CultureInfo.InvariantCulture)).Append(';')
          .Append(row.PlayerId).Append('\n');

    /// <summary>PostgreSQL with several instances: read the changes every instance made and apply them.</summary>
    private async Task FollowChangesAsync()
    {
        var ct = _stop.Token;
        var lastReconcile = _settings.Clock.GetTimestamp();
        while (!ct.IsCancellationRequested)
        {
            try
            {
                await Task.Delay(_o.ChangeFeedInterval, _settings.Clock, ct);
                if (_settings.Clock.GetElapsedTime(lastReconcile) >= _o.ReconcileInterval)
                {
                    await ReconcileAsync(ct);
                    // Set only after a reload that succeeded. When ReconcileAsync throws, the
                    // error is logged and the next round tries the reload again instead of waiting
                    // a whole interval.
                    lastReconcile = _settings.Clock.GetTimestamp();
                }
                else await PollChangesAsync(ct);
            }
            catch (OperationCanceledException) when (ct.IsCancellationRequested) { return; }
            catch (Exception e) { _log.LogWarning("Reading the change feed failed: {Message}", e.Message); }
        }
    }

    /// <summary>One round of the change feed.</summary>
    internal async Task PollChangesAsync(CancellationToken ct = default)
    {
        // Sequence numbers become visible in commit order, not number order: look back by the overlap,
        // and apply idempotently (each row read is the player's whole current state).
        var changes = await _store.ChangesAfterAsync(Math.Max(0, _feedSeq - _o.ChangeFeedOverlap), FeedBatch, ct);
        await IoThreads.LeaveAsync(); // up to thousands of board updates
        bool touchesTop = false;
        foreach (var (player, seq) in changes)
        {
            touchesTop |= Apply(player);
            _profiles.Forget(player.PlayerId, seq); // another instance may have changed the name; our own writes are kept
            // The overlap brings old changes round again, so only a higher number counts. With
            // _feedSeq at 500 and an overlap of 100, a poll asks for changes after 400 and may
            // meet 401 to 500 a second time.
            if (seq > _feedSeq) _feedSeq = seq;
        }
        if (touchesTop) InvalidateTop();
    }

    /// <summary>Reads the whole board again; this is also how deletions made elsewhere arrive.</summary>
    internal async Task ReconcileAsync(CancellationToken ct = default)
    {
        var (keys, seq) = await _store.LoadBoardAsync(ct);
        await IoThreads.LeaveAsync(); // a whole new board
        _board.Load(keys);
        _feedSeq = Math.Max(_feedSeq, seq);
        // Names, the top list and the level lists may all differ from what was cached, since the
        // reload does not tell which players changed. They are dropped after the new board is in
        // place, so rebuilds start from it.
        _profiles.Clear();
        InvalidateTop();
        ClearLevelCache();
    }

    /// <summary>
    /// SQLite: WAL checkpoints four times a second beside the writer, so its commits seldom wait for one.
    /// On a thread of its own: a checkpoint blocks for its writes and syncs, and must not hold a pool thread.
    /// </summary>
    private Task StartCheckpointThread()
    {
        var ct = _stop.Token;
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        new Thread(() =>
        {
            // WaitOne returns false when the interval has passed and true on cancellation, so the
            // wait is both the timer and the way out of the loop.
            while (!ct.WaitHandle.WaitOne(CheckpointInterval))
            {
                try { _store.CheckpointAsync(ct).GetAwaiter().GetResult(); }
                catch (OperationCanceledException) when (ct.IsCancellationRequested) { break; }
                catch (Exception e) { _log.LogWarning("A WAL checkpoint failed: {Message}", e.Message); }
            }
            // Lets DisposeAsync wait for the thread like any other background task, so the store
            // is not closed under a running checkpoint.
            done.SetResult();
        }) { IsBackground = true, Name = "score checkpoints" }.Start();
        return done.Task;
    }

    /// <summary>Purges expired audit rows in small batches, away from the write path.</summary>
    private async Task MaintainAsync()
    {
        var ct = _stop.Token;
        while (!ct.IsCancellationRequested)
        {
            try
            {
                await Task.Delay(TimeSpan.FromMinutes(1), _settings.Clock, ct);
                long now = _settings.Clock.GetUtcNow().UtcTicks;
                long acceptedBefore = now - TimeSpan.FromDays(_o.AuditRetentionDays).Ticks;
                long flaggedBefore = now - TimeSpan.FromDays(_o.FlaggedAuditRetentionDays).Ticks;
                await using var c = await _store.OpenConnectionAsync(ct);
                // At most 20 batches of 1000 rows a minute, so a large backlog is spread over
                // several rounds. A batch that is not full means nothing is left: 2500 expired
                // rows take batches of 1000, 1000 and 500.
                for (int i = 0; i < 20; i++)
                    if (await _store.PurgeAuditAsync(c, acceptedBefore, flaggedBefore, 1000, ct) < 1000) break;
                await Accounts.PurgeExpiredTokensAsync(ct);
            }
            catch (OperationCanceledException) when (ct.IsCancellationRequested) { return; }
            catch (Exception e) { _log.LogWarning("Purging the post audit failed: {Message}", e.Message); }
        }
    }

    // ================================================================ helpers

    /// <summary>Each named field present exactly once; a missing or repeated one is a 400.</summary>
    private static bool Fields(IFormCollection form, out Answer error, out FormFields fields, params ReadOnlySpan<string> names)
    {
        fields = new FormFields(form);
        foreach (var name in names)
        {
            // Answered directly and not through Reject, so a malformed form does not appear in the
            // rejection metrics. The reason names the field, as in "missing-score".
            if (!form.TryGetValue(name, out var values) || values.Count == 0) { error = Answer.Error(400, "missing-" + name); return false; }
            if (values.Count > 1) { error = Answer.Error(400, "repeated-" + name); return false; }
        }
        error = default;
        return true;
    }

    /// <summary>The fields of a form that <see cref="Fields"/> checked: each one's single value, read in place.</summary>
    private readonly struct FormFields(IFormCollection form)
    {
        /// <summary>
        /// Relies on Fields having checked the name: reading one that was not in its list throws
        /// when the form lacks it. A null value reads as empty text.
        /// </summary>
        public string this[string name] => form[name][0] ?? "";
    }

    /// <summary>An integer limit, clamped to 1..100; not an integer: false.</summary>
    private static bool TryLimit(string text, out int limit)
    {
        // "20" gives 20, "0" and "-5" give 1, and "500" gives 100. Twenty nines do not fit a long,
        // yet are all digits and so also give 100; "abc", "1.5" and empty text return false.
        limit = 0;
        if (!long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long value))
        {
            // A huge number is still a number: clamp it.
            string digits = text.StartsWith('-') ? text[1..] : text;
            if (digits.Length == 0 || !digits.All(ch => ch is >= '0' and <= '9')) return false;
            value = text.StartsWith('-') ? long.MinValue : long.MaxValue;
        }
        limit = (int)Math.Clamp(value, 1, WorldTopSize);
        return true;
    }

    private Answer Reject(string reason, int status)
    {
        Metrics.CountRejected(reason);
        return Answer.Error(status, reason);
    }

    private Answer RejectAudited(string reason, AuditEndpoint endpoint, string id, int? level, long? score, long? k, byte[]? ipHash, string? device, long now)
    {
        // Kept in full for moderation; written with the next group commit, nobody waits for it.
        _writer.TryEnqueue(new AuditWrite { Audit = new AuditEntry(now, endpoint, id, level, score, k, reason, ipHash, device) });
        // The result of TryEnqueue is ignored on purpose of the answer: the client gets its 400
        // whether or not the audit row could be queued.
        return Reject(reason, 400);
    }

    /// <summary>
    /// Looser than the decoder, which refuses leading zeros and values beyond the tick range: the
    /// audit keeps whatever number was sent, or null when the text is not all digits or overflows.
    /// </summary>
    private static long? TryK(string text) => long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var k) ? k : null;

    private static string SafeDevice(string device) => device.Length > FieldRules.MaxDeviceLength ? device[..FieldRules.MaxDeviceLength] : device;

    /// <summary>
    /// Salted SHA-256 cut to its first 16 bytes. With the same salt an address gives the same
    /// value, so audit rows can be matched without holding the address itself. No address gives
    /// null.
    /// </summary>
    private byte[]? HashIp(string? ip)
    {
        if (string.IsNullOrEmpty(ip)) return null;
        var salt = _store.AuditSalt;
        int length = salt.Length + Encoding.UTF8.GetByteCount(ip);
        // Short inputs stay on the stack; the bound of 256 bytes keeps a long address text from
        // taking an unbounded amount of it.
        Span<byte> input = length <= 256 ? stackalloc byte[length] : new byte[length];
        salt.CopyTo(input);
        Encoding.UTF8.GetBytes(ip, input[salt.Length..]);
        Span<byte> hash = stackalloc byte[32];
        SHA256.HashData(input, hash);
        return hash[..16].ToArray();
    }

    /// <summary>
    /// Shared by concurrent queries, and answers point straight into Bytes, so neither array may be
    /// changed once the list has been built.
    /// </summary>
    private sealed record WorldTop(byte[] Bytes, int[] Ends);
}
