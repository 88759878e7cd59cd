using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using Engine;
using Game.Battle;
using Game.Data;
using Game.Framework;
using Game.Net;

namespace Game.Main;

// The start-up's own commands: the version check "cav", the login "lgn", the user data "gaud" in two
// steps and the one-time upload of the locally kept settings "sapf". None shows the loading overlay and
// none is retried. Each reply is read whole into locals before anything changes, so a reply that cannot
// be read is reported and changes nothing.
public partial class InitLayer
{
    /// <summary>The package identifier the version check names the application by.</summary>
    public const string BUNDLE_ID = "com.wave.guardians";

    private static RequestParams NewMap(string aKey, bool isUserData)
    {
        var map = new RequestParams();
        VQ_Net.BaseParam(map, aKey, isUserData);
        return map;
    }

    private static void Send(RequestParams map, VQ_Net.HttpResponseDelegate handler) =>
        VQ_Net.Instance?.Request(handler, map, false);

    /// <summary>The result code of a reply; false (after logging) when the reply has none.</summary>
    private static bool TryResult(JsonObject root, string aKey, out JsonObject res, out int rs)
    {
        rs = 0;
        res = root["res"] as JsonObject ?? new JsonObject();
        if (root["res"] is not JsonObject || !JsonRead.Has(res, "rs"))
        {
            Unreadable(aKey, "the reply has no result code");
            return false;
        }
        try { rs = JsonRead.Int(res, "rs"); }
        catch (JsonDataException e)
        {
            Unreadable(aKey, e.Message);
            return false;
        }
        return true;
    }

    private static void Unreadable(string aKey, string why)
    {
        Log.Error($"[{aKey}] reply not applied: {why}");
        AlertLayer.Show(0, "Known Error");
    }

    // ---- cav ---------------------------------------------------------------------------------------

    public void ReqChkVersion()
    {
        var map = NewMap("cav", false);
        VQ_Net.AddParam(map, "bid", BUNDLE_ID);
        Send(map, OnResChkVersion);
    }

    public void OnResChkVersion(JsonObject root)
    {
        if (!IsAlive) return;
        var res = root["res"] as JsonObject;
        string required, review = "";
        JsonObject bundles;
        try
        {
            if (res is null) throw new JsonDataException("res", "missing");
            required = JsonRead.Str(res, "reqVer");
            JsonRead.TryStr(res, "reviewVer", ref review);
            bundles = JsonRead.OptObj(res, "bundleList") ?? new JsonObject();
        }
        catch (JsonDataException e)
        {
            Unreadable("cav", e.Message);
            return;
        }
        reqVer = required;
        reviewVer = review;
        var prefs = Prefs;
        prefs.SetString("reqVer", reqVer);
        prefs.SetString("reviewVer", reviewVer);
        if (!Util.ChkAppVer(reqVer, StaticSet.APP_VERSION))
        {
            AlertLayer.Show(-2, VQ_Lang.GetText("uiServerMsg4"));
            return;
        }
        VQ_Res.Instance?.SetBundleVersions(bundles);
        StepController(InitStep.LoadAssetBundle);
    }

    // ---- lgn ---------------------------------------------------------------------------------------

    public void ReqLogin()
    {
        var prefs = Prefs;
        var map = NewMap("lgn", true);
        VQ_Net.AddParam(map, "id", prefs.GetString(StaticSet.KEY_USER_ID, ""));
        VQ_Net.AddParam(map, "em", Util.EncryptWithPHP(prefs.GetString(StaticSet.KEY_USER_EMAIL, ""), VQ_Net.KEY_AES));
        VQ_Net.AddParam(map, "cliVer", StaticSet.APP_VERSION);
        Send(map, OnResLogin);
    }

    /// <summary>What a login reply carries, read before anything is applied.</summary>
    private sealed class LoginReply
    {
        public int? un;
        public string? ut;
        public string nick = "";
        public BigInteger gold;
        public int dia, curWave, bestWave;
        public int? goalWave, transPoint;
        public int rebirthPoint, enchantPoint, dragonPoint, guildPoint, invenSlot, attendDay, attendDate, isPush, isPushN;
        public int[]? hotStart, hotEnd;
        public List<(int no, string cnt)>? achieves;
        public List<GameEvent>? events;
    }

    public void OnResLogin(JsonObject root)
    {
        if (!IsAlive || !TryResult(root, "lgn", out var res, out var rs)) return;
        var data = VQ_Data.Instance;
        if (data == null) return;
        if (rs == 2)
        {
            long delTime;
            try { delTime = JsonRead.Long(res, "delTime"); }
            catch (JsonDataException e) { Unreadable("lgn", e.Message); return; }
            var remain = Math.Max(delTime - data.serverTime, 0);
            var screen = VQ_Layer.Instance?.PushLayer(UIName.AccountReturnLayer).GetComponent<AccountReturnLayer>();
            screen?.UpdateDesc(Util.ConvertSecondToString3(remain));
            return;
        }
        if (rs != 0)
        {
            AlertLayer.Show(rs, NetController.GetServerMsg(root));
            return;
        }

        LoginReply r;
        try { r = ReadLogin(res); }
        catch (JsonDataException e) { Unreadable("lgn", e.Message); return; }

        if (r.un is { } un) data.UserNo = un;
        if (r.ut is { } ut) data.UserToken = ut;
        data.Nickname = r.nick;
        data.Gold = r.gold;
        data.Dia = r.dia;
        data.Wave = r.curWave;
        data.BestWave = r.bestWave;
        if (r.goalWave is { } goal) data.goalWave = goal;
        if (r.transPoint is { } tp) data.TransPoint = tp;
        data.RebirthPoint = r.rebirthPoint;
        data.EnchantPoint = r.enchantPoint;
        data.DragonPoint = r.dragonPoint;
        data.GuildPoint = r.guildPoint;
        data.InvenSlot = r.invenSlot;
        data.AttendDay = r.attendDay;
        data.AttendDate = r.attendDate;
        data.IsPush = r.isPush;
        data.IsPushNight = r.isPushN;
        data.csGod ??= new God();
        data.csGod.unitType = UnitType.God;
        data.csGod.SetJsonData(res);
        if (r.hotStart != null && r.hotEnd != null)
        {
            data.hotStartTime = r.hotStart;
            data.hotEndTime = r.hotEnd;
        }
        if (r.achieves != null)
        {
            var prefs = Prefs;
            foreach (var (no, cnt) in r.achieves) prefs.SetString(Achieve.PrefKey(no), cnt);
        }
        if (r.events != null)
        {
            data.gameEvents ??= new OrderedDictionary<int, GameEvent>();
            data.gameEvents.Clear();
            foreach (var ev in r.events) data.gameEvents[ev.eventNo] = ev;
        }
        Prefs.Save();
        StepController(data.IsPush == -1 || data.IsPushNight == -1 ? InitStep.ChkPolicyAgree : InitStep.GetCfgVer);
    }

    private LoginReply ReadLogin(JsonObject res)
    {
        var r = new LoginReply();
        if (JsonRead.Has(res, "un")) r.un = JsonRead.Int(res, "un");
        if (JsonRead.Has(res, "ut")) r.ut = JsonRead.Str(res, "ut");
        r.nick = JsonRead.Str(res, "nick");
        var goldText = JsonRead.Has(res, "gold") ? JsonRead.Str(res, "gold") : Prefs.GetString(StaticSet.KEY_USER_GOLD, "0");
        if (!BigInteger.TryParse(goldText, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out r.gold))
            throw new JsonDataException("gold", "not a whole number");
        r.dia = JsonRead.Int(res, "dia");
        r.curWave = JsonRead.Int(res, "cur_wave");
        r.bestWave = JsonRead.Int(res, "best_wave");
        if (JsonRead.Has(res, "goal_wave")) r.goalWave = JsonRead.Int(res, "goal_wave");
        if (JsonRead.Has(res, "trans_point")) r.transPoint = JsonRead.Int(res, "trans_point");
        r.rebirthPoint = JsonRead.Int(res, "rebirth_point");
        r.enchantPoint = JsonRead.Int(res, "enchant_point");
        r.dragonPoint = JsonRead.Int(res, "dragon_point");
        r.guildPoint = JsonRead.Int(res, "guild_point");
        r.invenSlot = JsonRead.Int(res, "inven_slot");
        r.attendDay = JsonRead.Int(res, "attend_day");
        r.attendDate = JsonRead.Int(res, "attend_date");
        r.isPush = JsonRead.Int(res, "is_push");
        r.isPushN = JsonRead.Int(res, "is_push_n");
        if (JsonRead.OptObj(res, "hotTime") is { } hot)
        {
            var starts = JsonRead.Arr(hot, "startTime");
            var ends = JsonRead.Arr(hot, "endTime");
            if (starts.Count < 2 || ends.Count < 2) throw new JsonDataException("hotTime", "needs two windows");
            r.hotStart = [JsonRead.ToInt(starts[0]!, "startTime"), JsonRead.ToInt(starts[1]!, "startTime")];
            r.hotEnd = [JsonRead.ToInt(ends[0]!, "endTime"), JsonRead.ToInt(ends[1]!, "endTime")];
        }
        if (JsonRead.OptArr(res, "achieves") is { } achieves)
        {
            r.achieves = new List<(int, string)>();
            foreach (var o in JsonRead.ObjList(achieves, "achieves"))
                r.achieves.Add((JsonRead.Int(o, "no"), JsonRead.Big(o, "cnt").ToString(CultureInfo.InvariantCulture)));
        }
        if (JsonRead.OptArr(res, "eventList") is { } events)
        {
            r.events = new List<GameEvent>();
            foreach (var o in JsonRead.ObjList(events, "eventList"))
            {
                var ev = new GameEvent();
                ev.SetJsonData(o);
                r.events.Add(ev);
            }
        }
        return r;
    }

    // ---- gaud --------------------------------------------------------------------------------------

    public void ReqGetAllUserData(int step)
    {
        var map = NewMap("gaud", true);
        VQ_Net.AddParam(map, "step", step);
        Send(map, OnResGetAllUserData);
    }

    public void OnResGetAllUserData(JsonObject root)
    {
        if (!IsAlive || !TryResult(root, "gaud", out var res, out var rs)) return;
        if (rs != 0)
        {
            AlertLayer.Show(rs, NetController.GetServerMsg(root));
            return;
        }
        int step;
        try { step = JsonRead.Int(res, "step"); }
        catch (JsonDataException e) { Unreadable("gaud", e.Message); return; }
        switch (step)
        {
            case 1:
                GameController.Instance?.InitData();
                VQ_Res.Instance?.LoadData();
                SetUserDataStep1(res);
                break;
            case 2:
                SetUserDataStep2(res);
                break;
        }
    }

    /// <summary>What the owned-things step carries, read before anything is made.</summary>
    private sealed class OwnedReply
    {
        public readonly List<UnitData> heroes = new();
        public readonly List<Item> items = new();
        public readonly List<Skill> heroSkills = new();
        public readonly List<Rune> runes = new();
        public readonly List<Item> costumes = new();
        public readonly List<Skill> godSkills = new();
        public readonly List<PatSkill> patSkills = new();
        public JsonObject? guild;
        public UnitData? pat;
    }

    private static OwnedReply ReadOwned(JsonObject res)
    {
        var r = new OwnedReply();
        foreach (var o in JsonRead.ObjList(JsonRead.Arr(res, "heroes"), "heroes"))
        {
            var sheet = new UnitData();
            sheet.InitHeroData(UnitType.Hero, o);
            r.heroes.Add(sheet);
        }
        foreach (var o in JsonRead.ObjList(JsonRead.Arr(res, "items"), "items"))
        {
            var item = new Item();
            item.InitData(o);
            r.items.Add(item);
        }
        foreach (var o in JsonRead.ObjList(JsonRead.Arr(res, "heroSkills"), "heroSkills"))
        {
            var skill = new Skill();
            skill.InitData(o);
            r.heroSkills.Add(skill);
        }
        foreach (var o in JsonRead.ObjList(JsonRead.Arr(res, "runes"), "runes"))
        {
            var rune = new Rune();
            rune.InitData(o);
            r.runes.Add(rune);
        }
        foreach (var o in JsonRead.ObjList(JsonRead.Arr(res, "costumes"), "costumes"))
        {
            var costume = new Item();
            costume.InitData(o);
            r.costumes.Add(costume);
        }
        r.guild = JsonRead.OptObj(res, "guild");
        if (JsonRead.OptObj(res, "pat") is { } pat)
        {
            r.pat = new UnitData();
            r.pat.InitPatData(pat);
        }
        if (JsonRead.OptArr(res, "patSkills") is { } patSkills)
            foreach (var o in JsonRead.ObjList(patSkills, "patSkills"))
            {
                var ps = new PatSkill();
                ps.InitData(o);
                r.patSkills.Add(ps);
            }
        foreach (var o in JsonRead.ObjList(JsonRead.Arr(res, "godSkills"), "godSkills"))
        {
            var skill = new Skill();
            skill.InitData(o);
            r.godSkills.Add(skill);
        }
        return r;
    }

    /// <summary>The owned heroes, items, skills, runes, costumes, guild, pet and god skills; then step 2 is asked for.</summary>
    public void SetUserDataStep1(JsonObject res)
    {
        var data = VQ_Data.Instance;
        var battle = GameController.Instance;
        if (data == null || battle == null) return;
        OwnedReply r;
        try { r = ReadOwned(res); }
        catch (JsonDataException e) { Unreadable("gaud", e.Message); return; }

        var byRecord = new Dictionary<int, Unit>();
        foreach (var sheet in r.heroes)
        {
            var unit = battle.MakeHero(sheet);
            data.heroes[sheet.cfgUnit.no] = unit;
            byRecord[sheet.rNo] = unit;
        }
        foreach (var item in r.items)
        {
            data.items[item.rNo] = item;
            if (item.rHeroNo >= 1 && byRecord.TryGetValue(item.rHeroNo, out var hero)) hero.csUnitEquip.EquipItem(hero, item, false);
        }
        foreach (var skill in r.heroSkills)
            if (skill.rHeroNo >= 1 && byRecord.TryGetValue(skill.rHeroNo, out var hero)) hero.csUnitSkill.SetHeroSkill(skill);
        foreach (var rune in r.runes)
        {
            data.runes[rune.cfgRune.no] = rune;
            if (rune.rHeroNo >= 1 && byRecord.TryGetValue(rune.rHeroNo, out var hero)) hero.csUnitEquip.EquipRune(hero, rune);
        }
        foreach (var costume in r.costumes)
        {
            data.costumes[costume.rNo] = costume;
            if (costume.rHeroNo >= 1 && byRecord.TryGetValue(costume.rHeroNo, out var hero)) hero.csUnitEquip.EquipCostume(hero, costume, true, false);
        }
        if (r.guild != null)
        {
            data.csGuild ??= new Guild();
            data.csGuild.SetJsonData(r.guild);
        }
        if (r.pat != null) data.csPat = battle.MakePat(r.pat);
        else if (data.csPat != null)
        {
            if (data.csPat.IsAlive) GameObject.Destroy(data.csPat.GameObject);
            data.csPat = null;
        }
        foreach (var ps in r.patSkills) data.patSkills[ps.cfgSkill.no] = ps;
        var god = data.csGod ??= new God();
        god.skills ??= new OrderedDictionary<int, Skill>();
        foreach (var skill in r.godSkills) god.skills[skill.cfgSkill.no] = skill;
        foreach (var skill in god.skills.Values) GameUtil.SetPassiveSkill(god, data.heroes, null, skill, true);
        GameUtil.SetAllStatus(GameMode.Normal, god, data.heroes, false, false);
        ReqGetAllUserData(2);
    }

    /// <summary>Achievements, quests, boosts, settings and tokens, then the way on: story, settings upload or the end.</summary>
    public void SetUserDataStep2(JsonObject res) => StartRoutine(CoSetUserDataStep2(res));

    private IEnumerator CoSetUserDataStep2(JsonObject res)
    {
        var data = VQ_Data.Instance;
        if (data == null) yield break;
        JsonArray achieves;
        JsonObject quests, ads;
        JsonObject? pref, allDsm, autoDsm, tokens;
        try
        {
            achieves = JsonRead.Arr(res, "achieves");
            quests = JsonRead.Obj(res, "quests");
            ads = JsonRead.Obj(res, "ads");
            pref = JsonRead.OptObj(res, "pref");
            allDsm = JsonRead.OptObj(res, "prefAllDsm");
            autoDsm = JsonRead.OptObj(res, "prefAutoDsm");
            tokens = JsonRead.OptObj(res, "iTokens");
        }
        catch (JsonDataException e)
        {
            Unreadable("gaud", e.Message);
            yield break;
        }
        if (!JsonRead.TryRead(() =>
            {
                data.SetAchieveData(achieves);
                data.SetQuestData(quests);
                data.Ad.SetJsonData(ads);
                if (pref != null) data.PrefInfo.SetJsonData(pref);
                else data.PrefInfo.InitData();
                if (allDsm != null) data.prefAllDismantles.SetJsonData(allDsm);
                if (autoDsm != null) data.prefAutoDismantles.SetJsonData(autoDsm);
                if (tokens != null) data.IToken.SetJsonData(tokens);
                else data.IToken.InitData();
                var monsterSkill = new Skill();
                monsterSkill.InitDataToMonster(10001);
                data.monsterSkills[monsterSkill.cfgSkill.no] = monsterSkill;
            }, out var error))
        {
            Unreadable("gaud", error ?? "");
            yield break;
        }

        if (string.IsNullOrEmpty(data.Nickname))
        {
            UpdateGage(4);
            VQ_Layer.Instance?.PushLayer(UIName.StoryLayer);
        }
        else if (data.PrefInfo.isGet < 1) ReqSetAllPref();
        else StepController(InitStep.End);
        yield return null;
    }

    // ---- sapf --------------------------------------------------------------------------------------

    /// <summary>The 22 locally kept settings the server has never stored, each under its own key name, with their defaults.</summary>
    public static IReadOnlyList<(string Key, bool IsFlag, int Default)> AllPrefKeys { get; } = BuildPrefKeys();

    private static List<(string, bool, int)> BuildPrefKeys()
    {
        var keys = new List<(string, bool, int)>();
        foreach (var name in Enum.GetNames<TutorialLayer.TutoName>())
            keys.Add((string.Format(CultureInfo.InvariantCulture, StaticSet.KEY_TUTORIAL, name), true, 0));
        keys.Add((StaticSet.KEY_DISMANTLE_AWAKEN, false, 0));
        for (var g = 1; g <= 4; g++) keys.Add((StaticSet.KEY_CHK_GRADE + "_" + g.ToString(CultureInfo.InvariantCulture), true, g == 1 ? 1 : 0));
        keys.Add((StaticSet.KEY_CHK_NEW_ITEM, true, 0));
        keys.Add((StaticSet.KEY_DISMANTLE_AUTO_ON_OFF, true, 0));
        keys.Add((StaticSet.KEY_DISMANTLE_AWAKEN_AUTO, false, 0));
        for (var g = 1; g <= 4; g++) keys.Add((StaticSet.KEY_CHK_GRADE_AUTO + "_" + g.ToString(CultureInfo.InvariantCulture), true, g == 1 ? 1 : 0));
        keys.Add((StaticSet.KEY_CHK_DRAGON_AUTO, true, 0));
        return keys;
    }

    public void ReqSetAllPref()
    {
        var prefs = Prefs;
        var map = NewMap("sapf", true);
        foreach (var (key, isFlag, def) in AllPrefKeys)
        {
            if (isFlag) VQ_Net.AddParam(map, key, prefs.GetBool(key, def == 1));
            else VQ_Net.AddParam(map, key, prefs.GetInt(key, def));
        }
        Send(map, OnSetAllPref);
    }

    /// <summary>The upload's reply: the stored settings on success; whatever its code, the start-up ends.</summary>
    public void OnSetAllPref(JsonObject root)
    {
        if (!IsAlive) return;
        var res = root["res"] as JsonObject;
        var rs = -1;
        if (res != null && JsonRead.Has(res, "rs")) JsonRead.TryInt(res, "rs", ref rs);
        if (rs == 0 && res != null && res["pref"] is JsonObject pref && VQ_Data.Instance is { } data)
        {
            if (!JsonRead.TryRead(() => data.PrefInfo.SetJsonData(pref), out var error))
                Log.Error("[sapf] the stored settings could not be read: " + error);
        }
        StepController(InitStep.End);
    }
}
