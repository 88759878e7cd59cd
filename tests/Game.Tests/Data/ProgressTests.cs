/*
 * Pins how quest and achievement counters move, when a change reports that a goal was reached, and
 * how the matching messages read. The counting cases build a record directly in a chosen state,
 * change its count, and check the returned flag together with the stored count, because a count
 * may move without an announcement. Records without a configuration row go through InitData
 * instead, since that call receives the table of rows.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Game.Data;

namespace Game.Tests.Data;

public class ProgressTests
{
    private static Quest QuestAt(int goal, int cnt) =>
        new() { cfgQuest = new CfgQuest { no = 1, limitVal = goal }, cnt = cnt };

    /// <summary>
    /// reward also selects the current goal in step: 0 aims at 10 and 1 at 50, while 5 lies past
    /// the end and means that no goal is left.
    /// </summary>
    private static Achieve AchieveAt(int reward, int cnt, bool shown = true) => new()
    {
        cfgAchieve = new CfgAchieve { no = 1, isShow = shown, step = [10, 50, 100, 500, 1000] },
        reward = reward,
        cnt = cnt,
    };

    [Fact]
    public void A_quest_counts_past_its_goal_once_and_then_stays()
    {
        var q = QuestAt(10, 9);
        Assert.True(q.UpdateData(5));
        Assert.Equal(14, q.cnt);
        Assert.False(q.UpdateData(5));
        Assert.Equal(14, q.cnt);
        // A quest that starts exactly on its goal is already done, so further progress must not
        // report it again.
        Assert.False(QuestAt(10, 10).UpdateData(1));
    }

    /// <summary>
    /// True needs a count that moves from below the current goal to it or past it. With reward 1
    /// the goal is 50, so 40 + 20 announces, but 60 + 200 started beyond it. The row 0 + 10 shows
    /// that landing exactly on the goal is enough.
    /// </summary>
    [Theory]
    [InlineData(1, 40, 20, true, 60)]
    [InlineData(1, 60, 200, false, 260)]
    [InlineData(5, 999, 5, false, 1004)]
    [InlineData(0, 0, 10, true, 10)]
    [InlineData(0, 0, 9, false, 9)]
    public void Achievement_steps_are_announced_on_the_crossing_change_only(int reward, int cnt, int add, bool announced, int after)
    {
        var a = AchieveAt(reward, cnt);
        Assert.Equal(announced, a.UpdateData(add));
        Assert.Equal(after, (int)a.cnt);
    }

    [Fact]
    public void All_rewarded_achievements_read_the_last_goal_and_never_announce()
    {
        var a = AchieveAt(5, 0);
        Assert.True(a.IsAllClear());
        Assert.Equal(new BigInteger(1000), a.GetMaxCnt());
        Assert.False(a.UpdateDataNoneAdd(5000));
    }

    [Fact]
    public void Setting_a_lower_count_lowers_it_quietly_and_hidden_achievements_never_count()
    {
        var a = AchieveAt(1, 70);
        Assert.False(a.UpdateDataNoneAdd(20));
        Assert.Equal(20, (int)a.cnt);

        var hidden = AchieveAt(0, 0, shown: false);
        Assert.False(hidden.UpdateData(100));
        Assert.False(hidden.UpdateDataNoneAdd(100));
        Assert.Equal(0, (int)hidden.cnt);
    }

    [Fact]
    public void Records_without_a_configuration_row_never_count_or_announce()
    {
        var q = new Quest();
        q.InitData((JsonObject)JsonNode.Parse("""{"no":42,"rwd":0}""")!, new Dictionary<int, CfgQuest>(), 3);
        Assert.False(q.UpdateData(10));
        Assert.Equal(42, q.No);
        Assert.False(q.IsBadge);   // a goal of 0 the player could never see or clear

        var a = new Achieve();
        // The count argument cannot be parsed here and has to end up as 0 instead of throwing.
        a.InitData((JsonObject)JsonNode.Parse("""{"no":42,"rwd":0}""")!, new Dictionary<int, CfgAchieve>(), "not a number");
        Assert.Equal(0, (int)a.cnt);
        Assert.False(a.UpdateData(10));
        Assert.False(a.IsBadge);
    }

    [Fact]
    public void Toast_texts_survive_names_with_too_many_placeholders()
    {
        var q = QuestAt(10, 0);
        Assert.Equal("[Kill 10] daily quest complete!", q.GetClearText("Kill {0}"));
        // One argument cannot fill {1}, so the name appears unformatted inside the message.
        Assert.Equal("[Kill {0} {1}] daily quest complete!", q.GetClearText("Kill {0} {1}"));
        Assert.Equal("[Gold 1A] achievement reached!", AchieveAt(0, 0).GetClearText("Gold {0}", "1A"));
    }
    // What counts each daily quest: 1 a kill, 2 a god skill, 3 a tap of the god, 4 a dragon raid entry, 5 an
    // item gained. The quest's name must say the same thing, or "1/3" shows after something else was done.
    [Theory]
    [InlineData(1, "monsters")]
    [InlineData(2, "god skills")]
    [InlineData(3, "Tap the god")]
    [InlineData(4, "dragon raid")]
    [InlineData(5, "items")]
    public void Each_daily_quest_is_named_after_what_counts_it(int no, string words) =>
        Assert.Contains(words, Game.Framework.VQ_Lang.LoadDefault("English").GetText("QUEST_NAME_" + no));
}
