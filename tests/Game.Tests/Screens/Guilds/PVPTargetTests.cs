/*
 * Exercises the list of opponents for player fights from the request to the press that starts a
 * fight. A test pushes the layer, which sends "gpvpul", then plays the server by passing a
 * "vsUserList" reply to Net.OnGetPVPUserList. Rows are read after further host steps, and the
 * fields sent for "epvp" are compared with what the reply held. User numbers tie the parts
 * together: a row whose number equals Data.userNo is the player's own.
 */
using Game.Data;
using Game.Framework;
using Game.Screens.Guild;

namespace Game.Tests.Screens.Guilds;

public sealed class PVPTargetTests : GuildScreenWorld
{
    /// <summary>
    /// The score argument brings its own leading comma, so passing "" drops "scoreInfo" and still
    /// leaves valid JSON.
    /// </summary>
    private static string Opponent(int userNo, string nick, string score = ",\"scoreInfo\":{\"order\":3,\"win\":12,\"lose\":8}") =>
        $$"""{"user":{"user_no":{{userNo}},"nick":"{{nick}}","god_icon":2},"rankInfo":{"tier":9,"score":1040}{{score}} }""";

    private PVPTargetLayer OpenList()
    {
        var go = W.Layers.PushLayer(UIName.PVPTargetLayer);
        W.Host.Step(2);
        return go.GetComponent<PVPTargetLayer>()!;
    }

    [Theory]
    [InlineData(0, "uiRaidRankNoList")]
    [InlineData(1, "uiPVPRetarget")]
    [InlineData(2, "")]
    public void The_notice_reads_loading_until_the_reply_then_follows_the_count(int count, string key)
    {
        var list = OpenList();
        Assert.True(W.WasSent("gpvpul"));
        Assert.Equal(PVPTargetLayer.LoadingText, list.noListText!.Text);
        // Count 2 gives opponents 50 "N0" and 51 "N1"; count 0 joins to nothing and the reply
        // holds an empty array.
        var rows = string.Join(",", Enumerable.Range(0, count).Select(i => Opponent(50 + i, "N" + i)));
        Net.OnGetPVPUserList(Reply($"\"vsUserList\":[{rows}]"));
        Assert.Equal(key.Length == 0 ? "" : VQ_Lang.GetText(key), list.noListText.Text);
    }

    [Fact]
    public void Rows_show_order_tier_score_and_scores_and_the_player_green()
    {
        Data.userNo = 42;
        var list = OpenList();
        Net.OnGetPVPUserList(Reply($"\"vsUserList\":[{Opponent(42, "Me")},{Opponent(50, "Ann", "")}]"));
        W.Host.Step(2);
        var rows = Cells<PVPTargetCell>(list.listView);
        Assert.Equal(("3", "1040", VQ_Lang.Format("uiPVPWinLoseScore", 12, 8)), (rows[0].orderText!.Text, rows[0].scoreText!.Text, rows[0].winloseText!.Text));
        Assert.Equal(RankRows.OwnColor, rows[0].nickText!.Color);
        Assert.Equal(Engine.Color.White, rows[1].nickText!.Color);
        // Without "scoreInfo" the row shows what the fight will send.
        Assert.Equal(("1", VQ_Lang.Format("uiPVPWinLoseScore", 0, 0)), (rows[1].orderText!.Text, rows[1].winloseText!.Text));
        Assert.Equal(VQ_Lang.GetText("uiPVPFight"), rows[1].fightText!.Text);
    }

    [Theory]
    [InlineData(true, "3", "12", "8")]
    [InlineData(false, "1", "0", "0")]
    public void Fight_sends_the_opponent_and_its_scores_in_order_and_closes_the_list_at_once(bool withScores, string order, string win, string lose)
    {
        Data.BestWave = 250;
        W.Layers.PushLayer(UIName.SubBattleLayer);
        W.Host.Step(2);
        var list = OpenList();
        Net.OnGetPVPUserList(Reply($"\"vsUserList\":[{(withScores ? Opponent(50, "Ann") : Opponent(50, "Ann", ""))}]"));
        W.Host.Step(2);
        var row = Cells<PVPTargetCell>(list.listView)[0];
        row.OnClickFightBtn();
        // Checked without a host step in between, so the layer has to leave the stack within the
        // press itself.
        Assert.Null(W.Layers.GetLayer(UIName.PVPTargetLayer));
        Assert.Equal([new("vsUn", "50"), new("vso", order), new("wsc", win), new("lsc", lose)], W.LastSent("epvp"));
        // A second press on the closed list sends nothing more.
        row.OnClickFightBtn();
        W.Host.Step(2);
        Assert.Single(W.Handler.Requests, r => r.Field("aKey") == "epvp");
    }

    [Fact]
    public void A_list_reply_after_the_list_closed_changes_nothing()
    {
        var list = OpenList();
        // The reference taken before the pop lets the test look into the closed layer's userList
        // when the late reply arrives.
        W.Layers.PopLayer(false, false);
        W.Host.Step(2);
        Net.OnGetPVPUserList(Reply($"\"vsUserList\":[{Opponent(50, "Ann")}]"));
        Assert.Empty(list.userList);
    }
}
