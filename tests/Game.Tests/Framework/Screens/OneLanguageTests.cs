using System.Text.RegularExpressions;
using Engine.Ui;
using Game.Data;
using Game.Framework;

namespace Tests.Framework.Screens;

/// <summary>
/// The English game draws no Korean: every screen, as built and started, and every text of the table the
/// toasts and dialogs are made from. Texts reach the screens through the table, so a Korean text written
/// into the program itself shows here too.
/// </summary>
public sealed partial class OneLanguageTests : ScreenFixture
{
    [GeneratedRegex(@"[\u1100-\u11FF\u3130-\u318F\uAC00-\uD7A3]")]
    private static partial Regex Hangul();

    private List<string> KoreanLabels() =>
        Host.Scene.FindObjectsOfType<Label>(includeInactive: true)
            .Where(l => Hangul().IsMatch(l.Text ?? ""))
            .Select(l => l.GameObject.Name + ": " + l.Text).ToList();

    [Fact]
    public void The_start_up_and_main_screens_draw_no_korean_with_the_english_table()
    {
        Assert.Equal("English", VQ_Lang.Table.currentLangCode);
        Host.Step(2);
        Assert.Empty(KoreanLabels());
        StartAtMain();
        Host.Advance(1f);
        Assert.Empty(KoreanLabels());
    }

    [Theory]
    [MemberData(nameof(ScreensOverMain))]
    public void Every_screen_draws_no_korean_with_the_english_table(UIName id)
    {
        OpenOverMain(id);
        Assert.Empty(KoreanLabels());
    }

    [Fact]
    public void No_text_of_the_english_table_is_korean_and_every_row_has_exactly_its_key_and_its_english()
    {
        var table = VQ_Lang.LoadDefault("English");
        Assert.DoesNotContain(table.tokens, k => Hangul().IsMatch(table.GetText(k)));
        // A text with an unquoted comma would spill into a column of its own.
        Assert.Equal(["English"], table.langCodes);
        Assert.Empty(table.Problems);
    }

    [Fact]
    public void The_completion_toasts_of_quests_and_achievements_are_english()
    {
        var quest = new Quest();
        var achieve = new Achieve();
        Assert.Equal("[Defeat 10 monsters] daily quest complete!", quest.GetClearText("Defeat 10 monsters"));
        Assert.Equal("[Collect 1A gold] achievement reached!", achieve.GetClearText("Collect {0} gold", "1A"));
    }

    [Fact]
    public void The_program_itself_writes_no_korean_text()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Game.slnx"))) dir = dir.Parent;
        Assert.NotNull(dir);
        var found = new List<string>();
        foreach (var project in new[] { "Game", "Engine", "Engine.Raylib", "Game.Desktop", "Game.Rules" })
        {
            var root = Path.Combine(dir!.FullName, "src", project);
            foreach (var file in Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories))
            {
                if (file.Contains(Path.DirectorySeparatorChar + "obj" + Path.DirectorySeparatorChar)) continue;
                var lines = File.ReadAllLines(file);
                for (int i = 0; i < lines.Length; i++)
                    if (Hangul().IsMatch(lines[i])) found.Add(Path.GetRelativePath(dir.FullName, file) + ":" + (i + 1));
            }
        }
        Assert.Empty(found);
    }
}
