/*
 * Checks the values that skills, runes and pet skills hand to their description texts. Each test
 * builds a record from a table row and a level, asks it for its arguments and compares them with
 * numbers worked out by hand, in single precision where the game calculates that way. The order
 * and number of the arguments matter, because the texts take them by position.
 */
using Game.Data;

namespace Game.Tests.Data;

public class DescriptionTests
{
    /// <summary>
    /// The record's cool-down of 11.5 differs from the row's 12 on purpose, so a test can tell
    /// which of the two is shown.
    /// </summary>
    private static Skill SkillAt(int no, int lv, int baseVal = 300, int add = 20, int sub = 10, int buffNo = 0, int buffVal = 0, float buffTime = 0) => new()
    {
        cfgSkill = new CfgSkill { no = no, baseVal = baseVal, addVal = add, subVal = sub, buffNo = buffNo, buffVal = buffVal, buffTime = buffTime, maxCoolTime = 12f },
        lv = lv,
        maxCoolTime = 11.5f,
    };

    /// <summary>
    /// Level 3 gives 300 + 20 x (3 - 1) = 340, and the clone at level 4 gives 360. The original is
    /// read again at the end to show that raising the clone's level left it alone.
    /// </summary>
    [Fact]
    public void Hero_skill_descriptions_use_the_record_level_so_a_clone_previews_the_next()
    {
        var s = SkillAt(10, 3, buffNo: 4, buffVal: 5, buffTime: 100);
        // 340 x 0.01 in single precision is 3.3999999, not the literal 3.4
        Assert.Equal(new object[] { 340 * 0.01f, 1.1f, 11.5f }, s.DescArgs());
        var next = s.CloneObject();
        next.lv++;
        Assert.Equal(360 * 0.01f, (float)next.DescArgs()[0]);
        Assert.Equal(340 * 0.01f, (float)s.DescArgs()[0]);
    }

    [Theory]
    [InlineData(11, 2)]
    [InlineData(102, 2)]
    [InlineData(31, 3)]
    [InlineData(203, 2)]
    [InlineData(300, 1)]
    [InlineData(408, 1)]
    public void Each_skill_number_has_its_own_values(int no, int count) =>
        Assert.Equal(count, SkillAt(no, 2).DescArgs().Length);

    // Whirlwind (11) only casts its attack cut on every enemy: its row has no damage (base and add 0), so its
    // text names no damage multiple, which would read "0x" at every level.
    [Fact]
    public void Whirlwind_describes_the_attack_cut_it_casts_and_no_damage()
    {
        var row = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Assets", "Tables", "CFG_SKILL.json")))!
            ["cfgData"]!.AsArray().First(r => (int)r!["no"]! == 11)!;
        Assert.Equal((0, 0), ((int)row["base_val"]!, (int)row["add_val"]!));
        var text = Game.Framework.VQ_Lang.LoadDefault("English").GetText("SKILL_DESC_11");
        var s = SkillAt(11, 7, baseVal: 0, add: 0);
        s.maxCoolTime = 20f;
        Assert.Equal("Weakens the attack of every enemy. Cool-down 20s", DataText.Format(text, s.DescArgs()));
    }

    /// <summary>
    /// One zero rather than an empty array, so a text with a single placeholder can still be
    /// filled.
    /// </summary>
    [Fact]
    public void A_skill_outside_the_table_describes_itself_with_zero()
    {
        Assert.Equal(new object[] { 0 }, SkillAt(999, 4).DescArgs());
    }

    [Fact]
    public void God_passive_descriptions_preview_the_given_skill()
    {
        // 202: value x 0.01 + 1 in single precision; 300: the power-law multiplier x 0.01
        Assert.Equal(1.3f, (float)SkillAt(202, 3, baseVal: 10, add: 10).DescArgs()[0]);
        Assert.Equal(0.11f, (float)SkillAt(300, 1, baseVal: 10, add: 50).DescArgs()[0]);
        // 404: the level-up discount of the previewed level
        Assert.Equal(3, SkillAt(404, 3, baseVal: 1, add: 1).DescArgs()[0]);
    }

    /// <summary>
    /// The enchant counts in full, not less one as a skill level does: 0.5 + 0.2 x 3 = 1.1 and 5 +
    /// 1 x 2 = 7. The second argument is the gain for each enchant.
    /// </summary>
    [Theory]
    [InlineData(10, "COOL_DOWN", 1.1f)]
    [InlineData(11, "SPECIAL", 7f)]
    public void Rune_descriptions_show_the_cut_or_the_value_at_the_current_enchant(int no, string type, float expected)
    {
        var r = new Rune { cfgRune = new CfgRune { no = no, ruType = type, baseVal = no == 10 ? 0.5f : 5f, addVal = no == 10 ? 0.2f : 1f }, enchant = no == 10 ? 3 : 2 };
        var args = r.DescArgs()!;
        Assert.Equal(expected, (float)args[0], 4);
        Assert.Equal(r.cfgRune.addVal, args[1]);
    }

    /// <summary>
    /// The numbers just outside both ends give an empty string, not null.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(26)]
    public void Runes_outside_one_to_twenty_five_have_no_description(int no) =>
        Assert.Equal("", new Rune { cfgRune = new CfgRune { no = no } }.GetDesc());

    [Fact]
    public void Pet_skill_one_also_tells_the_extra_rebirth_points_at_the_wave()
    {
        var p = new PatSkill { cfgSkill = new CfgPatSKill { no = 1, baseVal = 50, addVal = 10 }, lv = 1 };
        Assert.Equal(new object[] { 0.5f, 355 }, p.DescArgs(1000));
        // 105 + 5 x (3 - 1) = 115, shown as 1.15. The wave is passed here too but adds no second
        // value.
        var element = new PatSkill { cfgSkill = new CfgPatSKill { no = 3, baseVal = 105, addVal = 5 }, lv = 3 };
        Assert.Equal(new object[] { 1.15f }, element.DescArgs(1000));
    }
}
