/*
 * Checks that the rules assembly stands alone, by its compiled references and by what is loaded
 * once a rule has run.
 */
using Game.Rules;

namespace Game.Rules.Tests;

public class RulesAssemblyTests
{
    [Fact]
    public void The_rules_reference_nothing_but_the_runtime()
    {
        var names = RulesAssembly.Of.GetReferencedAssemblies().Select(a => a.Name!).ToList();
        // Assert.All passes on an empty list, so an empty result must fail here first.
        Assert.NotEmpty(names);
        Assert.All(names, n => Assert.True(n.StartsWith("System", StringComparison.Ordinal) || n is "netstandard" or "mscorlib",
            $"the rules assembly references {n}"));
    }

    [Fact]
    public void No_game_or_engine_assembly_is_loaded_while_the_rules_run()
    {
        // Assemblies load on demand, so a rule runs before the list is taken.
        _ = Game.Data.FormulaController.CalcMonsterAtkToWave(Game.Data.GameMode.DragonRaid, 1, false);
        var loaded = AppDomain.CurrentDomain.GetAssemblies().Select(a => a.GetName().Name).ToList();
        Assert.DoesNotContain("Game", loaded);
        Assert.DoesNotContain("Engine", loaded);
    }
}
