using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using Game.Net;

namespace DevServer;

/// <summary>
/// Checks one request and answers it: the fields in the order sent, the signature over them, the command,
/// the allowed fields and their lengths, the player and the token; then the command runs in one
/// transaction that is rolled back unless it answers "rs" 0. A refused request changes nothing.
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
    private readonly Lock _lock = new();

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
    public string Handle(string body, string? signature)
    {
        var now = _options.Time.GetUtcNow().ToUnixTimeSeconds();
        var res = Check(body, signature, now, out var aKey);
        _options.CommandHandled?.Invoke(aKey ?? "", res);
        var root = new JsonObject { ["res"] = res, ["stm"] = now, ["sckon"] = 0, ["ntcIdx"] = 0 };
        return root.ToJsonString();
    }

    private JsonObject Check(string body, string? signature, long now, out string? aKey)
    {
        aKey = null;
        if (!FormBody.TryParse(body, _maxValueLength, out var fields, out var parseError))
            return Res.Refuse(ResultCodes.MalformedRequest, "Malformed request: " + parseError);

        if (!SignatureMatches(fields, signature))
            return Res.Refuse(ResultCodes.BadSignature, "Request signature does not match");

        var request = new RequestFields(fields);
        aKey = request.Find("aKey");
        if (aKey is null) return Res.Refuse(ResultCodes.MalformedRequest, "Malformed request: no command");
        if (!_commands.TryGetValue(aKey, out var command)) return Res.Refuse(ResultCodes.UnknownCommand, "Unknown command");

        foreach (var (key, value) in fields)
        {
            var allowed = FindSpec(BaseFieldSpecs, key) ?? FindSpec(command.Fields, key);
            if (allowed is null) return Res.Refuse(ResultCodes.MalformedRequest, "Malformed request: unexpected field " + key);
            if (value.Length > allowed.Value.MaxLength) return Res.Refuse(ResultCodes.InvalidField, "Field too long: " + key);
        }
        foreach (var key in RequiredBaseFields)
            if (request.Find(key) is null) return Res.Refuse(ResultCodes.MalformedRequest, "Malformed request: no " + key);

        lock (_lock)
        {
            using var db = _store.Open();
            using var tx = db.BeginTransaction(deferred: false);
            int userNo = 0;
            if (command.NeedsUser)
            {
                var refusal = CheckUser(request, command, db, tx, out userNo);
                if (refusal is not null) return refusal;
            }
            var ctx = new CommandContext
            {
                Db = db, Tx = tx, Fields = request, UserNo = userNo, Now = now, Content = _content, Options = _options,
            };
            JsonObject res;
            try
            {
                res = command.Handler(ctx);
            }
            catch (FieldException e)
            {
                tx.Rollback();
                return Res.Refuse(ResultCodes.InvalidField, e.Message);
            }
            if (res["rs"] is JsonValue rs && command.Commits(rs.GetValue<int>())) tx.Commit();
            else tx.Rollback();
            return res;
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

    private static JsonObject? CheckUser(RequestFields request, CommandSpec command, Microsoft.Data.Sqlite.SqliteConnection db,
        Microsoft.Data.Sqlite.SqliteTransaction tx, out int userNo)
    {
        userNo = 0;
        var unText = request.Find("un");
        var ut = request.Find("ut");
        if (unText is null || ut is null) return Res.Refuse(ResultCodes.MalformedRequest, "Malformed request: no user");
        if (!int.TryParse(unText, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var un))
            return Res.Refuse(ResultCodes.InvalidField, "Field not a user number: un");
        if (un == 0 && command.AllowsNewUser) return null;

        using var cmd = Sql.Command(db, tx, "SELECT token FROM users WHERE user_no=$u", ("$u", un));
        if (cmd.ExecuteScalar() is not string token) return Res.Refuse(ResultCodes.UnknownUser, "Unknown user");
        if (!CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(token), Encoding.UTF8.GetBytes(ut)))
            return Res.Refuse(ResultCodes.WrongToken, "Login expired, please log in again");
        userNo = un;
        return null;
    }
}
