using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.CompilerServices;
using System.Text;
using System.Text.Json.Nodes;
using DevServer;
using Game.Rules.Commands;

namespace EndToEnd.Tests.Catalog;

/// <summary>
/// The command index of docs/architecture.md, made from the catalogue, the server's command tables and
/// the client's builders; the reply handler is the one the builder's code hands to <c>Send</c>.
/// </summary>
public static class CommandIndex
{
    public const string Begin = "<!-- command index: made by CommandCatalogTests from the catalogue; do not edit by hand -->";
    public const string End = "<!-- end of command index -->";

    /// <summary>The reply handler a builder passes on: a method taking the reply root, or one a lambda it passes calls.</summary>
    public static string ReplyHandlerOf(MethodInfo builder) => ReplyHandlerMethod(builder) is { } m ? Name(m) : "none";

    public static MethodBase? ReplyHandlerMethod(MethodInfo builder)
    {
        foreach (var m in Referenced(builder, OpCodes.Ldftn))
        {
            if (IsReplyHandler(m)) return m;
            if (!IsCompilerMade(m)) continue;
            foreach (var inner in Referenced(m, OpCodes.Call, OpCodes.Callvirt))
                if (IsReplyHandler(inner)) return inner;
        }
        return null;
    }

    /// <summary>
    /// Every text literal of the reply handler and of the game's methods it reaches in a few calls: the
    /// member names it reads are among them.
    /// </summary>
    public static HashSet<string> TextsReachedFrom(MethodBase handler, int depth = 3)
    {
        var texts = new HashSet<string>(StringComparer.Ordinal);
        var seen = new HashSet<MethodBase>();
        var game = handler.Module.Assembly;
        // the records a handler fills (settings, items, heroes) are read in the rules assembly
        var rules = Game.Rules.RulesAssembly.Of;
        void Walk(MethodBase m, int left)
        {
            if (!seen.Add(m)) return;
            foreach (var s in Literals(m)) texts.Add(s);
            if (left == 0) return;
            foreach (var next in Referenced(m, OpCodes.Call, OpCodes.Callvirt, OpCodes.Ldftn, OpCodes.Newobj))
                if (next.Module.Assembly == game || next.Module.Assembly == rules) Walk(next, left - 1);
        }
        Walk(handler, depth);
        // names kept in the type's static tables (one handler serving two commands) count too
        if (handler.DeclaringType?.TypeInitializer is { } tables) Walk(tables, 0);
        return texts;
    }

    private static IEnumerable<string> Literals(MethodBase method)
    {
        foreach (var (op, token) in Instructions(method))
            if (op == OpCodes.Ldstr) yield return method.Module.ResolveString(token);
    }

    private static bool IsReplyHandler(MethodBase m) =>
        !IsCompilerMade(m) && m.GetParameters() is [{ } first, ..] && first.ParameterType == typeof(JsonObject);

    private static bool IsCompilerMade(MethodBase m) =>
        m.Name.StartsWith('<') || m.IsDefined(typeof(CompilerGeneratedAttribute))
        || (m.DeclaringType?.IsDefined(typeof(CompilerGeneratedAttribute)) ?? false);

    private static string Name(MethodBase m) => m.DeclaringType!.Name + "." + m.Name;

    private static readonly Dictionary<short, OpCode> OneByte = new(), TwoByte = new();

    static CommandIndex()
    {
        foreach (var f in typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            var op = (OpCode)f.GetValue(null)!;
            if (op.Size == 1) OneByte[op.Value] = op;
            else TwoByte[(short)(op.Value & 0xFF)] = op;
        }
    }

    /// <summary>The methods the body of <paramref name="method"/> names with one of <paramref name="ops"/>.</summary>
    private static IEnumerable<MethodBase> Referenced(MethodBase method, params OpCode[] ops)
    {
        foreach (var (op, token) in Instructions(method))
        {
            if (op.OperandType != OperandType.InlineMethod || !ops.Contains(op)) continue;
            MethodBase? target = null;
            try
            {
                target = method.Module.ResolveMethod(token,
                    method.DeclaringType?.GetGenericArguments(), method.IsGenericMethod ? method.GetGenericArguments() : null);
            }
            catch (ArgumentException) { }
            if (target is not null) yield return target;
        }
    }

    /// <summary>The instructions of a method body with their four-byte operand, where they have one.</summary>
    private static IEnumerable<(OpCode Op, int Token)> Instructions(MethodBase method)
    {
        var il = method.GetMethodBody()?.GetILAsByteArray();
        if (il is null) yield break;
        int i = 0;
        while (i < il.Length)
        {
            var op = il[i] == 0xFE ? TwoByte[il[i + 1]] : OneByte[il[i]];
            i += op.Size;
            int size = op.OperandType switch
            {
                OperandType.InlineNone => 0,
                OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
                OperandType.InlineVar => 2,
                OperandType.InlineI8 or OperandType.InlineR => 8,
                OperandType.InlineSwitch => 4 + 4 * BitConverter.ToInt32(il, i),
                _ => 4,
            };
            yield return (op, size == 4 ? BitConverter.ToInt32(il, i) : 0);
            i += size;
        }
    }

    /// <summary>The section as it must stand in docs/architecture.md, markers included.</summary>
    public static string Build(IEnumerable<CommandSpec> server, IEnumerable<ClientBuilder> client)
    {
        var handlers = server.ToDictionary(s => s.Code, s => s.HandlerName, StringComparer.Ordinal);
        var builders = client.GroupBy(b => b.Code).ToDictionary(g => g.Key, g => g.Select(b => b.Method).Distinct().ToList(), StringComparer.Ordinal);
        var sb = new StringBuilder();
        sb.Append(Begin).Append('\n');
        sb.Append("| Code | What | Request fields (protocol order) | Client builder | Server handler | Reply handler | Reply members read |\n");
        sb.Append("|---|---|---|---|---|---|---|\n");
        foreach (var c in CommandCatalog.All)
        {
            var fields = c.Fields.Count == 0 ? "" : string.Join(", ", c.Fields.Select(f => f.Describe()));
            if (c.Code == "sapf") fields = $"{c.Fields.Count} settings, flags and 0..{CommandBounds.DismantleAwakenMax}";
            var methods = builders.GetValueOrDefault(c.Code) ?? [];
            var builder = methods.Count == 0 ? "none" : string.Join(", ", methods.Select(m => m.DeclaringType!.Name + "." + m.Name));
            var reply = methods.Count == 0 ? "none" : string.Join(", ", methods.Select(ReplyHandlerOf).Distinct());
            var access = c.Access switch { CommandAccess.Anonymous => " (no player)", CommandAccess.PlayerOrNew => " (player or none)", _ => "" };
            sb.Append($"| `{c.Code}` | {c.Purpose}{access} | {fields} | {builder} | {handlers.GetValueOrDefault(c.Code, "none")} | {reply} | {string.Join(", ", c.Reply)} |\n");
        }
        sb.Append(End);
        return sb.ToString();
    }
}
