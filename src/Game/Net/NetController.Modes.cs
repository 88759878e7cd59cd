using System.Numerics;
using System.Text.Json.Nodes;
using Engine;
using Game.Battle;
using Game.Data;
using Game.Framework;
using Game.Screens.Guild;
using static Game.Net.PlayerCommands;

namespace Game.Net;

// The side modes: the hub information, entering a mode (the server grants it and sends the level, the
// strength factors or the opponent) and closing it with its result (the result screen shows the reply).
public partial class NetController
{
    // ---- gsbi ----

    public void ReqGetSubBattleInfo()
    {
        var map = Map("gsbi");
        Send(map, OnSubBattleInfo, false);
    }

    public void OnSubBattleInfo(JsonObject root)
    {
        if (!Accept(root, out _)) return;
        if (Open<SubBattleLayer>(UIName.SubBattleLayer) is not { } hub) return;
        hub.SetJsonData(root);
        hub.UpdatePVE();
        hub.UpdateToday();
        hub.UpdatePVP5VS5();
        hub.SetTicketTimer();
    }

    // ---- erd, crd ----

    public void ReqEnterRaidDragon()
    {
        var map = Map("erd");
        Send(map, OnEnterRaidDragon, true);
    }

    public void OnEnterRaidDragon(JsonObject root)
    {
        if (!Accept(root, out var res) || VQ_Data.Instance is not { } d) return;
        int lv, atk = d.factorAtkToDragonRaid, hp = d.factorHPToDragonRaid;
        try
        {
            lv = JsonRead.Int(res, "lv");
            JsonRead.TryInt(res, "factor_atk", ref atk);
            JsonRead.TryInt(res, "factor_hp", ref hp);
        }
        catch (JsonDataException e) { ShowUnreadable("erd", e); return; }

        d.raidDragonLv = lv;
        d.factorAtkToDragonRaid = atk;
        d.factorHPToDragonRaid = hp;
        Open<SubBattleLayer>(UIName.SubBattleLayer)?.EnterRaid();
        d.UpdateAchieve(14, BigInteger.One);
        d.UpdateQuest(4, 1);
    }

    public void ReqCloseRaidDragon(float hpPercent, float remainTime)
    {
        var map = Map("crd");
        VQ_Net.AddParam(map, "hp", hpPercent);
        VQ_Net.AddParam(map, "tm", remainTime);
        Send(map, OnCloseRaidDragon, true);
    }

    public void OnCloseRaidDragon(JsonObject root)
    {
        if (!Accept(root, out _)) return;
        VQ_Layer.Instance?.PushLayer(UIName.RaidResultLayer).GetComponent<RaidResultLayer>()?.SetJsonData(root);
    }

    // ---- epvetdy, cpvetdy ----

    public void ReqEnterToday(int today)
    {
        var map = Map("epvetdy");
        VQ_Net.AddParam(map, "tdy", today);
        Send(map, OnEnterToday, true);
    }

    public void OnEnterToday(JsonObject root)
    {
        if (!Accept(root, out var res) || VQ_Data.Instance is not { } d) return;
        int lv, day;
        try
        {
            lv = JsonRead.Int(res, "lv");
            day = JsonRead.Int(res, "day");
        }
        catch (JsonDataException e) { ShowUnreadable("epvetdy", e); return; }

        d.todayLv = lv;
        d.today = day;
        Open<SubBattleLayer>(UIName.SubBattleLayer)?.EnterToday();
    }

    public void ReqCloseToday(int today, float hpPercent)
    {
        var map = Map("cpvetdy");
        VQ_Net.AddParam(map, "tdy", today);
        VQ_Net.AddParam(map, "hp", hpPercent);
        Send(map, OnCloseToday, true);
    }

    public void OnCloseToday(JsonObject root)
    {
        if (!Accept(root, out _)) return;
        VQ_Layer.Instance?.PushLayer(UIName.TodayResultLayer).GetComponent<TodayResultLayer>()?.SetJsonData(root);
    }

    // ---- cgr ----

    public void ReqCloseGuildRaid(double startHp, float remainTime, double dmg)
    {
        var map = Map("cgr");
        VQ_Net.AddParam(map, "shp", startHp);
        VQ_Net.AddParam(map, "rmt", remainTime);
        VQ_Net.AddParam(map, "dmg", dmg);
        Send(map, OnResCloseGuildRaid, true);
    }

    public void OnResCloseGuildRaid(JsonObject root)
    {
        if (!Accept(root, out _)) return;
        VQ_Layer.Instance?.PushLayer(UIName.GuildRaidResultLayer).GetComponent<GuildRaidResultLayer>()?.SetJsonData(root);
    }

    // ---- gpvpul, epvp, cpvp ----

    public void ReqGetPVPUserList()
    {
        var map = Map("gpvpul");
        Send(map, OnGetPVPUserList, true);
    }

    public void OnGetPVPUserList(JsonObject root)
    {
        if (!Accept(root, out var res)) return;
        Open<PVPTargetLayer>(UIName.PVPTargetLayer)?.SetJsonData(res);
    }

    public void ReqEnterPVP(int vsUserNo, int vsOrder, int winScore, int loseScore)
    {
        var map = Map("epvp");
        VQ_Net.AddParam(map, "vsUn", vsUserNo);
        VQ_Net.AddParam(map, "vso", vsOrder);
        VQ_Net.AddParam(map, "wsc", winScore);
        VQ_Net.AddParam(map, "lsc", loseScore);
        Send(map, OnEnterPVP, true);
    }

    /// <summary>The opponent of a player fight as the reply gives it, read before anything is built.</summary>
    private sealed class PvpOpponent
    {
        public int? FactorHp, FactorHeal;
        public required JsonObject User;
        public int Rank, Tier, Score;
        public readonly List<UnitData> Heroes = new();
        public readonly List<Item> Items = new();
        public readonly List<Skill> Skills = new();
        public readonly List<Rune> Runes = new();
        public readonly List<Item> Costumes = new();
    }

    private static PvpOpponent ReadOpponent(JsonObject res)
    {
        var vsUser = JsonRead.Obj(res, "vsUser");
        var rank = JsonRead.Obj(vsUser, "rankInfo");
        var o = new PvpOpponent
        {
            User = JsonRead.Obj(vsUser, "user"),
            Rank = JsonRead.Int(rank, "rank"),
            Tier = JsonRead.Int(rank, "tier"),
            Score = JsonRead.Int(rank, "score"),
        };
        if (JsonRead.OptObj(res, "factor") is { } factor)
        {
            o.FactorHp = JsonRead.Int(factor, "hp");
            if (JsonRead.Has(factor, "heal")) o.FactorHeal = JsonRead.Int(factor, "heal");
        }
        foreach (var h in ObjectsOf(vsUser, "heroes"))
        {
            var data = new UnitData();
            data.InitHeroData(UnitType.EnemyHero, h);
            o.Heroes.Add(data);
        }
        foreach (var i in ObjectsOf(vsUser, "items")) { var item = new Item(); item.InitData(i); o.Items.Add(item); }
        foreach (var s in ObjectsOf(vsUser, "heroSkills")) { var skill = new Skill(); skill.InitData(s); o.Skills.Add(skill); }
        foreach (var r in ObjectsOf(vsUser, "runes")) { var rune = new Rune(); rune.InitData(r); o.Runes.Add(rune); }
        foreach (var c in ObjectsOf(vsUser, "costumes")) { var cos = new Item(); cos.InitData(c); o.Costumes.Add(cos); }
        return o;
    }

    /// <summary>Model heading of an opponent's hero, in degrees about the vertical axis.</summary>
    public const float EnemyHeroHeading = 165f;

    public void OnEnterPVP(JsonObject root)
    {
        if (!Accept(root, out var res) || VQ_Data.Instance is not { } d) return;
        if (Open<SubBattleLayer>(UIName.SubBattleLayer) is not { } hub) return;
        PvpOpponent o;
        try { o = ReadOpponent(res); }
        catch (JsonDataException e) { ShowUnreadable("epvp", e); return; }
        if (GameController.Instance is not { } controller) return;

        if (o.FactorHp is int fh) d.factorHPToPVP = fh;
        if (o.FactorHeal is int fl) d.factorHealToPVP = fl;

        var god = d.csEnemyGod ??= new God();
        god.unitType = UnitType.EnemyGod;
        god.SetJsonData(o.User);
        god.enemyRank = o.Rank;
        god.enemyTier = o.Tier;
        god.enemyScore = o.Score;

        var byRecord = new Dictionary<int, Unit>();
        var points = VQ_Res.Instance?.enemyPointToPvpMapTr;
        foreach (var data in o.Heroes)
        {
            var unit = controller.MakeHero(data);
            if (unit.nv is not null) unit.nv.Enabled = false;
            int heroNo = data.cfgUnit.no;
            if (points is not null && heroNo >= 1 && heroNo <= points.Count) unit.tr.Position = points[heroNo - 1].Position;
            if (unit.csUnitModel?.modelTr is { } model) model.LocalEulerAngles = new Vector3(0f, EnemyHeroHeading, 0f);
            d.enemyHeroes[heroNo] = unit;
            byRecord[data.rNo] = unit;
        }

        // Only what one of the opponent's heroes wears counts; nothing enters the player's own maps.
        Unit? Wearer(int heroRNo) => heroRNo >= 1 && byRecord.TryGetValue(heroRNo, out var u) ? u : null;
        foreach (var item in o.Items)
            if (Wearer(item.rHeroNo) is { } u) u.csUnitEquip.EquipItem(u, item, false);
        foreach (var skill in o.Skills)
            if (Wearer(skill.rHeroNo) is { } u) u.csUnitSkill.SetHeroSkill(skill);
        foreach (var rune in o.Runes)
            if (Wearer(rune.rHeroNo) is { } u) u.csUnitEquip.EquipRune(u, rune);
        foreach (var cos in o.Costumes)
            if (Wearer(cos.rHeroNo) is { } u) u.csUnitEquip.EquipCostume(u, cos, true, false);

        hub.EnterPVP();
    }

    /// <summary>Closes a player fight: <paramref name="isWin"/> 1 win, 0 draw, -1 loss; the opponent's score as the entry gave it.</summary>
    public void ReqClosePVP(int isWin, int targetScore)
    {
        VQ_Sound.Instance?.PlayBGMRandom();
        var map = Map("cpvp");
        VQ_Net.AddParam(map, "isw", isWin);
        VQ_Net.AddParam(map, "tscr", targetScore);
        Send(map, OnClosePVP, true);
    }

    public void OnClosePVP(JsonObject root)
    {
        if (!Accept(root, out _)) return;
        VQ_Layer.Instance?.PushLayer(UIName.PVPResultLayer).GetComponent<PVPResultLayer>()?.SetJsonData(root);
    }
}
