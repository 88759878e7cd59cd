using System.Text.Json.Nodes;
using Game.Data;
using Game.Framework;
using Game.Screens.Guild;
using static Game.Net.PlayerCommands;

namespace Game.Net;

// Rank lists and season rewards: the handlers keep nothing and hand the reply to the rank screen that
// asked, while it is open.
public partial class NetController
{
    public void ReqGetRaidRankList() => Send(Map("grdrl"), OnGetRaidRankList, true);

    public void OnGetRaidRankList(JsonObject root)
    {
        if (!Accept(root, out var res)) return;
        Open<RaidRankLayer>(UIName.RaidRankLayer)?.SetJsonData(res);
    }

    public void ReqGetRaidDragonSeasonReward() => Send(Map("grdsr"), OnGetRaidDragonSeasonReward, true);

    public void OnGetRaidDragonSeasonReward(JsonObject root)
    {
        if (!Accept(root, out var res)) return;
        if (Open<RaidRankLayer>(UIName.RaidRankLayer) is not { } screen) return;
        if (RewardList(res, "grdsr") is { } list) screen.ReceiveReward(list);
    }

    public void ReqGetPVPRankList() => Send(Map("gpvprl"), OnGetPVPRankList, true);

    public void OnGetPVPRankList(JsonObject root)
    {
        if (!Accept(root, out var res)) return;
        Open<PVPRankLayer>(UIName.PVPRankLayer)?.SetJsonData(res);
    }

    public void ReqGetPVPSeasonReward() => Send(Map("gpvpsr"), OnGetPVPSeasonReward, true);

    public void OnGetPVPSeasonReward(JsonObject root)
    {
        if (!Accept(root, out var res)) return;
        if (Open<PVPRankLayer>(UIName.PVPRankLayer) is not { } screen) return;
        if (RewardList(res, "gpvpsr") is { } list) screen.ReceiveReward(list);
    }

    public void ReqGetWaveRankList() => Send(Map("gwvrl"), OnGetWaveRankList, true);

    public void OnGetWaveRankList(JsonObject root)
    {
        if (!Accept(root, out var res)) return;
        Open<WaveRankLayer>(UIName.WaveRankLayer)?.SetJsonData(res);
    }

    /// <summary>
    /// The season reward's "rwdList" as the screen reads it (the first entry's diamonds). A reply without a
    /// list or with an empty one pays nothing, so the screen is not given it.
    /// </summary>
    private static JsonArray? RewardList(JsonObject res, string aKey)
    {
        JsonArray? list;
        try { list = JsonRead.OptArr(res, "rwdList"); }
        catch (JsonDataException e) { ShowUnreadable(aKey, e); return null; }
        if (list is null || list.Count == 0 || list[0] is not JsonObject)
        {
            Engine.Log.Warning($"{aKey}: the season reward reply holds no reward");
            return null;
        }
        return list;
    }
}
