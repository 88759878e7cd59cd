/*
 * Checks how table documents are loaded into the configuration maps, on the shipped sample tables
 * and on small documents written inline. The sample tests load the full set through one helper and
 * then check that numbers used by one table exist in the table they point to. The inline tests pin
 * the loader's contract: a refused document changes nothing and returns an error text that tells
 * what was wrong.
 */
using System.Numerics;
using Game.Data;

namespace Game.Tests.Data;

public class ConfigTablesTests
{
    /// <summary>
    /// Read from beside the test binaries, so the tables have to be copied to the output folder.
    /// </summary>
    private static readonly string TableDir = Path.Combine(AppContext.BaseDirectory, "Assets", "Tables");

    /// <summary>
    /// Loads every name the loader knows into a fresh object, so a change made by one test does not
    /// reach another. A missing file or a refused table fails here with its name or the loader's
    /// error.
    /// </summary>
    private static ConfigTables LoadSamples()
    {
        var t = new ConfigTables();
        foreach (var name in ConfigTables.TableNames)
        {
            var path = Path.Combine(TableDir, name + ".json");
            Assert.True(File.Exists(path), "missing sample table " + name);
            Assert.True(t.LoadTable(name, File.ReadAllText(path), out var error), error);
        }
        return t;
    }

    /// <summary>
    /// Both ends are included, unlike Enumerable.Range, which takes a count: 1 to 5 gives 5 - 1 + 1
    /// = 5 numbers.
    /// </summary>
    private static IEnumerable<int> Range(int from, int to) => Enumerable.Range(from, to - from + 1);

    [Fact]
    public void Sample_tables_load_completely_and_hold_every_number_the_game_asks_for()
    {
        var t = LoadSamples();

        // Compares the sorted keys as a whole, so an extra row fails as well as a missing one; the
        // ContainsKey checks below allow extra rows.
        Assert.Equal(Range(1, 5), t.cfgHeros.Keys.Order());
        // every monster set of the waves (100-109 ... 600-609), the daily-dungeon monsters, dragon and guild boss
        var monsters = new List<int> { 1000, 1001, 109, 209, 309, 409, 509, 608, 609 };
        // Each start adds five numbers, so 100 and 105 together cover 100 to 109. Some numbers are
        // also in the list above, which only checks them twice.
        foreach (var start in new[] { 100, 105, 200, 205, 300, 305, 400, 405, 500, 505, 600, 605 })
            monsters.AddRange(Range(start, start + 4));
        Assert.All(monsters, m => Assert.True(t.cfgMonsters.ContainsKey(m), "monster " + m));
        Assert.Equal(Range(1, 72), t.cfgBossNos.Keys.Order());
        Assert.All(t.cfgBossNos.Values, m => Assert.True(t.cfgMonsters.ContainsKey(m), "boss monster " + m));

        var skills = new List<int> { 101, 102, 103, 300, 301, 10001 };
        // Each hero has two skills numbered from its own number: hero 3 has 30 and 31.
        foreach (var h in Range(1, 5)) skills.AddRange([h * 10, h * 10 + 1]);
        skills.AddRange(Range(200, 204));
        skills.AddRange(Range(400, 408));
        Assert.All(skills, s => Assert.True(t.cfgSkills.ContainsKey(s), "skill " + s));
        Assert.All(Range(1, 5), h => Assert.Equal(h, t.cfgSkills[h * 10].unitNo));
        Assert.All(new[] { 101, 102, 103 }, s => Assert.Equal("GA", t.cfgSkills[s].sType));
        Assert.All(Range(200, 204).Concat([300, 301]).Concat(Range(400, 408)), s => Assert.Equal("GP", t.cfgSkills[s].sType));

        // three grade families of equipment, weapons for every hero, costumes of the three slots for every hero
        foreach (var family in Range(1, 3))
        {
            var rows = t.cfgItems.Values.Where(i => !i.isCostume && i.gradeM == family).ToList();
            Assert.All(Range(1, 5), h => Assert.Contains(rows, i => i.iType == "W" && i.equipHeroNo == h));
            Assert.Contains(rows, i => i.iType == "H");
            Assert.Contains(rows, i => i.iType == "A");
        }
        // Five heroes times three slots: 15 combinations, and each needs at least one costume.
        foreach (var h in Range(1, 5))
            foreach (var type in new[] { "CW", "CH", "CA" })
                Assert.Contains(t.cfgItems.Values, i => i.isCostume && i.iType == type && i.equipHeroNo == h);
        // At least one item has a single option entry of 0, the value that the check further down
        // leaves out when it looks options up.
        Assert.Contains(t.cfgItems.Values, i => i.setOptNo.Length == 1 && i.setOptNo[0] == 0);

        // every option an item can use, with its stat
        var optionStats = t.cfgOptions.Values.Select(o => o.typeM + ":" + o.typeS).ToHashSet();
        foreach (var s in new[] { "ATK", "HP", "ASPD", "CRIC", "CRID", "RESI" })
        {
            Assert.Contains("H:" + s, optionStats);
            Assert.Contains("AH:" + s, optionStats);
        }
        Assert.Contains("H:ATK_M", optionStats);
        Assert.Contains("H:HP_M", optionStats);
        Assert.Contains("H:DROP_D_ITEM", optionStats);
        // Reads the first entry of each item without a length check, so an item with an empty
        // option list would throw here.
        Assert.All(t.cfgItems.Values.Where(i => i.setOptNo[0] > 0), i => Assert.True(t.cfgOptions.ContainsKey(i.setOptNo[0])));

        Assert.Equal(Range(1, 25), t.cfgRunes.Keys.Order());
        Assert.All(Range(1, 10), n => Assert.Equal("COOL_DOWN", t.cfgRunes[n].ruType));
        Assert.All(Range(1, 5), h => Assert.Contains(t.cfgRunes.Values, r => r.equipHeroNo == h));
        Assert.Equal(Range(1, 8), t.cfgPatSkills.Keys.Order());
        Assert.Equal(Range(1, 17), t.cfgAchieves.Keys.Order());
        // Pairs each step with the next one: 10, 20, 30 gives (10, 20) and (20, 30). Equal
        // neighbours fail, and a single step passes because it has no pair.
        Assert.All(t.cfgAchieves.Values, a => Assert.True(a.step.Zip(a.step.Skip(1)).All(p => p.First < p.Second), "steps rise"));
        Assert.Equal(Range(1, 5), t.cfgQuests.Keys.Order());
        Assert.All(t.cfgQuests.Values, q => Assert.True(q.limitVal > 0));

        Assert.All(Range(1, 14).Concat([1301, 1307]), r => Assert.True(t.cfgRewardItems.ContainsKey(r), "reward " + r));
        Assert.True(t.cfgShopProds.ContainsKey(200));
        Assert.All(t.cfgShopProds.Values, p => Assert.True(t.cfgRewardItems.ContainsKey(p.rwdNo), $"product {p.no} gives reward {p.rwdNo}"));
        Assert.Contains(t.cfgGuildMarks.Values, m => m.type == "FREE");
        Assert.Contains(t.cfgGuildMarks.Values, m => m.type == "LV");
    }

    /// <summary>
    /// The first row of the second document is valid, yet quest 2 must not appear: a table is taken
    /// whole or not at all. The row in the error is counted from zero, so [1] is the second row.
    /// </summary>
    [Fact]
    public void A_bad_row_leaves_the_table_as_it_was_and_names_the_row()
    {
        var t = new ConfigTables();
        Assert.True(t.LoadTable("CFG_QUEST", """{"cfgData":[{"no":1,"limit_val":10}]}""", out _));
        Assert.False(t.LoadTable("CFG_QUEST", """{"cfgData":[{"no":2,"limit_val":5},{"no":3}]}""", out var error));
        Assert.Contains("cfgData[1]", error);
        Assert.Contains("limit_val", error);
        Assert.Equal([1], t.cfgQuests.Keys);
    }

    /// <summary>
    /// The first row repeats a number within the document; the second repeats number 1, which the
    /// test has put into the map beforehand. Both count as duplicates.
    /// </summary>
    [Theory]
    [InlineData("""{"cfgData":[{"no":2,"limit_val":5},{"no":2,"limit_val":6}]}""", "twice")]
    [InlineData("""{"cfgData":[{"no":1,"limit_val":5}]}""", "twice")]
    [InlineData("""{"rows":[]}""", "cfgData")]
    [InlineData("""{"cfgData":[1]}""", "cfgData[0]")]
    [InlineData("""not json""", "JSON")]
    [InlineData("""[1,2]""", "object")]
    public void Malformed_tables_are_refused(string document, string errorPart)
    {
        var t = new ConfigTables();
        t.cfgQuests[1] = new CfgQuest { no = 1, limitVal = 3 };
        Assert.False(t.LoadTable("CFG_QUEST", document, out var error));
        Assert.Contains(errorPart, error);
        // The quest entered beforehand must be the only one left and still have its limit of 3.
        Assert.Equal(3, Assert.Single(t.cfgQuests).Value.limitVal);
    }

    /// <summary>
    /// A monster number may be written as a number or as a string. A table with an unknown name is
    /// accepted without an error, so a caller cannot tell from the result that nothing was stored.
    /// </summary>
    [Fact]
    public void Boss_rows_map_slots_to_monsters_and_unknown_tables_load_nothing()
    {
        var t = new ConfigTables();
        Assert.True(t.LoadTable("CFG_BOSS", """{"cfgData":[{"no":1,"m_no":104},{"no":2,"m_no":"103"}]}""", out _));
        Assert.Equal(104, t.cfgBossNos[1]);
        Assert.Equal(103, t.cfgBossNos[2]);
        Assert.True(t.LoadTable("CFG_SOMETHING", """{"cfgData":[{"no":1}]}""", out var error));
        Assert.Null(error);
        Assert.Equal(2, t.cfgBossNos.Count);
        Assert.All(new[] { t.cfgHeros.Count, t.cfgItems.Count, t.cfgQuests.Count }, c => Assert.Equal(0, c));
    }

    /// <summary>
    /// Changing a value read from a map does not change the map; code that wants to alter a row has
    /// to write it back.
    /// </summary>
    [Fact]
    public void Values_read_out_of_a_map_are_copies()
    {
        var t = LoadSamples();
        var hero = t.cfgHeros[1];
        hero.aspd = 99f;
        Assert.NotEqual(99f, t.cfgHeros[1].aspd);
        // Far beyond the range of a 64-bit integer, so the steps have to be read as BigInteger
        // without losing digits.
        Assert.Equal(BigInteger.Parse("1000000000000000000000000000000"), t.cfgAchieves[2].step[4]);
    }
}
