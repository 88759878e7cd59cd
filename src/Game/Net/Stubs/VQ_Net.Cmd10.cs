// temporary: replaced when the real one lands
using System.Text.Json.Nodes;
using Engine;
using Game.Data;
using Game.Framework;

namespace Game.Net;

/// <summary>The transport: builds the leading fields and sends a command.</summary>
public partial class VQ_Net : Singleton<VQ_Net>
{
    public delegate void HttpResponseDelegate(JsonObject root);

    /// <summary>Commands handed over so far on this host, oldest first.</summary>
    internal sealed class Cmd10Record
    {
        /// <summary>
        /// The callback comes first in this tuple, in the order of Request's parameters; code that
        /// takes entries apart by position depends on it.
        /// </summary>
        public readonly List<(HttpResponseDelegate? Callback, RequestParams Map, bool IsLoading)> sent = new();
    }

    /// <summary>
    /// Looked up through the current host on each access, so commands sent on one host do not show
    /// up in another's list.
    /// </summary>
    internal static List<(HttpResponseDelegate? Callback, RequestParams Map, bool IsLoading)> Cmd10Sent =>
        GameHost.Current.Statics.Get<Cmd10Record>().sent;

    /// <summary>
    /// Call this before AddParam, because it supplies the leading fields of the command. It works
    /// without player data too: the server flag is then false, the user number 0 and the token
    /// empty.
    /// </summary>
    public static void BaseParam(RequestParams dict, string aKey, bool isUserData)
    {
        var d = VQ_Data.Instance;
        NetProtocol.BaseParam(dict, aKey, isUserData, new BaseFields(d?.IS_DEV_SERVER ?? false, StaticSet.market, "1.0.0",
            "English", d?.userNo ?? 0, d?.userToken ?? ""));
    }

    /// <summary>
    /// The overloads keep the value's type up to NetProtocol, whose matching overload is then
    /// chosen by the compiler.
    /// </summary>
    public static void AddParam(RequestParams dict, string key, int data) => NetProtocol.AddParam(dict, key, data);
    public static void AddParam(RequestParams dict, string key, float data) => NetProtocol.AddParam(dict, key, data);
    public static void AddParam(RequestParams dict, string key, double data) => NetProtocol.AddParam(dict, key, data);
    public static void AddParam(RequestParams dict, string key, string data) => NetProtocol.AddParam(dict, key, data);
    public static void AddParam(RequestParams dict, string key, bool data) => NetProtocol.AddParam(dict, key, data);

    /// <summary>
    /// Only appends the command: the callback is not run and the loading overlay is not touched. To
    /// simulate a reply, take the entry from Cmd10Sent and call its callback with a reply root.
    /// </summary>
    public void Request(HttpResponseDelegate? httpDelegate, RequestParams paramDict, bool isLoading) =>
        Cmd10Sent.Add((httpDelegate, paramDict, isLoading));
}
