using System.Collections;
using System.Globalization;
using System.Text.Json.Nodes;
using Engine;
using Game.Battle;
using Game.Data;
using Game.Framework;
using Game.Screens.Heroes;
using static Game.Net.PlayerCommands;

namespace Game.Net;

// The commands that change the player's heroes, the god and the guild pet, and the rebirth. The sending
// screens test prices and caps beforehand; the reply is authoritative and carries the new totals.
public partial class NetController
{
    /// <summary>Most heroes a player owns.</summary>
    public const int MaxHeroCnt = 5;

    private static readonly int[] NewHeroWaves = [0, 3, 11, 21, 41];

    /// <summary>
    /// The wave from which the next hero joins when <paramref name="ownedCnt"/> heroes are owned: 0, 3, 11,
    /// 21 and 41 for 0 to 4 heroes; -1 once five are owned.
    /// </summary>
    public static int GetNewHeroWave(int ownedCnt) =>
        ownedCnt >= 0 && ownedCnt < NewHeroWaves.Length ? NewHeroWaves[ownedCnt] : -1;

    /// <summary>
    /// The wave reset's hero check: when another hero is due at <paramref name="wave"/>, asks for it
    /// ("gnh" with the next hero number) and answers true; the reset then waits for the reply.
    /// </summary>
    public bool ChkGetNewHero(int wave)
    {
        var d = VQ_Data.Instance;
        if (d is null) return false;
        int unlock = GetNewHeroWave(d.heroes.Count);
        if (unlock < 0 || wave < unlock) return false;
        ReqGetNewHero(d.heroes.Count + 1);
        return true;
    }

    /// <summary>Recomputes every stat of the player's side for the endless mode.</summary>
    private static void RecomputeStats(VQ_Data d)
    {
        if (d.csGod is null) return;
        GameUtil.SetAllStatus(GameMode.Normal, d.csGod, d.heroes, false, true);
    }

    private static Unit? FindHeroByRNo(VQ_Data d, int heroRNo)
    {
        foreach (var unit in d.heroes.Values)
            if (unit.csUnitData.rNo == heroRNo) return unit;
        return null;
    }

    private static void ShowResult(string key, int level) =>
        AlertLayer.Show(0, Text(key, level - 1, level));

    // ---- ag ----

    public void ReqAwakenGod()
    {
        var map = Map("ag");
        Send(map, OnResAwakenGod, true);
    }

    public void OnResAwakenGod(JsonObject root)
    {
        if (!Accept(root, out var res) || VQ_Data.Instance is not { } d) return;
        int rebirthPoint, godAwaken;
        try
        {
            rebirthPoint = JsonRead.Int(res, "rebirth_point");
            godAwaken = JsonRead.Int(res, "god_awaken");
        }
        catch (JsonDataException e) { ShowUnreadable("ag", e); return; }

        d.RebirthPoint = rebirthPoint;
        if (d.csGod is not null) d.csGod.awaken = godAwaken;
        RecomputeStats(d);
        Open<GodAwakenLayer>(UIName.GodAwakenLayer)?.UpdateUI();
        Open<GodLayer>(UIName.GodLayer)?.UpdateAll();
        ShowResult("uiGodAwakenResult", godAwaken);
    }

    // ---- gnh ----

    public void ReqGetNewHero(int heroNo)
    {
        var map = Map("gnh");
        VQ_Net.AddParam(map, "hNo", heroNo);
        Send(map, OnResGetNewHero, false);
    }

    public void OnResGetNewHero(JsonObject root)
    {
        if (!Accept(root, out var res) || VQ_Data.Instance is not { } d) return;
        var data = new UnitData();
        var items = new List<Item>();
        var skills = new List<Skill>();
        try
        {
            data.InitHeroData(UnitType.Hero, JsonRead.Obj(res, "hero"));
            foreach (var o in ObjectsOf(res, "items"))
            {
                var item = new Item();
                item.InitData(o);
                items.Add(item);
            }
            foreach (var o in ObjectsOf(res, "heroSkills"))
            {
                var skill = new Skill();
                skill.InitData(o);
                skills.Add(skill);
            }
        }
        catch (JsonDataException e) { ShowUnreadable("gnh", e); return; }

        int heroNo = data.cfgUnit.no;
        var controller = GameController.Instance;
        if (controller is null) return;
        if (d.heroes.ContainsKey(heroNo))
        {
            // A hero already on the field is not made twice; the wave goes on as if nothing had joined.
            Log.Warning($"gnh: hero {heroNo} is already owned; the reply is not applied");
            controller.Controller(GameStep.WaveReset);
            return;
        }

        var unit = controller.MakeHero(data);
        d.heroes[heroNo] = unit;
        foreach (var item in items)
        {
            d.items[item.rNo] = item;
            unit.csUnitEquip.EquipItem(unit, item, false);
        }
        foreach (var skill in skills) unit.csUnitSkill.SetHeroSkill(skill);
        if (d.csGod?.skills is { } godSkills)
            foreach (var skill in godSkills.Values) GameUtil.SetPassiveSkill(null, null, unit, skill, true);
        RecomputeStats(d);

        if (MainScreen is { } main)
        {
            main.csHeroBtns?.UpdateHeroThumImg();
            main.csHeroBtns?.UpdateHeroLevelText();
            main.UpdateAllHeroLvUpgold();
            main.UpdateHeroSkill();
        }
        if (Open<InvenLayer>(UIName.InvenLayer) is { } inven)
        {
            inven.UpdateInvenCntText();
            inven.UpdateAuto();
        }
        controller.Controller(GameStep.WaveReset);
        var talk = Text(string.Format(CultureInfo.InvariantCulture, "heroAppearMsg{0}", heroNo));
        unit.csUnitBoard?.ShowTalk(talk, StaticSet.UI_COLOR_1, 3f);
    }

    // ---- rb ----

    public void ReqRebirth(int isDouble)
    {
        var map = Map("rb");
        VQ_Net.AddParam(map, "isd", isDouble);
        Send(map, OnResRebirth, false);
    }

    /// <summary>What a rebirth reply carries, read before anything is applied.</summary>
    private readonly record struct RebirthReply(int Dia, int Wave, int TransPoint, int RebirthPoint, int HeroLv,
        int AddRPoint, int AddTPoint);

    public void OnResRebirth(JsonObject root)
    {
        if (root["res"] is JsonObject r0 && !IsZeroCode(r0))
            VQ_Layer.Instance?.csCameraLayer?.ActDisable(0.1f);
        if (!Accept(root, out var res) || VQ_Data.Instance is not { } d) return;
        RebirthReply reply;
        try
        {
            reply = new RebirthReply(JsonRead.Int(res, "dia"), JsonRead.Int(res, "rWave"), JsonRead.Int(res, "trans_point"),
                JsonRead.Int(res, "rebirth_point"), JsonRead.Int(res, "hLv"), JsonRead.Int(res, "addRPoint"),
                JsonRead.Int(res, "addTPoint"));
        }
        catch (JsonDataException e)
        {
            VQ_Layer.Instance?.csCameraLayer?.ActDisable(0.1f);
            ShowUnreadable("rb", e);
            return;
        }
        d.Dia = reply.Dia;
        MainScreen?.UpdateDia();
        StartRoutine(OnResRebirthCoroutine(reply));
    }

    private static bool IsZeroCode(JsonObject res)
    {
        try { return JsonRead.Int(res, "rs") == 0; }
        catch (JsonDataException) { return false; }
    }

    /// <summary>The rebirth's second half: all of it at once, then one frame.</summary>
    private IEnumerator OnResRebirthCoroutine(RebirthReply reply)
    {
        var d = VQ_Data.Instance;
        if (d is null) yield break;
        var layers = VQ_Layer.Instance;
        if (layers is not null && IsTop(UIName.GodLayer))
        {
            layers.PopLayer(false, false);
            if (layers.csUIBtnLayer is not null) layers.csUIBtnLayer.TabNo = 0;
        }

        d.Gold = 0;
        d.Wave = reply.Wave;
        d.TransPoint = reply.TransPoint;
        d.RebirthPoint = reply.RebirthPoint;
        VQ_Res.Instance?.ResetMonsterPool(true);
        foreach (var unit in d.heroes.Values)
        {
            unit.csUnitData.lv = reply.HeroLv;
            unit.csUnitData.chkLv = reply.HeroLv;
            unit.csUnitData.ResetBuff();
        }
        if (d.csGod is not null)
        {
            GameUtil.ResetAllStatus(GameMode.Normal, d.csGod, d.heroes);
            GameUtil.SetAllAddData(d.csGod, d.heroes, true);
            RecomputeStats(d);
        }
        MainScreen?.csHeroBtns?.UpdateHeroLevelText();
        layers?.PushLayer(UIName.RebirthResultLayer).GetComponent<RebirthResultLayer>()?.UpdateUI(reply.AddRPoint, reply.AddTPoint);
        MainScreen?.UpdateGold();
        layers?.csCameraLayer?.ActDisable(0.5f);
        d.gameMode = GameMode.Normal;
        GameController.Instance?.Controller(GameStep.WaveReset);
        yield return null;
    }

    // ---- gngs ----

    public void ReqGetNewGodSkill()
    {
        var map = Map("gngs");
        Send(map, OnResGetNewGodSkill, true);
    }

    public void OnResGetNewGodSkill(JsonObject root)
    {
        if (!Accept(root, out var res) || VQ_Data.Instance is not { } d || d.csGod is not { } god) return;
        int rebirthPoint;
        var skill = new Skill();
        try
        {
            rebirthPoint = JsonRead.Int(res, "rebirth_point");
            skill.InitData(JsonRead.Obj(res, "skill"));
        }
        catch (JsonDataException e) { ShowUnreadable("gngs", e); return; }

        d.RebirthPoint = rebirthPoint;
        int sNo = skill.cfgSkill.no;
        if (god.skills is not null && god.skills.ContainsKey(sNo))
        {
            // Taking a held passive into effect a second time would count it twice.
            Log.Warning($"gngs: god skill {sNo} is already learned; only the points are taken");
            Open<GodLayer>(UIName.GodLayer)?.UpdateAll();
            return;
        }
        god.AddSkill(skill);
        GameUtil.SetPassiveSkill(god, d.heroes, null, skill, true);
        RecomputeStats(d);
        if (Open<GodLayer>(UIName.GodLayer) is { } godLayer)
        {
            godLayer.UpdateAll();
            godLayer.TableviewScrollDown();
        }
        VQ_Layer.Instance?.PushLayer(UIName.GetGodSkillLayer).GetComponent<GetSGodSkillLayer>()?.UpdateUI(skill);
        if (sNo == 404) MainScreen?.UpdateAllHeroLvUpgold();
    }

    // ---- us ----

    public void ReqUpgradeSkill(UnitType uType, int sRNo)
    {
        var map = Map("us");
        VQ_Net.AddParam(map, "uType", uType.ToString());
        VQ_Net.AddParam(map, "sRNo", sRNo);
        Send(map, OnResUpgradeSkill, true);
    }

    public void OnResUpgradeSkill(JsonObject root)
    {
        if (!Accept(root, out var res) || VQ_Data.Instance is not { } d) return;
        int rebirthPoint, sNo, level, heroRNo = 0;
        string uType;
        try
        {
            rebirthPoint = JsonRead.Int(res, "rebirth_point");
            uType = JsonRead.Str(res, "uType");
            var s = JsonRead.Obj(res, "skill");
            sNo = JsonRead.Int(s, "s_no");
            level = JsonRead.Int(s, "lv");
            if (uType == nameof(UnitType.Hero)) heroRNo = JsonRead.Int(s, "r_hero_no");
        }
        catch (JsonDataException e) { ShowUnreadable("us", e); return; }

        d.RebirthPoint = rebirthPoint;
        if (uType == nameof(UnitType.God))
        {
            if (d.csGod is not { } god || god.skills is null || !god.skills.TryGetValue(sNo, out var skill))
            {
                Log.Warning($"us: god skill {sNo} is not learned; only the points are taken");
                return;
            }
            GameUtil.SetPassiveSkill(god, d.heroes, null, skill, false);
            skill.lv = level;
            GameUtil.SetPassiveSkill(god, d.heroes, null, skill, true);
            RecomputeStats(d);
            if (Open<GodLayer>(UIName.GodLayer) is { } godLayer)
            {
                godLayer.UpdateAll();
                godLayer.UpgradeSkillEffect(sNo);
            }
            if (skill.cfgSkill.sType == "GA") MainScreen?.UpdateGodSkills();
            RefreshSkillUpPopup(skill, level);
            if (sNo == 404) MainScreen?.UpdateAllHeroLvUpgold();
        }
        else if (uType == nameof(UnitType.Hero))
        {
            var unit = FindHeroByRNo(d, heroRNo);
            var skill = unit is null ? null
                : unit.csUnitSkill.heroSkill1?.cfgSkill.no == sNo ? unit.csUnitSkill.heroSkill1
                : unit.csUnitSkill.heroSkill2?.cfgSkill.no == sNo ? unit.csUnitSkill.heroSkill2 : null;
            if (skill is null)
            {
                Log.Warning($"us: hero skill {sNo} of hero record {heroRNo} is not owned; only the points are taken");
                return;
            }
            skill.lv = level;
            if (Open<HeroLayer>(UIName.HeroLayer) is { } heroLayer)
            {
                heroLayer.UpdateSkill();
                heroLayer.UpdateRebirth();
            }
            MainScreen?.UpdateHeroSkill();
            RefreshSkillUpPopup(skill, level);
        }
    }

    /// <summary>The skill-upgrade popup, when open: closed at the maximum level, else redrawn; then the result alert.</summary>
    private static void RefreshSkillUpPopup(Skill skill, int level)
    {
        if (Open<SkillUpLayer>(UIName.SkillUpLayer) is not { } popup) return;
        if (level == skill.cfgSkill.maxLv)
        {
            if (IsTop(UIName.SkillUpLayer)) VQ_Layer.Instance?.PopLayer(false, false);
        }
        else
        {
            popup.SetSkill(skill);
            popup.UpdateUI();
        }
        AlertLayer.Show(0, Text("uiCommonSkillUpFinish", level - 1, level));
    }

    // ---- rh ----

    public void ReqResetHero(int hRNo)
    {
        var map = Map("rh");
        VQ_Net.AddParam(map, "hRNo", hRNo);
        Send(map, OnResResetHero, false);
    }

    public void OnResResetHero(JsonObject root)
    {
        if (!Accept(root, out var res) || VQ_Data.Instance is not { } d) return;
        int heroNo, awaken, trans, resetCnt;
        var levels = new List<(int sNo, int lv)>();
        try
        {
            var hero = JsonRead.Obj(res, "hero");
            heroNo = JsonRead.Int(hero, "hero_no");
            awaken = JsonRead.Int(hero, "awaken");
            trans = JsonRead.Int(hero, "trans");
            resetCnt = JsonRead.Int(hero, "reset_cnt");
            foreach (var o in ObjectsOf(res, "skills")) levels.Add((JsonRead.Int(o, "s_no"), JsonRead.Int(o, "lv")));
        }
        catch (JsonDataException e) { ShowUnreadable("rh", e); return; }

        if (!d.heroes.TryGetValue(heroNo, out var unit))
        {
            Log.Warning($"rh: hero {heroNo} is not owned; the reply is not applied");
            return;
        }
        unit.csUnitData.awaken = awaken;
        unit.csUnitData.trans = trans;
        unit.csUnitData.resetCnt = resetCnt;
        foreach (var (sNo, lv) in levels)
            if (unit.csUnitSkill.GetHeroSkill(sNo) is { } skill) skill.lv = lv;
        RecomputeStats(d);
        Open<HeroAwakenLayer>(UIName.HeroAwakenLayer)?.UpdateUI();
        Open<HeroLayer>(UIName.HeroLayer)?.UpdateAll();
    }

    // ---- ah ----

    public void ReqAwakenHero(int hRNo)
    {
        var map = Map("ah");
        VQ_Net.AddParam(map, "hRNo", hRNo);
        Send(map, OnCloseAwakenHero, true);
    }

    public void OnCloseAwakenHero(JsonObject root)
    {
        if (!Accept(root, out var res) || VQ_Data.Instance is not { } d) return;
        int rebirthPoint, heroNo, awaken;
        try
        {
            rebirthPoint = JsonRead.Int(res, "rebirth_point");
            var hero = JsonRead.Obj(res, "hero");
            heroNo = JsonRead.Int(hero, "hero_no");
            awaken = JsonRead.Int(hero, "awaken");
        }
        catch (JsonDataException e) { ShowUnreadable("ah", e); return; }

        d.RebirthPoint = rebirthPoint;
        if (d.heroes.TryGetValue(heroNo, out var unit)) unit.csUnitData.awaken = awaken;
        else Log.Warning($"ah: hero {heroNo} is not owned; only the points are taken");
        RecomputeStats(d);
        Open<HeroAwakenLayer>(UIName.HeroAwakenLayer)?.UpdateUI();
        Open<HeroLayer>(UIName.HeroLayer)?.UpdateAll();
        ShowResult("uiHeroAwakenResult", awaken);
        d.UpdateAchieve(17, 1);
    }

    // ---- th ----

    public void ReqTransHero(int hRNo)
    {
        var map = Map("th");
        VQ_Net.AddParam(map, "hRNo", hRNo);
        Send(map, OnCloseTransHero, true);
    }

    public void OnCloseTransHero(JsonObject root)
    {
        if (!Accept(root, out var res) || VQ_Data.Instance is not { } d) return;
        int transPoint, heroNo, trans;
        try
        {
            transPoint = JsonRead.Int(res, "trans_point");
            var hero = JsonRead.Obj(res, "hero");
            heroNo = JsonRead.Int(hero, "hero_no");
            trans = JsonRead.Int(hero, "trans");
        }
        catch (JsonDataException e) { ShowUnreadable("th", e); return; }

        d.TransPoint = transPoint;
        if (d.heroes.TryGetValue(heroNo, out var unit)) unit.csUnitData.trans = trans;
        else Log.Warning($"th: hero {heroNo} is not owned; only the points are taken");
        RecomputeStats(d);
        Open<HeroTransLayer>(UIName.HeroTransLayer)?.UpdateUI();
        Open<HeroLayer>(UIName.HeroLayer)?.UpdateAll();
        ShowResult("uiHeroTransResult", trans);
    }

    // ---- sgi ----

    public void ReqSetGodIcon(int iconNo)
    {
        var map = Map("sgi");
        VQ_Net.AddParam(map, "iconNo", iconNo);
        Send(map, OnSetGodIcon, true);
    }

    public void OnSetGodIcon(JsonObject root)
    {
        if (!Accept(root, out var res) || VQ_Data.Instance is not { } d) return;
        int icon;
        try { icon = JsonRead.Int(res, "god_icon"); }
        catch (JsonDataException e) { ShowUnreadable("sgi", e); return; }

        if (d.csGod is not null) d.csGod.icon = icon;
        Open<GodSelectIconLayer>(UIName.GodSelectIconLayer)?.EndSelectIcon();
        Open<GodInfoLayer>(UIName.GodInfoLayer)?.UpdateGodIconThum();
        MainScreen?.UpdateGodIconThumb();
    }

    // ---- rps ----

    public void ReqResetPassiveSkill()
    {
        var map = Map("rps");
        Send(map, OnResetPassiveSkill, true);
    }

    public void OnResetPassiveSkill(JsonObject root)
    {
        if (!Accept(root, out var res) || VQ_Data.Instance is not { } d) return;
        int? dia = null;
        int rebirthPoint, addRPoint;
        try
        {
            if (JsonRead.Has(res, "dia")) dia = JsonRead.Int(res, "dia");
            rebirthPoint = JsonRead.Int(res, "rebirth_point");
            addRPoint = JsonRead.Int(res, "addRPoint");
        }
        catch (JsonDataException e) { ShowUnreadable("rps", e); return; }

        if (dia is int dv)
        {
            d.Dia = dv;
            MainScreen?.UpdateDia();
        }
        d.RebirthPoint = rebirthPoint;
        if (d.csGod is { skills: { } skills } god)
        {
            // Removing while walking: the next entry moves into the position just emptied, so the walk
            // stays there; a passive right after another is not skipped.
            int i = 0;
            while (i < skills.Count)
            {
                var skill = skills.GetAt(i).Value;
                if (skill.cfgSkill.sType == "GP")
                {
                    GameUtil.SetPassiveSkill(god, d.heroes, null, skill, false);
                    skills.RemoveAt(i);
                }
                else i++;
            }
        }
        if (GameController.Instance is { } controller) controller.IsMonsterPoolForceReset = true;
        RecomputeStats(d);
        if (Open<GodLayer>(UIName.GodLayer) is { } godLayer)
        {
            godLayer.UpdateAll();
            godLayer.TableviewScrollDown();
        }
        MainScreen?.UpdateAllHeroLvUpgold();
        VQ_Layer.Instance?.csResultLayer?.ActRebirthPoint(addRPoint);
    }

    // ---- ups, rpats ----

    public void ReqUpgradePatSkill(int sNo)
    {
        var map = Map("ups");
        VQ_Net.AddParam(map, "sNo", sNo);
        Send(map, OnResUpgradePatSkill, true);
    }

    public void OnResUpgradePatSkill(JsonObject root)
    {
        if (!Accept(root, out var res) || VQ_Data.Instance is not { } d) return;
        int guildPoint, sNo, nextLv;
        try
        {
            guildPoint = JsonRead.Int(res, "guild_point");
            sNo = JsonRead.Int(res, "sNo");
            nextLv = JsonRead.Int(res, "nextLv");
        }
        catch (JsonDataException e) { ShowUnreadable("ups", e); return; }

        d.GuildPoint = guildPoint;
        if (d.patSkills.TryGetValue(sNo, out var pat)) pat.lv = nextLv;
        else Log.Warning($"ups: pet skill {sNo} is not held; only the points are taken");
        RefreshGuildPet();
    }

    public void ReqResetPatSkill(int sNo)
    {
        var map = Map("rpats");
        VQ_Net.AddParam(map, "sNo", sNo);
        Send(map, OnResResetPatSkill, true);
    }

    public void OnResResetPatSkill(JsonObject root)
    {
        if (!Accept(root, out var res) || VQ_Data.Instance is not { } d) return;
        int guildPoint, dia, sNo, nextLv, nextResetCnt;
        try
        {
            guildPoint = JsonRead.Int(res, "guild_point");
            dia = JsonRead.Int(res, "dia");
            sNo = JsonRead.Int(res, "sNo");
            nextLv = JsonRead.Int(res, "nextLv");
            nextResetCnt = JsonRead.Int(res, "nextResetCnt");
        }
        catch (JsonDataException e) { ShowUnreadable("rpats", e); return; }

        d.GuildPoint = guildPoint;
        d.Dia = dia;
        if (d.patSkills.TryGetValue(sNo, out var pat))
        {
            pat.lv = nextLv;
            pat.resetCnt = nextResetCnt;
        }
        else Log.Warning($"rpats: pet skill {sNo} is not held; only the points are taken");
        MainScreen?.UpdateDia();
        RefreshGuildPet();
    }

    private static void RefreshGuildPet()
    {
        if (Open<Game.Screens.Guild.GuildLayer>(UIName.GuildLayer) is not { } guild) return;
        guild.UpdateGuildPoint();
        guild.csPatPanel?.UpdateView();
    }

    // ---- hlu ----

    /// <summary>Every owned hero's record number and level, in hero-map order. Hero levels normally travel with the wave-clear report.</summary>
    public void ReqHeroLvUp()
    {
        var d = VQ_Data.Instance;
        if (d is null) return;
        var map = Map("hlu");
        VQ_Net.AddParam(map, "rNos", NetProtocol.JoinList(d.heroes.Values.Select(u => u.csUnitData.rNo.ToString(CultureInfo.InvariantCulture))));
        VQ_Net.AddParam(map, "lvs", NetProtocol.JoinList(d.heroes.Values.Select(u => u.csUnitData.lv.ToString(CultureInfo.InvariantCulture))));
        Send(map, OnResHeroLvUp, false);
    }

    public void OnResHeroLvUp(JsonObject root) => Accept(root, out _);
}
