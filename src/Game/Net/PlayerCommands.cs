using System.Text.Json.Nodes;
using Engine;
using Game.Data;
using Game.Framework;
using Game.Main;

namespace Game.Net;

/// <summary>
/// What the hero, mode, rank, member and account commands share: building a request, the result-code
/// test every reply handler starts with, and finding the open screens a reply refreshes.
/// </summary>
internal static class PlayerCommands
{
    /// <summary>An empty request map with the leading fields and the player's identity.</summary>
    public static RequestParams Map(string aKey)
    {
        var map = new RequestParams();
        VQ_Net.BaseParam(map, aKey, true);
        return map;
    }

    public static void Send(RequestParams map, VQ_Net.HttpResponseDelegate? callback, bool isLoading) =>
        VQ_Net.Instance?.Request(callback, map, isLoading);

    /// <summary>
    /// The test every reply handler begins with: "res" and its "rs". A non-zero code shows the alert with
    /// that code and the server message; the handler then stops without changing anything.
    /// </summary>
    public static bool Accept(JsonObject root, out JsonObject res)
    {
        if (root["res"] is not JsonObject r)
        {
            res = new JsonObject();
            Log.Error("reply without a \"res\" object");
            return false;
        }
        res = r;
        int rs = 0;
        try
        {
            rs = JsonRead.Int(r, "rs");
        }
        catch (JsonDataException e)
        {
            Log.Error("reply without a usable result code: " + e.Message);
            return false;
        }
        if (rs == 0) return true;
        AlertLayer.Show(rs, NetController.GetServerMsg(root));
        return false;
    }

    /// <summary>
    /// A reply whose fields cannot be read changes nothing: the fault is logged and shown, and the handler
    /// stops before it writes anything.
    /// </summary>
    public static void ShowUnreadable(string aKey, JsonDataException e)
    {
        Log.Error($"[{aKey}] reply not applied: {e.Message}");
        AlertLayer.Show(0, $"[{aKey}]{e.Message}");
    }

    /// <summary>The component of the uppermost open screen <paramref name="id"/>, or none when it is closed.</summary>
    public static T? Open<T>(UIName id) where T : Component =>
        VQ_Layer.Instance?.GetLayer(id) is { } layer && layer.IsAlive ? layer.GetComponent<T>() : null;

    /// <summary>The main screen, while it exists.</summary>
    public static MainLayer? MainScreen => VQ_Layer.Instance?.csMainLayer is { IsAlive: true } m ? m : null;

    /// <summary>Whether the screen <paramref name="id"/> is on top of the stack.</summary>
    public static bool IsTop(UIName id)
    {
        var layers = VQ_Layer.Instance;
        return layers is not null && layers.GetLayerListCnt() > 0 && layers.TopID == id;
    }

    /// <summary>An optional array of objects read up front; an absent key is the empty list.</summary>
    public static List<JsonObject> ObjectsOf(JsonObject o, string key) =>
        JsonRead.OptArr(o, key) is { } a ? JsonRead.ObjList(a, key) : [];

    /// <summary>A localised text with its arguments.</summary>
    public static string Text(string key, params object?[] args) => VQ_Lang.GetText(key, args);
}
