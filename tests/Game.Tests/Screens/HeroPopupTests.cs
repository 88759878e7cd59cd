/*
 * Tests the three popups in which a hero is strengthened: awakening, transcendence and skill
 * upgrade. The first two are reached through the buttons of the hero screen by Open, while
 * OpenPopup pushes the skill popup with a hand-made skill. Each test puts the hero and the points
 * into Data, presses the button and expects either one request, caught by SendOne, or an alert or
 * toast with nothing sent. The last test also answers the request and follows the new level back
 * to the hero screen.
 */
using Game.Data;
using Game.Framework;
using Game.Screens.Heroes;

namespace Tests.Screens;

public class HeroPopupTests : HeroScreenFixture
{
    /// <summary>
    /// The hero has to exist before the call, because the hero screen picks its hero when it opens.
    /// An id other than HeroAwakenLayer goes through the transcendence button, and the check on the
    /// top layer catches a popup that did not open.
    /// </summary>
    private T Open<T>(UIName id, Game.Battle.Unit unit) where T : Engine.Behaviour
    {
        OpenHero();
        Press(id == UIName.HeroAwakenLayer ? "heroAwakenBtn" : "heroTransBtn");
        Host.Advance(0.5f);
        Assert.Equal(id, Layers.TopID);
        return Layers.TopLayer.GetComponent<T>()!;
    }

    [Theory]
    // The next awakening's attack at level 1, weight 100: (100 x (a + 1) + floor(a^2.1)) x 3 with a the next level:
    // a = 31: (3200 + 1354) x 3; a = 30: (3100 + 1264) x 3.
    [InlineData(30, true, 13662)]
    [InlineData(29, false, 13092)]
    public void Awakening_stops_at_the_cap_of_the_god_awakening(int awaken, bool refused, int nextAtk)
    {
        // Level 200 is chosen to differ from 1: if the comparison used the hero's level, the
        // attack values would be far higher.
        var hero = MakeHero(1, 71, lv: 200, awaken: awaken);
        // Ample points, so that only the cap can refuse. Awakening 29 may still rise to 30, and at
        // 30 the button answers with an alert.
        Data.RebirthPoint = 1_000_000;
        var layer = Open<HeroAwakenLayer>(UIName.HeroAwakenLayer, hero);
        Assert.Equal(ItemUi.N(awaken + 1), layer.awakenCntText[1]!.Text);
        // The comparison is at level 1 whatever the hero's level.
        Assert.Equal(Util.ConvertUnitFromNum(new System.Numerics.BigInteger(nextAtk)), layer.attNumText[1]!.Text);
        if (refused)
        {
            Press("awakenBtn");
            Assert.Equal(T("uiServerMsg77"), AlertText);
            NothingSent();
            return;
        }
        var (code, fields, loading) = SendOne(() => Press("awakenBtn"));
        Assert.Equal("ah", code);
        Assert.Equal([new("hRNo", "71")], fields);
        Assert.True(loading);
        // The button is locked once the request is out, so a second press cannot send another.
        Assert.False(layer.awakenBtn!.Interactable);
    }

    /// <summary>
    /// The cost is 40 and the player has 39, so this is refused for a single missing point.
    /// </summary>
    [Fact]
    public void Awakening_without_the_points_shows_the_red_toast()
    {
        var hero = MakeHero(1, 71, awaken: 3);
        // Awakening 4 costs 4 x floor(1.012^4) x 10 = 40.
        Data.RebirthPoint = 39;
        Open<HeroAwakenLayer>(UIName.HeroAwakenLayer, hero);
        Press("awakenBtn");
        Assert.Equal([T("uiServerMsg23")], ToastTexts);
        NothingSent();
    }

    /// <summary>
    /// The next step costs the current transcendence plus one: 3 points at 2 and 51 at 50.
    /// Awakening 402 is required and checked first, so 401 gets the alert although 10 points would
    /// pay for the step.
    /// </summary>
    [Theory]
    [InlineData(401, 2, 10, "alert")]
    [InlineData(402, 2, 2, "toast")]
    [InlineData(402, 2, 3, "th")]
    [InlineData(999, 50, 51, "th")]
    public void Transcending_needs_the_awakening_then_the_points(int awaken, int trans, int points, string outcome)
    {
        var hero = MakeHero(1, 71, awaken: awaken, trans: trans);
        Data.TransPoint = points;
        var layer = Open<HeroTransLayer>(UIName.HeroTransLayer, hero);
        Assert.Equal(ItemUi.N(trans + 1), layer.transPointText!.Text);
        if (outcome == "th")
        {
            var (code, fields, _) = SendOne(() => Press("transBtn"));
            Assert.Equal("th", code);
            Assert.Equal([new("hRNo", "71")], fields);
            return;
        }
        Press("transBtn");
        if (outcome == "alert") Assert.Equal(VQ_Lang.GetText("uiServerMsg97", 402), AlertText);
        else Assert.Equal([T("uiServerMsg98")], ToastTexts);
        NothingSent();
    }

    [Fact]
    public void The_transcendence_multipliers_at_zero()
    {
        // The mode is set explicitly so that the expected multipliers do not depend on what an
        // earlier step left in Data.
        Data.gameMode = GameMode.Normal;
        var layer = Open<HeroTransLayer>(UIName.HeroTransLayer, MakeHero(1, 71, trans: 0));
        // The first text is the current step and the second the next one: attack goes from 0 to
        // 2.5, health from 0 to 5.
        Assert.Equal(["x0.0", "x2.5"], layer.attNumText.Select(t => t!.Text));
        Assert.Equal(["x0.0", "x5.0"], layer.hpNumText.Select(t => t!.Text));
    }

    /// <summary>
    /// SetSkill has to come before UpdateUI, which draws the skill that was set.
    /// </summary>
    private SkillUpLayer OpenPopup(Skill skill)
    {
        var popup = Layers.PushLayer(UIName.SkillUpLayer).GetComponent<SkillUpLayer>()!;
        popup.SetSkill(skill);
        popup.UpdateUI();
        Host.Advance(0.5f);
        return popup;
    }

    [Theory]
    [InlineData("H", "Hero")]
    [InlineData("GA", "God")]
    public void The_popup_shows_the_frames_of_the_skill_kind_and_sends_its_unit_type(string sType, string uType)
    {
        var skill = MakeSkill(1010, 55, 3, 10, sType);
        Data.RebirthPoint = 1_000_000;
        var popup = OpenPopup(skill);
        Assert.Equal(sType == "H", popup.heroSkillFrame[1]!.ActiveSelf);
        Assert.Equal(sType != "H", popup.godSkillFrame[1]!.ActiveSelf);
        Assert.Equal(["LV 3", "LV 4"], popup.skillLvText.Select(t => t!.Text));
        Assert.Equal("MAX LV 10", popup.maxLvText!.Text);
        // The popup shows level 4 as a preview only; the skill itself must stay at 3 until the
        // server answers.
        Assert.Equal(3, skill.lv);
        var (code, fields, _) = SendOne(() => Press("upgradeBtn"));
        Assert.Equal("us", code);
        // The request names the skill by its row number 55 and not by its config number 1010.
        Assert.Equal([new("uType", uType), new("sRNo", "55")], fields);
    }

    [Fact]
    public void The_grey_button_sends_nothing_and_stays_disabled()
    {
        Data.RebirthPoint = 0;
        var popup = OpenPopup(MakeSkill(1010, 55, 3, 10));
        Assert.EndsWith("button_gray", SpriteOf(popup.upgradeBtn));
        // The grey button still takes the press and explains itself with a toast, but sends no
        // request.
        Press("upgradeBtn");
        Assert.Equal([T("uiServerMsg23")], ToastTexts);
        Assert.False(popup.upgradeBtn!.Interactable);
        NothingSent();
    }

    [Theory]
    [InlineData(9, false)]
    [InlineData(5, true)]
    public void The_reply_closes_the_popup_at_the_maximum_and_else_shows_the_next_step(int lv, bool stays)
    {
        var hero = MakeHero(1, 71, skill1Lv: lv);
        // Level 10 costs floor(2.995^10) x 10 x 10, more than five million points, so the million
        // used elsewhere would not be enough.
        Data.RebirthPoint = int.MaxValue / 4;
        var layer = OpenHero();
        Press("skillUpgradeBtn0");
        Host.Advance(0.5f);
        Press("upgradeBtn");
        var sent = Sent(1);
        Assert.Equal("us", sent[0].Code);
        // The reply names skill 1010 of hero row 71, the numbers MakeHero gives to the first
        // skill. Level 9 rises to the maximum of 10 and closes the popup, level 5 to 6 and keeps
        // it open. The point total of 500 replaces the old one.
        Answer(0, Reply("{\"rs\":0,\"uType\":\"Hero\",\"rebirth_point\":500,\"skill\":{\"s_no\":1010,\"lv\":" + (lv + 1) + ",\"r_hero_no\":71}}"));
        DismissAlert();
        Host.Advance(0.3f);
        Assert.Equal(stays, Layers.GetLayer(UIName.SkillUpLayer) != null);
        Assert.Equal(lv + 1, hero.csUnitSkill.heroSkill1!.lv);
        Assert.Equal("500", layer.titleRebirthPointText!.Text);
        Assert.Equal("LV. " + (lv + 1), layer.skillLvText[0]!.Text);
    }
}
