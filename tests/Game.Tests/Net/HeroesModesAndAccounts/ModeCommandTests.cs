/*
 * Checks what replies about raids, player fights and the daily dungeon do to the game data, and
 * which fields the closing requests carry. Each test hands a reply straight to a handler on
 * `_w.Net`, then reads `_w.Data`, the open layers or the fields last sent under a command code.
 * xUnit builds a new instance per test case, so every case starts from its own CommandWorld and
 * disposes it afterwards. Fight entries depend on SubBattleLayer being open first, while a raid
 * entry works without it.
 */
using Game.Battle;
using Game.Data;
using Game.Framework;
using Game.Screens.Guild;
using static Game.Tests.Net.HeroesModesAndAccounts.CommandWorld;

namespace Game.Tests.Net.HeroesModesAndAccounts;

public sealed class ModeCommandTests : IDisposable
{
    private readonly CommandWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Puts each config row in before the saved record that refers to it by `no`. Neither record
    /// carries a count, so a count of 1 afterwards comes from the entry under test.
    /// </summary>
    private void GiveCounters()
    {
        _w.Data.cfgAchieves[14] = new CfgAchieve { no = 14, isShow = true, step = [10, 20, 30, 40, 50] };
        _w.Data.SetAchieveData((System.Text.Json.Nodes.JsonArray)System.Text.Json.Nodes.JsonNode.Parse("""[{"no":14,"rwd":0}]""")!);
        _w.Data.cfgQuests[4] = new CfgQuest { no = 4, limitVal = 3 };
        _w.Data.SetQuestData((System.Text.Json.Nodes.JsonObject)System.Text.Json.Nodes.JsonNode.Parse("""{"reset_date":20260101,"datas":[{"no":4,"rwd":0}]}""")!);
    }

    /// <summary>
    /// A new world holds 10 for both factors. With only `factor_atk` 30 in the reply, attack
    /// becomes 30 and hit points stay at 10.
    /// </summary>
    [Theory]
    [InlineData("\"lv\":7", 10, 10)]
    [InlineData("\"lv\":7,\"factor_atk\":30", 30, 10)]
    [InlineData("\"lv\":7,\"factor_atk\":30,\"factor_hp\":40", 30, 40)]
    public void A_raid_entry_keeps_each_factor_the_reply_leaves_out(string members, int atk, int hp)
    {
        _w.Net.OnEnterRaidDragon(Reply(members));
        Assert.Equal((7, atk, hp), (_w.Data.raidDragonLv, _w.Data.factorAtkToDragonRaid, _w.Data.factorHPToDragonRaid));
    }

    [Fact]
    public void A_raid_entry_after_the_hub_closed_still_sets_the_level_and_counts()
    {
        GiveCounters();
        // Confirms the precondition: with no hub layer, the level and both counts can't depend on
        // that screen.
        Assert.Null(_w.Layers.GetLayer(UIName.SubBattleLayer));

        _w.Net.OnEnterRaidDragon(Reply("\"lv\":3"));

        Assert.Equal(3, _w.Data.raidDragonLv);
        Assert.Equal(1, (int)_w.Data.achieves[14].cnt);
        Assert.Equal(1, _w.Data.quests[4].cnt);
    }

    /// <summary>
    /// Members without outer braces, so they can stand alone or follow a `factor` member. Gear
    /// names its wearer by `r_hero_no`, which must match a hero's `r_no`, here 501 or 502. The
    /// owners 0, -4, 999 and 777 match neither hero, so those entries must be dropped.
    /// </summary>
    private const string Opponent = """
        "vsUser":{"user":{"user_no":55,"nick":"rival","god_icon":4},"rankInfo":{"rank":9,"tier":2,"score":1234},
          "heroes":[{"r_no":501,"hero_no":1,"lv":40,"awaken":3},{"r_no":502,"hero_no":2,"lv":41,"awaken":2}],
          "items":[{"r_no":1,"i_no":501,"r_hero_no":502,"grade_s":1,"base_opt_no":1},
                   {"r_no":2,"i_no":501,"r_hero_no":0,"grade_s":1,"base_opt_no":1},
                   {"r_no":3,"i_no":501,"r_hero_no":-4,"grade_s":1,"base_opt_no":1},
                   {"r_no":4,"i_no":501,"r_hero_no":999,"grade_s":1,"base_opt_no":1}],
          "heroSkills":[{"r_no":5,"s_no":10,"r_hero_no":501,"lv":2},{"r_no":6,"s_no":11,"r_hero_no":0,"lv":2}],
          "runes":[{"r_no":7,"ru_no":1,"r_hero_no":501,"enchant":1,"enchant_exp":0,"slot_no":1},
                   {"r_no":8,"ru_no":1,"r_hero_no":777,"enchant":1,"enchant_exp":0,"slot_no":0}],
          "costumes":[{"r_no":9,"i_no":601,"r_hero_no":501,"grade_s":1,"base_opt_no":1}]}
        """;

    [Fact]
    public void A_fight_entry_while_the_hub_is_closed_changes_nothing()
    {
        _w.Net.OnEnterPVP(Reply("\"factor\":{\"hp\":5,\"heal\":6}," + Opponent));
        // The reply offers factors 5 and 6 and score 1234, yet the starting 1, 1 and 0 remain: a
        // closed hub stops the whole entry, not just its display.
        Assert.Empty(_w.Data.enemyHeroes);
        Assert.Equal((1, 1, 0), (_w.Data.factorHPToPVP, _w.Data.factorHealToPVP, _w.Data.csEnemyGod!.enemyScore));
    }

    [Fact]
    public void A_fight_entry_builds_the_opponent_and_equips_only_what_its_heroes_wear()
    {
        // The hub must be open before the reply arrives, or no opponent is built.
        _w.Open<SubBattleLayer>(UIName.SubBattleLayer);
        _w.Net.OnEnterPVP(Reply("\"factor\":{\"hp\":5}," + Opponent));

        // `heal` is missing from this reply, so its factor keeps the starting 1 while `hp` moves
        // to 5.
        Assert.Equal((5, 1), (_w.Data.factorHPToPVP, _w.Data.factorHealToPVP));
        var god = _w.Data.csEnemyGod!;
        Assert.Equal((UnitType.EnemyGod, 55, "rival", 4), (god.unitType, god.enemyUserNo, god.enemeyNick, god.icon));
        Assert.Equal((9, 2, 1234), (god.enemyRank, god.enemyTier, god.enemyScore));

        // Enemy heroes are keyed by `hero_no` (1 and 2), not by the record numbers 501 and 502
        // that gear refers to.
        var first = _w.Data.enemyHeroes[1];
        var second = _w.Data.enemyHeroes[2];
        Assert.Equal(UnitType.EnemyHero, first.csUnitData.unitType);
        Assert.False(first.nv!.Enabled);
        Assert.Equal(165f, first.csUnitModel!.modelTr!.LocalEulerAngles.Y, 3);
        // Every item has `i_no` 501, the same number as the first hero's `r_no`. The empty weapon
        // here shows that gear is matched by `r_hero_no` alone, which gives item 1 to hero 502.
        Assert.Null(first.csUnitEquip.csItemWeapon);
        Assert.Equal(1, second.csUnitEquip.csItemWeapon!.rNo);
        Assert.Equal(10, first.csUnitSkill.heroSkill1!.cfgSkill.no);
        Assert.Null(first.csUnitSkill.heroSkill2);
        Assert.Equal(7, first.csUnitEquip.csRune1!.rNo);
        // Rune 8 is for slot 0 but its owner 777 is not in the list, so the slot stays empty.
        Assert.Null(second.csUnitEquip.csRune0);
        Assert.Equal(9, first.csUnitEquip.csItemCosWeapon!.rNo);
        // The opponent's gear and heroes must stay out of the player's own collections.
        Assert.Empty(_w.Data.items);
        Assert.Empty(_w.Data.heroes);
    }

    [Theory]
    [InlineData(1, "1")]
    [InlineData(0, "0")]
    [InlineData(-1, "-1")]
    public void A_fight_close_sends_the_outcome_and_the_score_the_entry_gave(int isWin, string sent)
    {
        _w.Open<SubBattleLayer>(UIName.SubBattleLayer);
        // The entry has to come first, because it stores the 1234 from `rankInfo.score` that the
        // close request then returns as `tscr`.
        _w.Net.OnEnterPVP(Reply(Opponent));

        _w.Net.ReqClosePVP(isWin, _w.Data.csEnemyGod!.enemyScore);

        Assert.Equal([new("isw", sent), new("tscr", "1234")], _w.LastSent("cpvp"));
    }

    [Fact]
    public void A_close_reply_opens_its_result_screen_and_a_refused_one_does_not()
    {
        // A non-zero `rs` marks a refusal, so no result screen opens. The next reply names no `rs`
        // and counts as accepted.
        _w.Net.OnCloseRaidDragon(Reply("\"rs\":4,\"mc\":-1,\"msg\":\"late\""));
        Assert.Null(_w.Layers.GetLayer(UIName.RaidResultLayer));

        _w.Net.OnCloseToday(Reply("\"lv\":2,\"hp\":0.0,\"baseDP\":20,\"subDP\":10"));
        Assert.NotNull(_w.Layers.GetLayer(UIName.TodayResultLayer));
    }

    [Fact]
    public void Side_battle_reports_print_their_numbers_in_the_protocol_form()
    {
        _w.Net.ReqCloseRaidDragon(12.5f, 30f);
        _w.Net.ReqCloseGuildRaid(1.5e15, 0.25f, 123456789.0);
        // The text form is part of the protocol: a whole float prints without a decimal point,
        // 1.5e15 takes exponent form, and 123456789 stays plain digits.
        Assert.Equal([new("hp", "12.5"), new("tm", "30")], _w.LastSent("crd"));
        Assert.Equal([new("shp", "1.5E+15"), new("rmt", "0.25"), new("dmg", "123456789")], _w.LastSent("cgr"));
    }

    [Fact]
    public void A_daily_dungeon_entry_stores_its_level_and_day()
    {
        _w.Net.OnEnterToday(Reply("\"lv\":11,\"day\":3"));
        Assert.Equal((11, 3), (_w.Data.todayLv, _w.Data.today));
    }
}
