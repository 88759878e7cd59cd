/*
 * Pins down how LangTable reads a CSV of texts, then checks that the game's own table holds the
 * texts its keys and sample data call for. The first class passes small CSV strings to
 * LangTable.Parse: the header names the languages after the key cell, each later row is a key with
 * a cell per language, and the device language picks the column. The second shares one English
 * table from VQ_Lang.LoadDefault and builds keys from JSON tables, so the Assets folder must lie
 * beside the test assembly.
 */
using System.Text.RegularExpressions;
using Game.Framework;

namespace Game.Tests.Framework;

public class LangTableTests
{
    /// <summary>
    /// Seven keys, several with a special shape: uiLines and uiBraces end in an empty Korean cell,
    /// uiOnlyEnglish has no Korean cell at all, and uiFormat swaps its placeholders in Korean, as
    /// word order differs between languages.
    /// </summary>
    private const string Sample =
        "Key,English,Korean\n" +
        "uiHello,Hello,안녕\n" +
        "uiQuoted,\"Say \"\"hi\"\", then go\",\"말해\"\n" +
        "uiLines,\"first line\nsecond line\",\n" +
        "uiOnlyEnglish,Only in English\n" +
        "uiEmptyEnglish,,비어 있지 않음\n" +
        "uiFormat,\"{0} of {1}\",\"{1}의 {0}\"\n" +
        "uiBraces,\"{{literal}}\",\n";

    [Fact]
    public void Reads_quotes_commas_and_line_breaks_inside_cells()
    {
        var table = LangTable.Parse(Sample, "English");
        Assert.Equal(["English", "Korean"], table.langCodes);
        Assert.Equal("Say \"hi\", then go", table.GetText("uiQuoted"));
        Assert.Equal("first line\nsecond line", table.GetText("uiLines"));
        // The seven keys span eight lines after the header, because the break inside the quoted
        // uiLines cell does not start a new row. The short uiOnlyEnglish row is not reported as a
        // problem.
        Assert.Equal(7, table.tokens.Count);
        Assert.Empty(table.Problems);
    }

    [Theory]
    [InlineData("English", "English", "Hello")]
    [InlineData("Korean", "Korean", "안녕")]
    [InlineData("Japanese", "English", "Hello")] // not in the table: the first language
    [InlineData(null, "English", "Hello")]
    [InlineData("korean", "English", "Hello")]   // names match exactly
    public void Device_language_picks_the_column(string? device, string chosen, string hello)
    {
        var table = LangTable.Parse(Sample, device);
        Assert.Equal(chosen, table.currentLangCode);
        Assert.Equal(hello, table.GetText("uiHello"));
    }

    [Theory]
    [InlineData("English", "uiMissing", "")]
    [InlineData("English", "", "")]
    [InlineData("English", "uiEmptyEnglish", "")]  // the cell is empty; other languages are not consulted
    [InlineData("Korean", "uiOnlyEnglish", "")]    // a short row has no Korean cell
    [InlineData("Korean", "uiEmptyEnglish", "비어 있지 않음")]
    public void Missing_texts_are_empty_never_the_key(string language, string key, string expected) =>
        Assert.Equal(expected, LangTable.Parse(Sample, language).GetText(key));

    /// <summary>
    /// GetText with values and Format must agree. With 3 and 5, the Korean "{1}의 {0}" gives "5의 3".
    /// Doubled braces collapse to single ones although that text uses neither value, and a missing
    /// key stays empty.
    /// </summary>
    [Theory]
    [InlineData("English", "uiFormat", "3 of 5")]
    [InlineData("Korean", "uiFormat", "5의 3")]
    [InlineData("English", "uiBraces", "{literal}")]
    [InlineData("English", "uiMissing", "")]
    public void Formatted_texts(string language, string key, string expected)
    {
        var table = LangTable.Parse(Sample, language);
        Assert.Equal(expected, table.GetText(key, 3, 5));
        Assert.Equal(expected, table.Format(key, 3, 5));
    }

    [Fact]
    public void A_format_asking_for_more_values_than_given_shows_its_text()
    {
        // Three ways for formatting to fail: too few values, an unclosed brace, and a hexadecimal
        // format, which .NET allows only for integers, given a float. Each must show the raw text
        // instead of throwing while a screen is being drawn.
        var table = LangTable.Parse("Key,English\nuiTwo,{0} and {1}\nuiBroken,{0 oops\nuiHex,{0:X} ok\n", "English");
        Assert.Equal("{0} and {1}", table.GetText("uiTwo", 1));
        Assert.Equal("{0} and {1}", table.Format("uiTwo", 1));
        Assert.Equal("{0} and {1}", table.GetText("uiTwo"));         // no values at all
        Assert.Equal("1 and 2", table.Format("uiTwo", 1, 2));
        Assert.Equal("{0 oops", table.GetText("uiBroken", 1));
        Assert.Equal("{0 oops", table.Format("uiBroken", 1));
        Assert.Equal("{0:X} ok", table.Format("uiHex", 1.5f));       // a format the value cannot take
    }

    [Fact]
    public void Keys_stop_at_the_first_empty_key_cell_and_languages_at_the_first_empty_name()
    {
        // The empty third header cell ends the languages, so Korean in the fourth is never read
        // and the request for it falls back to English. The row with the empty key ends the keys,
        // so b is unknown although its row is well formed.
        var table = LangTable.Parse("Key,English,,Korean\na,A,x,가\n,orphan\nb,B\n", "Korean");
        Assert.Equal(["English"], table.langCodes);
        Assert.Equal(["a"], table.tokens);
        Assert.Equal("English", table.currentLangCode);
        Assert.Equal("", table.GetText("b"));
    }

    [Fact]
    public void Repeated_languages_and_keys_keep_the_first_and_are_reported()
    {
        var table = LangTable.Parse("Key,English,English\nk,first,other\nk,second,x\n", "English");
        Assert.Equal(["English"], table.langCodes);
        Assert.Equal("first", table.GetText("k"));
        // One report for the second English column and one for the second k row.
        Assert.Equal(2, table.Problems.Count);
    }

    /// <summary>
    /// In the last case the row has a text, but no header cell names a language for it, so it
    /// cannot be reached.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("Key\n")]
    [InlineData("Key\nuiA,text\n")]
    public void A_table_without_languages_answers_empty_texts(string csv)
    {
        var table = LangTable.Parse(csv, "English");
        Assert.Equal("", table.currentLangCode);
        Assert.Equal("", table.GetText("uiA"));
        Assert.Equal("", table.Format("uiA", 1));
    }

    [Fact]
    public void A_missing_document_gives_an_empty_table_with_its_reason()
    {
        // The random folder name does not exist, so Load meets a missing path; it must report that
        // through Problems, not by throwing.
        var table = LangTable.Load(Path.Combine(Path.GetTempPath(), Guid.NewGuid().ToString("N"), "Text.csv"), "English");
        Assert.Equal("", table.GetText("uiCommonConfirm"));
        Assert.NotEmpty(table.Problems);
    }
}

public class GameTextTableTests
{
    /// <summary>
    /// Static, so the table is read once although xUnit makes a new instance for each test. The
    /// tests only read it.
    /// </summary>
    private static readonly LangTable Table = VQ_Lang.LoadDefault("English");

    [Fact]
    public void The_games_table_reads_cleanly_with_english_first()
    {
        Assert.Empty(Table.Problems);
        Assert.Equal("English", Table.langCodes[0]);
        // An unknown language falls back to the first column, so English has to stay first in the
        // CSV.
        Assert.Equal("English", VQ_Lang.LoadDefault("Klingon").currentLangCode);
        Assert.All(Table.tokens, key => Assert.NotEqual("", Table.GetText(key)));
    }

    // A count shown in a text reads right at 1 too: no "1 times", no "item(s)" that leaves the player to guess.
    [Fact]
    public void No_text_of_the_game_reads_wrong_with_a_count_of_one()
    {
        // GetText without values leaves {0} in the text, which is what lets these searches find
        // it.
        var wrong = Table.tokens.Where(key => Table.GetText(key).Contains("(s)", StringComparison.Ordinal)
            || System.Text.RegularExpressions.Regex.IsMatch(Table.GetText(key), @"\{0\} times\b")).ToList();
        Assert.Empty(wrong);
    }

    public static TheoryData<string> NamedKeys()
    {
        var data = new TheoryData<string>();
        // Samples from several families of numbered keys. In uiServerMsg-1 the number is negative
        // and its sign is part of the key.
        foreach (var key in new[]
        {
            "appName", "pushFreeDia", "uiCommonQuitMsg", "uiCommonCancel", "uiCommonConfirm", "uiCommonBuy",
            "uiServerMsg-1", "uiServerMsg0", "uiServerMsg4", "uiServerMsg23", "uiServerMsg122", "REWARD_RUNE_INPUT",
            "uiGuildPos_1", "uiGuildPos_5", "uiRaidTier_1", "uiRaidTier_23", "JOB_1", "JOB_5", "heroAppearMsg3",
            "SKILL_NAME_101", "SKILL_DESC_408", "SKILL_DESC_10001", "RUNE_NAME_25", "RUNE_DESC_1", "PAT_SKILL_DESC_8",
            "QUEST_NAME_5", "ACHIEVE_NAME_17", "human_1", "dragon_5", "god_3",
        })
            data.Add(key);
        return data;
    }

    [Theory]
    [MemberData(nameof(NamedKeys))]
    public void Holds_the_keys_the_game_names(string key) => Assert.NotEqual("", Table.GetText(key));

    [Fact]
    public void Every_interface_key_in_the_rules_has_an_english_text()
    {
        // Every "ui..." key that the game code names literally must be in the table.
        var source = Path.Combine(AppContext.BaseDirectory, "Assets", "Lang", "Text.csv");
        // The CSV is only checked for presence here; the texts come from the shared table.
        Assert.True(File.Exists(source));
        // The list is kept by hand, not gathered from the code, so a newly used key is checked
        // only once it is added here.
        foreach (var key in new[]
        {
            "uiAdBuffLevelUpFin", "uiAdBuffWatchFin", "uiAlertDismantleBtn1", "uiAlertDismantleBtn2", "uiAutoDismantleReward",
            "uiAutoDismantleReward2", "uiCommonAwaken", "uiCommonBonusEP", "uiCommonCurWave", "uiCommonDownloadConfirm",
            "uiCommonEnchant", "uiCommonRemainTime1", "uiCommonRemainTime2", "uiCommonRemainTime3", "uiCommonRemainTime4",
            "uiCommonRemainTime5", "uiCommonSecondValue", "uiCommonSkillUpFinish", "uiCommonTimeAtDayToMin1",
            "uiCommonTimeAtDayToMin2", "uiCommonTimeAtDayToMin3", "uiCommonTimeAtLatelyConnect1", "uiCommonTimeAtLatelyConnect2",
            "uiCommonTimeAtLatelyConnect3", "uiCouponSuccess", "uiGodAwakenResult", "uiHelpText", "uiHeroAwakenResult",
            "uiHeroTransResult", "uiInvenDismantleCostumeResult", "uiInvenOptChangeResult", "uiNickAlertEmpty",
            "uiRaidRankGetRewarded", "uiRaidRankNoList", "uiRaidRankReceiveReward", "uiServerMsg12", "uiServerMsg58",
            "uiServerMsg60", "uiServerMsg64", "uiServerMsg65", "uiServerMsg68", "uiServerMsg7", "uiServerMsg96",
            "uiTutorialSkipText", "uiWeekEvent0", "uiWeekEvent6",
        })
            Assert.True(Table.GetText(key).Length > 0, key);
    }

    [Fact]
    public void Texts_formatted_without_values_hold_no_placeholder()
    {
        // These texts are shown without values, so a placeholder left in them would reach the
        // player as it stands.
        foreach (var key in new[] { "uiAdBuffWatchFin", "pushFreeDia" })
            Assert.DoesNotMatch(new Regex(@"\{\d"), Table.GetText(key));
    }

    /// <summary>
    /// Reads the rows of a sample table. A missing file, a missing cfgData array or a row that is
    /// not an object throws, and so fails the calling test.
    /// </summary>
    private static IEnumerable<System.Text.Json.Nodes.JsonObject> Rows(string table)
    {
        var path = Path.Combine(AppContext.BaseDirectory, "Assets", "Tables", table + ".json");
        var root = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(path))!;
        return root["cfgData"]!.AsArray().Select(r => r!.AsObject());
    }

    /// <summary>
    /// Each entry gives a table, the field holding the number and the key built from it: a CFG_RUNE
    /// row with no 25 needs RUNE_NAME_25 and RUNE_DESC_25. CFG_PAT_SKILL is keyed by s_no, and the
    /// e_h_no of an item must lead to a JOB_ text, as a hero's no does.
    /// </summary>
    public static TheoryData<string, string, string> TableKeys => new()
    {
        { "CFG_ITEM", "no", "ITEM_NAME_{0}" },
        { "CFG_OPT", "no", "OPTION_{0}" },
        { "CFG_REWARD_ITEM", "no", "REWARD_{0}" },
        { "CFG_SHOP_PROD", "no", "SHOP_PROD_NAME_{0}" },
        { "CFG_SHOP_PROD", "no", "SHOP_PROD_DESC_{0}" },
        { "CFG_RUNE", "no", "RUNE_NAME_{0}" },
        { "CFG_RUNE", "no", "RUNE_DESC_{0}" },
        { "CFG_SKILL", "no", "SKILL_NAME_{0}" },
        { "CFG_SKILL", "no", "SKILL_DESC_{0}" },
        { "CFG_PAT_SKILL", "s_no", "PAT_SKILL_NAME_{0}" },
        { "CFG_PAT_SKILL", "s_no", "PAT_SKILL_DESC_{0}" },
        { "CFG_QUEST", "no", "QUEST_NAME_{0}" },
        { "CFG_ACHIEVE", "no", "ACHIEVE_NAME_{0}" },
        { "CFG_HERO", "no", "JOB_{0}" },
        { "CFG_HERO", "no", "heroAppearMsg{0}" },
        { "CFG_ITEM", "e_h_no", "JOB_{0}" },
    };

    [Theory]
    [MemberData(nameof(TableKeys))]
    public void Every_row_of_the_sample_tables_has_its_texts(string table, string field, string keyFormat)
    {
        foreach (var row in Rows(table))
        {
            // The cast throws when a row lacks the field, so a renamed column fails the test
            // instead of passing unseen.
            var key = string.Format(System.Globalization.CultureInfo.InvariantCulture, keyFormat, (int)row[field]!);
            Assert.True(Table.GetText(key).Length > 0, key);
        }
    }

    [Fact]
    public void Texts_that_receive_an_amount_hold_its_placeholder()
    {
        // Only rewards of these types are required to show an amount; rows of other types are
        // passed over.
        string[] formatted = ["GOLD", "DIA", "ENCHANT", "REBIRTH", "TOKEN", "RAND_ITEM_BOX", "RAND_RUNE_BOX"];
        foreach (var row in Rows("CFG_REWARD_ITEM").Where(r => formatted.Contains((string)r["rwd_type"]!)))
            Assert.Contains("{0}", Table.GetText("REWARD_" + (int)row["no"]!));
        // a box's description receives the enchant levels of the best wave instead (Game.Data.ShopBoxRules)
        foreach (var row in Rows("CFG_SHOP_PROD").Where(r => (int)r["rwd_cnt"]! > 0 && Game.Data.ShopBoxRules.WaveArgs((int)r["no"]!, 1) is null))
            Assert.Contains("{0}", Table.GetText("SHOP_PROD_DESC_" + (int)row["no"]!));
        // These keys are taken from the text table itself, so a text is checked even when no
        // sample row uses it.
        foreach (var key in Table.tokens.Where(k => k.StartsWith("QUEST_NAME_") || k.StartsWith("ACHIEVE_NAME_") || k == "REWARD_RUNE_INPUT"))
            Assert.Contains("{0}", Table.GetText(key));
    }
}
