/*
 * Calls NetController's commands, mostly without going through a screen, and checks that the reply
 * reaches both the client's state and the database. A test gets its own server and player from
 * StartPlayerAsync, prepares rows with Exec, issues a command and pumps frames until the client
 * shows the result. Nothing is awaited between start and disposal, because the game advances only
 * while the test pumps it. ServerRows supplies the Exec extension, which other test classes import
 * from this namespace.
 */
using System.Text.Json.Nodes;
using Game.Battle;
using Game.Data;
using Game.Framework;
using Game.Net;
using Game.Screens.Guild;

namespace EndToEnd.Tests.HeroesModesAndAccounts;

/// <summary>
/// The hero, side-mode, guild-member and account commands through the client's real transport against the
/// development server over loopback: each reply lands in the client state and agrees with the server's.
/// </summary>
public class PlayerCommandsOverLoopbackTests
{
    /// <summary>A new player, logged in, with the shipped tables, its god skills and its first hero on the field.</summary>
    private static async Task<ClientAndServer> StartPlayerAsync()
    {
        var c = await ClientAndServer.StartPlayerAsync();
        var d = c.Data;

        // One reply carries everything the player owns, but just the god skills and heroes are
        // used here. Hero skills and the pet are left out, so a test that needs them should start
        // with FieldOwned instead.
        var owned = c.Send(ClientAndServer.Map("gaud", true, "step", "1"))["res"]!;
        foreach (var s in owned["godSkills"]!.AsArray())
        {
            var skill = new Skill();
            skill.InitData(s!.AsObject());
            d.csGod!.AddSkill(skill);
        }
        foreach (var h in owned["heroes"]!.AsArray())
        {
            var data = new UnitData();
            data.InitHeroData(UnitType.Hero, h!.AsObject());
            // Keyed by the hero's number in the tables, not by the record number rNo that the
            // server's rows use.
            d.heroes[data.cfgUnit.no] = GameController.Instance!.MakeHero(data);
        }
        return c;
    }

    /// <summary>
    /// A dialog stops the wait, and the second check of the condition then fails the test with the
    /// dialog's text. Tests whose expected outcome is itself a dialog therefore call PumpUntil
    /// directly.
    /// </summary>
    private static void Until(ClientAndServer c, Func<bool> condition, string what) =>
        Assert.True(c.Host.PumpUntil(() => condition() || c.Dialog is not null, 10) && condition(), $"{what}; dialog: {c.Dialog}");

    /// <summary>
    /// The row must exist: with no match Scalar throws on the conversion instead of giving 0.
    /// </summary>
    private static int UserInt(ClientAndServer c, string column) =>
        c.Scalar<int>($"SELECT {column} FROM users WHERE user_no=$u", ("$u", c.Data.userNo));

    [Fact]
    public async Task The_second_hero_joins_at_its_wave_and_the_wave_resets()
    {
        await using var c = await StartPlayerAsync();
        var d = c.Data;
        Assert.Single(d.heroes);
        Assert.False(NetController.Instance!.ChkGetNewHero(2));

        // Wave 2 brings no hero and wave 3 does, so the server's row is moved to 3 before the
        // client asks with that wave.
        c.Exec("UPDATE users SET cur_wave=3 WHERE user_no=$u", ("$u", d.userNo));
        Assert.True(NetController.Instance.ChkGetNewHero(3));
        Until(c, () => d.heroes.Count == 2, "the second hero");

        Assert.Equal(2, c.Scalar<int>("SELECT COUNT(*) FROM heroes WHERE user_no=$u", ("$u", d.userNo)));
        var unit = d.heroes.Values.Last();
        // The newest row has the highest r_no, which ties the unit picked by Last to the hero just
        // added on the server.
        Assert.Equal(c.Scalar<int>("SELECT MAX(r_no) FROM heroes WHERE user_no=$u", ("$u", d.userNo)), unit.csUnitData.rNo);
        // StartPlayerAsync sets no hero skills, so this one can only have arrived with the new
        // hero.
        Assert.NotNull(unit.csUnitSkill.heroSkill1);
        // the reset ran through to the ready step with the new hero on the field
        Assert.Contains(d.gameStep, new[] { GameStep.WaveReady, GameStep.WavePlay });
    }

    [Fact]
    public async Task A_rebirth_brings_the_servers_points_and_wave_and_opens_its_result()
    {
        await using var c = await StartPlayerAsync();
        var d = c.Data;
        // Wave 640 is set on both sides. It gives 622 / 21 = 29.62, which to the power 1.77 is
        // about 402.4; times 10 and 1.367 that is 5501.3, floored to 5501.
        c.Exec("UPDATE users SET cur_wave=640 WHERE user_no=$u", ("$u", d.userNo));
        d.Wave = 640;
        // Gold starts above zero so that the 0 checked at the end shows it was cleared.
        d.Gold = 5000;

        NetController.Instance!.ReqRebirth(0);
        Until(c, () => VQ_Layer.Instance!.GetLayer(UIName.RebirthResultLayer) is not null, "the rebirth result");

        // floor(((640 - 18) / 21)^1.77 x 10 x 1.015^21) with no rebirth passive; the restart is 640 / 10.
        Assert.Equal(5501, d.RebirthPoint);
        Assert.Equal(UserInt(c, "rebirth_point"), d.RebirthPoint);
        // One comparison covers two facts: the client's wave is 64, and the server's row holds the
        // same wave.
        Assert.Equal((64, UserInt(c, "cur_wave")), (d.Wave, d.Wave));
        Assert.Equal(0, (int)d.Gold);
        Assert.Equal(GameMode.Normal, d.gameMode);
    }

    [Fact]
    public async Task A_raid_is_entered_and_closed_and_its_result_screen_opens()
    {
        await using var c = await StartPlayerAsync();
        var d = c.Data;
        // Starts at 0 so that the wait for level 1 can't pass before the server has answered the
        // entry.
        d.raidDragonLv = 0;
        c.Exec("UPDATE users SET best_wave=15 WHERE user_no=$u", ("$u", d.userNo));

        NetController.Instance!.ReqEnterRaidDragon();
        Until(c, () => d.raidDragonLv == 1, "the raid level");
        // The raid was entered at level 1; closing it with 0 as the first argument raises the
        // stored level to 2 and shows the level-up text.
        NetController.Instance.ReqCloseRaidDragon(0f, 61.5f);
        Until(c, () => VQ_Layer.Instance!.GetLayer(UIName.RaidResultLayer) is not null, "the raid result");

        Assert.True(UserInt(c, "dragon_point") > 0);
        Assert.Equal(2, c.Scalar<int>("SELECT raid_lv FROM side_modes WHERE user_no=$u", ("$u", d.userNo)));
        // The result credits what the server paid, once, and its confirm leads back to the waves.
        Assert.Equal(UserInt(c, "dragon_point"), d.DragonPoint);
        var result = VQ_Layer.Instance!.GetLayer(UIName.RaidResultLayer)!.GetComponent<RaidResultLayer>()!;
        Assert.True(result.dragonLvUpText!.GameObject.ActiveSelf);
        result.OnClickConfirmBtn();
        // The second confirm stands for a double press: the points must stay equal to the server's
        // row, with no second credit.
        result.OnClickConfirmBtn();
        Assert.Equal((GameMode.DragonRaid, UserInt(c, "dragon_point")), (d.returnWaveGameMode, d.DragonPoint));
        Assert.Null(VQ_Layer.Instance.GetLayer(UIName.RaidResultLayer));
    }

    [Fact]
    public async Task A_daily_dungeon_entered_from_the_hub_closes_into_its_result_with_the_server_s_points()
    {
        await using var c = await StartPlayerAsync();
        var d = c.Data;
        c.Exec("UPDATE users SET best_wave=60 WHERE user_no=$u", ("$u", d.userNo));
        // The hub works from the client's best wave and the server from its row, so both are set
        // to 60.
        d.BestWave = 60;
        var hub = VQ_Layer.Instance!.PushLayer(UIName.SubBattleLayer).GetComponent<SubBattleLayer>()!;
        // jsonData has no "pveToday" until the hub's own request is answered, and entering waits
        // for that.
        Until(c, () => hub.jsonData?["pveToday"] is not null, "the hub's information");
        hub.OnClickTodayEnterBtn();
        Until(c, () => d.gameMode == GameMode.Today, "the daily dungeon");
        Assert.Null(VQ_Layer.Instance.GetLayer(UIName.SubBattleLayer));

        // The 40 comes back as "HP 40%" on the result screen, and unlike the raid closed at 0 this
        // run shows no level-up.
        NetController.Instance!.ReqCloseToday(d.today, 40f);
        Until(c, () => VQ_Layer.Instance.GetLayer(UIName.TodayResultLayer) is not null, "the daily dungeon result");
        var result = VQ_Layer.Instance.GetLayer(UIName.TodayResultLayer)!.GetComponent<TodayResultLayer>()!;
        Assert.True(d.DragonPoint > 0);
        Assert.Equal(UserInt(c, "dragon_point"), d.DragonPoint);
        Assert.Equal("HP 40%", result.hpText!.Text);
        Assert.False(result.lvUpText!.GameObject.ActiveSelf);
        // The back key has to leave the result the way its confirm button does, closing it and
        // recording the mode being left.
        c.Host.PressBack();
        Assert.Null(VQ_Layer.Instance.GetLayer(UIName.TodayResultLayer));
        Assert.Equal(GameMode.Today, d.returnWaveGameMode);
    }

    [Fact]
    public async Task A_coupon_arrives_in_the_mailbox_and_a_setting_comes_back_into_the_settings_record()
    {
        await using var c = await StartPlayerAsync();
        var d = c.Data;

        NetController.Instance!.ReqSetPref(StaticSet.KEY_AUTO_TRY_CNT, 7);
        Until(c, () => d.PrefInfo.autoTryCnt == 7, "the setting");

        NetController.Instance.ReqSetCoupon("DEVWELCOME");
        // Success opens a dialog too, so Until could stop before the mail is counted; this waits
        // for the count alone.
        Assert.True(c.Host.PumpUntil(() => d.PostCnt == 1, 10), "the coupon's mail");
        Assert.Equal(VQ_Lang.GetText("uiCouponSuccess"), c.Dialog!.Value.Msg);
        Assert.Equal(1, c.Scalar<int>("SELECT COUNT(*) FROM posts WHERE user_no=$u AND is_receive=0", ("$u", d.userNo)));
    }

    [Fact]
    public async Task A_hand_over_moves_the_master_role_and_the_own_position_follows()
    {
        await using var c = await StartPlayerAsync();
        var d = c.Data;
        var me = d.userNo;
        c.Exec("INSERT INTO users(token, created_at) VALUES('other-token', 0)");
        // The row just inserted has the highest number. This second player never logs in and
        // exists only as rows.
        int otherNo = c.Scalar<int>("SELECT MAX(user_no) FROM users");
        c.Exec("INSERT INTO guilds(g_no, g_name, created_at) VALUES(1, 'guild', 0)");
        c.Exec("INSERT INTO guild_members(user_no, g_no, pos) VALUES($a, 1, 1), ($b, 1, 5)", ("$a", me), ("$b", otherNo));
        // The guild was written straight into the database, so the client's record is filled by
        // hand to make it the master, position 1.
        d.csGuild!.SetJsonData((JsonObject)JsonNode.Parse("""{"g_no":1,"pos":1}""")!);

        NetController.Instance!.ReqDelegateGuildMaster(otherNo);
        Until(c, () => d.csGuild.pos == DevServer.GuildCommands.PosMember, "the new position");

        Assert.Equal(1, c.Scalar<int>("SELECT pos FROM guild_members WHERE user_no=$u", ("$u", otherNo)));
    }

    [Fact]
    public async Task A_deleted_account_erases_the_preferences_and_waits_on_the_server()
    {
        await using var c = await StartPlayerAsync();
        var d = c.Data;
        // Kept in a local so that the last query doesn't depend on what the client's state holds
        // after the drop.
        int userNo = d.userNo;

        NetController.Instance!.ReqAccountDrop();
        Assert.True(c.Host.PumpUntil(() => c.Dialog is not null, 10));

        Assert.Equal(-11, c.Dialog!.Value.Res);
        Assert.False(c.Prefs.HasKey(StaticSet.KEY_USER_NO));
        // The account's row is still there, marked with a request time, so the drop is recorded
        // and not carried out at once.
        Assert.True(c.Scalar<long>("SELECT drop_requested_at FROM account_state WHERE user_no=$u", ("$u", userNo)) > 0);
    }
}

internal static class ServerRows
{
    /// <summary>
    /// Writes to the server's database behind the client's back: nothing in the client changes
    /// until a reply brings the value or the test sets it. Values go in through args, and the
    /// connection is closed when the call ends.
    /// </summary>
    public static void Exec(this ClientAndServer c, string sql, params (string, object?)[] args)
    {
        using var db = c.Server.Store.Open();
        DevServer.Sql.Exec(db, null, sql, args);
    }
}
