/*
 * Tests one row of the pet skill list: learning, upgrading and resetting a skill. The skills and
 * cells are built directly, without the guild screen, and the shared GuildPoint and Dia decide
 * whether a click is refused, opens a dialog or opens the upgrade popup. Where a dialog appears,
 * confirming it yields the request to check.
 */
using Game.Data;
using Game.Framework;
using Game.Screens.Heroes;

namespace Tests.Screens;

public class PatSkillTests : HeroScreenFixture
{
    private static PatSkill Skill(int lv, int resetCnt = 0, int maxLv = 10) =>
        new() { cfgSkill = new CfgPatSKill { no = 1, needVal = 100, maxLv = maxLv }, lv = lv, resetCnt = resetCnt };

    /// <summary>
    /// UpdateSkill draws from the skill that SetData stored, so the order of the two calls matters.
    /// </summary>
    private static PatSkillCell Cell(PatSkill s)
    {
        var cell = HeroScreenTemplates.BuildPatSkillCell(null).GetComponent<PatSkillCell>()!;
        cell.SetData(0, s);
        cell.UpdateSkill();
        return cell;
    }

    [Fact]
    public void A_level_zero_skill_is_learned_through_the_dialog_or_refused_without_the_points()
    {
        var s = Skill(0);
        int price = PatSkillPrices.Level(s, 1);
        Data.GuildPoint = price - 1;
        var cell = Cell(s);
        Assert.Equal("G " + ItemUi.N(price), cell.skillCostText!.Text);
        cell.OnClickUpgradeBtn();
        Assert.Equal([T("uiServerMsg96")], ToastTexts);
        Data.GuildPoint = price;
        cell.OnClickUpgradeBtn();
        Assert.Equal(VQ_Lang.GetText("uiPatSkillUpgrade", price, s.cfgSkill.GetName()), AlertText);
        var (code, fields, _) = SendOne(ConfirmAlert);
        Assert.Equal("ups", code);
        Assert.Equal([new("sNo", "1")], fields);
    }

    /// <summary>
    /// The price is 100 x (resets + 1), giving 100 for the first reset and 200 for the second. The
    /// refund adds up the prices of levels 1 to 3, the levels the skill has reached.
    /// </summary>
    [Theory]
    [InlineData(0, "100")]
    [InlineData(1, "200")]
    public void The_reset_price_grows_by_a_hundred_per_reset_and_refunds_every_level(int resets, string shown)
    {
        var s = Skill(3, resets);
        Data.Dia = 1000;
        var cell = Cell(s);
        Assert.Equal(shown, cell.resetCostText!.Text);
        cell.OnClickResetBtn();
        int refund = PatSkillPrices.Level(s, 1) + PatSkillPrices.Level(s, 2) + PatSkillPrices.Level(s, 3);
        Assert.Equal(VQ_Lang.GetText("uiResetPatSkill", int.Parse(shown), s.cfgSkill.GetName(), refund), AlertText);
        var (code, _, _) = SendOne(ConfirmAlert);
        Assert.Equal("rpats", code);
    }

    [Fact]
    public void A_learned_skill_opens_the_popup_which_is_grey_and_disabled_when_short()
    {
        var s = Skill(2);
        // Unlike a level 0 skill, a learned one is not refused by a toast when points are short:
        // the popup opens and its button is disabled.
        Data.GuildPoint = 0;
        Cell(s).OnClickUpgradeBtn();
        Host.Advance(0.4f);
        var popup = Layers.TopLayer.GetComponent<PatSkillUpLayer>()!;
        Assert.Equal(3, popup.csNextSkill!.lv);
        Assert.EndsWith("button_gray", SpriteOf(popup.upgradeBtn));
        Assert.False(popup.upgradeBtn!.Interactable);
        Assert.Equal("LV 2", popup.skillLvText[0]!.Text);
        NothingSent();
    }

    [Fact]
    public void A_maxed_skill_refuses_and_a_skill_at_level_zero_has_no_reset()
    {
        var maxed = Cell(Skill(10));
        Assert.Equal("MAX LEVEL", maxed.upgradeText!.Text);
        maxed.OnClickUpgradeBtn();
        Assert.Equal([T("uiServerMsg25")], ToastTexts);
        // There is enough Dia for a reset, so the missing dialog is due to level 0 and not to the
        // price.
        Data.Dia = 1000;
        Cell(Skill(0)).OnClickResetBtn();
        Assert.Null(TopAlert);
    }
}
