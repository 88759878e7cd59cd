/*
 * Runs the development server on the tables the game ships with and feeds its replies to the
 * game's own record classes, so a reply the game could not read fails here. The single test
 * follows one new player: log in, list the tables with "gcv", fetch them with "gcd", then read the
 * player's data in the two steps of "gaud". The tables gathered in `cfg` on the way are what the
 * skill, achievement and quest readers look their rows up in, so the tables have to be loaded
 * before the player data is checked.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Game.Data;

namespace DevServer.Tests;

/// <summary>The server on the game's own tables, its replies read by the game's own record readers.</summary>
public class ShippedTablesTests
{
    [Fact]
    public async Task A_new_player_on_the_shipped_tables_gets_data_the_game_can_read()
    {
        await using var h = await ServerHarness.StartAsync(shippedTables: true);
        var login = await h.LoginNewAsync();
        var god = new God();
        god.SetJsonData(login);
        Assert.Equal(StarterKit.MaxPassiveCnt, god.maxPassiveCnt);

        var verInfo = (await h.OkAsync(h.Map("gcv")))["verInfo"]!.AsArray();
        Assert.Equal(ConfigTables.TableNames.Order(StringComparer.Ordinal), verInfo.Select(v => (string)v!["t_name"]!));
        var cfg = new ConfigTables();
        // Steps count from 1, and a reply names its own table in "tName", so the loop needs only
        // the number of rows "gcv" gave.
        for (int step = 1; step <= verInfo.Count; step++)
        {
            var res = await h.OkAsync(h.Map("gcd", "step", step.ToString(CultureInfo.InvariantCulture)));
            Assert.True(cfg.LoadTable((string)res["tName"]!, res, out var error), error);
        }

        var ud1 = await h.OkAsync(h.Map("gaud", "step", "1"));
        var hero = ud1["heroes"]!.AsArray().Single()!;
        Assert.True(cfg.cfgHeros.ContainsKey((int)hero["hero_no"]!));
        var heroSkills = ud1["heroSkills"]!.AsArray().Select(o => { var s = new Skill(); s.InitData(o!.AsObject(), cfg.cfgSkills); return s; }).ToList();
        Assert.Equal(StarterKit.HeroSkillsPerHero, heroSkills.Count);
        Assert.All(heroSkills, s => Assert.Equal("H", s.cfgSkill.sType));
        // The skill's unit comes from the loaded table and the hero from the reply, so a starter
        // skill belonging to another hero fails here.
        Assert.All(heroSkills, s => Assert.Equal((int)hero["hero_no"]!, s.cfgSkill.unitNo));
        var godSkills = ud1["godSkills"]!.AsArray().Select(o => { var s = new Skill(); s.InitData(o!.AsObject(), cfg.cfgSkills); return s; }).ToList();
        Assert.Equal(StarterKit.GodActiveSkills, godSkills.Count);
        Assert.All(godSkills, s => Assert.Equal("GA", s.cfgSkill.sType));

        var ud2 = await h.OkAsync(h.Map("gaud", "step", "2"));
        var achieves = ud2["achieves"]!.AsArray();
        // A new player gets one record per row of the table, not an empty list that fills up
        // later; the quests below follow the same rule.
        Assert.Equal(cfg.cfgAchieves.Count, achieves.Count);
        foreach (var a in achieves) new Achieve().InitData(a!.AsObject(), cfg.cfgAchieves, "0");
        var quests = ud2["quests"]!["datas"]!.AsArray();
        Assert.Equal(cfg.cfgQuests.Count, quests.Count);
        foreach (var q in quests) new Quest().InitData(q!.AsObject(), cfg.cfgQuests, 0);
        var ad = new AdInfo();
        ad.SetJsonData(ud2["ads"]!.AsObject());
        Assert.Equal(1, ad.goldLv);
        var pref = new PrefInfo();
        pref.InitData();
        pref.SetJsonData(ud2["pref"]!.AsObject());
        Assert.Equal(0, pref.isGet);     // so a player with a nickname uploads the local settings once
        Assert.Equal(3, pref.autoTryCnt);
        var tokens = new ItemToken();
        tokens.SetJsonData(ud2["iTokens"]!.AsObject());
        Assert.Equal(0, tokens.human1);
    }
}
