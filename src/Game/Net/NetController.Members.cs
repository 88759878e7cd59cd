using System.Text.Json.Nodes;
using Game.Data;
using Game.Framework;
using Game.Screens.Guild;
using static Game.Net.PlayerCommands;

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
        var map = Map("gui");
        VQ_Net.AddParam(map, "tun", tun);
        Send(map, OnGetUserInfo, true);
    }

    public void OnGetUserInfo(JsonObject root)
    {
        if (!Accept(root, out var res)) return;
        if (Open<UserInfoLayer>(UIName.UserInfoLayer) is not { } screen) return;
        JsonObject tUser;
        try { tUser = JsonRead.Obj(res, "tUser"); }
        catch (JsonDataException e) { ShowUnreadable("gui", e); return; }
        screen.UpdateUI(tUser);
    }

    public void ReqSetGuildLeave(int type, int targetUserNo)
    {
        var map = Map("sgl");
        VQ_Net.AddParam(map, "type", type);
        VQ_Net.AddParam(map, "tun", targetUserNo);
        Send(map, OnResSetGuildLeave, false);
    }

    public void OnResSetGuildLeave(JsonObject root)
    {
        if (!Accept(root, out var res) || VQ_Data.Instance is not { } d) return;
        int type;
        try { type = JsonRead.Int(res, "type"); }
        catch (JsonDataException e) { ShowUnreadable("sgl", e); return; }

        if (type == GuildLeaveSelf)
        {
            (d.csGuild ??= new Guild()).SetJsonData(null);
            MainScreen?.UpdateGuild();
            GameUtil.SetPatStatus(d.gameMode, d.csGod, d.csPat, d.heroes, false, true, false);
        }
        Open<GuildLayer>(UIName.GuildLayer)?.UpdateView();
    }

    public void ReqDelegateGuildMaster(int targetUserNo)
    {
        var map = Map("dgm");
        VQ_Net.AddParam(map, "tun", targetUserNo);
        Send(map, OnResDelegateGuildMaster, false);
    }

    public void OnResDelegateGuildMaster(JsonObject root)
    {
        if (!Accept(root, out var res) || VQ_Data.Instance is not { } d) return;
        int pos;
        try { pos = JsonRead.Int(res, "repPos"); }
        catch (JsonDataException e) { ShowUnreadable("dgm", e); return; }

        (d.csGuild ??= new Guild()).pos = pos;
        Open<GuildLayer>(UIName.GuildLayer)?.UpdateView();
    }
}
