using System.Globalization;
using System.Text.Json.Nodes;
using Engine;
using Game.Battle;
using Game.Data;
using Game.Framework;
using Game.Net;

namespace EndToEnd.Tests.Items;

/// <summary>
/// A new player logged in over loopback with the configuration tables, the owned things, the hero on the
/// field and the settings loaded the way the start-up loads them, sitting at the main screen.
/// </summary>
public sealed class ItemSession : IAsyncDisposable
{
    public ClientAndServer C { get; private set; } = null!;
    public VQ_Data D => C.Data;
    public NetController Net => NetController.Instance!;
    public Unit Hero { get; private set; } = null!;

    /// <param name="itemTutorialsSeen">Whether the item screens' tutorials were seen (the inventory, enchant, advance, awaken ones).</param>
    public static async Task<ItemSession> StartAsync(bool itemTutorialsSeen = false)
    {
        var s = new ItemSession { C = await ClientAndServer.StartAsync() };
        s.C.StartClient();
        s.C.Host.Step(2);
        s.Login();
        if (itemTutorialsSeen)
        {
            var p = s.D.PrefInfo;
            p.tutoInven = p.tutoEnchant = p.tutoAdvance = p.tutoAwaken = 1;
        }
        return s;
    }

    private void Login()
    {
        var c = C;
        var lgn = c.Login();
        D.InvenSlot = (int)lgn["inven_slot"]!;
        var list = c.Send(ClientAndServer.Map("gcv", true))["res"]!["verInfo"]!.AsArray();
        for (int i = 1; i <= list.Count; i++)
        {
            var res = c.Send(ClientAndServer.Map("gcd", true, "step", i.ToString(CultureInfo.InvariantCulture)))["res"]!.AsObject();
            Assert.True(D.cfg.LoadTable((string)res["tName"]!, res.ToJsonString(), out var error), error);
        }
        var ud1 = c.Send(ClientAndServer.Map("gaud", true, "step", "1"))["res"]!;
        var h = ud1["heroes"]!.AsArray().Single()!;
        Hero = new GameObject("hero").AddComponent<Unit>();
        Hero.csUnitData.rNo = (int)h["r_no"]!;
        Hero.csUnitData.lv = (int)h["lv"]!;
        Hero.csUnitData.unitType = UnitType.Hero;
        D.heroes[(int)h["hero_no"]!] = Hero;
        var ud2 = c.Send(ClientAndServer.Map("gaud", true, "step", "2"))["res"]!.AsObject();
        D.SetAchieveData(ud2["achieves"]!.AsArray());
        D.SetQuestData(ud2["quests"]!.AsObject());
        D.Ad.SetJsonData(ud2["ads"]!.AsObject());
        D.PrefInfo.SetJsonData(ud2["pref"]!.AsObject());
        D.IToken.SetJsonData(ud2["iTokens"]!.AsObject());
    }

    public int UserNo => D.userNo;

    public void Exec(string sql, params (string, object?)[] args)
    {
        using var db = C.Server.Store.Open();
        DevServer.Sql.Exec(db, null, sql, [("$u", UserNo), .. args]);
    }

    public long Long(string sql, params (string, object?)[] args)
    {
        using var db = C.Server.Store.Open();
        return DevServer.Sql.Scalar(db, null, sql, [("$u", UserNo), .. args]);
    }

    /// <summary>Gives the player an item on the server and the same record on the client.</summary>
    public Item GiveItem(int iNo, int gradeS = 1, int enchant = 0)
    {
        Exec("INSERT INTO items(user_no, i_no, grade_s, enchant, base_opt_no) VALUES($u, $i, $g, $e, 1)", ("$i", iNo), ("$g", gradeS), ("$e", enchant));
        long rNo = Long("SELECT MAX(r_no) FROM items WHERE user_no=$u");
        var item = new Item();
        item.InitData(new JsonObject { ["r_no"] = rNo, ["i_no"] = iNo, ["r_hero_no"] = 0, ["grade_s"] = gradeS, ["enchant"] = enchant, ["base_opt_no"] = 1 }, D.cfgItems);
        D.items[item.rNo] = item;
        return item;
    }

    /// <summary>Gives the player a rune on the server and the same record on the client (on a hero when <paramref name="rHeroNo"/> names one).</summary>
    public Rune GiveRune(int ruNo, int enchant, int exp, int rHeroNo = 0)
    {
        Exec("INSERT INTO runes(user_no, ru_no, r_hero_no, slot_no, enchant, enchant_exp) VALUES($u, $n, $h, 0, $e, $x)",
            ("$n", ruNo), ("$h", rHeroNo), ("$e", enchant), ("$x", exp));
        long rNo = Long("SELECT MAX(r_no) FROM runes WHERE user_no=$u");
        var rune = new Rune();
        rune.InitData(new JsonObject { ["ru_no"] = ruNo, ["r_no"] = rNo, ["r_hero_no"] = rHeroNo, ["enchant"] = enchant, ["enchant_exp"] = exp, ["slot_no"] = 0 }, D.cfgRunes);
        D.runes[ruNo] = rune;
        return rune;
    }

    /// <summary>Gives the player a costume on the server and the same record on the client.</summary>
    public Item GiveCostume(int iNo, int gradeS)
    {
        Exec("INSERT INTO items(user_no, i_no, is_costume, grade_s, base_opt_no) VALUES($u, $i, 1, $g, 1)", ("$i", iNo), ("$g", gradeS));
        long rNo = Long("SELECT MAX(r_no) FROM items WHERE user_no=$u");
        var item = new Item();
        item.InitData(new JsonObject { ["r_no"] = rNo, ["i_no"] = iNo, ["r_hero_no"] = 0, ["grade_s"] = gradeS, ["base_opt_no"] = 1, ["user_no"] = UserNo }, D.cfgItems);
        D.costumes[item.rNo] = item;
        return item;
    }

    /// <summary>Sets a column of the player's row on the server; the client's copy is the caller's to set.</summary>
    public void SetUser(string column, int value) => Exec($"UPDATE users SET {column}=$v WHERE user_no=$u", ("$v", value));

    public void Until(Func<bool> condition, string what) =>
        Assert.True(C.Host.PumpUntil(() => condition() || C.Dialog is { Res: not 0 }, 10) && condition(), $"{what}; dialog: {C.Dialog}");

    public ValueTask DisposeAsync() => C.DisposeAsync();
}
