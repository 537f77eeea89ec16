using Tidefray.ScoreServer.Storage;

namespace Tidefray.ScoreServer.Scoring;

/// <summary>One unit of work for the single writer; completed only after its transaction committed.</summary>
internal abstract class WriteItem
{
    public readonly TaskCompletionSource Completion = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>Audit row written in the same transaction.</summary>
    public AuditEntry? Audit { get; init; }
}

internal sealed class ScoreWrite(ScorePostData post) : WriteItem
{
    public ScorePostData Post { get; } = post;
    public UpsertedPlayer Result { get; set; }
    public StoredPlayer Stored => Result.Stored;
}

internal sealed class LevelWrite(LevelPostData post) : WriteItem
{
    public LevelPostData Post { get; } = post;
    public int Best { get; set; }
}

/// <summary>A rejected post's audit row; nobody waits for it.</summary>
internal sealed class AuditWrite : WriteItem;

internal enum AdminAction
{
    Hide,
    Unhide,
    Delete,
}

internal sealed class AdminWrite(string playerId, AdminAction action) : WriteItem
{
    public string PlayerId { get; } = playerId;
    public AdminAction Action { get; } = action;
    public StoredPlayer? Stored { get; set; }
    public bool Found { get; set; }
}

/// <summary>A guest's scores taken over by an account at its first login on the guest's machine.</summary>
internal sealed class AdoptWrite(AccountRow account, string guestId, string device, string avatar) : WriteItem
{
    public AccountRow Account { get; } = account;
    public string GuestId { get; } = guestId;
    public string Device { get; } = device;
    public string Avatar { get; } = avatar;
    public AdoptOutcome Outcome { get; set; }
    public StoredPlayer? StoredAccount { get; set; }
    public StoredPlayer? StoredGuest { get; set; }
}
