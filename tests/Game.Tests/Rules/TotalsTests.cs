/*
 * Checks two calculations over the player's state: SetTotalHp, which fills the four hit point
 * totals, and VQ_Data.GetDescReward, which turns a reward row into text. The totals tests set
 * gameMode and the fields that mode reads, call SetTotalHp and read the totals back from Data. The
 * reward tests set wave or bestWave where the row's value mode needs it and compare the whole
 * string. xUnit creates the class anew for each case, so no totals carry over from one to the
 * next.
 */
using System.Numerics;
using Game.Data;
using Game.Framework;

namespace Game.Tests.Rules;

public class TotalsTests : IDisposable
{
    private readonly RulesWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// The share is the reported percentage in thousandths, cut to a whole number: 12.3456 gives
    /// 12345. A reported 0 counts as full health, hence the 100000 in that row.
    /// </summary>
    [Theory]
    [InlineData(100.0, 100000)]
    [InlineData(37.5, 37500)]
    [InlineData(0.0, 100000)]
    [InlineData(12.3456, 12345)]
    public void A_guild_raid_starts_with_the_share_the_server_reported(double left, int share)
    {
        _w.Data.gameMode = GameMode.GuildRaid;
        _w.Data.guildRaidLv = 4;
        _w.Data.guildRaidHp = left;
        _w.Data.SetTotalHp();
        var max = FormulaController.CalcMonsterHpToWave(GameUtil.GetSubBattle(GameMode.GuildRaid, 4, true), false);
        Assert.Equal(max, _w.Data.totalMaxHp);
        // The product comes before the division because these are whole numbers; share / 100000 on
        // its own would be 0 for anything below full.
        Assert.Equal(max * share / 100000, _w.Data.totalHp);
    }

    /// <summary>
    /// The plain totals belong to the enemy team and the ToMy totals to the player's: 400 against
    /// 100 + 250 = 350. The first call runs before any hero exists, to cover the empty sums.
    /// </summary>
    [Fact]
    public void A_player_fight_sums_both_teams_and_empty_teams_give_zero()
    {
        _w.Data.gameMode = GameMode.PVP_5VS5;
        _w.Data.SetTotalHp();
        Assert.Equal((BigInteger.Zero, BigInteger.Zero, BigInteger.Zero, BigInteger.Zero),
            (_w.Data.totalMaxHp, _w.Data.totalHp, _w.Data.totalMaxHpToMy, _w.Data.totalHpToMy));

        _w.AddHero(1).csUnitData.maxHp = 100;
        _w.AddHero(2).csUnitData.maxHp = 250;
        _w.AddEnemyHero(1).csUnitData.maxHp = 400;
        _w.Data.SetTotalHp();
        Assert.Equal((new BigInteger(400), new BigInteger(400), new BigInteger(350), new BigInteger(350)),
            (_w.Data.totalMaxHp, _w.Data.totalHp, _w.Data.totalMaxHpToMy, _w.Data.totalHpToMy));
    }

    [Theory]
    // One monster of wave 57: 42 x 6 x 57 x 161 / 100 - 16 = 23110; the repeat mode takes wave 56 (22704) and a
    // third of it (7568); the boss mode ten times (231100). Passive 406 at 5 leaves 15 monsters a wave.
    [InlineData(GameMode.Normal, true, 23110)]
    [InlineData(GameMode.Repeat, true, 7568)]
    [InlineData(GameMode.Boss, false, 231100)]
    public void Endless_waves_count_every_monster_and_boss_waves_one(GameMode mode, bool perMonster, int oneMonster)
    {
        _w.Data.gameMode = mode;
        _w.Data.wave = 57;
        // A leftover value, so that the zero asserted at the end proves SetTotalHp clears the
        // player's total in these modes.
        _w.Data.totalMaxHpToMy = 9;
        _w.GiveGodSkill(406, baseVal: 5, addVal: 0);
        _w.Data.SetTotalHp();
        var one = new BigInteger(oneMonster);
        // The passive takes 5 from the usual 20 monsters, so Normal expects 23110 x 15 = 346650.
        // The boss row has the same passive and still counts one monster.
        Assert.Equal(perMonster ? one * 15 : one, _w.Data.totalMaxHp);
        Assert.Equal(_w.Data.totalMaxHp, _w.Data.totalHp);
        Assert.Equal(BigInteger.Zero, _w.Data.totalMaxHpToMy);
    }

    /// <summary>
    /// ReturnWave leaves the enemy totals at 5 and 6, while totalHpToMy goes from 1 to its maximum
    /// of 8.
    /// </summary>
    [Fact]
    public void Without_a_mode_the_totals_stay_and_the_player_bar_fills()
    {
        _w.Data.gameMode = GameMode.ReturnWave;
        _w.Data.totalHp = 5; _w.Data.totalMaxHp = 6; _w.Data.totalHpToMy = 1; _w.Data.totalMaxHpToMy = 8;
        _w.Data.SetTotalHp();
        Assert.Equal((5, 6, 8, 8), ((int)_w.Data.totalHp, (int)_w.Data.totalMaxHp, (int)_w.Data.totalHpToMy, (int)_w.Data.totalMaxHpToMy));
    }

    private static CfgRewardItem Row(int no, string type, string val, float multi, string val2 = "0") =>
        new() { no = no, rwdType = type, rwdVal = val, rwdVal2 = val2, rwdMulti = multi };

    /// <summary>
    /// The multiplier is cut to a whole number first, so 3.9 counts as 3 and 285 x 3 = 855 points.
    /// Rows 1301 and 1307 then divide by ten without a remainder, giving 85.
    /// </summary>
    [Fact]
    public void An_enchant_row_numbered_1301_or_1307_shows_a_tenth()
    {
        _w.Data.bestWave = 800;
        // A sub-grade 3 item of wave 800 has enchant floor(800 / 8.1) - 4 = 94 and dismantles for 1 x 95 x 3.
        int p = 285;
        Assert.Equal($"{p * 3} Enchant Points", VQ_Data.GetDescReward(Row(3, "ENCHANT", "BEST_WAVE", 3.9f), 0));
        Assert.Equal($"{p * 3 / 10} Enchant Points", VQ_Data.GetDescReward(Row(1301, "ENCHANT", "BEST_WAVE", 3.9f), 0));
        Assert.Equal($"{p * 3 / 10} Enchant Points", VQ_Data.GetDescReward(Row(1307, "ENCHANT", "BEST_WAVE", 3.9f), 0));
    }

    [Theory]
    // 30 x a monster's hit points: wave 42 has 42 x 5 x 42 x 161 / 100 - 16 = 14184 (425520 gold), wave 90 has
    // 42 x 10 x 90 x 1.61^3 - 16 = 157734 (4732020 gold); the row takes r hundredths of it.
    [InlineData(1.5f, 150)]
    [InlineData(0.005f, 0)]
    [InlineData(2f, 200)]
    public void Gold_rows_take_the_gold_of_the_wave_by_the_multiplier_in_hundredths(float multi, int r)
    {
        _w.Data.wave = 42;
        _w.Data.bestWave = 90;
        // For the 1.5 row this is 425520 x 150 / 100 = 638280 before the unit formatting. The
        // 0.005 row is below one hundredth and comes to 0 gold.
        string cur = Util.ConvertUnitFromNum(new BigInteger(425520) * r / 100);
        string best = Util.ConvertUnitFromNum(new BigInteger(4732020) * r / 100);
        Assert.Equal($"{cur} Gold", VQ_Data.GetDescReward(Row(1, "GOLD", "CUR_WAVE", multi), 0));
        Assert.Equal($"{best} Gold", VQ_Data.GetDescReward(Row(1, "GOLD", "BEST_WAVE", multi), 0));
    }

    /// <summary>
    /// INPUT_VALUE takes the number passed in and MULTI_VALUE the row's multiplier; a mode that the
    /// type does not support gives an empty text. The rune box keeps its mode in rwdVal2 instead of
    /// rwdVal. Its two texts differ in capitals, and the comparison is exact.
    /// </summary>
    [Theory]
    [InlineData(2, "DIA", "INPUT_VALUE", 1f, "0", 70, "70 Diamonds")]
    [InlineData(2, "DIA", "MULTI_VALUE", 50f, "0", 70, "50 Diamonds")]
    [InlineData(2, "DIA", "BEST_WAVE", 50f, "0", 70, "")]
    [InlineData(104, "TOKEN", "INPUT_VALUE", 1f, "0", 4, "4 Tokens")]
    [InlineData(104, "TOKEN", "CUR_WAVE", 1f, "0", 4, "")]
    [InlineData(5, "RAND_ITEM_BOX", "3", 2f, "0", 0, "Random Item Box x2")]
    [InlineData(10, "RAND_RUNE_BOX", "1", 1.5f, "MULTI_VALUE", 0, "Random Rune Box x1.5")]
    [InlineData(10, "RAND_RUNE_BOX", "1", 1.5f, "INPUT_VALUE", 6, "Random rune box x6")]
    [InlineData(1311, "COSTUME", "1", 1f, "0", 0, "Random Costume Box")]
    public void Reward_texts_by_type_and_value_mode(int no, string type, string val, float multi, string val2, int input, string expected) =>
        Assert.Equal(expected, VQ_Data.GetDescReward(Row(no, type, val, multi, val2), input));

    [Fact]
    public void A_rebirth_row_counts_the_rebirth_points_of_the_best_wave()
    {
        _w.Data.bestWave = 1234;
        // floor(((1234 - 18) / 21)^1.77 x 10 x 1.015^41)
        int points = 24272;
        // 2.7 is cut to 2, so 24272 x 2 = 48544 points. With INPUT_VALUE neither the best wave nor
        // the multiplier plays a part.
        Assert.Equal($"{points * 2} Rebirth Points", VQ_Data.GetDescReward(Row(4, "REBIRTH", "BEST_WAVE", 2.7f), 0));
        Assert.Equal("9 Rebirth Points", VQ_Data.GetDescReward(Row(4, "REBIRTH", "INPUT_VALUE", 2.7f), 9));
    }
}
