using System.Text.Json.Nodes;
using Engine;
using Engine.Ui;
using Game.Data;
using Game.Framework;
using Game.Net;
using Game.Screens.Guild;
using EndToEnd.Tests.HeroesModesAndAccounts;
using GuildCommands = DevServer.GuildCommands;

namespace EndToEnd.Tests.Guilds;

/// <summary>A server clock fixed at one moment.</summary>
public sealed class FixedClock(DateTimeOffset now) : TimeProvider
{
    public override DateTimeOffset GetUtcNow() => now;
}

/// <summary>A server clock a test moves by hand.</summary>
public sealed class MovableClock(DateTimeOffset now) : TimeProvider
{
    public DateTimeOffset Now { get; set; } = now;
    public override DateTimeOffset GetUtcNow() => Now;
}

/// <summary>
/// Two players run a guild through the screens against the development server over loopback: found,
/// apply, accept, promote, hand over, expel, enter the guild raid and close it, leave.
/// </summary>
public sealed class GuildOverLoopbackTests
{
    /// <summary>Inside the day's first guild raid window.</summary>
    private static readonly DateTimeOffset RaidTime = new(2026, 12, 27, 12, 30, 0, TimeSpan.Zero);

    private static (int no, string token) Login(ClientAndServer c)
    {
        var res = c.Send(ClientAndServer.Map("lgn", true, "id", "", "em", Util.EncryptWithPHP("", VQ_Net.KEY_AES), "cliVer", StaticSet.APP_VERSION))["res"]!;
        return ((int)res["un"]!, (string)res["ut"]!);
    }

    /// <summary>The game plays as that player from now on, its own guild record known only from the server's next answer.</summary>
    private static void Become(ClientAndServer c, (int no, string token) who)
    {
        while (VQ_Layer.Instance!.GetLayerListCnt() > 0 && VQ_Layer.Instance.TopID != UIName.MainLayer && VQ_Layer.Instance.TopID != UIName.InitLayer)
            VQ_Layer.Instance.PopLayer(false, false);
        c.Host.Step(2);
        c.Data.UserNo = who.no;
        c.Data.UserToken = who.token;
        c.Data.csGuild = new Guild();
        c.Data.csGuild.SetJsonData(null);
    }

    private static void Until(ClientAndServer c, Func<bool> condition, string what) =>
        Assert.True(c.Host.PumpUntil(() => condition() || c.Dialog is not null, 10) && condition(), $"{what}; dialog: {c.Dialog}");

    private static T Push<T>(ClientAndServer c, UIName id) where T : Component
    {
        var go = VQ_Layer.Instance!.PushLayer(id);
        c.Host.Step(2);
        return go.GetComponent<T>()!;
    }

    private static long Db(ClientAndServer c, string sql, params (string, object?)[] args) => c.Scalar<long>(sql, args);

    private static List<T> Cells<T>(ListView? list) where T : Component =>
        list!.ShownCells.OrderBy(x => x.Index).Select(x => x.Cell.GetComponent<T>()!).ToList();

    private static void Confirm(ClientAndServer c)
    {
        Until(c, () => c.Dialog is not null, "a question");
        VQ_Layer.Instance!.GetLayer(UIName.AlertLayer)!.GetComponent<AlertLayer>()!.OnClickConfirmBtn();
        c.Host.Step(2);
    }

    [Fact]
    public async Task Two_players_found_join_promote_hand_over_expel_raid_and_leave()
    {
        await using var c = await ClientAndServer.StartAsync(new FixedClock(RaidTime));
        c.StartClient();
        foreach (var file in Directory.EnumerateFiles(Path.Combine(AppContext.BaseDirectory, "Assets", "Tables"), "*.json"))
            Assert.True(c.Data.cfg.LoadTable(Path.GetFileNameWithoutExtension(file), File.ReadAllText(file), out var error), error);
        var a = Login(c);
        var b = Login(c);
        c.Exec("UPDATE users SET dia=500, best_wave=50, nick='Ann' WHERE user_no=$u", ("$u", a.no));
        c.Exec("UPDATE users SET dia=0, best_wave=50, nick='<b>Ben</b>' WHERE user_no=$u", ("$u", b.no));

        // Ann founds the guild.
        Become(c, a);
        c.Data.Dia = 500;
        var tab = Push<GuildLayer>(c, UIName.GuildLayer);
        Until(c, () => tab.noGuildPanel!.ActiveSelf, "the guild list");
        var make = Push<MakeGuildLayer>(c, UIName.MakeGuildLayer);
        make.nameInputField!.Text = "Wolves";
        make.OnClickMarkBtn(2);
        make.OnClickMakeBtn();
        Until(c, () => c.Data.csGuild!.no > 0 && tab.guildInfoPanel!.ActiveSelf, "the new guild's card");
        int gNo = c.Data.csGuild!.no;
        Assert.Equal((400, 1, 2), (c.Data.Dia, c.Data.csGuild.pos, c.Data.csGuild.mark));
        Assert.Equal(400, Db(c, "SELECT dia FROM users WHERE user_no=$u", ("$u", a.no)));

        // Ben applies from the list.
        Become(c, b);
        tab = Push<GuildLayer>(c, UIName.GuildLayer);
        Until(c, () => tab.csNoGuildPanel!.dataList.Count == 1, "the listed guild");
        c.Host.Step();
        var row = Assert.Single(Cells<GuildCell>(tab.csNoGuildPanel!.listView));
        row.OnClickSignUpBtn();
        Until(c, () => tab.csNoGuildPanel.dataList[0].signType == 1, "the applied state");
        Assert.Equal(1, Db(c, "SELECT COUNT(*) FROM guild_applications WHERE user_no=$u AND g_no=$g", ("$u", b.no), ("$g", gNo)));

        // Ann accepts him from the applicants tab.
        Become(c, a);
        tab = Push<GuildLayer>(c, UIName.GuildLayer);
        Until(c, () => tab.guildInfoPanel!.ActiveSelf, "the card");
        tab.OnClickTabBtn(4);
        Until(c, () => tab.csGuildSignupPanel!.dataList.Count == 1, "the applicant");
        c.Host.Step();
        Assert.Single(Cells<GuildSignupCell>(tab.csGuildSignupPanel!.listView)).OnClickAcceptBtn(NetController.ApplicantAccept);
        Until(c, () => Db(c, "SELECT COUNT(*) FROM guild_members WHERE user_no=$u AND g_no=$g", ("$u", b.no), ("$g", gNo)) == 1, "the new member");
        Until(c, () => tab.csGuildSignupPanel.dataList.Count == 0, "the emptied applicant list");

        // She makes him sub-master from his profile, then hands the guild over to him.
        var profile = Push<UserInfoLayer>(c, UIName.UserInfoLayer);
        profile.SetData(UserInfoLayer.TypeGuild, b.no);
        Until(c, () => profile.contentObj!.ActiveSelf, "Ben's profile");
        Assert.Equal("<b>Ben</b>", profile.nickText!.Text);
        Assert.False(profile.nickText.RichText);
        profile.OnClickChangePosBtn();
        c.Host.Step(2);
        var pos = VQ_Layer.Instance!.GetLayer(UIName.GuildPosLayer)!.GetComponent<GuildPosLayer>()!;
        pos.OnClickPosBtn(2);
        pos.OnClickChangeBtn();
        Until(c, () => Db(c, "SELECT pos FROM guild_members WHERE user_no=$u", ("$u", b.no)) == 2, "the promotion");
        Until(c, () => profile.guildPosText!.Text == VQ_Lang.GetText("uiGuildPos_2"), "the redrawn profile");
        profile.OnClickMasterDelegateBtn();
        Confirm(c);
        Until(c, () => c.Data.csGuild.pos == GuildCommands.PosMember, "the handed-over role");
        Assert.Equal(1, Db(c, "SELECT pos FROM guild_members WHERE user_no=$u", ("$u", b.no)));

        // Ben, now master, expels Ann.
        Become(c, b);
        tab = Push<GuildLayer>(c, UIName.GuildLayer);
        Until(c, () => tab.guildInfoPanel!.ActiveSelf && c.Data.csGuild!.pos == 1, "Ben's card");
        profile = Push<UserInfoLayer>(c, UIName.UserInfoLayer);
        profile.SetData(UserInfoLayer.TypeGuild, a.no);
        Until(c, () => profile.contentObj!.ActiveSelf, "Ann's profile");
        profile.OnClickForceOutBtn();
        Confirm(c);
        Until(c, () => Db(c, "SELECT COUNT(*) FROM guild_members WHERE user_no=$u", ("$u", a.no)) == 0, "the expel");

        // Ben enters the guild raid in the open window, closes it once, then leaves the guild.
        tab.OnClickTabBtn(2);
        var raid = tab.csGuildRaidPanel!;
        Until(c, () => raid.enterBtn!.Interactable, "the open raid window");
        raid.OnClickEnterBtn();
        Until(c, () => c.Data.gameMode == GameMode.GuildRaid, "the guild raid");
        // the battle now runs by itself: this client holds none of Ben's heroes, so its new-hero request is refused
        c.Host.PumpUntil(() => c.Dialog is not null, 2);
        if (c.Dialog is not null) c.CloseDialog();
        Assert.Equal((1, 100.0), (c.Data.guildRaidLv, c.Data.guildRaidHp));
        // The close goes through the game: its result screen credits the server's guild points and leads back.
        c.Data.GuildPoint = 0;
        // Ben's team is far past the boss's waves, so the server takes the damage the battle reports.
        c.Exec("UPDATE users SET best_wave=3000 WHERE user_no=$u", ("$u", b.no));
        NetController.Instance!.ReqCloseGuildRaid(100, 30f, 40);
        Until(c, () => VQ_Layer.Instance!.GetLayer(UIName.GuildRaidResultLayer) is not null, "the guild raid result");
        var result = VQ_Layer.Instance!.GetLayer(UIName.GuildRaidResultLayer)!.GetComponent<GuildRaidResultLayer>()!;
        Assert.Equal(("HP 60%", "40", 40), (result.hpText!.Text, result.baseGPText!.Text, c.Data.GuildPoint));
        var again = c.Send(ClientAndServer.Map("cgr", true, "shp", "60", "rmt", "30", "dmg", "40"))["res"]!;
        Assert.NotEqual(0, (int)again["rs"]!);
        result.OnClickConfirmBtn();
        Assert.Equal((GameMode.GuildRaid, GameMode.ReturnWave), (c.Data.returnWaveGameMode, c.Data.gameMode));
        // back on the waves, the battle asks again for a hero this client does not hold
        c.Host.PumpUntil(() => c.Dialog is not null, 2);
        if (c.Dialog is not null) c.CloseDialog();
        Assert.Equal(40, Db(c, "SELECT guild_point FROM users WHERE user_no=$u", ("$u", b.no)));

        NetController.Instance!.ReqSetGuildLeave(NetController.GuildLeaveSelf, b.no);
        Until(c, () => c.Data.csGuild!.no == 0, "the leave");
        Assert.Equal(0, Db(c, "SELECT COUNT(*) FROM guilds"));
    }
}
