using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using Game.Net;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace DevServer;

/// <summary>
/// Checks one request and answers it: the fields in the order sent, the signature over them, the command,
/// the allowed fields and their lengths, the player and the token; then the command runs in one
/// transaction that is rolled back unless it answers "rs" 0. A refused request changes nothing.
/// Requests of different players run side by side, kept apart by their transactions; the requests of
/// one player are taken one at a time in the order they arrive.
/// </summary>
public sealed class RequestGate
{
    /// <summary>The leading fields every request may carry, with their longest values.</summary>
    public static readonly IReadOnlyList<FieldSpec> BaseFieldSpecs =
    [
        new("dev", 8), new("aKey", 32), new("mk", 8), new("av", 32), new("la", 32), new("un", 11), new("ut", 128),
    ];

    private static readonly string[] RequiredBaseFields = ["aKey", "mk", "av", "la"];

    private readonly Store _store;
    private readonly ContentCatalog _content;
    private readonly DevServerOptions _options;
    private readonly byte[] _signKey;
    private readonly Dictionary<string, CommandSpec> _commands = new(StringComparer.Ordinal);
    // By command: each field it accepts with its longest value, looked up once a field.
    private readonly Dictionary<string, Dictionary<string, int>> _allowedFields = new(StringComparer.Ordinal);
    private readonly int _maxValueLength;
    private readonly UserQueues _queues = new();
    private readonly ILogger? _log;
    private readonly long _firstSeasonWeek;

    public RequestGate(Store store, ContentCatalog content, DevServerOptions options, string signKey, IEnumerable<CommandSpec> commands,
        ILogger? log = null)
    {
        _log = log;
        _firstSeasonWeek = store.FirstSeasonWeek(options.Time.GetUtcNow().ToUnixTimeSeconds());
        _store = store;
        _content = content;
        _options = options;
        _signKey = Encoding.UTF8.GetBytes(signKey);
        _hmac = new ThreadLocal<IncrementalHash>(() => IncrementalHash.CreateHMAC(HashAlgorithmName.SHA256, _signKey));
        foreach (var c in commands)
        {
            _commands.Add(c.Code, c);
            // The leading fields first: a command's own field of the same name does not widen them.
            var allowed = new Dictionary<string, int>(StringComparer.Ordinal);
            foreach (var f in BaseFieldSpecs.Concat(c.Fields)) allowed.TryAdd(f.Name, f.MaxLength);
            _allowedFields.Add(c.Code, allowed);
        }
        _maxValueLength = BaseFieldSpecs.Concat(_commands.Values.SelectMany(c => c.Fields)).Max(f => f.MaxLength);
    }

    /// <summary>The reply text for one raw form body and its "HMAC-SHA256" header value.</summary>
    public string Handle(string body, string? signature, string remoteAddress = "") =>
        HandleAsync(body, signature, remoteAddress).GetAwaiter().GetResult();

    /// <summary>The reply text for one raw form body, its "HMAC-SHA256" header value and the sender's address.</summary>
    public async Task<string> HandleAsync(string body, string? signature, string remoteAddress = "") =>
        (await HandleReplyAsync(body, signature, remoteAddress).ConfigureAwait(false)).ToJsonString();

    /// <summary>The reply object for one request, for a caller that writes it out itself.</summary>
    public async ValueTask<JsonObject> HandleReplyAsync(string body, string? signature, string remoteAddress = "")
    {
        var now = _options.Time.GetUtcNow().ToUnixTimeSeconds();
        var res = Check(body, signature, out var aKey, out var accepted);
        if (res is null)
        {
            var a = accepted!.Value;
            // The player is checked before the request joins the player's queue: a request that names
            // another player's number with a wrong token is refused without waiting behind that player's
            // requests, so a stranger cannot hold a player up.
            int userNo = 0;
            if (a.Command.NeedsUser) res = CheckUser(a.Command, a.Fields, out userNo);
            if (res is null)
                using (await _queues.EnterAsync(userNo).ConfigureAwait(false))
                    res = await RunAsync(a.Command, a.Fields, userNo, now, remoteAddress).ConfigureAwait(false);
        }
        _options.CommandHandled?.Invoke(aKey ?? "", res);
        return new JsonObject { ["res"] = res, ["stm"] = now, ["sckon"] = 0, ["ntcIdx"] = 0 };
    }

    private readonly record struct Accepted(CommandSpec Command, RequestFields Fields);

    /// <summary>Everything that needs no database: a refusal, or none and the request to run.</summary>
    private JsonObject? Check(string body, string? signature, out string? aKey, out Accepted? accepted)
    {
        aKey = null;
        accepted = null;
        if (!FormBody.TryParse(body, _maxValueLength, out var fields, out var parseError))
            return Res.Refuse(ResultCodes.MalformedRequest, "Malformed request: " + parseError);

        if (!SignatureMatches(fields, signature))
            return Res.Refuse(ResultCodes.BadSignature, "Request signature does not match");

        aKey = new RequestFields(fields).Find("aKey");
        if (aKey is null) return Res.Refuse(ResultCodes.MalformedRequest, "Malformed request: no command");
        if (!_commands.TryGetValue(aKey, out var command)) return Res.Refuse(ResultCodes.UnknownCommand, "Unknown command");
        var request = new RequestFields(fields, command.Entry);

        var allowedFields = _allowedFields[aKey];
        foreach (var (key, value) in fields)
        {
            if (!allowedFields.TryGetValue(key, out var maxLength))
                return Res.Refuse(ResultCodes.MalformedRequest, "Malformed request: unexpected field " + key);
            if (value.Length > maxLength) return Res.Refuse(ResultCodes.InvalidField, "Field too long: " + key);
        }
        foreach (var key in RequiredBaseFields)
            if (request.Find(key) is null) return Res.Refuse(ResultCodes.MalformedRequest, "Malformed request: no " + key);

        accepted = new Accepted(command, request);
        return null;
    }

    // A command runs first on a session that only reads (no write lock, beside the writes of other
    // players); one that turns out to write is rolled back and run again as a write. A command seen
    // writing goes to the writing session at once for its next WriterRuns requests, as long as it goes on
    // writing there: a run that wrote nothing makes it a read again, so a command that writes only now
    // and then (a table's first version) is a read from its next request on, and one that always writes
    // wastes one try in WriterRuns. Sent to the writing session while another process holds the
    // database, it is tried as a read first after all: this time it may need no write.
    private const int WriterRuns = 64;
    private readonly ConcurrentDictionary<string, int> _writerRunsLeft = new(StringComparer.Ordinal);
    private readonly WriteQueue _writes = new();

    private async ValueTask<JsonObject> RunAsync(CommandSpec command, RequestFields request, int userNo, long now, string remoteAddress)
    {
        try
        {
            if (_writerRunsLeft.TryGetValue(command.Code, out var left) && left > 0)
            {
                _writerRunsLeft[command.Code] = left - 1;
                var direct = await _writes.RunAsync(() => RunOnWriter(command, request, userNo, now, remoteAddress, waitForOthers: false))
                    .ConfigureAwait(false);
                if (direct is not null) return direct;
            }
            var read = RunOn(_store.RentReader(), command, request, userNo, now, remoteAddress);
            if (read is not null) return read;
            _writerRunsLeft[command.Code] = WriterRuns;
            return (await _writes.RunAsync(() => RunOnWriter(command, request, userNo, now, remoteAddress, waitForOthers: true))
                .ConfigureAwait(false))!;
        }
        catch (Exception e) when (e is not FieldException)
        {
            return FaultRefusal(command.Code, e);
        }
    }

    /// <summary>
    /// Runs the command on the writing session, once the writes before it in this process have ended;
    /// null when <paramref name="waitForOthers"/> is false and another process holds the database.
    /// </summary>
    private JsonObject? RunOnWriter(CommandSpec command, RequestFields request, int userNo, long now, string remoteAddress, bool waitForOthers)
    {
        var rent = _store.RentWriterAsync();
        var writer = rent.IsCompletedSuccessfully ? rent.Result : rent.AsTask().GetAwaiter().GetResult();
        int changesBefore = raw.sqlite3_total_changes(writer.Db.Handle);
        var res = RunOn(writer, command, request, userNo, now, remoteAddress, waitForOthers);
        if (res is not null && raw.sqlite3_total_changes(writer.Db.Handle) == changesBefore)
            _writerRunsLeft[command.Code] = 0;
        return res;
    }

    /// <summary>
    /// Runs the command in one transaction on the session and gives the session back; on a reading
    /// session, null when the command tried to write (nothing of it is kept); on the writing session, null
    /// when it was not to wait for another process and another process holds the database.
    /// </summary>
    private JsonObject? RunOn(Session session, CommandSpec command, RequestFields request, int userNo, long now, string remoteAddress,
        bool waitForOthers = true)
    {
        bool write = !session.ReadOnly;
        using var files = ContentCatalog.BeginRequest();
        try
        {
            if (!session.Begin(write, waitForOthers)) return null;
            JsonObject res;
            try
            {
                res = RunInTransaction(session, command, request, userNo, now, remoteAddress);
            }
            catch (SqliteException e) when (!write && (e.SqliteErrorCode & 0xFF) == SQLitePCL.raw.SQLITE_READONLY)
            {
                session.End(commit: false);
                return null;
            }
            session.End(commit: write && res["rs"] is JsonValue rs && rs.GetValueKind() == System.Text.Json.JsonValueKind.Number
                                && command.Commits(rs.GetValue<int>()));
            return res;
        }
        catch
        {
            // The connection may be left in any state: it is closed, and the next request opens another.
            session.MarkBroken();
            throw;
        }
        finally
        {
            _store.Return(session);
        }
    }

    /// <summary>A request that failed in the store or in the server itself: a refusal the client shows, never a trace.</summary>
    private JsonObject FaultRefusal(string code, Exception e)
    {
        if (e is SqliteException se) return StoreRefusal(code, se);
        // A fault of the server itself: the log gets the whole story, the client a refusal it shows.
        _log?.LogError(e, "Request {Command} failed", code);
        return Res.Refuse(ResultCodes.StoreFailed, CommandFailedMessage);
    }

    /// <summary>
    /// A request the store could not serve: busy (another process holds the file) or failing (read-only,
    /// damaged, full). One line goes to the log; the client gets a refusal it shows, never a trace.
    /// </summary>
    private JsonObject StoreRefusal(string code, SqliteException e)
    {
        if ((e.SqliteErrorCode & 0xFF) is SQLitePCL.raw.SQLITE_BUSY or SQLitePCL.raw.SQLITE_LOCKED)
        {
            _log?.LogWarning("Request {Command} refused: the database is busy", code);
            return Res.Refuse(ResultCodes.ServerBusy, ServerBusyMessage);
        }
        _log?.LogError("Request {Command} failed in the database: {Error}", code, e.Message);
        return Res.Refuse(ResultCodes.StoreFailed, StoreFailedMessage);
    }

    public const string ServerBusyMessage = "The server is busy, try again";
    public const string StoreFailedMessage = "The server cannot use its data now, try again later";
    public const string CommandFailedMessage = "The server could not answer this request, try again later";

    private JsonObject RunInTransaction(Session session, CommandSpec command, RequestFields request, int userNo, long now, string remoteAddress)
    {
        var ctx = new CommandContext
        {
            Session = session, Fields = request, UserNo = userNo, Now = now, Content = _content, Options = _options,
            RemoteAddress = remoteAddress, FirstSeasonWeek = _firstSeasonWeek,
        };
        try
        {
            return command.Handler(ctx);
        }
        catch (FieldException e)
        {
            return Res.Refuse(ResultCodes.InvalidField, e.Message);
        }
    }

    private bool SignatureMatches(List<KeyValuePair<string, string>> fields, string? signature)
    {
        if (string.IsNullOrEmpty(signature)) return false;
        Span<byte> sent = stackalloc byte[32];
        if (!Convert.TryFromBase64String(signature, sent, out var n) || n != 32) return false;
        var hmac = _hmac.Value!;
        hmac.AppendData(Encoding.UTF8.GetBytes(NetProtocol.BuildSigningText(fields)));
        Span<byte> expected = stackalloc byte[32];
        hmac.GetHashAndReset(expected);
        return CryptographicOperations.FixedTimeEquals(sent, expected);
    }

    // Each thread keeps its keyed HMAC: a request's signature is checked without setting the key up again.
    private readonly ThreadLocal<IncrementalHash> _hmac;

    // The tokens checked against the store, by player. A token is issued with its player and never
    // changes, and no player is removed, so a token seen once answers later checks without a query;
    // a token that differs from the kept one is looked up again, never refused from here alone.
    private readonly ConcurrentDictionary<int, byte[]> _tokens = new();
    private const int MaxKeptTokens = 100_000;

    /// <summary>What the gate holds by player: queues of players with a request open, and kept tokens.</summary>
    internal (int Queues, int Tokens) HeldByPlayer => (_queues.Count, _tokens.Count);

    /// <summary>The player the request names, with its token: a refusal, or none and the checked number (0 for a new player).</summary>
    private JsonObject? CheckUser(CommandSpec command, RequestFields request, out int userNo)
    {
        userNo = 0;
        var unText = request.Find("un");
        var ut = request.Find("ut");
        if (unText is null || ut is null) return Res.Refuse(ResultCodes.MalformedRequest, "Malformed request: no user");
        // digits only: the runtime's parser alone would take "42\0" as player 42
        if (!FieldText.IsDigits(unText)
            || !int.TryParse(unText, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var un))
            return Res.Refuse(ResultCodes.InvalidField, "Field not a user number: un");
        if (un == 0 && command.AllowsNewUser) return null;

        var sent = Encoding.UTF8.GetBytes(ut);
        if (_tokens.TryGetValue(un, out var kept) && CryptographicOperations.FixedTimeEquals(kept, sent))
        {
            userNo = un;
            return null;
        }
        string? token;
        try
        {
            token = StoredToken(un);
        }
        catch (Exception e)
        {
            return FaultRefusal(command.Code, e);
        }
        if (token is null) return Res.Refuse(ResultCodes.UnknownUser, "Unknown user");
        var stored = Encoding.UTF8.GetBytes(token);
        if (!CryptographicOperations.FixedTimeEquals(stored, sent))
            return Res.Refuse(ResultCodes.WrongToken, "Login expired, please log in again");
        if (_tokens.Count < MaxKeptTokens) _tokens[un] = stored;
        userNo = un;
        return null;
    }

    /// <summary>The player's token as stored, or none for an unknown player; read on a reading session, outside any queue.</summary>
    private string? StoredToken(int un)
    {
        var session = _store.RentReader();
        try
        {
            using var cmd = session.Command("SELECT token FROM users WHERE user_no=$u", ("$u", un));
            return cmd.ExecuteScalar() as string;
        }
        catch
        {
            session.MarkBroken();
            throw;
        }
        finally
        {
            _store.Return(session);
        }
    }
}

/// <summary>
/// One queue per player: a request waits, without holding a thread, until the player's previous request
/// has been answered, and the player's requests are taken in the order they arrived.
/// </summary>
internal sealed class UserQueues
{
    private readonly Dictionary<int, Turn> _tails = new();

    /// <summary>Players with a request queued or running: none once every request has been answered.</summary>
    internal int Count
    {
        get
        {
            lock (_tails) return _tails.Count;
        }
    }

    /// <summary>One request's place in its player's queue: done once that request has been answered.</summary>
    internal sealed class Turn
    {
        public readonly TaskCompletionSource Done = new(TaskCreationOptions.RunContinuationsAsynchronously);
    }

    /// <summary>Waits for the player's turn; 0 (no player yet) never waits. Dispose the result to end the turn.</summary>
    public ValueTask<Releaser> EnterAsync(int key)
    {
        if (key <= 0) return ValueTask.FromResult(default(Releaser));
        var mine = new Turn();
        Turn? before;
        lock (_tails)
        {
            _tails.TryGetValue(key, out before);
            _tails[key] = mine;
        }
        var releaser = new Releaser(this, key, mine);
        if (before is null) return ValueTask.FromResult(releaser);
        return WaitAsync(before, releaser);
    }

    private static async ValueTask<Releaser> WaitAsync(Turn before, Releaser releaser)
    {
        await before.Done.Task.ConfigureAwait(false);
        return releaser;
    }

    private void Leave(int key, Turn turn)
    {
        lock (_tails)
            if (_tails.TryGetValue(key, out var tail) && tail == turn) _tails.Remove(key);
        turn.Done.TrySetResult();
    }

    public readonly struct Releaser : IDisposable
    {
        private readonly UserQueues? _owner;
        private readonly int _key;
        private readonly Turn? _turn;

        internal Releaser(UserQueues owner, int key, Turn turn)
        {
            _owner = owner;
            _key = key;
            _turn = turn;
        }

        public void Dispose()
        {
            if (_owner is null || _turn is null) return;
            _owner.Leave(_key, _turn);
        }
    }
}

/// <summary>
/// The writes, one after another on the writing session. A write that finds another running is queued,
/// and the request running the writes runs the queued ones right after its own: the turn passes without
/// waiting for a pool thread to pick the next writer up, which under load had held the writing session
/// idle longer than a write takes. A request runs at most <see cref="MaxRunBy"/> writes before it hands
/// the rest to a pool thread and goes on with its own reply.
/// </summary>
internal sealed class WriteQueue
{
    private const int MaxRunBy = 16;
    private readonly Queue<Job> _jobs = new();
    private bool _running;

    private sealed class Job(Func<JsonObject?> work)
    {
        public readonly TaskCompletionSource<JsonObject?> Done = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public void Run()
        {
            try
            {
                Done.TrySetResult(work());
            }
            catch (Exception e)
            {
                Done.TrySetException(e);
            }
        }
    }

    public Task<JsonObject?> RunAsync(Func<JsonObject?> work)
    {
        var job = new Job(work);
        lock (_jobs)
        {
            _jobs.Enqueue(job);
            if (_running) return job.Done.Task;
            _running = true;
        }
        Drain(MaxRunBy);
        return job.Done.Task;
    }

    private void Drain(int most)
    {
        for (int ran = 0; ; ran++)
        {
            Job next;
            lock (_jobs)
            {
                if (_jobs.Count == 0)
                {
                    _running = false;
                    return;
                }
                if (ran == most)
                {
                    // Still writes queued after this request's share: a pool thread goes on from here.
                    ThreadPool.UnsafeQueueUserWorkItem(q => q.Drain(MaxRunBy), this, preferLocal: false);
                    return;
                }
                next = _jobs.Dequeue();
            }
            next.Run();
        }
    }
}
