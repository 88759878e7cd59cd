using System.Text.Json.Nodes;
using Engine.Hosting;
using Game.Data;
using Game.Framework;
using Game.Net;
using Game.Screens.Guild;

namespace Engine.Raylib.Tests;

/// <summary>
/// Opens the guild screens in the real window with server-shaped replies answered by a stand-in server
/// through the game's own transport, and saves one screenshot per state (GUILD_SHOTS chooses the folder).
/// Skipped where no display exists.
/// </summary>
[Collection("window")]
public class GuildScreenShotTests
{
    private const long Day = 1_798_416_000; // 2026-12-28 00:00 UTC
    private const long W1 = Day + 12 * 3600, W2 = Day + 20 * 3600;

    private static string Guild(int no, string name, int sign, int lv, int mb, string notice, int wave) =>
        $$"""{"g_no":{{no}},"g_name":{{JsonValue.Create(name).ToJsonString()}},"g_lv":{{lv}},"mark":{{no % 4 + 1}},"mb_cnt":{{mb}},"maxMBCnt":30,"notice":{{JsonValue.Create(notice).ToJsonString()}},"wave_cond":{{wave}},"sign_type":{{sign}}}""";

    private static string Member(int no, string nick, int pos, long login, int tier, int all, int cnt, double dmg) =>
        $$"""{"user_no":{{no}},"nick":{{JsonValue.Create(nick).ToJsonString()}},"god_icon":{{no % 5 + 1}},"pos":{{pos}},"login_date":{{login}},"rankInfo":{"rank":{{tier}},"tier":{{tier}}},"all_raid_enter_cnt":{{all}},"raid_enter_cnt":{{cnt}},"raid_dmg":{{dmg.ToString(System.Globalization.CultureInfo.InvariantCulture)}},"is_raid_enter":1}""";

    private static string Members(long now) => "[" + string.Join(",",
        Member(42, "Ann", 1, now, 3, 14, 2, 12.34), Member(43, "<color=red>Ben</color>", 2, now - 3 * 3600, 8, 9, 1, 5.5),
        Member(44, "Cleo", 3, now - 2 * 86400, 12, 3, 0, 0), Member(45, "Dax", 5, now - 40 * 60, 23, 0, 0, 0)) + "]";

    private static string Card(long now, string raid) => $$"""
        "gInfo":{"g_no":7,"g_name":"<color=red>X</color>","g_lv":3,"g_exp":40,"mark":2,"mb_cnt":4,"maxMBCnt":30,"is_join":1,"is_auto_join":0,"wave_cond":40,"notice":"Raid at noon, be kind to rookies","pos":1{{raid}}},
        "members":{{Members(now)}}
        """;

    private static string Raid(string rank, int entered, long date) => $$"""
        "seasonInfo":{"season":4,"guildRaidTime":[{"startTime":{{W1}},"endTime":{{W1 + 7200}}},{"startTime":{{W2}},"endTime":{{W2 + 7200}}}],"guildRaidStdTime":{{Day}}}{{rank}},
        "members":{{Members(W1)}},"myInfo":{"is_raid_enter":{{entered}},"raid_enter_date":{{date}}}
        """;

    [SkippableFact]
    public void Every_guild_screen_draws_with_real_content()
    {
        using var session = WindowShotSession.Open("guild screens", "guild", "GUILD_SHOTS");
        var server = session.PreparePlayer(W1 + 900);
        var host = session.Host;
        var layers = session.Layers;
        var res = VQ_Res.Instance!;
        var d = session.Data;
        void Frames(int n) => session.Frames(n);
        void Shot(string name, int frames = 25) => session.Shot(name, frames);
        void PopAll() => session.PopAll();
        d.Dia = 350;
        d.GuildPoint = 12345;

        // 1. No guild: the recommended list.
        server.Replies["ggi"] = "\"gList\":[" + string.Join(",", Guild(7, "<color=red>X</color>", 0, 3, 12, "Friendly, daily raids", 40),
            Guild(8, "Night Owls", 1, 5, 29, "We play late", 200), Guild(9, "Iron Wall", 2, 8, 30, "Full for now", 900), Guild(0, "ghost", 0, 1, 1, "-", 1)) + "]";
        layers.PushLayer(UIName.GuildLayer);
        Shot("01-no-guild-list", 40);
        // 2. Creation with the red toast of a one-character name.
        var make = layers.PushLayer(UIName.MakeGuildLayer).GetComponent<MakeGuildLayer>()!;
        Frames(20);
        make.nameInputField!.Text = "W";
        make.OnClickMarkBtn(3);
        make.OnClickMakeBtn();
        // The toast slides in for 0.4 s and fades 2 s later: the shot waits for it to come to rest, since at
        // the large window sizes a fixed count of frames can outlast it.
        var toasts = ToastLayer.Instance!;
        bool Resting() => toasts.toastList.Count > 0 && toasts.toastList[^1].Transform is var t
            && t.LocalPosition.X <= toasts.Lane(t.LocalPosition.Y).Right + 0.5f;
        for (int i = 0; i < 200 && !Resting(); i++) Frames(1);
        Assert.True(Resting(), "the toast of the one-character name did not come to rest");
        Shot("02-create-popup-toast", 1);
        PopAll();
        Frames(60);

        // 3. The card, unranked, then after a raid.
        d.csGuild = new Guild { no = 7, pos = 1, lv = 3, mark = 2, waveCond = 40, isJoin = true, notice = "Raid at noon, be kind to rookies" };
        server.Replies["ggi"] = Card(server.Now, "");
        var tab = layers.PushLayer(UIName.GuildLayer).GetComponent<GuildLayer>()!;
        Shot("03-card-unranked", 40);
        server.Replies["ggi"] = Card(server.Now, ",\"raidRankInfo\":{\"rank\":3,\"tier\":5,\"lv\":4,\"hp\":37.5}");
        tab.OnClickTabBtn(1);
        tab.OnClickTabBtn(0);
        Shot("04-card-ranked", 20);
        // 4. Settings.
        layers.PushLayer(UIName.GuildEditLayer);
        Shot("05-settings", 25);
        layers.PopLayer(false, false);
        // 5. Applicants, one then none.
        server.Replies["gsul"] = "\"userList\":[{\"user_no\":50,\"nick\":\"<b>Eve</b>\",\"god_icon\":3,\"rankInfo\":{\"rank\":17},\"best_wave\":340}]";
        tab.OnClickTabBtn(4);
        Shot("06-applicants", 20);
        server.Replies["gsul"] = "\"userList\":[]";
        tab.OnClickTabBtn(0);
        // The loading overlay holds the tabs until the card's reply is in.
        Frames(20);
        tab.OnClickTabBtn(4);
        Shot("07-applicants-empty", 20);
        // 6. The profile of a member, opened by the master.
        server.Replies["gui"] = """
            "tUser":{"user":{"user_no":43,"nick":"<color=red>Ben</color>","god_icon":3},"guild":{"g_no":7,"pos":3,"mark":2,"g_name":"<color=red>X</color>"},
            "heroes":[{"r_no":11,"hero_no":1,"lv":30,"awaken":2,"trans":1},{"r_no":12,"hero_no":2,"lv":20,"awaken":0,"trans":0}],
            "items":[{"r_no":1,"i_no":1101,"r_hero_no":11,"grade_s":3,"base_opt_no":0}],"costumes":[],"runes":[],
            "heroSkills":[{"r_no":1,"s_no":10,"r_hero_no":11,"lv":0},{"r_no":2,"s_no":11,"r_hero_no":11,"lv":4}]}
            """;
        tab.OnClickTabBtn(0);
        // The loading overlay holds the tabs until the card's reply is in.
        Frames(20);
        var profile = layers.PushLayer(UIName.UserInfoLayer).GetComponent<UserInfoLayer>()!;
        profile.SetData(UserInfoLayer.TypeGuild, 43);
        Shot("08-profile-master-view", 30);
        // 7. The position popup of a sub-master.
        d.csGuild.pos = 2;
        profile.OnClickChangePosBtn();
        Shot("09-positions-sub-master", 25);
        PopAll();
        d.csGuild.pos = 1;

        // 8. The raid panel: open, entered, closed.
        server.Replies["ggi"] = Card(server.Now, "");
        tab = layers.PushLayer(UIName.GuildLayer).GetComponent<GuildLayer>()!;
        Frames(20);
        server.Replies["ggri"] = Raid(",\"rankInfo\":{\"lv\":4,\"tier\":5,\"rank\":3,\"percent\":10,\"hp\":37.5}", 0, 0);
        tab.OnClickTabBtn(2);
        Shot("10-raid-open", 20);
        server.Replies["ggri"] = Raid(",\"rankInfo\":{\"lv\":4,\"tier\":5,\"rank\":3,\"percent\":10,\"hp\":37.5}", 1, W1 + 300);
        tab.OnClickTabBtn(0);
        // The loading overlay holds the tabs until the card's reply is in.
        Frames(20);
        tab.OnClickTabBtn(2);
        Shot("11-raid-entered", 20);
        server.Now = W1 + 3 * 3600;
        d.serverTime = server.Now;
        tab.OnClickTabBtn(0);
        // The loading overlay holds the tabs until the card's reply is in.
        Frames(20);
        tab.OnClickTabBtn(2);
        Shot("12-raid-closed", 20);
        session.CheckShots();
    }
}
