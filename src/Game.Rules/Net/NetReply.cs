using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Game.Net;

/// <summary>A reply that could be read: the root, its "res" object, the result code and the common top-level fields.</summary>
public sealed class ReplyEnvelope
{
    public required JsonObject Root { get; init; }
    public required JsonObject Res { get; init; }
    public required int Rs { get; init; }

    /// <summary>"stm", the server time in Unix seconds (64-bit so it survives 2038); null when absent.</summary>
    public long? Stm { get; init; }

    /// <summary>"sckon", 1 when a maintenance is announced; null when absent.</summary>
    public int? Sckon { get; init; }

    /// <summary>"ntcIdx", the newest notice number; null when absent.</summary>
    public int? NtcIdx { get; init; }
}

/// <summary>What happened to one exchange.</summary>
public enum ReplyKind
{
    /// <summary>No reply: connection or transport error. Alert code 0.</summary>
    NetworkFailure,
    /// <summary>Status other than 200. Alert code 1.</summary>
    HttpFailure,
    /// <summary>The body could not be read as a reply. Alert code -3 and the error report.</summary>
    Unreadable,
    /// <summary>A negative result code. Alert with that code and the server message.</summary>
    Refused,
    /// <summary>Result code zero or positive: apply the envelope fields and deliver to the callback.</summary>
    Delivered,
}

/// <summary>The raw result of one HTTP exchange as the client saw it.</summary>
/// <param name="NetworkError">the client's error text when no reply came; null otherwise</param>
/// <param name="Status">the HTTP status when a reply came</param>
/// <param name="Body">the reply body text</param>
public readonly record struct TransportResult(string? NetworkError, int Status, string? Body)
{
    public static TransportResult Failed(string error) => new(error, 0, null);
    public static TransportResult Replied(int status, string body) => new(null, status, body);
}

/// <summary>The client's error report "senderrmsg": both fields scrubbed of tokens and account fields and capped.</summary>
public sealed record ErrorReport(string ErrMsg, string ResMsg)
{
    public const string Command = "senderrmsg";

    /// <summary>The command's own fields, to be added after the base fields (with user data).</summary>
    public void AddTo(RequestParams map)
    {
        NetProtocol.AddParam(map, "errMsg", ErrMsg);
        NetProtocol.AddParam(map, "resMsg", ResMsg);
    }
}

/// <summary>What the transport does with one exchange; <see cref="NetReply.Decide"/> makes it.</summary>
public sealed class ReplyDecision
{
    public required ReplyKind Kind { get; init; }

    /// <summary>The alert's result code; meaningless for <see cref="ReplyKind.Delivered"/>.</summary>
    public int AlertCode { get; init; }

    /// <summary>The alert text; null for <see cref="ReplyKind.Delivered"/>.</summary>
    public string? AlertText { get; init; }

    /// <summary>Set for result code -10: every preference is erased before the alert shows.</summary>
    public bool ErasePreferences { get; init; }

    /// <summary>The read reply for <see cref="ReplyKind.Delivered"/> (and <see cref="ReplyKind.Refused"/>).</summary>
    public ReplyEnvelope? Envelope { get; init; }

    /// <summary>Lines to log, already free of tokens and account fields.</summary>
    public IReadOnlyList<string> LogLines { get; init; } = [];

    /// <summary>The error report to send (only for <see cref="ReplyKind.Unreadable"/>, while the player state exists).</summary>
    public ErrorReport? Report { get; init; }
}

/// <summary>
/// Reading replies and deciding what the transport does with them; the server message text; the
/// scrubbed error report. Pure code: the transport component shows the dialogs and calls back.
/// </summary>
public static class NetReply
{
    public const string KnownError = "Known Error";
    public const string ServerMsgKey = "uiServerMsg{0}";

    /// <summary>Cap of the report's error text and of its reply text, in characters.</summary>
    public const int ReportErrMsgMaxChars = 4000;
    public const int ReportResMsgMaxChars = 8000;

    /// <summary>Members that are never logged or reported: the token, the user number, the account id and e-mail.</summary>
    public static readonly IReadOnlySet<string> SecretMembers = new HashSet<string>(StringComparer.Ordinal) { "ut", "un", "id", "em" };

    // ---- the envelope -----------------------------------------------------------------------------

    /// <summary>
    /// How a reply is parsed: a member named twice in one object makes the text unreadable here, at the
    /// parse, rather than at whichever later look-up meets it.
    /// </summary>
    public static readonly JsonDocumentOptions ParseOptions = new() { AllowDuplicateProperties = false };

    /// <summary>Parses a reply text with <see cref="ParseOptions"/>; throws <see cref="JsonException"/> when it is not JSON.</summary>
    public static JsonNode? Parse(string body) => JsonNode.Parse(body, null, ParseOptions);

    /// <summary>
    /// Reads a reply body. Fails when the body is not JSON (a member named twice in one object included),
    /// not a JSON object, "res" is not an object, "rs" is missing or not an integer, or "stm", "sckon" or
    /// "ntcIdx" is present with the wrong type.
    /// </summary>
    public static bool TryParse(string body, out ReplyEnvelope? envelope, out Exception? error)
    {
        envelope = null;
        error = null;
        JsonNode? node;
        try
        {
            node = Parse(body);
        }
        catch (JsonException e)
        {
            error = e;
            return false;
        }
        if (node is not JsonObject root) { error = new FormatException("the reply is not a JSON object"); return false; }
        if (!root.TryGetPropertyValue("res", out var resNode) || resNode is not JsonObject res)
        { error = new FormatException("the reply has no \"res\" object"); return false; }
        if (!res.TryGetPropertyValue("rs", out var rsNode) || !TryReadInt(rsNode, out var rs))
        { error = new FormatException("the reply has no integer \"rs\""); return false; }

        long? stm = null;
        int? sckon = null, ntcIdx = null;
        if (root.TryGetPropertyValue("stm", out var n))
        {
            if (!TryReadLong(n, out var v)) { error = new FormatException("\"stm\" is not an integer"); return false; }
            stm = v;
        }
        if (root.TryGetPropertyValue("sckon", out n))
        {
            if (!TryReadInt(n, out var v)) { error = new FormatException("\"sckon\" is not an integer"); return false; }
            sckon = v;
        }
        if (root.TryGetPropertyValue("ntcIdx", out n))
        {
            if (!TryReadInt(n, out var v)) { error = new FormatException("\"ntcIdx\" is not an integer"); return false; }
            ntcIdx = v;
        }
        envelope = new ReplyEnvelope { Root = root, Res = res, Rs = rs, Stm = stm, Sckon = sckon, NtcIdx = ntcIdx };
        return true;
    }

    /// <summary>
    /// What a delivered reply changes on the main screen (while it exists): the maintenance notice shown
    /// ("sckon" 1) or hidden (any other value), and the newest notice number for the notice badge; none
    /// for a field the reply does not carry.
    /// </summary>
    public static (bool? Maintenance, int? NoticeIdx) MainScreenUpdates(ReplyEnvelope env) =>
        (env.Sckon is { } sckon ? sckon == 1 : null, env.NtcIdx);

    /// <summary>A lenient 64-bit read: an integral JSON number, or a string holding one.</summary>
    public static bool TryReadLong(JsonNode? node, out long value)
    {
        value = 0;
        if (node is not JsonValue v) return false;
        string text;
        switch (v.GetValueKind())
        {
            case JsonValueKind.Number: text = v.ToJsonString(); break;
            case JsonValueKind.String: text = v.GetValue<string>().Trim(); break;
            default: return false;
        }
        if (long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value)) return true;
        // 12.0 or 1e3 are integers written another way; anything with a fraction is not.
        if (decimal.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d)
            && d == decimal.Truncate(d) && d >= long.MinValue && d <= long.MaxValue)
        {
            value = (long)d;
            return true;
        }
        return false;
    }

    /// <summary>A lenient 32-bit read, as <see cref="TryReadLong"/> within the int range.</summary>
    public static bool TryReadInt(JsonNode? node, out int value)
    {
        value = 0;
        if (!TryReadLong(node, out var l) || l < int.MinValue || l > int.MaxValue) return false;
        value = (int)l;
        return true;
    }

    // ---- the decision -----------------------------------------------------------------------------

    /// <summary>
    /// Classifies one exchange: network failure (0), HTTP failure (1), unreadable (-3 with the report),
    /// negative result code (that code; -10 also erases the preferences) or delivered.
    /// </summary>
    /// <param name="aKey">the command code of the request map; null when the map has none</param>
    /// <param name="getText">the localised text of a key (for the server message)</param>
    /// <param name="secrets">further texts never to log or report, such as the current user token</param>
    public static ReplyDecision Decide(string? aKey, TransportResult result, Func<string, string> getText,
        params string[] secrets)
    {
        if (result.NetworkError is not null)
        {
            var text = $"Something went wrong, and returned error: {result.NetworkError}";
            return new ReplyDecision
            {
                Kind = ReplyKind.NetworkFailure, AlertCode = 0, AlertText = text,
                LogLines = [ScrubText(text, secrets)],
            };
        }
        if (result.Status != 200)
        {
            return new ReplyDecision
            {
                Kind = ReplyKind.HttpFailure, AlertCode = 1,
                AlertText = string.Create(CultureInfo.InvariantCulture, $"Server Error [CL_CODE:{result.Status}]"),
            };
        }
        var body = result.Body ?? "";
        if (!TryParse(body, out var env, out var error))
            return Unreadable(aKey, error!, body, secrets);
        if (env!.Rs < 0)
        {
            return new ReplyDecision
            {
                Kind = ReplyKind.Refused, AlertCode = env.Rs, AlertText = GetServerMsg(env.Root, getText),
                ErasePreferences = env.Rs == -10, Envelope = env,
            };
        }
        return new ReplyDecision { Kind = ReplyKind.Delivered, Envelope = env };
    }

    /// <summary>
    /// The -3 decision for a reply that could not be read or whose handling failed (the transport also
    /// uses it when applying the envelope fields throws): alert "[aKey]error", two log lines, the report.
    /// </summary>
    public static ReplyDecision Unreadable(string? aKey, Exception error, string body, params string[] secrets)
    {
        var alert = aKey is null ? error.Message : $"[{aKey}]{error.Message}";
        return new ReplyDecision
        {
            Kind = ReplyKind.Unreadable, AlertCode = -3, AlertText = alert,
            LogLines = [ScrubText(error.Message, secrets), "Response: " + ScrubReply(body, secrets)],
            Report = BuildErrorReport(ErrorText(error), body, secrets),
        };
    }

    /// <summary>
    /// The error's text for the report: its kind and message, and those of the errors inside it, without the
    /// call trace (which names the game's own code and says nothing about the reply).
    /// </summary>
    public static string ErrorText(Exception error)
    {
        var sb = new System.Text.StringBuilder();
        for (var e = error; e is not null; e = e.InnerException)
        {
            if (sb.Length > 0) sb.Append(" ---> ");
            sb.Append(e.GetType().FullName).Append(": ").Append(e.Message);
        }
        return sb.ToString();
    }

    // ---- server message ---------------------------------------------------------------------------

    /// <summary>
    /// The text of a refusal: no "mc" gives "Known Error"; "mc" -1 with "msg" gives "msg"; otherwise the
    /// localised "uiServerMsg{mc}", followed by a blank and "msg" when there is one.
    /// </summary>
    public static string GetServerMsg(JsonObject root, Func<string, string> getText)
    {
        if (!root.TryGetPropertyValue("res", out var resNode) || resNode is not JsonObject res) return KnownError;
        if (!res.TryGetPropertyValue("mc", out var mcNode)) return KnownError;
        var mcText = TryReadInt(mcNode, out var mc) ? mc.ToString(CultureInfo.InvariantCulture) : NodeText(mcNode);
        var localised = getText(string.Format(CultureInfo.InvariantCulture, ServerMsgKey, mcText));
        if (res.TryGetPropertyValue("msg", out var msgNode))
        {
            var msg = NodeText(msgNode);
            if (mcText == "-1") return msg;
            return $"{localised} {msg}";
        }
        return localised;
    }

    private static string NodeText(JsonNode? node) =>
        node is JsonValue v && v.GetValueKind() == JsonValueKind.String ? v.GetValue<string>() : node?.ToJsonString() ?? "";

    // ---- error report and log hygiene -------------------------------------------------------------

    /// <summary>The "senderrmsg" fields: the error text and the reply text, scrubbed and capped.</summary>
    public static ErrorReport BuildErrorReport(string errMsg, string resMsg, params string[] secrets) =>
        new(Cap(ScrubText(errMsg, secrets), ReportErrMsgMaxChars), Cap(ScrubReply(resMsg, secrets), ReportResMsgMaxChars));

    /// <summary>
    /// A reply text fit for a log or a report: "ut", "un", "id" and "em" members are removed wherever they
    /// stand; a text that is not JSON has their values blanked instead; the given secrets are masked.
    /// </summary>
    public static string ScrubReply(string body, params string[] secrets)
    {
        string scrubbed;
        try
        {
            var node = Parse(body);
            if (node is null) scrubbed = body;
            else
            {
                RemoveSecretMembers(node);
                scrubbed = node.ToJsonString();
            }
        }
        catch (JsonException)
        {
            scrubbed = SecretPairPattern.Replace(body, m => $"\"{m.Groups[1].Value}\":\"\"");
        }
        return ScrubText(scrubbed, secrets);
    }

    private static readonly System.Text.RegularExpressions.Regex SecretPairPattern = new(
        "\"(ut|un|id|em)\"\\s*:\\s*(\"(?:[^\"\\\\]|\\\\.)*\"?|[^,}\\]\\s]*)",
        System.Text.RegularExpressions.RegexOptions.CultureInvariant, TimeSpan.FromSeconds(1));

    private static void RemoveSecretMembers(JsonNode node)
    {
        switch (node)
        {
            case JsonObject o:
                foreach (var name in o.Select(p => p.Key).Where(SecretMembers.Contains).ToList()) o.Remove(name);
                foreach (var p in o) if (p.Value is not null) RemoveSecretMembers(p.Value);
                break;
            case JsonArray a:
                foreach (var item in a) if (item is not null) RemoveSecretMembers(item);
                break;
        }
    }

    /// <summary>Masks every occurrence of the given secrets (empty ones are ignored).</summary>
    public static string ScrubText(string text, params string[] secrets)
    {
        foreach (var s in secrets)
            if (!string.IsNullOrEmpty(s)) text = text.Replace(s, "***", StringComparison.Ordinal);
        return text;
    }

    private static string Cap(string text, int max)
    {
        if (text.Length <= max) return text;
        // never cut a surrogate pair in half
        return char.IsHighSurrogate(text[max - 1]) ? text[..(max - 1)] : text[..max];
    }
}
