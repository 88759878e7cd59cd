/*
 * Opens one screen per service command in a prepared game world and hands its command button to a
 * shared round runner. Each theory row starts with the command's key, and that first word does
 * double duty: Open switches on it to choose the screen, and the test passes it to
 * SettledRounds.Run together with the button. Open first puts the player data, or a hand-written
 * server reply, in a state where the button exists, because the buttons in list rows can only be
 * looked up once their row is there.
 */
using System.Text.Json.Nodes;
using Engine.Ui;
using Game.Data;
using Game.Framework;
using Game.Screens.Guild;
using Game.Screens.Shop;
using Game.Tests.Net;

namespace Game.Tests.Shop;

/// <summary>
/// Each command button of the mailbox, quest, achievement, attendance, notice, rank and guild screens, refused
/// and then failed: it works again after every outcome and nothing of the player state changed.
/// </summary>
public sealed class SettledServiceCommandTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each theory row, so the data one case plants in
    /// this world is not seen by the next.
    /// </summary>
    private readonly ShopWorld _s = new();

    public void Dispose() => _s.Dispose();

    /// <summary>
    /// The words after the key only make the test name readable. A new row needs a matching case in
    /// Open, or Open throws.
    /// </summary>
    public static TheoryData<string> Buttons => new()
    {
        "gp mail", "gqr quest", "gar achievement", "sad attendance", "ntc notice page",
        "grdsr raid season reward", "gpvpsr fight season reward", "ggrsr guild raid season reward", "sug guild application",
    };

    [Theory]
    [MemberData(nameof(Buttons))]
    public void A_refused_or_failed_command_gives_its_button_back_and_changes_nothing(string which)
    {
        var button = Open(which);
        _s.Host.Step();
        // Opening the screen may have left the loading layer up, so it is hidden by hand and the
        // rounds start from a screen without it.
        _s.Layers.loadingLayer!.SetActive(false);
        SettledRounds.Run(_s.Host, _s.W.Handler, button, which.Split(' ')[0], () => SettledRounds.PressAt(_s.Host, button));
    }

    /// <summary>
    /// Begins with a comma because Season splices it in directly after the closing brace of
    /// seasonInfo.
    /// </summary>
    private const string LastSeason = ",\"beforeMyRankInfo\":{\"score\":9,\"rank\":8,\"tier\":2,\"percent\":0,\"is_receive\":0}";

    /// <summary>
    /// The body shared by the raid and fight rank replies. The season ends an hour after the
    /// current server time, so it is still running, while the reward belongs to the season before
    /// it, whose is_receive is 0.
    /// </summary>
    private string Season() =>
        $$"""
        "seasonInfo":{"season":7,"start_date":0,"end_date":{{_s.Data.serverTime + 3600}} }{{LastSeason}},"userList":[]
        """;

    private Button Open(string which)
    {
        var net = _s.W.Net;
        switch (which.Split(' ')[0])
        {
            case "gp":
            {
                var post = _s.Push<PostLayer>(UIName.PostLayer);
                // Opening the mailbox must itself ask for the list. The reply is then fed straight
                // to the handler, with one unclaimed mail so that Single finds exactly one row.
                Assert.True(_s.W.WasSent("gpl"));
                net.OnGetPostList(ShopWorld.Reply($$"""
                    "postList":[{"r_no":7,"rwd_no":101,"cnt":30,"is_receive":0,"msg":"Mail","limit_date":{{ShopWorld.Wednesday + 86400}}}]
                    """));
                _s.Host.Step();
                return ShopWorld.Rows<PostCell>(post.listView!).Single().receiveBtn!;
            }
            case "gqr":
            {
                _s.Data.quests.Clear();
                // The count of 12 is past the limit of 10, so the quest is complete when its row
                // is built.
                _s.Data.quests[1] = new Quest { cfgQuest = new CfgQuest { no = 1, limitVal = 10 }, cnt = 12 };
                var layer = _s.Push<QuestLayer>(UIName.QuestLayer);
                return ShopWorld.Rows<QuestCell>(layer.listView!).Single(c => c.quest?.No == 1).rewardBtn!;
            }
            case "gar":
            {
                // A count of 25 has passed the steps 10 and 20 but not 30, while reward stands at
                // 1, so one passed step is still ahead of it.
                _s.Data.achieves[4] = new Achieve { cfgAchieve = new CfgAchieve { no = 4, isShow = true, step = [10, 20, 30, 40, 50] }, cnt = 25, reward = 1 };
                var layer = _s.Push<AchievementLayer>(UIName.AchievementLayer);
                return ShopWorld.Rows<AchievementCell>(layer.listView!).Single(c => c.achieve?.No == 4).rewardBtn!;
            }
            case "sad":
            {
                _s.Data.AttendDay = 1;
                // The last attendance lies one day, 86400 seconds, before the world's Wednesday,
                // so today's is still open.
                _s.Data.AttendDate = (int)(ShopWorld.Wednesday - 86400);
                return _s.Push<AttendLayer>(UIName.AttendLayer).receiveBtn!;
            }
            case "ntc":
            {
                var board = _s.Push<NoticeLayer>(UIName.NoticeLayer);
                // The reply says isEnd 0, and the button wanted sits on the extra row marked
                // isMoreCell, not on the notice itself. The condition makes sure the notice has
                // reached the list before rows are read.
                _s.Answer("ntc", """
                    "isEnd":0,"notice":[{"no":9,"subject":"Notice 9","content":"Text 9","reg_date":1773230400}]
                    """, () => board.noticeList.Count > 0);
                return ShopWorld.Rows<NoticeCell>(board.noticeListView!).Single(c => c.notice.isMoreCell).moreBtn!;
            }
            case "grdsr":
            {
                var layer = _s.Push<RaidRankLayer>(UIName.RaidRankLayer);
                net.OnGetRaidRankList(ShopWorld.Reply(Season()));
                return layer.rewardBtn!;
            }
            case "gpvpsr":
            {
                var layer = _s.Push<PVPRankLayer>(UIName.PVPRankLayer);
                net.OnGetPVPRankList(ShopWorld.Reply(Season()));
                return layer.rewardBtn!;
            }
            case "ggrsr":
            {
                // The player's guild must be set before the screen opens. Its number 7 matches
                // g_no in both the previous ranking and the guild list below.
                _s.Data.csGuild = new Guild { no = 7, pos = 1 };
                var layer = _s.Push<GuildRaidRankLayer>(UIName.GuildRaidRankLayer);
                // This reply goes to the layer itself instead of the net controller, and its claim
                // flag is named is_raid_receive, unlike is_receive in the other two rankings.
                layer.OnResGetGuildRaidRankList(ShopWorld.Reply("""
                    "seasonInfo":{"season":5,"start_date":0,"end_date":9999999999},
                    "beforeMyRankInfo":{"g_no":7,"score":3,"rank":8,"tier":2,"percent":0,"is_raid_receive":0},
                    "guildList":[{"g_no":7,"g_name":"Ours","g_lv":3,"mark":2,"raidRankInfo":{"rank":1,"tier":1,"lv":6,"hp":25.5}}]
                    """));
                return layer.rewardBtn!;
            }
            case "sug":
            {
                for (int no = 1; no <= 4; no++) _s.Data.cfgGuildMarks[no] = new CfgGuildMark { no = no, type = "FREE", cond = 0 };
                var tab = _s.Push<GuildLayer>(UIName.GuildLayer);
                // One guild is offered, so the panel for players without a guild shows a single
                // row and Single can pick its button.
                net.OnGetGuildInfo(ShopWorld.Reply("""
                    "gList":[{"g_no":8,"g_name":"Bears","g_lv":1,"mark":1,"mb_cnt":3,"maxMBCnt":30,"notice":"hi","wave_cond":1,"sign_type":0}]
                    """));
                _s.Host.Step();
                var list = tab.csNoGuildPanel!.listView!;
                return list.ShownCells.Select(c => c.Cell.GetComponent<GuildCell>()!).Single().signUpBtn!;
            }
        }
        throw new ArgumentException(which);
    }
}
