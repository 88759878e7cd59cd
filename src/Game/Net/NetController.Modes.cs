/*
 * Runs the server side of the side modes: hub information, raid dragon, daily mode, guild raid and
 * player fights. Entering stores what the reply grants in VQ_Data and then tells the open
 * SubBattleLayer to start, so the values have to be in place before that call. Closing sends the
 * result and, once the reply is accepted, pushes a result layer that reads the whole reply. The
 * closing calls take an optional onFailure callback, handed both to Send and to the reply handler,
 * so a refused reply reaches the caller too.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Engine;
using Game.Battle;
using Game.Data;
using Game.Framework;
using Game.Screens.Guild;
using static Game.Net.CommandReply;

namespace Game.Net;

// The side modes: the hub information, entering a mode (the server grants it and sends the level, the
// strength factors or the opponent) and closing it with its result (the result screen shows the reply).
public partial class NetController
{
    // ---- gsbi ----

    public void ReqGetSubBattleInfo() => NetCommand.Of("gsbi").Send(OnSubBattleInfo, false);

    /// <summary>
    /// Does nothing when the hub has been closed. Otherwise the hub gets the data first, since the
    /// update calls after it take no arguments and rely on what it holds.
    /// </summary>
    public void OnSubBattleInfo(JsonObject root)
    {
        if (!Accept(root, "gsbi", out _)) return;
        if (OpenScreens.Find<SubBattleLayer>(UIName.SubBattleLayer) is not { } hub) return;
        hub.SetJsonData(root);
        hub.UpdatePVE();
        hub.UpdateToday();
        hub.UpdatePVP5VS5();
        hub.SetTicketTimer();
    }

    // ---- erd, crd ----

    public void ReqEnterRaidDragon() => NetCommand.Of("erd").Send(OnEnterRaidDragon, true);

    public void OnEnterRaidDragon(JsonObject root)
    {
        if (VQ_Data.Instance is not { } d) return;
        if (!Accept(root, "erd", res =>
            {
                // The current factors serve as defaults, so a reply without "factor_atk" or
                // "factor_hp" writes the old value back. The level has no such default and is read
                // as a required number.
                int atk = d.factorAtkToDragonRaid, hp = d.factorHPToDragonRaid;
                JsonRead.TryInt(res, "factor_atk", ref atk);
                JsonRead.TryInt(res, "factor_hp", ref hp);
                return (Lv: JsonRead.Int(res, "lv"), Atk: atk, Hp: hp);
            }, out var r)) return;

        d.raidDragonLv = r.Lv;
        d.factorAtkToDragonRaid = r.Atk;
        d.factorHPToDragonRaid = r.Hp;
        // Comes after the level and factors are stored. If the hub is closed the fight does not
        // start from here, yet the achievement and quest below are still counted.
        OpenScreens.Find<SubBattleLayer>(UIName.SubBattleLayer)?.EnterRaid();
        d.UpdateAchieve(14, BigInteger.One);
        d.UpdateQuest(4, 1);
    }

    /// <summary>
    /// The lambda binds onFailure to this one request, so no field has to remember it between
    /// sending and reply.
    /// </summary>
    public void ReqCloseRaidDragon(float hpPercent, float remainTime, Action? onFailure = null)
    {
        NetCommand.Of("crd").Add("hp", hpPercent).Add("tm", remainTime).Send(root => OnCloseRaidDragon(root, onFailure), true, onFailure);
    }

    /// <summary>
    /// Has the plain one-argument form of a reply handler, for callers without a failure callback.
    /// </summary>
    public void OnCloseRaidDragon(JsonObject root) => OnCloseRaidDragon(root, null);

    public void OnCloseRaidDragon(JsonObject root, Action? onFailure)
    {
        // A refused reply opens no result screen; the callback is the only sign the caller gets
        // from here.
        if (!Accept(root, "crd", out _)) { onFailure?.Invoke(); return; }
        VQ_Layer.Instance?.PushLayer(UIName.RaidResultLayer).GetComponent<RaidResultLayer>()?.SetJsonData(root);
    }

    // ---- epvetdy, cpvetdy ----

    public void ReqEnterToday(int today)
    {
        NetCommand.Of("epvetdy").Add("tdy", today).Send(OnEnterToday, true);
    }

    public void OnEnterToday(JsonObject root)
    {
        if (VQ_Data.Instance is not { } d) return;
        if (!Accept(root, "epvetdy", res => (Lv: JsonRead.Int(res, "lv"), Day: JsonRead.Int(res, "day")), out var r)) return;

        // Level and day are both taken from the reply, so the day asked for in the request is not
        // relied on.
        d.todayLv = r.Lv;
        d.today = r.Day;
        OpenScreens.Find<SubBattleLayer>(UIName.SubBattleLayer)?.EnterToday();
    }

    public void ReqCloseToday(int today, float hpPercent, Action? onFailure = null)
    {
        NetCommand.Of("cpvetdy").Add("tdy", today).Add("hp", hpPercent).Send(root => OnCloseToday(root, onFailure), true, onFailure);
    }

    public void OnCloseToday(JsonObject root) => OnCloseToday(root, null);

    /// <summary>
    /// Works like the raid's closing: either onFailure runs or the result layer is pushed, not
    /// both.
    /// </summary>
    public void OnCloseToday(JsonObject root, Action? onFailure)
    {
        if (!Accept(root, "cpvetdy", out _)) { onFailure?.Invoke(); return; }
        VQ_Layer.Instance?.PushLayer(UIName.TodayResultLayer).GetComponent<TodayResultLayer>()?.SetJsonData(root);
    }

    // ---- cgr ----

    public void ReqCloseGuildRaid(double startHp, float remainTime, double dmg, Action? onFailure = null)
    {
        NetCommand.Of("cgr").Add("shp", startHp).Add("rmt", remainTime).Add("dmg", dmg)
            .Send(root => OnResCloseGuildRaid(root, onFailure), true, onFailure);
    }

    public void OnResCloseGuildRaid(JsonObject root) => OnResCloseGuildRaid(root, null);

    /// <summary>
    /// Reads no values itself; the result layer gets the complete root, not just its "res" part.
    /// </summary>
    public void OnResCloseGuildRaid(JsonObject root, Action? onFailure)
    {
        if (!Accept(root, "cgr", out _)) { onFailure?.Invoke(); return; }
        VQ_Layer.Instance?.PushLayer(UIName.GuildRaidResultLayer).GetComponent<GuildRaidResultLayer>()?.SetJsonData(root);
    }

    // ---- gpvpul, epvp, cpvp ----

    public void ReqGetPVPUserList() => NetCommand.Of("gpvpul").Send(OnGetPVPUserList, true);

    public void OnGetPVPUserList(JsonObject root)
    {
        // Here the layer is given the inner "res" object, unlike the result layers, which get the
        // root.
        if (!Accept(root, "gpvpul", out var res)) return;
        OpenScreens.Find<PVPTargetLayer>(UIName.PVPTargetLayer)?.SetJsonData(res);
    }

    public void ReqEnterPVP(int vsUserNo, int vsOrder, int winScore, int loseScore)
    {
        NetCommand.Of("epvp").Add("vsUn", vsUserNo).Add("vso", vsOrder).Add("wsc", winScore).Add("lsc", loseScore)
            .Send(OnEnterPVP, true);
    }

    /// <summary>The opponent of a player fight as the reply gives it, read before anything is built.</summary>
    private sealed class PvpOpponent
    {
        /// <summary>
        /// Null means the reply sent no such factor, which OnEnterPVP takes as a sign to keep the
        /// stored one.
        /// </summary>
        public int? FactorHp, FactorHeal;
        public required JsonObject User;
        public int Rank, Tier, Score;
        public readonly List<UnitData> Heroes = new();
        public readonly List<Item> Items = new();
        public readonly List<Skill> Skills = new();
        public readonly List<Rune> Runes = new();
        public readonly List<Item> Costumes = new();
    }

    /// <summary>
    /// Builds the opponent's data objects without touching VQ_Data or the scene. Since it runs as
    /// Accept's reader, a part that cannot be read stops the entry before any unit is made.
    /// </summary>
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
        // The factor block is optional as a whole, but once present it must have "hp"; only "heal"
        // may be missing.
        if (JsonRead.OptObj(res, "factor") is { } factor)
        {
            o.FactorHp = JsonRead.Int(factor, "hp");
            if (JsonRead.Has(factor, "heal")) o.FactorHeal = JsonRead.Int(factor, "heal");
        }
        foreach (var h in ObjectsOf(vsUser, "heroes"))
        {
            var data = new UnitData();
            // Marks the data as an enemy hero, so that the unit made from it later is not set up
            // as one of the player's own.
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
        if (VQ_Data.Instance is not { } d) return;
        if (!Accept(root, "epvp", ReadOpponent, out var o)) return;
        // Hub and controller are both checked before the first change, so a missing one leaves
        // factors, enemy god and enemy heroes as they were.
        if (OpenScreens.Find<SubBattleLayer>(UIName.SubBattleLayer) is not { } hub) return;
        if (GameController.Instance is not { } controller) return;

        if (o.FactorHp is int fh) d.factorHPToPVP = fh;
        if (o.FactorHeal is int fl) d.factorHealToPVP = fl;

        // The enemy god object is reused from one fight to the next, so its user data, rank, tier
        // and score are written anew on each entry.
        var god = d.csEnemyGod ??= new God();
        god.unitType = UnitType.EnemyGod;
        god.SetJsonData(o.User);
        god.enemyRank = o.Rank;
        god.enemyTier = o.Tier;
        god.enemyScore = o.Score;

        // Heroes are kept under two keys: enemyHeroes by configuration number, and this map by
        // record number, because the rHeroNo of items, skills, runes and costumes refers to the
        // record.
        var byRecord = new Dictionary<int, Unit>();
        var points = VQ_Res.Instance?.enemyPointToPvpMapTr;
        foreach (var data in o.Heroes)
        {
            var unit = controller.MakeHero(data);
            if (unit.nv is not null) unit.nv.Enabled = false;
            int heroNo = data.cfgUnit.no;
            // Hero numbers count from 1 and the points from 0, so hero 3 stands at points[2]. A
            // number outside the list leaves the unit where it was made.
            if (points is not null && heroNo >= 1 && heroNo <= points.Count) unit.tr.Position = points[heroNo - 1].Position;
            if (unit.csUnitModel?.modelTr is { } model) model.LocalEulerAngles = new Vector3(0f, EnemyHeroHeading, 0f);
            d.enemyHeroes[heroNo] = unit;
            byRecord[data.rNo] = unit;
        }

        // Only what one of the opponent's heroes wears counts; nothing enters the player's own maps.
        Unit? Wearer(int heroRNo) => heroRNo >= 1 && byRecord.TryGetValue(heroRNo, out var u) ? u : null;
        // Runs only after the loop above has made all heroes, since a wearer is found through
        // byRecord. An rHeroNo of 0, or one that matches no hero, gives null and the piece is
        // skipped.
        foreach (var item in o.Items)
            if (Wearer(item.rHeroNo) is { } u) u.csUnitEquip.EquipItem(u, item, false);
        foreach (var skill in o.Skills)
            if (Wearer(skill.rHeroNo) is { } u) u.csUnitSkill.SetHeroSkill(skill);
        foreach (var rune in o.Runes)
            if (Wearer(rune.rHeroNo) is { } u) u.csUnitEquip.EquipRune(u, rune);
        foreach (var cos in o.Costumes)
            if (Wearer(cos.rHeroNo) is { } u) u.csUnitEquip.EquipCostume(u, cos, true, false);

        // Last on purpose: by now the factors, the enemy god and the fully equipped heroes are in
        // place.
        hub.EnterPVP();
    }

    /// <summary>Closes a player fight: <paramref name="isWin"/> 1 win, 0 draw, -1 loss; the opponent's score as the entry gave it.</summary>
    public void ReqClosePVP(int isWin, int targetScore, Action? onFailure = null)
    {
        // The music changes as soon as the fight is closed, without waiting for the reply or
        // depending on its success.
        VQ_Sound.Instance?.PlayBGMRandom();
        NetCommand.Of("cpvp").Add("isw", isWin).Add("tscr", targetScore).Send(root => OnClosePVP(root, onFailure), true, onFailure);
    }

    public void OnClosePVP(JsonObject root) => OnClosePVP(root, null);

    /// <summary>
    /// The outcome is not worked out here; the result layer takes it from the reply.
    /// </summary>
    public void OnClosePVP(JsonObject root, Action? onFailure)
    {
        if (!Accept(root, "cpvp", out _)) { onFailure?.Invoke(); return; }
        VQ_Layer.Instance?.PushLayer(UIName.PVPResultLayer).GetComponent<PVPResultLayer>()?.SetJsonData(root);
    }
}
