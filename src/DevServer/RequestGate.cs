using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using Game.Net;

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
    private readonly int _maxValueLength;
    private readonly UserQueues _queues = new();

    public RequestGate(Store store, ContentCatalog content, DevServerOptions options, string signKey, IEnumerable<CommandSpec> commands)
    {
        _store = store;
        _content = content;
        _options = options;
        _signKey = Encoding.UTF8.GetBytes(signKey);
        foreach (var c in commands) _commands.Add(c.Code, c);
        _maxValueLength = BaseFieldSpecs.Concat(_commands.Values.SelectMany(c => c.Fields)).Max(f => f.MaxLength);
    }

    /// <summary>The reply text for one raw form body and its "HMAC-SHA256" header value.</summary>
    public string Handle(string body, string? signature, string remoteAddress = "") =>
        HandleAsync(body, signature, remoteAddress).GetAwaiter().GetResult();

    /// <summary>The reply text for one raw form body, its "HMAC-SHA256" header value and the sender's address.</summary>
    public async Task<string> HandleAsync(string body, string? signature, string remoteAddress = "")
    {
        var now = _options.Time.GetUtcNow().ToUnixTimeSeconds();
        var res = Check(body, signature, out var aKey, out var accepted);
        if (res is null)
        {
            var a = accepted!.Value;
            using (await _queues.EnterAsync(a.QueueKey))
                res = Run(a.Command, a.Fields, now, remoteAddress);
        }
        _options.CommandHandled?.Invoke(aKey ?? "", res);
        var root = new JsonObject { ["res"] = res, ["stm"] = now, ["sckon"] = 0, ["ntcIdx"] = 0 };
        return root.ToJsonString();
    }

    private readonly record struct Accepted(CommandSpec Command, RequestFields Fields, int QueueKey);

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

        foreach (var (key, value) in fields)
        {
            var allowed = FindSpec(BaseFieldSpecs, key) ?? FindSpec(command.Fields, key);
            if (allowed is null) return Res.Refuse(ResultCodes.MalformedRequest, "Malformed request: unexpected field " + key);
            if (value.Length > allowed.Value.MaxLength) return Res.Refuse(ResultCodes.InvalidField, "Field too long: " + key);
        }
        foreach (var key in RequiredBaseFields)
            if (request.Find(key) is null) return Res.Refuse(ResultCodes.MalformedRequest, "Malformed request: no " + key);

        // The queue is the player's, by the number the request names; the token is checked in the transaction.
        int queueKey = command.NeedsUser && int.TryParse(request.Find("un"), System.Globalization.NumberStyles.None,
            System.Globalization.CultureInfo.InvariantCulture, out var un) ? un : 0;
        accepted = new Accepted(command, request, queueKey);
        return null;
    }

    private JsonObject Run(CommandSpec command, RequestFields request, long now, string remoteAddress)
    {
        using var files = ContentCatalog.BeginRequest();
        var session = _store.Rent();
        bool reusable = false;
        try
        {
            session.Begin();
            var res = RunInTransaction(session, command, request, now, remoteAddress);
            session.End(commit: res["rs"] is JsonValue rs && rs.GetValueKind() == System.Text.Json.JsonValueKind.Number
                                && command.Commits(rs.GetValue<int>()));
            reusable = true;
            return res;
        }
        finally
        {
            if (reusable) _store.Return(session);
            else session.Dispose();
        }
    }

    private JsonObject RunInTransaction(Session session, CommandSpec command, RequestFields request, long now, string remoteAddress)
    {
        int userNo = 0;
        if (command.NeedsUser)
        {
            var refusal = CheckUser(request, command, session, out userNo);
            if (refusal is not null) return refusal;
        }
        var ctx = new CommandContext
        {
            Session = session, Fields = request, UserNo = userNo, Now = now, Content = _content, Options = _options,
            RemoteAddress = remoteAddress,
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

    private static FieldSpec? FindSpec(IReadOnlyList<FieldSpec> specs, string key)
    {
        foreach (var s in specs) if (s.Name == key) return s;
        return null;
    }

    private bool SignatureMatches(List<KeyValuePair<string, string>> fields, string? signature)
    {
        if (string.IsNullOrEmpty(signature)) return false;
        Span<byte> sent = stackalloc byte[32];
        if (!Convert.TryFromBase64String(signature, sent, out var n) || n != 32) return false;
        var expected = HMACSHA256.HashData(_signKey, Encoding.UTF8.GetBytes(NetProtocol.BuildSigningText(fields)));
        return CryptographicOperations.FixedTimeEquals(sent, expected);
    }

    private static JsonObject? CheckUser(RequestFields request, CommandSpec command, Session db, out int userNo)
    {
        userNo = 0;
        var unText = request.Find("un");
        var ut = request.Find("ut");
        if (unText is null || ut is null) return Res.Refuse(ResultCodes.MalformedRequest, "Malformed request: no user");
        if (!int.TryParse(unText, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var un))
            return Res.Refuse(ResultCodes.InvalidField, "Field not a user number: un");
        if (un == 0 && command.AllowsNewUser) return null;

        using var cmd = db.Command("SELECT token FROM users WHERE user_no=$u", ("$u", un));
        if (cmd.ExecuteScalar() is not string token) return Res.Refuse(ResultCodes.UnknownUser, "Unknown user");
        if (!CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(token), Encoding.UTF8.GetBytes(ut)))
            return Res.Refuse(ResultCodes.WrongToken, "Login expired, please log in again");
        userNo = un;
        return null;
    }
}

/// <summary>One queue per player: a request waits until the player's previous request has been answered.</summary>
internal sealed class UserQueues
{
    private readonly Dictionary<int, Entry> _entries = new();

    internal sealed class Entry
    {
        public readonly SemaphoreSlim Turn = new(1, 1);
        public int Users;
    }

    /// <summary>Waits for the player's turn; 0 (no player yet) never waits. Dispose the result to end the turn.</summary>
    public async ValueTask<Releaser> EnterAsync(int key)
    {
        if (key <= 0) return default;
        Entry e;
        lock (_entries)
        {
            if (!_entries.TryGetValue(key, out e!)) _entries[key] = e = new Entry();
            e.Users++;
        }
        try
        {
            await e.Turn.WaitAsync().ConfigureAwait(false);
        }
        catch
        {
            Leave(key, e);
            throw;
        }
        return new Releaser(this, key, e);
    }

    private void Leave(int key, Entry e)
    {
        lock (_entries)
            if (--e.Users == 0) _entries.Remove(key);
    }

    public readonly struct Releaser : IDisposable
    {
        private readonly UserQueues? _owner;
        private readonly int _key;
        private readonly Entry? _entry;

        internal Releaser(UserQueues owner, int key, Entry entry)
        {
            _owner = owner;
            _key = key;
            _entry = entry;
        }

        public void Dispose()
        {
            if (_owner is null || _entry is null) return;
            _entry.Turn.Release();
            _owner.Leave(_key, _entry);
        }
    }
}
