using System.Globalization;
using DevServer.Tests.HeroesModesAndAccounts;
using Game.Net;
using Game.Rules.Commands;

namespace DevServer.Tests;

/// <summary>
/// The server refuses a whole number just outside the bounds its command catalogue entry gives, with the
/// field's own refusal, and changes nothing; at the bound itself the field is never what it refuses.
/// The screens keep their inputs inside the same bounds (tests/Game.Tests/Screens/InputBoundsTests.cs).
/// </summary>
public class CatalogueBoundsTests
{
    /// <summary>Fields whose handler words its own refusal of an out-of-range value, with why.</summary>
    private static readonly Dictionary<(string, string), string> OwnRefusal = new()
    {
        [("ep", "enchant")] = "the pet screen's step count is refused with a message that names the steps",
    };

    /// <summary>Fields whose handler narrows the catalogue's bounds by what the server holds, with why.</summary>
    private static readonly Dictionary<(string, string), string> Narrowed = new()
    {
        [("gcd", "step")] = "a step names one of the tables the server holds, fewer than the field's digits allow",
    };

    /// <summary>Per command, its whole-number probes: just outside each bound (to refuse) and at it; outside ones first.</summary>
    private static List<(string Field, long Value, bool Outside)> ProbesOf(CommandEntry c)
    {
        var list = new List<(string, long, bool)>();
        foreach (var f in c.Fields)
        {
            if (f.Kind is not (FieldKind.Int or FieldKind.Flag)) continue;
            if (f.Min > int.MinValue) { list.Add((f.Name, f.Min - 1, true)); list.Add((f.Name, f.Min, false)); }
            if (f.Max < int.MaxValue) { list.Add((f.Name, f.Max + 1, true)); if (f.Max != f.Min) list.Add((f.Name, f.Max, false)); }
        }
        return [.. list.OrderByDescending(p => p.Item3)];
    }

    public static TheoryData<string> Commands()
    {
        var data = new TheoryData<string>();
        foreach (var c in CommandCatalog.All) if (ProbesOf(c).Count > 0) data.Add(c.Code);
        return data;
    }

    /// <summary>
    /// A value of the field's kind inside its bounds; a record number names a record the player holds, so
    /// a handler that finds the record first goes on to read the probed field.
    /// </summary>
    private static string Representative(ServerHarness h, string code, CommandField f)
    {
        bool costume = code is "isscos" or "dmc" or "eqc";
        string? Record(string sql) => h.Scalar(sql, ("$u", h.UserNo)) is var n and > 0 ? n.ToString(CultureInfo.InvariantCulture) : null;
        var held = f.Name switch
        {
            "hRNo" => Record("SELECT r_no FROM heroes WHERE user_no=$u ORDER BY r_no LIMIT 1"),
            "iRNo" or "bIRNo" or "eIRNo" => Record($"SELECT r_no FROM items WHERE user_no=$u AND is_costume={(costume ? 1 : 0)} AND r_hero_no=0 ORDER BY r_no LIMIT 1"),
            "ruRNo" or "eRURNo" or "bRURNo" => Record("SELECT r_no FROM runes WHERE user_no=$u ORDER BY r_no LIMIT 1"),
            "tRURNo" => Record("SELECT r_no FROM runes WHERE user_no=$u ORDER BY r_no DESC LIMIT 1"),
            "uType" => "Hero",
            "pKey" => "KEY_AUTO_TRY_CNT",
            _ => null,
        };
        return held ?? f.Kind switch
        {
            FieldKind.Int or FieldKind.Flag => Math.Max(f.Min, Math.Min(1, f.Max)).ToString(CultureInfo.InvariantCulture),
            FieldKind.Number => "1",
            FieldKind.List => "",
            _ => "x",
        };
    }

    [Theory]
    [MemberData(nameof(Commands))]
    public async Task A_whole_number_outside_its_catalogue_bounds_is_refused_for_that_field(string code)
    {
        await using var h = await ServerHarness.StartAsync(shippedTables: true, demoInventory: true);
        await h.LoginNewAsync();
        var entry = CommandCatalog.Of(code);
        var faults = new List<string>();
        foreach (var (field, value, outside) in ProbesOf(entry))
        {
            var own = new List<string>();
            foreach (var f in entry.Fields)
            {
                own.Add(f.Name);
                own.Add(f.Name == field ? value.ToString(CultureInfo.InvariantCulture) : Representative(h, code, f));
            }
            var before = h.Snapshot();
            var d = await h.SendAsync(h.Map(code, [.. own]));
            Assert.NotNull(d.Envelope);
            var msg = d.Envelope!.Res["msg"]?.ToString() ?? "";
            // the field's bound ("field \"x\" is not a number from ...") or, before it, its length ("Field too long: x.")
            bool refusedForField = d.Envelope.Rs != 0
                && (msg.Contains("\"" + field + "\"", StringComparison.Ordinal) || msg.EndsWith(": " + field + ".", StringComparison.Ordinal));
            if (outside)
            {
                if (d.Envelope.Rs == 0) faults.Add($"{field}={value} is outside the bounds but accepted");
                else if (before != h.Snapshot()) faults.Add($"{field}={value} is refused but changed the data");
                else if (!OwnRefusal.ContainsKey((code, field)) && (d.Envelope.Rs != ResultCodes.InvalidField || !refusedForField))
                    faults.Add($"{field}={value} is refused with \"{msg}\" ({d.Envelope.Rs}), not for the field");
            }
            else if (refusedForField && !Narrowed.ContainsKey((code, field)))
                faults.Add($"{field}={value} is inside the bounds but refused: \"{msg}\"");
        }
        Assert.True(faults.Count == 0, code + ": " + string.Join("; ", faults));
    }

    public static TheoryData<string> NumberCommands()
    {
        var data = new TheoryData<string>();
        foreach (var c in CommandCatalog.All)
            if (c.Fields.Any(f => f.Kind is FieldKind.Int or FieldKind.Flag or FieldKind.Number)) data.Add(c.Code);
        return data;
    }

    /// <summary>
    /// A number is written as the client writes it: a whole number is an optional "-" and digits, a flag
    /// "0" or "1", a decimal digits with an optional point part. A value that is right but for a trailing
    /// NUL, a plus sign or a blank (which the runtime's parsers forgive) is refused for its field; so is a
    /// flag with a leading zero. Leading zeros of a whole number are digits and stay accepted.
    /// </summary>
    [Theory]
    [MemberData(nameof(NumberCommands))]
    public async Task A_number_in_any_form_but_the_clients_is_refused_for_that_field(string code)
    {
        await using var h = await ServerHarness.StartAsync(shippedTables: true, demoInventory: true);
        await h.LoginNewAsync();
        var entry = CommandCatalog.Of(code);
        var faults = new List<string>();
        foreach (var probed in entry.Fields.Where(f => f.Kind is FieldKind.Int or FieldKind.Flag or FieldKind.Number))
        {
            var good = Representative(h, code, probed);
            string[] forms = probed.Kind == FieldKind.Flag
                ? [good + "\0", "+" + good, " " + good, good + " ", "0" + good]
                : [good + "\0", good + "\0\0", "+" + good, " " + good, good + " "];
            foreach (var form in forms)
            {
                var own = entry.Fields.SelectMany(f => new[] { f.Name, f.Name == probed.Name ? form : Representative(h, code, f) }).ToArray();
                var before = h.Snapshot();
                var d = await h.SendAsync(h.Map(code, own));
                Assert.NotNull(d.Envelope);
                var msg = d.Envelope!.Res["msg"]?.ToString() ?? "";
                var shown = form.Replace("\0", "\\0", StringComparison.Ordinal);
                if (d.Envelope.Rs == 0) faults.Add($"{probed.Name}=\"{shown}\" is accepted");
                else if (before != h.Snapshot()) faults.Add($"{probed.Name}=\"{shown}\" is refused but changed the data");
                else if (!OwnRefusal.ContainsKey((code, probed.Name)) && (d.Envelope.Rs != ResultCodes.InvalidField
                         || !(msg.Contains("\"" + probed.Name + "\"", StringComparison.Ordinal) || msg.EndsWith(": " + probed.Name + ".", StringComparison.Ordinal))))
                    faults.Add($"{probed.Name}=\"{shown}\" is refused with \"{msg}\" ({d.Envelope.Rs}), not for the field");
            }
        }
        Assert.True(faults.Count == 0, code + ": " + string.Join("; ", faults));
    }

    [Theory]
    [InlineData("0", true)]
    [InlineData("1", true)]
    [InlineData("01", false)]
    [InlineData("1\0", false)]
    [InlineData("+1", false)]
    [InlineData("", false)]
    public async Task The_first_settings_upload_takes_each_flag_as_0_or_1_only(string flag, bool accepted)
    {
        await using var h = await ServerHarness.StartAsync();
        await h.LoginNewAsync();
        var own = CommandCatalog.PrefUploadFields.SelectMany((k, i) => new[] { k, i == 0 ? flag : "0" }).ToArray();
        var d = await h.SendAsync(h.Map("sapf", own));
        Assert.Equal(accepted ? 0 : ResultCodes.InvalidField, d.Envelope!.Rs);
    }

    [Fact]
    public async Task A_setting_with_a_trailing_nul_is_refused_and_not_stored()
    {
        await using var h = await ServerHarness.StartAsync();
        await h.LoginNewAsync();
        var refused = await h.SendAsync(h.Map("spf", "pKey", "KEY_AUTO_TRY_CNT", "cVal", "5\0"));
        Assert.Equal(ResultCodes.InvalidField, refused.Envelope!.Rs);
        Assert.Equal(0, h.Scalar("SELECT COUNT(*) FROM prefs WHERE key='auto_try_cnt' AND val=5"));
        // leading zeros are digits: "05" is five
        await h.OkAsync(h.Map("spf", "pKey", "KEY_AUTO_TRY_CNT", "cVal", "05"));
        Assert.Equal(5, h.Scalar("SELECT val FROM prefs WHERE key='auto_try_cnt'"));
    }

    [Theory]
    [InlineData("{0}\0")]
    [InlineData("+{0}")]
    [InlineData(" {0}")]
    [InlineData("{0} ")]
    public async Task A_user_number_in_any_form_but_digits_is_refused(string form)
    {
        await using var h = await ServerHarness.StartAsync();
        await h.LoginNewAsync();
        var map = new RequestParams();
        foreach (var (key, value) in h.Map("gpl"))
            map.Add(key, key == "un" ? string.Format(System.Globalization.CultureInfo.InvariantCulture, form, value) : value);
        var d = await h.SendAsync(map);
        Assert.Equal(ResultCodes.InvalidField, d.Envelope!.Rs);
    }

    [Theory]
    [InlineData("hlu", new[] { "rNos", "1\0", "lvs", "2" })]
    [InlineData("hlu", new[] { "rNos", "1", "lvs", "+2" })]
    [InlineData("sa", new[] { "nos", "1\0", "cnts", "5" })]
    [InlineData("sa", new[] { "nos", "1", "cnts", "5\0" })]
    [InlineData("spfd", new[] { "prefType", "1", "cKey", "human_1", "cVal", "0\0|1|1" })]
    [InlineData("spfd", new[] { "prefType", "1", "cKey", "human_1", "cVal", "-1|1|1" })]
    [InlineData("spfd", new[] { "prefType", "1", "cKey", "human_1", "cVal", "0|1|01" })]
    [InlineData("spfd", new[] { "prefType", "1", "cKey", "is_new", "cVal", "1\0" })]
    [InlineData("dmi", new[] { "rNosToEp", "1\0", "rNosToIToken", "", "isAuto", "0" })]
    [InlineData("cbc", new[] { "iRNos", "+1|2" })]
    public async Task A_list_item_in_any_form_but_digits_is_refused(string code, string[] own)
    {
        await using var h = await ServerHarness.StartAsync(shippedTables: true, demoInventory: true);
        await h.LoginNewAsync();
        var before = h.Snapshot();
        var d = await h.SendAsync(h.Map(code, own));
        Assert.Equal(ResultCodes.InvalidField, d.Envelope!.Rs);
        Assert.Equal(before, h.Snapshot());
    }

    [Theory]
    [InlineData("snn", "nick")]
    [InlineData("sg", "gName")]
    [InlineData("mg", "gName")]
    public async Task A_text_longer_than_its_catalogue_characters_is_refused_and_one_at_the_bound_is_not(string code, string field)
    {
        await using var h = await ServerHarness.StartAsync();
        await h.LoginNewAsync();
        var entry = CommandCatalog.Of(code);
        int max = (int)entry.Field(field).Max;
        string[] Own(string text) => [.. entry.Fields.SelectMany(f => new[] { f.Name, f.Name == field ? text : "1" })];
        var rule = $"{max} characters";   // "at most 12 characters", "2 to 12 characters"

        var before = h.Snapshot();
        var over = await h.SendAsync(h.Map(code, Own(new string('q', max + 1))));
        Assert.NotEqual(0, over.Envelope!.Rs);
        Assert.Contains(rule, over.Envelope.Res["msg"]?.ToString() ?? "");
        Assert.Equal(before, h.Snapshot());

        var at = await h.SendAsync(h.Map(code, Own(new string('q', max))));
        Assert.DoesNotContain(rule, at.Envelope!.Res["msg"]?.ToString() ?? "");
    }

    [Fact]
    public void No_handler_writes_a_whole_number_bound_of_its_own()
    {
        // a bound is read from the catalogue (ctx.Fields.GetInt(key)); only a value whose range depends on
        // another field is checked with bounds of its own
        string[] runtimeRanges = ["cVal"];
        var root = AppContext.BaseDirectory;
        while (!Directory.Exists(Path.Combine(root, "src", "DevServer"))) root = Path.GetDirectoryName(root)!;
        var own = new List<string>();
        foreach (var file in Directory.EnumerateFiles(Path.Combine(root, "src", "DevServer"), "*.cs"))
            foreach (System.Text.RegularExpressions.Match m in System.Text.RegularExpressions.Regex.Matches(
                         File.ReadAllText(file), @"\.GetInt\(""(\w+)"","))
                if (!runtimeRanges.Contains(m.Groups[1].Value)) own.Add(Path.GetFileName(file) + ": " + m.Groups[1].Value);
        Assert.Empty(own);
    }
}
