using System.Text.Json.Nodes;

namespace Game.Data;

/// <summary>A timed server event, asked for by type against the server clock.</summary>
public sealed class GameEvent
{
    public int eventNo;
    public string eventType = "";
    public string eventName = "";
    public List<int>? rewardNos;
    public List<int>? rewardCnts;
    public List<int>? prodNoList;
    public int startDate;
    public int endDate;
    public int eventCnt;
    public int receiveDate;
    public string url = "";

    /// <summary>Empties the three lists, then reads every key that is present (all optional).</summary>
    public void SetJsonData(JsonObject data)
    {
        int no = eventNo, start = startDate, end = endDate, cnt = eventCnt, recv = receiveDate;
        string type = eventType, name = eventName, link = url;
        JsonRead.TryInt(data, "no", ref no);
        JsonRead.TryStr(data, "e_type", ref type);
        JsonRead.TryStr(data, "e_name", ref name);
        var rwdNos = ReadList(data, "rwd_nos");
        var rwdCnts = ReadList(data, "rwd_cnts");
        var prods = ReadList(data, "prod_nos");
        JsonRead.TryInt(data, "start_date", ref start);
        JsonRead.TryInt(data, "end_date", ref end);
        JsonRead.TryInt(data, "e_cnt", ref cnt);
        JsonRead.TryInt(data, "receive_date", ref recv);
        JsonRead.TryStr(data, "url", ref link);

        eventNo = no; eventType = type; eventName = name;
        startDate = start; endDate = end; eventCnt = cnt; receiveDate = recv; url = link;
        rewardNos = Refill(rewardNos, rwdNos);
        rewardCnts = Refill(rewardCnts, rwdCnts);
        prodNoList = Refill(prodNoList, prods);
    }

    private static List<int> ReadList(JsonObject data, string key)
    {
        var a = JsonRead.OptArr(data, key);
        return a is null ? [] : JsonRead.IntList(a, key);
    }

    private static List<int> Refill(List<int>? list, List<int> values)
    {
        list ??= new List<int>();
        list.Clear();
        list.AddRange(values);
        return list;
    }

    /// <summary>True while the server clock is within the event, both ends included.</summary>
    public bool IsEnableDate(long serverTime) => startDate <= serverTime && serverTime <= endDate;

    /// <summary>True while the running state's server clock is within the event.</summary>
    public bool IsEnableDate() => IsEnableDate(VQ_Data.Instance?.serverTime ?? 0);

    /// <summary>A copy of the first running event of a type among the player's events.</summary>
    public static GameEvent GetEvent(string type)
    {
        var state = VQ_Data.Instance;
        return state?.gameEvents is { } events ? GetEvent(events.Values, type, state.serverTime) : new GameEvent();
    }

    public static bool IsEnableEvent(string type)
    {
        var state = VQ_Data.Instance;
        return state?.gameEvents is { } events && IsEnableEvent(events.Values, type, state.serverTime);
    }

    public GameEvent Copy() => (GameEvent)MemberwiseClone();

    /// <summary>
    /// A copy of the first running event of a type, in the map's order; an empty record when none runs
    /// (callers check the copy's <see cref="IsEnableDate"/> again before using it).
    /// </summary>
    public static GameEvent GetEvent(IEnumerable<GameEvent> events, string type, long serverTime)
    {
        foreach (var e in events)
            if (e.eventType == type && e.IsEnableDate(serverTime))
                return e.Copy();
        return new GameEvent();
    }

    public static bool IsEnableEvent(IEnumerable<GameEvent> events, string type, long serverTime)
    {
        foreach (var e in events)
            if (e.eventType == type && e.IsEnableDate(serverTime))
                return true;
        return false;
    }
}
