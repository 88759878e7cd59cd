/*
 * Tests the pet panel of the guild screen: its stats, the price and request of enchanting, the
 * handling of the reply and the skill list. OpenPanel puts a pet in the shared data when asked,
 * opens the guild screen on tab 1 and returns the panel, whose click handlers the tests then call
 * directly. Guild, pets and skills have to be set before OpenPanel, while points may be set
 * afterwards because the enchant click checks them.
 */
using Game.Data;
using Game.Framework;
using Game.Screens.Guild;
using Game.Screens.Heroes;

namespace Tests.Screens;

public class PatPanelTests : HeroScreenFixture
{
    private PatPanel OpenPanel(bool withPet = true, int enchant = 4)
    {
        if (withPet)
        {
            var data = new UnitData();
            data.InitPatData(new System.Text.Json.Nodes.JsonObject { ["user_no"] = 42, ["enchant"] = enchant });
            Data.csPat = Game.Battle.GameController.Instance!.MakePat(data);
            GameUtil.SetPatStatus(GameMode.Normal, Data.csGod, Data.csPat, Data.heroes, false, true, false);
        }
        var guild = Layers.PushLayer(UIName.GuildLayer).GetComponent<GuildLayer>()!;
        Host.Advance(0.5f);
        guild.OnClickTabBtn(1);
        Host.Step();
        // The guild screen's own request keeps its overlay up; the panel is driven directly.
        Assert.True(Host.PumpUntil(() => Handler.Count > 0, 5));
        // The condition is never true, so this simply keeps the host running for the given time.
        Host.PumpUntil(() => false, 0.1);
        Layers.loadingLayer!.SetActive(false);
        return guild.csPatPanel!;
    }

    [Fact]
    public void Without_a_guild_the_stats_are_drawn_with_the_bonus_x2_and_the_skill_text_instead_of_rows()
    {
        // Without a guild the bonus is x2.00; the test with a level 1 guild expects x4.00.
        Data.csGuild = null;
        var panel = OpenPanel();
        Assert.Equal("+4", panel.patEnchantText!.Text);
        Assert.Equal("x2.00", panel.guildBonusValueText!.Text);
        Assert.True(panel.noGuildText!.GameObject.ActiveSelf);
        Assert.Equal(T("uiGuildPatSkillExcept"), panel.noGuildText.Text);
    }

    [Fact]
    public void Ten_levels_cost_the_sum_of_the_ten_next_and_the_confirmation_names_the_level_ten_above()
    {
        var panel = OpenPanel(enchant: 4);
        panel.OnClickEnchantSelectBtn(10);
        // Steps reaching 5..14 at 192 x (enchant + 1): 192 x (6 + ... + 15) = 192 x 105.
        int price = 20160;
        Assert.Equal(ItemUi.N(price), panel.enchantPointText!.Text);
        Assert.EndsWith("button_pink", SpriteOf(panel.btn10));
        // One point short is refused with a toast, and exactly the price is enough to bring up the
        // confirmation.
        Data.EnchantPoint = price - 1;
        panel.OnClickEnchantBtn();
        Assert.Equal([T("uiServerMsg17")], ToastTexts);
        Data.EnchantPoint = price;
        panel.OnClickEnchantBtn();
        var p = Data.csPat!.csUnitData;
        // The confirmation sets the pet's present attack bonus at level 4 beside the one expected
        // at 4 + 10 = 14, which is fixed here as 39260.
        string after = "+" + Util.ConvertUnitFromNum(new System.Numerics.BigInteger(39260)) + "%";
        Assert.Equal(VQ_Lang.GetText("uiGuildPatEnchantText", price, 4, "+" + Util.ConvertUnitFromNum(p.addAtk) + "%", 14, after), AlertText);
        var (code, fields, loading) = SendOne(ConfirmAlert);
        Assert.Equal("ep", code);
        Assert.Equal([new("enchant", "10")], fields);
        Assert.True(loading);
        // The button stays disabled while the request is under way; the reply enables it again.
        Assert.False(panel.enchantBtn!.Interactable);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_reply_sets_the_level_when_sent_and_always_the_points_and_stats(bool withPat)
    {
        var panel = OpenPanel(enchant: 4);
        Data.EnchantPoint = 1_000_000;
        panel.OnClickEnchantBtn();
        SendOne(ConfirmAlert);
        // The guild screen has already sent a request of its own, so the enchant request is
        // searched for by its code instead of being taken from index 0.
        int ep = Handler.Requests.FindIndex(h => Parse(h).Code == "ep");
        string pat = withPat ? ",\"resPat\":{\"user_no\":42,\"enchant\":5}" : "";
        Answer(ep, Reply("{\"rs\":0,\"ePoint\":77" + pat + "}"));
        // The points are replaced by the reply's ePoint, not reduced by the price. A reply without
        // resPat leaves the level at 4.
        Assert.Equal(77, Data.EnchantPoint);
        Assert.Equal(withPat ? 5 : 4, Data.csPat!.csUnitData.patEnchant);
        Assert.Equal(withPat ? "+5" : "+4", panel.patEnchantText!.Text);
        Assert.True(panel.enchantBtn!.Interactable);
    }

    [Fact]
    public void Without_a_pet_enchanting_does_nothing()
    {
        Data.csPat = null;
        var panel = OpenPanel(withPet: false);
        Data.EnchantPoint = 1_000_000;
        Host.PumpUntil(() => false, 0.2);
        // Opening the screen has already sent something, so the count is compared with this
        // baseline and not with zero. The pause before it lets late requests from the opening
        // arrive first.
        int before = Handler.Count;
        panel.OnClickEnchantBtn();
        Assert.Null(TopAlert);
        Host.PumpUntil(() => false, 0.2);
        Assert.Equal(before, Handler.Count);
    }

    [Fact]
    public void With_a_guild_the_skills_are_listed_one_row_each_and_the_list_keeps_its_place_on_refresh()
    {
        Data.csGuild = new Guild { no = 3, lv = 1 };
        for (int no = 1; no <= 6; no++)
            Data.patSkills[no] = new PatSkill { cfgSkill = new CfgPatSKill { no = no, needVal = 100, maxLv = 10 }, lv = no % 3 };
        var panel = OpenPanel();
        Host.Step(2);
        Assert.False(panel.noGuildText!.GameObject.ActiveSelf);
        Assert.Equal("x4.00", panel.guildBonusValueText!.Text);
        Assert.Equal(6, panel.listView!.Source!.RowCount);
        var first = panel.listView.GetCell(0)!.GetComponent<PatSkillCell>()!;
        Assert.Same(Data.patSkills[1], first.csSkill);
        panel.listView.Position = 50f;
        // Read back instead of assuming 50, so the comparison also holds if the list limits the
        // position.
        float before = panel.listView.Position;
        panel.UpdateView();
        Assert.Equal(before, panel.listView.Position, 1);
    }
}
