/*
 * Tests the hero screen itself: which hero it selects, how it writes the stats, and what its
 * skill, reset and detail buttons allow. Heroes come from MakeHero and must exist before OpenHero;
 * points and game mode are read from the shared Data. Presses go through the widgets by name, and
 * each outcome is read from labels, toasts, the alert or the one request sent. Where a test
 * changes a hero directly, it has to call the screen's update before reading the labels.
 */
using System.Numerics;
using Engine.Ui;
using Game.Data;
using Game.Framework;
using Game.Screens.Heroes;

namespace Tests.Screens;

public class HeroScreenTests : HeroScreenFixture
{
    // Rebirth points that raise a skill of need value 5 to level lv: floor(2.995^lv) x lv x 10
    // (the 1.5^(lv/16) factor is 1 below 16): 2 x 1 x 10, 8 x 2 x 10, 26 x 3 x 10.
    private static int Cost(int lv) => lv switch { 1 => 20, 2 => 160, 3 => 780, _ => throw new ArgumentOutOfRangeException(nameof(lv)) };

    [Fact]
    public void The_screen_shows_the_first_owned_hero_when_the_battle_has_none_selected_with_stats_in_their_formats()
    {
        MakeHero(1, 71);
        var second = MakeHero(2, 72, lv: 7);
        // Differs from the 150 of the first hero, so the critical damage text has to change from
        // "x1.5" to "x2" with the selection.
        second.csUnitData.crid = 200;
        Data.RebirthPoint = 1234;
        Data.TransPoint = 5;
        var layer = OpenHero();
        Assert.Equal("LV 10", layer.statusLvText!.Text);
        Assert.True(layer.selectedImg[0]!.GameObject.ActiveSelf);
        Assert.False(layer.selectedImg[1]!.GameObject.ActiveSelf);
        // Owned heroes lose their blind; the others keep it.
        Assert.False(layer.thumBlindImg[1]!.GameObject.ActiveSelf);
        Assert.True(layer.thumBlindImg[2]!.GameObject.ActiveSelf);
        Assert.Equal("1234", layer.titleRebirthPointText!.Text);
        Assert.Equal("5", layer.titleTransPointText!.Text);
        // The formats differ by stat: three decimals for 1.2345, a percentage with two decimals
        // for 12.5 and 3, and for the critical damage of 150 a factor without trailing zeros.
        Assert.Equal(["1.235", "12.50%", "x1.5", "3.00%"], layer.statusText.Skip(3).Select(t => t!.Text));
        Assert.Equal(T("NATK"), layer.statusTitleText[0]!.Text);

        // The button names count from 1 and the widget arrays from 0, so heroBtn2 belongs to index
        // 1.
        Press("heroBtn2");
        Assert.Equal("LV 7", layer.statusLvText.Text);
        Assert.Equal("x2", layer.statusText[5]!.Text);
        Assert.True(layer.selectedImg[1]!.GameObject.ActiveSelf);
        // A hero not owned changes nothing.
        Press("heroBtn4");
        Assert.Same(second, layer.selectedUnit);
    }

    [Fact]
    public void The_stats_are_the_normal_mode_values_also_while_the_repeat_mode_runs()
    {
        var hero = MakeHero(1, 71);
        // Moves a fixture that starts in the normal mode to the repeat mode and leaves another
        // mode alone, so the screen never opens in the normal mode whose values it has to show.
        Data.gameMode = Data.gameMode == GameMode.Normal ? GameMode.Repeat : Data.gameMode;
        var layer = OpenHero();
        // Weight 100 at awakening 3 and level 10: (100 x 4 + floor(3^2.1) = 10) x 10 x (10 / 30 + 3) = 12300; the
        // fresh god's awakening share (10) and the hero's god share (100) make 110 %, the multiplier 100 %: 13530.
        // The normal attack doubles it outside player fights.
        Assert.Equal(Util.ConvertUnitFromNum(new BigInteger(13530)), layer.statusText[1]!.Text);
        // Twice the 13530 above.
        Assert.Equal(Util.ConvertUnitFromNum(new BigInteger(27060)), layer.statusText[0]!.Text);
    }

    [Fact]
    public void Without_any_hero_the_screen_opens_empty_and_its_buttons_do_nothing()
    {
        // With no hero to select the screen still has to open, and none of the three buttons may
        // open a layer, show a toast or send anything.
        var layer = OpenHero();
        Assert.Equal("", layer.heroNameText!.Text);
        Press("resetBtn");
        Press("skillUpgradeBtn0");
        Press("heroAwakenBtn");
        Assert.Equal(UIName.HeroLayer, Layers.TopID);
        Assert.Empty(ToastTexts);
        NothingSent();
    }

    // Each skill panel's icon, name, level and description lie apart: the level once lay on the description's
    // first line.
    [Fact]
    public void A_skill_panels_texts_do_not_overlap()
    {
        MakeHero(1, 71, skill1Lv: 1, skill2Lv: 0);
        var layer = OpenHero();
        for (int k = 0; k < 2; k++)
        {
            var parts = new (string Name, Engine.Ui.RectTransform Rect)[]
            {
                ("icon", layer.skillIconImg[k]!.RectTransform), ("name", (Engine.Ui.RectTransform)layer.skillNameText[k]!.Transform),
                ("level", (Engine.Ui.RectTransform)layer.skillLvText[k]!.Transform), ("description", (Engine.Ui.RectTransform)layer.skillDescText[k]!.Transform),
            };
            // Compares each pair once, six pairs for the four parts of a panel.
            for (int i = 0; i < parts.Length; i++)
                for (int j = i + 1; j < parts.Length; j++)
                {
                    var (a, b) = (parts[i].Rect.WorldRect, parts[j].Rect.WorldRect);
                    // Two rectangles overlap when each begins before the other ends on both axes.
                    // The comparisons are strict, so parts that only touch at an edge pass.
                    Assert.False(a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax, $"panel {k}: the {parts[i].Name} overlaps the {parts[j].Name}");
                }
        }
    }

    [Fact]
    public void Skill_panels_show_learned_unlearned_missing_and_maxed_skills()
    {
        // The first skill is learned and the second is there at level 0, so the two panels show
        // both states side by side.
        var hero = MakeHero(1, 71, skill1Lv: 1, skill2Lv: 0);
        var layer = OpenHero();
        Assert.EndsWith("button_yellow", SpriteOf(layer.skillUpgradeBtn[0]));
        Assert.False(layer.skillIconBlindImg[0]!.GameObject.ActiveSelf);
        Assert.Equal("LV. 1", layer.skillLvText[0]!.Text);
        // The price is that of the next level: 160 for going from 1 to 2, and 20 for the first
        // level of the other skill.
        Assert.Equal(ItemUi.N(Cost(2)), layer.skillRebirthCntText[0]!.Text);
        Assert.Equal(24, HeroUi.IconOf(layer.skillRebirthCntText[0])!.RectTransform.Size.X);
        Assert.EndsWith("button_red", SpriteOf(layer.skillUpgradeBtn[1]));
        Assert.True(layer.skillIconBlindImg[1]!.GameObject.ActiveSelf);
        Assert.Equal(ItemUi.N(Cost(1)), layer.skillRebirthCntText[1]!.Text);

        // The skills are changed behind the screen's back, so UpdateSkill has to be called to
        // redraw the panels.
        hero.csUnitSkill.heroSkill1!.lv = 10;
        hero.csUnitSkill.heroSkill2 = null;
        layer.UpdateSkill();
        Assert.Equal("MAX LEVEL", layer.skillRebirthCntText[0]!.Text);
        Assert.EndsWith("button_gray", SpriteOf(layer.skillUpgradeBtn[0]));
        // With "MAX LEVEL" in place of a price the point icon is shrunk to zero width.
        Assert.Equal(0, HeroUi.IconOf(layer.skillRebirthCntText[0])!.RectTransform.Size.X);
        Assert.False(layer.skillIconImg[1]!.GameObject.ActiveSelf);
        Assert.True(layer.skillIconBlindImg[1]!.GameObject.ActiveSelf);
        Press("skillUpgradeBtn0");
        Assert.Equal([T("uiServerMsg25")], ToastTexts);
        // The missing skill's button does nothing.
        Press("skillUpgradeBtn1");
        // Still the one toast of the maxed skill, so the press on the empty panel added none.
        Assert.Single(ToastTexts);
        NothingSent();
    }

    [Fact]
    public void Learning_a_first_level_asks_first_and_sends_us_hero_while_a_learned_skill_opens_the_popup()
    {
        var hero = MakeHero(1, 71, skill1Lv: 2, skill2Lv: 0);
        // One point short of the 20 that the first level costs; exactly 20 is enough further down.
        Data.RebirthPoint = Cost(1) - 1;
        OpenHero();
        Press("skillUpgradeBtn1");
        Assert.Equal([T("uiServerMsg23")], ToastTexts);
        Data.RebirthPoint = Cost(1);
        Press("skillUpgradeBtn1");
        Assert.Equal(VQ_Lang.GetText("uiSkillUpgrade", Cost(1), hero.csUnitSkill.heroSkill2!.cfgSkill.GetName()), AlertText);
        var (code, fields, loading) = SendOne(ConfirmAlert);
        Assert.Equal("us", code);
        // Row 711 is the hero's row 71 times ten plus one, the second skill.
        Assert.Equal([new("uType", "Hero"), new("sRNo", "711")], fields);
        Assert.True(loading);
        // The alert has to be gone before the next button can be pressed.
        DismissAlert();
        Host.Advance(0.3f);

        Press("skillUpgradeBtn0");
        Host.Advance(0.3f);
        var popup = Layers.TopLayer.GetComponent<SkillUpLayer>()!;
        // The popup works on the hero's own skill object, while the preview one level higher is
        // kept in nextSkill.
        Assert.Same(hero.csUnitSkill.heroSkill1, popup.skill);
        Assert.Equal(3, popup.nextSkill!.lv);
    }

    [Fact]
    public void Opening_the_hero_tab_hides_the_main_screens_wave_and_clear_banners()
    {
        MakeHero(1, 71);
        var main = Layers.csMainLayer!;
        // Both banners are switched on by hand, since hiding them proves nothing if they were
        // already off.
        main.waveText2!.GameObject.SetActive(true);
        main.clearTextRectTr!.GameObject.SetActive(true);
        OpenHero();
        Assert.Equal((false, false), (main.waveText2.GameObject.ActiveSelf, main.clearTextRectTr.GameObject.ActiveSelf));
    }

    [Fact]
    public void Reset_refuses_without_resets_before_without_awakening()
    {
        // At the first press both conditions fail, no resets and no awakening, and the toast about
        // the resets shows which one is checked first. With one reset left the second press meets
        // the awakening check.
        var hero = MakeHero(1, 71, awaken: 0, resetCnt: 0);
        OpenHero();
        Press("resetBtn");
        hero.csUnitData.resetCnt = 1;
        Press("resetBtn");
        Assert.Equal([T("uiServerMsg101"), T("uiServerMsg102")], ToastTexts);
        Assert.Null(TopAlert);
    }

    /// <summary>
    /// Awakening 1, no transcendence and skills of at most level 1 are what a hero has without
    /// payment, and a missing skill, given as -1, counts the same. The last three cases each raise
    /// one value by one step, and each alone is enough to make the reset ask.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 1, 1, false)]
    [InlineData(1, 0, 0, -1, false)]
    [InlineData(2, 0, 1, 1, true)]
    [InlineData(1, 1, 1, 1, true)]
    [InlineData(1, 0, 2, 1, true)]
    public void A_hero_with_nothing_paid_for_keeps_its_resets(int awaken, int trans, int skill1Lv, int skill2Lv, bool asks)
    {
        MakeHero(1, 71, awaken: awaken, trans: trans, resetCnt: 3, skill1Lv: skill1Lv, skill2Lv: skill2Lv);
        OpenHero();
        Press("resetBtn");
        Assert.Equal(asks, TopAlert != null);
        Assert.Equal(asks ? Array.Empty<string>() : new[] { T("uiHeroResetNothing") }, ToastTexts);
    }

    [Fact]
    public void The_reset_dialog_names_the_eleven_values_and_sends_rh_without_the_overlay()
    {
        var hero = MakeHero(1, 71, awaken: 2, trans: 3, resetCnt: 2, skill1Lv: 3, skill2Lv: 1);
        var layer = OpenHero();
        Assert.Equal(VQ_Lang.GetText("uiHeroReset", 2), layer.resetBtnText!.Text);
        Press("resetBtn");
        // The first awakening came with the hero: only the second was paid for.
        // n x floor(1.012^n) x 10 at n = 2.
        int awakenRefund = 20;
        // Looked up before the reset, so the check at the end also shows that the reply updated
        // this skill object in place.
        var s1 = hero.csUnitSkill.heroSkill1!;
        var s2 = hero.csUnitSkill.heroSkill2!;
        // Transcendence 3 returns 1 + 2 + 3 = 6 points. The skill at level 3 returns 780 + 160 =
        // 940, as its first level is not refunded, and for the same reason the skill at level 1
        // returns 0.
        Assert.Equal(VQ_Lang.GetText("uiHeroReset2", 2, 2, ItemUi.N(awakenRefund), 3, "6",
            s1.cfgSkill.GetName(), 3, ItemUi.N(Cost(3) + Cost(2)), s2.cfgSkill.GetName(), 1, "0"), AlertText);
        var (code, fields, loading) = SendOne(ConfirmAlert);
        Assert.Equal("rh", code);
        Assert.Equal([new("hRNo", "71")], fields);
        // This request goes out without the loading overlay, unlike the skill request.
        Assert.False(loading);
        // The reply's refunded totals reach the title bar.
        Answer(0, Reply("{\"rs\":0,\"hero\":{\"hero_no\":1,\"awaken\":0,\"trans\":0,\"reset_cnt\":1},\"skills\":[{\"s_no\":1010,\"lv\":1}],\"rebirth_point\":900,\"trans_point\":6}"));
        Assert.Equal("900", layer.titleRebirthPointText!.Text);
        Assert.Equal("6", layer.titleTransPointText!.Text);
        // The reply's awakening of 0 replaces the 2, and the first skill falls from 3 to 1.
        Assert.Equal((0, 1), (hero.csUnitData.awaken, s1.lv));
    }

    [Fact]
    public void A_hero_with_one_skill_opens_the_reset_dialog_with_an_empty_second_skill()
    {
        // A level of -1 leaves the second skill out, so the dialog has to fill its places with an
        // empty name, level 0 and a refund of 0.
        var hero = MakeHero(1, 71, skill1Lv: 2, skill2Lv: -1);
        OpenHero();
        Press("resetBtn");
        var s1 = hero.csUnitSkill.heroSkill1!;
        // Awakenings 3 and 2 at n x floor(1.012^n) x 10 each: 30 + 20.
        int awakenRefund = 50;
        Assert.Equal(VQ_Lang.GetText("uiHeroReset2", 2, 3, ItemUi.N(awakenRefund), 0, "0", s1.cfgSkill.GetName(), 2, ItemUi.N(Cost(2)), "", 0, "0"),
            AlertText);
    }

    [Fact]
    public void Dragging_turns_the_preview_by_the_whole_distance_from_the_start_beyond_one_pixel()
    {
        var hero = MakeHero(1, 71);
        // The preview helper has to be there before the screen opens, because the screen hands it
        // the selected hero.
        var helper = ModelHelper();
        OpenHero();
        Assert.Same(hero, helper.selectedUnit);
        var model = helper.units[0].Transform;
        var start = model.Rotation;
        // The drag starts once the pointer has moved past the threshold: at x 370.
        Drag(new Vector2(360, 640), new Vector2(370, 640), new Vector2(371, 640));
        // From the drag's start at 370 the pointer went only one pixel, to 371, which is not
        // enough to turn the model.
        Assert.Equal(start, model.Rotation);
        // 30 to the left of the drag's start: one turn of 3 degrees for that drag event.
        Drag(new Vector2(360, 640), new Vector2(370, 640), new Vector2(340, 640));
        var expected = start * Quaternion.CreateFromAxisAngle(Vector3.UnitY, 3f * MathF.PI / 180f);
        // For unit quaternions a dot product close to 1 means the same rotation, and the small
        // margin allows for rounding.
        Assert.True(Quaternion.Dot(expected, model.Rotation) > 0.99999f, "turned by " + model.Rotation);
    }

    [Fact]
    public void The_detail_button_swaps_the_panels_and_the_detail_status_shows_its_three_columns()
    {
        var hero = MakeHero(1, 71);
        // 35 additional critical damage has to appear as "x0.35" in the middle column.
        hero.csUnitData.addCrid = 35;
        var layer = OpenHero();
        Press("detailBtn");
        Assert.True(layer.expendStatusPanel!.ActiveSelf);
        Assert.False(layer.skillPanel!.ActiveSelf);
        Assert.EndsWith("button_green", SpriteOf(layer.detailBtn));
        var d = layer.csHeroDetailStatus!;
        Assert.Equal("Base stats", d.statusDefaultTitle!.Text);
        // The base column takes its attack speed of 1.25 from the hero's config and not the
        // current 1.2345, and shows a critical rate of 10 percent rather than the hero's 12.5.
        Assert.Equal(["1.250", "10.00%", "x1.5"], d.statusDefaultText.Skip(2).Take(3).Select(t => t!.Text));
        Assert.Equal(["0%", "0%", "0.00", "0.00", "x0.35", "0.00"], d.statusHeroAddText.Select(t => t!.Text));
        Assert.Equal("x0", d.statusTotalText[4]!.Text);
        Assert.Equal("Critical Damage", d.statusTotalTitleText[4]!.Text);
        // The same button leads back: the skill panel returns and the button changes from green to
        // blue.
        Press("detailBtn");
        Assert.True(layer.skillPanel.ActiveSelf);
        Assert.EndsWith("button_blue", SpriteOf(layer.detailBtn));
    }
}
