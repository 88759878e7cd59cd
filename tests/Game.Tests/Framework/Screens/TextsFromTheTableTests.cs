using System.Text.RegularExpressions;
using Engine.Ui;
using Game.Data;
using Game.Framework;

namespace Tests.Framework.Screens;

/// <summary>
/// Every text a screen draws comes from the language table: every label of every screen, as built and
/// started, is a text of the table (its arguments filled in), a number or sign, a name from the
/// configuration tables, or one of the few fixed status and debug formats the game keeps in every
/// language. A word written into a template or a component shows here.
/// </summary>
public sealed partial class TextsFromTheTableTests : ScreenFixture
{
    /// <summary>The fixed texts no language changes, each with the reason it stays as it is.</summary>
    private static readonly (string Pattern, string Why)[] Fixed =
    [
        (@"GAME TIME\n.*", "the main screen's server clock is a fixed debug format"),
        (@"ATK: .*", "the wave header's monster attack is a fixed format"),
        (@"WAVE\n.*", "the wave banner is a fixed format"),
        (@"LV \+\d+", "the level-up multiplier's caption is a fixed format"),
        ("ON|OFF", "switch states: the automatic dismantle indicator and the option switches"),
        (@".* (LIVE|DEV)_\w*", "the version text: version, build kind and market letter"),
        (@"DATA CHECK .*", "the download gauge is a fixed status format"),
        ("MAX LEVEL", "a boost or a skill at its last level"),
        (@"x \d+\.\d\d", "god information multipliers are a fixed format"),
        (@"DRAGON LV\. .*", "the dragon raid's level is a fixed format"),
        (@"(SUN|MON|TUE|WED|THU|FRI|SAT) LV\. .*", "the day battle's level is a fixed format per weekday"),
        (@"Today LV\. .*", "the day battle result's level is a fixed format"),
        (@"SCORE: .*", "a player-fight score is a fixed format"),
        ("FULL", "the side-battle tickets at their cap"),
        ("LOADING..", "a list screen before its reply is a fixed status text"),
        ("EMPTY", "an empty notice board is a fixed status text"),
        ("UNRANK", "no rank or tier yet is a fixed status text"),
        (@"HP .*% \(.*s\)", "the dragon raid row's remaining life is a fixed format"),
        ("X", "the close cross is drawn as a letter, a sign rather than a word"),
        (@"x\s?\d+(\.\d+)?", "a multiplier is a number"),
    ];

    [GeneratedRegex(@"<[^<>]*>")]
    private static partial Regex Tag();

    [GeneratedRegex(@"\p{L}")]
    private static partial Regex Letter();

    [GeneratedRegex(@"\{\d+(?::[^{}]*)?\}")]
    private static partial Regex Hole();

    private static Regex? _table;

    /// <summary>One pattern for every text of the table, each hole standing for any argument.</summary>
    private static Regex Table()
    {
        if (_table != null) return _table;
        var table = VQ_Lang.Table;
        var alternatives = table.tokens.Select(k => Tag().Replace(table.GetText(k), ""))
            // a text that is all holes would let anything through
            .Where(t => Letter().IsMatch(Hole().Replace(t, "")))
            .Select(t => string.Join(".*?", Hole().Split(t).Select(Regex.Escape)))
            .Concat(Fixed.Select(f => f.Pattern))
            .OrderByDescending(p => p.Length);
        return _table = new Regex("^(?:" + string.Join("|", alternatives) + ")$", RegexOptions.Singleline);
    }

    [GeneratedRegex(@"^(.+) (?:ON|OFF)$", RegexOptions.Singleline)]
    private static partial Regex Switch();

    private static bool FromTheTable(string text)
    {
        var plain = Tag().Replace(text, "").Trim();
        if (!Letter().IsMatch(plain) || Table().IsMatch(plain)) return true;
        // a switch: its caption from the table, then its state
        if (Switch().Match(plain) is { Success: true } m && Table().IsMatch(m.Groups[1].Value)) return true;
        return plain.Split('\n').All(line => !Letter().IsMatch(line) || Table().IsMatch(line.Trim()));
    }

    private List<string> Literals()
    {
        var names = ConfigNames();
        return Host.Scene.FindObjectsOfType<Label>(includeInactive: false)
            .Where(l => l.GameObject.ActiveInHierarchy && !FromTheTable(l.Text ?? "") && !names.Contains(Tag().Replace(l.Text ?? "", "").Trim()))
            .Select(l => l.GameObject.Name + ": \"" + l.Text + "\"").Distinct().ToList();
    }

    private static HashSet<string> ConfigNames()
    {
        var d = VQ_Data.Instance;
        var names = new HashSet<string>(StringComparer.Ordinal);
        if (d == null) return names;
        foreach (var i in d.cfgItems.Values) names.Add(i.name);
        return names;
    }

    [Fact]
    public void The_main_screen_draws_only_texts_of_the_table()
    {
        StartAtMain();
        Host.Advance(1f);
        var found = Literals();
        Assert.True(found.Count == 0, "texts not from the table:\n" + string.Join("\n", found));
    }

    [Theory]
    [MemberData(nameof(ScreensOverMain))]
    public void Every_screen_draws_only_texts_of_the_table(UIName id)
    {
        OpenOverMain(id);
        var found = Literals();
        Assert.True(found.Count == 0, "texts not from the table:\n" + string.Join("\n", found));
    }
}
