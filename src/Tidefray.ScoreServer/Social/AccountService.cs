using System.Security.Cryptography;
using System.Text;
using Tidefray.ScoreServer.Scoring;
using Tidefray.ScoreServer.Storage;

namespace Tidefray.ScoreServer.Social;

/// <summary>
/// Accounts of the social-network stand-in: registration, password logins that hand out bearer
/// tokens, and the token check of every call made on a player's behalf. Passwords and tokens are
/// never logged, echoed or stored in the clear (a token is kept as its SHA-256).
/// </summary>
internal sealed class AccountService
{
    public const string IdPrefix = "sn-";
    public const int MinPasswordLength = 8;
    public const int MaxPasswordLength = 128;
    public const int MaxPendingRequests = 200;

    /// <summary>The permissions every token grants (the ones the game asks for).</summary>
    public static readonly string[] Permissions = ["public_profile", "email"];

    private readonly ScoreStore _store;
    private readonly ScoreSettings _settings;
    private readonly ScoreServerOptions _o;
    private readonly FixedWindowCounter _failedPerName;
    private readonly FixedWindowCounter _failedPerAddress;

    public AccountService(ScoreStore store, ScoreSettings settings)
    {
        _store = store;
        _settings = settings;
        _o = settings.Options;
        _failedPerName = new FixedWindowCounter(_o.LoginAttemptsPerName, _o.LoginWindow, settings.Clock);
        _failedPerAddress = new FixedWindowCounter(_o.LoginAttemptsPerAddress, _o.LoginWindow, settings.Clock);
    }

    public ScoreStore Store => _store;
    public ScoreServerOptions Options => _o;

    private long Now => _settings.Clock.GetUtcNow().UtcTicks;

    /// <summary>Trimmed and lower-cased; null unless 3 to 32 of a–z, 0–9, '_', '.', '-' (and not an id's form).</summary>
    public static string? FoldLogin(string? text)
    {
        if (text == null) return null;
        string login = text.Trim().ToLowerInvariant();
        if (login.Length is < 3 or > 32 || login.StartsWith(IdPrefix, StringComparison.Ordinal)) return null;
        foreach (char ch in login)
            if (!(ch is >= 'a' and <= 'z' or >= '0' and <= '9' or '_' or '.' or '-')) return null;
        return login;
    }

    /// <summary>An account id: "sn-" and 16 hex digits, never to be mistaken for a guest.</summary>
    public static bool IsAccountId(string id) => id.StartsWith(IdPrefix, StringComparison.OrdinalIgnoreCase);

    public static string NewAccountId() => IdPrefix + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(8));

    public async Task<SocialResult<AccountRow>> RegisterAsync(string? username, string? password, string? name, string? email,
        string address, CancellationToken ct)
    {
        string? login = FoldLogin(username);
        if (login == null)
            return SocialResult<AccountRow>.Fail(400, "The login name must be 3 to 32 letters a-z, digits, '_', '.' or '-'.", "invalid_username");
        if (password == null || password.Length < MinPasswordLength || password.Length > MaxPasswordLength)
            return SocialResult<AccountRow>.Fail(400, $"The password must be {MinPasswordLength} to {MaxPasswordLength} characters.", "invalid_password");
        string display = FieldRules.CleanName(name ?? "");
        if (display.Length == 0) display = login;
        string mail = (email ?? "").Trim();
        if (mail == "nomail") mail = "";
        if (mail.Length > 0 && (!FieldRules.IsValidEmail(mail) || !mail.Contains('@') || mail.Contains(';') || mail.Any(char.IsWhiteSpace)))
            return SocialResult<AccountRow>.Fail(400, "The e-mail address is not valid.", "invalid_email");
        // A new account costs a password hash: it draws on the same per-address budget as failed logins.
        if (!_failedPerAddress.TryTake(address))
            return SocialResult<AccountRow>.Fail(429, "Too many attempts from this address; try again later.", "too_many_attempts");

        var (hash, salt) = PasswordHasher.Hash(password, _o.PasswordIterations);
        var account = new AccountRow(NewAccountId(), login, display, mail);
        if (!await _store.InsertAccountAsync(account, hash, salt, _o.PasswordIterations, Now, ct))
        {
            // The login name is taken (an id clash of 64 random bits is not worth a retry path of its own).
            return SocialResult<AccountRow>.Fail(409, "That login name is taken.", "username_taken");
        }
        return SocialResult<AccountRow>.Ok(account);
    }

    /// <summary>A password login; on success a fresh token and its lifetime.</summary>
    public async Task<SocialResult<(string Token, AccountRow Account)>> LoginAsync(string? username, string? password, string address,
        CancellationToken ct)
    {
        string nameKey = (username ?? "").Trim().ToLowerInvariant();
        if (!_failedPerAddress.HasLeft(address) || !_failedPerName.HasLeft(nameKey))
            return SocialResult<(string, AccountRow)>.Fail(429, "Too many failed logins; try again later.", "too_many_attempts");

        string? login = FoldLogin(username);
        var secret = login == null ? null : await _store.GetAccountSecretAsync(login, ct);
        await Http.IoThreads.LeaveAsync(); // the password hash takes a good part of a second
        bool ok;
        if (secret == null)
        {
            // As slow as a real check, so the timing does not tell which names exist.
            PasswordHasher.Verify(password ?? "", new byte[PasswordHasher.HashBytes], new byte[PasswordHasher.SaltBytes], _o.PasswordIterations);
            ok = false;
        }
        else ok = password != null && PasswordHasher.Verify(password, secret.Hash, secret.Salt, secret.Iterations);
        if (!ok)
        {
            _failedPerAddress.TryTake(address);
            _failedPerName.TryTake(nameKey);
            return SocialResult<(string, AccountRow)>.Fail(400, "Wrong login name or password.", "invalid_grant");
        }

        string token = Base64Url(RandomNumberGenerator.GetBytes(32));
        long now = Now;
        await _store.InsertTokenAsync(TokenHash(token), secret!.Account.Id, now + _o.TokenLifetime.Ticks, now, ct);
        return SocialResult<(string, AccountRow)>.Ok((token, secret.Account));
    }

    public Task RevokeAsync(string token, CancellationToken ct) => _store.DeleteTokenAsync(TokenHash(token), ct);

    /// <summary>The account of an "Authorization: Bearer ..." header, or null when it is missing, unknown or expired.</summary>
    public async Task<AccountRow?> AuthenticateAsync(string? authorization, CancellationToken ct)
    {
        string? token = BearerToken(authorization);
        if (token == null) return null;
        return await _store.AccountOfTokenAsync(TokenHash(token), Now, ct);
    }

    /// <summary>
    /// A post for an account id must carry that account's token; every other id posts as a guest.
    /// </summary>
    public async Task<bool> MayPostAsAsync(string playerId, string? authorization, CancellationToken ct)
    {
        if (!IsAccountId(playerId)) return true;
        await Http.IoThreads.LeaveAsync(); // the token is looked up in the database, which may block (SQLite)
        var account = await AuthenticateAsync(authorization, ct);
        return account != null && account.Id == playerId;
    }

    public static string? BearerToken(string? authorization)
    {
        if (string.IsNullOrEmpty(authorization)) return null;
        const string scheme = "Bearer ";
        if (!authorization.StartsWith(scheme, StringComparison.OrdinalIgnoreCase)) return null;
        string token = authorization[scheme.Length..].Trim();
        return token.Length is > 0 and <= 256 ? token : null;
    }

    public Task<int> PurgeExpiredTokensAsync(CancellationToken ct) => _store.PurgeTokensAsync(Now, ct);

    /// <summary>Where other players' clients load this account's picture from.</summary>
    public string AvatarOf(string accountId) => _settings.AvatarPrefix + accountId + "/picture?g&width=128&height=128";

    public long NowTicks => Now;

    private static byte[] TokenHash(string token) => SHA256.HashData(Encoding.UTF8.GetBytes(token));

    private static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}

/// <summary>A value, or the status, message and code of the social network's error answer.</summary>
internal readonly record struct SocialResult<T>(T? Value, int Status, string Message, string Code)
{
    public bool IsOk => Status == 200;
    public static SocialResult<T> Ok(T value) => new(value, 200, "", "");
    public static SocialResult<T> Fail(int status, string message, string code) => new(default, status, message, code);
}
