/*
 * Carries a player from the version check to loaded game data, one server command at a time. A
 * request method sends its command and the matching reply handler reads the answer, stores it in
 * the shared VQ_Data and the preferences, and then picks what follows. The version check leads to
 * the asset download, and the login to the policy screen or the table versions. The user data
 * comes in two replies: the first builds the units and asks for the second, which opens the story,
 * uploads the settings or ends the start-up. Login has to come first, because the later replies
 * rely on the god and the nickname it stored.
 */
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
// none is retried. Each reply is read whole through the common acceptance before anything changes, so a
// reply that cannot be read is reported and changes nothing.
public partial class InitLayer
{
    /// <summary>The package identifier the version check names the application by.</summary>
    public const string BUNDLE_ID = "com.wave.guardians";

    /// <summary>A reply that cannot be read: shown, logged and reported as every command does; nothing changes.</summary>
    private static void Unreadable(string aKey, Exception e, JsonObject root) => CommandReply.Unreadable(aKey, e, root);

    // ---- cav ---------------------------------------------------------------------------------------

    public void ReqChkVersion() => NetCommand.Anonymous("cav").Add("bid", BUNDLE_ID).Send(OnResChkVersion, false);

    /// <summary>The version check; its result code is not looked at (refusals never reach it).</summary>
    public void OnResChkVersion(JsonObject root)
    {
        // The reply arrives some time after the request, when this screen may already be gone;
        // then nothing is stored and no step is started.
        if (!IsAlive) return;
        if (!CommandReply.Read(root, "cav", (res, _) =>
            {
                // The review version stays empty text when TryStr sets nothing, and a reply
                // without a bundle list gives an empty object, so neither absence stops the
                // start-up.
                var review = "";
                JsonRead.TryStr(res, "reviewVer", ref review);
                return (Required: JsonRead.Str(res, "reqVer"), Review: review, Bundles: JsonRead.OptObj(res, "bundleList") ?? new JsonObject());
            }, out _, out var r)) return;
        var bundles = r.Bundles;
        reqVer = r.Required;
        reviewVer = r.Review;
        var prefs = Prefs;
        // Both versions are stored before the test below, so they are kept even when this
        // application version is turned away. The reviewVer field is needed again at the sign-in
        // step, where it helps choose the login route.
        prefs.SetString("reqVer", reqVer);
        prefs.SetString("reviewVer", reviewVer);
        // A failed test shows the alert and starts no further step, so the start-up stays at the
        // version check.
        if (!Util.ChkAppVer(reqVer, StaticSet.APP_VERSION))
        {
            AlertLayer.Show(-2, VQ_Lang.GetText("uiServerMsg4"));
            return;
        }
        // The bundle versions go in before the step changes, because LoadAssetBundle at once asks
        // the same VQ_Res whether a download is needed.
        VQ_Res.Instance?.SetBundleVersions(bundles);
        StepController(InitStep.LoadAssetBundle);
    }

    // ---- lgn ---------------------------------------------------------------------------------------

    public void ReqLogin()
    {
        var prefs = Prefs;
        // The id and the e-mail come from the preferences, with empty text when none is stored;
        // the e-mail is encrypted before it is added to the command.
        NetCommand.Of("lgn")
            .Add("id", prefs.GetString(StaticSet.KEY_USER_ID, ""))
            .Add("em", Util.EncryptWithPHP(prefs.GetString(StaticSet.KEY_USER_EMAIL, ""), VQ_Net.KEY_AES))
            .Add("cliVer", StaticSet.APP_VERSION)
            .Send(OnResLogin, false);
    }

    /// <summary>What a login reply carries, read before anything is applied.</summary>
    private sealed class LoginReply
    {
        /// <summary>
        /// Null in a nullable member means the reply did not carry it, and OnResLogin then leaves
        /// the present value alone. This differs from an empty list: an empty event list clears the
        /// known events, a null one keeps them.
        /// </summary>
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

    /// <summary>
    /// Handles the login in three phases: read by result code, apply to the player state, choose
    /// the next step. ReadLogin fills a separate record, so a value it cannot read stops the login
    /// before the player state is touched.
    /// </summary>
    public void OnResLogin(JsonObject root)
    {
        var data = VQ_Data.Instance;
        if (!IsAlive || data == null) return;
        // Code 2 (the account waits for deletion) carries the deletion time, and the player's number and
        // token when the login found the account by its sign-in id (the return request needs them); code 0 the player.
        if (!CommandReply.Read(root, "lgn", (res, rs) => rs switch
            {
                0 => (Login: ReadLogin(res), DelTime: 0L),
                2 => (Login: ReadIdentity(res), DelTime: JsonRead.Long(res, "delTime")),
                _ => (Login: (LoginReply?)null, DelTime: 0L),
            }, out var rs, out var read)) return;
        // An account waiting for deletion gets the return screen and no next step; going on is
        // left to that screen.
        if (rs == 2)
        {
            if (read.Login?.un is { } waitingUn) data.UserNo = waitingUn;
            if (read.Login?.ut is { } waitingUt) data.UserToken = waitingUt;
            // The time left is the deletion time minus the server time, held at zero. A deletion
            // time of 5000 at server time 1400 leaves 3600; one of 1000 at 1400 gives 0 instead of
            // -400.
            var remain = Math.Max(read.DelTime - data.serverTime, 0);
            var screen = VQ_Layer.Instance?.PushLayer(UIName.AccountReturnLayer).GetComponent<AccountReturnLayer>();
            screen?.UpdateDesc(Util.ConvertSecondToString3(remain));
            return;
        }
        // For codes other than 0 and 2 the reader returned a null login, so a refused reply must
        // leave here, before the next line uses that login as present.
        if (CommandReply.Refused(root, rs)) return;
        var r = read.Login!;
        // The god reads its own values from the raw reply object, so that object is needed beside
        // the record.
        var res = (JsonObject)root["res"]!;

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
        // An existing god object is kept and refilled, so references to it stay valid; one is made
        // just when there is none.
        data.csGod ??= new God();
        data.csGod.unitType = UnitType.God;
        data.csGod.SetJsonData(res);
        // The start and end times are replaced together or not at all, so a start never meets an
        // end from another reply.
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
            // The list in the reply replaces the old one whole, so events that are no longer sent
            // disappear. If two entries share an event number, the later one wins.
            data.gameEvents ??= new OrderedDictionary<int, GameEvent>();
            data.gameEvents.Clear();
            foreach (var ev in r.events) data.gameEvents[ev.eventNo] = ev;
        }
        Prefs.Save();
        // A value of -1 in either push setting sends the player to the policy screen first. With
        // IsPush 1 and IsPushNight -1 that screen opens; with 1 and 0 the table versions are asked
        // for directly.
        StepController(data.IsPush == -1 || data.IsPushNight == -1 ? InitStep.ChkPolicyAgree : InitStep.GetCfgVer);
    }

    /// <summary>The player's number and token alone, each when the reply has it.</summary>
    private static LoginReply ReadIdentity(JsonObject res)
    {
        var r = new LoginReply();
        if (JsonRead.Has(res, "un")) r.un = JsonRead.Int(res, "un");
        if (JsonRead.Has(res, "ut")) r.ut = JsonRead.Str(res, "ut");
        return r;
    }

    /// <summary>
    /// Reads the whole player record without changing anything; it is an instance method because
    /// the gold may have to come from the preferences. Any throw here makes the whole login reply
    /// unreadable.
    /// </summary>
    private LoginReply ReadLogin(JsonObject res)
    {
        var r = new LoginReply();
        if (JsonRead.Has(res, "un")) r.un = JsonRead.Int(res, "un");
        if (JsonRead.Has(res, "ut")) r.ut = JsonRead.Str(res, "ut");
        r.nick = JsonRead.Str(res, "nick");
        // Without gold in the reply the locally stored amount counts, and "0" when there is none.
        var goldText = JsonRead.Has(res, "gold") ? JsonRead.Str(res, "gold") : Prefs.GetString(StaticSet.KEY_USER_GOLD, "0");
        // Just digits with an optional leading sign pass: "1200" and "-5" are read, while "1,200",
        // "1.5" and text with spaces are rejected, whatever the device's culture.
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
            // Two starts and two ends are required once hotTime is present; a shorter array fails
            // the whole login, and entries after the second are ignored.
            if (starts.Count < 2 || ends.Count < 2) throw new JsonDataException("hotTime", "needs two windows");
            r.hotStart = [JsonRead.ToInt(starts[0]!, "startTime"), JsonRead.ToInt(starts[1]!, "startTime")];
            r.hotEnd = [JsonRead.ToInt(ends[0]!, "endTime"), JsonRead.ToInt(ends[1]!, "endTime")];
        }
        if (JsonRead.OptArr(res, "achieves") is { } achieves)
        {
            // The list is made just when the array is present, so null keeps meaning "not sent".
            // The counts are read as big integers and kept as text, because they can outgrow an
            // int and the preferences store them as strings.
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
                // The event parses itself here, during reading, so a broken event is noticed
                // before the player state changes.
                ev.SetJsonData(o);
                r.events.Add(ev);
            }
        }
        return r;
    }

    // ---- gaud --------------------------------------------------------------------------------------

    public void ReqGetAllUserData(int step) => NetCommand.Of("gaud").Add("step", step).Send(OnResGetAllUserData, false);

    /// <summary>
    /// Both user data steps come back to this handler. The step number in the reply, not a
    /// remembered one, selects the branch, and a number other than 1 or 2 does nothing.
    /// </summary>
    public void OnResGetAllUserData(JsonObject root)
    {
        if (!IsAlive || !CommandReply.Accept(root, "gaud", res => (Res: res, Step: JsonRead.Int(res, "step")), out var r)) return;
        switch (r.Step)
        {
            case 1:
                // Everything is read before the battle's units are made.
                OwnedReply owned;
                // This read runs after the common acceptance has finished, so its faults must be
                // caught here. The filter takes read faults alone; other exceptions pass on.
                try { owned = ReadOwned(r.Res); }
                catch (Exception e) when (CommandReply.IsReadFault(e)) { Unreadable("gaud", e, root); return; }
                // The order matters: the battle is initialised and its resources are loaded before
                // ApplyOwned asks it to make heroes and the pet. All of it waits for a successful
                // read, so a bad reply leaves the battle as it was.
                GameController.Instance?.InitData();
                VQ_Res.Instance?.LoadData();
                ApplyOwned(owned);
                break;
            case 2:
                SetUserDataStep2(r.Res);
                break;
        }
    }

    /// <summary>What the owned-things step carries, read before anything is made.</summary>
    private sealed class OwnedReply
    {
        /// <summary>
        /// These are data sheets, not units: ApplyOwned turns each one into a unit of the battle.
        /// </summary>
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

    /// <summary>One record per element of a required array of the reply.</summary>
    private static List<T> Records<T>(JsonObject res, string key, Func<JsonObject, T> read) =>
        JsonRead.ObjList(JsonRead.Arr(res, key), key).Select(read).ToList();

    /// <summary>
    /// The fill methods are called for their effect, so this hands the record back and lets
    /// creating and filling fit in one expression.
    /// </summary>
    private static T Filled<T>(T record, Action<T> fill)
    {
        fill(record);
        return record;
    }

    /// <summary>
    /// Builds all records in memory and touches neither the player state nor the battle. The first
    /// element that cannot be read throws and the partly filled result is dropped.
    /// </summary>
    private static OwnedReply ReadOwned(JsonObject res)
    {
        var r = new OwnedReply();
        r.heroes.AddRange(Records(res, "heroes", o => Filled(new UnitData(), d => d.InitHeroData(UnitType.Hero, o))));
        r.items.AddRange(Records(res, "items", o => Filled(new Item(), i => i.InitData(o))));
        r.heroSkills.AddRange(Records(res, "heroSkills", o => Filled(new Skill(), k => k.InitData(o))));
        r.runes.AddRange(Records(res, "runes", o => Filled(new Rune(), u => u.InitData(o))));
        r.costumes.AddRange(Records(res, "costumes", o => Filled(new Item(), i => i.InitData(o))));
        r.guild = JsonRead.OptObj(res, "guild");
        if (JsonRead.OptObj(res, "pat") is { } pat) r.pat = Filled(new UnitData(), d => d.InitPatData(pat));
        r.patSkills.AddRange(CommandReply.ObjectsOf(res, "patSkills").Select(o => Filled(new PatSkill(), p => p.InitData(o))));
        r.godSkills.AddRange(Records(res, "godSkills", o => Filled(new Skill(), k => k.InitData(o))));
        return r;
    }

    /// <summary>The owned heroes, items, skills, runes, costumes, guild, pet and god skills; then step 2 is asked for.</summary>
    public void SetUserDataStep1(JsonObject res)
    {
        OwnedReply r;
        // Unlike the reply handler, this way in does not initialise the battle or load its
        // resources. To report a fault it rebuilds a root object around a deep clone, because a
        // JSON node can have just one parent.
        try { r = ReadOwned(res); }
        catch (Exception e) when (CommandReply.IsReadFault(e)) { Unreadable("gaud", e, new JsonObject { ["res"] = res.DeepClone() }); return; }
        ApplyOwned(r);
    }

    /// <summary>
    /// Makes the units and links everything to them. Heroes come first, since the items, skills,
    /// runes and costumes after them look up their wearer; statuses come last, since they depend on
    /// what was put on.
    /// </summary>
    private void ApplyOwned(OwnedReply r)
    {
        var data = VQ_Data.Instance;
        var battle = GameController.Instance;
        // Without the player state or the battle nothing is applied and step 2 is not asked for,
        // so the start-up goes no further.
        if (data == null || battle == null) return;

        // Heroes are known by two numbers: data.heroes uses the configuration number, while
        // belongings name their wearer by record number. A hero with configuration number 3 and
        // record number 120 is stored under 3, and an item whose rHeroNo is 120 finds it through
        // this map.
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
            // The item is in the inventory already, so one with a wearer number below 1 or an
            // unknown wearer stays owned and is just not put on.
            if (item.rHeroNo >= 1 && byRecord.TryGetValue(item.rHeroNo, out var hero)) hero.csUnitEquip.EquipItem(hero, item, false);
        }
        // Hero skills live on their hero alone: a skill whose hero is not found is dropped, unlike
        // an item, rune or costume, which is stored first.
        foreach (var skill in r.heroSkills)
            if (skill.rHeroNo >= 1 && byRecord.TryGetValue(skill.rHeroNo, out var hero)) hero.csUnitSkill.SetHeroSkill(skill);
        foreach (var rune in r.runes)
        {
            // Runes are stored by configuration number, so of two records with the same number the
            // later stays in the collection. Items and costumes use their record number instead.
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
        // A reply without a pet means the player has none, so a pet left from before is removed.
        // Its game object is destroyed just when it is still alive, and the reference is cleared
        // either way.
        if (r.pat != null) data.csPat = battle.MakePat(r.pat);
        else if (data.csPat != null)
        {
            if (data.csPat.IsAlive) GameObject.Destroy(data.csPat.GameObject);
            data.csPat = null;
        }
        foreach (var ps in r.patSkills) data.patSkills[ps.cfgSkill.no] = ps;
        // The god normally comes from the login and is kept here. Its skills are merged by number:
        // a sent skill replaces the one with the same number and the others stay.
        var god = data.csGod ??= new God();
        god.skills ??= new OrderedDictionary<int, Skill>();
        foreach (var skill in r.godSkills) god.skills[skill.cfgSkill.no] = skill;
        // Passive skills are set after all heroes stand in data.heroes and before the statuses are
        // worked out, so that the calculation below can take them in.
        foreach (var skill in god.skills.Values) GameUtil.SetPassiveSkill(god, data.heroes, null, skill, true);
        GameUtil.SetAllStatus(GameMode.Normal, god, data.heroes, false, false);
        // Asking for step 2 is what carries the start-up on from here; the step machine stays at
        // GetUserData for both halves.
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
        // The top-level parts are checked together first, so a reply without achievements, quests
        // or ads is reported before any of it is applied. The other four parts may be missing.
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
            Unreadable("gaud", e, new JsonObject { ["res"] = res.DeepClone() });
            yield break;
        }
        // Here the data objects parse the contents of those parts themselves. A read fault comes
        // back as text in error, is reported below and ends the routine before a next step is
        // chosen.
        if (!JsonRead.TryRead(() =>
            {
                data.SetAchieveData(achieves);
                data.SetQuestData(quests);
                data.Ad.SetJsonData(ads);
                // A missing part is not treated the same everywhere: settings and tokens fall back
                // to their initial values, while the two dismantle settings keep what they hold.
                if (pref != null) data.PrefInfo.SetJsonData(pref);
                else data.PrefInfo.InitData();
                if (allDsm != null) data.prefAllDismantles.SetJsonData(allDsm);
                if (autoDsm != null) data.prefAutoDismantles.SetJsonData(autoDsm);
                if (tokens != null) data.IToken.SetJsonData(tokens);
                else data.IToken.InitData();
                // The skill must be initialised before it is stored, because its key comes from
                // the configuration it then has.
                var monsterSkill = new Skill();
                monsterSkill.InitDataToMonster(10001);
                data.monsterSkills[monsterSkill.cfgSkill.no] = monsterSkill;
            }, out var error))
        {
            Unreadable("gaud", new JsonDataException("res", error ?? ""), new JsonObject { ["res"] = res.DeepClone() });
            yield break;
        }

        // The nickname is tested first, so a player without one goes to the story with a full
        // gauge and no settings are uploaded here. The step after that is left to the story
        // screen.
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

    /// <summary>
    /// Lists one entry per tutorial name plus 13 fixed ones (1 + 4 + 1 + 1 + 1 + 4 + 1), so a name
    /// added to TutoName joins the upload by itself. The key text doubles as the field name in the
    /// command, so changing it changes both.
    /// </summary>
    private static List<(string, bool, int)> BuildPrefKeys()
    {
        var keys = new List<(string, bool, int)>();
        foreach (var name in Enum.GetNames<TutorialLayer.TutoName>())
            keys.Add((string.Format(CultureInfo.InvariantCulture, StaticSet.KEY_TUTORIAL, name), true, 0));
        keys.Add((StaticSet.KEY_DISMANTLE_AWAKEN, false, 0));
        // Of the four grades just the first is on by default: the key ending in "_1" has default
        // 1, those ending in "_2" to "_4" have 0. The automatic grades below follow the same
        // pattern.
        for (var g = 1; g <= 4; g++) keys.Add((StaticSet.KEY_CHK_GRADE + "_" + g.ToString(CultureInfo.InvariantCulture), true, g == 1 ? 1 : 0));
        keys.Add((StaticSet.KEY_CHK_NEW_ITEM, true, 0));
        keys.Add((StaticSet.KEY_DISMANTLE_AUTO_ON_OFF, true, 0));
        keys.Add((StaticSet.KEY_DISMANTLE_AWAKEN_AUTO, false, 0));
        for (var g = 1; g <= 4; g++) keys.Add((StaticSet.KEY_CHK_GRADE_AUTO + "_" + g.ToString(CultureInfo.InvariantCulture), true, g == 1 ? 1 : 0));
        keys.Add((StaticSet.KEY_CHK_DRAGON_AUTO, true, 0));
        return keys;
    }

    /// <summary>
    /// The key list is built once, but the values are read from the preferences at each call. A
    /// setting the player never touched is sent with its default.
    /// </summary>
    public void ReqSetAllPref()
    {
        var prefs = Prefs;
        var command = NetCommand.Of("sapf");
        foreach (var (key, isFlag, def) in AllPrefKeys)
        {
            // A flag is read and sent as a boolean, so its default of 1 or 0 becomes true or
            // false; the other settings go as integers.
            if (isFlag) command.Add(key, prefs.GetBool(key, def == 1));
            else command.Add(key, prefs.GetInt(key, def));
        }
        command.Send(OnSetAllPref, false);
    }

    /// <summary>The upload's reply: the stored settings on success; whatever its code, the start-up ends.</summary>
    public void OnSetAllPref(JsonObject root)
    {
        if (!IsAlive) return;
        var res = root["res"] as JsonObject;
        // The code starts at -1, so a reply without a result object or a usable code counts as a
        // failure: nothing is stored, but the start-up still goes on.
        var rs = -1;
        if (res != null && JsonRead.Has(res, "rs")) JsonRead.TryInt(res, "rs", ref rs);
        if (rs == 0 && res != null && res["pref"] is JsonObject pref && VQ_Data.Instance is { } data)
        {
            // A read fault is logged and not shown, because the end step below must be reached in
            // that case too.
            if (!JsonRead.TryRead(() => data.PrefInfo.SetJsonData(pref), out var error))
                Log.Error("[sapf] the stored settings could not be read: " + error);
        }
        StepController(InitStep.End);
    }
}
