using System.Security.Cryptography;

namespace Store;

/// <summary>
/// The accounts of the login service and what can be done with them: register, log in, check and
/// end sessions, record the real-name check, issue play tokens, add up play time and answer the
/// play-time rule. Every change is saved at once when a data folder is set (<see cref="Open"/>);
/// otherwise the accounts live as long as the store. Safe to use from several threads.
/// </summary>
public sealed class AccountBook
{
    public const string SessionKind = "session";
    public const string PlayKind = "play";

    private readonly object _gate = new();
    private List<AccountRecord> _accounts = [];
    private AccountFile? _file;
    private volatile AccountConfig _config = new();
    private HashSet<DateOnly> _holidays = [];

    /// <summary>The service's settings; replace it whole to change them.</summary>
    public AccountConfig Config
    {
        get => _config;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _holidays = MinorPlayRule.Holidays(value.Holidays);
            _config = value;
        }
    }

    /// <summary>The accounts file, once <see cref="Open"/> set one.</summary>
    public string? FilePath => _file?.Path;

    /// <summary>The service's clock: the configured pinned moment, or the system's time.</summary>
    public DateTimeOffset Now => _config.Now ?? DateTimeOffset.UtcNow;

    /// <summary>Keeps the accounts in <paramref name="folder"/>, reading the ones saved there before.</summary>
    /// <exception cref="InvalidDataException">The accounts file there cannot be read.</exception>
    public void Open(string folder)
    {
        var file = new AccountFile(folder);
        var accounts = file.Read();
        lock (_gate)
        {
            _file = file;
            _accounts = accounts;
        }
    }

    /// <summary>Reads the settings from a JSON file.</summary>
    /// <exception cref="InvalidDataException">The file cannot be read or holds a bad value.</exception>
    public void LoadConfig(string path)
    {
        try
        {
            Config = System.Text.Json.JsonSerializer.Deserialize<AccountConfig>(File.ReadAllText(path))
                ?? throw new InvalidDataException("the file holds JSON null");
        }
        catch (Exception e) when (e is IOException or System.Text.Json.JsonException or InvalidDataException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"Cannot read the account service's settings '{path}': {e.Message}", e);
        }
    }

    /// <summary>True when <paramref name="clientId"/> and <paramref name="clientToken"/> are the configured client's.</summary>
    public bool IsClient(string clientId, string clientToken)
    {
        var config = _config;
        return config.ClientId.Length > 0 && config.ClientToken.Length > 0
            && Same(clientId, config.ClientId) && Same(clientToken, config.ClientToken);
    }

    /// <summary>Creates an account and logs it in; null when the name is taken.</summary>
    public (AccountRecord Account, string Session)? Register(string account, string password)
    {
        var (salt, hash) = PasswordHash.Create(password, _config.Pbkdf2Iterations);
        lock (_gate)
        {
            if (Find(account) is not null)
                return null;
            var record = new AccountRecord
            {
                UserId = Convert.ToHexString(RandomNumberGenerator.GetBytes(12)).ToLowerInvariant(),
                Account = account, Salt = salt, Hash = hash, Iterations = _config.Pbkdf2Iterations,
            };
            _accounts.Add(record);
            var session = Issue(record, SessionKind, TimeSpan.FromDays(_config.SessionDays));
            Save();
            return (record, session);
        }
    }

    /// <summary>A new session for the account when the password is right; null otherwise.</summary>
    public (AccountRecord Account, string Session)? Login(string account, string password)
    {
        AccountRecord? record;
        lock (_gate)
            record = Find(account);
        // Unknown names cost a hash too, so the answer's time does not tell which names exist.
        if (record is null)
        {
            PasswordHash.Create(password, _config.Pbkdf2Iterations);
            return null;
        }
        if (!PasswordHash.Verify(password, record.Salt, record.Hash, record.Iterations))
            return null;
        lock (_gate)
        {
            var session = Issue(record, SessionKind, TimeSpan.FromDays(_config.SessionDays));
            Save();
            return (record, session);
        }
    }

    /// <summary>The account a live token of <paramref name="kind"/> was issued to, or null.</summary>
    public AccountRecord? OwnerOf(string token, string kind)
    {
        if (token.Length == 0)
            return null;
        var digest = ServiceToken.Digest(token);
        var now = Now;
        lock (_gate)
            return _accounts.FirstOrDefault(a => a.Tokens.Any(t => t.Kind == kind && t.Expires > now && Same(t.Digest, digest)));
    }

    /// <summary>Ends the session <paramref name="token"/>, the play tokens of its account and its running play session.</summary>
    public bool Logout(string token)
    {
        var digest = ServiceToken.Digest(token);
        AccountRecord? record;
        lock (_gate)
            record = _accounts.FirstOrDefault(a => a.Tokens.Any(t => t.Kind == SessionKind && Same(t.Digest, digest)));
        if (record is null)
            return false;
        ReportPlay(record, entering: false);
        lock (_gate)
        {
            record.Tokens.RemoveAll(t => t.Kind == PlayKind || Same(t.Digest, digest));
            Save();
        }
        return true;
    }

    /// <summary>A new play token for an account whose age is known; null while it has none.</summary>
    public string? PlayToken(AccountRecord account)
    {
        lock (_gate)
        {
            if (account.BirthDate is null)
                return null;
            var token = Issue(account, PlayKind, TimeSpan.FromHours(_config.PlayTokenHours));
            Save();
            return token;
        }
    }

    /// <summary>Records the real-name check's birth date and identity digest, once per account.</summary>
    /// <returns>False when the account already passed the check.</returns>
    public bool RecordIdentity(AccountRecord account, DateOnly birthDate, string identityNumber)
    {
        lock (_gate)
        {
            if (account.BirthDate is not null)
                return false;
            account.BirthDate = birthDate;
            account.IdentityDigest = ServiceToken.Digest(identityNumber.ToUpperInvariant());
            Save();
            return true;
        }
    }

    /// <summary>The age range of the account at the service's date; -1 before the real-name check.</summary>
    public int AgeRange(AccountRecord account) =>
        account.BirthDate is { } birth ? ResidentId.AgeRange(ResidentId.Age(birth, DateOnly.FromDateTime(LocalNow))) : -1;

    /// <summary>Starts or ends a play session; an end adds the session's time to the day it started on.</summary>
    public long ReportPlay(AccountRecord account, bool entering)
    {
        var now = Now;
        lock (_gate)
        {
            if (entering)
                account.PlayingSince ??= now;
            else if (account.PlayingSince is { } since)
            {
                var day = Day(since);
                account.Played[day] = account.Played.GetValueOrDefault(day) + (long)Math.Max(0, (now - since).TotalSeconds);
                account.PlayingSince = null;
            }
            Save();
            return PlayedToday(account, now);
        }
    }

    /// <summary>The play-time answer for <paramref name="account"/> now, a minor's reminder written in <paramref name="texts"/> (Chinese when not given).</summary>
    public PlayTimeAnswer Playable(AccountRecord account, PlayRuleTexts? texts = null)
    {
        long played;
        lock (_gate)
            played = PlayedToday(account, Now);
        return MinorPlayRule.Answer(AgeRange(account), LocalNow, played, _holidays, texts);
    }

    private DateTime LocalNow => Now.ToOffset(TimeSpan.FromHours(_config.UtcOffsetHours)).DateTime;

    private string Day(DateTimeOffset moment) =>
        moment.ToOffset(TimeSpan.FromHours(_config.UtcOffsetHours)).ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture);

    // Today's finished sessions plus the running one.
    private long PlayedToday(AccountRecord account, DateTimeOffset now)
    {
        var played = account.Played.GetValueOrDefault(Day(now));
        if (account.PlayingSince is { } since && Day(since) == Day(now))
            played += (long)Math.Max(0, (now - since).TotalSeconds);
        return played;
    }

    private AccountRecord? Find(string account) =>
        _accounts.FirstOrDefault(a => string.Equals(a.Account, account, StringComparison.OrdinalIgnoreCase));

    private string Issue(AccountRecord account, string kind, TimeSpan lifetime)
    {
        var now = Now;
        account.Tokens.RemoveAll(t => t.Expires <= now);
        var token = ServiceToken.New();
        account.Tokens.Add(new TokenRecord { Kind = kind, Digest = ServiceToken.Digest(token), Expires = now + lifetime });
        return token;
    }

    private void Save() => _file?.Write(_accounts);

    private static bool Same(string a, string b) =>
        CryptographicOperations.FixedTimeEquals(System.Text.Encoding.UTF8.GetBytes(a), System.Text.Encoding.UTF8.GetBytes(b));
}
