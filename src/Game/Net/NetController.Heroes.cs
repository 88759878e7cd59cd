/*
 * Sends the commands that change heroes, god and pet, and applies their replies to VQ_Data. Each
 * handler first reads the whole reply into local values through Accept or Read, then writes the
 * totals, changes the units or skills, recomputes the stats where they depend on the change, and
 * raises PlayerChanges for the screens. The new-hero and rebirth commands also steer the battle:
 * both end in the WaveReset step of GameController. Where a reply names a skill or hero the player
 * does not hold, most handlers log a warning and keep only the totals.
 */
using System.Collections;
using System.Globalization;
using System.Text.Json.Nodes;
using Engine;
using Game.Battle;
using Game.Data;
using Game.Framework;
using Game.Screens.Heroes;
using static Game.Net.CommandReply;

namespace Game.Net;

// The commands that change the player's heroes, the god and the guild pet, and the rebirth. The sending
// screens test prices and caps beforehand; the reply is authoritative and carries the new totals.
public partial class NetController
{
    /// <summary>Most heroes a player owns.</summary>
    public const int MaxHeroCnt = HeroRules.MaxHeroCnt;

    /// <summary>The wave from which the next hero joins when <paramref name="ownedCnt"/> heroes are owned; -1 once five are owned.</summary>
    public static int GetNewHeroWave(int ownedCnt) => HeroRules.GetNewHeroWave(ownedCnt);

    /// <summary>
    /// The wave reset's hero check: when another hero is due at <paramref name="wave"/>, asks for it
    /// ("gnh" with the next hero number) and answers true; the reset then waits for the reply.
    /// </summary>
    public bool ChkGetNewHero(int wave)
    {
        var d = VQ_Data.Instance;
        if (d is null) return false;
        // The count owned decides which wave is asked for, and a negative answer means no further
        // hero is due. A wave equal to the unlock wave already counts as reached.
        int unlock = GetNewHeroWave(d.heroes.Count);
        if (unlock < 0 || wave < unlock) return false;
        // Hero numbers are asked for in sequence: with two heroes owned, the request is for number
        // 3.
        ReqGetNewHero(d.heroes.Count + 1);
        return true;
    }

    /// <summary>
    /// Shows the step just made, from the level before to the new one: a reply with level 5 shows 4
    /// and 5. It therefore fits only changes of exactly one level.
    /// </summary>
    private static void ShowResult(string key, int level) =>
        AlertLayer.Show(0, VQ_Lang.GetText(key, level - 1, level));

    // ---- ag ----

    public PendingCommand ReqAwakenGod() => NetCommand.Of("ag").Send(OnResAwakenGod, true);

    public void OnResAwakenGod(JsonObject root)
    {
        if (VQ_Data.Instance is not { } d) return;
        if (!Accept(root, "ag", res => (Balance.Read(res, "rebirth_point"), JsonRead.Int(res, "god_awaken")),
                out var r)) return;
        var (rebirthPoint, godAwaken) = r;

        d.RebirthPoint = rebirthPoint;
        // The points are taken even without a god; only the awakening level needs one.
        if (d.csGod is not null) d.csGod.awaken = godAwaken;
        // The stats are derived from the awakening level, so they are recomputed after it is
        // written and before listeners are told.
        RecomputeStats(d);
        PlayerChanges.Raise(PlayerChange.God | PlayerChange.RebirthPoint);
        ShowResult("uiGodAwakenResult", godAwaken);
    }

    // ---- gnh ----

    public void ReqGetNewHero(int heroNo) =>
        NetCommand.Of("gnh").Add("hNo", heroNo).Send(OnResGetNewHero, false, () => GameController.Instance?.OnNewHeroFailed());

    /// <summary>
    /// Continues the wave reset that ChkGetNewHero put on hold. Each outcome that finds the player
    /// data and a controller has to move the wave on, either through OnNewHeroFailed or through the
    /// WaveReset step, or the battle would stay waiting.
    /// </summary>
    public void OnResGetNewHero(JsonObject root)
    {
        if (VQ_Data.Instance is not { } d) return;
        if (!Accept(root, "gnh", res =>
            {
                // Hero, items and skills are all built inside the reader, so one unreadable entry
                // refuses the reply before a unit is made or an item is stored.
                var hero = new UnitData();
                hero.InitHeroData(UnitType.Hero, JsonRead.Obj(res, "hero"));
                var items = new List<Item>();
                foreach (var o in ObjectsOf(res, "items"))
                {
                    var item = new Item();
                    item.InitData(o);
                    items.Add(item);
                }
                var skills = new List<Skill>();
                foreach (var o in ObjectsOf(res, "heroSkills"))
                {
                    var skill = new Skill();
                    skill.InitData(o);
                    skills.Add(skill);
                }
                return (Hero: hero, Items: items, Skills: skills);
            }, out var r))
        {
            // refused or unreadable, already shown: the wave goes on without the hero
            GameController.Instance?.OnNewHeroFailed();
            return;
        }
        var (data, items, skills) = r;

        // The hero map is keyed by the configured hero number, not by the record number that the
        // commands send.
        int heroNo = data.cfgUnit.no;
        var controller = GameController.Instance;
        if (controller is null) return;
        // Cleared before either path below runs WaveReset, so that the reset does not start with a
        // hero still marked as pending.
        controller.isNewHeroPending = false;
        if (d.heroes.ContainsKey(heroNo))
        {
            // A hero already on the field is not made twice; the wave goes on as if nothing had joined.
            Log.Warning($"gnh: hero {heroNo} is already owned; the reply is not applied");
            controller.Controller(GameStep.WaveReset);
            return;
        }

        // The unit is made and entered in the hero map first, then given items and skills, and
        // only then are the stats recomputed, so that the recomputation covers the new hero with
        // all it carries.
        var unit = controller.MakeHero(data);
        d.heroes[heroNo] = unit;
        foreach (var item in items)
        {
            // The same item object goes into the inventory map and onto the unit, so a later
            // change to it shows in both.
            d.items[item.rNo] = item;
            unit.csUnitEquip.EquipItem(unit, item, false);
        }
        foreach (var skill in skills) unit.csUnitSkill.SetHeroSkill(skill);
        // The god's skills were learned before this hero existed. They are applied to the new unit
        // alone, with null for the god and the hero map, because the others already have them and
        // would count them twice.
        if (d.csGod?.skills is { } godSkills)
            foreach (var skill in godSkills.Values) GameUtil.SetPassiveSkill(null, null, unit, skill, true);
        RecomputeStats(d);

        PlayerChanges.Raise(PlayerChange.HeroJoined | PlayerChange.InvenCount | PlayerChange.Items);
        controller.Controller(GameStep.WaveReset);
        // The text key is built from the hero number: hero 3 speaks "heroAppearMsg3".
        var talk = PlainText(string.Format(CultureInfo.InvariantCulture, "heroAppearMsg{0}", heroNo));
        unit.csUnitBoard?.ShowTalk(talk, StaticSet.UI_COLOR_1, 3f);
    }

    // ---- rb ----

    public PendingCommand ReqRebirth(int isDouble, Action? onFailure = null) =>
        NetCommand.Of("rb").Add("isd", isDouble).Send(root => OnResRebirth(root, onFailure), false, onFailure);

    /// <summary>What a rebirth reply carries, read before anything is applied.</summary>
    private readonly record struct RebirthReply(int Dia, int Wave, int TransPoint, int RebirthPoint, int HeroLv,
        int AddRPoint, int AddTPoint);

    public void OnResRebirth(JsonObject root) => OnResRebirth(root, null);

    /// <summary>
    /// Ends in one of two ways: an unreadable or refused reply calls onFailure and changes no
    /// player data, while an accepted one starts the routine that does the resets. ReqRebirth gives
    /// the same callback to Send as well, for a failure that brings no reply here.
    /// </summary>
    public void OnResRebirth(JsonObject root, Action? onFailure)
    {
        if (VQ_Data.Instance is not { } d) return;
        // Any reply that does not go on with the rebirth fades the screen cover out first.
        bool read = Read(root, "rb", (res, rs) => rs != 0 ? default : new RebirthReply(Balance.Read(res, "dia"),
            JsonRead.Int(res, "rWave"), Balance.Read(res, "trans_point"), Balance.Read(res, "rebirth_point"),
            JsonRead.Int(res, "hLv"), JsonRead.Int(res, "addRPoint"), JsonRead.Int(res, "addTPoint")), out int code, out var reply);
        if (!read || code != 0) VQ_Layer.Instance?.csCameraLayer?.ActDisable(0.1f);
        // An unreadable reply is tested first, since code and values mean something only after a
        // successful read.
        if (!read || Refused(root, code))
        {
            onFailure?.Invoke();
            return;
        }
        GameController.Instance?.OnRebirthDone();

        // Dia is set and announced at once; the other totals travel in the reply record to the
        // routine.
        d.Dia = reply.Dia;
        PlayerChanges.Raise(PlayerChange.Dia);
        StartRoutine(OnResRebirthCoroutine(reply));
    }

    /// <summary>The rebirth's second half: all of it at once, then one frame.</summary>
    private IEnumerator OnResRebirthCoroutine(RebirthReply reply)
    {
        // The instance is fetched again because the routine is run separately from the handler;
        // without data it ends before changing anything.
        var d = VQ_Data.Instance;
        if (d is null) yield break;
        var layers = VQ_Layer.Instance;
        // The pop removes whatever is on top, so it is done only when that is the god screen;
        // otherwise another screen would be closed.
        if (layers is not null && OpenScreens.IsTop(UIName.GodLayer))
        {
            layers.PopLayer(false, false);
            if (layers.csUIBtnLayer is not null) layers.csUIBtnLayer.TabNo = 0;
        }

        // Gold starts again from zero, while wave and points are replaced by the values of the
        // reply.
        d.Gold = 0;
        d.Wave = reply.Wave;
        d.TransPoint = reply.TransPoint;
        d.RebirthPoint = reply.RebirthPoint;
        VQ_Res.Instance?.ResetMonsterPool(true);
        foreach (var unit in d.heroes.Values)
        {
            // Both level fields get the same value, so no difference between them is left over
            // from before the rebirth.
            unit.csUnitData.lv = reply.HeroLv;
            unit.csUnitData.chkLv = reply.HeroLv;
            unit.csUnitData.ResetBuff();
        }
        if (d.csGod is not null)
        {
            // Order matters: the statuses are reset first, the added values are then built up
            // again, and the final stats are computed from both.
            GameUtil.ResetAllStatus(GameMode.Normal, d.csGod, d.heroes);
            GameUtil.SetAllAddData(d.csGod, d.heroes, true);
            RecomputeStats(d);
        }
        PlayerChanges.Raise(PlayerChange.HeroLevels);
        // The popup gets the points gained, not the totals: those were written to VQ_Data above.
        layers?.PushLayer(UIName.RebirthResultLayer).GetComponent<RebirthResultLayer>()?.UpdateUI(reply.AddRPoint, reply.AddTPoint);
        PlayerChanges.Raise(PlayerChange.Gold);
        layers?.csCameraLayer?.ActDisable(0.5f);
        // Set before WaveReset, so that the new run begins in the normal mode whichever mode was
        // on before.
        d.gameMode = GameMode.Normal;
        GameController.Instance?.Controller(GameStep.WaveReset);
        yield return null;
    }

    // ---- gngs ----

    public void ReqGetNewGodSkill() => NetCommand.Of("gngs").Send(OnResGetNewGodSkill, true);

    public void OnResGetNewGodSkill(JsonObject root)
    {
        if (VQ_Data.Instance is not { } d || d.csGod is not { } god) return;
        if (!Accept(root, "gngs", res =>
            {
                // The skill is built in the reader, so a bad one also keeps the points from being
                // taken.
                var skill = new Skill();
                skill.InitData(JsonRead.Obj(res, "skill"));
                return (RebirthPoint: Balance.Read(res, "rebirth_point"), Skill: skill);
            }, out var r)) return;
        var (rebirthPoint, skill) = r;

        d.RebirthPoint = rebirthPoint;
        int sNo = skill.cfgSkill.no;
        // The check uses the configured skill number, which is also the key of the god's skill
        // map.
        if (god.skills is not null && god.skills.ContainsKey(sNo))
        {
            // Taking a held passive into effect a second time would count it twice.
            Log.Warning($"gngs: god skill {sNo} is already learned; only the points are taken");
            PlayerChanges.Raise(PlayerChange.God | PlayerChange.RebirthPoint);
            return;
        }
        // The skill is added, put into effect for god and heroes, and only then counted in the
        // stats.
        god.AddSkill(skill);
        GameUtil.SetPassiveSkill(god, d.heroes, null, skill, true);
        RecomputeStats(d);
        PlayerChanges.Raise(PlayerChange.God | PlayerChange.RebirthPoint);
        OpenScreens.Find<GodLayer>(UIName.GodLayer)?.TableviewScrollDown();
        VQ_Layer.Instance?.PushLayer(UIName.GetGodSkillLayer).GetComponent<GetSGodSkillLayer>()?.UpdateUI(skill);
        // skill 404 changes the price of a hero level
        if (sNo == 404) PlayerChanges.Raise(PlayerChange.LevelUpGold);
    }

    // ---- us ----

    public PendingCommand ReqUpgradeSkill(UnitType uType, int sRNo) =>
        NetCommand.Of("us").Add("uType", uType.ToString()).Add("sRNo", sRNo).Send(OnResUpgradeSkill, true);

    public void OnResUpgradeSkill(JsonObject root)
    {
        if (VQ_Data.Instance is not { } d) return;
        if (!Accept(root, "us", res =>
            {
                var uType = JsonRead.Str(res, "uType");
                var s = JsonRead.Obj(res, "skill");
                // The hero's record number is read for a hero skill only. For a god skill it stays
                // 0 and is not used, so such a reply need not carry it.
                int heroRNo = uType == nameof(UnitType.Hero) ? JsonRead.Int(s, "r_hero_no") : 0;
                return (RebirthPoint: Balance.Read(res, "rebirth_point"), UType: uType, SNo: JsonRead.Int(s, "s_no"),
                    Level: JsonRead.Int(s, "lv"), HeroRNo: heroRNo);
            }, out var r)) return;
        var (rebirthPoint, uType, sNo, level, heroRNo) = r;

        d.RebirthPoint = rebirthPoint;
        if (uType == nameof(UnitType.God))
        {
            if (d.csGod is not { } god || god.skills is null || !god.skills.TryGetValue(sNo, out var skill))
            {
                Log.Warning($"us: god skill {sNo} is not learned; only the points are taken");
                return;
            }
            // The effect depends on the level, so it is taken out at the old level and put back at
            // the new one. Going from 3 to 4 removes what level 3 gave and adds what level 4
            // gives; writing the level first would remove the wrong amount.
            GameUtil.SetPassiveSkill(god, d.heroes, null, skill, false);
            skill.lv = level;
            GameUtil.SetPassiveSkill(god, d.heroes, null, skill, true);
            RecomputeStats(d);
            // The active-skill views are told only for type "GA"; for other types None adds
            // nothing to the flags.
            PlayerChanges.Raise(PlayerChange.God | PlayerChange.RebirthPoint
                | (skill.cfgSkill.sType == "GA" ? PlayerChange.GodActiveSkills : PlayerChange.None));
            OpenScreens.Find<GodLayer>(UIName.GodLayer)?.UpgradeSkillEffect(sNo);
            RefreshSkillUpPopup(skill, level);
            if (sNo == 404) PlayerChanges.Raise(PlayerChange.LevelUpGold);
        }
        else if (uType == nameof(UnitType.Hero))
        {
            // The reply names the hero by record number, whereas the hero map is keyed by hero
            // number, so a lookup by key would not find it.
            var unit = HeroByRecord(d, heroRNo);
            // A hero has two skill slots, tried in order by skill number. The result is null when
            // the hero is unknown or neither slot matches.
            var skill = unit is null ? null
                : unit.csUnitSkill.heroSkill1?.cfgSkill.no == sNo ? unit.csUnitSkill.heroSkill1
                : unit.csUnitSkill.heroSkill2?.cfgSkill.no == sNo ? unit.csUnitSkill.heroSkill2 : null;
            if (skill is null)
            {
                Log.Warning($"us: hero skill {sNo} of hero record {heroRNo} is not owned; only the points are taken");
                return;
            }
            // Only the level is written here; unlike the god branch, no effect is taken out and
            // put back.
            skill.lv = level;
            PlayerChanges.Raise(PlayerChange.HeroSkills | PlayerChange.RebirthPoint);
            RefreshSkillUpPopup(skill, level);
        }
    }

    /// <summary>The skill-upgrade popup, when open: closed at the maximum level, else redrawn; then the result alert.</summary>
    private static void RefreshSkillUpPopup(Skill skill, int level)
    {
        // Without the popup there is no result alert either, as both belong to the screen that
        // asked.
        if (OpenScreens.Find<SkillUpLayer>(UIName.SkillUpLayer) is not { } popup) return;
        if (level == skill.cfgSkill.maxLv) OpenScreens.CloseTop(UIName.SkillUpLayer, withAnimation: false);
        else
        {
            popup.SetSkill(skill);
            popup.UpdateUI();
        }
        AlertLayer.Show(0, VQ_Lang.GetText("uiCommonSkillUpFinish", level - 1, level));
    }

    // ---- rh ----

    public void ReqResetHero(int hRNo) => NetCommand.Of("rh").Add("hRNo", hRNo).Send(OnResResetHero, false);

    public void OnResResetHero(JsonObject root)
    {
        if (VQ_Data.Instance is not { } d) return;
        if (!Accept(root, "rh", res =>
            {
                var hero = JsonRead.Obj(res, "hero");
                // ToList forces the levels to be read now, inside the reader. A lazy sequence
                // would be read only in the loop below, after the hero had already been changed.
                var levels = ObjectsOf(res, "skills").Select(o => (SNo: JsonRead.Int(o, "s_no"), Lv: JsonRead.Int(o, "lv"))).ToList();
                // The refunded points, when the server sends them, replace the stale totals.
                int? rebirthPoint = res.ContainsKey("rebirth_point") ? Balance.Read(res, "rebirth_point") : null;
                int? transPoint = res.ContainsKey("trans_point") ? Balance.Read(res, "trans_point") : null;
                return (HeroNo: JsonRead.Int(hero, "hero_no"), Awaken: JsonRead.Int(hero, "awaken"), Trans: JsonRead.Int(hero, "trans"),
                    ResetCnt: JsonRead.Int(hero, "reset_cnt"), Levels: levels, RebirthPoint: rebirthPoint, TransPoint: transPoint);
            }, out var r)) return;

        // Checked before the points are stored, so a reply for an unknown hero changes nothing at
        // all.
        if (!d.heroes.TryGetValue(r.HeroNo, out var unit))
        {
            Log.Warning($"rh: hero {r.HeroNo} is not owned; the reply is not applied");
            return;
        }
        // Null means the reply had no such total, and the present one is kept.
        if (r.RebirthPoint is int rp) d.RebirthPoint = rp;
        if (r.TransPoint is int tp) d.TransPoint = tp;
        unit.csUnitData.awaken = r.Awaken;
        unit.csUnitData.trans = r.Trans;
        unit.csUnitData.resetCnt = r.ResetCnt;
        // Levels are matched by skill number; a number the hero does not have is passed over.
        foreach (var (sNo, lv) in r.Levels)
            if (unit.csUnitSkill.GetHeroSkill(sNo) is { } skill) skill.lv = lv;
        RecomputeStats(d);
        PlayerChanges.Raise(PlayerChange.Heroes | PlayerChange.RebirthPoint);
    }

    // ---- ah, th ----

    public PendingCommand ReqAwakenHero(int hRNo) => NetCommand.Of("ah").Add("hRNo", hRNo).Send(OnCloseAwakenHero, true);

    public PendingCommand ReqTransHero(int hRNo) => NetCommand.Of("th").Add("hRNo", hRNo).Send(OnCloseTransHero, true);

    public void OnCloseAwakenHero(JsonObject root) => OnHeroStepUp(root, HeroAwakening);

    public void OnCloseTransHero(JsonObject root) => OnHeroStepUp(root, HeroTranscending);

    /// <summary>
    /// What sets an awakening reply apart from a transcending one: the command, the points it pays with,
    /// the hero's step it raises, the screen that asked, the result text and the achievement it counts.
    /// </summary>
    private sealed record HeroStep(string AKey, string PointKey, string StepKey, Action<VQ_Data, int> SetPoints,
        Action<UnitData, int> SetStep, string ResultKey, int? Achieve);

    /// <summary>
    /// The reply key "awaken" is written to the unit's awaken field, and each success counts one
    /// towards achievement 17.
    /// </summary>
    private static readonly HeroStep HeroAwakening = new("ah", "rebirth_point", "awaken", (d, v) => d.RebirthPoint = v,
        (u, v) => u.awaken = v, "uiHeroAwakenResult", 17);

    /// <summary>
    /// Pays with trans points and raises the trans level; the null at the end means that no
    /// achievement is counted.
    /// </summary>
    private static readonly HeroStep HeroTranscending = new("th", "trans_point", "trans", (d, v) => d.TransPoint = v,
        (u, v) => u.trans = v, "uiHeroTransResult", null);

    /// <summary>
    /// One handler for both commands; all that differs comes from the step. With HeroAwakening it
    /// reads "rebirth_point" and the hero's "awaken", with HeroTranscending "trans_point" and
    /// "trans". A further step of this kind needs only another HeroStep and its request.
    /// </summary>
    private static void OnHeroStepUp(JsonObject root, HeroStep step)
    {
        if (VQ_Data.Instance is not { } d) return;
        if (!Accept(root, step.AKey, res =>
            {
                var hero = JsonRead.Obj(res, "hero");
                return (Points: Balance.Read(res, step.PointKey), HeroNo: JsonRead.Int(hero, "hero_no"), Level: JsonRead.Int(hero, step.StepKey));
            }, out var r)) return;

        // The points are stored before the hero is looked up, so they are kept even if the hero
        // turns out not to be owned.
        step.SetPoints(d, r.Points);
        if (d.heroes.TryGetValue(r.HeroNo, out var unit)) step.SetStep(unit.csUnitData, r.Level);
        else Log.Warning($"{step.AKey}: hero {r.HeroNo} is not owned; only the points are taken");
        RecomputeStats(d);
        // the popup that asked and the hero screen under it
        PlayerChanges.Raise(PlayerChange.Heroes);
        ShowResult(step.ResultKey, r.Level);
        if (step.Achieve is int no) d.UpdateAchieve(no, 1);
    }

    // ---- sgi ----

    public void ReqSetGodIcon(int iconNo) => NetCommand.Of("sgi").Add("iconNo", iconNo).Send(OnSetGodIcon, true);

    public void OnSetGodIcon(JsonObject root)
    {
        if (VQ_Data.Instance is not { } d) return;
        // The icon stored is the one the server confirms, not the number that was requested.
        if (!Accept(root, "sgi", res => JsonRead.Int(res, "god_icon"), out var icon)) return;

        if (d.csGod is not null) d.csGod.icon = icon;
        OpenScreens.Find<GodSelectIconLayer>(UIName.GodSelectIconLayer)?.EndSelectIcon();
        PlayerChanges.Raise(PlayerChange.GodIcon);
    }

    // ---- rps ----

    public void ReqResetPassiveSkill() => NetCommand.Of("rps").Send(OnResetPassiveSkill, true);

    public void OnResetPassiveSkill(JsonObject root)
    {
        if (VQ_Data.Instance is not { } d) return;
        if (!Accept(root, "rps", res => (Dia: Balance.ReadOpt(res, "dia"), RebirthPoint: Balance.Read(res, "rebirth_point"),
                AddRPoint: JsonRead.Int(res, "addRPoint")), out var r)) return;

        // This total is optional: without "dia" in the reply, the amount stays as it is and no
        // change is raised for it.
        if (r.Dia is int dv)
        {
            d.Dia = dv;
            PlayerChanges.Raise(PlayerChange.Dia);
        }
        d.RebirthPoint = r.RebirthPoint;
        if (d.csGod is { skills: { } skills } god)
        {
            // Removing while walking: the next entry moves into the position just emptied, so the walk
            // stays there; a passive right after another is not skipped.
            int i = 0;
            // With entries GP, GP, GA the first two are both removed at position 0; the GA entry
            // then moves there, is kept, and i becomes 1, which equals the count and ends the
            // walk.
            while (i < skills.Count)
            {
                var skill = skills.GetAt(i).Value;
                if (skill.cfgSkill.sType == "GP")
                {
                    // The effect has to be undone as well as the entry removed: dropping the entry
                    // alone would leave its bonus on the god and the heroes.
                    GameUtil.SetPassiveSkill(god, d.heroes, null, skill, false);
                    skills.RemoveAt(i);
                }
                else i++;
            }
        }
        if (GameController.Instance is { } controller) controller.IsMonsterPoolForceReset = true;
        RecomputeStats(d);
        // The level price is announced as changed without testing whether skill 404 was among the
        // skills removed.
        PlayerChanges.Raise(PlayerChange.God | PlayerChange.RebirthPoint | PlayerChange.LevelUpGold);
        OpenScreens.Find<GodLayer>(UIName.GodLayer)?.TableviewScrollDown();
        // Shows the points given back; the total was already set from "rebirth_point", so this
        // amount must not be added to it.
        VQ_Layer.Instance?.csResultLayer?.ActRebirthPoint(r.AddRPoint);
    }

    // ---- ups, rpats ----

    public void ReqUpgradePatSkill(int sNo) => NetCommand.Of("ups").Add("sNo", sNo).Send(OnResUpgradePatSkill, true);

    public void OnResUpgradePatSkill(JsonObject root)
    {
        if (VQ_Data.Instance is not { } d) return;
        if (!Accept(root, "ups", res => (GuildPoint: Balance.Read(res, "guild_point"), SNo: JsonRead.Int(res, "sNo"),
                NextLv: JsonRead.Int(res, "nextLv")), out var r)) return;

        d.GuildPoint = r.GuildPoint;
        // The level comes from the reply and is not counted up here, so a reply applied twice
        // gives the same result.
        if (d.patSkills.TryGetValue(r.SNo, out var pat)) pat.lv = r.NextLv;
        else Log.Warning($"ups: pet skill {r.SNo} is not held; only the points are taken");
        PlayerChanges.Raise(PlayerChange.GuildPoint | PlayerChange.Pet);
    }

    public void ReqResetPatSkill(int sNo) => NetCommand.Of("rpats").Add("sNo", sNo).Send(OnResResetPatSkill, true);

    public void OnResResetPatSkill(JsonObject root)
    {
        if (VQ_Data.Instance is not { } d) return;
        if (!Accept(root, "rpats", res => (GuildPoint: Balance.Read(res, "guild_point"), Dia: Balance.Read(res, "dia"),
                SNo: JsonRead.Int(res, "sNo"), NextLv: JsonRead.Int(res, "nextLv"), NextResetCnt: JsonRead.Int(res, "nextResetCnt")),
                out var r)) return;

        // Both totals are replaced before the pet skill is looked up, so they hold even if the
        // skill is not found.
        d.GuildPoint = r.GuildPoint;
        d.Dia = r.Dia;
        if (d.patSkills.TryGetValue(r.SNo, out var pat))
        {
            pat.lv = r.NextLv;
            pat.resetCnt = r.NextResetCnt;
        }
        else Log.Warning($"rpats: pet skill {r.SNo} is not held; only the points are taken");
        PlayerChanges.Raise(PlayerChange.Dia | PlayerChange.GuildPoint | PlayerChange.Pet);
    }

    // ---- hlu ----

    /// <summary>Every owned hero's record number and level, in hero-map order. Hero levels normally travel with the wave-clear report.</summary>
    public void ReqHeroLvUp()
    {
        if (VQ_Data.Instance is not { } d) return;
        // Two separate walks over the same map with no change between them, so position i names
        // the same hero in both lists. Sorting or filtering one list alone would give levels to
        // the wrong heroes.
        NetCommand.Of("hlu")
            .AddList("rNos", d.heroes.Values.Select(u => u.csUnitData.rNo.ToString(CultureInfo.InvariantCulture)))
            .AddList("lvs", d.heroes.Values.Select(u => u.csUnitData.lv.ToString(CultureInfo.InvariantCulture)))
            .Send(OnResHeroLvUp, false);
    }

    /// <summary>
    /// The reply is only checked for acceptance. The levels sent are already the ones held here, so
    /// there is nothing to apply.
    /// </summary>
    public void OnResHeroLvUp(JsonObject root) => Accept(root, "hlu", out _);
}
