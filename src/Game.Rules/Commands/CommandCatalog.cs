/*
 * Builds the command table once, when the class is initialized, and answers lookups in it by code.
 * Small makers turn a name and bounds into a CommandField, the two Cmd overloads wrap those fields
 * with access, purpose and reply names into a CommandEntry, and the list of entries is then
 * indexed by code for Of and Find. Static initializers run from top to bottom, so the settings
 * names must stand above the list that reads them, and the index below it. Field order within an
 * entry is signed, so swapping two fields changes the protocol.
 */
using static Game.Rules.Commands.CommandBounds;

namespace Game.Rules.Commands;

/// <summary>
/// Every command the game sends and its server answers, declared once: its code, who may send it, its own
/// request fields in protocol order with their kinds and bounds, and the reply members the client reads.
/// The server's command tables take their fields from here; a test records what every client builder
/// sends and compares it with this; the command index of docs/architecture.md is generated from it.
/// To add a command: add its entry here, its builder on the client, its handler on the server (a
/// <c>Spec(code, handler)</c> row), then regenerate the index (the catalogue tests print it).
/// </summary>
public static class CommandCatalog
{
    /// <summary>
    /// Longest text of a record number, in UTF-16 units. It is looser than the range that Record
    /// sets: int.MaxValue, 2147483647, has 10 digits, so for a plain number the upper bound is
    /// reached long before the length.
    /// </summary>
    private const int RecordNo = 20;
    /// <summary>
    /// Room for the longest 32-bit integer in decimal: "-2147483648" is 10 digits and a sign, 11
    /// units. Entries with a small range pass a tighter length instead, such as 1 for "optIdx"
    /// (1..3) or 2 for "isw", where "-1" needs both units.
    /// </summary>
    private const int IntText = 11;

    // ---- field makers ----

    private static CommandField Int(string name, long min, long max = int.MaxValue, int maxLength = IntText) =>
        new(name, FieldKind.Int, maxLength, min, max);

    /// <summary>
    /// Takes the whole 32-bit range, negative numbers included, so narrowing the value is left to
    /// whoever handles the command. The two limits must stay exactly int.MinValue and int.MaxValue:
    /// CommandField.Describe compares with both to print the bare name, and any other pair would
    /// show up as a range in the index.
    /// </summary>
    private static CommandField AnyInt(string name) => new(name, FieldKind.Int, IntText, int.MinValue, int.MaxValue);

    /// <summary>
    /// A record number starts at 1, so 0 cannot be used here to say "none"; a command that needs
    /// that says it with a field of its own, as "eqc" does with "isEquip". Describe prints such a
    /// field as, for example, "iRNo ≥1".
    /// </summary>
    private static CommandField Record(string name) => new(name, FieldKind.Int, RecordNo, 1, int.MaxValue);

    /// <summary>
    /// One unit is enough for "1" or "0". The flags of the settings upload do not come from here:
    /// PrefUploadField makes its own with a longer text limit.
    /// </summary>
    private static CommandField Flag(string name) => new(name, FieldKind.Flag, 1, 0, 1);

    /// <summary>
    /// Only the length is bounded here. Min and Max keep their default 0, which for this kind is
    /// not a range of 0..0 but means that none is declared, so code that reads the bounds must look
    /// at Kind first. The length matters for large values: ReportedGold raises it from 32 to 400.
    /// </summary>
    private static CommandField Number(string name, int maxLength = 32) => new(name, FieldKind.Number, maxLength);

    /// <summary>
    /// Carries two limits in different units: maxLength counts UTF-16 units, minChars and maxChars
    /// count text elements. One visible character can take several units, so the nickname allows 64
    /// units for 1..12 characters. With maxChars left at 0 there is no character rule, and Describe
    /// then prints just "text" whatever minChars holds.
    /// </summary>
    private static CommandField Text(string name, int maxLength, int minChars = 0, int maxChars = 0) =>
        new(name, FieldKind.Text, maxLength, minChars, maxChars);

    /// <summary>
    /// The length bounds the whole joined text, separators included, and not the number of items.
    /// At 4000 units a list of 10-digit numbers holds 363 of them: 363 × 10 digits and 362
    /// separators make 3992, and one more would make 4003.
    /// </summary>
    private static CommandField List(string name, int maxLength = RecordListLength) => new(name, FieldKind.List, maxLength);

    // The player's gold and hero levels as the client reports them: the wave-clear report and the leave
    // report carry the same fields with the same bounds, and the server reads both the same way.
    private static CommandField ReportedGold() => Number("gold", ReportedGoldLength);

    /// <summary>
    /// Shared by "di" and "svp", so a change of name or length here reaches both reports. It takes
    /// the default list length of 4000, whereas "hlu" declares its own lists with 64.
    /// </summary>
    private static CommandField HeroRecords() => List("rHNos");

    /// <summary>
    /// Levels travel as a list of counts beside the record numbers of HeroRecords. Nothing in the
    /// declaration ties the lengths of the two lists together; a handler that pairs them has to
    /// compare the item counts itself.
    /// </summary>
    private static CommandField HeroLevels() => List("hLvs");

    /// <summary>
    /// The usual form, for commands that need a known player's "un" and "ut". The type of the
    /// second argument picks the overload: a string lands here as the purpose, a CommandAccess
    /// value goes to the other one. Leaving out the reply names gives an empty array and not null,
    /// so Reply can be walked without a check. Note that purpose comes second here but last in
    /// CommandEntry.
    /// </summary>
    private static CommandEntry Cmd(string code, string purpose, CommandField[] fields, params string[] reply) =>
        new(code, CommandAccess.Player, fields, reply, purpose);

    /// <summary>
    /// Names the access openly, for the commands that may run without a known player: "cav", which
    /// carries no player at all, and "lgn" and "senderrmsg", which also accept "un" 0. A new
    /// command belongs here only if its handler can work with no player.
    /// </summary>
    private static CommandEntry Cmd(string code, CommandAccess access, string purpose, CommandField[] fields, params string[] reply) =>
        new(code, access, fields, reply, purpose);

    /// <summary>The settings uploaded once by "sapf", by request field: flags, and the two awaken values.</summary>
    public static readonly IReadOnlyList<string> PrefUploadFields =
    [
        "KEY_TUTORIAL_MainLayer", "KEY_TUTORIAL_Raid", "KEY_TUTORIAL_Rebirth", "KEY_TUTORIAL_GodLayer",
        "KEY_TUTORIAL_HeroLayer", "KEY_TUTORIAL_InvenLayer", "KEY_TUTORIAL_Enchant", "KEY_TUTORIAL_Awaken",
        "KEY_TUTORIAL_Advance", "KEY_DISMANTLE_AWAKEN",
        "KEY_CHK_GRADE_1", "KEY_CHK_GRADE_2", "KEY_CHK_GRADE_3", "KEY_CHK_GRADE_4", "KEY_CHK_NEW_ITEM",
        "KEY_DISMANTLE_AUTO_ON_OFF", "KEY_DISMANTLE_AWAKEN_AUTO",
        "KEY_CHK_GRADE_AUTO_1", "KEY_CHK_GRADE_AUTO_2", "KEY_CHK_GRADE_AUTO_3", "KEY_CHK_GRADE_AUTO_4", "KEY_CHK_DRAGON_AUTO",
    ];

    /// <summary>
    /// Chooses the kind by exact name: the two awaken settings become whole numbers from 0 to 1000,
    /// and every other name becomes a flag. A further numeric setting must therefore be added to
    /// this pattern as well as to PrefUploadFields, or it would be declared as 0/1. Since "sapf"
    /// maps the names one by one, their order in that list is also the order of the request fields.
    /// </summary>
    private static CommandField PrefUploadField(string name) => name is "KEY_DISMANTLE_AWAKEN" or "KEY_DISMANTLE_AWAKEN_AUTO"
        ? Int(name, 0, DismantleAwakenMax)
        : new CommandField(name, FieldKind.Flag, IntText, 0, 1);

    /// <summary>Every command, grouped as the server's tables are.</summary>
    public static IReadOnlyList<CommandEntry> All { get; } =
    [
        // ---- start-up ----
        Cmd("cav", CommandAccess.Anonymous, "version check", [Text("bid", 128)], "reqVer", "reviewVer", "bundleList"),
        Cmd("lgn", CommandAccess.PlayerOrNew, "login", [Text("id", 256), Text("em", 1024), Text("cliVer", 32)],
            "delTime", "un", "ut", "nick", "gold", "dia", "cur_wave", "best_wave", "goal_wave", "trans_point", "rebirth_point",
            "enchant_point", "dragon_point", "guild_point", "inven_slot", "attend_day", "attend_date", "is_push", "is_push_n",
            "hotTime", "achieves", "eventList", "user_no", "max_passive_cnt", "god_icon", "god_awaken"),
        Cmd("gcv", "table versions", [], "verInfo"),
        Cmd("gcd", "one configuration table", [Int("step", 1, 9999, 4)], "tName", "ver"),
        Cmd("gaud", "the player's records, in two steps", [Int("step", 1, 2, 2)],
            "step", "heroes", "items", "heroSkills", "runes", "costumes", "guild", "pat", "patSkills", "godSkills"),
        Cmd("sapf", "first upload of the local settings", [.. PrefUploadFields.Select(PrefUploadField)], "pref"),
        Cmd("senderrmsg", CommandAccess.PlayerOrNew, "error report of an unreadable reply",
            [Text("errMsg", 16000), Text("resMsg", 32000)]),

        // ---- items, runes, costumes, tokens, shop, boosts ----
        Cmd("di", "wave-clear drop",
            [new("boss", FieldKind.Int, 1, 1, 1, Optional: true), ReportedGold(), Int("cWave", 1), Int("dropWave", 1),
             Number("isb"), Int("addr", 0), HeroRecords(), HeroLevels()],
            "bep", "item", "iToken", "autoDsm"),
        Cmd("svp", "gold and hero levels on leaving", [ReportedGold(), HeroRecords(), HeroLevels()]),
        Cmd("dmi", "dismantle items", [List("rNosToEp"), List("rNosToIToken"), Flag("isAuto")],
            "iTokens", "isAuto", "enchant_point", "rmRNos", "addEPoint"),
        Cmd("ei", "enchant an item", [Record("iRNo"), Int("enchant", 1, ItemEnchantStepsMax)], "resIRNo", "resIEnchant", "ePoint"),
        Cmd("ai", "awaken an item", [Record("bIRNo")], "iToken", "resIRNo", "resIAwaken"),
        Cmd("avi", "advance an item", [Record("bIRNo")],
            "ePoint", "iToken", "resIRNo", "resIGradeS", "resIAwakenExp", "resISubOptNo1", "resISubOptNo2", "resISubOptNo3"),
        Cmd("eqi", "a hero wears an item", [Record("hRNo"), Record("eIRNo")], "hNo", "beforeIRNo", "afterIRNo"),
        Cmd("li", "lock or unlock an item", [Record("iRNo"), Flag("isLock")], "iRNo", "isLock"),
        Cmd("repi", "replace an item by a configuration row", [Record("iRNo"), Int("repINo", 1)], "item"),
        Cmd("repo", "re-roll a sub-option", [Record("iRNo"), Int("optIdx", 1, 3, 1)], "afterIRNo", "dia"),
        Cmd("eqr", "a hero wears a rune", [Record("hRNo"), Record("eRURNo"), Int("slotNo", 0, 1, 1)], "hNo", "beforeRuNo", "afterRuNo", "slotNo"),
        Cmd("er", "enchant a rune", [Record("ruRNo")], "resRuNo", "resRuEnchant", "resRuExp", "ePoint"),
        Cmd("dr", "take enchant levels off a rune", [Record("ruRNo"), AnyInt("dect")], "ruNo", "enchant", "exp"),
        Cmd("tr", "move rune experience", [Record("bRURNo"), Record("tRURNo"), AnyInt("exp")], "baseru", "transru"),
        Cmd("isscos", "show or hide a costume", [Record("iRNo"), Flag("iss")], "iss"),
        Cmd("eqc", "a hero wears or takes off a costume", [Record("hRNo"), Record("eIRNo"), Flag("isEquip")], "hNo", "beforeIRNo", "afterIRNo", "isEquip"),
        Cmd("cbc", "combine costumes", [List("iRNos")], "rmRNos", "resItem"),
        Cmd("dmc", "dismantle a costume", [Record("iRNo")], "rmRNo"),
        Cmd("rept", "exchange tokens", [Text("cKey", 16), Int("repCnt", 1, TokenExchangeMax)], "ePoint", "iTokens"),
        Cmd("exi", "extend the inventory", [Int("type", 1, 2, 1)], "dia", "invenSlot"),
        Cmd("bp", "buy a product", [Int("pNo", 1), Text("receipt", 4096), Text("dplios", 1024)], "dia", "dragon_point"),
        Cmd("ggd", "goal-wave diamonds", [], "goalWave", "gDia"),
        Cmd("cad", "may a boost be taken", [Text("adType", 16)], "adType"),
        Cmd("shad", "take a boost", [Text("adType", 16)], "ads"),
        Cmd("ugad", "level a boost up", [Text("adType", 16)], "ads"),

        // ---- god, heroes, skills, pet ----
        Cmd("ag", "awaken the god", [], "rebirth_point", "god_awaken"),
        Cmd("gnh", "a new hero joins", [Int("hNo", 1, HeroesMax, 2)], "hero", "items", "heroSkills"),
        Cmd("rb", "rebirth", [Flag("isd")], "dia", "rWave", "trans_point", "rebirth_point", "hLv", "addRPoint", "addTPoint"),
        Cmd("gngs", "a new god skill", [], "skill", "rebirth_point"),
        Cmd("us", "upgrade a skill", [Text("uType", 8), Int("sRNo", 1)], "uType", "skill", "rebirth_point"),
        Cmd("rh", "reset a hero", [Int("hRNo", 1)], "hero", "skills", "rebirth_point", "trans_point"),
        Cmd("ah", "awaken a hero", [Int("hRNo", 1)], "hero", "rebirth_point"),
        Cmd("th", "transcend a hero", [Int("hRNo", 1)], "hero", "trans_point"),
        Cmd("sgi", "choose the god icon", [Int("iconNo", 1, GodIconMax, 3)], "god_icon"),
        Cmd("rps", "reset the passive skills", [], "dia", "rebirth_point", "addRPoint"),
        Cmd("ups", "upgrade a pet skill", [Int("sNo", 1)], "guild_point", "sNo", "nextLv"),
        Cmd("rpats", "reset a pet skill", [Int("sNo", 1)], "guild_point", "dia", "sNo", "nextLv", "nextResetCnt"),
        Cmd("ep", "enchant the pet", [Int("enchant", 1, PetEnchantStepsMax, 2)], "resPat", "ePoint"),
        Cmd("hlu", "hero levels", [List("rNos", 64), List("lvs", 64)]),

        // ---- side battles, player fights ----
        Cmd("gsbi", "side-battle hub", []),
        Cmd("erd", "enter the dragon raid", [], "factor_atk", "factor_hp", "lv"),
        Cmd("crd", "close the dragon raid", [Number("hp"), Number("tm")]),
        Cmd("epvetdy", "enter the day battle", [Int("tdy", 0, 6, 2)], "lv", "day"),
        Cmd("cpvetdy", "close the day battle", [Int("tdy", 0, 6, 2), Number("hp")]),
        Cmd("cgr", "close the guild raid", [Number("shp"), Number("rmt"), Number("dmg")]),
        Cmd("gpvpul", "player-fight opponents", []),
        Cmd("epvp", "enter a player fight", [Int("vsUn", 1), Int("vso", 1, PvpListSize, 2), Int("wsc", 0), Int("lsc", 0)],
            "vsUser", "factor"),
        Cmd("cpvp", "close a player fight", [Int("isw", -1, 1, 2), Int("tscr", 0)]),

        // ---- rankings ----
        Cmd("grdrl", "dragon-raid ranking", []),
        Cmd("grdsr", "dragon-raid season reward", [], "rwdList"),
        Cmd("gpvprl", "player-fight ranking", []),
        Cmd("gpvpsr", "player-fight season reward", [], "rwdList"),
        Cmd("gwvrl", "wave ranking", []),
        Cmd("ggrrl", "guild-raid ranking", [], "guildList"),
        Cmd("ggrsr", "guild-raid season reward", [], "rwdList"),

        // ---- guild ----
        Cmd("gui", "a player's card", [Int("tun", 1)], "tUser"),
        Cmd("sgl", "leave or expel", [Int("type", 1, 2, 1), Int("tun", 1)], "type"),
        Cmd("dgm", "hand the guild over", [Int("tun", 1)], "repPos"),
        Cmd("ggi", "the player's guild", [], "gInfo", "members", "gList"),
        Cmd("ggl", "recommended guilds", [Text("lType", 16)], "gList", "cCnt"),
        Cmd("sg", "search guilds by name", [Text("gName", 64, 0, GuildNameMaxChars)], "gList"),
        Cmd("sug", "apply to a guild", [Int("gNo", 1)], "gNo", "signType"),
        Cmd("mg", "found a guild", [Text("gName", 64, GuildNameMinChars, GuildNameMaxChars), Int("mark", 1, GuildMarkMax, 3)], "guild", "dia"),
        Cmd("eg", "edit the guild",
            [Text("notice", 256, 0, GuildNoticeMaxChars), Int("mark", 1, GuildMarkMax, 3), Int("waveCond", 1, GuildWaveCondMax),
             Flag("isJoin"), Flag("isAutoJoin")],
            "mark", "isJoin", "isAutoJoin", "waveCond", "notice"),
        Cmd("spos", "set a member's position", [Int("tun", 1), Int("pos", 0, 99, 2)], "tUser"),
        Cmd("gsul", "applicants", [], "userList"),
        Cmd("ssua", "accept or refuse an applicant", [Int("tuNo", 1), Int("acType", 1, 2, 1)]),
        Cmd("ggri", "guild-raid state", [], "seasonInfo", "rankInfo", "myInfo", "members"),
        Cmd("egr", "enter the guild raid", [], "balance", "lv", "hp"),

        // ---- account, mail, achievements, settings ----
        Cmd("cbg", "comeback reward", [Int("dwt", 0)], "addEPoint"),
        Cmd("gpl", "mail list", [], "postList"),
        Cmd("gp", "take one mail", [Int("rPNo", 1)]),
        Cmd("sa", "achievement counts", [List("nos", 256), List("cnts", 4096)]),
        Cmd("gar", "achievement reward", [Int("aNo", 1), Int("rwdStep", 1, AchieveStepMax, 2), Text("aCnt", CountDigitsMax + 1)],
            "aNo", "step", "gDia"),
        Cmd("gqr", "quest reward", [Int("qNo", 1)], "qNo", "gDia"),
        Cmd("sad", "attendance", [], "attend_day", "attend_date"),
        Cmd("snn", "set the nickname", [Text("nick", 64, 1, NickMaxChars)], "nick"),
        Cmd("ntc", "notice and event state", [Int("nNo", 0), Int("eNo", 0)], "isEnd", "isEndEvent", "notice"),
        Cmd("sc", "enter a coupon", [Text("cCode", CouponMaxLength)]),
        // the reply holds the stored setting under its own key; the handler takes whichever of them is there
        Cmd("spf", "store one setting", [Text("pKey", 40), AnyInt("cVal")], "is_get", "tuto_main", "tuto_raid", "tuto_rebirth",
            "tuto_god", "tuto_hero", "tuto_inven", "tuto_enchant", "tuto_awaken", "tuto_advance", "dism_awaken", "dism_grade_1",
            "dism_grade_2", "dism_grade_3", "dism_grade_4", "dism_new", "is_autodism", "autodism_awaken", "autodism_grade_1",
            "autodism_grade_2", "autodism_grade_3", "autodism_grade_4", "autodism_dragon", "auto_levelup", "auto_try", "auto_try_cnt",
            "auto_repeat_wave", "is_auto_rep_wave", "raid_auto_skill"),
        Cmd("spfd", "store a dismantle rule", [Int("prefType", 1, 2, 1), Text("cKey", 16), Text("cVal", 32)]),
        Cmd("spc", "push-notice choices", [Int("isP", -1, 1, 2), Int("isPN", -1, 1, 2)], "isP", "isPN"),
        Cmd("ad", "ask to delete the account", []),
        Cmd("ar", "take the deletion back", []),
    ];

    /// <summary>
    /// Must stay below All: placed above it, the initializer would find All still null and the
    /// class would fail to initialize. ToDictionary throws on a repeated key, so declaring one code
    /// twice makes the whole catalogue unusable instead of letting one entry hide the other.
    /// Ordinal comparison makes codes case-sensitive: "ei" is found, "EI" is not.
    /// </summary>
    private static readonly Dictionary<string, CommandEntry> ByCode = All.ToDictionary(c => c.Code, StringComparer.Ordinal);

    /// <summary>The entry of <paramref name="code"/>; throws when there is none, which is a caller bug.</summary>
    public static CommandEntry Of(string code) =>
        ByCode.TryGetValue(code, out var c) ? c : throw new KeyNotFoundException($"no command \"{code}\" in the catalogue");

    /// <summary>
    /// Returns null for an unknown code where Of throws, so it suits a code that comes from
    /// outside, such as one read from a request. A null code is not treated as unknown: the
    /// dictionary throws ArgumentNullException for it, here and in Of alike.
    /// </summary>
    public static CommandEntry? Find(string code) => ByCode.GetValueOrDefault(code);
}
