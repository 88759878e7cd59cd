// temporary: replaced when the real one lands
using System.Text.Json.Nodes;
using Engine;
using Game.Data;
using Game.Framework;

namespace Game.Net;

public partial class VQ_Net : Singleton<VQ_Net>
{
    public delegate void HttpResponseDelegate(JsonObject root);

    internal sealed class StubRecord
    {
        /// <summary>
        /// The map comes first here, although Request takes the callback first.
        /// </summary>
        public readonly List<(RequestParams Map, HttpResponseDelegate? Callback, bool IsLoading)> sent = new();
    }

    /// <summary>Requests handed over so far on this host, oldest first (stand-in for posting them).</summary>
    internal static List<(RequestParams Map, HttpResponseDelegate? Callback, bool IsLoading)> StubSent =>
        GameHost.Current.Statics.Get<StubRecord>().sent;

    /// <summary>
    /// The market, version and language are fixed, so the leading fields vary only with the
    /// command, isUserData and the player data. Without player data the user number is 0 and the
    /// token empty.
    /// </summary>
    public static void BaseParam(RequestParams dict, string aKey, bool isUserData)
    {
        var d = VQ_Data.Instance;
        NetProtocol.BaseParam(dict, aKey, isUserData, new BaseFields(d?.IS_DEV_SERVER ?? false, "G", "1.0.0", "English",
            d?.userNo ?? 0, d?.userToken ?? ""));
    }

    /// <summary>
    /// Values may be int, float or string; a bool or double argument matches none of these
    /// overloads and does not compile.
    /// </summary>
    public static void AddParam(RequestParams dict, string key, int data) => NetProtocol.AddParam(dict, key, data);
    public static void AddParam(RequestParams dict, string key, float data) => NetProtocol.AddParam(dict, key, data);
    public static void AddParam(RequestParams dict, string key, string data) => NetProtocol.AddParam(dict, key, data);

    /// <summary>
    /// Returns at once without running the callback, which may be null. Whoever reads StubSent
    /// decides when, and with which reply root, to call it.
    /// </summary>
    public void Request(HttpResponseDelegate? httpDelegate, RequestParams paramDict, bool isLoading) =>
        StubSent.Add((paramDict, httpDelegate, isLoading));
}
