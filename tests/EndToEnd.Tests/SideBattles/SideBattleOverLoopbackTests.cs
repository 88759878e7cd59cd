/*
 * Opens the side-battle hub and the raid, guild raid and wave rankings against a development
 * server and checks the shown values against its database. StartAsync starts the server on a
 * movable clock, sets the clock to Now and logs a new player in without the start-up screens. The
 * tests then write server rows by SQL, set the matching client fields where a screen reads them,
 * open a layer with Push and wait with Until. The order matters: the login comes before those
 * rows, so the client does not learn of them by itself.
 */
using Engine;
using Game.Data;
using Game.Framework;
using Game.Net;
using Game.Screens.Guild;
using EndToEnd.Tests.Guilds;
using EndToEnd.Tests.HeroesModesAndAccounts;

namespace EndToEnd.Tests.SideBattles;

/// <summary>
/// The side-battle tab against the development server over loopback: the hub's frames and locks, entering
/// the dragon raid through it, the rankings, and the guild raid season reward taken once and only once.
/// </summary>
public sealed class SideBattleOverLoopbackTests
{
    /// <summary>
    /// The server's clock and the expected season numbers both come from this one instant, so the
    /// results do not depend on the day the tests run.
    /// </summary>
    private static readonly DateTimeOffset Now = new(2026, 12, 27, 9, 0, 0, TimeSpan.Zero);
    // The store was started a week before Now (StartAsync): Now lies in its second season.
    private static int Season => DevServer.PlayerState.Season(Now.ToUnixTimeSeconds(), DevServer.PlayerState.SeasonWeek(Now.ToUnixTimeSeconds()) - 1);

    /// <summary>
    /// Stops pumping as soon as any dialog is open and then checks the condition once more. An
    /// unexpected alert therefore fails at once with its text and not after 10 seconds, while a
    /// test that waits for the alert itself still passes.
    /// </summary>
    private static void Until(ClientAndServer c, Func<bool> condition, string what) =>
        Assert.True(c.Host.PumpUntil(() => condition() || c.Dialog is not null, 10) && condition(), $"{what}; dialog: {c.Dialog}");

    private static T Push<T>(ClientAndServer c, UIName id) where T : Component
    {
        var go = VQ_Layer.Instance!.PushLayer(id);
        c.Host.Step(2);
        return go.GetComponent<T>()!;
    }

    private static async Task<ClientAndServer> StartAsync()
    {
        // The server first starts a week before Now, so last season (a season reward's) exists.
        var clock = new MovableClock(Now.AddDays(-7));
        // The server has to start while the clock still shows the earlier week. Moving the clock
        // first would leave no last season, and the season reward test needs one.
        var c = await ClientAndServer.StartAsync(clock);
        clock.Now = Now;
        c.StartClient();
        var res = c.Send(ClientAndServer.Map("lgn", true, "id", "", "em", Util.EncryptWithPHP("", VQ_Net.KEY_AES), "cliVer", StaticSet.APP_VERSION))["res"]!;
        // The number and token from the reply are stored in the client's data; the tests also use
        // the number as the key for their SQL.
        c.Data.UserNo = (int)res["un"]!;
        c.Data.UserToken = (string)res["ut"]!;
        c.Data.csGod!.SetJsonData(res.AsObject());
        return c;
    }

    [Fact]
    public async Task The_hub_locks_the_raid_below_wave_fifteen_and_enters_it_at_fifteen()
    {
        await using var c = await StartAsync();
        var d = c.Data;
        // The wave is set on both sides because each has its own check: the client's value decides
        // which button the hub shows, the server's row decides whether the raid request is
        // refused.
        d.BestWave = 14;
        c.Exec("UPDATE users SET best_wave=14 WHERE user_no=$u", ("$u", d.userNo));
        var hub = Push<SubBattleLayer>(c, UIName.SubBattleLayer);
        Until(c, () => hub.bgFramePVE!.ActiveSelf, "the hub's frames");
        Assert.True(hub.enterLockBtn!.GameObject.ActiveSelf);
        // A new player holds all 8 tickets, so the place of the refill timer shows FULL.
        Assert.Equal(("x8", "FULL"), (hub.ticketCnt!.Text, hub.remainTimeText!.Text));
        Assert.Equal("UNRANK", hub.myRankText!.Text);
        // The server refuses the raid below wave 15 too, whatever the client shows.
        NetController.Instance!.ReqEnterRaidDragon();
        Until(c, () => c.Dialog is not null, "the refusal");
        // The refusal must be closed before going on, because Until ends at any open dialog and
        // would fail the next wait.
        VQ_Layer.Instance!.GetLayer(UIName.AlertLayer)!.GetComponent<AlertLayer>()!.OnClickConfirmBtn();
        c.Host.Step(2);

        d.BestWave = 15;
        c.Exec("UPDATE users SET best_wave=15 WHERE user_no=$u", ("$u", d.userNo));
        // The lock is redrawn by the ticket timer. Calling it directly makes the new wave count at
        // once, without waiting for its next tick.
        hub.RemainTicketTimer();
        Assert.True(hub.enterBtn!.GameObject.ActiveSelf);
        hub.OnClickRaidEnterBtn();
        Until(c, () => d.gameMode == GameMode.DragonRaid, "the raid mode");
        c.Host.Step(30);
        Assert.Null(VQ_Layer.Instance.GetLayer(UIName.SubBattleLayer));
        // Entering costs one ticket on the server: 8 less 1 leaves 7.
        Assert.Equal(7, ModeTickets(c));
    }

    private static long ModeTickets(ClientAndServer c) =>
        c.Scalar<long>("SELECT raid_ticket FROM side_modes WHERE user_no=$u", ("$u", c.Data.userNo));

    [Fact]
    public async Task The_guild_raid_ranking_lists_the_guilds_and_its_season_reward_is_taken_once()
    {
        await using var c = await StartAsync();
        var d = c.Data;
        int me = d.userNo;
        // Diamonds and guild points start at zero on both sides, so the reward can be checked as
        // plain totals.
        c.Exec("UPDATE users SET dia=0, guild_point=0 WHERE user_no=$u", ("$u", me));
        c.Exec("INSERT INTO guilds(g_no, g_name, created_at) VALUES(1, 'Wolves', 0)");
        c.Exec("INSERT INTO guild_members(user_no, g_no, pos) VALUES($u, 1, 1)", ("$u", me));
        // Two raid rows tell the seasons apart: the ranking must show level 4 from the current
        // season, while the reward belongs to the season before, where the guild reached level 2.
        c.Exec("INSERT INTO guild_raids(g_no, season, lv, hp) VALUES(1, $s, 4, 30), (1, $p, 2, 10)", ("$s", Season), ("$p", Season - 1));
        c.Exec("INSERT INTO guild_raid_members(user_no, season, g_no, enter_cnt) VALUES($u, $p, 1, 1)", ("$u", me), ("$p", Season - 1));
        d.Dia = 0;
        d.GuildPoint = 0;
        // The login happened before the guild rows were written, so the client's guild is set by
        // hand to match them.
        d.csGuild = new Guild { no = 1, pos = 1, name = "Wolves" };

        var layer = Push<GuildRaidRankLayer>(c, UIName.GuildRaidRankLayer);
        Until(c, () => layer.guildList.Count == 1, "the guild list");
        Assert.Equal((1, 4, 1), (layer.guildList[0].raidRank, layer.guildList[0].raidLv, layer.guildList[0].raidTier));
        Assert.True(layer.rewardBtn!.Interactable);

        layer.OnClickRewardBtn();
        // The button goes off within the click itself, before any reply, which keeps a second
        // click from sending another claim.
        Assert.False(layer.rewardBtn.Interactable);
        // The reward's alert shows at once; the diamonds are credited as their fly-in launches.
        Assert.True(c.Host.PumpUntil(() => d.Dia == 2200, 10), $"the diamonds; dialog: {c.Dialog}");
        Assert.Equal(1300, d.GuildPoint);
        Assert.Equal((2200L, 1300L), (c.Scalar<long>("SELECT dia FROM users WHERE user_no=$u", ("$u", me)),
            c.Scalar<long>("SELECT guild_point FROM users WHERE user_no=$u", ("$u", me))));

        // A second claim is refused by the server and changes nothing on either side.
        layer.ReqGetGuildRaidSeasonReward();
        // There is no change to wait for, so a condition that stays false lets one second pass for
        // the refusal to arrive.
        c.Host.PumpUntil(() => false, 1);
        Assert.Equal((2200, 1300), (d.Dia, d.GuildPoint));
        Assert.Equal(2200L, c.Scalar<long>("SELECT dia FROM users WHERE user_no=$u", ("$u", me)));
    }

    [Fact]
    public async Task The_dragon_raid_and_wave_rankings_read_the_server_lists()
    {
        await using var c = await StartAsync();
        // The wave is changed on the server alone. A 77 in the player's own row therefore has to
        // come from the server's list and not from the client's data.
        c.Exec("UPDATE users SET best_wave=77 WHERE user_no=$u", ("$u", c.Data.userNo));
        var raid = Push<RaidRankLayer>(c, UIName.RaidRankLayer);
        Until(c, () => raid.currentPanel!.ActiveSelf, "the raid ranking");
        Assert.Equal(VQ_Lang.Format("uiRaidRankCurrentTitle", Season), raid.currentTitleText!.Text);
        Assert.False(raid.rewardBtn!.Interactable);
        // The raid ranking is taken off before the wave ranking is opened, so the two do not lie
        // over each other.
        VQ_Layer.Instance!.PopLayer(false, false);
        c.Host.Step(2);
        var wave = Push<WaveRankLayer>(c, UIName.WaveRankLayer);
        Until(c, () => wave.myRankCell!.GameObject.ActiveSelf, "the own row");
        Assert.Equal("77", wave.myRankCell!.scoreText!.Text);
    }
}
