/*
 * Handles a player's profile, guild departures and the handover of the master role, each as a
 * request paired with a reply handler. The handlers change data or screens only once Accept has
 * taken the reply. Guild data lives in VQ_Data's csGuild, which is created on demand when a reply
 * has to write to it.
 */
using System.Text.Json.Nodes;
using Game.Data;
using Game.Framework;
using Game.Screens.Guild;
using static Game.Net.CommandReply;

namespace Game.Net;

// Another player's profile, leaving the guild or expelling a member, and handing over the guild master role.
public partial class NetController
{
    /// <summary>"sgl" type: the player leaves the own guild.</summary>
    public const int GuildLeaveSelf = 1;
    /// <summary>"sgl" type: the guild master expels a member.</summary>
    public const int GuildLeaveExpel = 2;

    public void ReqGetUserInfo(int tun)
    {
        NetCommand.Of("gui").Add("tun", tun).Send(OnGetUserInfo, true);
    }

    /// <summary>
    /// Stores nothing: the profile goes straight to the open window and is dropped if that window
    /// has been closed meanwhile.
    /// </summary>
    public void OnGetUserInfo(JsonObject root)
    {
        if (!Accept(root, "gui", res => JsonRead.Obj(res, "tUser"), out var tUser)) return;
        OpenScreens.Find<UserInfoLayer>(UIName.UserInfoLayer)?.UpdateUI(tUser);
    }

    public void ReqSetGuildLeave(int type, int targetUserNo)
    {
        NetCommand.Of("sgl").Add("type", type).Add("tun", targetUserNo).Send(OnResSetGuildLeave, false);
    }

    public void OnResSetGuildLeave(JsonObject root)
    {
        if (VQ_Data.Instance is not { } d) return;
        if (!Accept(root, "sgl", res => JsonRead.Int(res, "type"), out var type)) return;

        // The type comes from the reply. Only leaving clears the own guild and refreshes the pat
        // status; any other value just announces a change of members.
        if (type == GuildLeaveSelf)
        {
            (d.csGuild ??= new Guild()).SetJsonData(null);
            GameUtil.SetPatStatus(d.gameMode, d.csGod, d.csPat, d.heroes, false, true, false);
        }
        PlayerChanges.Raise(type == GuildLeaveSelf ? PlayerChange.Guild : PlayerChange.GuildMembers);
    }

    public void ReqDelegateGuildMaster(int targetUserNo) =>
        NetCommand.Of("dgm").Add("tun", targetUserNo).Send(OnResDelegateGuildMaster, false);

    /// <summary>
    /// Takes the player's own new position from "repPos" instead of assuming one.
    /// </summary>
    public void OnResDelegateGuildMaster(JsonObject root)
    {
        if (VQ_Data.Instance is not { } d) return;
        if (!Accept(root, "dgm", res => JsonRead.Int(res, "repPos"), out var pos)) return;

        (d.csGuild ??= new Guild()).pos = pos;
        PlayerChanges.Raise(PlayerChange.GuildMembers);
    }
}
