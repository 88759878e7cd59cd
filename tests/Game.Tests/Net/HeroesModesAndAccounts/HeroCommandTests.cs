/*
 * Checks the commands for heroes, skills, awakening, rebirth and pet skills from both sides. For
 * replies, a test prepares the player state, passes a JSON body straight to a handler of the net
 * controller and reads the state, the layers and the dialog afterwards. For requests, it calls the
 * sending method and compares the fields that reached the held server, which answers nothing. The
 * state is reached through the world object, so setup must go through it before the handler is
 * called.
 */
using Game.Battle;
using Game.Data;
using Game.Framework;
using Game.Net;
using Game.Screens.Heroes;
using static Game.Tests.Net.HeroesModesAndAccounts.CommandWorld;

namespace Game.Tests.Net.HeroesModesAndAccounts;

public sealed class HeroCommandTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each case, so a case starts with its own world
    /// and Dispose ends it. Only heroes 1 and 2 have skill rows there; GiveHero leaves the others
    /// without skills.
    /// </summary>
    private readonly CommandWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// The rows stand on both sides of each limit: with one hero, wave 2 asks for nothing and wave
    /// 3 asks for hero 2. The later limits are waves 11, 21 and 41, and the number asked for is the
    /// count owned plus one. With five owned, even wave 100000 sends nothing.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1)]
    [InlineData(1, 2, 0)]
    [InlineData(1, 3, 2)]
    [InlineData(2, 10, 0)]
    [InlineData(2, 11, 3)]
    [InlineData(3, 20, 0)]
    [InlineData(3, 21, 4)]
    [InlineData(4, 40, 0)]
    [InlineData(4, 41, 5)]
    [InlineData(5, 100000, 0)]
    public void A_new_hero_is_asked_for_from_its_wave_and_never_beyond_five(int owned, int wave, int expectedHeroNo)
    {
        for (int h = 1; h <= owned; h++) _w.GiveHero(h, 100 + h);

        bool asked = _w.Net.ChkGetNewHero(wave);

        Assert.Equal(expectedHeroNo != 0, asked);
        if (expectedHeroNo == 0) Assert.Empty(_w.Handler.Requests);
        else Assert.Equal([new("hNo", expectedHeroNo.ToString())], _w.LastSent("gnh"));
    }

    /// <summary>
    /// Items and skills refer to the hero by its record number 102, not by its hero number 2. Item
    /// 501 is configured with type "W" and so lands in the weapon slot; skills 20 and 21 fill the
    /// first and second skill slots.
    /// </summary>
    [Fact]
    public void A_new_hero_joins_with_its_item_and_skills_and_the_wave_resets()
    {
        _w.GiveHero(1, 101);
        _w.Net.OnResGetNewHero(Reply("""
            "hero":{"r_no":102,"hero_no":2,"lv":1,"awaken":1},
            "items":[{"r_no":900,"i_no":501,"r_hero_no":102,"grade_s":1,"base_opt_no":1}],
            "heroSkills":[{"r_no":7,"s_no":20,"r_hero_no":102,"lv":1},{"r_no":8,"s_no":21,"r_hero_no":102,"lv":3}]
            """));

        var unit = _w.Data.heroes[2];
        Assert.Equal([1, 2], _w.Data.heroes.Keys);
        Assert.Equal(102, unit.csUnitData.rNo);
        Assert.Same(_w.Data.items[900], unit.csUnitEquip.csItemWeapon);
        Assert.Equal((20, 21, 3), (unit.csUnitSkill.heroSkill1!.cfgSkill.no, unit.csUnitSkill.heroSkill2!.cfgSkill.no, unit.csUnitSkill.heroSkill2.lv));
        // the reset ran through to the ready step with the new hero on the field
        Assert.Contains(_w.Data.gameStep, new[] { GameStep.WaveReady, GameStep.WavePlay });
    }

    /// <summary>
    /// The lists are optional in the reply: leaving them out counts as having none and raises no
    /// dialog.
    /// </summary>
    [Fact]
    public void A_new_hero_reply_without_items_or_skills_still_brings_the_hero()
    {
        _w.Net.OnResGetNewHero(Reply("""
            "hero":{"r_no":101,"hero_no":1,"lv":1,"awaken":1}
            """));

        Assert.True(_w.Data.heroes.ContainsKey(1));
        Assert.Empty(_w.Data.items);
        Assert.Null(_w.Dialog);
    }

    /// <summary>
    /// Item number 9999 has no configuration row. The hero in the same reply is valid, yet it must
    /// not be added either: the reply is applied as a whole or not at all. The paused step is set
    /// first so that a wave reset would be noticed.
    /// </summary>
    [Fact]
    public void A_new_hero_reply_that_cannot_be_read_changes_nothing_and_is_shown()
    {
        _w.Data.gameStep = GameStep.WavePause;
        _w.Net.OnResGetNewHero(Reply("""
            "hero":{"r_no":101,"hero_no":1,"lv":1,"awaken":1},
            "items":[{"r_no":900,"i_no":9999,"r_hero_no":101,"grade_s":1,"base_opt_no":1}]
            """));

        Assert.Empty(_w.Data.heroes);
        Assert.Empty(_w.Data.items);
        Assert.Equal(GameStep.WavePause, _w.Data.gameStep);
        Assert.NotNull(_w.Dialog);
    }

    /// <summary>
    /// Skills 101 and 102 are of type "GA" and stay; the 200s and 404 are "GP" and go. Neighbours
    /// such as 200 and 201 matter because removing entries while walking forward by index can skip
    /// the one that moves up. The kept skills must also hold their order.
    /// </summary>
    [Theory]
    [InlineData(new[] { 101, 200, 201, 102, 202 }, new[] { 101, 102 })]
    [InlineData(new[] { 200, 201, 202 }, new int[0])]
    [InlineData(new[] { 101, 102 }, new[] { 101, 102 })]
    [InlineData(new[] { 200, 101, 201, 202, 102, 404 }, new[] { 101, 102 })]
    public void A_passive_reset_removes_every_passive_even_side_by_side_and_keeps_the_active_skills(int[] held, int[] kept)
    {
        _w.GiveGodSkills(held);
        // The reply has no "dia" member, so this balance must come through untouched instead of
        // falling to zero.
        _w.Data.Dia = 77;

        _w.Net.OnResetPassiveSkill(Reply("\"rebirth_point\":900,\"addRPoint\":400"));

        Assert.Equal(kept, _w.Data.csGod!.skills!.Keys);
        Assert.Equal(900, _w.Data.RebirthPoint);
        Assert.Equal(77, _w.Data.Dia);
        Assert.True(GameController.Instance!.IsMonsterPoolForceReset);
    }

    [Fact]
    public void A_passive_reset_with_diamonds_in_the_reply_sets_them()
    {
        _w.Net.OnResetPassiveSkill(Reply("\"dia\":12,\"rebirth_point\":900,\"addRPoint\":400"));
        Assert.Equal(12, _w.Data.Dia);
    }

    /// <summary>
    /// The refused reply still carries a new balance and awaken level, both different from the ones
    /// set here, so applying them despite the non-zero "rs" would be seen.
    /// </summary>
    [Fact]
    public void A_refused_reply_shows_its_code_and_message_and_changes_nothing()
    {
        _w.Data.RebirthPoint = 5;
        _w.Data.csGod!.awaken = 2;

        _w.Net.OnResAwakenGod(Reply("\"rs\":3,\"mc\":-1,\"msg\":\"not now\",\"rebirth_point\":1,\"god_awaken\":3"));

        Assert.Equal((3, "not now"), _w.Dialog);
        Assert.Equal((5, 2), (_w.Data.RebirthPoint, _w.Data.csGod.awaken));
    }

    /// <summary>
    /// The previous level in the alert is the new one minus one, not the level the hero held.
    /// GiveHero starts the hero at 1 and the reply says 5, yet the message reads 4 and 5.
    /// </summary>
    [Fact]
    public void The_hero_awaken_alert_shows_the_previous_and_the_new_level()
    {
        _w.GiveHero(1, 101);
        _w.Net.OnCloseAwakenHero(Reply("\"rebirth_point\":10,\"hero\":{\"hero_no\":1,\"awaken\":5}"));

        Assert.Equal(5, _w.Data.heroes[1].csUnitData.awaken);
        Assert.Equal(10, _w.Data.RebirthPoint);
        Assert.Equal(VQ_Lang.GetText("uiHeroAwakenResult", 4, 5), _w.Dialog!.Value.Msg);
    }

    /// <summary>
    /// The balance in the reply is valid by itself but must not be written when the hero is
    /// missing, so the handler has to check for the hero before it stores the points.
    /// </summary>
    [Fact]
    public void An_awaken_reply_without_its_hero_changes_nothing()
    {
        _w.Data.RebirthPoint = 50;
        _w.Net.OnCloseAwakenHero(Reply("\"rebirth_point\":10"));
        Assert.Equal(50, _w.Data.RebirthPoint);
        Assert.NotNull(_w.Dialog);
    }

    /// <summary>
    /// Skill 101 has a top level of 10, so a reply with 10 closes the popup and one with 4 leaves
    /// it open. Without the popup the level and points are still stored, only silently. The alert
    /// again takes the new level minus one as the old one: 9 and 10 in the first row.
    /// </summary>
    [Theory]
    [InlineData(true, 10, false, true)]
    [InlineData(true, 4, true, true)]
    [InlineData(false, 10, false, false)]
    public void A_god_skill_upgrade_closes_the_popup_at_the_top_level_and_alerts_only_with_the_popup_open(
        bool popupOpen, int newLevel, bool popupStays, bool alerted)
    {
        _w.GiveGodSkills(101);
        if (popupOpen) _w.Open<SkillUpLayer>(UIName.SkillUpLayer);

        _w.Net.OnResUpgradeSkill(Reply($$"""
            "rebirth_point":3,"uType":"God","skill":{"s_no":101,"lv":{{newLevel}}}
            """));
        _w.Host.Step();

        Assert.Equal(newLevel, _w.Data.csGod!.skills![101].lv);
        Assert.Equal(3, _w.Data.RebirthPoint);
        Assert.Equal(popupStays, _w.Layers.GetLayer(UIName.SkillUpLayer) is not null);
        Assert.Equal(alerted, _w.Dialog is not null);
        if (alerted) Assert.Equal(VQ_Lang.GetText("uiCommonSkillUpFinish", newLevel - 1, newLevel), _w.Dialog!.Value.Msg);
    }

    /// <summary>
    /// Both heroes have a second skill at level 1, so a wrong match would show. Record number 102
    /// picks hero 2, and skill 21 picks its second slot; the other levels stay at 1.
    /// </summary>
    [Fact]
    public void A_hero_skill_upgrade_finds_the_hero_by_its_record_number()
    {
        _w.GiveHero(1, 101);
        _w.GiveHero(2, 102);

        _w.Net.OnResUpgradeSkill(Reply("""
            "rebirth_point":3,"uType":"Hero","skill":{"s_no":21,"lv":6,"r_hero_no":102}
            """));

        Assert.Equal(6, _w.Data.heroes[2].csUnitSkill.heroSkill2!.lv);
        Assert.Equal(1, _w.Data.heroes[2].csUnitSkill.heroSkill1!.lv);
        Assert.Equal(1, _w.Data.heroes[1].csUnitSkill.heroSkill2!.lv);
    }

    /// <summary>
    /// The reply lists skill 11 before skill 10 on purpose: the last digit decides the slot, 0 for
    /// the first and 1 for the second, so the levels come out as 4 and 1 whatever the order.
    /// </summary>
    [Fact]
    public void A_hero_reset_gives_each_skill_its_level_by_the_last_digit()
    {
        _w.GiveHero(1, 101);
        _w.Net.OnResResetHero(Reply("""
            "hero":{"hero_no":1,"awaken":1,"trans":0,"reset_cnt":2},"skills":[{"s_no":11,"lv":1},{"s_no":10,"lv":4}]
            """));

        var unit = _w.Data.heroes[1];
        Assert.Equal((4, 1), (unit.csUnitSkill.heroSkill1!.lv, unit.csUnitSkill.heroSkill2!.lv));
        Assert.Equal(2, unit.csUnitData.resetCnt);
    }

    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 4)]
    public void The_rebirth_closes_the_god_screen_only_when_it_is_on_top(bool godOnTop, int tabAfter)
    {
        _w.GiveHero(1, 101, lv: 300);
        _w.GiveHero(2, 102, lv: 280);
        _w.Layers.csUIBtnLayer!.TabNo = 4;
        _w.Open<GodLayer>(UIName.GodLayer);
        // Puts another screen above the god screen. In that case the rebirth leaves the god screen
        // open and the tab at 4; otherwise it closes the screen and sets the tab to 0.
        if (!godOnTop) _w.Layers.PushLayer(UIName.OptionLayer);
        _w.Data.Gold = 12345;
        _w.Data.Wave = 500;

        _w.Net.OnResRebirth(Reply("""
            "dia":40,"rWave":50,"trans_point":7,"rebirth_point":321,"hLv":1,"addRPoint":300,"addTPoint":2
            """));
        _w.Host.Step(2);

        Assert.Equal(!godOnTop, _w.Layers.GetLayer(UIName.GodLayer) is not null);
        Assert.Equal(tabAfter, _w.Layers.csUIBtnLayer.TabNo);
        // The balances in the reply are new totals and are stored as they are. The rebirth points
        // end at 321, so the 300 in "addRPoint" is not added on top; the same goes for the 7 and
        // "addTPoint".
        Assert.Equal((40, 50, 7, 321), (_w.Data.Dia, _w.Data.Wave, _w.Data.TransPoint, _w.Data.RebirthPoint));
        Assert.Equal(0, (int)_w.Data.Gold);
        // Both level fields must drop to the "hLv" of the reply, for heroes that started at 300
        // and 280.
        Assert.All(_w.Data.heroes.Values, u => Assert.Equal((1, 1), (u.csUnitData.lv, u.csUnitData.chkLv)));
        Assert.Equal((GameMode.Normal, GameStep.WaveReset), (_w.Data.gameMode, _w.Data.gameStep));
        Assert.NotNull(_w.Layers.GetLayer(UIName.RebirthResultLayer));
    }

    [Fact]
    public void A_refused_rebirth_leaves_the_wave_and_gold()
    {
        _w.Data.Gold = 999;
        _w.Data.Wave = 77;
        _w.Net.OnResRebirth(Reply("\"rs\":5,\"mc\":-1,\"msg\":\"no\""));
        _w.Host.Step(2);
        Assert.Equal((999, 77), ((int)_w.Data.Gold, _w.Data.Wave));
        Assert.Equal(5, _w.Dialog!.Value.Res);
    }

    /// <summary>
    /// The level and reset count are overwritten with "nextLv" and "nextResetCnt" for the skill
    /// named by "sNo", so level 7 becomes 0 and the count goes from 1 to 2.
    /// </summary>
    [Fact]
    public void A_pet_skill_reset_writes_its_level_count_and_both_balances()
    {
        _w.Data.patSkills[3] = new PatSkill { lv = 7, resetCnt = 1 };
        _w.Net.OnResResetPatSkill(Reply("\"guild_point\":500,\"dia\":30,\"sNo\":3,\"nextLv\":0,\"nextResetCnt\":2"));
        Assert.Equal((0, 2, 500, 30), (_w.Data.patSkills[3].lv, _w.Data.patSkills[3].resetCnt, _w.Data.GuildPoint, _w.Data.Dia));
    }

    /// <summary>
    /// Hero 2 is added first, so its record comes first: the order is that of insertion, not of
    /// hero number. Both lists must follow the same order, since a level belongs to a hero only by
    /// its position.
    /// </summary>
    [Fact]
    public void Hero_levels_travel_in_hero_map_order_joined_by_bars()
    {
        _w.GiveHero(2, 205, lv: 30);
        _w.GiveHero(1, 101, lv: 12);
        _w.Net.ReqHeroLvUp();
        Assert.Equal([new("rNos", "205|101"), new("lvs", "30|12")], _w.LastSent("hlu"));
    }

    /// <summary>
    /// The unit type travels as the enum's name, not its number, so renaming the enum member would
    /// change what is sent.
    /// </summary>
    [Fact]
    public void A_skill_upgrade_names_the_unit_type_by_its_name()
    {
        _w.Net.ReqUpgradeSkill(UnitType.God, 17);
        Assert.Equal([new("uType", "God"), new("sRNo", "17")], _w.LastSent("us"));
    }
}
