/*
 * Checks when a buff lands on a unit, how it runs out, and what the shield buff does to a hit.
 * Landing is decided by UnitData.IsActBuff with a scripted draw. Running out goes through
 * UnitData.ChkBuff or Buff.UpdateBuff, on buffs that MakeBuff hangs on a real unit.
 */
using System.Numerics;
using Engine;
using Game.Battle;
using Game.Data;

namespace Game.Tests.Rules;

public class BuffRulesTests : IDisposable
{
    private readonly RulesWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// The comparison is strict. Rate 100 with resistance 10 leaves a limit of 90, so a draw of
    /// 89.99 lands and 90 does not.
    /// </summary>
    [Theory]
    [InlineData(4, 100, 0f, 99f, true)]
    [InlineData(4, 99, 0f, 99f, false)]
    [InlineData(1, 100, 0f, 98.99f, true)]
    [InlineData(6, 100, 10f, 89.99f, true)]
    [InlineData(6, 100, 10f, 90f, false)]
    public void A_hostile_buff_lands_when_the_draw_is_below_the_rate_cut_by_resistance(int buffNo, int rate, float resi, float draw, bool lands)
    {
        var sheet = new UnitData(new ScriptedRandom([draw]).BuffDraw()) { resi = resi };
        Assert.Equal(lands, sheet.IsActBuff(buffNo, rate));
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(7)]
    [InlineData(8)]
    public void Friendly_buffs_always_land_without_a_draw(int buffNo)
    {
        // A draw of 99 against rate 0 would fail for a hostile buff. The empty call list shows
        // that no random number was used up either.
        var rnd = new ScriptedRandom([99f]);
        Assert.True(new UnitData(rnd.BuffDraw()).IsActBuff(buffNo, 0));
        Assert.Empty(rnd.FloatCalls);
    }

    /// <summary>
    /// The number must be set before AddBuff, which files the buff under it. The elapsed time lets
    /// a buff start just short of its end.
    /// </summary>
    private Buff MakeBuff(Unit unit, int no, float time, float elapsed)
    {
        var buff = new GameObject(_w.Host, $"buff {no}", parent: unit.tr).AddComponent<Buff>();
        buff.no = no;
        buff.buffTime = time;
        buff.curBuffTime = elapsed;
        buff.csUnit = unit;
        unit.csUnitData.AddBuff(buff);
        return buff;
    }

    [Fact]
    public void Two_consecutive_expired_buffs_both_end_and_the_rest_move_up()
    {
        var unit = _w.AddHero(1);
        // Both are within one tick of their end and stand next to each other, so removing the
        // first must not make the pass skip the second.
        var first = MakeBuff(unit, 1, 1f, 0.9f);
        var second = MakeBuff(unit, 5, 1f, 0.95f);
        var lasting = MakeBuff(unit, 2, 5f, 0f);

        unit.csUnitData.ChkBuff();

        Assert.Equal([2], unit.csUnitData.csBuffList!.Keys);
        Assert.False(first.GameObject.ActiveSelf);
        Assert.False(second.GameObject.ActiveSelf);
        Assert.True(lasting.GameObject.ActiveSelf);
        Assert.Equal(new Vector3(-30, 5, 0), lasting.Transform.LocalPosition);
    }

    [Theory]
    [InlineData(GameMode.Normal, 0.2f)]
    [InlineData(GameMode.PVP_5VS5, 0.1f)]
    public void A_buff_tick_counts_the_routine_step_of_the_mode(GameMode mode, float step)
    {
        _w.Data.gameMode = mode;
        var unit = _w.AddHero(1);
        var buff = MakeBuff(unit, 2, 0.3f, 0f);
        Assert.True(buff.UpdateBuff());
        Assert.Equal(step, buff.curBuffTime);
        // For a buff of 0.3 the second tick reaches 0.4 in the normal mode and ends it, but only
        // 0.2 in the player fight, where it goes on.
        Assert.Equal(step * 2 <= 0.3f, buff.UpdateBuff());
    }

    [Fact]
    public void A_shield_buff_halves_a_hit_through_the_sheet()
    {
        var unit = _w.MakeUnit(UnitType.NormalMonster);
        unit.csUnitData.hp = unit.csUnitData.maxHp = 1000;
        MakeBuff(unit, 7, 5f, 0f);
        // An odd attack shows the rounding: 99 / 2 gives 49, and 1000 - 49 = 951.
        _w.God.atk = 99;
        GameUtil.CalcGodTapDamage(_w.God, unit, new ScriptedRandom([99f]));
        Assert.Equal(new BigInteger(951), unit.csUnitData.hp);
    }
}
