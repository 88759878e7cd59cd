// temporary: replaced when the real one lands
using System.Text.Json.Nodes;
using Game.Framework;

namespace Game.Net;

public partial class NetController : Singleton<NetController>
{
    public static string GetServerMsg(JsonObject root) => NetReply.GetServerMsg(root, VQ_Lang.GetText);
}
