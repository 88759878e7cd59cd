using System.Globalization;
using System.Text.Json.Nodes;
using Game.Rules.Commands;
using Microsoft.Data.Sqlite;

namespace DevServer;

/// <summary>A field a command accepts, with its longest allowed value.</summary>
public readonly record struct FieldSpec(string Name, int MaxLength);

/// <summary>A field value that is missing or out of its range: the request is refused.</summary>
public sealed class FieldException(string message) : Exception(message);

/// <summary>How a command is checked and answered.</summary>
/// <param name="Code">the "aKey" value</param>
/// <param name="NeedsUser">"un" and "ut" must name a known player with that token</param>
/// <param name="AllowsNewUser">"un" 0 is accepted and the handler runs for no player (login creates one)</param>
/// <param name="Fields">the command's own fields; every other field but the leading ones is refused</param>
/// <param name="Handler">makes the "res" object; a non-zero "rs" rolls the request's changes back</param>
/// <param name="CommitCodes">non-zero "rs" codes that report a success of their own and keep the changes</param>
public sealed record CommandSpec(string Code, bool NeedsUser, bool AllowsNewUser, IReadOnlyList<FieldSpec> Fields,
    Func<CommandContext, JsonObject> Handler, IReadOnlyList<int>? CommitCodes = null)
{
    /// <summary>Whether an answer with this "rs" keeps the request's changes.</summary>
    public bool Commits(int rs) => rs == ResultCodes.Ok || (CommitCodes?.Contains(rs) ?? false);

    /// <summary>The command's catalogue entry: its fields' kinds and the bounds <see cref="RequestFields.GetInt(string)"/> reads.</summary>
    public CommandEntry? Entry { get; init; }

    /// <summary>The handler's name as the command index shows it ("ItemCommands.LockItem").</summary>
    public string HandlerName { get; init; } = "";

    /// <summary>
    /// A command as the catalogue declares it: who may send it and its fields with their lengths and bounds
    /// come from the entry of <paramref name="code"/>, so they are written once for both sides.
    /// <paramref name="named"/> is the handler the index names when <paramref name="handler"/> wraps it.
    /// </summary>
    public static CommandSpec Spec(string code, Func<CommandContext, JsonObject> handler, IReadOnlyList<int>? commitCodes = null,
        Delegate? named = null)
    {
        var entry = CommandCatalog.Of(code);
        var method = (named ?? handler).Method;
        return new CommandSpec(code, entry.Access != CommandAccess.Anonymous, entry.Access == CommandAccess.PlayerOrNew,
            entry.Fields.Select(f => new FieldSpec(f.Name, f.MaxLength)).ToList(), handler, commitCodes)
        {
            Entry = entry,
            HandlerName = method.DeclaringType?.Name + "." + method.Name,
        };
    }
}

/// <summary>The decoded fields of one request, in order, with typed readers that refuse bad values.</summary>
public sealed class RequestFields(IReadOnlyList<KeyValuePair<string, string>> fields, CommandEntry? entry = null)
{
    public IReadOnlyList<KeyValuePair<string, string>> All => fields;

    public string? Find(string key)
    {
        foreach (var kv in fields) if (kv.Key == key) return kv.Value;
        return null;
    }

    public string Get(string key) => Find(key) ?? throw new FieldException($"field \"{key}\" is missing");

    public int GetInt(string key, int min, int max)
    {
        if (!FieldText.TryInt(Get(key), out var v) || v < min || v > max)
            throw new FieldException($"field \"{key}\" is not a number from {min} to {max}");
        return v;
    }

    /// <summary>A whole number within the bounds the command catalogue gives the field.</summary>
    public int GetInt(string key)
    {
        var field = entry?.FindField(key) ?? throw new InvalidOperationException($"field \"{key}\" has no bounds in the catalogue");
        return GetInt(key, checked((int)field.Min), checked((int)field.Max));
    }

    /// <summary>A flag sent as "1" or "0", nothing else.</summary>
    public int GetFlag(string key)
    {
        var text = Get(key);
        return FieldText.IsFlag(text) ? text[0] - '0' : throw new FieldException($"field \"{key}\" is not 0 or 1");
    }

    /// <summary>A count of any size, digits only.</summary>
    public System.Numerics.BigInteger GetCount(string key) =>
        FieldText.TryCount(Get(key), out var v) ? v : throw new FieldException($"field \"{key}\" is not a non-negative whole number");

    /// <summary>A finite decimal from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public float GetFloat(string key, float min, float max) =>
        FieldText.TryFloat(Get(key), out var v) && v >= min && v <= max ? v
            : throw new FieldException($"field \"{key}\" is not a number from {min} to {max}");

    /// <summary>A finite decimal from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public double GetDouble(string key, double min, double max) =>
        FieldText.TryDouble(Get(key), out var v) && v >= min && v <= max ? v
            : throw new FieldException($"field \"{key}\" is not a number from {min} to {max}");
}

/// <summary>Everything a command handler works with: the open transaction, the fields, the player and the time.</summary>
public sealed class CommandContext
{
    /// <summary>The request's session; its transaction is open while the handler runs.</summary>
    public required Session Session { get; init; }
    public SqliteConnection Db => Session.Db;
    public required RequestFields Fields { get; init; }

    /// <summary>The checked user number; 0 for commands sent before the player is known.</summary>
    public required int UserNo { get; init; }

    /// <summary>Server time in Unix seconds.</summary>
    public required long Now { get; init; }
    public required ContentCatalog Content { get; init; }
    public required DevServerOptions Options { get; init; }

    /// <summary>The week since 1970 of the store's first season (<see cref="PlayerState.Season(CommandContext)"/>).</summary>
    public long FirstSeasonWeek { get; init; }

    /// <summary>The address the request came from, "" when unknown.</summary>
    public string RemoteAddress { get; init; } = "";

    public int Exec(string sql, params (string, object?)[] args) => Session.Exec(sql, args);

    public long Scalar(string sql, params (string, object?)[] args) => Session.Scalar(sql, args);

    public Statement Command(string sql, params (string, object?)[] args) => Session.Command(sql, args);
}

/// <summary>Building "res" objects.</summary>
public static class Res
{
    public static JsonObject Ok() => new() { ["rs"] = ResultCodes.Ok };

    /// <summary>A refusal whose "msg" the client shows as it stands ("mc" -1), written as a <see cref="Sentence"/>.</summary>
    public static JsonObject Refuse(int code, string message) => new() { ["rs"] = code, ["mc"] = -1, ["msg"] = Sentence(message) };

    /// <summary>
    /// A message as the player reads it, like the game's own texts: a capital first letter and a full stop
    /// at the end (one ending in "!" or "?" keeps it). Every message the server words goes out through here.
    /// </summary>
    public static string Sentence(string message)
    {
        var text = message.Trim();
        if (text.Length == 0) return text;
        if (char.IsLower(text[0])) text = char.ToUpperInvariant(text[0]) + text[1..];
        return text[^1] is '.' or '!' or '?' ? text : text + ".";
    }
}
