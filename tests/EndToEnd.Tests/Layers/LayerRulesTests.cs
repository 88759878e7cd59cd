using System.Reflection;
using System.Text.RegularExpressions;
using EndToEnd.Tests.Catalog;

namespace EndToEnd.Tests.Layers;

/// <summary>The arrows of the layer picture in docs/architecture.md: which project and which namespace may use which.</summary>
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

    public static TheoryData<string, string, string, string[]> NamespaceRules => new()
    {
        // the kit is the engine's helpers in the inherited namespace: it knows no game namespace
        { "Framework/brenvok", @"\bGame\.", "the kit (brenvok)", [] },
        { "Data", @"\bGame\.Screens\b", "Game.Data", [] },
        { "Battle", @"\bGame\.Screens\b", "Game.Battle", [] },
        // the framework meets the screens only where screen ids meet their components and templates
        { "Framework", @"\bGame\.Screens\b", "Game.Framework", ["ScreenRegistry.cs", "ScreenTemplates.cs", "VQ_Layer.cs", "EasyCloseHelper.cs"] },
        // nothing in the game names the native device: that is Game.Desktop's and Engine.Raylib's
        { "", @"\bRaylib", "Game", [] },
    };

    [Theory]
    [MemberData(nameof(NamespaceRules))]
    public void A_namespace_uses_no_namespace_its_arrow_does_not_reach(string folder, string forbidden, string what, string[] except)
    {
        var root = Path.Combine(CommandCatalogTests.RepoRoot(), "src", "Game", folder);
        var files = Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}")
                && !f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}")
                && !except.Contains(Path.GetFileName(f)))
            .ToList();
        Assert.NotEmpty(files);
        var rule = new Regex(forbidden);
        var found = (from f in files
                     from line in File.ReadLines(f).Select((text, i) => (text, i))
                     where !line.text.TrimStart().StartsWith("//", StringComparison.Ordinal) && rule.IsMatch(line.text)
                     select $"{Path.GetRelativePath(root, f)}:{line.i + 1}: {line.text.Trim()}").ToList();
        Assert.True(found.Count == 0, $"{what} uses what it may not:\n" + string.Join("\n", found));
    }
}
