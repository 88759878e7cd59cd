/*
 * Holds one command catalogue to what the client sends and the server answers, and to the notes
 * that describe both, so an edit on one side alone fails a test. The builder cases run each client
 * builder through the recorder, which the tests of the class share, and compare the captured
 * request with the catalogue entry. The other tests compare tables, scan the client source or have
 * CommandIndex read the compiled handlers. The tests need no order among themselves, but those
 * that read source or notes must run from a folder below the repository root.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using DevServer;
using Game.Main;
using Game.Net;
using Game.Rules.Commands;

namespace EndToEnd.Tests.Catalog;

/// <summary>
/// The catalogue against both sides: what every client builder sends, the server's command tables, the
/// builders found in the client's code, and the command index of the architecture notes.
/// </summary>
public sealed class CommandCatalogTests(ClientRecorder client) : IClassFixture<ClientRecorder>
{
    /// <summary>Commands only the server answers, with the reason no client builder sends them.</summary>
    public static readonly IReadOnlyDictionary<string, string> ServerOnly = new Dictionary<string, string>();

    /// <summary>
    /// Cases carry the builder's text, not the builder itself, and the test finds the builder again
    /// by that text. Two builders with the same ToString would make that lookup throw, so the texts
    /// must stay unique.
    /// </summary>
    public static TheoryData<string> BuilderCases()
    {
        var data = new TheoryData<string>();
        foreach (var b in ClientBuilders.All) data.Add(b.ToString());
        return data;
    }

    [Theory]
    [MemberData(nameof(BuilderCases))]
    public void Every_builder_sends_its_command_with_the_catalogue_fields_in_order_and_in_bounds(string command)
    {
        var builder = ClientBuilders.All.Single(b => b.ToString() == command);
        var sent = client.Record(builder);
        // Single also fails when the builder sends nothing or sends twice.
        var request = Assert.Single(sent);
        Assert.Equal(builder.Code, request.Code);
        var entry = CommandCatalog.Of(builder.Code);
        // Any access other than Anonymous, PlayerOrNew included, must send an identity, and
        // Anonymous must send none.
        Assert.Equal(entry.Access != CommandAccess.Anonymous, request.HasIdentity);

        var own = request.Own;
        // Required fields are always expected, optional ones only when they were sent, and the
        // order stays the catalogue's. For an entry a, b (optional), c, sending a, c passes, while
        // c, a or a alone fails. A key the entry lacks never enters the expected list, so the
        // comparison fails before the loop looks that key up.
        var expected = entry.Fields.Where(f => !f.Optional || own.Any(o => o.Key == f.Name)).Select(f => f.Name);
        Assert.Equal(expected, own.Select(o => o.Key));
        foreach (var (key, value) in own)
        {
            var field = entry.Field(key);
            Assert.True(value.Length <= field.MaxLength, $"{builder}: {key} is longer than {field.MaxLength}");
            Assert.True(Fits(field, value), $"{builder}: {key}=\"{value}\" is not a {field.Describe()}");
        }
    }

    /// <summary>Whether a value sent is what the field's kind and bounds allow.</summary>
    private static bool Fits(CommandField field, string value) => field.Kind switch
    {
        FieldKind.Int => long.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v) && v >= field.Min && v <= field.Max,
        FieldKind.Flag => value is "0" or "1",
        FieldKind.Number => double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && double.IsFinite(d),
        FieldKind.List => value.Length == 0 || value.Split('|').All(p => p.Length > 0 && p.All(char.IsAsciiDigit)),
        FieldKind.Text => field.Max == 0 || (value.Length >= field.Min && value.Length <= field.Max),
        _ => false,
    };

    [Fact]
    public void Every_command_has_one_entry_a_server_handler_made_from_it_and_a_client_builder()
    {
        var codes = CommandCatalog.All.Select(c => c.Code).ToList();
        // Distinct keeps the first of each code, so the sequences match only without duplicates:
        // li, tr, li would be compared with li, tr.
        Assert.Equal(codes.Distinct(), codes);
        foreach (var c in CommandCatalog.All)
        {
            var names = c.Fields.Select(f => f.Name).ToList();
            Assert.True(names.Distinct().Count() == names.Count, $"{c.Code} names a field twice");
            Assert.DoesNotContain(names, SentRequest.LeadingFields.Contains);
        }

        var server = DevGameServer.Commands.ToList();
        // Sorting makes table order irrelevant but keeps duplicates. As the codes are unique by
        // now, a missing, extra or doubled server row fails here.
        Assert.Equal(codes.Order(StringComparer.Ordinal), server.Select(s => s.Code).Order(StringComparer.Ordinal));
        foreach (var row in server)
        {
            // Compares references: a row holding an equal copy of the entry fails, because the
            // server must use the catalogue's own object.
            Assert.Same(CommandCatalog.Of(row.Code), row.Entry);
            Assert.Equal(row.Entry!.Fields.Select(f => (f.Name, f.MaxLength)), row.Fields.Select(f => (f.Name, f.MaxLength)));
            Assert.False(string.IsNullOrEmpty(row.HandlerName));
        }

        // A set, because several builders may send the same code.
        var sentByClient = ClientBuilders.All.Select(b => b.Code).ToHashSet();
        foreach (var code in codes)
            Assert.True(sentByClient.Contains(code) || ServerOnly.ContainsKey(code),
                $"the server answers \"{code}\" but no client builder sends it, and it is not listed as server-only");
        // The reverse direction: a builder may not send a code the catalogue lacks.
        Assert.All(sentByClient, code => Assert.Contains(code, codes));
    }

    [Fact]
    public void Every_command_the_client_code_builds_is_in_the_builder_table()
    {
        var root = RepoRoot();
        // The scan below finds only codes written as literals in the call, so this one is put in
        // by hand.
        var inCode = new SortedSet<string>(StringComparer.Ordinal) { ErrorReport.Command };
        foreach (var file in Directory.EnumerateFiles(Path.Combine(root, "src", "Game"), "*.cs", SearchOption.AllDirectories))
        {
            if (file.Contains(Path.DirectorySeparatorChar + "obj" + Path.DirectorySeparatorChar)) continue;
            // Matches only a literal code of word characters, as in NetCommand.Of("li"), which
            // yields li; a code passed as a constant is not found. The lookbehind drops matches
            // with a /// earlier on the same line, since the dot does not cross line breaks.
            foreach (Match m in Regex.Matches(File.ReadAllText(file), @"(?<!///.*)NetCommand\.(?:Of|Anonymous)\(""(\w+)""\)"))
                inCode.Add(m.Groups[1].Value);
        }
        var inTable = ClientBuilders.All.Select(b => b.Code).ToHashSet();
        Assert.True(inCode.SetEquals(inTable),
            "built in src/Game but not in the builder table: " + string.Join(", ", inCode.Except(inTable))
            + "; in the table but built nowhere: " + string.Join(", ", inTable.Except(inCode)));
    }

    [Fact]
    public void The_settings_upload_names_the_same_settings_in_the_same_order_on_both_sides()
    {
        // Sequences are compared, so moving a setting in one list means moving it in the other two
        // as well.
        Assert.Equal(CommandCatalog.PrefUploadFields, StartupCommands.PrefUploadKeys.Select(k => k.Field));
        Assert.Equal(CommandCatalog.PrefUploadFields, InitLayer.AllPrefKeys.Select(k => k.Key));
        // the two awaken values are numbers on both sides, every other setting a flag
        Assert.Equal(StartupCommands.PrefUploadKeys.Where(k => !k.IsFlag).Select(k => k.Field),
            CommandCatalog.Of("sapf").Fields.Where(f => f.Kind == FieldKind.Int).Select(f => f.Name));
        Assert.Equal(InitLayer.AllPrefKeys.Where(k => !k.IsFlag).Select(k => k.Key),
            CommandCatalog.Of("sapf").Fields.Where(f => f.Kind == FieldKind.Int).Select(f => f.Name));
    }

    [Fact]
    public void The_command_index_of_the_architecture_notes_is_made_from_the_catalogue()
    {
        var path = Path.Combine(RepoRoot(), "docs", "architecture.md");
        // The index is built with bare line feeds, so a checkout with other line endings would
        // otherwise never match. Writing the file back keeps the line feeds.
        var doc = File.ReadAllText(path).ReplaceLineEndings("\n");
        var index = CommandIndex.Build(DevGameServer.Commands, ClientBuilders.All);
        int begin = doc.IndexOf(CommandIndex.Begin, StringComparison.Ordinal);
        int end = doc.IndexOf(CommandIndex.End, StringComparison.Ordinal);
        // The slice includes both markers, as the built text does. A missing or reversed marker
        // gives an empty text, which differs from the index and also rules out writing.
        var current = begin >= 0 && end > begin ? doc[begin..(end + CommandIndex.End.Length)] : "";
        if (current == index) return;
        // Rewriting the notes is opt-in, and the test then passes. The length check matters
        // because Replace throws on an empty search text.
        if (Environment.GetEnvironmentVariable("WRITE_COMMAND_INDEX") == "1" && current.Length > 0)
        {
            File.WriteAllText(path, doc.Replace(current, index, StringComparison.Ordinal));
            return;
        }
        Assert.Fail("docs/architecture.md's command index differs from the catalogue; the section must read"
            + " (or run this test with WRITE_COMMAND_INDEX=1 to write it):\n\n" + index);
    }

    [Fact]
    public void The_index_names_the_reply_handler_each_builder_hands_on()
    {
        // Takes the first builder in table order when several share the code.
        string Of(string code) => CommandIndex.ReplyHandlerOf(ClientBuilders.All.First(b => b.Code == code).Method);
        Assert.Equal("NetController.OnResLockItem", Of("li"));
        Assert.Equal("NetController.OnCloseRaidDragon", Of("crd"));   // through a lambda that adds the failure action
        Assert.Equal("NetController.OnShowAd", Of("shad"));           // through a lambda that captures the boost kind
        Assert.Equal("RuneTransPanel.OnResTransRune", Of("tr"));      // a screen's own builder
        Assert.Equal("none", Of("sa"));                               // sent without a reply handler
    }

    [Fact]
    public void Every_reply_member_the_catalogue_names_is_one_its_reply_handler_reads()
    {
        var missing = new List<string>();
        foreach (var group in ClientBuilders.All.GroupBy(b => b.Code))
        {
            var entry = CommandCatalog.Of(group.Key);
            var handlers = group.Select(b => CommandIndex.ReplyHandlerMethod(b.Method)).OfType<System.Reflection.MethodBase>().ToList();
            // With no reply handler found for any builder of the code, the entry must name no
            // reply members.
            if (handlers.Count == 0)
            {
                Assert.Empty(entry.Reply);
                continue;
            }
            // Pools the texts of all handlers of the code, so a member passes if any one of them
            // reaches it. Any literal in reach counts, which is looser than the member reads used
            // in the opposite check.
            var texts = handlers.SelectMany(h => CommandIndex.TextsReachedFrom(h)).ToHashSet();
            missing.AddRange(entry.Reply.Where(r => !CommandIndex.Reaches(texts, r)).Select(r => group.Key + "." + r));
        }
        Assert.Empty(missing);
    }

    [Fact]
    public void The_members_a_handler_reads_are_its_own_reads_of_res_not_those_of_the_records_inside()
    {
        // GetMethod by name finds public methods only and throws on overloads, so a handler named
        // here must be public and have a single form.
        System.Reflection.MethodBase Handler(string name) => typeof(NetController).GetMethod(name)!;
        // through a lambda, one member as a parameter's default ("hNo"), one through an optional reader
        Assert.Equal(["afterIRNo", "beforeIRNo", "hNo"], CommandIndex.MembersReadBy(Handler(nameof(NetController.OnResEquipItem))));
        // the item record inside "item" reads "r_no" and "i_no" itself: those are no reply members
        Assert.Equal(["item"], CommandIndex.MembersReadBy(Handler(nameof(NetController.OnResReplaceItem))));
        // a reader handed over as a method group
        Assert.Equal(["members", "myInfo", "rankInfo", "seasonInfo"], CommandIndex.MembersReadBy(Handler(nameof(NetController.OnResGetGuildRaidInfo))));
        // "res" itself handed to the settings record, which reads a member per setting and keys made from a beginning
        var settings = CommandIndex.MembersReadBy(Handler(nameof(NetController.OnSetPref)));
        Assert.Contains("raid_auto_skill", settings);
        // The star is added when the reader's parameter is named "prefix"; Names strips it and
        // looks for any member that begins with the rest.
        Assert.Contains("dism_grade_*", settings);
        Assert.True(CommandIndex.Names(["dism_grade_1"], "dism_grade_*"));
        Assert.False(CommandIndex.Names(["dism_new"], "dism_grade_*"));
    }

    /// <summary>
    /// Trailing digits are cut and the rest must end in an underscore: dism_grade_1 gives
    /// dism_grade_, which is in the set. The bare beginning matches directly, dism_new has no such
    /// ending, and grade_1 gives grade_, which is not in the set.
    /// </summary>
    [Theory]
    [InlineData("dism_grade_1", true)]
    [InlineData("dism_grade_", true)]
    [InlineData("dism_new", false)]
    [InlineData("grade_1", false)]
    public void A_member_made_from_a_key_beginning_is_reached_through_that_beginning(string member, bool reached) =>
        Assert.Equal(reached, CommandIndex.Reaches(new HashSet<string> { "dism_grade_" }, member));

    [Fact]
    public void Every_reply_member_its_reply_handler_reads_is_one_the_catalogue_names()
    {
        var unnamed = new List<string>();
        foreach (var group in ClientBuilders.All.GroupBy(b => b.Code))
        {
            var entry = CommandCatalog.Of(group.Key);
            // Each handler is checked alone against the entry its code shares, and Distinct keeps
            // a handler used by several builders from being reported twice. The member "rs" is
            // exempt, so entries need not name it.
            foreach (var handler in group.Select(b => CommandIndex.ReplyHandlerMethod(b.Method)).OfType<System.Reflection.MethodBase>().Distinct())
                unnamed.AddRange(CommandIndex.MembersReadBy(handler).Where(m => m != "rs" && !CommandIndex.Names(entry.Reply, m))
                    .Select(m => $"{group.Key}.{m} (read by {handler.DeclaringType!.Name}.{handler.Name})"));
        }
        Assert.True(unnamed.Count == 0, "read by the reply handler but not named by the catalogue entry:\n" + string.Join("\n", unnamed));
    }

    internal static string RepoRoot()
    {
        // Climbs from the test output folder to the nearest folder that holds src/Game; above the
        // drive's root Parent is null, which ends the loop and leads to the throw.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (Directory.Exists(Path.Combine(dir.FullName, "src", "Game"))) return dir.FullName;
        throw new DirectoryNotFoundException("the repository root (with src/Game) is not above the test folder");
    }
}
