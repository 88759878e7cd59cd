/*
 * Checks the panel that draws each unit's damage as a bar. A test empties the shared
 * Data.dmgMeter, fills in sets and totals by hand, builds the panel, and calls InitData with the
 * mode and names before UpdateUI draws the bars. The mode decides whether the god and pet rows
 * show or the enemy's, and which total the bars are measured against.
 */
using System.Numerics;
using Engine;
using Game.Battle;
using Game.Data;
using Game.Framework;
using Game.Screens.Guild;

namespace Game.Tests.Screens.Guilds;

public sealed class DamageMeterPanelTests : GuildScreenWorld
{
    /// <summary>
    /// The panel is built under a fresh object with a rect, and two frames run before a test fills
    /// it.
    /// </summary>
    private DamageMeterPanel Panel()
    {
        var parent = new GameObject("MeterHost", rect: true);
        var p = SideBattleTemplates.BuildDamageMeterPanel(parent.Transform);
        W.Host.Step(2);
        return p;
    }

    private static MeterSet Set(int n, int s1 = 0, int s2 = 0) => new() { normalAtk = n, skillAtk1 = s1, skillAtk2 = s2 };

    /// <summary>
    /// 1 of 3000 is a third of a thousandth and falls to 0, while 1500 of 3000 is 500 thousandths.
    /// A total of 0 gives an empty bar whatever the damage.
    /// </summary>
    [Theory]
    [InlineData(1, 3000, 0f)]
    [InlineData(3000, 3000, 1f)]
    [InlineData(1500, 3000, 0.5f)]
    [InlineData(5, 0, 0f)]
    [InlineData(0, 10, 0f)]
    public void Bars_are_whole_thousandths_of_the_total_and_never_divide_by_zero(int v, int total, float expected) =>
        Assert.Equal(expected, DamageMeterPanel.Fraction(v, total), 5);

    [Fact]
    public void Outside_player_fights_the_god_and_pet_rows_show_and_bars_measure_against_the_own_total()
    {
        var m = Data.dmgMeter ??= new DamageMeter();
        m.ResetData();
        // Sets are keyed by hero number from 1 and the panel's arrays start at 0, so hero 1 is
        // read at index 0. Against the total of 2000, 600 gives 0.3, 400 gives 0.2 and the pet's
        // 100 gives 0.05.
        m.ourSet[1] = Set(600, 400, 999);
        m.ourSet[3] = Set(200, 777, 777);
        m.godSet = Set(100, 50, 50);
        m.patSet = Set(100);
        m.ourTotalDmg = 2000;
        var p = Panel();
        p.InitData(GameMode.DragonRaid, "<b>Me</b>", "");
        p.UpdateUI();
        Assert.All(p.godObjs, o => Assert.True(o!.ActiveSelf));
        Assert.All(p.enemeyObjs, o => Assert.False(o!.ActiveSelf));
        Assert.Equal(0.3f, p.ourNormalAtkRectTr[0]!.LocalScale.X, 5);
        Assert.Equal(0.2f, p.ourSkillAtk1RectTr[0]!.LocalScale.X, 5);
        Assert.Equal(0.05f, p.patAtkRectTr!.LocalScale.X, 5);
        // Hero 1 has no second skill column and hero 3 no skill columns at all.
        Assert.Null(p.ourSkillAtk2RectTr[0]);
        Assert.Null(p.ourSkillAtk1RectTr[2]);
        Assert.Equal("<b>Me</b>", Shown(p.ourNickText!));
        Assert.Equal(VQ_Lang.GetText("SKILL_NAME_10"), p.ourSkillAtk1TitleText[0]!.Text);
    }

    [Fact]
    public void A_player_fight_measures_both_teams_against_the_larger_total()
    {
        var m = Data.dmgMeter ??= new DamageMeter();
        m.ResetData();
        m.ourSet[2] = Set(500);
        m.enemySet[2] = Set(2000);
        m.ourTotalDmg = 500;
        m.enemyTotalDmg = 2000;
        var p = Panel();
        p.InitData(GameMode.PVP_5VS5, "Me", "Rex");
        p.UpdateUI();
        // The larger total, 2000, is the measure for both sides: 500 of it gives 0.25 and the
        // enemy's 2000 fills its bar.
        Assert.Equal((0.25f, 1f), (p.ourNormalAtkRectTr[1]!.LocalScale.X, p.enemyNormalAtkRectTr[1]!.LocalScale.X));
        Assert.Equal("Rex", p.enemyNickText!.Text);
        Assert.All(p.godObjs, o => Assert.False(o!.ActiveSelf));
    }

    [Fact]
    public void A_second_fight_shows_only_its_own_damage()
    {
        var m = Data.dmgMeter ??= new DamageMeter();
        m.ourSet[1] = Set(900);
        m.ourTotalDmg = 900;
        m.ResetData();
        // ResetData has to leave a set for hero 1 here, or this line would fail. A total left at
        // 900 would shrink the bar to 0.1. If both the set and the total were left over, the bar
        // would still be full, so only the total text of 100 reveals that case.
        m.ourSet[1].AddData(100, MeterSet.MeterType.NormalAtk);
        m.ourTotalDmg += 100;
        var p = Panel();
        p.InitData(GameMode.Today, "Me", "");
        p.UpdateUI();
        Assert.Equal(1f, p.ourNormalAtkRectTr[0]!.LocalScale.X, 5);
        Assert.Equal(Util.ConvertUnitFromNum(new BigInteger(100)), p.ourTotalDmgText!.Text);
    }
}
