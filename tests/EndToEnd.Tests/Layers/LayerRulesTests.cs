using System.Reflection;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;

namespace EndToEnd.Tests.Layers;

/// <summary>
/// The arrows of the layer picture in docs/architecture.md: which project and which namespace may use which.
/// The namespace rules are read from the compiled game (<see cref="TypeEdges"/>), so no spelling dodges them,
/// and each is shown to fire on a use planted in a small assembly compiled here.
/// </summary>
public class LayerRulesTests
{
    private static readonly Assembly EngineAsm = typeof(Engine.GameHost).Assembly;
    private static readonly Assembly RulesAsm = typeof(Game.Data.FormulaController).Assembly;
    private static readonly Assembly GameAsm = typeof(Game.Data.VQ_Data).Assembly;
    private static readonly Assembly ServerAsm = typeof(DevServer.RequestGate).Assembly;

    private static List<string> References(Assembly a) => a.GetReferencedAssemblies().Select(n => n.Name!).ToList();

    [Fact]
    public void Each_project_references_only_what_its_arrow_reaches()
    {
        Assert.Equal(("Engine", "Game.Rules", "Game", "DevServer"),
            (EngineAsm.GetName().Name, RulesAsm.GetName().Name, GameAsm.GetName().Name, ServerAsm.GetName().Name));
        string[] ours = ["Engine", "Engine.Raylib", "Raylib-cs", "Game.Rules", "Game", "DevServer", "Game.Desktop"];
        Assert.Empty(References(EngineAsm).Intersect(ours));
        Assert.Equal(["Engine", "Game.Rules"], References(GameAsm).Intersect(ours).Order());
        Assert.Equal(["Game.Rules"], References(ServerAsm).Intersect(ours));
    }

    /// <summary>One line of the namespace rules: whose uses it judges, what they may not use, and the types let off.</summary>
    public sealed record NamespaceRule(string From, string Forbidden, string[] Except)
    {
        public bool Breaks(TypeEdge e) => Judged(e) && Forbids(e.ToNamespace);

        private bool Judged(TypeEdge e) =>
            (From.Length == 0 ? !e.FromNamespace.StartsWith("Raylib", StringComparison.Ordinal) : In(e.FromNamespace, From))
            && !Except.Contains(e.FromType);

        private bool Forbids(string ns) => Forbidden == "Raylib" ? ns.StartsWith("Raylib", StringComparison.Ordinal) : In(ns, Forbidden);

        private static bool In(string ns, string root) => ns == root || ns.StartsWith(root + ".", StringComparison.Ordinal);
    }

    public static readonly IReadOnlyDictionary<string, NamespaceRule> Rules = new Dictionary<string, NamespaceRule>
    {
        // the kit is the engine's helpers in the inherited namespace: it knows no game namespace
        ["the kit (brenvok) -> no Game namespace"] = new("brenvok", "Game", []),
        // the player state and the battle know no screen
        ["Game.Data -> never Game.Screens"] = new("Game.Data", "Game.Screens", []),
        ["Game.Battle -> never Game.Screens"] = new("Game.Battle", "Game.Screens", []),
        // the framework meets the screens only where screen ids meet their components and templates
        ["Game.Framework -> Game.Screens only in its named types"] =
            new("Game.Framework", "Game.Screens", ["ScreenRegistry", "ScreenTemplates", "VQ_Layer", "EasyCloseHelper"]),
        // the reply handlers hand a screen what its reply brings (found through OpenScreens) and use the
        // screens' helpers; the transport and the command plumbing know no screen
        ["Game.Net -> Game.Screens only in the reply handlers"] = new("Game.Net", "Game.Screens", ["NetController"]),
        // nothing in the game names the native device: that is Game.Desktop's and Engine.Raylib's
        ["Game -> never Raylib"] = new("", "Raylib", []),
    };

    public static TheoryData<string> RuleNames => new(Rules.Keys);

    private static List<string> Breaches(NamespaceRule rule, IEnumerable<TypeEdge> edges) =>
        edges.Where(rule.Breaks).Select(e => e.ToString()).Order(StringComparer.Ordinal).ToList();

    private static readonly Lazy<List<TypeEdge>> GameEdges = new(() => TypeEdges.Of(GameAsm.Location));

    [Theory]
    [MemberData(nameof(RuleNames))]
    public void A_namespace_uses_no_namespace_its_arrow_does_not_reach(string name)
    {
        var found = Breaches(Rules[name], GameEdges.Value);
        Assert.True(found.Count == 0, $"{name} is broken by:\n" + string.Join("\n", found));
    }

    /// <summary>
    /// Uses the text of the sources would not show: a name relative to the namespace, an alias, a <c>typeof</c>
    /// inside a lambda (compiled into a closure type of its own), generic arguments, a call through a static import.
    /// </summary>
    private const string PlantedSource = """
        using System;
        using static Raylib_cs.Raylib;
        namespace Raylib_cs { public static class Raylib { public static void InitWindow() { } } }
        namespace brenvok { public class PlantedKit { public Type State() => typeof(Game.Data.VQ_Data); } }
        namespace Game.Data { public class PlantedData { public Type Screen() => typeof(Screens.Heroes.ItemInfoLayer); } }
        namespace Game.Battle
        {
            using Hidden = Game.Screens.Heroes.ItemInfoLayer;
            public class PlantedBattle { public Func<Type> Later() => () => typeof(Hidden); }
        }
        namespace Game.Framework
        {
            public class PlantedFramework { public object? Shop() => OpenScreens.Find<Game.Screens.Shop.ShopLayer>(UIName.ShopLayer); }
        }
        namespace Game.Net
        {
            public static class PlantedTransport { public static System.Collections.Generic.List<Game.Screens.Shop.PostLayer>? Screens; }
        }
        namespace Game.Main { public class PlantedMain { public void Open() => InitWindow(); } }
        """;

    public static TheoryData<string, string> PlantedBreaches => new()
    {
        { "the kit (brenvok) -> no Game namespace", "brenvok.PlantedKit -> Game.Data.VQ_Data" },
        { "Game.Data -> never Game.Screens", "Game.Data.PlantedData -> Game.Screens.Heroes.ItemInfoLayer" },
        { "Game.Battle -> never Game.Screens", "Game.Battle.PlantedBattle -> Game.Screens.Heroes.ItemInfoLayer" },
        { "Game.Framework -> Game.Screens only in its named types", "Game.Framework.PlantedFramework -> Game.Screens.Shop.ShopLayer" },
        { "Game.Net -> Game.Screens only in the reply handlers", "Game.Net.PlantedTransport -> Game.Screens.Shop.PostLayer" },
        { "Game -> never Raylib", "Game.Main.PlantedMain -> Raylib_cs.Raylib" },
    };

    [Theory]
    [MemberData(nameof(PlantedBreaches))]
    public void Each_namespace_rule_fires_on_a_use_planted_in_compiled_code(string name, string breach)
    {
        Assert.Equal([breach], Breaches(Rules[name], Planted.Value));
    }

    private static readonly Lazy<List<TypeEdge>> Planted = new(() =>
    {
        var platform = ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!).Split(Path.PathSeparator);
        var references = platform.Concat([GameAsm.Location, EngineAsm.Location, RulesAsm.Location])
            .Select(p => MetadataReference.CreateFromFile(p));
        var compilation = CSharpCompilation.Create("Planted", [CSharpSyntaxTree.ParseText(PlantedSource)], references,
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, nullableContextOptions: NullableContextOptions.Enable));
        using var stream = new MemoryStream();
        var emitted = compilation.Emit(stream);
        Assert.True(emitted.Success, string.Join("\n", emitted.Diagnostics));
        stream.Position = 0;
        return TypeEdges.Of(stream);
    });
}
