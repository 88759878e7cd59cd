using System.Text.Json.Nodes;
using Engine;
using Game.Battle;
using Game.Data;
using Game.Framework;
using Game.Main;

namespace Game.Net;

/// <summary>
/// One command on its way to the server: the request map with the leading fields and the player's
/// identity, then the command's own fields in the order they are added (that order is signed). Every
/// command of the game, in <see cref="NetController"/> or in a screen, is built and sent with it:
/// <code>NetCommand.Of("li").Add("iRNo", iRNo).Add("isLock", isLock).Send(OnResLockItem, isLoading: true);</code>
/// </summary>
public sealed class NetCommand
{
    /// <summary>The command code ("aKey").</summary>
    public string AKey { get; }

    /// <summary>The request map as it will be posted.</summary>
    public RequestParams Map { get; } = new();

    private NetCommand(string aKey, bool isUserData)
    {
        AKey = aKey;
        VQ_Net.BaseParam(Map, aKey, isUserData);
    }

    /// <summary>A command with the leading fields and the player's identity ("un", "ut").</summary>
    public static NetCommand Of(string aKey) => new(aKey, true);

    /// <summary>A command sent before the player is known: the leading fields without the identity.</summary>
    public static NetCommand Anonymous(string aKey) => new(aKey, false);

    public NetCommand Add(string key, int value) { VQ_Net.AddParam(Map, key, value); return this; }
    public NetCommand Add(string key, float value) { VQ_Net.AddParam(Map, key, value); return this; }
    public NetCommand Add(string key, double value) { VQ_Net.AddParam(Map, key, value); return this; }
    public NetCommand Add(string key, string value) { VQ_Net.AddParam(Map, key, value); return this; }
    public NetCommand Add(string key, bool value) { VQ_Net.AddParam(Map, key, value); return this; }

    /// <summary>A list sent as one field, items joined by "|".</summary>
    public NetCommand AddList(string key, IEnumerable<string> items) => Add(key, NetProtocol.JoinList(items));

    /// <summary>
    /// Posts the command and returns it as it is under way: its settled result (accepted with its reply,
    /// refused with the code, failed with the reason) comes exactly once, through
    /// <see cref="PendingCommand.Settled"/> or to the <see cref="InFlight"/> hold it is given to.
    /// <paramref name="onReply"/> (or none) gets the reply root as the transport delivers it,
    /// <paramref name="onFailure"/> (or none) runs after the alert when no reply will be delivered.
    /// </summary>
    public PendingCommand Send(VQ_Net.HttpResponseDelegate? onReply, bool isLoading, Action? onFailure = null) =>
        Post(new PendingCommand(AKey), onReply is null ? null : root => onReply(root), isLoading, onFailure);

    /// <summary>
    /// Posts a command whose handler hands a value back to the sender: the screen that pressed gets it
    /// through <see cref="PendingCommand{T}.Then"/> once the reply is applied; a handler that refuses or
    /// cannot read the reply hands back none.
    /// </summary>
    public PendingCommand<T> Send<T>(Func<JsonObject, T?> onReply, bool isLoading, Action? onFailure = null) where T : class
    {
        var pending = new PendingCommand<T>(AKey);
        return Post(pending, root => pending.Hand(onReply(root)), isLoading, onFailure);
    }

    private TPending Post<TPending>(TPending pending, Action<JsonObject>? onReply, bool isLoading, Action? onFailure)
        where TPending : PendingCommand
    {
        if (VQ_Net.Instance is { } net) net.Request(onReply, Map, isLoading, onFailure, pending);
        else pending.Settle(CommandResult.Failed(reason: "no transport"));
        return pending;
    }
}

/// <summary>
/// The one way a reply handler accepts its reply. Everything the handler will apply is read first, inside
/// the acceptance; only then does the handler change state, so a reply that cannot be read changes nothing.
/// <list type="bullet">
/// <item>A reply without a readable "res" and "rs", or whose members cannot be read (missing, wrong kind, a
/// record the player does not hold, a balance that would go below zero or wrap), is unreadable: the
/// alert -3 "[code]error", the log lines and the error report "senderrmsg", exactly as the transport does.</item>
/// <item>A non-zero "rs" shows the alert with that code and the server message; nothing is applied.</item>
/// </list>
/// Handlers that give a non-zero code a meaning of their own use <see cref="Read{T}"/> and decide themselves.
/// </summary>
public static class CommandReply
{
    /// <summary>
    /// Accepts a reply whose "rs" is 0 and reads it with <paramref name="read"/>; false (and the handler
    /// stops) after a refusal or an unreadable reply, both already shown.
    /// </summary>
    public static bool Accept<T>(JsonObject root, string aKey, Func<JsonObject, T> read, out T value)
    {
        value = default!;
        if (!Read(root, aKey, (res, rs) => rs == 0 ? read(res) : default!, out int code, out var v)) return false;
        if (Refused(root, code)) return false;
        value = v;
        return true;
    }

    /// <summary>Accepts a reply whose "rs" is 0 when the handler reads nothing of its own, or reads it later.</summary>
    public static bool Accept(JsonObject root, string aKey, out JsonObject res) =>
        Accept(root, aKey, r => r, out res);

    /// <summary>
    /// Reads "rs" and, through <paramref name="read"/> (given "res" and "rs"), everything the handler will
    /// apply, whatever the code. False after an unreadable reply (already shown and reported); a non-zero
    /// code is left to the caller (<see cref="Refused"/> shows it as a refusal).
    /// </summary>
    public static bool Read<T>(JsonObject root, string aKey, Func<JsonObject, int, T> read, out int rs, out T value)
    {
        rs = 0;
        value = default!;
        try
        {
            if (root["res"] is not JsonObject res) throw new FormatException("the reply has no \"res\" object");
            if (!res.TryGetPropertyValue("rs", out var rsNode) || !NetReply.TryReadInt(rsNode, out rs))
                throw new FormatException("the reply has no integer \"rs\"");
            value = read(res, rs);
            // The verdict is known before the handler applies anything: what waits on the command comes back first.
            if (rs == 0) PendingCommand.Of(root)?.Accept(0);
            return true;
        }
        catch (Exception e) when (IsReadFault(e))
        {
            Unreadable(aKey, e, root);
            return false;
        }
    }

    /// <summary>Whether an exception is a fault of the reply's contents rather than of the game.</summary>
    public static bool IsReadFault(Exception e) =>
        e is FormatException or InvalidOperationException or KeyNotFoundException or System.Text.Json.JsonException
            or ArgumentException or OverflowException;

    /// <summary>A non-zero code shows the server message with that code; true when the handler must stop.</summary>
    public static bool Refused(JsonObject root, int rs)
    {
        if (rs == 0) return false;
        PendingCommand.Of(root)?.Settle(CommandResult.Refused(rs));
        AlertLayer.Show(rs, NetController.GetServerMsg(root));
        return true;
    }

    /// <summary>A reply the handler could not read: shown, logged and reported as the transport does.</summary>
    public static void Unreadable(string aKey, Exception error, JsonObject root)
    {
        PendingCommand.Of(root)?.Settle(CommandResult.Failed(-3, error.Message));
        string body;
        try { body = root.ToJsonString(); }
        catch (Exception e) when (IsReadFault(e)) { body = ""; }
        VQ_Net.ReportUnreadable(aKey, error, body);
    }

    // ---- readers shared by the handlers: each throws JsonDataException, so a failed read is unreadable ----

    /// <summary>An optional array of objects; an absent key is the empty list.</summary>
    public static List<JsonObject> ObjectsOf(JsonObject o, string key) =>
        JsonRead.OptArr(o, key) is { } a ? JsonRead.ObjList(a, key) : [];

    /// <summary>The owned item (or costume) the member names.</summary>
    public static Item OwnedItem(IReadOnlyDictionary<int, Item> map, JsonObject o, string key)
    {
        int rNo = JsonRead.Int(o, key);
        return map.TryGetValue(rNo, out var item) ? item : throw new JsonDataException(key, $"record {rNo} is not held");
    }

    public static Item? OptOwnedItem(IReadOnlyDictionary<int, Item> map, JsonObject o, string key) =>
        JsonRead.Has(o, key) ? OwnedItem(map, o, key) : null;

    /// <summary>The owned rune the member names by its rune number.</summary>
    public static Rune OwnedRune(VQ_Data data, JsonObject o, string key)
    {
        int no = JsonRead.Int(o, key);
        return data.runes.TryGetValue(no, out var rune) ? rune : throw new JsonDataException(key, $"rune {no} is not held");
    }

    /// <summary>The hero on the field the member names by its hero number.</summary>
    public static Unit Hero(VQ_Data data, JsonObject o, string key = "hNo")
    {
        int hNo = JsonRead.Int(o, key);
        return data.heroes.TryGetValue(hNo, out var hero) && hero.Exists()
            ? hero : throw new JsonDataException(key, $"hero {hNo} is not on the field");
    }

    /// <summary>A token-count object, checked in full so that applying it later cannot fail half-way.</summary>
    public static JsonObject Tokens(JsonObject o, string key)
    {
        var tokens = JsonRead.Obj(o, key);
        new ItemToken().SetJsonData(tokens);
        return tokens;
    }

    public static JsonObject? OptTokens(JsonObject o, string key) => JsonRead.Has(o, key) ? Tokens(o, key) : null;

    /// <summary>Token key to count gained, in the order the reply lists them; no count is negative.</summary>
    public static List<(string Key, int Cnt)> TokenCounts(JsonObject o, string what)
    {
        var list = new List<(string, int)>();
        foreach (var (key, node) in o)
        {
            var name = what + "." + key;
            int cnt = node is null ? throw new JsonDataException(name, "null count") : JsonRead.ToInt(node, name);
            if (cnt < 0) throw new JsonDataException(name, $"{cnt} is below zero");
            list.Add((key, cnt));
        }
        return list;
    }

    // ---- stats ----

    /// <summary>The first hero of the hero map whose record number is <paramref name="rHeroNo"/>; none when unworn.</summary>
    public static Unit? HeroByRecord(VQ_Data data, int rHeroNo)
    {
        if (rHeroNo < 1) return null;
        foreach (var hero in data.heroes.Values)
            if (hero.Exists() && hero.csUnitData.rNo == rHeroNo) return hero;
        return null;
    }

    /// <summary>Every stat of the player's side derived again (normal mode, with buffs).</summary>
    public static void RecomputeStats(VQ_Data data)
    {
        if (data.csGod is { } god) GameUtil.SetAllStatus(GameMode.Normal, god, data.heroes, false, true);
    }

    /// <summary>
    /// Applies a change to an item; when someone wears it, the item's bonus comes off with the old values
    /// first and goes back with the new ones, and every stat is derived again, so stats never drift.
    /// </summary>
    public static void RedoBonus(VQ_Data data, Item item, Action change)
    {
        var owner = HeroByRecord(data, item.rHeroNo);
        if (owner is not null) GameUtil.SetAddHeroStatusToItem(owner.csUnitData, item, false);
        change();
        if (owner is null) return;
        GameUtil.SetAddHeroStatusToItem(owner.csUnitData, item, true);
        RecomputeStats(data);
    }
}
