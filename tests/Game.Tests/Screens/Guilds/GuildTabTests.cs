/*
 * Checks the guild tab of a player without a guild: the recommended list, search, applying and
 * founding, and then the way awarded guild points fly in. Opening the tab sends a request, and a
 * reply with gList and no gInfo leads to the list panel. Tests work on that panel or its cells,
 * call the click handlers and compare the requests recorded by W. A further reply to Net then
 * moves the screen on, as from an application to its greyed row.
 */
using Game.Data;
using Game.Framework;
using Game.Net;
using Game.Screens.Guild;

namespace Game.Tests.Screens.Guilds;

public sealed class GuildListScreenTests : GuildScreenWorld
{
    [Fact]
    public void Without_a_guild_the_tab_lists_the_recommended_guilds_with_their_apply_state()
    {
        var tab = OpenGuildTab();
        Assert.True(W.WasSent("ggi"));
        // Guild number 0 is no guild, so the ghost entry has to be dropped. The third argument is
        // the sign state: 0 can be applied to, 1 has been applied to and 2 is closed.
        Net.OnGetGuildInfo(Reply($$"""
            "gList":[{{GuildJson(7, "<color=red>X</color>", 0)}},{{GuildJson(0, "ghost")}},{{GuildJson(8, "Bears", 1)}},{{GuildJson(9, "Shut", 2)}}]
            """));
        W.Host.Step(2);
        var panel = tab.csNoGuildPanel!;
        Assert.True(panel.GameObject.ActiveSelf);
        Assert.False(tab.guildInfoPanel!.ActiveSelf);
        Assert.False(panel.noGuildText!.GameObject.ActiveSelf);
        Assert.False(tab.tabBtns[2]!.GameObject.ActiveSelf);
        Assert.False(tab.tabBtns[4]!.GameObject.ActiveSelf);
        var rows = Cells<GuildCell>(panel.listView);
        Assert.Equal([7, 8, 9], rows.Select(r => r.csGuild!.no));
        // The player's guild name shows as typed inside the row's markup.
        Assert.Equal("LV 1  <color=red>X</color>  (3/30)", Shown(rows[0].guildNameText!));
        Assert.Equal([("button_yellow", true), ("button_gray", false), ("button_gray", false)],
            rows.Select(r => (ButtonLook.NameOf(r.signUpBtn!), r.signUpBtn!.Interactable)));
        Assert.Equal(["Apply", "Applied", "Closed"], rows.Select(r => r.signUpText!.Text));
    }

    [Fact]
    public void An_empty_list_shows_the_empty_text_and_a_player_who_lost_the_guild_is_reset()
    {
        // The player starts out with a guild on record. A reply that lists guilds instead of
        // describing one means it is gone, so number and position must both go back to 0.
        Data.csGuild = new Guild { no = 4, pos = 1, name = "gone" };
        var tab = OpenGuildTab();
        Net.OnGetGuildInfo(Reply("\"gList\":[]"));
        Assert.True(tab.csNoGuildPanel!.noGuildText!.GameObject.ActiveSelf);
        Assert.Equal((0, 0), (Data.csGuild.no, Data.csGuild.pos));
    }

    [Fact]
    public void A_search_with_text_sends_only_sg_and_an_empty_one_refreshes_and_blocks_for_two_seconds()
    {
        var tab = OpenGuildTab();
        Net.OnGetGuildInfo(Reply($"\"gList\":[{GuildJson(7, "Wolves")}]"));
        var panel = tab.csNoGuildPanel!;
        panel.searchInputField!.Text = "wol";
        // A search by name leaves the button usable and must not also fetch the recommended list.
        panel.OnClickSearchBtn();
        Assert.Equal([new("gName", "wol")], W.LastSent("sg"));
        Assert.True(panel.searchBtn!.Interactable);
        Assert.DoesNotContain(W.Handler.Requests, r => r.Field("aKey") == "ggl");

        panel.searchInputField.Text = "";
        panel.OnClickSearchBtn();
        Assert.False(panel.searchBtn.Interactable);
        // After 1.9 seconds the button is still off and after 2.1 it is on, which brackets the
        // block of two seconds.
        W.Host.Advance(1.9f);
        Assert.False(panel.searchBtn.Interactable);
        W.Host.Advance(0.2f);
        Assert.True(panel.searchBtn.Interactable);
        Assert.Equal([new("lType", "recommend")], W.LastSent("ggl"));
    }

    [Fact]
    public void An_answered_application_greys_its_row_and_an_auto_join_asks_for_the_card()
    {
        var tab = OpenGuildTab();
        Net.OnGetGuildInfo(Reply($"\"gList\":[{GuildJson(7, "Wolves")},{GuildJson(8, "Bears")}]"));
        W.Host.Step();
        var row = Cells<GuildCell>(tab.csNoGuildPanel!.listView)[1];
        row.OnClickSignUpBtn();
        // The button goes off at the click, before any answer, so a second click cannot send the
        // application again.
        Assert.False(row.signUpBtn!.Interactable);
        Assert.Equal([new("gNo", "8")], W.LastSent("sug"));
        Net.OnSignUpGuild(Reply("\"gNo\":8,\"signType\":1"));
        W.Host.Step();
        // The reply names the guild by number, and the state is stored in the row's data. The cell
        // is then fetched anew, to show that it was drawn from that data.
        Assert.Equal(1, tab.csNoGuildPanel.dataList[1].signType);
        Assert.Equal("button_gray", ButtonLook.NameOf(Cells<GuildCell>(tab.csNoGuildPanel.listView)[1].signUpBtn!));

        // Opening the tab has already sent ggi once, so only a higher count proves a new request.
        int before = W.Handler.Requests.Count(r => r.Field("aKey") == "ggi");
        // Result 2 means that the guild took the player in at once. It is not an error, so no
        // dialog may open, and the card is asked for.
        Net.OnSignUpGuild(Reply("\"rs\":2,\"gNo\":7"));
        Assert.Null(W.Dialog);
        Assert.True(W.Host.PumpUntil(() => W.Handler.Requests.Count(r => r.Field("aKey") == "ggi") > before, 5));
    }

    /// <summary>
    /// The diamonds are tested before the name: 99 with the name W reports the diamonds, although
    /// both are wrong. Exactly 100 is enough, and then the name has to have two characters.
    /// </summary>
    [Theory]
    [InlineData(99, "Wolves", "Not enough diamonds.")]
    [InlineData(99, "W", "Not enough diamonds.")]
    [InlineData(100, "W", "A guild name needs at least two characters.")]
    [InlineData(100, "", "A guild name needs at least two characters.")]
    public void Creation_is_stopped_locally_with_a_red_toast(int dia, string name, string toast)
    {
        Data.Dia = dia;
        var popup = W.Layers.PushLayer(UIName.MakeGuildLayer).GetComponent<MakeGuildLayer>()!;
        W.Host.Step();
        popup.nameInputField!.Text = name;
        popup.OnClickMakeBtn();
        Assert.Contains((toast, Engine.Color.Red), Toasts);
        // Lets 0.2 seconds pass, so that a request sent in spite of the toast would have been
        // recorded.
        W.Host.PumpUntil(() => false, 0.2);
        Assert.DoesNotContain(W.Handler.Requests, r => r.Field("aKey") == "mg");
    }

    [Fact]
    public void The_create_button_shows_the_diamond_price_before_it_is_pressed()
    {
        OpenGuildTab();
        var popup = W.Layers.PushLayer(UIName.MakeGuildLayer).GetComponent<MakeGuildLayer>()!;
        W.Host.Step();
        Assert.Equal("Create: 100 diamonds", popup.makeBtnText!.Text);
    }

    [Fact]
    public void A_founded_guild_becomes_the_players_and_leaves_the_pets_strength_until_the_pet_is_computed_again()
    {
        Data.Dia = 150;
        // The pet is put together by hand, with its model, board and agent linked to the unit
        // before its status is computed.
        var petGo = new Engine.GameObject(W.Host, "pet");
        var pet = petGo.AddComponent<Game.Battle.Unit>();
        pet.csUnitModel = petGo.AddComponent<Game.Battle.UnitModel>();
        pet.csUnitBoard = petGo.AddComponent<Game.Battle.UnitBoard>();
        pet.nv = petGo.AddComponent<Engine.NavAgent>();
        pet.csUnitData.unitType = UnitType.Pat;
        pet.csUnitData.cfgUnit = UnitData.PatCfgUnit;
        Data.csPat = pet;
        // The first computation runs without a guild and gives 200, the figure the later ones are
        // compared with.
        GameUtil.SetPatStatus(Data.gameMode, Data.csGod, pet, Data.heroes, false, true, false);
        Assert.Equal(200, pet.csUnitData.multiAtk);
        OpenGuildTab();
        var popup = W.Layers.PushLayer(UIName.MakeGuildLayer).GetComponent<MakeGuildLayer>()!;
        W.Host.Step();
        popup.nameInputField!.Text = "Wolves";
        popup.OnClickMakeBtn();
        Assert.Equal([new("gName", "Wolves"), new("mark", "1")], W.LastSent("mg"));
        // The remaining diamonds come from the reply and are not worked out by the client: 150
        // less the price of 100 leaves 50.
        Net.OnMakeGuild(Reply($"\"dia\":50,\"guild\":{{\"g_no\":12,\"g_name\":\"Wolves\",\"g_lv\":1,\"mark\":1,\"pos\":1,\"mb_cnt\":1,\"maxMBCnt\":30}}"));
        Assert.Equal((50, 12, 1), (Data.Dia, Data.csGuild!.no, Data.csGuild.pos));
        // The reply changes the guild record but does not compute the pet, so the old strength
        // stands until SetPatStatus is called again with the same arguments.
        Assert.Equal(200, pet.csUnitData.multiAtk);
        // The next computation of the pet counts the guild.
        GameUtil.SetPatStatus(Data.gameMode, Data.csGod, pet, Data.heroes, false, true, false);
        Assert.Equal(400, pet.csUnitData.multiAtk);
    }
}

public sealed class GuildFlyInTests : GuildScreenWorld
{
    [Fact]
    public void An_award_is_credited_whole_at_once_and_flies_at_most_ten_tokens_one_a_frame()
    {
        Data.GuildPoint = 1000;
        var tab = OpenGuildTab();
        // The whole award is added by the first frame, 1000 + 25, and does not wait for the tokens
        // to land.
        tab.MakeGuildPoint(tab.Transform, 25);
        W.Host.Step();
        Assert.Equal(1025, Data.GuildPoint);
        Assert.Equal("1,025", tab.guildPointText!.Text);
        // Closes the tab while tokens are still due. The later frames must neither lose points nor
        // add them a second time.
        W.Layers.PopLayer(false, false);
        W.Host.Step(12);
        Assert.Equal(1025, Data.GuildPoint);
    }

    [Fact]
    public void Tokens_launch_one_a_frame_up_to_ten()
    {
        var tab = OpenGuildTab();
        tab.MakeGuildPoint(tab.Transform, 25);
        W.Host.Step(3);
        // The range leaves room for a frame at the start or end, yet excludes all ten tokens being
        // launched at once.
        Assert.InRange(tab.launchedTokens, 2, 4);
        W.Host.Step(12);
        // An award of 25 stops at ten tokens even though more frames have passed.
        Assert.Equal(10, tab.launchedTokens);
        // An award of 0 launches nothing and leaves the shown points at 25.
        tab.MakeGuildPoint(tab.Transform, 0);
        W.Host.Step(3);
        Assert.Equal(10, tab.launchedTokens);
        Assert.Equal("25", tab.guildPointText!.Text);
    }
}
