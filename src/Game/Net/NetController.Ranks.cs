using System.Text.Json.Nodes;
using Game.Data;
using Game.Framework;
using Game.Screens.Guild;
using static Game.Net.CommandReply;

namespace Game.Net;

// Rank lists and season rewards: the handlers keep nothing. A list goes to the rank screen that asked,
// while it is open; a season reward goes back to the screen that claimed it, through the pending command.
public partial class NetController
{
    public void ReqGetRaidRankList() => NetCommand.Of("grdrl").Send(OnGetRaidRankList, true);

    public void OnGetRaidRankList(JsonObject root)
    {
        if (!Accept(root, "grdrl", out var res)) return;
        OpenScreens.Find<RaidRankLayer>(UIName.RaidRankLayer)?.SetJsonData(res);
    }

    /// <summary>"grdsr": claims last season's dragon-raid reward; the rank screen that claimed gets the reward list.</summary>
    public PendingCommand<JsonArray> ReqGetRaidDragonSeasonReward() =>
        NetCommand.Of("grdsr").Send(OnGetRaidDragonSeasonReward, true);

    public JsonArray? OnGetRaidDragonSeasonReward(JsonObject root) =>
        Accept(root, "grdsr", res => RewardList(res, "grdsr"), out var list) ? list : null;

    public void ReqGetPVPRankList() => NetCommand.Of("gpvprl").Send(OnGetPVPRankList, true);

    public void OnGetPVPRankList(JsonObject root)
    {
        if (!Accept(root, "gpvprl", out var res)) return;
        OpenScreens.Find<PVPRankLayer>(UIName.PVPRankLayer)?.SetJsonData(res);
    }

    /// <summary>"gpvpsr": claims last season's player-fight reward; the rank screen that claimed gets the reward list.</summary>
    public PendingCommand<JsonArray> ReqGetPVPSeasonReward() => NetCommand.Of("gpvpsr").Send(OnGetPVPSeasonReward, true);

    public JsonArray? OnGetPVPSeasonReward(JsonObject root) =>
        Accept(root, "gpvpsr", res => RewardList(res, "gpvpsr"), out var list) ? list : null;

    public void ReqGetWaveRankList() => NetCommand.Of("gwvrl").Send(OnGetWaveRankList, true);

    public void OnGetWaveRankList(JsonObject root)
    {
        if (!Accept(root, "gwvrl", out var res)) return;
        OpenScreens.Find<WaveRankLayer>(UIName.WaveRankLayer)?.SetJsonData(res);
    }

    /// <summary>
    /// The season reward's "rwdList" as the screen reads it (the first entry's diamonds). A reply without a
    /// list or with an empty one pays nothing, so the screen is handed none.
    /// </summary>
    private static JsonArray? RewardList(JsonObject res, string aKey)
    {
        var list = JsonRead.OptArr(res, "rwdList");
        if (list is null || list.Count == 0 || list[0] is not JsonObject)
        {
            Engine.Log.Warning($"{aKey}: the season reward reply holds no reward");
            return null;
        }
        return list;
    }
}
