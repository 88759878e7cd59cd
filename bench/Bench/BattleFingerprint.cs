using System.Globalization;
using System.Reflection;
using System.Text;

namespace Bench;

/// <summary>
/// Not a benchmark: the state the headless battle of <see cref="BattleSimBench"/> reaches after its warm-up
/// and some operations (gold, units' hit points, places and targets), hashed, so that two builds can be
/// shown to play the same battle.
/// </summary>
public static class BattleFingerprint
{
    public static void Run(bool skills, int operations)
    {
        var bench = new BattleSimBench { Skills = skills };
        bench.Setup();
        var w = (Game.Tests.Battle.BattleWorld)typeof(BattleSimBench).GetField("_w", BindingFlags.Instance | BindingFlags.NonPublic)!.GetValue(bench)!;
        for (var i = 0; i < operations; i++) bench.SixtySeconds();
        var sb = new StringBuilder();
        var inv = CultureInfo.InvariantCulture;
        sb.Append(inv, $"gold {w.Data.Gold} wave {w.Data.Wave} time {BitConverter.SingleToInt32Bits(w.Data.gameTime)}\n");
        // the target by its place (names depend on the fixture's naming)
        string Target(Game.Battle.Unit u) => u.csTargetUnit is { } t
            ? $"{BitConverter.SingleToInt32Bits(t.Transform.Position.X)}/{BitConverter.SingleToInt32Bits(t.Transform.Position.Z)}"
            : "-";
        void Unit(Game.Battle.Unit u)
        {
            var p = u.Transform.Position;
            sb.Append(inv, $"{u.csUnitData.unitType} {u.csUnitData.hp} {BitConverter.SingleToInt32Bits(p.X)} {BitConverter.SingleToInt32Bits(p.Y)} {BitConverter.SingleToInt32Bits(p.Z)} {Target(u)}\n");
        }
        foreach (var h in w.Data.heroes.Values) Unit(h);
        foreach (var m in w.Data.enemies) Unit(m);
        var text = sb.ToString();
        Console.WriteLine($"skills {(skills ? "on" : "off")}, {operations} operations: {w.Data.enemies.Count} monsters, gold {w.Data.Gold}, hash {Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(Encoding.UTF8.GetBytes(text)))[..16]}");
        bench.Cleanup();
    }
}
