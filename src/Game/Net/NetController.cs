using System.Text.Json.Nodes;
using Game.Data;
using Game.Framework;

namespace Game.Net;

/// <summary>
/// The game's server commands: each command is a request operation that builds its request with
/// <see cref="NetCommand"/> and sends it through <see cref="VQ_Net"/>, and a reply callback that accepts the
/// reply through <see cref="CommandReply"/> and applies it. The commands live in the partial files beside
/// this one, one file per group. All command state lives in the player state, the owned-thing records and
/// the screens.
/// </summary>
public partial class NetController : Singleton<NetController>
{
    /// <summary>
    /// The text of a refusal: no "mc" gives "Known Error"; "mc" -1 with "msg" gives "msg" unchanged;
    /// otherwise the localised "uiServerMsg{mc}", then a blank and "msg" when there is one.
    /// </summary>
    public static string GetServerMsg(JsonObject root) => NetReply.GetServerMsg(root, VQ_Lang.GetText);

    /// <summary>
    /// The client's error report "senderrmsg": the error's text and the reply text that could not be
    /// handled. Both are scrubbed of the token and the account fields and capped before they leave.
    /// </summary>
    public void ReqSendErrorMsg(string errorMsg, string resMsg)
    {
        var report = NetReply.BuildErrorReport(errorMsg, resMsg, VQ_Data.Instance?.userToken ?? "");
        var command = NetCommand.Of(ErrorReport.Command);
        report.AddTo(command.Map);
        command.Send(OnSendErrorMsg, false);
    }

    /// <summary>The reply of the error report is not looked at.</summary>
    public void OnSendErrorMsg(JsonObject root) { }
}
