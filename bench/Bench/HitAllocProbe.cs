/*
 * Runs a simulated battle and prints how many bytes the current thread allocates for a hit, for
 * its side effects and for a frame. Run warms the battle up, picks one hero and one monster, and
 * measures them from the bare formula outward to the whole hit, then the rewards, the screen
 * effects and the plain battle. Each figure is the difference between two readings of the thread's
 * allocation counter, divided by the number of calls. The steps share one world, so whatever an
 * earlier step changes and does not put back is still there for the later ones.
 */
using System.Numerics;
using Game.Data;
using Game.Tests.Battle;

namespace Bench;

/// <summary>Not a benchmark: what one hit allocates in each layer of the damage path, and the battle's bytes a frame.</summary>
public static class HitAllocProbe
{
    public static void Run()
    {
        using var w = new BattleWorld(heroLevel: 60);
        w.Data.gameMode = GameMode.Repeat;
        // With 10^40 hit points the heroes outlast the thousands of monster hits below, so the
        // battle does not end partway through a measurement.
        foreach (var h in w.Data.heroes.Values) h.csUnitData.maxHp = h.csUnitData.hp = BigInteger.Pow(10, 40);
        w.SpawnMonsters(30);
        w.Play();
        // Advances the battle n frames, asking after each step for 30 monsters again so that the
        // load stays even however many die.
        void Frames(int n)
        {
            for (var f = 0; f < n; f++)
            {
                w.Host.Step();
                w.KeepMonsters(30);
            }
        }
        // These frames come before any reading, so start-up allocations stay out of the figures,
        // and the hero and monster are picked from a battle already under way.
        Frames(300);
        var hero = w.Data.heroes.Values.First();
        var monster = w.Data.enemies.First();
        Console.WriteLine($"hero atk {hero.csUnitData.nAtk} (bits {hero.csUnitData.nAtk.GetBitLength()}), monster hp {monster.csUnitData.hp} (bits {monster.csUnitData.hp.GetBitLength()}), hero hp bits {hero.csUnitData.hp.GetBitLength()}");
        const int n = 1000;
        // The counter only ever grows and covers this thread alone, so a difference is right
        // without forcing a collection, but work done on other threads would not show.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < n; i++)
        {
            // Refilled before each call so that all thousand start from the same hit points.
            monster.csUnitData.hp = monster.csUnitData.maxHp;
            FormulaController.UnitNormalAtkDamage(hero, monster, out _, out _, out _);
        }
        Console.WriteLine($"formula, hero on monster: {(GC.GetAllocatedBytesForCurrentThread() - before) / (double)n:F0} B a hit");
        before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < n; i++) FormulaController.UnitNormalAtkDamage(monster, hero, out _, out _, out _);
        Console.WriteLine($"formula, monster on hero: {(GC.GetAllocatedBytesForCurrentThread() - before) / (double)n:F0} B a hit");
        before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < n; i++) GameUtil.CalcUnitNormalAtkDamage(monster, hero);
        Console.WriteLine($"whole hit, monster on hero: {(GC.GetAllocatedBytesForCurrentThread() - before) / (double)n:F0} B a hit");
        // A later wave's numbers: attack and hit points past 32 bits (and, last, past 64).
        foreach (var (atk, hp) in new[] { (BigInteger.Pow(10, 12), BigInteger.Pow(10, 15)), (BigInteger.Pow(10, 22), BigInteger.Pow(10, 25)) })
        {
            // The real numbers are kept here and put back at the end of the pass, because the
            // later measurements use the same hero and monster.
            var (a0, c0) = (hero.csUnitData.nAtk, hero.csUnitData.nCriAtk);
            var (h0, m0) = (monster.csUnitData.hp, monster.csUnitData.maxHp);
            hero.csUnitData.nAtk = hero.csUnitData.nCriAtk = atk;
            monster.csUnitData.maxHp = hp;
            before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < n; i++)
            {
                monster.csUnitData.hp = hp;
                FormulaController.UnitNormalAtkDamage(hero, monster, out _, out _, out _);
            }
            // A power of ten has one digit more than its exponent, so 10^12 prints as 13 digits
            // and is labelled 1e12.
            Console.WriteLine($"formula, hero on monster, attack 1e{atk.ToString().Length - 1}, hit points 1e{hp.ToString().Length - 1}: {(GC.GetAllocatedBytesForCurrentThread() - before) / (double)n:F0} B a hit");
            (hero.csUnitData.nAtk, hero.csUnitData.nCriAtk) = (a0, c0);
            (monster.csUnitData.hp, monster.csUnitData.maxHp) = (h0, m0);
        }
        // The first call is left out of the count, so one-time costs do not spread over the
        // average. The division is whole-number: 1,999 bytes over 1,000 calls gives 1.
        long Per(Action a)
        {
            a();
            var b0 = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < n; i++) a();
            return (GC.GetAllocatedBytesForCurrentThread() - b0) / n;
        }
        var data = w.Data;
        var sheet = monster.csUnitData;
        Console.WriteLine($"drop gold formula: {Per(() => GameUtil.GetDropGold(data.csGod, sheet.dropGold, data.Wave, sheet.unitType))} B");
        Console.WriteLine($"gold credit: {Per(() => data.Gold += 5)} B");
        Console.WriteLine($"achievement and quest counts: {Per(() => { data.UpdateAchieve(1, 1); data.UpdateQuest(1, 1); })} B");
        // One call at a time with the battle run on between them, so that each finds its pool with free
        // copies as in a battle (back to back, a thousand calls would grow the pools and count new copies).
        long Single(Action a)
        {
            // Also an uncounted first call. The 90 frames after each call run outside the two
            // readings, so only the action itself is summed.
            a();
            Frames(90);
            long sum = 0;
            const int reps = 40;
            for (var i = 0; i < reps; i++)
            {
                var b0 = GC.GetAllocatedBytesForCurrentThread();
                a();
                sum += GC.GetAllocatedBytesForCurrentThread() - b0;
                Frames(90);
            }
            return sum / reps;
        }
        // With no main screen the call is skipped and the figure shows almost nothing.
        Console.WriteLine($"main screen gold fly-in: {Single(() => Game.Framework.OpenScreens.Main?.MakeGold(monster, 5))} B");
        Console.WriteLine($"damage number: {Single(() => monster.csUnitBoard?.MakeDamage(monster, 12345, false, false, false))} B");
        Console.WriteLine($"a spawned monster: {Single(() => w.SpawnMonster(100, Game.Battle.BattleMap.PortalPoints[0]))} B");
        // One hit point is left so that the hit kills. If no living monster is found, only the
        // search is counted.
        Console.WriteLine($"a killing hit: {Single(() => { var m = w.Data.enemies.FirstOrDefault(u => u.csUnitData.hp > 0); if (m != null) { m.csUnitData.hp = 1; GameUtil.CalcUnitNormalAtkDamage(hero, m); } })} B (the probe's own search included)");
        before = GC.GetAllocatedBytesForCurrentThread();
        Frames(600);
        Console.WriteLine($"battle: {(GC.GetAllocatedBytesForCurrentThread() - before) / 600.0:F0} B a frame");
    }
}
