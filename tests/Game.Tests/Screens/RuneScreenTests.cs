/*
 * Drives the rune screen and its three panels, for equipping, lowering the enchant level and
 * transferring exp, plus the item slot's exp count-up. The constructor fills the rune table,
 * AddRune puts an owned rune into the player data and OpenRune shows it. Tests then press buttons
 * by name, check the request with AssertRequest and feed back a reply with Answer. A reply is
 * handled while the host runs, so tests pump until the data changes and step once more before
 * reading the redrawn labels.
 */
using System.Text.Json.Nodes;
using Engine;
using Engine.Ui;
using Game.Data;
using Game.Framework;
using Game.Screens.Heroes;

namespace Tests.Screens;

public class RuneScreenTests : ItemScreenFixture
{
    /// <summary>
    /// Fills the table with 23 runes whose order runs against their number (rune 1 has order 23,
    /// rune 23 has order 1). The transfer list shows one entry for each, so changing the count
    /// breaks the row and cell counts checked there.
    /// </summary>
    public RuneScreenTests()
    {
        for (int no = 1; no <= 23; no++)
            Data.cfgRunes[no] = new CfgRune { no = no, ruType = "ASPD_UP", equipHeroNo = HeroNo, baseVal = 2f, addVal = 0.5f, maxEnchant = 30, order = 24 - no };
    }

    /// <summary>
    /// ruNo picks the table row and is the key in Data.runes, so a second rune with the same ruNo
    /// replaces the first. rNo is the number requests carry, and the transfer list treats 0 there
    /// as not owned. InitData looks the row up in cfgRunes, which must be filled by then.
    /// </summary>
    private Rune AddRune(int ruNo, int rNo, int enchant = 0, int exp = 0, int rHeroNo = 0, int slot = 0)
    {
        var rune = new Rune();
        rune.InitData(new JsonObject { ["ru_no"] = ruNo, ["r_no"] = rNo, ["r_hero_no"] = rHeroNo, ["enchant"] = enchant, ["enchant_exp"] = exp, ["slot_no"] = slot }, Data.cfgRunes);
        Data.runes[ruNo] = rune;
        return rune;
    }

    private RuneInfoLayer OpenRune(Rune rune)
    {
        var info = Layers.PushLayer(UIName.RuneInfoLayer).GetComponent<RuneInfoLayer>()!;
        info.InitData(rune, RuneInfoType.Full, 4);
        Host.Advance(0.5f);
        return info;
    }

    /// <summary>
    /// The fields are compared as a sequence, so a missing, extra or reordered field fails as well
    /// as a wrong value.
    /// </summary>
    private static void AssertRequest((string Code, List<KeyValuePair<string, string>> Fields) sent, string code, params (string, string)[] fields)
    {
        Assert.Equal(code, sent.Code);
        Assert.Equal(fields.Select(f => new KeyValuePair<string, string>(f.Item1, f.Item2)), sent.Fields);
    }

    [Fact]
    public void A_level_0_rune_with_1_exp_shows_half_a_cyan_gauge_a_grey_enchant_costing_3000_and_refuses_to_enchant()
    {
        // Level 0 needs 2 exp, so 1 exp fills 1 / 2 = 0.5 of the gauge. The grey enchant button
        // still takes the press and answers with a toast.
        var info = OpenRune(AddRune(1, 50, exp: 1));
        Assert.Equal("1 / 2", info.gaugeText!.Text);
        Assert.Equal(0.5f, info.gauge!.Transform.LocalScale.X, 3);
        Assert.Equal(RuneInfoLayer.Cyan, info.gauge.Color);
        Assert.Equal("01_UI/Images/button_gray", SpriteOf(info.enchantBtn));
        Assert.Equal("3000", info.enchantPointText!.Text);
        Assert.True(info.equipBtn!.GameObject.ActiveSelf);
        Press("enchantBtn");
        Assert.Contains(T("uiServerMsg40"), ToastTexts);
        NothingSent();
    }

    [Theory]
    [InlineData(30, 0, 100000, "uiExceptMaxEnchant")] // at the maximum the first check wins, whatever the gauge
    [InlineData(2, 9, 8999, "uiExceptEmptyEnchantPoint")]
    public void Enchant_refusals_send_nothing(int level, int exp, int points, string toast)
    {
        // In the second row 9 exp is enough for level 2, so the refusal is about points, not the
        // gauge. Level 30 equals the maxEnchant set in the constructor, which is why the maximum
        // label is expected there only.
        Data.EnchantPoint = points;
        var info = OpenRune(AddRune(1, 50, level, exp));
        Assert.Equal(level == 30, info.maxLevelText!.GameObject.ActiveSelf);
        Press("enchantBtn");
        Assert.Contains(T(toast), ToastTexts);
        NothingSent();
    }

    [Fact]
    public void A_rune_not_owned_opens_for_information_only_415_high_with_no_buttons()
    {
        // Only the table row is set, without InitData, so level and exp keep their default of 0
        // and the labels read "+0 " and "0 / 2".
        var rune = new Rune { cfgRune = Data.cfgRunes[3] };
        Layers.csResultLayer!.ShowRuneDetailInfo(rune, 4);
        Host.Advance(0.5f);
        // The result layer opens the detail itself, so it is found by the rune it holds; Single
        // also fails if two were opened.
        var info = GameHost.Current.Scene.FindObjectsOfType<RuneInfoLayer>(true).Single(l => l.csRune == rune);
        Assert.Equal(RuneInfoType.OnlyInfo, info.infoType);
        Assert.Equal(RuneInfoLayer.OnlyInfoHeight, info.frameOut!.Height);
        Assert.False(info.btnPanel!.ActiveSelf);
        Assert.Equal("0 / 2", info.gaugeText!.Text);
        Assert.StartsWith("+0 ", info.nameText!.Text);
    }

    [Fact]
    public void Rune_equip_asks_for_a_slot_and_keeps_the_choice_over_a_cancel()
    {
        AddHero();
        var info = OpenRune(AddRune(1, 50));
        Press("equipBtn");
        Host.Advance(0.5f);
        // Nothing is preselected, so confirming now is refused with a toast. The slot picked
        // afterwards stays marked through the cancel, and its index 1 is what goes out as slotNo.
        Assert.All(info.csEquipPanel!.selectedImg, s => Assert.False(s!.ActiveSelf));
        Press("runeEquipPanelBtn");
        Assert.Contains(T("uiExceptNotSelected"), ToastTexts);
        Press("runeSlotBtn1");
        Press("runeEquipCancelBtn");
        Host.Advance(0.5f);
        Press("equipBtn");
        Host.Advance(0.5f);
        Assert.True(info.csEquipPanel.selectedImg[1]!.ActiveSelf);
        Press("runeEquipPanelBtn");
        AssertRequest(Sent(1)[0], "eqr", ("hRNo", "77"), ("eRURNo", "50"), ("slotNo", "1"));
    }

    [Fact]
    public void Enchant_down_steps_within_the_level_and_refuses_when_nothing_is_taken_down()
    {
        var info = OpenRune(AddRune(1, 50, 25));
        Press("enchantDownBtn");
        Host.Advance(0.5f);
        var panel = info.csEnchantDownPanel!;
        Press("enchantDownPanelBtn");
        Assert.Contains(T("uiRuneEnchantDown3"), ToastTexts);
        // This button selects steps of 10. From level 25 the target goes 15, 5 and then stops at
        // 0; upwards it goes 10, 20 and stops at 25, the rune's own level.
        Press("downTypeBtn1");
        var targets = new List<int>();
        for (int i = 0; i < 3; i++) { Press("downMoreBtn"); targets.Add(panel.downEnchant); }
        for (int i = 0; i < 3; i++) { Press("downLessBtn"); targets.Add(panel.downEnchant); }
        Assert.Equal([15, 5, 0, 10, 20, 25], targets);
        // Going from level 3 to 0 gives back 15 exp. The reply in the next test gives 13 for level
        // 3 to 1, which leaves 2 for the last level, the same 2 a level 0 gauge needs.
        Assert.Equal(15, RuneEnchantDownPanel.ExpBack(3, 0));
    }

    [Fact]
    public void Enchant_down_of_a_worn_rune_leaves_the_hero_as_a_fresh_rebuild_and_redraws_the_rune_screen_without_an_inventory()
    {
        var hero = AddHero();
        var rune = AddRune(1, 50, 3, 0, HeroRNo, 0);
        // The rune's bonus is put on the hero through the normal equip path, so there is a level 3
        // bonus to take off when the reply lowers the level.
        hero.csUnitEquip.EquipRune(hero, rune);
        var info = OpenRune(rune);
        Press("enchantDownBtn");
        Host.Advance(0.5f);
        // Two single steps take the target from 3 to 1, and dect carries that target level, not
        // the number of levels removed.
        Press("downMoreBtn");
        Press("downMoreBtn");
        Press("enchantDownPanelBtn");
        Assert.NotNull(TopAlert);
        Assert.Equal(info.csEnchantDownPanel!.descText!.Text, TopAlert!.msgTxt!.Text);
        TopAlert.OnClickConfirmBtn();
        AssertRequest(Sent(1)[0], "dr", ("ruRNo", "50"), ("dect", "1"));
        Answer(0, Reply("""{"rs":0,"ruNo":1,"enchant":1,"exp":13}"""));
        Assert.True(Host.PumpUntil(() => rune.enchant == 1, 5), "the enchant-down reply");
        // The wait ends once the rune record has changed; one more frame lets the screen redraw
        // before its labels are read.
        Host.Step();
        Assert.Equal((1, 13), (rune.enchant, rune.enchantExp));
        var fresh = AddHero(2, 88);
        // A second hero receives only the level 1 bonus. Equal attack speed on both shows that the
        // level 3 bonus was replaced, not added to.
        GameUtil.SetAddHeroStatusToRune(fresh, new Rune { cfgRune = rune.cfgRune, enchant = 1 }, true);
        Assert.Equal(fresh.csUnitData.addAspd, hero.csUnitData.addAspd);
        Assert.StartsWith("+1 ", info.nameText!.Text);
        Assert.Equal("13 / 4", info.gaugeText!.Text);
        // After the reply the panel starts again from the new level: from 1 to 1, with 0 exp to
        // give back.
        Assert.Equal(VQ_LangFormat(1, 1, 0), info.csEnchantDownPanel.descText.Text);
    }

    private static string VQ_LangFormat(int a, int b, long c) => VQ_Lang.Format("uiRuneEhchantDown2", a, b, c);

    [Fact]
    public void A_refused_enchant_down_changes_nothing()
    {
        var rune = AddRune(1, 50, 3);
        var info = OpenRune(rune);
        // Setting the target by hand and calling ReqDownRune skips the buttons and the confirming
        // alert, so the alert awaited below can only be the refusal's.
        info.csEnchantDownPanel!.InitData(rune);
        info.csEnchantDownPanel.downEnchant = 0;
        info.csEnchantDownPanel.ReqDownRune();
        Sent(1);
        Answer(0, Reply("""{"rs":105,"msg":"no"}"""));
        // The rune is compared only after the alert has appeared; checked earlier, it would be
        // unchanged simply because the reply had not been handled.
        Assert.True(Host.PumpUntil(() => TopAlert != null, 5), "the refusal's alert");
        Assert.Equal((3, 0), (rune.enchant, rune.enchantExp));
    }

    /// <summary>
    /// The rune holds 25 exp. At level 5 a third step would need 30, so the amount stays at 20; at
    /// the maximum level the remaining 5 can go too. The target receives 6 of 20 from a level 5
    /// rune, but the full 25 from one at the maximum.
    /// </summary>
    [Theory]
    [InlineData(5, new[] { 10, 20, 20 }, "20", "6")]
    [InlineData(30, new[] { 10, 20, 25 }, "25", "25")]
    public void Transfer_amounts_step_by_10_within_the_exp(int level, int[] steps, string amount, string received)
    {
        var info = OpenRune(AddRune(1, 50, level, 25));
        Press("transBtn");
        Host.Advance(0.5f);
        var panel = info.csTransPanel!;
        var seen = new List<int>();
        for (int i = 0; i < 3; i++) { Press("transPlusBtn"); seen.Add(panel.transExp); }
        Assert.Equal(steps, seen);
        Assert.Equal(VQ_Lang.Format("uiRuneTrans", amount, received), panel.transBtnText!.Text);
    }

    [Fact]
    public void Transfer_picks_an_owned_target_sends_tr_and_the_reply_sets_both_runes_and_the_gauge()
    {
        var source = AddRune(1, 50, 5, 25);
        var target = AddRune(2, 51, 0, 1, HeroRNo);
        AddHero().csUnitData.cfgUnit.no = HeroNo;
        var info = OpenRune(source);
        Press("transBtn");
        Host.Advance(0.5f);
        var panel = info.csTransPanel!;
        // The panel refuses for a missing target first, and only once one is chosen for a missing
        // amount, so the two toasts must come in this order.
        Press("transPanelBtn");
        Assert.Contains(T("uiRuneTransExcept1"), ToastTexts);
        var cells = GameHost.Current.Scene.FindObjectsOfType<TransCellItem>().Where(c => c.GameObject.ActiveInHierarchy).ToList();
        Assert.Equal(23, cells.Count); // the fifth row shows three
        Assert.Equal(5, GameHost.Current.Scene.FindObjectsOfType<TransCell>().Count(c => c.GameObject.ActiveInHierarchy));
        // nothing is chosen yet, so no entry is checked
        Assert.DoesNotContain(cells, c => c.checkImg!.ActiveSelf);
        var own = cells.Single(c => c.csRune == source);
        // The source rune has an entry in its own list, but choosing it leaves the selection
        // empty, as a rune cannot be its own target.
        panel.OnClickCheckBtn(own);
        Assert.Null(panel.csSelectedRune);
        var notOwned = cells.First(c => c.csRune!.rNo == 0);
        Assert.False(notOwned.checkBtn!.Interactable);
        var cell = cells.Single(c => c.csRune == target);
        Assert.True(cell.heroFrame!.ActiveSelf && cell.heroThumImg[0]!.ActiveSelf);
        panel.OnClickCheckBtn(cell);
        Assert.Same(target, panel.csSelectedRune);
        Press("transPanelBtn");
        Assert.Contains(T("uiRuneTransExcept2"), ToastTexts);
        Press("transPlusBtn");
        Press("transPlusBtn");
        Press("transPanelBtn");
        TopAlert!.OnClickConfirmBtn();
        AssertRequest(Sent(1)[0], "tr", ("bRURNo", "50"), ("tRURNo", "51"), ("exp", "20"));
        // The reply carries the new totals: the source drops from 25 to 25 - 20 = 5, and the
        // target rises from 1 to 1 + 6 = 7, 6 being what 20 exp is worth at level 5.
        Answer(0, Reply("""{"rs":0,"baseru":{"ruNo":1,"exp":5},"transru":{"ruNo":2,"exp":7}}"""));
        Assert.True(Host.PumpUntil(() => target.enchantExp == 7, 5), "the transfer reply");
        Host.Step();
        Assert.Equal((5, 7), (source.enchantExp, target.enchantExp));
        // The amount goes back to 0 but the target stays chosen, so another transfer needs only a
        // new amount.
        Assert.Equal(0, panel.transExp);
        Assert.Same(target, panel.csSelectedRune);
        // the redraw may hand the row objects back in another order: the target's entry, and it alone, is checked
        var redrawn = GameHost.Current.Scene.FindObjectsOfType<TransCellItem>().Where(c => c.GameObject.ActiveInHierarchy).ToList();
        Assert.Equal([target], redrawn.Where(c => c.checkImg!.ActiveSelf).Select(c => c.csRune));
        Assert.Equal("5 / 36", info.gaugeText!.Text);
    }

    /// <summary>
    /// The count goes up by 10 while at least 10 are missing and then by 1: from 20 only 5 are
    /// left, so it goes 21, 22, 23, 24, 25.
    /// </summary>
    [Theory]
    [InlineData(0, 25, new[] { 10, 20, 21, 22, 23, 24, 25 })]
    [InlineData(30, 25, new int[0])] // a target below the start stops at once
    public void The_reward_count_up_animates_the_slot_and_leaves_the_record_alone(int from, int target, int[] steps)
    {
        var rune = AddRune(1, 50, 0, target);
        var slotGo = ItemScreenTemplates.ItemSlotPrefab.Create(null);
        var slot = slotGo.GetComponent<ItemSlot>()!;
        slot.InitData(0, 3, ItemSlotType.RuneType);
        slot.UpdateSlot(rune);
        slot.addedExpForRune = target;
        slot.shownExpForRune = from;
        var seen = new List<int>();
        // The limit of 10 calls ends the loop even if the count stopped short of its target; the
        // comparison with steps then fails instead of hanging.
        for (int i = 0; i < 10 && slot.shownExpForRune < target; i++) { slot.AddRuneExp(); seen.Add(slot.shownExpForRune); }
        Assert.Equal(steps, seen);
        Assert.Equal(target, rune.enchantExp);
        slot.AnimForRuneExp(from);
        Host.Advance(2f);
        // Math.Max covers the row that starts at 30 with a target of 25: the count stays at 30 and
        // does not run backwards.
        Assert.Equal(Math.Max(from, target), slot.shownExpForRune);
        Assert.Equal(target, rune.enchantExp);
    }
}
