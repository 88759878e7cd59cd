using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json.Nodes;
using Engine;
using Engine.Platform;
using Game.Framework;
using Game.Main;
using Game.Net;

namespace Game.Data;

/// <summary>
/// The one player-and-battle state: what the server told the client about the player, the configuration
/// tables, the server-kept settings and the live state of the running battle. It draws nothing. A few
/// values are mirrored into the preference store so that they survive a restart (user number, token,
/// gold, option switches, play time); quests and achievements keep their counts there too.
/// The battle's own objects (units on the field, live effects, the damage meter) are declared by the
/// battle beside this file and reset through <see cref="ResetBattleObjects"/>.
/// </summary>
public partial class VQ_Data : Singleton<VQ_Data>
{
    /// <summary>Preference that holds the development-server switch of the build.</summary>
    public const string PREF_IS_DEV_SERVER = "IS_DEV_SERVER";
    /// <summary>Preference that holds the id of the return-gold notification scheduled at pause.</summary>
    public const string PREF_LOCAL_PUSH_ID_RETURN_GOLD = "localPushId_ReturnGold";
    /// <summary>Setting that names the games service's best-wave leaderboard.</summary>
    public const string SETTING_LEADERBOARD_BEST_WAVE = "LeaderboardBestWave";

    // ---- battle step and mode ----
    public GameStep gameStep;
    public GameMode gameMode;
    public GameMode beforeGameMode;
    public GameMode returnWaveGameMode;
    public float gameTime;
    public float maxGameTime;
    public bool isBonusWave;
    public bool screenSaverMode;

    // ---- hit-point totals of the top bars ----
    public BigInteger totalHp;
    public BigInteger totalMaxHp;
    public BigInteger totalHpToMy;
    public BigInteger totalMaxHpToMy;

    // ---- mode factors ----
    public int factorHPToPVP = 1;
    public int factorHealToPVP = 1;
    public int factorAtkToDragonRaid = 10;
    public int factorHPToDragonRaid = 10;

    // ---- progress ----
    public int wave;
    public int bestWave;
    public int goalWave = 9999;
    public int raidDragonLv = 99999;
    public int todayLv = 99999;
    public int today = -1;
    public int guildRaidLv = 99999;
    public double guildRaidHp = 100.0;
    public int guildRaidBalanceVal = 1;

    // ---- account and clock ----
    public bool IS_DEV_SERVER;
    public int userNo;
    public string userToken = "";
    public string Nickname = "";
    public int serverResion;
    public int serverTime = -1;
    public int playTime;
    public int IsPush;
    public int IsPushNight;

    // ---- currencies and counters ----
    public BigInteger gold;
    public int Dia;
    public int TransPoint;
    public int RebirthPoint;
    public int EnchantPoint;
    public int DragonPoint;
    public int GuildPoint;
    public int InvenSlot;
    public int AttendDay;
    public int AttendDate;
    public int PostCnt;

    // ---- settings and option switches ----
    public AdInfo Ad = new();
    public PrefInfo PrefInfo = new();
    public PrefDismantles prefAllDismantles = new();
    public PrefDismantles prefAutoDismantles = new();
    public ItemToken IToken = new();
    public bool lowQuality1OnOff;
    public bool lowQuality2OnOff;
    public bool sfxOnOff;

    // ---- configuration maps ----
    /// <summary>The configuration tables; the maps below are its maps.</summary>
    public readonly ConfigTables cfg = new();
    public Dictionary<int, CfgUnit> cfgHeros => cfg.cfgHeros;
    public Dictionary<int, CfgUnit> cfgMonsters => cfg.cfgMonsters;
    public Dictionary<int, int> cfgBossNos => cfg.cfgBossNos;
    public Dictionary<int, CfgItem> cfgItems => cfg.cfgItems;
    public Dictionary<int, CfgOption> cfgOptions => cfg.cfgOptions;
    public Dictionary<int, CfgSkill> cfgSkills => cfg.cfgSkills;
    public Dictionary<int, CfgAchieve> cfgAchieves => cfg.cfgAchieves;
    public Dictionary<int, CfgQuest> cfgQuests => cfg.cfgQuests;
    public Dictionary<int, CfgRewardItem> cfgRewardItems => cfg.cfgRewardItems;
    public Dictionary<int, CfgShopProd> cfgShopProds => cfg.cfgShopProds;
    public Dictionary<int, CfgRune> cfgRunes => cfg.cfgRunes;
    public Dictionary<int, CfgGuildMark> cfgGuildMarks => cfg.cfgGuildMarks;
    public Dictionary<int, CfgPatSKill> cfgPatSkills => cfg.cfgPatSkills;

    // ---- owned things ----
    public Guild? csGuild;
    public God? csGod;
    public God? csEnemyGod;
    public readonly Dictionary<int, Item> items = new();
    public readonly Dictionary<int, Item> costumes = new();
    /// <summary>Owned runes by rune number: one record per rune kind.</summary>
    public readonly Dictionary<int, Rune> runes = new();
    /// <summary>Achievements in the order they were loaded (the order of the "sa" report).</summary>
    public readonly OrderedDictionary<int, Achieve> achieves = new();
    public readonly OrderedDictionary<int, Quest> quests = new();
    public readonly Dictionary<int, Skill> monsterSkills = new();
    public readonly Dictionary<int, PatSkill> patSkills = new();
    /// <summary>Memo of monster hit points per wave.</summary>
    public readonly Dictionary<int, BigInteger> hps = new();
    /// <summary>Server events in the order the login reply listed them.</summary>
    public OrderedDictionary<int, GameEvent>? gameEvents;
    public int[]? hotStartTime;
    public int[]? hotEndTime;

    private Routine? _tick;

    /// <summary>Raised with the text of each success toast (a quest or an achievement step reached).</summary>
    public event Action<string>? ProgressToastShown;
    /// <summary>Raised with the "nos" and "cnts" texts of the achievement report ("sa").</summary>
    public event Action<string, string>? AchieveReportRequested;

    private IPreferenceStore Prefs => Host.Platform.Prefs;

    // ---- accessors that do more than store ----

    public int Wave
    {
        get => wave;
        set
        {
            wave = value;
            BestWave = value;
        }
    }

    /// <summary>Only rises. A raise sets achievement 6 to the best wave as it stood before and submits the new one.</summary>
    public int BestWave
    {
        get => bestWave;
        set
        {
            if (bestWave >= value) return;
            UpdateAchieveNoneAdd(6, bestWave);
            bestWave = value;
            UpdateLeaderboard(value);
        }
    }

    public int UserNo
    {
        get => userNo;
        set
        {
            userNo = value;
            Prefs.SetInt(StaticSet.KEY_USER_NO, value);
        }
    }

    public string UserToken
    {
        get => userToken;
        set
        {
            userToken = value ?? "";
            Prefs.SetString(StaticSet.KEY_USER_TOKEN, userToken);
        }
    }

    /// <summary>Every change of gold goes through here, so the preference always holds the current gold.</summary>
    public BigInteger Gold
    {
        get => gold;
        set
        {
            gold = value;
            Prefs.SetString(StaticSet.KEY_USER_GOLD, value.ToString(CultureInfo.InvariantCulture));
        }
    }

    public bool LowQuality1OnOff
    {
        get => lowQuality1OnOff;
        set
        {
            lowQuality1OnOff = value;
            Prefs.SetBool(StaticSet.KEY_LOW_QUALITY_1_ONOFF, value);
        }
    }

    public bool LowQuality2OnOff
    {
        get => lowQuality2OnOff;
        set
        {
            lowQuality2OnOff = value;
            Prefs.SetBool(StaticSet.KEY_LOW_QUALITY_2_ONOFF, value);
        }
    }

    public bool SfxOnOff
    {
        get => sfxOnOff;
        set
        {
            sfxOnOff = value;
            Prefs.SetBool(StaticSet.KEY_SFX_ONOFF, value);
        }
    }

    /// <summary>The configuration tables of the running state, or empty tables when there is none.</summary>
    internal static ConfigTables CurrentTables => Instance?.cfg ?? new ConfigTables();

    // ---- reset ----

    /// <summary>The reset, run each time the start-up screen is created.</summary>
    public void InitData()
    {
        var prefs = Prefs;
        prefs.SetBool(PREF_IS_DEV_SERVER, StaticSet.IS_DEV);
        IS_DEV_SERVER = prefs.GetBool(PREF_IS_DEV_SERVER, false);

        serverResion = 0;
        gameStep = GameStep.None;
        gameMode = GameMode.None;
        gameTime = 0;
        maxGameTime = 0;
        wave = 1;
        bestWave = 1;
        isBonusWave = false;
        goalWave = 9999;
        factorHPToPVP = 1;
        factorHealToPVP = 1;
        factorAtkToDragonRaid = 10;
        factorHPToDragonRaid = 10;

        UserNo = prefs.GetInt(StaticSet.KEY_USER_NO, 0);
        UserToken = prefs.GetString(StaticSet.KEY_USER_TOKEN, "");
        Gold = ReadStoredGold(prefs);

        Dia = TransPoint = RebirthPoint = EnchantPoint = DragonPoint = GuildPoint = InvenSlot = AttendDay = AttendDate = 0;
        Ad.InitData();

        sfxOnOff = prefs.GetBool(StaticSet.KEY_SFX_ONOFF, true);
        PostCnt = 0;

        prefAllDismantles = new PrefDismantles();
        prefAllDismantles.InitData();
        prefAutoDismantles = new PrefDismantles();
        prefAutoDismantles.InitData();
        IToken = new ItemToken();
        IToken.InitData();

        if (gameEvents is null)
        {
            gameEvents = new OrderedDictionary<int, GameEvent>();
            hotStartTime = new int[2];
            hotEndTime = new int[2];
        }
        else
        {
            gameEvents.Clear();
        }

        LowQuality1OnOff = prefs.GetBool(StaticSet.KEY_LOW_QUALITY_1_ONOFF, true);
        LowQuality2OnOff = prefs.GetBool(StaticSet.KEY_LOW_QUALITY_2_ONOFF, true);

        cfg.Clear();

        csGuild ??= new Guild();
        csGuild.SetJsonData(null);
        csGod ??= new God();
        csGod.InitData();
        csEnemyGod ??= new God();
        csEnemyGod.InitData();

        ResetBattleObjects();

        raidDragonLv = 99999;
        todayLv = 99999;
        today = -1;
        guildRaidLv = 99999;
        guildRaidHp = 100.0;
        guildRaidBalanceVal = 1;

        items.Clear();
        costumes.Clear();
        runes.Clear();
        achieves.Clear();
        quests.Clear();
        monsterSkills.Clear();
        patSkills.Clear();
        hps.Clear();

        ResetDamageMeter();

        playTime = prefs.GetInt(StaticSet.KEY_PLAY_TIME, 0);

        StopRoutine(_tick);
        _tick = StartRoutine(TickRoutine());
    }

    /// <summary>The battle's objects on the field: heroes, opponents, monsters, the pet and live effects.</summary>
    partial void ResetBattleObjects();

    /// <summary>The damage meter of the side battles: reset when present, else created and initialised.</summary>
    partial void ResetDamageMeter();

    private static BigInteger ReadStoredGold(IPreferenceStore prefs)
    {
        var text = prefs.GetString(StaticSet.KEY_USER_GOLD, "0");
        if (BigInteger.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var g)) return g;
        // Only the Gold accessor writes this entry; anything else is a damaged store. The server's
        // login reply carries the real gold, so start from 0 rather than from a guess.
        Log.Warning("player state: the stored gold is not a decimal number; starting from 0");
        return BigInteger.Zero;
    }

    // ---- the one-second tick ----

    private IEnumerator TickRoutine()
    {
        while (true)
        {
            yield return new WaitSeconds(1f);
            ServerTimeTimer();
        }
    }

    /// <summary>Advances the server clock and the play time by one second; stores the play time every 30 s.</summary>
    public void ServerTimeTimer()
    {
        serverTime = unchecked(serverTime + 1);
        playTime = unchecked(playTime + 1);
        if (playTime % 30 == 0) Prefs.SetInt(StaticSet.KEY_PLAY_TIME, playTime);
    }

    // ---- pause and resume ----

    protected override void OnApplicationPause(bool paused) => OnPauseChanged(paused);

    /// <summary>On resume the return-gold notification scheduled at pause is cancelled.</summary>
    public void OnPauseChanged(bool pause)
    {
        if (pause) return;
        int id = Prefs.GetInt(PREF_LOCAL_PUSH_ID_RETURN_GOLD, 0);
        if (id != 0) VQ_LocalPush.CancelLocalPushAndroid(id);
    }

    // ---- progress counting ----

    public void UpdateAchieve(int no, BigInteger addVal)
    {
        if (achieves.TryGetValue(no, out var a) && a.UpdateData(addVal)) AnnounceAchieve(a);
    }

    public void UpdateAchieveNoneAdd(int no, BigInteger finalVal)
    {
        if (achieves.TryGetValue(no, out var a) && a.UpdateDataNoneAdd(finalVal)) AnnounceAchieve(a);
    }

    public void UpdateQuest(int no, int addVal)
    {
        if (!quests.TryGetValue(no, out var q) || !q.UpdateData(addVal)) return;
        ShowProgressToast(q.GetClearText(DataText.Get("QUEST_NAME_{0}", no)));
        UpdateQuestBadge();
    }

    private void AnnounceAchieve(Achieve a)
    {
        ShowProgressToast(a.GetClearText(DataText.Get("ACHIEVE_NAME_{0}", a.No), Util.ConvertUnitFromNum(a.GetMaxCnt())));
        UpdateAchieveBadge();
    }

    /// <summary>The quest badge is on while some quest not yet rewarded has reached its goal.</summary>
    public bool IsQuestBadgeOn() => quests.Values.Any(q => q.IsBadge);

    /// <summary>The achievement badge is on while some achievement not all clear has reached its current step.</summary>
    public bool IsAchieveBadgeOn() => achieves.Values.Any(a => a.IsBadge);

    /// <summary>A success toast in <see cref="StaticSet.UI_COLOR_1"/>.</summary>
    private void ShowProgressToast(string msg)
    {
        ToastLayer.Show(msg, StaticSet.UI_COLOR_1);
        ProgressToastShown?.Invoke(msg);
    }

    /// <summary>The main screen refreshes its quest badge (on while <see cref="IsQuestBadgeOn"/>).</summary>
    private static void UpdateQuestBadge() => VQ_Layer.Instance?.csMainLayer?.UpdateQuestBadge();

    /// <summary>The main screen refreshes its achievement badge (on while <see cref="IsAchieveBadgeOn"/>).</summary>
    private static void UpdateAchieveBadge() => VQ_Layer.Instance?.csMainLayer?.UpdateAchieveBadge();

    // ---- saving progress ----

    /// <summary>
    /// Stores the achievement and quest counts in the preferences and reports the achievement counts to
    /// the server ("sa" with "nos" and "cnts", in the map's order).
    /// </summary>
    public void SaveData()
    {
        var prefs = Prefs;
        if (achieves.Count > 0)
        {
            var nos = new StringBuilder();
            var cnts = new StringBuilder();
            foreach (var a in achieves.Values)
            {
                a.SaveData(prefs);
                if (nos.Length > 0)
                {
                    nos.Append('|');
                    cnts.Append('|');
                }
                nos.Append(a.No.ToString(CultureInfo.InvariantCulture));
                cnts.Append(a.CntText);
            }
            ReqSetAchieve(nos.ToString(), cnts.ToString());
        }
        foreach (var q in quests.Values) q.SaveData(prefs);
        prefs.Save();
    }

    /// <summary>The achievement report "sa" (no loading overlay, no reply handling).</summary>
    private void ReqSetAchieve(string nos, string cnts)
    {
        NetController.Instance?.ReqSetAchieve(nos, cnts);
        AchieveReportRequested?.Invoke(nos, cnts);
    }

    /// <summary>Submits the best wave to the games service's leaderboard (only while a user is signed in there).</summary>
    private static void UpdateLeaderboard(int value) =>
        VQ_Platform.Instance?.UpdateLeaderboard(GameSettings.Default.Get(SETTING_LEADERBOARD_BEST_WAVE), value);

    // ---- loading quests and achievements ----

    /// <summary>
    /// The login reply's "achieves" ({"no","cnt"} each): the server's counts replace the stored ones.
    /// Nothing is written unless every element can be read.
    /// </summary>
    public void SetAchieveCnts(JsonArray list)
    {
        var counts = new List<(int no, BigInteger cnt)>();
        foreach (var o in JsonRead.ObjList(list, "achieves"))
            counts.Add((JsonRead.Int(o, "no"), JsonRead.Big(o, "cnt")));
        var prefs = Prefs;
        foreach (var (no, cnt) in counts)
            prefs.SetString(Achieve.PrefKey(no), cnt.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The user data's "achieves" ({"no","rwd"} each): one record per element, filed by number.</summary>
    public void SetAchieveData(JsonArray list)
    {
        var prefs = Prefs;
        var built = new List<Achieve>();
        foreach (var o in JsonRead.ObjList(list, "achieves"))
        {
            var a = new Achieve();
            int no = JsonRead.Int(o, "no");
            a.InitData(o, cfgAchieves, prefs.GetString(Achieve.PrefKey(no), "0"));
            built.Add(a);
        }
        foreach (var a in built) achieves[a.No] = a;
    }

    /// <summary>
    /// The user data's "quests" ({"reset_date", "datas":[{"no","rwd"}]}). On a new quest day every quest
    /// starts at 0, and the zeroed counts are written to the store at once together with the new reset
    /// date, so that a crash before the next save cannot bring back the old day's counts.
    /// </summary>
    public void SetQuestData(JsonObject questsData)
    {
        int resetDate = JsonRead.Int(questsData, "reset_date");
        var datas = JsonRead.ObjList(JsonRead.Arr(questsData, "datas"), "datas");
        var prefs = Prefs;
        bool newDay = prefs.GetInt(StaticSet.KEY_DAY_QUEST_RESET_DATE, 0) != resetDate;
        var built = new List<Quest>();
        foreach (var o in datas)
        {
            var q = new Quest();
            int no = JsonRead.Int(o, "no");
            q.InitData(o, cfgQuests, newDay ? 0 : prefs.GetInt(Quest.PrefKey(no), 0));
            built.Add(q);
        }
        if (newDay)
        {
            foreach (var q in built) q.SaveData(prefs);
        }
        prefs.SetInt(StaticSet.KEY_DAY_QUEST_RESET_DATE, resetDate);
        if (newDay) prefs.Save();
        foreach (var q in built) quests[q.No] = q;
    }

    // ---- owned things ----

    /// <summary>Files a rune by its rune number; a second rune of a kind already held is logged, not filed.</summary>
    public bool AddRune(Rune rune) => Rune.FileByNumber(runes, rune, Log.Warning);

    /// <summary>The item-token count of a grade family and sub-grade; 0 for any other pair.</summary>
    public int GetITokenCnt(int gradeM, int gradeS) => IToken.GetCnt(gradeM, gradeS);
}
