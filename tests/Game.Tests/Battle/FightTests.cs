using System.Numerics;
using Engine;
using Game.Battle;
using Game.Data;
using Game.Framework;
using Game.Main;

namespace Game.Tests.Battle;

public class FightTests
{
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
        foreach (var (no, pool) in w.Res.poolEffect)
            Assert.True(pool.Count <= Math.Max(pool.StartSize, 0) + peak, $"pool {no}: {pool.Count}");
        Assert.All(monsters, m => Assert.False(m.GameObject.ActiveSelf));
    }

    [Fact]
    public void Boards_follow_their_units_and_numbers_rise_at_ten_seconds_into_the_fight()
    {
        using var w = new BattleWorld(heroLevel: 60);
        w.SpawnMonsters(30);
        w.Play();
        w.Select(1);
        w.Simulate(10);
        var cam = CameraController.Instance!;
        var units = w.Data.heroes.Values.Concat(w.Data.enemies).Append(w.Pat!).Where(u => u.csUnitBoard != null).ToList();
        Assert.NotEmpty(units);
        foreach (var u in units)
        {
            var p = cam.GetWorldToScreenPoint(u.tr.Position + new Vector3(0, 0, 0.3f - u.nv!.radius));
            Assert.True(Vector2.Distance(new Vector2(p.X, p.Y), new Vector2(u.csUnitBoard!.Transform.Position.X, u.csUnitBoard.Transform.Position.Y)) < 2f, u.GameObject.Name);
        }
        Assert.True(Damage.shownCount > 0);
    }
}
