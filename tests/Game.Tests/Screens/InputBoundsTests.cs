using Engine.Ui;
using Game.Data;
using Game.Framework;
using Game.Rules.Commands;
using Game.Screens.Guild;
using Game.Screens.Heroes;

namespace Tests.Screens;

/// <summary>
/// The screens keep what a player types or picks inside the bounds the server refuses beyond: the
/// command catalogue's, so a player never sends a value that can only be refused.
/// </summary>
public class InputBoundsTests : ItemScreenFixture
{
    [Theory]
    [InlineData(UIName.NicknameLayer, "nickText", "snn", "nick")]
    [InlineData(UIName.MakeGuildLayer, "NameInput", "mg", "gName")]
    [InlineData(UIName.GuildEditLayer, "NoticeInput", "eg", "notice")]
    [InlineData(UIName.CouponLayer, "CouponInput", "sc", "cCode")]
    public void A_text_input_takes_no_more_characters_than_its_command_field_allows(UIName screen, string input, string code, string field)
    {
        var f = CommandCatalog.Of(code).Field(field);
        Layers.PushLayer(screen);
        Host.Advance(0.5f);
        var box = Find(input).GetComponent<InputField>()!;
        // a field with a character rule is held to it; one without, to the longest value the server takes
        Assert.Equal(f.Max > 0 ? f.Max : f.MaxLength, box.MaxLength);
    }

    [Fact]
    public void The_guild_search_takes_no_longer_name_than_a_guild_may_have()
    {
        var guilds = Layers.PushLayer(UIName.GuildLayer).GetComponent<GuildLayer>()!;
        Host.Advance(0.5f);
        Assert.Equal(CommandCatalog.Of("sg").Field("gName").Max, guilds.csNoGuildPanel!.searchInputField!.MaxLength);
        Assert.Equal(CommandCatalog.Of("mg").Field("gName").Max, CommandCatalog.Of("sg").Field("gName").Max);
    }

    private GuildEditLayer OpenEdit(int waveCond)
    {
        Data.csGuild = new Guild { mark = 3, waveCond = waveCond, notice = "hi" };
        var edit = Layers.PushLayer(UIName.GuildEditLayer).GetComponent<GuildEditLayer>()!;
        Host.Advance(0.5f);
        return edit;
    }

    [Theory]
    [InlineData("999999", "100000")]
    [InlineData("100000", "100000")]
    [InlineData("99999", "99999")]
    public void A_wave_condition_above_the_highest_the_server_takes_is_sent_as_that_highest(string typed, string sent)
    {
        var edit = OpenEdit(50);
        var max = CommandCatalog.Of("eg").Field("waveCond").Max;
        Assert.Equal(max.ToString(System.Globalization.CultureInfo.InvariantCulture).Length, edit.waveCondInputField!.MaxLength);
        edit.waveCondInputField.Text = typed;
        edit.OnClickEditBtn();
        var (code, fields) = Sent(1)[0];
        Assert.Equal("eg", code);
        Assert.Equal(sent, fields.First(f => f.Key == "waveCond").Value);
        Assert.Equal(sent, edit.waveCondInputField.Text);
    }

    [Fact]
    public void A_token_exchange_never_asks_for_more_than_the_server_exchanges_at_once()
    {
        // 300,000 tokens would make 150,000; one exchange takes at most 100,000
        Data.IToken.human5 = 300_000;
        Data.EnchantPoint = int.MaxValue;
        var d = G.OpenTokenExchange(1, 5);
        Press("maxBtn");
        Assert.Equal(100_000, d.rightTokenChangeCnt);
        Assert.Equal(-200_000, d.leftTokenChangeCnt);
        Press("plusBtn");
        Assert.Equal(100_000, d.rightTokenChangeCnt);
        Press("confirmBtn");
        var (code, fields) = Sent(1)[0];
        Assert.Equal("rept", code);
        var repCnt = int.Parse(fields.First(f => f.Key == "repCnt").Value, System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(CommandCatalog.Of("rept").Field("repCnt").Max, repCnt);
    }

    [Fact]
    public void Below_the_bound_the_exchange_steps_as_before()
    {
        Data.IToken.human5 = 300_000;
        Data.EnchantPoint = int.MaxValue;
        var d = G.OpenTokenExchange(1, 5);
        for (int i = 0; i < 3; i++) Press("unitBtn");   // 1 -> 10 -> 100 -> 1000
        Assert.Equal(1000, d.unitVal);
        for (int i = 0; i < 100; i++) Press("plusBtn");
        Assert.Equal(100_000, d.rightTokenChangeCnt);
        Press("plusBtn");                                // a step past the bound is not taken
        Assert.Equal(100_000, d.rightTokenChangeCnt);
        Press("minusBtn");
        Assert.Equal(99_000, d.rightTokenChangeCnt);
    }

    // The server keeps a rule cell's awaken limit from 0 to 9999 ("spfd" refuses above); a higher limit
    // typed on either rule screen is stored, shown and sent as 9999.
    [Theory]
    [InlineData(UIName.AllDismantleLayer, "12000", "9999")]
    [InlineData(UIName.AllDismantleLayer, "10000", "9999")]
    [InlineData(UIName.AllDismantleLayer, "9999", "9999")]
    [InlineData(UIName.AutoDismantleLayer, "2147483647", "9999")]
    [InlineData(UIName.AutoDismantleLayer, "9998", "9998")]
    public void A_dismantle_rules_awaken_limit_is_kept_within_what_the_server_keeps(UIName screen, string typed, string kept)
    {
        var grid = Layers.PushLayer(screen).GetComponent<DismantleRuleGrid>()!;
        Host.Advance(0.5f);
        grid.OnEndEditToDismantleAwaken(1, 2, typed);
        // the automatic rules' screen also sends its switch's state ("spf") as it opens, and the rule goes
        // once that has its answer
        var sent = screen == UIName.AutoDismantleLayer ? SentInTurn(2) : Sent(1);
        var fields = Assert.Single(sent, r => r.Code == "spfd").Fields;
        Assert.Equal("human_2", fields.First(f => f.Key == "cKey").Value);
        Assert.StartsWith(kept + "|", fields.First(f => f.Key == "cVal").Value);
        Assert.Equal(kept, Find("human_2_awakenInputField").GetComponent<InputField>()!.Text);
    }
}
