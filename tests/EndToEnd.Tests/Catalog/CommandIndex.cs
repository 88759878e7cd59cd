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

    /// <summary>
    /// The reply members the handler reads, in its own body, in the lambdas and local functions compiled out
    /// of it, and in the game's methods it hands the reply's "res" object itself to (a shared reader of
    /// rewards or settings): each text it hands as the member name to a reader, that is to a method taking a
    /// <see cref="JsonObject"/> or <see cref="JsonNode"/> (or one of theirs, as the indexer), in a string
    /// parameter that is not the command code, right after the "res" object (in the handler a parameter,
    /// local or captured variable named <c>res</c>, as every handler names it; in a method it is handed to,
    /// the parameter that takes it); reads of the records inside it (an item's "r_no") are the records' own.
    /// </summary>
    public static SortedSet<string> MembersReadBy(MethodBase handler)
    {
        var members = new SortedSet<string>(StringComparer.Ordinal);
        var seen = new HashSet<(MethodBase, int)>();
        var rules = Game.Rules.RulesAssembly.Of;
        void Walk(MethodBase m, int resArg)
        {
            if (!seen.Add((m, resArg))) return;
            var code = Instructions(m).ToList();
            foreach (var member in MemberReads(m, code, resArg)) members.Add(member);
            foreach (var (next, arg) in GivenRes(m, code, resArg))
                if (next.Module.Assembly == handler.Module.Assembly || next.Module.Assembly == rules) Walk(next, arg);
            foreach (var next in Referenced(m, OpCodes.Call, OpCodes.Callvirt, OpCodes.Ldftn, OpCodes.Newobj))
                if (IsCompilerMade(next) && next.Module == handler.Module) Walk(next, -1);
            // a reader handed over as a method group ("Accept(root, code, GuildList, ...)") takes "res" by name
            foreach (var next in Referenced(m, OpCodes.Ldftn))
                if (!IsCompilerMade(next) && next.Module == handler.Module && next.GetParameters().Any(IsResParameter)) Walk(next, -1);
        }
        Walk(handler, -1);
        return members;
    }

    /// <summary>The methods a body hands "res" itself to as a JSON argument, with the argument's slot in theirs.</summary>
    private static IEnumerable<(MethodBase, int)> GivenRes(MethodBase method, List<(OpCode Op, int Token)> code, int resArg)
    {
        for (int i = 0; i < code.Count; i++)
        {
            if (!IsRes(method, code[i], resArg)) continue;
            if (Consumer(method, code, i) is not ({ } target, int index) || target.GetMethodBody() is null) continue;
            var ps = target.GetParameters();
            int p = target.IsStatic || target.IsConstructor ? index : index - 1;
            if (p < 0 || p >= ps.Length || !typeof(JsonNode).IsAssignableFrom(ps[p].ParameterType)) continue;
            yield return (target, target.IsStatic ? p : p + 1);
        }
    }

    private static bool IsResParameter(ParameterInfo p) => p.Name == "res" && typeof(JsonNode).IsAssignableFrom(p.ParameterType);

    /// <summary>
    /// Whether the entry names the member read: itself, or for a text a reader takes as a key's beginning
    /// ("dism_grade_*", the keys it makes by adding a number), at least one member that begins with it.
    /// </summary>
    public static bool Names(IReadOnlyCollection<string> reply, string member) =>
        member.EndsWith('*') ? reply.Any(r => r.StartsWith(member[..^1], StringComparison.Ordinal)) : reply.Contains(member);

    /// <summary>
    /// Whether the texts a handler reaches hold the member: itself, or a key's beginning the handler adds a
    /// number to ("dism_grade_" for "dism_grade_1").
    /// </summary>
    public static bool Reaches(IReadOnlySet<string> texts, string member) =>
        texts.Contains(member) || (member.TrimEnd("0123456789".ToCharArray()) is { Length: > 0 } stem && stem.EndsWith('_')
            && stem.Length < member.Length && texts.Contains(stem));

    /// <summary>String parameters of a reader that name no member: the command code, a label for messages.</summary>
    private static readonly HashSet<string> NotMemberParameters = new(StringComparer.Ordinal) { "aKey", "what", "code" };

    private static IEnumerable<string> MemberReads(MethodBase method, List<(OpCode Op, int Token)> code, int resArg)
    {
        for (int i = 0; i < code.Count; i++)
        {
            if (code[i].Op != OpCodes.Ldstr || i == 0 || !IsRes(method, code[i - 1], resArg)) continue;
            if (Consumer(method, code, i) is not ({ } target, int index)) continue;
            var ps = target.GetParameters();
            int p = target.IsStatic || target.IsConstructor ? index : index - 1;
            if (p < 0 || p >= ps.Length || ps[p].ParameterType != typeof(string) || NotMemberParameters.Contains(ps[p].Name ?? "")) continue;
            bool reader = ps.Any(x => typeof(JsonNode).IsAssignableFrom(x.ParameterType))
                || (!target.IsStatic && typeof(JsonNode).IsAssignableFrom(target.DeclaringType));
            // a key's beginning, to which the reader adds a number
            if (reader) yield return method.Module.ResolveString(code[i].Token) + (ps[p].Name == "prefix" ? "*" : "");
        }
    }

    /// <summary>
    /// Whether the instruction loads "res": in a method it was handed to, the argument in slot
    /// <paramref name="resArg"/>; else the variable named <c>res</c>, a parameter, a captured variable or a local.
    /// </summary>
    private static bool IsRes(MethodBase method, (OpCode Op, int Token) load, int resArg = -1)
    {
        var op = load.Op;
        int? arg = op == OpCodes.Ldarg_0 ? 0 : op == OpCodes.Ldarg_1 ? 1 : op == OpCodes.Ldarg_2 ? 2 : op == OpCodes.Ldarg_3 ? 3
            : op == OpCodes.Ldarg_S || op == OpCodes.Ldarg ? load.Token : null;
        if (resArg >= 0) return arg == resArg;
        if (arg is { } a)
        {
            int p = method.IsStatic ? a : a - 1;
            var ps = method.GetParameters();
            return p >= 0 && p < ps.Length && ps[p].Name == "res";
        }
        if (op == OpCodes.Ldfld)
        {
            try { return method.Module.ResolveField(load.Token, method.DeclaringType?.GetGenericArguments(), null)?.Name == "res"; }
            catch (ArgumentException) { return false; }
        }
        int? slot = op == OpCodes.Ldloc_0 ? 0 : op == OpCodes.Ldloc_1 ? 1 : op == OpCodes.Ldloc_2 ? 2 : op == OpCodes.Ldloc_3 ? 3
            : op == OpCodes.Ldloc_S || op == OpCodes.Ldloc ? load.Token : null;
        return slot is { } s && LocalNames.Of(method).TryGetValue(s, out var name) && name == "res";
    }

    /// <summary>The names of a method's locals by slot, from the portable symbols beside its assembly.</summary>
    private static class LocalNames
    {
        private static readonly Dictionary<string, System.Reflection.Metadata.MetadataReader?> Readers = new();

        public static Dictionary<int, string> Of(MethodBase method)
        {
            var names = new Dictionary<int, string>();
            var pdb = Reader(method.Module.Assembly.Location);
            if (pdb is null) return names;
            var handle = System.Reflection.Metadata.Ecma335.MetadataTokens.MethodDefinitionHandle(method.MetadataToken);
            foreach (var sh in pdb.GetLocalScopes(handle))
                foreach (var vh in pdb.GetLocalScope(sh).GetLocalVariables())
                {
                    var v = pdb.GetLocalVariable(vh);
                    names[v.Index] = pdb.GetString(v.Name);
                }
            return names;
        }

        private static System.Reflection.Metadata.MetadataReader? Reader(string assembly)
        {
            lock (Readers)
            {
                if (Readers.TryGetValue(assembly, out var r)) return r;
                var path = Path.ChangeExtension(assembly, ".pdb");
                // kept open for the test run: the readers point into the provider's memory
                r = File.Exists(path)
                    ? System.Reflection.Metadata.MetadataReaderProvider.FromPortablePdbStream(File.OpenRead(path)).GetMetadataReader()
                    : null;
                Readers[assembly] = r;
                return r;
            }
        }
    }

    /// <summary>
    /// The call that takes the text pushed at <paramref name="at"/> as an argument, and that argument's place
    /// (counting the instance as 0); none when what follows is more than plain loads and calls.
    /// </summary>
    private static (MethodBase, int)? Consumer(MethodBase method, List<(OpCode Op, int Token)> code, int at)
    {
        int above = 0;   // values pushed over the text
        for (int i = at + 1; i < code.Count && i < at + 40; i++)
        {
            var op = code[i].Op;
            if (op.OperandType == OperandType.InlineMethod && (op == OpCodes.Call || op == OpCodes.Callvirt || op == OpCodes.Newobj))
            {
                MethodBase? target;
                try
                {
                    target = method.Module.ResolveMethod(code[i].Token,
                        method.DeclaringType?.GetGenericArguments(), method.IsGenericMethod ? method.GetGenericArguments() : null);
                }
                catch (ArgumentException) { return null; }
                if (target is null) return null;
                int pops = target.GetParameters().Length + (target.IsStatic || op == OpCodes.Newobj ? 0 : 1);
                if (above < pops) return (target, pops - 1 - above);
                bool pushes = op == OpCodes.Newobj || (target is MethodInfo mi && mi.ReturnType != typeof(void));
                above = above - pops + (pushes ? 1 : 0);
                continue;
            }
            if (op.StackBehaviourPop == StackBehaviour.Pop0 && op.StackBehaviourPush is StackBehaviour.Push1 or StackBehaviour.Pushi
                    or StackBehaviour.Pushi8 or StackBehaviour.Pushr4 or StackBehaviour.Pushr8 or StackBehaviour.Pushref)
                above++;
            else if (op == OpCodes.Dup) above++;
            else if (above > 0 && op.StackBehaviourPop is StackBehaviour.Pop1 or StackBehaviour.Popref
                     && op.StackBehaviourPush is StackBehaviour.Push1 or StackBehaviour.Pushi or StackBehaviour.Pushref
                     or StackBehaviour.Pushi8 or StackBehaviour.Pushr4 or StackBehaviour.Pushr8)
                continue;   // a field load, a conversion or a box of the value on top
            else return null;
        }
        return null;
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

    /// <summary>The instructions of a method body with their operand (a token, a slot).</summary>
    private static IEnumerable<(OpCode Op, int Token)> Instructions(MethodBase method) =>
        method.GetMethodBody()?.GetILAsByteArray() is { } il ? IlCode.Read(il) : [];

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
