/*
 * Sends the guild commands and turns their replies into player data or into calls on open screens.
 * Each request names its reply handler; the handler has Accept or Read convert the JSON into plain
 * values through a reader, and stops when that fails, so nothing is stored from a reply that was
 * not read in full. Lists and raid information are only handed to the screen that shows them.
 * Founding, editing and raid entry write to VQ_Data, and the first two then raise a PlayerChange,
 * so the data must be in place before the raise.
 */
using System.Text.Json.Nodes;
using Game.Data;
using Game.Framework;
using Game.Screens.Guild;
using static Game.Net.CommandReply;

namespace Game.Net;

/// <summary>What "ggi" answers: the own guild with its members, or the recommended guilds for a player without one.</summary>
public sealed record GuildInfoReply(Guild? Info, List<GuildMember> Members, List<Guild>? List);

/// <summary>What "ggri" answers, read whole.</summary>
public sealed record GuildRaidInfo(int Season, List<(long Start, long End)> Windows, long StdTime, GuildRaidRank? Rank,
    List<GuildMember> Members, bool IsEntered, long EnterDate, JsonObject SeasonInfo);

/// <summary>The guild's guild raid record of the season; <see cref="Rank"/> is null when the reply has none.</summary>
public sealed record GuildRaidRank(int Lv, int Tier, int? Rank, double Percent, double Hp);

// The guild screens' commands: guild information, list, search, applying, founding, settings, positions,
// applicants, and entering the guild raid.
public partial class NetController
{
    /// <summary>"ssua" answers bound to the accept and the refuse button.</summary>
    public const int ApplicantAccept = 1;
    public const int ApplicantRefuse = 2;

    /// <summary>"sug" answer: the guild took the player in at once.</summary>
    public const int SignUpJoined = 2;

    /// <summary>
    /// Builds a fresh Guild for each object under "gList", in the order of the reply.
    /// OnGetGuildInfo and OnGetGuildList test for the key before calling; OnSearchGuild passes this
    /// method to Accept as the reader itself.
    /// </summary>
    private static List<Guild> GuildList(JsonObject res)
    {
        var list = new List<Guild>();
        foreach (var o in ObjectsOf(res, "gList"))
        {
            var g = new Guild();
            g.SetJsonData(o);
            list.Add(g);
        }
        return list;
    }

    /// <summary>
    /// Shared by the guild information and the guild raid replies. The objects are new on each
    /// call, so two replies never share a member.
    /// </summary>
    private static List<GuildMember> Members(JsonObject res)
    {
        var list = new List<GuildMember>();
        foreach (var o in ObjectsOf(res, "members"))
        {
            var m = new GuildMember();
            m.SetJsonData(o);
            list.Add(m);
        }
        return list;
    }

    // ---- ggi ----

    public void ReqGetGuildInfo() => NetCommand.Of("ggi").Send(OnGetGuildInfo, true);

    public void OnGetGuildInfo(JsonObject root)
    {
        if (!Accept(root, "ggi", res =>
            {
                // The presence of "gInfo" picks the case. With it the answer is the guild and its
                // members; without it the member list is empty and the recommended guilds follow,
                // or null when the reply has no "gList".
                if (JsonRead.OptObj(res, "gInfo") is { } info)
                {
                    var g = new Guild();
                    g.SetJsonData(info);
                    return new GuildInfoReply(g, Members(res), null);
                }
                return new GuildInfoReply(null, [], JsonRead.Has(res, "gList") ? GuildList(res) : null);
            }, out var reply)) return;
        // The player's own csGuild is not changed here; the answer goes only to the guild screen,
        // and nowhere if that is not found.
        OpenScreens.Find<GuildLayer>(UIName.GuildLayer)?.OnGetGuildInfo(reply);
    }

    // ---- ggl, sg ----

    public void ReqGetGuildList() => NetCommand.Of("ggl").Add("lType", "recommend").Send(OnGetGuildList, true);

    public void OnGetGuildList(JsonObject root)
    {
        // Reset needs "cCnt" to be present and above zero: 3 gives true, while 0 or a missing key
        // gives false.
        if (!Accept(root, "ggl", res => (List: JsonRead.Has(res, "gList") ? GuildList(res) : null,
                Reset: JsonRead.Has(res, "cCnt") && JsonRead.Int(res, "cCnt") > 0), out var r)) return;
        // A missing list is null, not empty, and leaves the guilds on show as they are; an empty
        // list goes on to ShowGuilds.
        if (r.List is null) return;
        OpenScreens.Find<GuildLayer>(UIName.GuildLayer)?.csNoGuildPanel?.ShowGuilds(r.List, r.Reset);
    }

    public void ReqSearchGuild(string gName) => NetCommand.Of("sg").Add("gName", gName).Send(OnSearchGuild, true);

    public void OnSearchGuild(JsonObject root)
    {
        if (!Accept(root, "sg", GuildList, out var list)) return;
        // Search results are passed with the reset flag set, whereas the recommended list takes
        // that flag from its reply.
        OpenScreens.Find<GuildLayer>(UIName.GuildLayer)?.csNoGuildPanel?.ShowGuilds(list, true);
    }

    // ---- sug ----

    public PendingCommand ReqSignUpGuild(int gNo) => NetCommand.Of("sug").Add("gNo", gNo).Send(OnSignUpGuild, true);

    public void OnSignUpGuild(JsonObject root)
    {
        // Read is used in place of Accept because a code other than 0 can also mean success here.
        // The two fields are read for code 0 only; for any other code the tuple keeps its zeros.
        if (!Read(root, "sug", (res, rs) => rs == 0 ? (GNo: JsonRead.Int(res, "gNo"), Sign: JsonRead.Int(res, "signType")) : default,
                out int rs, out var r)) return;
        var layer = OpenScreens.Find<GuildLayer>(UIName.GuildLayer);
        // Tested before Refused, so that code 2 ends in a redraw of the guild screen and is not
        // put through the refusal check.
        if (rs == SignUpJoined)
        {
            layer?.UpdateView();
            return;
        }
        if (Refused(root, rs)) return;
        layer?.csNoGuildPanel?.SetSignType(r.GNo, r.Sign);
    }

    // ---- mg ----

    public void ReqMakeGuild(string gName, int mark) =>
        NetCommand.Of("mg").Add("gName", gName).Add("mark", mark).Send(OnMakeGuild, true);

    public void OnMakeGuild(JsonObject root)
    {
        if (VQ_Data.Instance is not { } d) return;
        if (!Accept(root, "mg", res =>
            {
                var json = JsonRead.Obj(res, "guild");
                // A trial run on a throwaway Guild: if the object cannot be read, that shows
                // before the dia total or the player's own guild is touched. The same JSON is
                // applied for real further down.
                new Guild().SetJsonData(json);
                return (Dia: Balance.Read(res, "dia"), Guild: json);
            }, out var r)) return;
        // The reply carries the new total, so it replaces the old one; no price is subtracted
        // here.
        d.Dia = r.Dia;
        (d.csGuild ??= new Guild()).SetJsonData(r.Guild);
        PlayerChanges.Raise(PlayerChange.Dia);
        // The pet is not recomputed here: its strength changes with its own replies, not with a new guild.
        OpenScreens.CloseTop(UIName.MakeGuildLayer, true);
        // Raised last, when csGuild is filled and the founding popup is closed, so listeners find
        // the finished guild.
        PlayerChanges.Raise(PlayerChange.Guild);
    }

    // ---- eg ----

    public void ReqEditGuild(string notice, int mark, int waveCond, bool isJoin, bool isAutoJoin) =>
        NetCommand.Of("eg").Add("notice", notice).Add("mark", mark).Add("waveCond", waveCond)
            .Add("isJoin", isJoin ? 1 : 0).Add("isAutoJoin", isAutoJoin ? 1 : 0).Send(OnResEditGuild, true);

    public void OnResEditGuild(JsonObject root)
    {
        if (VQ_Data.Instance is not { } d) return;
        // The flags travel as numbers, and only 1 reads back as true.
        if (!Accept(root, "eg", res => (Mark: JsonRead.Int(res, "mark"), Join: JsonRead.Int(res, "isJoin") == 1,
                Auto: JsonRead.Int(res, "isAutoJoin") == 1, Wave: JsonRead.Int(res, "waveCond"), Notice: JsonRead.Str(res, "notice")),
                out var r)) return;
        // The values stored are those of the reply, not those that were requested. An existing
        // guild object is edited in place, so its other fields stay as they were.
        var g = d.csGuild ??= new Guild();
        g.mark = r.Mark; g.isJoin = r.Join; g.isAutoJoin = r.Auto; g.waveCond = r.Wave; g.notice = r.Notice;
        OpenScreens.CloseTop(UIName.GuildEditLayer, true);
        PlayerChanges.Raise(PlayerChange.Guild);
    }

    // ---- spos ----

    public void ReqSetGuildPos(int targetUserNo, int pos) =>
        NetCommand.Of("spos").Add("tun", targetUserNo).Add("pos", pos).Send(OnResSetGuildPos, true);

    public void OnResSetGuildPos(JsonObject root)
    {
        // The reader returns the "tUser" object as it is, and the user popup takes its new state
        // from it.
        if (!Accept(root, "spos", res => JsonRead.Obj(res, "tUser"), out var tUser)) return;
        OpenScreens.CloseTop(UIName.GuildPosLayer, false);
        OpenScreens.Find<UserInfoLayer>(UIName.UserInfoLayer)?.UpdateUI(tUser);
        // No member record is altered in this handler; the raise is what tells listeners that the
        // members changed.
        PlayerChanges.Raise(PlayerChange.GuildMembers);
    }

    // ---- gsul, ssua ----

    public void ReqGetSignUpList() => NetCommand.Of("gsul").Send(OnResGetSignUpList, true);

    public void OnResGetSignUpList(JsonObject root)
    {
        if (!Accept(root, "gsul", res => ObjectsOf(res, "userList"), out var list)) return;
        OpenScreens.Find<GuildLayer>(UIName.GuildLayer)?.csGuildSignupPanel?.ShowList(list);
    }

    public void ReqSetSignupAccept(int applicantUserNo, int acType) =>
        NetCommand.Of("ssua").Add("tuNo", applicantUserNo).Add("acType", acType).Send(OnResSetSignupAccept, true);

    public void OnResSetSignupAccept(JsonObject root)
    {
        if (!Accept(root, "ssua", out _)) return;
        // The reply's content is not used. Accepting and refusing both end in a new request for
        // the list, so the panel shows the server's applicants and not a locally edited copy.
        OpenScreens.Find<GuildLayer>(UIName.GuildLayer)?.csGuildSignupPanel?.ReqGetSignUpList();
    }

    // ---- ggri, egr ----

    public void ReqGetGuildRaidInfo() => NetCommand.Of("ggri").Send(OnResGetGuildRaidInfo, false);

    public void OnResGetGuildRaidInfo(JsonObject root)
    {
        if (!Accept(root, "ggri", ReadGuildRaidInfo, out var info)) return;
        OpenScreens.Find<GuildLayer>(UIName.GuildLayer)?.csGuildRaidPanel?.OnResGetGuildRaidInfo(info);
    }

    public static GuildRaidInfo ReadGuildRaidInfo(JsonObject res)
    {
        var season = JsonRead.Obj(res, "seasonInfo");
        var windows = new List<(long, long)>();
        // Each window is one start and end pair, kept in the order of the reply.
        foreach (var w in ObjectsOf(season, "guildRaidTime")) windows.Add((JsonRead.Long(w, "startTime"), JsonRead.Long(w, "endTime")));
        GuildRaidRank? rank = null;
        if (JsonRead.OptObj(res, "rankInfo") is { } ri)
        {
            // Two kinds of absence are kept apart: no "rankInfo" leaves the whole record null,
            // while a "rankInfo" without "rank" gives a record whose Rank is null.
            int? r = JsonRead.Has(ri, "rank") ? JsonRead.Int(ri, "rank") : null;
            double percent = 0;
            JsonRead.TryDouble(ri, "percent", ref percent);
            rank = new GuildRaidRank(JsonRead.Int(ri, "lv"), JsonRead.Int(ri, "tier"), r, percent, JsonRead.Double(ri, "hp"));
        }
        // Both presets stand for a player who has not entered, and they remain when "myInfo" is
        // missing. An entry value of 1 becomes IsEntered true, 0 becomes false.
        int entered = 0;
        long date = 0;
        if (JsonRead.OptObj(res, "myInfo") is { } my)
        {
            JsonRead.TryInt(my, "is_raid_enter", ref entered);
            JsonRead.TryLong(my, "raid_enter_date", ref date);
        }
        return new GuildRaidInfo(JsonRead.Int(season, "season"), windows, JsonRead.Long(season, "guildRaidStdTime"), rank,
            Members(res), entered > 0, date, season);
    }

    public void ReqEnterGuildRaid() => NetCommand.Of("egr").Send(OnResEnterGuildRaid, true);

    public void OnResEnterGuildRaid(JsonObject root)
    {
        if (VQ_Data.Instance is not { } d) return;
        if (!Accept(root, "egr", res =>
            {
                // A reply without "balance" leaves this at 1.
                int balance = 1;
                JsonRead.TryInt(res, "balance", ref balance);
                return (Lv: JsonRead.Int(res, "lv"), Hp: JsonRead.Double(res, "hp"), Balance: balance);
            }, out var r)) return;
        // Level, hit points and balance are stored before ChangeMode at the end, so the raid mode
        // starts with this reply's values already in VQ_Data.
        d.guildRaidLv = r.Lv;
        d.guildRaidHp = r.Hp;
        d.guildRaidBalanceVal = r.Balance;
        // The close is asked for only while the guild screen is found open, since raid entry may
        // be answered after it has gone.
        if (OpenScreens.Find<GuildLayer>(UIName.GuildLayer) is not null) OpenScreens.CloseTop(UIName.GuildLayer, true);
        if (VQ_Layer.Instance?.csUIBtnLayer is { } tabs) tabs.TabNo = 0;
        VQ_Sound.Instance?.StopBGM();
        Battle.GameController.Instance?.ChangeMode(GameMode.GuildRaid);
    }
}
