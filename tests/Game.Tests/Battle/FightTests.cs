/*
 * Plays whole battles in a BattleWorld and checks the state they leave behind. One test runs a
 * wave of thirty to its end and compares deaths, paid gold and pool growth with figures gathered
 * while it ran. The other stops about ten seconds in and checks boards, shots, numbers and the
 * target marker against the unit positions. Both spawn the monsters before Play.
 */
using System.Numerics;
using Engine;
using Game.Battle;
using Game.Data;
using Game.Framework;
using Game.Main;

namespace Game.Tests.Battle;

public class FightTests
{
    /// <summary>
    /// Counts shots and explosions together, because the last explosion can outlive the last enemy
    /// and the wave test waits for both.
    /// </summary>
    private static int ActiveEffects(VQ_Res res) =>
        res.poolEffect.Values.Sum(p => p.ActiveCount) + res.poolEffectExplosion.Values.Sum(p => p.ActiveCount);

    [Fact]
    public void Five_heroes_and_the_pet_kill_a_wave_of_thirty_and_every_death_pays_its_drop()
    {
        using var w = new BattleWorld(heroLevel: 60);
        var gold0 = w.Data.Gold;
        var monsters = w.SpawnMonsters(30);
        Assert.Equal(30, monsters.Count);
        w.Play();
        int peak = 0;
        var starts = w.Res.poolEffect.ToDictionary(p => p.Key, p => p.Value.StartSize);
        // Ends when no enemy is listed and no effect is active; 1800 frames, a minute at 30 a
        // second, cap a fight that never finishes.
        for (int f = 0; f < 1800 && (w.Data.enemies.Count > 0 || ActiveEffects(w.Res) > 0); f++)
        {
            w.Host.Step();
            peak = Math.Max(peak, w.Res.poolEffect.Values.Sum(p => p.ActiveCount));
        }
        Assert.Empty(w.Data.enemies);
        Assert.All(monsters, m => Assert.Equal(AnimState.Die, m.csUnitModel!.animState));
        var log = BattleStandInLog.Current;
        Assert.Equal(30, log.goldCalls);
        Assert.Equal(log.totalGold, w.Data.Gold - gold0);
        Assert.True(log.totalGold > 0);
        w.Simulate(3);
        Assert.Equal(0, ActiveEffects(w.Res));
        // The peak is summed over the shot pools together, so it is a generous limit for one of
        // them: a pool that started with 10 may hold 35 after a peak of 25.
        foreach (var (no, pool) in w.Res.poolEffect)
            Assert.True(pool.Count <= Math.Max(pool.StartSize, 0) + peak, $"pool {no}: {pool.Count}");
        Assert.All(monsters, m => Assert.False(m.GameObject.ActiveSelf));
    }

    [Fact]
    public void Ten_seconds_in_boards_sit_at_their_units_shots_fly_numbers_rise_and_the_marker_hangs_over_the_target()
    {
        using var w = new BattleWorld(heroLevel: 40);
        w.Data.Wave = 400; // monsters that take a while to fall
        w.SpawnMonsters(30);
        w.Play();
        w.Select(1);
        w.Simulate(10);
        // the frame at 10 s, or the first after it in which a shot is in the air (shots fly about 0.3 s)
        var frame = w.RecordFrame();
        for (int i = 0; i < 30 && w.Res.poolEffect.Values.Sum(p => p.ActiveCount) == 0; i++) frame = w.RecordFrame();
        Assert.NotEmpty(frame.Calls);
        var cam = CameraController.Instance!;
        var units = w.Data.heroes.Values.Concat(w.Data.enemies).Append(w.Pat!).Where(u => u.csUnitBoard != null).ToList();
        // Thirty monsters, five heroes and the pet, so the count also fails if a monster has
        // already fallen.
        Assert.Equal(36, units.Count);
        foreach (var u in units)
        {
            var p = cam.GetWorldToScreenPoint(u.tr.Position + new Vector3(0, 0, 0.3f - u.nv!.radius));
            var b = u.csUnitBoard!.Transform.Position;
            Assert.True(Vector2.Distance(new Vector2(p.X, p.Y), new Vector2(b.X, b.Y)) < 2f, u.GameObject.Name);
        }
        Assert.True(w.Res.poolEffect.Values.Sum(p => p.ActiveCount) > 0, "a projectile in flight");
        Assert.True(w.Res.poolDamage!.ActiveCount > 0, "a floating number");
        Assert.Contains(w.Data.heroes.Values, h => h.csUnitData.hp < h.csUnitData.maxHp); // the monsters hit back
        var anchor = w.Game.Scene.FindObjectsOfType<TargetAnchor>().Single();
        var target = w.Controller.csSelectedUnit!.csTargetUnit;
        Assert.NotNull(target);
        Assert.True(anchor.anchor!.ActiveSelf);
        // The marker hangs 0.2 above the top of the target's height.
        Assert.True(Vector3.Distance(target!.tr.Position + new Vector3(0, target.nv!.height + 0.2f, 0), anchor.Transform.Position) < 0.01f);
    }
}
