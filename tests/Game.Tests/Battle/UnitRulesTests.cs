/*
 * Checks the rules that tie a unit's sheet, its board, its buffs and the pooled effects together,
 * mostly on a BattleWorld built anew for each test case. Tests spawn or pick a unit, change its
 * sheet or the game mode, trigger one action and read the result from the unit, a pool's active
 * count or BattleStandInLog.Current. The log's counters are compared with a value read earlier in
 * the same test. Mode and option switches live in the world's Data and must be set before the call
 * that reads them, which is why their place in a test matters.
 */
using System.Numerics;
using Engine;
using Game.Battle;
using Game.Data;
using Game.Framework;
using Game.Main;

namespace Game.Tests.Battle;

/// <summary>The rules of units, boards, numbers, effects and buffs on the battle world.</summary>
public class UnitRulesTests : IDisposable
{
    private readonly BattleWorld _w = new(heroLevel: 60);
    public void Dispose() => _w.Dispose();

    /// <summary>
    /// The ratio is cut down to whole percent, not rounded: 999 of 1000 is 99.9 percent and gives
    /// 0.99, and 5 of 1000 is half a percent and gives 0. Negative hp also ends at 0.
    /// </summary>
    [Theory]
    [InlineData(999, 1000, 0.99f)]
    [InlineData(5, 1000, 0f)]
    [InlineData(1000, 1000, 1f)]
    [InlineData(10, 0, 0f)]    // no maximum yet: the gauge shows empty instead of dividing by zero
    [InlineData(-5, 100, 0f)]
    public void The_gauge_moves_in_whole_percent(long hp, long maxHp, float scale)
    {
        var sheet = new UnitData { hp = hp, maxHp = maxHp };
        Assert.Equal(scale, UnitBoard.GageScale(sheet), 3);
        var board = _w.Heroes[1].csUnitBoard!;
        board.UpdateGage(sheet);
        Assert.Equal(scale, board.gageTr!.LocalScale.X, 3);
    }

    /// <summary>
    /// The rows fix which flag wins. A heal is green with a plus sign even when it is critical. The
    /// hero and pet rows share one colour, whether the hit is critical or a god hit. For a normal
    /// monster a god hit has its own colour, and a critical changes it again.
    /// </summary>
    [Theory]
    [InlineData(UnitType.NormalMonster, 120, false, true, false, "+120", 0f, 1f, 0f)]
    [InlineData(UnitType.Hero, 50, true, true, false, "+50", 0f, 1f, 0f)]
    [InlineData(UnitType.NormalMonster, 999, true, false, true, "-999", 50f / 255f, 50f / 255f, 1f)]
    [InlineData(UnitType.NormalMonster, 999, false, false, true, "-999", 0f, 1f, 1f)]
    [InlineData(UnitType.BossMonster, 999, true, false, false, "-999", 1f, 0f, 0f)]
    [InlineData(UnitType.NormalMonster, 999, false, false, false, "-999", 1f, 1f, 1f)]
    [InlineData(UnitType.Hero, 999, true, false, false, "-999", 1f, 0.863f, 0.639f)]
    [InlineData(UnitType.Pat, 7, false, false, true, "-7", 1f, 0.863f, 0.639f)]
    public void A_floating_number_tells_heals_sides_god_hits_and_criticals_apart(UnitType kind, long amount, bool cri, bool add, bool god,
        string text, float r, float g, float b)
    {
        var (t, c) = Damage.Style(new UnitData { unitType = kind }, amount, cri, add, god);
        Assert.Equal(text, t);
        // The colour parts are compared without tolerance, so Style must yield exactly these
        // floats.
        Assert.Equal((r, g, b), (c.R, c.G, c.B));
    }

    /// <summary>
    /// Only the absence of the plain digits is checked; the exact lettered form is left open.
    /// </summary>
    [Fact]
    public void Large_amounts_read_in_unit_letters() =>
        Assert.NotEqual("-1234567", Damage.Style(new UnitData { unitType = UnitType.NormalMonster }, 1234567, false, false, false).Text);

    [Fact]
    public void A_critical_number_bounces_and_lives_longer_than_a_normal_one()
    {
        var hero = _w.Heroes[1];
        // The first flag marks a critical, so this call makes the critical number and the next one
        // the normal number.
        hero.csUnitBoard!.MakeDamage(hero, 10, true, false, false);
        hero.csUnitBoard.MakeDamage(hero, 10, false, false, false);
        var shown = _w.Res.poolDamage!.Items.Where(g => g.ActiveSelf).Select(g => g.GetComponent<Damage>()!).ToList();
        Assert.Equal(2, shown.Count);
        // Measured before any time passes, so 0.6 is the scale at which the critical number
        // starts.
        Assert.Equal(0.6f, shown.Single(d => d.isCri).Transform.LocalScale.X, 3);
        // After 1.0 s only one number is left and after 1.5 s none, which puts the end of the
        // longer-lived one between the two.
        _w.Simulate(1.0f);
        Assert.Equal(1, _w.Res.poolDamage.ActiveCount);
        _w.Simulate(0.5f);
        Assert.Equal(0, _w.Res.poolDamage.ActiveCount);
    }

    [Fact]
    public void With_option_switch_one_off_no_numbers_or_popups_appear_but_the_gauge_still_moves()
    {
        _w.Data.LowQuality1OnOff = false;
        var hero = _w.Heroes[1];
        // The gauge must end at one half although UpdateHP is told an amount of 5: it is drawn
        // from the sheet's hp, so hp has to be set before the call.
        hero.csUnitData.hp = hero.csUnitData.maxHp / 2;
        hero.csUnitBoard!.UpdateHP(hero, 5, false, false, false);
        hero.csUnitBoard.MakeBuff(hero, 4);
        Assert.Equal(0, _w.Res.poolDamage!.ActiveCount);
        Assert.Equal(0, _w.Res.poolBuffText!.ActiveCount);
        Assert.Equal(0.5f, hero.csUnitBoard.gageTr!.LocalScale.X, 3);
    }

    [Fact]
    public void A_hero_healed_to_full_or_dropping_to_zero_redraws_its_thumbnail_and_a_hit_in_between_does_not()
    {
        var hero = _w.Heroes[2];
        var log = BattleStandInLog.Current;
        int before = log.grayCalls;
        // One point below the maximum is the closest case that must not redraw; the last point,
        // added below, triggers exactly one redraw.
        hero.csUnitData.hp = hero.csUnitData.maxHp - 1;
        hero.csUnitBoard!.UpdateHP(hero, 1, false, false, false);
        Assert.Equal(before, log.grayCalls);
        hero.csUnitData.hp = hero.csUnitData.maxHp;
        hero.csUnitBoard.UpdateHP(hero, 1, false, true, false);
        Assert.Equal(before + 1, log.grayCalls);
        Assert.Same(hero, log.lastGrayUnit);
    }

    [Fact]
    public void A_second_talk_bubble_replaces_the_first_and_lasts_its_own_time()
    {
        var board = _w.Heroes[1].csUnitBoard!;
        board.ShowTalk("one", Color.Red, 1f);
        // The first bubble would end at 1.0 s. The second starts at 0.6 s and ends at 1.6 s, so it
        // must still show at 1.2 s and be gone at 1.7 s. A timer left over from the first would
        // hide it too early.
        _w.Simulate(0.6f);
        board.ShowTalk("two", Color.White, 1f);
        _w.Simulate(0.6f);
        Assert.True(board.talkBox!.GameObject.ActiveSelf);
        Assert.Equal("two", board.talkText!.Text);
        // The box is as wide as its text plus 14, so it has to be resized whenever the text
        // changes.
        Assert.Equal(board.talkText.PreferredWidth + 14f, board.talkBox.RectTransform.Size.X, 2);
        _w.Simulate(0.5f);
        Assert.False(board.talkBox.GameObject.ActiveSelf);
    }

    [Fact]
    public void Outside_player_fights_switch_two_off_hides_bubbles_and_in_player_fights_they_show_regardless()
    {
        var board = _w.Heroes[1].csUnitBoard!;
        _w.Data.LowQuality2OnOff = false;
        board.ShowTalk("quiet", Color.Red, 1f);
        Assert.False(board.talkBox!.GameObject.ActiveSelf);
        _w.Data.gameMode = GameMode.PVP_5VS5;
        // The screen saver is switched on as well, while switch two stays off, so the bubble must
        // show against both.
        _w.Data.screenSaverMode = true;
        board.ShowTalk("loud", Color.Red, 1f);
        Assert.True(board.talkBox.GameObject.ActiveSelf);
    }

    [Fact]
    public void Boss_waves_make_monsters_three_times_larger_with_half_again_the_reach_and_the_next_normal_wave_restores_them()
    {
        // The mode must be set before the spawn, because the spawn decides type, scale, range and
        // radius from it.
        _w.Data.gameMode = GameMode.Boss;
        var boss = _w.SpawnMonster(100, new Vector3(0, 0, 10))!;
        var row = boss.csUnitData.cfgUnit;
        Assert.Equal(UnitType.BossMonster, boss.csUnitData.unitType);
        Assert.Equal(3f, boss.csUnitModel!.modelTr!.LocalScale.X);
        Assert.Equal(row.range * 1.5f, boss.csUnitData.range, 4);
        Assert.Equal(3f * row.radius, boss.nv!.radius, 4);
        boss.GameObject.SetActive(false);
        _w.Data.enemies.Clear();
        _w.Data.gameMode = GameMode.Normal;
        var again = _w.SpawnMonster(100, new Vector3(0, 0, 10))!;
        // Getting the same object back proves that the pool reused the boss, so the normal scale
        // and range below come from a reset and not from a new unit.
        Assert.Same(boss, again);
        Assert.Equal(1f, again.csUnitModel!.modelTr!.LocalScale.X);
        Assert.Equal(row.range, again.csUnitData.range, 4);
    }

    [Fact]
    public void A_reused_pooled_monster_keeps_its_sheet_and_loses_its_buffs_and_board()
    {
        var m = _w.SpawnMonster(100, new Vector3(0, 0, 10))!;
        var sheet = m.csUnitData;
        // Kept in a local because the unit drops its own reference when it is switched off, and
        // the board must still be checked as hidden.
        var board = m.csUnitBoard;
        new NormalAtkEffect().ActBuff(m, 7, 100);
        Assert.True(sheet.IsExistBuff(7));
        // Switching the object off is what cleans the unit up: buffs end and the board is released
        // without a separate call.
        m.GameObject.SetActive(false);
        Assert.False(sheet.IsExistBuff(7));
        Assert.Null(m.csUnitBoard);
        Assert.False(board!.GameObject.ActiveSelf);
        var again = _w.SpawnMonster(100, new Vector3(0, 0, 10))!;
        // The sheet object survives reuse, so a reference held from the monster's earlier life now
        // shows the data of the new one.
        Assert.Same(sheet, again.csUnitData);
        Assert.NotNull(again.csUnitBoard);
    }

    [Theory]
    [InlineData(GameMode.Normal, true)]
    [InlineData(GameMode.Today, false)]
    public void A_killed_monster_pays_its_drop_and_leaves_the_list_except_in_side_modes(GameMode mode, bool removed)
    {
        var m = _w.SpawnMonster(100, new Vector3(0, 0, 10))!;
        // Set after the spawn, so the mode affects only the death and both rows start from the
        // same kind of monster.
        _w.Data.gameMode = mode;
        var log = BattleStandInLog.Current;
        var gold = _w.Data.Gold;
        m.ActDie();
        Assert.Same(m, log.lastGoldUnit);
        Assert.Equal(_w.Data.Gold - gold, log.lastGold);
        Assert.True(log.lastGold > 0);
        // In the Today mode the dead monster stays in the list, so being listed does not mean
        // being alive; IsLive is false in both modes.
        Assert.Equal(!removed, _w.Data.enemies.Contains(m));
        Assert.False(GameUtil.IsLive(m));
    }

    [Fact]
    public void Killing_the_selected_hero_selects_the_first_live_one_and_a_dead_hero_stays_lying()
    {
        _w.Play();
        _w.Select(1);
        var log = BattleStandInLog.Current;
        // The count must not change, since a hero's death pays no gold.
        int calls = log.goldCalls;
        _w.Heroes[1].ActDie();
        Assert.Same(_w.Heroes[2], _w.Controller.csSelectedUnit);
        Assert.Equal(calls, log.goldCalls);
        // This hero is not the selected one, so the selection has to stay where it is.
        _w.Heroes[3].ActDie();
        Assert.Same(_w.Heroes[2], _w.Controller.csSelectedUnit);
        _w.Simulate(2);
        Assert.True(_w.Heroes[1].GameObject.ActiveSelf);
        Assert.Equal(AnimState.Die, _w.Heroes[1].csUnitModel!.animState);
        Assert.True(_w.Controller.isStartWaveTime);
    }

    [Fact]
    public void The_target_marker_hangs_over_the_selected_heros_target_and_goes_with_its_death()
    {
        var anchor = new GameObject("TargetAnchor").AddComponent<TargetAnchor>();
        // The mark is a child object, so its visibility can be read apart from the anchor object,
        // whose position is checked below.
        anchor.anchor = new GameObject("Mark", parent: anchor.Transform);
        var m = _w.SpawnMonster(100, new Vector3(0, 0, 0))!;
        _w.Select(2);
        _w.Heroes[2].csTargetUnit = m;
        _w.Host.Step();
        Assert.True(anchor.anchor.ActiveSelf);
        // The marker height is the monster's ground position plus its agent height plus a gap of
        // 0.2.
        Assert.Equal(m.tr.Position.Y + m.nv!.height + 0.2f, anchor.Transform.Position.Y, 3);
        // The selected hero dies here, not the monster; the mark is expected to be gone after the
        // next step.
        _w.Heroes[2].ActDie();
        _w.Host.Step();
        Assert.False(anchor.anchor.ActiveSelf);
    }

    [Fact]
    public void A_stunned_unit_idles_at_every_tick_and_its_buffs_run_out()
    {
        var m = _w.SpawnMonster(100, _w.Heroes[1].tr.Position + new Vector3(0, 0, 1))!;
        // Hit points of 10^30 keep the monster alive while the battle runs, so the idle pose
        // cannot be cut short by its death. It stands one unit from a hero, where it would
        // otherwise have someone to fight.
        m.csUnitData.maxHp = m.csUnitData.hp = BigInteger.Pow(10, 30);
        _w.Play();
        var buff = Buff.Of(_w.Res.GetBuff(4, Vector3.Zero, Quaternion.Identity))!;
        buff.InitData(m, (Unit?)null, null, 1f);
        buff.ActBuffTime();
        // Once in the sheet's list, the buff is run down by the battle itself; no UpdateBuff is
        // called here.
        m.csUnitData.AddBuff(buff);
        // Five steps of 0.2 s cover the buff's whole second with a pose check after each; the
        // extra 0.4 s carries it past the end.
        for (int i = 0; i < 5; i++)
        {
            _w.Simulate(0.2f);
            Assert.Equal(AnimState.Idle, m.csUnitModel!.animState);
        }
        _w.Simulate(0.4f);
        Assert.False(m.csUnitData.IsExistBuff(4));
    }

    [Theory]
    [InlineData(GameMode.Normal, 5)]
    [InlineData(GameMode.PVP_5VS5, 9)]
    public void A_one_second_buff_ticks_until_its_time_is_over(GameMode mode, int ticks)
    {
        _w.Data.gameMode = mode;
        var hero = _w.Heroes[1];
        var buff = Buff.Of(_w.Res.GetBuff(7, Vector3.Zero, Quaternion.Identity))!;
        buff.InitData(hero, hero, null, 1f);
        // Only calls that return true are counted, so the final one that ends the buff is left
        // out. Nine ticks against five for the same second mean that a tick covers less time in
        // player fights.
        int n = 0;
        while (buff.UpdateBuff()) n++;
        Assert.Equal(ticks, n);
    }

    [Fact]
    public void Two_buffs_sit_side_by_side_under_the_board_and_close_up_when_the_first_ends()
    {
        var hero = _w.Heroes[1];
        var fx = new NormalAtkEffect();
        fx.ActBuff(hero, 7, 100);
        hero.csUnitData.AddBuff(Buff.Of(_w.Res.GetBuff(2, Vector3.Zero, Quaternion.Identity))!.Also(b => b.InitData(hero, hero, null, 5f)));
        var list = hero.csUnitData.csBuffList!;
        // Places are 20 apart from -30 and follow the order of adding, not the buff number: 7 was
        // added first and stands left of 2.
        Assert.Equal(-30f, ((Buff)list[7]).Transform.LocalPosition.X);
        Assert.Equal(-10f, ((Buff)list[2]).Transform.LocalPosition.X);
        Assert.Same(hero.csUnitBoard!.Transform, ((Buff)list[7]).Transform.Parent);
        // Stopping ends the buff and removing takes it off the list; afterwards buff 2 has moved
        // from -10 to the free place at -30.
        list[7].StopBuffTime();
        hero.csUnitData.RemoveBuff(7);
        Assert.Equal(-30f, ((Buff)list[2]).Transform.LocalPosition.X);
    }

    [Fact]
    public void A_shield_shows_its_bubble_and_a_refill_keeps_at_least_a_second()
    {
        var hero = _w.Heroes[1];
        var fx = new NormalAtkEffect();
        fx.ActBuff(hero, 7, 100);
        Assert.True(hero.effectShield!.ActiveSelf);
        var buff = (Buff)hero.csUnitData.csBuffList![7];
        // Both times are put below one second by hand, so the 1 read after the second ActBuff can
        // only come from the refill. It is read through the same variable, which shows that the
        // running buff is changed in place.
        buff.curBuffTime = 0.8f;
        buff.buffTime = 0.5f;
        fx.ActBuff(hero, 7, 100);
        Assert.Equal(1f, buff.buffTime);
        hero.csUnitData.ResetBuff();
        Assert.False(hero.effectShield.ActiveSelf);
    }

    [Fact]
    public void Slow_takes_eighty_hundredths_per_whole_configured_attack_speed()
    {
        var m = _w.SpawnMonster(100, new Vector3(0, 0, 10))!;
        // The with expression makes a changed copy of the row, so the configuration row it came
        // from keeps its attack speed.
        m.csUnitData.cfgUnit = m.csUnitData.cfgUnit with { aspd = 2.5f };
        var buff = Buff.Of(_w.Res.GetBuff(5, Vector3.Zero, Quaternion.Identity))!;
        buff.InitData(m, (Unit?)null, null, 1f);
        buff.ActBuffTime();
        // The fraction is dropped before multiplying: 2.5 becomes 2, and 2 * 80 = 160. Below, 0.9
        // becomes 0, so a unit slower than one whole attack speed gets a slow of 0.
        Assert.Equal(160, buff.buffVal);
        var slow = Buff.Of(_w.Res.GetBuff(5, Vector3.Zero, Quaternion.Identity))!;
        m.csUnitData.cfgUnit = m.csUnitData.cfgUnit with { aspd = 0.9f };
        slow.InitData(m, (Unit?)null, null, 1f);
        slow.ActBuffTime();
        Assert.Equal(0, slow.buffVal);
    }
}

internal static class Also_
{
    /// <summary>
    /// Runs the action and hands back the same object, so a buff can be set up inside an argument.
    /// With a value type the action would get a copy and its changes would be lost.
    /// </summary>
    public static T Also<T>(this T t, Action<T> a)
    {
        a(t);
        return t;
    }
}
