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
            // the field's bound ("field \"x\" is not a number from ...") or, before it, its length ("Field too long: x")
            bool refusedForField = d.Envelope.Rs != 0
                && (msg.Contains("\"" + field + "\"", StringComparison.Ordinal) || msg.EndsWith(": " + field, StringComparison.Ordinal));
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
