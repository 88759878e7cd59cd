/*
 * Walks one window session through the side-battle screens, state by state. For the screens fed by
 * the server, a step stores reply text under its request name, pushes the layer, takes the shot
 * and pops everything; the reply must be in place before the layer or button that asks for it. The
 * result screens skip the requests: their closing replies go straight to NetController. Player
 * data, layers and replies are shared by the whole test, so a value set in one step stays for the
 * later ones until it is replaced.
 */
using System.Text.Json.Nodes;
using Engine.Hosting;
using Game.Data;
using Game.Framework;
using Game.Net;
using Game.Screens.Guild;

namespace Engine.Raylib.Tests;

/// <summary>
/// Opens the side-battle screens in the real window with server-shaped replies answered by a stand-in server
/// through the game's own transport, and saves one screenshot per state (SIDE_SHOTS chooses the folder).
/// Skipped where no display exists.
/// </summary>
[Collection("window")]
public class SideBattleScreenShotTests
{

    /// <summary>
    /// The session's server time and the base of the dates in the replies, so a season end such as
    /// Now + 5000 lies equally far ahead on whatever day the test runs.
    /// </summary>
    private const long Now = 1_798_416_000;

    /// <summary>
    /// Gives the members of the hub reply without outer braces. In this raw string double braces
    /// mark a value and single ones are plain JSON. raidRank is pasted in as it is after a comma,
    /// so it must hold at least one complete member. best only decides the daily tickets: 14 gives
    /// 0 and 250 gives 2, with the change at 60.
    /// </summary>
    private static string Hub(int best, int raidTickets, int pvpSeason, string raidRank) => $$"""
        "raidDragon":{"curTicket":{{raidTickets}},"curTicketDate":{{Now - 1000}},"chargeTime":3600,"lv":12,"seasonInfo":{"season":5},"rankInfo":{"x":0,{{raidRank}} } },
        "pveToday":{"ticket":{{(best >= 60 ? 2 : 0)}},"lv":9,"today":3},
        "pvp5VS5":{"curTicket":8,"curTicketDate":{{Now}},"chargeTime":1800,"seasonInfo":{"season":{{pvpSeason}} },"rankInfo":{"rank":101,"tier":9,"percent":37,"score":1240} }
        """;

    /// <summary>
    /// Builds one ranking row as JSON text. The nick is written by JsonValue, so quotes or markup
    /// in it cannot break the JSON. extra lands inside rankInfo and guild beside it, so each must
    /// start with a comma unless it is empty. god_icon stays within 1 to 5: user 43 gives 43 % 5 +
    /// 1 = 4.
    /// </summary>
    private static string User(int no, string nick, int rank, int tier, string extra, string guild = "") =>
        "{\"user_no\":" + no + ",\"nick\":" + JsonValue.Create(nick).ToJsonString() + ",\"god_icon\":" + (no % 5 + 1) +
        ",\"rankInfo\":{\"rank\":" + rank + ",\"tier\":" + tier + extra + "}" + guild + "}";

    [SkippableFact]
    public void Every_side_battle_screen_draws_with_real_content()
    {
        using var session = WindowShotSession.Open("side battles", "side", "SIDE_SHOTS");
        var server = session.PreparePlayer(Now);
        session.Data.serverTime = Now;
        var host = session.Host;
        var layers = session.Layers;
        var res = VQ_Res.Instance!;
        var d = session.Data;
        void Frames(int n) => session.Frames(n);
        void Shot(string name, int frames = 25) => session.Shot(name, frames);
        void PopAll() => session.PopAll();
        d.Dia = 350;
        // Guild number 7 is also in the replies below, so the rankings contain the player's own
        // guild.
        d.csGuild = new Guild { no = 7, pos = 1, name = "Wolves" };

        d.BestWave = 14;
        server.Replies["gsbi"] = Hub(14, 0, 1, "\"tier\":23,\"percent\":100");
        layers.PushLayer(UIName.SubBattleLayer);
        Shot("02-hub-locked-no-tickets-beta", 50);
        PopAll();
        // The same request name gets a new reply before the hub is pushed again. The best wave
        // goes both to the player data and to Hub, and the two should be changed together.
        d.BestWave = 250;
        server.Replies["gsbi"] = Hub(250, 7, 4, "\"rank\":12,\"tier\":3,\"percent\":0");
        layers.PushLayer(UIName.SubBattleLayer);
        Shot("01-hub-open", 50);
        PopAll();

        // The three rows cover a player with a guild, a nick holding markup, and a rank of 250;
        // the last two have no gInfo.
        server.Replies["grdrl"] = "\"seasonInfo\":{\"season\":5,\"start_date\":0,\"end_date\":" + (Now + 200000) + "},"
            + "\"beforeMyRankInfo\":{\"score\":9,\"rank\":8,\"tier\":2,\"percent\":0,\"is_receive\":0},\"userList\":["
            + string.Join(",", User(42, "Me", 1, 1, ",\"lv\":14,\"hp\":12.5,\"tm\":61.2", ",\"gInfo\":{\"g_no\":7,\"mark\":2,\"g_name\":\"Wolves\"}"),
                User(43, "<b>Ann</b>", 2, 2, ",\"lv\":12,\"hp\":80,\"tm\":90"), User(44, "Cleo", 250, 4, ",\"lv\":3,\"hp\":100,\"tm\":120")) + "]";
        layers.PushLayer(UIName.RaidRankLayer);
        Shot("03-raid-ranking-ranked", 40);
        PopAll();
        // Here beforeMyRankInfo is left out altogether, not just zeroed, and the list is empty.
        server.Replies["grdrl"] = "\"seasonInfo\":{\"season\":5,\"start_date\":0,\"end_date\":" + (Now + 200000) + "},\"userList\":[]";
        layers.PushLayer(UIName.RaidRankLayer);
        Shot("04-raid-ranking-unranked-empty", 40);
        PopAll();
        // is_receive is 1 here and 0 in the raid reply above, which gives the claimed state.
        server.Replies["gpvprl"] = "\"seasonInfo\":{\"season\":3,\"start_date\":0,\"end_date\":" + (Now + 5000) + "},"
            + "\"beforeMyRankInfo\":{\"score\":1100,\"rank\":130,\"tier\":5,\"percent\":7,\"is_receive\":1},\"userList\":["
            + string.Join(",", User(50, "Dax", 1, 1, ",\"score\":1500", ",\"gInfo\":{\"g_no\":3,\"mark\":3,\"g_name\":\"Bears\"}"),
                User(42, "Me", 2, 2, ",\"score\":1240", ",\"gInfo\":{\"g_no\":7,\"mark\":2,\"g_name\":\"Wolves\"}")) + "]";
        layers.PushLayer(UIName.PVPRankLayer);
        Shot("05-pvp-ranking-claimed", 40);
        PopAll();
        // User 42 is missing from userList and comes only in myRankInfo, so the player's own row
        // has to be drawn from there.
        server.Replies["gwvrl"] = "\"userList\":[" + string.Join(",", User(50, "Dax", 1, 1, ",\"score\":900"), User(51, "Eve", 2, 2, ",\"score\":640")) + "],"
            + "\"myRankInfo\":" + User(42, "Me", 3, 2, ",\"score\":250");
        layers.PushLayer(UIName.WaveRankLayer);
        Shot("06-wave-ranking-own-row", 40);
        PopAll();
        // The last guild has no raidRankInfo, the case of a guild without a raid result.
        // is_raid_receive is 0, which leaves the reward open for the button pressed next.
        server.Replies["ggrrl"] = "\"seasonInfo\":{\"season\":5,\"start_date\":0,\"end_date\":" + (Now + 90000) + "},"
            + "\"beforeMyRankInfo\":{\"g_no\":7,\"score\":3,\"rank\":8,\"tier\":2,\"percent\":0,\"is_raid_receive\":0},\"guildList\":["
            + "{\"g_no\":3,\"g_name\":\"Bears\",\"g_lv\":5,\"mark\":3,\"raidRankInfo\":{\"rank\":1,\"tier\":1,\"lv\":9,\"hp\":20}},"
            + "{\"g_no\":7,\"g_name\":\"Wolves\",\"g_lv\":3,\"mark\":2,\"raidRankInfo\":{\"rank\":2,\"tier\":2,\"lv\":6,\"hp\":55.5}},"
            + "{\"g_no\":9,\"g_name\":\"Newcomers\",\"g_lv\":1,\"mark\":1}]";
        var guildRank = layers.PushLayer(UIName.GuildRaidRankLayer).GetComponent<GuildRaidRankLayer>()!;
        Shot("07-guild-raid-ranking", 40);
        // Set before the click that asks for it. The ranking is not popped in between, because
        // guildRank must still be open to take the click.
        server.Replies["ggrsr"] = "\"rwdList\":[{\"addDia\":1900},{\"addGPoint\":1200}]";
        guildRank.OnClickRewardBtn();
        Shot("08-reward-alert", 40);
        PopAll();
        var table = layers.PushLayer(UIName.RankInfoLayer).GetComponent<RankInfoLayer>()!;
        table.SetTitle(1);
        Shot("09-rank-reward-table", 30);
        PopAll();
        layers.PushLayer(UIName.GuildRaidInfoLayer);
        Frames(3);
        layers.GetLayer(UIName.GuildRaidInfoLayer)!.GetComponent<GuildRaidInfoLayer>()!.SetInfoText(JsonNode.Parse(
            "{\"guildRaidStdTime\":0,\"guildRaidTime\":[{\"startTime\":43200,\"endTime\":50400},{\"startTime\":72000,\"endTime\":79200}]}")!.AsObject());
        Shot("10-guild-raid-reward-table", 30);
        PopAll();
        layers.PushLayer(UIName.TodayInfoLayer);
        Shot("11-daily-dungeon-info", 30);
        PopAll();
        // No reply may stand under this name, or the screen would get its list and the loading
        // state would be missed.
        server.Replies.Remove("gpvpul");
        layers.PushLayer(UIName.PVPTargetLayer);
        Shot("12-opponents-loading", 30);
        PopAll();
        // The third opponent has no scoreInfo, so the screen must also cope with a row without
        // order, wins and losses.
        server.Replies["gpvpul"] = "\"vsUserList\":["
            + "{\"user\":{\"user_no\":42,\"nick\":\"Me\",\"god_icon\":2},\"rankInfo\":{\"tier\":9,\"score\":1240},\"scoreInfo\":{\"order\":1,\"win\":12,\"lose\":8}},"
            + "{\"user\":{\"user_no\":60,\"nick\":\"<b>Rex</b>\",\"god_icon\":4},\"rankInfo\":{\"tier\":8,\"score\":1300},\"scoreInfo\":{\"order\":2,\"win\":15,\"lose\":6}},"
            + "{\"user\":{\"user_no\":61,\"nick\":\"Ivy\",\"god_icon\":1},\"rankInfo\":{\"tier\":10,\"score\":1100}}]";
        layers.PushLayer(UIName.PVPTargetLayer);
        Shot("13-opponents", 40);
        PopAll();
        // The result screens, mid count-up, then their meter sides after a flip.
        var m = d.dmgMeter ??= new Game.Battle.DamageMeter();
        // The meter may already exist, since it is only created when null; the reset clears it
        // before the sets are filled.
        m.ResetData();
        // Slots run from 1 to 5. Our normal damage rises with k while the enemy's falls: k = 1
        // gives 1000 against 7500, k = 5 gives 5000 against 1500.
        for (int k = 1; k <= 5; k++)
        {
            m.ourSet[k] = new Game.Battle.MeterSet { normalAtk = 1000 * k, skillAtk1 = 700 * k, skillAtk2 = 300 * k };
            m.enemySet[k] = new Game.Battle.MeterSet { normalAtk = 1500 * (6 - k), skillAtk1 = 400 * k, skillAtk2 = 200 * k };
        }
        m.godSet = new Game.Battle.MeterSet { normalAtk = 4000, skillAtk1 = 2500, skillAtk2 = 1200 };
        m.patSet = new Game.Battle.MeterSet { normalAtk = 1800 };
        // The totals are written by hand, not summed: our five sets, the god and the pat come to
        // 30000 + 7700 + 1800 = 39500. Changing a set does not change them.
        m.ourTotalDmg = 40000;
        m.enemyTotalDmg = 38000;
        d.Nickname = "Me";
        d.csEnemyGod = new God { enemeyNick = "<b>Rex</b>", enemyScore = 1300, enemyTier = 8, icon = 4, enemyUserNo = 60 };
        // Wraps the members in the res envelope with rs 0, the form in which the closing handlers
        // below take a reply, so no battle has to be played.
        JsonObject Close(string members) => JsonNode.Parse("{\"res\":{\"rs\":0," + members + "}}")!.AsObject();
        var net = NetController.Instance!;
        // hp 0.0 is the beaten dragon, the level-up case; the daily dungeon and guild raid replies
        // leave some hp. The meter button is pressed only after the counting shot, as it turns the
        // screen to its other side.
        net.OnCloseRaidDragon(Close("\"lv\":12,\"hp\":0.0,\"rankInfo\":{\"tier\":3,\"rank\":40,\"percent\":0},\"baseDP\":35,\"subDP\":12"));
        Shot("14-raid-result-counting-level-up", 20);
        layers.GetLayer(UIName.RaidResultLayer)!.GetComponent<RaidResultLayer>()!.OnClickMeterBtn();
        Shot("15-meter-raid", 20);
        PopAll();
        net.OnCloseToday(Close("\"lv\":9,\"hp\":37.25,\"baseDP\":30,\"subDP\":8"));
        Shot("16-daily-dungeon-result-counting", 25);
        PopAll();
        // The score fits the hub's figures: 1240 plus an aScore of 12 makes 1252.
        net.OnClosePVP(Close("\"rankInfo\":{\"tier\":9,\"rank\":101,\"percent\":37,\"score\":1252},\"baseDP\":20,\"subDP\":6,\"aScore\":12,\"isw\":1"));
        Shot("17-pvp-result-win-plus-12", 20);
        layers.GetLayer(UIName.PVPResultLayer)!.GetComponent<PVPResultLayer>()!.OnClickMeterBtn();
        Shot("18-meter-pvp", 20);
        PopAll();
        net.OnResCloseGuildRaid(Close("\"lv\":6,\"hp\":55.5,\"rankInfo\":{\"tier\":2,\"rank\":2,\"percent\":0},\"baseGP\":240"));
        Shot("19-guild-raid-result", 25);
        PopAll();
        // No screen identifier opens these two: they are made from their templates under the screen manager.
        var popup = host.Resources.Load<Engine.Resources.Prefab>(VQ_Layer.FOLDER + "/" + PVPInfoLayer.TemplateName)!.Create(layers.Transform);
        // Made without PushLayer, so the test sets the canvas order itself and must also destroy
        // the object, or it would still be there when the next pop-up is shot.
        popup.GetComponent<Engine.Ui.Canvas>()!.SortingOrder = 20;
        Shot("20-pvp-info-popup", 20);
        GameObject.Destroy(popup);
        var raidInfo = host.Resources.Load<Engine.Resources.Prefab>(VQ_Layer.FOLDER + "/" + RaidInfoLayer.TemplateName)!.Create(layers.Transform);
        raidInfo.GetComponent<Engine.Ui.Canvas>()!.SortingOrder = 20;
        Shot("21-raid-info-popup", 20);
        GameObject.Destroy(raidInfo);
        session.CheckShots();
    }
}
