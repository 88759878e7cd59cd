/*
 * Checks the hero commands of the server: joining, rebirth, skill upgrades and resets,
 * transcendence, pet skills and enchants, and hero resets. InitializeAsync writes small hero and
 * skill tables and then logs in a new player, whose starting hero and skills the tests build on.
 * Most tests set waves, points or levels straight in the database, send one request map, and
 * compare the reply or the stored rows with prices worked out by hand. Balances are often set to
 * the exact price or one below it, so a changed formula shows up as a wrong remainder or a wrong
 * refusal.
 */
using Game.Data;

namespace DevServer.Tests.HeroesModesAndAccounts;

public sealed class HeroServerTests : IAsyncLifetime
{
    private ServerHarness _h = null!;

    public async Task InitializeAsync()
    {
        _h = await ServerHarness.StartAsync();
        // The tables are written before the login because the tests expect the new player to own
        // rows from them at once, such as skills 10 and 101.
        _h.WriteTable("CFG_HERO", """[{"no":1},{"no":2},{"no":3},{"no":4},{"no":5}]""");
        // Type H rows belong to the hero in u_no, while GA and GP rows have u_no 0. Only 200 and
        // 405 are GP, so they are the whole choice when a passive is learned. Changing need_val or
        // max_lv here changes the prices and top levels expected below.
        _h.WriteTable("CFG_SKILL", """
            [{"no":10,"s_type":"H","u_no":1,"max_lv":5,"need_val":100},{"no":11,"s_type":"H","u_no":1,"max_lv":5,"need_val":100},
             {"no":20,"s_type":"H","u_no":2,"max_lv":5,"need_val":100},{"no":21,"s_type":"H","u_no":2,"max_lv":5,"need_val":100},
             {"no":101,"s_type":"GA","u_no":0,"max_lv":3,"need_val":50},{"no":102,"s_type":"GA","u_no":0},{"no":103,"s_type":"GA","u_no":0},
             {"no":200,"s_type":"GP","u_no":0,"max_lv":10,"need_val":10},{"no":405,"s_type":"GP","u_no":0,"max_lv":10,"base_val":50,"add_val":10}]
            """);
        await _h.LoginNewAsync();
    }

    public async Task DisposeAsync() => await _h.DisposeAsync();

    /// <summary>
    /// Each pair of rows sits on both sides of one threshold: the second hero joins from wave 3,
    /// the third from 11, the fourth from 21 and the fifth from 41.
    /// </summary>
    [Theory]
    [InlineData(1, 2, false)]
    [InlineData(1, 3, true)]
    [InlineData(2, 10, false)]
    [InlineData(2, 11, true)]
    [InlineData(3, 20, false)]
    [InlineData(3, 21, true)]
    [InlineData(4, 40, false)]
    [InlineData(4, 41, true)]
    public async Task A_new_hero_joins_only_from_its_wave(int owned, int wave, bool joins)
    {
        // Hero 1 comes with the login, so the loop starts at 2 and adds nothing when owned is 1.
        for (int h = 2; h <= owned; h++)
            _h.Exec("INSERT INTO heroes(user_no, hero_no, lv, awaken) VALUES($u, $h, 1, 1)", ("$u", _h.UserNo), ("$h", h));
        _h.SetUser("cur_wave", wave);
        var map = _h.Map("gnh", "hNo", (owned + 1).ToString());
        if (!joins)
        {
            await _h.RefusedAsync(map);
            return;
        }
        var res = await _h.OkAsync(map);
        Assert.Equal(owned + 1, res["hero"]!["hero_no"].I());
        Assert.Equal(owned + 1, _h.Scalar("SELECT COUNT(*) FROM heroes WHERE user_no=$u", ("$u", _h.UserNo)));
        // The test table has hero skills for heroes 1 and 2 only, so the skills that come along
        // can be checked just for hero 2, in the order 20, 21.
        if (owned + 1 == 2)
            Assert.Equal([20, 21], res["heroSkills"]!.AsArray().Select(s => s!["s_no"].I()));
    }

    /// <summary>
    /// With hero 1 owned, the next is 2: number 3 skips one and number 1 is a duplicate.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(1)]
    public async Task Only_the_next_hero_may_join(int heroNo)
    {
        // Wave 100 is past the highest joining threshold, 41, so the wave can't be what causes the
        // refusal.
        _h.SetUser("cur_wave", 100);
        await _h.RefusedAsync(_h.Map("gnh", "hNo", heroNo.ToString()));
    }

    [Fact]
    public async Task No_sixth_hero_joins()
    {
        for (int h = 2; h <= 5; h++)
            _h.Exec("INSERT INTO heroes(user_no, hero_no, lv, awaken) VALUES($u, $h, 1, 1)", ("$u", _h.UserNo), ("$h", h));
        _h.SetUser("cur_wave", 1000);
        // Number 6 must come back as invalid, while 5, a real hero the player already owns, is an
        // ordinary refusal.
        await _h.InvalidAsync(_h.Map("gnh", "hNo", "6"));
        await _h.RefusedAsync(_h.Map("gnh", "hNo", "5"));
    }

    [Theory]
    // Points floor(((wave - 18) / 21)^1.77 x 10 x 1.015^(wave / 30)), + 70 % with passive 405 at level 3 (50 + 2 x 10):
    // 100 -> 116; 4500 -> 1237891; 777 -> 8305, with the passive 14118. Transcendence from wave 4200:
    // (4500 - 4200) / 30 x 2 + 2 = 22. The restart is wave / 10, one on when that is a multiple of 10: 11, 451, 77.
    [InlineData(100, false, 116, 0, 11)]
    [InlineData(4500, false, 1237891, 22, 451)]
    [InlineData(777, true, 14118, 0, 77)]
    public async Task A_rebirth_pays_the_points_of_the_client_formulas_and_restarts_at_the_rebirth_wave(int wave, bool withPassive,
        int addR, int addT, int rWave)
    {
        // The exponent wave / 30 is a whole-number division. At wave 100 it is 3, which gives
        // 116.55 and so 116; an exponent of 3.33 would give 117.
        _h.SetUser("cur_wave", wave);
        // Starting from 5 points instead of 0 shows that the rebirth adds to the balance and
        // doesn't overwrite it.
        _h.SetUser("rebirth_point", 5);
        // the test table's row 405 gives 50 + 10 a level
        if (withPassive)
            _h.Exec("INSERT INTO skills(user_no, s_no, r_hero_no, lv) VALUES($u, 405, 0, 3)", ("$u", _h.UserNo));

        var res = await _h.OkAsync(_h.Map("rb", "isd", "0"));

        Assert.Equal((addR, addT, rWave), (res["addRPoint"].I(), res["addTPoint"].I(), res["rWave"].I()));
        Assert.Equal(5 + addR, res["rebirth_point"].I());
        Assert.Equal(rWave, _h.UserValue("cur_wave"));
        Assert.Equal(5 + addR, _h.UserValue("rebirth_point"));
        if (withPassive) Assert.True(addR > 8305);
    }

    [Fact]
    public async Task A_doubled_rebirth_costs_diamonds_and_is_refused_without_them()
    {
        _h.SetUser("cur_wave", 300);
        // The doubling costs 100 diamonds: 99 is refused, and 150 leaves 50.
        _h.SetUser("dia", 99);
        await _h.RefusedAsync(_h.Map("rb", "isd", "1"));
        _h.SetUser("dia", 150);
        var res = await _h.OkAsync(_h.Map("rb", "isd", "1"));
        // The doubling comes after the floor: 1151.52 is cut to 1151 and then doubled to 2302,
        // where doubling first would give 2303.
        Assert.Equal(50, res["dia"].I());
        // Twice floor(((300 - 18) / 21)^1.77 x 10 x 1.015^10) = 2 x 1151.
        Assert.Equal(2302, res["addRPoint"].I());
    }

    [Fact]
    public async Task A_rebirth_needs_wave_50_as_the_screen_says()
    {
        _h.SetUser("cur_wave", 49);
        await _h.RefusedAsync(_h.Map("rb", "isd", "0"));
        _h.SetUser("cur_wave", 50);
        await _h.OkAsync(_h.Map("rb", "isd", "0"));
    }

    [Fact]
    public async Task A_skill_upgrade_costs_the_formula_price_and_stops_at_the_top_level()
    {
        // The request names the row number of the player's own skill, not the skill number 101, so
        // it has to be looked up.
        long sRNo = _h.Scalar("SELECT r_no FROM skills WHERE user_no=$u AND s_no=101", ("$u", _h.UserNo));
        _h.SetUser("rebirth_point", 1_000_000);
        var map = () => _h.Map("us", "uType", "God", "sRNo", sRNo.ToString());

        var res = await _h.OkAsync(map());
        // Need value 50 to level 2: floor(2.95^2) = 8, x 2 x 10 = 160.
        Assert.Equal(1_000_000 - 160, res["rebirth_point"].I());
        Assert.Equal((101, 2, "God"), (res["skill"]!["s_no"].I(), res["skill"]!["lv"].I(), (string)res["uType"]!));
        // This step reaches level 3, the max_lv of skill 101. Plenty of points remain, so the next
        // refusal comes from the level and not the price.
        await _h.OkAsync(map());
        await _h.RefusedAsync(map());
        await _h.RefusedAsync(_h.Map("us", "uType", "Hero", "sRNo", sRNo.ToString()));
    }

    [Fact]
    public async Task A_passive_reset_returns_the_formula_points_for_its_price()
    {
        _h.Exec("INSERT INTO skills(user_no, s_no, r_hero_no, lv) VALUES($u, 200, 0, 3)", ("$u", _h.UserNo));
        var skills = new Dictionary<int, Skill> { [200] = new() { lv = 3, cfgSkill = new CfgSkill { no = 200, sType = "GP", needVal = 10 } } };
        // Levels 2 and 3 of need value 10 (floor(2.99^2) x 2 x 10 = 160, floor(2.99^3) x 3 x 10 = 780) and the first
        // passive (11) come back; 3 levels cost floor(1.5^3 x 10) + 15 = 48 diamonds.
        var expected = new Dictionary<string, int> { ["rebirthPoint"] = 951, ["dia"] = 48 };
        // The player holds exactly the price, so the balance must end at 0.
        _h.SetUser("dia", expected["dia"]);

        var res = await _h.OkAsync(_h.Map("rps"));

        Assert.Equal((0, expected["rebirthPoint"]), (res["dia"].I(), res["addRPoint"].I()));
        Assert.Equal(0, _h.Scalar("SELECT COUNT(*) FROM skills WHERE user_no=$u AND s_no=200", ("$u", _h.UserNo)));
        // The three rows left are 101, 102 and 103: they too have r_hero_no 0, but the reset must
        // take only passives.
        Assert.Equal(3, _h.Scalar("SELECT COUNT(*) FROM skills WHERE user_no=$u AND r_hero_no=0", ("$u", _h.UserNo)));
        await _h.RefusedAsync(_h.Map("rps"));
    }

    /// <summary>
    /// The rows straddle the awakening needed: 400 for the first transcendence, and 999 for a hero
    /// that already has 700.
    /// </summary>
    [Theory]
    [InlineData(400, 0, true)]
    [InlineData(399, 0, false)]
    [InlineData(999, 700, true)]
    [InlineData(998, 700, false)]
    public async Task A_transcendence_needs_its_awakening_and_costs_one_more_point_than_it_has(int awaken, int trans, bool allowed)
    {
        long hRNo = _h.Scalar("SELECT r_no FROM heroes WHERE user_no=$u", ("$u", _h.UserNo));
        _h.Exec("UPDATE heroes SET awaken=$a, trans=$t WHERE r_no=$r", ("$a", awaken), ("$t", trans), ("$r", hRNo));
        // The step costs trans + 1 points, so a hero at 700 needs 701 and ends with none. Since
        // the points always suffice, a refused row fails on its awakening.
        _h.SetUser("trans_point", trans + 1);
        var map = _h.Map("th", "hRNo", hRNo.ToString());
        if (!allowed)
        {
            await _h.RefusedAsync(map);
            return;
        }
        var res = await _h.OkAsync(map);
        Assert.Equal((0, trans + 1), (res["trans_point"].I(), res["hero"]!["trans"].I()));
    }

    [Fact]
    public async Task Another_players_hero_cannot_be_awakened()
    {
        // The row number is read before the second login, because UserNo then stands for the new
        // player.
        long theirs = _h.Scalar("SELECT r_no FROM heroes WHERE user_no=$u", ("$u", _h.UserNo));
        await _h.LoginNewAsync();
        // With ample points, the refusal must come from the hero belonging to someone else.
        _h.SetUser("rebirth_point", 1_000_000);
        await _h.RefusedAsync(_h.Map("ah", "hRNo", theirs.ToString()));
    }

    [Fact]
    public async Task A_new_passive_is_learned_once_per_slot_for_its_price()
    {
        _h.SetUser("rebirth_point", 1000);
        var res = await _h.OkAsync(_h.Map("gngs"));
        // The first passive: floor((1.24 - 0.1) x 10) = 11.
        Assert.Equal(1000 - 11, res["rebirth_point"].I());
        // Either GP row of the test table may be drawn, so the test accepts both.
        Assert.Contains(res["skill"]!["s_no"].I(), new[] { 200, 405 });
        // The refusal comes although 989 points and one unlearned passive remain.
        await _h.RefusedAsync(_h.Map("gngs"));
    }

    [Fact]
    public async Task A_pet_skill_needs_a_guild_costs_guild_points_by_level_and_its_reset_gives_them_back()
    {
        _h.WriteTable("CFG_PAT_SKILL", """[{"s_no":1,"need_val":100,"max_lv":2,"base_val":50,"add_val":10}]""");
        _h.SetUser("guild_point", 1000);
        // This is exactly the price of the first reset, which is why the balance is 0 after it.
        _h.SetUser("dia", HeroCommands.PetResetDia);
        // The points already cover the first level here, so what is missing is the guild.
        await _h.RefusedAsync(_h.Map("ups", "sNo", "1"));
        _h.Exec("INSERT INTO guilds(g_no, g_name, created_at) VALUES(1, 'g', 0)");
        _h.Exec("INSERT INTO guild_members(user_no, g_no, pos) VALUES($u, 1, 1)", ("$u", _h.UserNo));

        var first = await _h.OkAsync(_h.Map("ups", "sNo", "1"));
        var second = await _h.OkAsync(_h.Map("ups", "sNo", "1"));
        // need value x next level: 100 x 1, then 100 x 2
        Assert.Equal((1, 1000 - 100), (first["nextLv"].I(), first["guild_point"].I()));
        Assert.Equal(1000 - 100 - 200, second["guild_point"].I());
        // Level 2 is the max_lv of this skill, and the 700 points left would cover another step of
        // 300.
        await _h.RefusedAsync(_h.Map("ups", "sNo", "1"));

        var reset = await _h.OkAsync(_h.Map("rpats", "sNo", "1"));
        // The reset returns the 100 and 200 paid, 700 + 300 = 1000, puts the level back to 0 and
        // counts one reset.
        Assert.Equal((1000, 0, 0, 1), (reset["guild_point"].I(), reset["dia"].I(), reset["nextLv"].I(), reset["nextResetCnt"].I()));

        // The second reset of the same skill costs 200, as its row shows.
        await _h.OkAsync(_h.Map("ups", "sNo", "1"));
        _h.SetUser("dia", 199);
        await _h.RefusedAsync(_h.Map("rpats", "sNo", "1"));
        _h.SetUser("dia", 200);
        Assert.Equal(0, (await _h.OkAsync(_h.Map("rpats", "sNo", "1")))["dia"].I());
    }

    // a pet enchant step to level k costs 192 x (k + 1): 384 for level 1; 192 x (2 + 3 + ... + 11) for ten
    [Theory]
    [InlineData(1, 384)]
    [InlineData(10, 12480)]
    public async Task A_pet_enchant_charges_the_sum_of_the_next_levels_and_keeps_the_level(int n, int price)
    {
        // One point short must be refused. The second balance is 7 over the price, so exactly 7
        // must remain.
        _h.SetUser("enchant_point", price - 1);
        await _h.RefusedAsync(_h.Map("ep", "enchant", n.ToString()));
        _h.SetUser("enchant_point", price + 7);
        var res = await _h.OkAsync(_h.Map("ep", "enchant", n.ToString()));
        Assert.Equal((7, n), (res["ePoint"].I(), res["resPat"]!["enchant"].I()));
        // Loading the user data again shows that the new level was stored and not just echoed in
        // the reply.
        var ud = await _h.OkAsync(_h.Map("gaud", "step", "1"));
        Assert.Equal(n, ud["pat"]!["enchant"].I());
    }

    [Theory]
    [InlineData("0")]
    [InlineData("11")]
    public async Task A_pet_enchant_outside_one_to_ten_steps_is_refused(string n)
    {
        // The points would pay for ten steps many times over, so only the step count can cause the
        // refusal.
        _h.SetUser("enchant_point", 1_000_000);
        await _h.RefusedAsync(_h.Map("ep", "enchant", n));
    }

    [Fact]
    public async Task A_hero_reset_credits_what_the_dialog_promises_and_counts_the_resets_left_down_to_none()
    {
        long rNo = _h.Scalar("SELECT r_no FROM heroes WHERE user_no=$u ORDER BY r_no LIMIT 1", ("$u", _h.UserNo));
        Assert.Equal(StarterKit.HeroResets, _h.Scalar("SELECT reset_cnt FROM heroes WHERE r_no=$r", ("$r", rNo)));
        // A single reset is left, so the first request uses it up and the second one has none.
        _h.Exec("UPDATE heroes SET awaken=3, trans=3, reset_cnt=1 WHERE r_no=$r", ("$r", rNo));
        // Only skill 10 is raised. The hero's other skill stays at level 1 and adds nothing to the
        // refund.
        _h.Exec("UPDATE skills SET lv=3 WHERE r_hero_no=$r AND s_no=10", ("$r", rNo));
        _h.SetUser("rebirth_point", 5);
        _h.SetUser("trans_point", 1);
        var res = await _h.OkAsync(_h.Map("rh", "hRNo", rNo.ToString()));
        // awakenings 3 and 2 cost n x floor(1.012^n) x 10 = 30 + 20 (the one the hero came with is neither
        // refunded nor taken away); skill levels 3 and 2 of need 100 cost floor(2.9^L) x L x 10 = 24 x 30 + 8 x 20
        const int awakenBack = 50, skillBack = 720 + 160;
        Assert.Equal(5 + awakenBack + skillBack, res["rebirth_point"].I());
        // Each transcendence costs one more than the hero had, so three of them give back 1 + 2 +
        // 3 = 6.
        Assert.Equal(1 + 6, res["trans_point"].I());
        Assert.Equal((1, 0, 0), (res["hero"]!["awaken"].I(), res["hero"]!["trans"].I(), res["hero"]!["reset_cnt"].I()));
        Assert.All(res["skills"]!.AsArray(), s => Assert.Equal(1, s!["lv"].I()));
        // The awakening is raised again so that there is something to refund; the refusal then
        // rests on the used-up resets.
        _h.Exec("UPDATE heroes SET awaken=3 WHERE r_no=$r", ("$r", rNo));
        await _h.RefusedAsync(_h.Map("rh", "hRNo", rNo.ToString()));
    }

    [Fact]
    public async Task A_new_hero_has_nothing_to_reset_and_keeps_its_resets_and_its_awakening()
    {
        long rNo = _h.Scalar("SELECT r_no FROM heroes WHERE user_no=$u ORDER BY r_no LIMIT 1", ("$u", _h.UserNo));
        _h.SetUser("rebirth_point", 5);
        // A new hero has awakening 1 and unraised skills, so nothing would be refunded. The
        // refusal must leave the points, the awakening and the reset count as they were.
        await _h.RefusedAsync(_h.Map("rh", "hRNo", rNo.ToString()));
        Assert.Equal((1L, (long)StarterKit.HeroResets), (_h.Scalar("SELECT awaken FROM heroes WHERE r_no=$r", ("$r", rNo)),
            _h.Scalar("SELECT reset_cnt FROM heroes WHERE r_no=$r", ("$r", rNo))));
        Assert.Equal(5L, _h.Scalar("SELECT rebirth_point FROM users WHERE user_no=$u", ("$u", _h.UserNo)));
    }
}
