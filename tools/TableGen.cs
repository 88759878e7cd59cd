// Writes the sample configuration tables under src/Game/Assets/Tables, one file per server table in
// the shape the server sends them ({"cfgData":[rows]}, snake_case keys). The values are ours, chosen for
// a playable balance. Run from the repository root:  dotnet run tools/TableGen.cs
// The files are data checked into the repository; nothing runs this at build time.
using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;

var outDir = Path.Combine(args.Length > 0 ? args[0] : ".", "src", "Game", "Assets", "Tables");
Directory.CreateDirectory(outDir);

static JsonObject Row(params (string key, JsonNode? value)[] fields)
{
    var o = new JsonObject();
    foreach (var (k, v) in fields) o[k] = v;
    return o;
}

void Write(string table, IEnumerable<JsonObject> rows)
{
    var sb = new StringBuilder("{\"cfgData\":[\n");
    var list = rows.ToList();
    for (int i = 0; i < list.Count; i++)
        sb.Append("  ").Append(list[i].ToJsonString()).Append(i + 1 < list.Count ? ",\n" : "\n");
    sb.Append("]}\n");
    File.WriteAllText(Path.Combine(outDir, table + ".json"), sb.ToString());
    Console.WriteLine($"{table}: {list.Count} rows");
}

// ---- heroes: 1 warrior, 2 archer, 3 mage, 4 knight, 5 gunner ----
var heroes = new[]
{
    // no, atk_w, hp_w, aspd, mspd, sight, range_type, range, eff, radius, height, center_y
    (1, 10, 50, 1.0f, 3.5f, 400f, 1, 1.5f, 1, 0.5f, 1.8f, 0.9f),
    (2, 14, 30, 1.2f, 3.2f, 400f, 2, 8.0f, 2, 0.45f, 1.7f, 0.85f),
    (3, 16, 28, 0.8f, 3.0f, 400f, 2, 7.0f, 3, 0.45f, 1.7f, 0.85f),
    (4, 8, 70, 0.9f, 3.3f, 400f, 1, 1.8f, 4, 0.6f, 2.0f, 1.0f),
    (5, 12, 40, 1.1f, 3.2f, 400f, 2, 7.5f, 5, 0.45f, 1.7f, 0.85f),
};
Write("CFG_HERO", heroes.Select(h => Row(
    ("no", h.Item1), ("atk_weight", h.Item2), ("hp_weight", h.Item3), ("aspd", h.Item4), ("mspd", h.Item5),
    ("sight", h.Item6), ("range_type", h.Item7), ("range", h.Item8), ("n_atk_eff_no", h.Item9),
    ("radius", h.Item10), ("height", h.Item11), ("center_y", h.Item12))));

// ---- monsters: twelve sets of five (100-104, 105-109, ..., 605-609), the dragon 1000, the guild boss 1001 ----
var monsters = new List<JsonObject>();
for (int region = 1; region <= 6; region++)
{
    for (int i = 0; i < 10; i++)
    {
        int no = region * 100 + i;
        bool ranged = i % 5 == 3;        // one archer-like monster in every set of five
        bool big = i % 5 == 4;           // and one heavy one
        monsters.Add(Row(
            ("no", no),
            ("aspd", big ? 0.6f : ranged ? 0.8f : 0.7f),
            ("mspd", big ? 2.2f : 2.8f),
            ("sight", 900f),
            ("range_type", ranged ? 2 : 1),
            ("range", ranged ? 6.0f : 1.2f),
            ("n_atk_eff_no", ranged ? 1000 : 100),
            ("radius", big ? 0.8f : 0.5f),
            ("height", big ? 2.4f : 1.6f),
            ("center_y", big ? 1.2f : 0.8f)));
    }
}
monsters.Add(Row(("no", 1000), ("aspd", 0.5f), ("mspd", 0.0f), ("sight", 10000f), ("range_type", 2), ("range", 30.0f),
    ("n_atk_eff_no", 1001), ("radius", 3.0f), ("height", 6.0f), ("center_y", 3.0f)));
monsters.Add(Row(("no", 1001), ("aspd", 0.5f), ("mspd", 0.0f), ("sight", 10000f), ("range_type", 2), ("range", 30.0f),
    ("n_atk_eff_no", 1001), ("radius", 3.0f), ("height", 6.0f), ("center_y", 3.0f)));
Write("CFG_MONSTER", monsters);

// ---- bosses: slot s is the boss of wave 10 s (repeating every 720 waves); it comes from the monster
// set that wave belongs to, so a boss matches the monsters of its stretch ----
int[] setStart = [100, 105, 200, 205, 300, 305, 400, 405, 500, 505, 600, 605];
Write("CFG_BOSS", Enumerable.Range(1, 72).Select(slot =>
{
    int wave = slot * 10;
    int set = ((wave - 1) / 20) % 12;
    return Row(("no", slot), ("m_no", setStart[set] + 4 - slot % 2));
}));

// ---- options ----
var options = new List<JsonObject>
{
    Row(("no", 1), ("type_m", "H"), ("type_s", "ATK"), ("e_pos", "W")),
    Row(("no", 2), ("type_m", "H"), ("type_s", "HP"), ("e_pos", "H")),
    Row(("no", 3), ("type_m", "H"), ("type_s", "ASPD"), ("e_pos", "A")),
    Row(("no", 4), ("type_m", "H"), ("type_s", "ATK_M"), ("e_pos", "CW")),
    Row(("no", 5), ("type_m", "H"), ("type_s", "HP_M"), ("e_pos", "CH")),
    Row(("no", 6), ("type_m", "H"), ("type_s", "ATK_M"), ("e_pos", "CA")),
};
string[] subStats = ["ATK", "HP", "ASPD", "CRIC", "CRID", "RESI"];
for (int i = 0; i < subStats.Length; i++)
    options.Add(Row(("no", 11 + i), ("type_m", "H"), ("type_s", subStats[i]), ("e_pos", "SUB")));
for (int i = 0; i < subStats.Length; i++)
    options.Add(Row(("no", 21 + i), ("type_m", "AH"), ("type_s", subStats[i]), ("e_pos", "SUB")));
options.Add(Row(("no", 31), ("type_m", "H"), ("type_s", "DROP_D_ITEM"), ("e_pos", "SET")));
Write("CFG_OPT", options);

// ---- items: families 1 human, 2 dragon, 3 god; a weapon per hero, two helmets and two accessories for
// any hero; costumes: two sets per hero (weapon, helmet, accessory), the second with the set option ----
var items = new List<JsonObject>();
for (int family = 1; family <= 3; family++)
{
    int drop = family < 3 ? 1 : 0;
    for (int hero = 1; hero <= 5; hero++)
        items.Add(Row(("no", family * 1000 + 100 + hero), ("i_type", "W"), ("grade_m", family), ("e_h_no", hero),
            ("is_costume", 0), ("is_drop", drop)));
    for (int k = 1; k <= 2; k++)
        items.Add(Row(("no", family * 1000 + 200 + k), ("i_type", "H"), ("grade_m", family), ("e_h_no", 0),
            ("is_costume", 0), ("is_drop", drop)));
    for (int k = 1; k <= 2; k++)
        items.Add(Row(("no", family * 1000 + 300 + k), ("i_type", "A"), ("grade_m", family), ("e_h_no", 0),
            ("is_costume", 0), ("is_drop", drop)));
}
// A replace family (a hundred and the four numbers 20 apart after it): god weapons of the first hero, not dropped.
for (int member = 0; member < 5; member++)
    items.Add(Row(("no", 3100 + member * 20), ("i_type", "W"), ("grade_m", 3), ("e_h_no", 1), ("is_costume", 0), ("is_drop", 0)));
string[] costumeTypes = ["CW", "CH", "CA"];
for (int set = 1; set <= 2; set++)
    for (int hero = 1; hero <= 5; hero++)
        for (int t = 0; t < 3; t++)
        {
            var row = Row(("no", 9000 + set * 100 + hero * 10 + t + 1), ("i_type", costumeTypes[t]), ("grade_m", 1),
                ("e_h_no", hero), ("is_costume", 1), ("is_drop", 0), ("c_group", set * 10 + hero));
            if (set == 2) row["set_opt_no_1"] = 31;
            items.Add(row);
        }
Write("CFG_ITEM", items);

// ---- skills ----
var skills = new List<JsonObject>();
JsonObject SkillRow(int no, string type, int unit, int eNo, float cool, int maxLv, int need, int baseVal, int add,
    int buffNo, int buffVal, int buffTime, int sub) => Row(
    ("no", no), ("s_type", type), ("u_no", unit), ("e_no", eNo), ("cool_time", cool), ("max_lv", maxLv),
    ("need_val", need), ("base_val", baseVal), ("add_val", add), ("buff_no", buffNo), ("buff_val", buffVal),
    ("buff_time", buffTime), ("sub_val", sub));
// hero skills: the first digit names the hero, the last digit the first (0) or second (1) skill
skills.Add(SkillRow(10, "H", 1, 10, 12f, 50, 2000, 300, 20, 4, 5, 100, 0));    // strike and stun
skills.Add(SkillRow(11, "H", 1, 11, 20f, 50, 2000, 0, 0, 1, 20, 300, 0));      // war cry: attack cut on every enemy
skills.Add(SkillRow(20, "H", 2, 20, 10f, 50, 2000, 350, 25, 0, 0, 0, 0));      // arrow rain
skills.Add(SkillRow(21, "H", 2, 21, 16f, 50, 2000, 120, 10, 0, 0, 0, 0));      // volley over an area
skills.Add(SkillRow(30, "H", 3, 30, 18f, 50, 2000, 50, 5, 8, 0, 500, 0));      // healing light on every ally
skills.Add(SkillRow(31, "H", 3, 31, 24f, 50, 2000, 0, 0, 3, 30, 500, 0));      // haste on every ally
skills.Add(SkillRow(40, "H", 4, 40, 11f, 50, 2000, 400, 25, 0, 0, 0, 0));      // charge
skills.Add(SkillRow(41, "H", 4, 41, 15f, 50, 2000, 150, 10, 0, 0, 0, 0));      // quake
skills.Add(SkillRow(50, "H", 5, 50, 9f, 50, 2000, 380, 22, 0, 0, 0, 0));       // cannon shot
skills.Add(SkillRow(51, "H", 5, 51, 14f, 50, 2000, 100, 8, 0, 0, 0, 0));       // rolling fire
// buff times are hundredths of a second for buffs 1 to 4 and 8, whole seconds for the others
// god actives
skills.Add(SkillRow(101, "GA", 0, 101, 30f, 50, 1980, 1000, 100, 4, 0, 300, 0)); // thunder: damage and stun
skills.Add(SkillRow(102, "GA", 0, 102, 45f, 50, 1980, 300, 30, 5, 30, 5, 0));    // storm: beats with slow
skills.Add(SkillRow(103, "GA", 0, 103, 60f, 50, 1980, 0, 0, 2, 10, 1000, 0));    // blessing: attack up
// god passives
skills.Add(SkillRow(200, "GP", 0, 0, 0f, 100, 1950, 10, 5, 0, 0, 0, 10));   // god attack
skills.Add(SkillRow(201, "GP", 0, 0, 0f, 50, 1950, 1, 1, 0, 0, 0, 10));     // god critical chance
skills.Add(SkillRow(202, "GP", 0, 0, 0f, 100, 1950, 10, 10, 0, 0, 0, 10));  // god critical damage
skills.Add(SkillRow(203, "GP", 0, 0, 0f, 20, 1950, 1, 1, 0, 0, 0, 10));     // thunder cool-down
skills.Add(SkillRow(204, "GP", 0, 0, 0f, 30, 1950, 1, 1, 0, 0, 0, 10));     // storm cool-down
skills.Add(SkillRow(300, "GP", 0, 0, 0f, 100, 1950, 10, 50, 0, 0, 0, 0));   // hero attack
skills.Add(SkillRow(301, "GP", 0, 0, 0f, 100, 1950, 10, 50, 0, 0, 0, 0));   // hero hit points
skills.Add(SkillRow(400, "GP", 0, 0, 0f, 100, 1950, 10, 5, 0, 0, 0, 5));    // gold per kill
skills.Add(SkillRow(401, "GP", 0, 0, 0f, 100, 1950, 20, 10, 0, 0, 0, 5));   // gold per boss kill
skills.Add(SkillRow(402, "GP", 0, 0, 0f, 50, 1950, 100, 20, 0, 0, 0, 0));   // bonus-wave chance (hundredths of a percent)
skills.Add(SkillRow(403, "GP", 0, 0, 0f, 50, 1950, 100, 10, 0, 0, 0, 0));   // bonus-wave enchant multiplier
skills.Add(SkillRow(404, "GP", 0, 0, 0f, 50, 1950, 1, 1, 0, 0, 0, 0));      // level-up discount
skills.Add(SkillRow(405, "GP", 0, 0, 0f, 50, 1950, 5, 5, 0, 0, 0, 0));      // more rebirth points
skills.Add(SkillRow(406, "GP", 0, 0, 0f, 10, 1950, 1, 1, 0, 0, 0, 0));      // fewer monsters per wave
skills.Add(SkillRow(407, "GP", 0, 0, 0f, 9, 1950, 1, 1, 0, 0, 0, 0));       // waves skipped before a boss
skills.Add(SkillRow(408, "GP", 0, 0, 0f, 30, 1950, 2, 1, 0, 0, 0, 0));      // seconds per wave
// the raid bosses' skill
skills.Add(SkillRow(10001, "M", 0, 10001, 20f, 1, 0, 500, 0, 4, 0, 200, 0));
Write("CFG_SKILL", skills);

// ---- achievements 1 to 17 ----
string[][] steps =
[
    ["100", "1000", "10000", "100000", "1000000"],                                     // 1 kills
    ["1000000", "1000000000000", "1000000000000000000", "1000000000000000000000000",
        "1000000000000000000000000000000"],                                            // 2 gold picked up
    ["10", "100", "500", "2000", "10000"],                                             // 3 boss kills
    ["10", "100", "1000", "5000", "20000"],                                            // 4 god skills
    ["1", "10", "50", "200", "1000"],                                                  // 5 gold boosts
    ["100", "500", "1000", "3000", "6000"],                                            // 6 best wave
    ["1", "5", "20", "100", "500"],                                                    // 7 rebirths
    ["100", "1000", "10000", "100000", "1000000"],                                     // 8 taps
    ["10", "100", "500", "2000", "10000"],                                             // 9 items obtained
    ["10", "100", "500", "2000", "10000"],                                             // 10 items dismantled
    ["10", "100", "1000", "5000", "20000"],                                            // 11 item enchant levels
    ["1", "10", "50", "200", "1000"],                                                  // 12 item advances
    ["1", "10", "50", "200", "1000"],                                                  // 13 item awakenings
    ["1", "10", "50", "200", "1000"],                                                  // 14 dragon-raid entries
    ["5", "50", "200", "1000", "5000"],                                                // 15 runes obtained
    ["10", "100", "500", "2000", "10000"],                                             // 16 rune enchant levels
    ["1", "10", "100", "500", "2000"],                                                 // 17 hero awakenings
];
Write("CFG_ACHIEVE", steps.Select((s, i) => Row(("no", i + 1),
    ("step1", s[0]), ("step2", s[1]), ("step3", s[2]), ("step4", s[3]), ("step5", s[4]), ("is_show", 1))));

// ---- daily quests 1 to 5 ----
int[] questGoals = [500, 30, 300, 3, 20];
Write("CFG_QUEST", questGoals.Select((g, i) => Row(("no", i + 1), ("limit_val", g))));

// ---- rewards ----
var rewards = new List<JsonObject>();
JsonObject Reward(int no, string type, string val, string grade, string val2, float multi, string imgType, int imgNo) => Row(
    ("no", no), ("rwd_type", type), ("rwd_val", val), ("rwd_grade", grade), ("rwd_val_2", val2), ("rwd_multi", multi),
    ("img_type", imgType), ("img_no", imgNo));
// the attendance board, days 1 to 14
rewards.Add(Reward(1, "GOLD", "CUR_WAVE", "0", "0", 2f, "ICON", 1));
rewards.Add(Reward(2, "DIA", "MULTI_VALUE", "0", "0", 50f, "ICON", 2));
rewards.Add(Reward(3, "ENCHANT", "BEST_WAVE", "0", "0", 1f, "ICON", 3));
rewards.Add(Reward(4, "REBIRTH", "BEST_WAVE", "0", "0", 1f, "ICON", 4));
rewards.Add(Reward(5, "RAND_ITEM_BOX", "3", "1", "0", 1f, "PROD", 500));
rewards.Add(Reward(6, "GOLD", "BEST_WAVE", "0", "0", 3f, "ICON", 1));
rewards.Add(Reward(7, "DIA", "MULTI_VALUE", "0", "0", 100f, "ICON", 2));
rewards.Add(Reward(8, "ENCHANT", "BEST_WAVE", "0", "0", 2f, "ICON", 3));
rewards.Add(Reward(9, "REBIRTH", "BEST_WAVE", "0", "0", 2f, "ICON", 4));
rewards.Add(Reward(10, "RAND_RUNE_BOX", "1", "0", "MULTI_VALUE", 1f, "PROD", 703));
rewards.Add(Reward(11, "GOLD", "BEST_WAVE", "0", "0", 5f, "ICON", 1));
rewards.Add(Reward(12, "DIA", "MULTI_VALUE", "0", "0", 150f, "ICON", 2));
rewards.Add(Reward(13, "RAND_ITEM_BOX", "4", "2", "0", 1f, "PROD", 501));
rewards.Add(Reward(14, "DIA", "MULTI_VALUE", "0", "0", 300f, "ICON", 2));
// mail, coupon and season rewards: the amount comes with the mail
rewards.Add(Reward(100, "GOLD", "1000", "0", "0", 1f, "ICON", 1));
rewards.Add(Reward(101, "DIA", "INPUT_VALUE", "0", "0", 1f, "ICON", 2));
rewards.Add(Reward(102, "ENCHANT", "INPUT_VALUE", "0", "0", 1f, "ICON", 3));
rewards.Add(Reward(103, "REBIRTH", "INPUT_VALUE", "0", "0", 1f, "ICON", 4));
rewards.Add(Reward(104, "TOKEN", "INPUT_VALUE", "1", "3", 1f, "TOKEN", 13));
rewards.Add(Reward(105, "RAND_RUNE_BOX", "1", "0", "INPUT_VALUE", 1f, "PROD", 703));
rewards.Add(Reward(106, "RAND_ITEM_BOX", "5", "3", "0", 1f, "PROD", 503));
// shop product rewards
rewards.Add(Reward(1301, "ENCHANT", "BEST_WAVE", "0", "0", 10f, "ICON", 3));
rewards.Add(Reward(1302, "RAND_ITEM_BOX", "5", "2", "0", 1f, "PROD", 302));
rewards.Add(Reward(1303, "RAND_ITEM_BOX", "5", "3", "0", 1f, "PROD", 303));
rewards.Add(Reward(1304, "GOLD", "BEST_WAVE", "0", "0", 10f, "ICON", 1));
rewards.Add(Reward(1305, "REBIRTH", "BEST_WAVE", "0", "0", 3f, "ICON", 4));
rewards.Add(Reward(1306, "DIA", "MULTI_VALUE", "0", "0", 500f, "ICON", 2));
rewards.Add(Reward(1307, "ENCHANT", "BEST_WAVE", "0", "0", 30f, "ICON", 3));
rewards.Add(Reward(1308, "RAND_RUNE_BOX", "5", "0", "MULTI_VALUE", 5f, "PROD", 703));
rewards.Add(Reward(1309, "RAND_ITEM_BOX", "5", "2", "0", 5f, "PROD", 309));
rewards.Add(Reward(1310, "RAND_ITEM_BOX", "5", "3", "0", 5f, "PROD", 310));
rewards.Add(Reward(1311, "RAND_COSTUME_BOX", "1", "0", "0", 1f, "PROD", 601));
rewards.Add(Reward(1312, "RAND_COSTUME_BOX", "2", "0", "0", 1f, "PROD", 801));
for (int k = 0; k < 6; k++)
    rewards.Add(Reward(1320 + k, "RAND_ITEM_BOX", (3 + k % 3).ToString(CultureInfo.InvariantCulture),
        (1 + k / 2).ToString(CultureInfo.InvariantCulture), "0", 1f + k / 2, "PROD", 500 + k));
Write("CFG_REWARD_ITEM", rewards);

// ---- shop products ----
var prods = new List<JsonObject>();
JsonObject Prod(int no, string category, int day, int rwdNo, int rwdCnt, int dia, int dp, int show, int info, int? order)
{
    var r = Row(("no", no), ("category", category), ("day", day), ("rwd_no", rwdNo), ("rwd_cnt", rwdCnt),
        ("dia_price", dia), ("dp_price", dp), ("is_show", show), ("have_info", info));
    if (order is int o) r["order"] = o;
    return r;
}
prods.Add(Prod(200, "DIA", -1, 101, 30, 0, 0, 1, 0, 1));                 // free diamonds
prods.Add(Prod(201, "DIA", -1, 101, 100, 0, 1000, 1, 0, 2));
prods.Add(Prod(202, "DIA", -1, 101, 550, 0, 5000, 1, 0, 3));
prods.Add(Prod(301, "TODAY", -1, 1301, 1, 300, 0, 1, 0, 1));
prods.Add(Prod(302, "TODAY", -1, 1302, 1, 500, 0, 1, 1, 2));
prods.Add(Prod(303, "TODAY", -1, 1303, 1, 1500, 0, 1, 1, 3));
prods.Add(Prod(304, "TODAY", 0, 1304, 1, 200, 0, 1, 0, 4));
prods.Add(Prod(305, "TODAY", 2, 1305, 1, 300, 0, 1, 0, 4));
prods.Add(Prod(306, "TODAY", 4, 1306, 1, 0, 3000, 1, 0, 4));
prods.Add(Prod(307, "TODAY", 6, 1307, 1, 600, 0, 1, 0, 4));
prods.Add(Prod(308, "MONTH", -1, 1307, 1, 2000, 0, 1, 0, 5));
prods.Add(Prod(309, "PACK", -1, 1309, 1, 2400, 0, 1, 1, 6));
prods.Add(Prod(310, "PACK", -1, 1310, 1, 7000, 0, 1, 1, 7));
for (int k = 0; k < 6; k++)
    prods.Add(Prod(500 + k, "BOX", -1, 1320 + k, 1, 100 + 150 * k, 0, 1, 1, k + 1));
prods.Add(Prod(601, "COSTUME", -1, 1311, 1, 1000, 0, 1, 1, 1));
prods.Add(Prod(602, "COSTUME", -1, 1311, 5, 4500, 0, 1, 1, 2));
prods.Add(Prod(701, "DRAGON", -1, 102, 5000, 0, 500, 1, 0, 1));
prods.Add(Prod(702, "DRAGON", -1, 103, 500, 0, 800, 1, 0, 2));
prods.Add(Prod(703, "DRAGON", -1, 105, 3, 0, 1200, 1, 0, 3));
prods.Add(Prod(704, "DRAGON", -1, 106, 1, 0, 2500, 1, 0, null));
prods.Add(Prod(801, "EVENT_COSTUME", -1, 1312, 1, 1500, 0, 1, 1, 1));
prods.Add(Prod(802, "EVENT_COSTUME", -1, 1312, 3, 4000, 0, 1, 1, 2));
Write("CFG_SHOP_PROD", prods);

// ---- runes 1 to 25: 1-10 shorten a skill's cool-down (odd numbers the first skill, even the second);
// 11-15 a special normal attack; 16-20 life drain; 21-25 attack speed; two, one, one and one per hero ----
var runes = new List<JsonObject>();
JsonObject RuneRow(int no, string type, int hero, float baseVal, float add, float sub, int max, int order) => Row(
    ("no", no), ("ru_type", type), ("e_h_no", hero), ("base_val", baseVal), ("add_val", add), ("sub_val", sub),
    ("max_enchant", max), ("order", order));
for (int n = 1; n <= 10; n++)
    runes.Add(RuneRow(n, "COOL_DOWN", (n + 1) / 2, 0.5f, 0.2f, 0f, 20, n % 2 == 1 ? 1 : 2));
int[] specialHero = [1, 2, 4, 3, 5];   // 11 shield, 12 wide shot, 13 slow, 14 and 15 extra projectiles
for (int k = 0; k < 5; k++)
    runes.Add(RuneRow(11 + k, "SPECIAL", specialHero[k], 5f, 1f, 0f, 30, 3));
for (int k = 0; k < 5; k++)
{
    var r = RuneRow(16 + k, "DRAIN_HP", k + 1, 1f, 0.2f, 10f, 30, 4);
    r.Remove("order");   // rows without an order sort as 1
    runes.Add(r);
}
for (int k = 0; k < 5; k++)
    runes.Add(RuneRow(21 + k, "ASPD_UP", k + 1, 0.05f, 0.01f, 0f, 30, 5));
Write("CFG_RUNE", runes);

// ---- guild marks: four free, eight unlocked by guild level ----
Write("CFG_GUILD_MARK", Enumerable.Range(1, 12).Select(i => i <= 4
    ? Row(("no", i), ("type", "FREE"), ("cond", 0))
    : Row(("no", i), ("type", "LV"), ("cond", i - 3))));

// ---- pet skills 1 to 8: 1 extra rebirth points, 2-7 damage against elements 0-5, 8 move speed ----
var pet = new List<JsonObject> { Row(("s_no", 1), ("need_val", 100), ("max_lv", 30), ("base_val", 50), ("add_val", 10)) };
for (int s = 2; s <= 7; s++)
    pet.Add(Row(("s_no", s), ("need_val", 80), ("max_lv", 40), ("base_val", 105), ("add_val", 5)));
pet.Add(Row(("s_no", 8), ("need_val", 120), ("max_lv", 20), ("base_val", 10), ("add_val", 5)));
Write("CFG_PAT_SKILL", pet);
