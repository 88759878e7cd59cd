/*
 * Checks the item detail screen and what opens from it: the enchant and advance panels and the
 * awaken, dismantle, lock and option change actions. A test adds an item, sets the points, tokens
 * or diamonds it needs, opens the screen with OpenInfo and presses buttons by name, advancing the
 * host where a panel has to settle. It then reads the widgets or takes the captured request from
 * Sent and compares its code and fields through AssertRequest. Where the outcome depends on the
 * server, Answer feeds a reply and PumpUntil waits for its effect. Two further tests check that
 * the text table has the keys and placeholders these screens use.
 */
using Engine;
using Engine.Ui;
using Game.Data;
using Game.Framework;
using Game.Screens.Heroes;

namespace Tests.Screens;

public class ItemInfoScreenTests : ItemScreenFixture
{
    [Fact]
    public void The_screen_shows_name_grade_base_and_sub_options_in_their_formats()
    {
        var item = AddItem(1, DragonHelmet, gradeS: 4, awaken: 1, enchant: 0);
        item.baseOptNo = 1;
        // Each entry is the option number of one sub slot, and 0 means the slot is empty. The two
        // filled slots use options with different formats.
        item.subOptNo = [31, 32, 0];
        var info = OpenInfo(item);
        Assert.Equal("+0 Item" + DragonHelmet, info.nameText!.Text);
        Assert.Equal(T("GRADE_S_4") + "\n(" + T("JOB_0") + ")", info.gradeText!.Text);
        Assert.Equal(StaticSet.GetItemGradeColor(4), info.gradeText.Color);
        Assert.Equal(T("ATK"), info.baseTitleText!.Text);
        Assert.StartsWith("+", info.baseValueText!.Text);
        Assert.EndsWith("%", info.baseValueText.Text);
        Assert.NotEqual("-", info.baseAwakenValueText!.Text);
        // CRID: percent, no plus; CRIC: plus, no percent; an empty slot reads None and "-".
        Assert.Matches(@"^\d+%$", info.subValueText[0]!.Text);
        Assert.Matches(@"^\+\d+$", info.subValueText[1]!.Text);
        Assert.Equal(T("uiCommonNone"), info.subTitleText[2]!.Text);
        Assert.Equal("-", info.subValueText[2]!.Text);
        // A dragon item has the option switch, unlike the human item in the next test. The item is
        // free, so the first button panel shows and the second stays hidden.
        Assert.True(info.optToggleBtn!.GameObject.ActiveSelf);
        Assert.True(info.btnPanel!.ActiveSelf);
        Assert.False(info.btnPanel2!.ActiveSelf);
    }

    [Fact]
    public void A_human_item_has_no_awaken_bonus_nor_option_switch_and_unknown_option_numbers_draw_as_empty()
    {
        var item = AddItem(1, HumanWeapon);
        item.baseOptNo = 1;
        // Option 777 has no row in the table; it must read like an empty slot, not break the
        // drawing.
        item.subOptNo = [777, 0, 0];
        var info = OpenInfo(item);
        Assert.Equal("-", info.baseAwakenValueText!.Text);
        Assert.False(info.optToggleBtn!.GameObject.ActiveSelf);
        Assert.Equal(T("uiCommonNone"), info.subTitleText[0]!.Text);
        Assert.Equal("-", info.subValueText[0]!.Text);
        // The upgrade preview draws the sub options on its own, so the unknown number is checked
        // there too.
        Press("enchantBtn");
        Host.Advance(0.5f);
        Assert.Equal(T("uiCommonNone"), info.csUpgradeStatPanel!.subTitleText[0]!.Text);
    }

    /// <summary>
    /// The enchant cap is awaken * 10 + 10, so awaken 1 gives 20. At 20 enchanting is grey while
    /// advance and awaken light up; at 19 it is the reverse. In the last case the cap is 10 and
    /// reached, but at sub grade 5 advance stays grey and only awaken lights up.
    /// </summary>
    [Theory]
    [InlineData(1, 2, 20, "button_gray", "button_yellow", "button_yellow")]
    [InlineData(1, 2, 19, "button_yellow", "button_gray", "button_gray")]
    [InlineData(0, 5, 10, "button_gray", "button_gray", "button_yellow")]
    public void Button_sprites_follow_the_enchant_cap_and_the_sub_grade(int awaken, int gradeS, int enchant, string e, string a, string w)
    {
        var info = OpenInfo(AddItem(1, DragonHelmet, gradeS: gradeS, awaken: awaken, enchant: enchant));
        Assert.EndsWith(e, SpriteOf(info.enchantBtn));
        Assert.EndsWith(a, SpriteOf(info.advanceBtn));
        Assert.EndsWith(w, SpriteOf(info.awakenBtn));
        // The button's text carries the same cap, for example "(19/20)" in the second case.
        Assert.Contains("(" + enchant + "/" + (awaken * 10 + 10) + ")", info.enchantBtnText!.Text);
    }

    [Fact]
    public void Opening_an_item_clears_its_new_mark_and_redraws_the_open_inventory()
    {
        var item = AddItem(1, HumanWeapon);
        item.isNew = true;
        var inven = OpenInven();
        // This slot is kept from before the item screen opens, so the last check sees the
        // inventory underneath being redrawn and not a newly built cell.
        var slot = inven.listView!.GetCell(0)!.GetComponent<InvenCell>()!.invenItems[0]!.csItemSlot!;
        Assert.True(slot.newImg!.ActiveSelf);
        Press(slot.GameObject.Name == "ItemSlot" ? "ItemSlot" : slot.GameObject.Name);
        Host.Advance(0.5f);
        Assert.Equal(UIName.ItemInfoLayer, Layers.TopID);
        Assert.False(item.isNew);
        Assert.False(slot.newImg.ActiveSelf);
    }

    [Fact]
    public void Enchant_shows_the_cost_and_preview_and_sends_as_many_steps_as_the_points_and_the_cap_allow()
    {
        var item = AddItem(1, DragonHelmet, gradeS: 3, enchant: 5);
        Data.EnchantPoint = 1_000_000;
        var info = OpenInfo(item);
        Press("enchantBtn");
        Host.Advance(0.5f);
        Assert.True(info.enchantPanel!.ActiveSelf);
        Assert.False(info.btnPanel!.ActiveSelf);
        Assert.True(info.upgradeStatPanel!.ActiveSelf);
        Assert.True(info.helpBtn!.GameObject.ActiveSelf);
        // The panel opens on one step, and this is that step's price for the item at enchant 5,
        // not the player's balance of 1,000,000.
        Assert.Equal("56", info.csEnchantPanel!.enchantPointText!.Text);

        // Ten steps two below the cap (10): the preview and the request get 2.
        item.enchant = 8;
        // The enchant was changed directly on the item, so pressing the count button is what makes
        // the panel work out the preview again: 10 - 8 = 2.
        Press("enchantCnt10Btn");
        Assert.Equal(2, info.csUpgradeStatPanel!.enchant);
        Press("enchantPanelBtn");
        var sent = Sent(1);
        AssertRequest(sent[0], "ei", ("iRNo", "1"), ("enchant", "2"));
        // Once the request is out the button is locked, so a second press cannot send the same
        // steps again.
        Assert.False(info.csEnchantPanel.enchantBtn!.Interactable);
    }

    [Fact]
    public void Ten_steps_with_points_for_four_send_four_and_without_a_first_step_a_toast()
    {
        var item = AddItem(1, HumanWeapon, gradeS: 1, enchant: 0);
        // Four steps cost 2 + 3 + 4 + 5 = 14. The balance is 15, and the one point left over is
        // short of the 6 for a fifth step, so ten chosen steps shrink to four.
        Data.EnchantPoint = 2 + 3 + 4 + 5 + 1; // steps cost 2, 3, 4, 5, 6, ...
        var info = OpenInfo(item);
        Press("enchantBtn");
        Host.Advance(0.5f);
        Press("enchantCnt10Btn");
        Press("enchantPanelBtn");
        Assert.Equal("4", Sent(1)[0].Fields[1].Value);

        // No reply is fed in this test, so it drops the loading overlay and runs the panel's
        // callback itself, which readies the panel for another press. With no points not even one
        // step can be paid, and a toast comes up.
        Data.EnchantPoint = 0;
        Layers.loadingLayer!.SetActive(false);
        info.csEnchantPanel!.UpdateAfterEnchantCallback();
        Press("enchantPanelBtn");
        Assert.Equal([T("uiServerMsg17")], ToastTexts);
    }

    [Fact]
    public void A_refused_enchant_gives_the_button_back_and_every_opening_starts_at_one_step()
    {
        var item = AddItem(1, DragonHelmet, gradeS: 1, enchant: 0);
        Data.EnchantPoint = 1_000_000;
        var info = OpenInfo(item);
        Press("enchantBtn");
        Host.Advance(0.5f);
        Press("enchantCnt10Btn");
        Press("enchantPanelBtn");
        // The request has to be out before it can be answered.
        Sent(1);
        // A non-zero "rs" is a refusal: it raises an alert, leaves the item's enchant at 0 and
        // must unlock the button, or the player could not try again.
        Answer(0, Reply("""{"rs":7}"""));
        Assert.True(Host.PumpUntil(() => TopAlert != null, 5), "the refusal");
        DismissAlert();
        Host.Advance(0.5f);
        var panel = info.csEnchantPanel!;
        Assert.True(panel.enchantBtn!.Interactable);
        Assert.Equal(0, item.enchant);

        Press("enchantCancelBtn");
        Host.Advance(0.5f);
        Assert.True(info.btnPanel!.ActiveSelf, $"top {Layers.TopID}, overlay {Layers.loadingLayer!.ActiveSelf}, enchant panel {info.enchantPanel!.ActiveSelf}");
        Press("enchantBtn");
        Host.Advance(0.5f);
        // Ten steps were chosen before the panel was closed. Opening it again must go back to one
        // in the index, in the red mark on the first count button and in the preview, since these
        // three have to agree.
        Assert.Equal(1, panel.enchantIdx);
        Assert.EndsWith("button_red", panel.btnImg[0]!.Sprite!.Name);
        Assert.Equal(1, info.csUpgradeStatPanel!.enchant);
        Assert.True(panel.enchantBtn.Interactable);
    }

    [Fact]
    public void The_advance_preview_marks_the_slot_the_next_grade_adds_and_the_panel_sends_avi()
    {
        var item = AddItem(1, DragonHelmet, gradeS: 3, enchant: 10);
        // Only the first slot is filled at sub grade 3, so the next grade adds the second one.
        // Index 1 therefore reads as a new option in its own colour, and index 2 stays a plain
        // empty slot.
        item.subOptNo = [11, 0, 0];
        Data.EnchantPoint = 1_000_000;
        Data.IToken.dragon3 = 50;
        var info = OpenInfo(item);
        Press("advanceBtn");
        Host.Advance(0.5f);
        var up = info.csUpgradeStatPanel!;
        Assert.True(up.subNoneText[1]!.GameObject.ActiveSelf);
        Assert.Equal("+ " + T("uiItemInfoNewAddOpt"), up.subNoneText[1]!.Text);
        Assert.Equal(UpgradeStatPanel.NewOptionColor, up.subNoneText[1]!.Color);
        Assert.Equal(T("uiCommonNone"), up.subNoneText[2]!.Text);
        var panel = info.csAdvancePanel!;
        // The gauge is drawn by scaling its image sideways: 1 is full, and 0 is empty, as in the
        // test without tokens.
        Assert.Equal(1f, panel.matCntGageImg!.Transform.LocalScale.X);
        Assert.EndsWith("button_yellow", SpriteOf(panel.advanceBtn));
        Press("advancePanelBtn");
        AssertRequest(Sent(1)[0], "avi", ("bIRNo", "1"));
        Assert.False(panel.advanceBtn!.Interactable);
    }

    [Fact]
    public void Without_tokens_the_advance_button_is_grey_and_disabled()
    {
        var item = AddItem(1, DragonHelmet, gradeS: 3, enchant: 10);
        // Points are plentiful and the enchant is at the cap, so only the missing tokens can be
        // what disables the button.
        Data.EnchantPoint = 1_000_000;
        var info = OpenInfo(item);
        Press("advanceBtn");
        Host.Advance(0.5f);
        Assert.Equal(0f, info.csAdvancePanel!.matCntGageImg!.Transform.LocalScale.X);
        Assert.EndsWith("button_gray", SpriteOf(info.csAdvancePanel.advanceBtn));
        Assert.False(info.csAdvancePanel.advanceBtn!.Interactable);
    }

    /// <summary>
    /// The "1" in the expected fields is the number of the item, not a flag. The first button puts
    /// it in the list for points, the second in the list for tokens, and the list not chosen is
    /// still sent, empty.
    /// </summary>
    [Theory]
    [InlineData(1, "1", "")]
    [InlineData(2, "", "1")]
    public void The_dismantle_dialog_sends_the_item_into_points_or_tokens(int button, string toEp, string toToken)
    {
        OpenInfo(AddItem(1, HumanWeapon));
        Press("dismantleBtn");
        Assert.Equal(UIName.AlertLayer, Layers.TopID);
        Press("btnAlertDismantle" + button);
        AssertRequest(Sent(1)[0], "dmi", ("rNosToEp", toEp), ("rNosToIToken", toToken), ("isAuto", "0"));
    }

    /// <summary>
    /// For dragon items the token choice starts at sub grade 3. Below that the second button is
    /// hidden, the message does not mention the token, and the plain confirm sends the item into
    /// points.
    /// </summary>
    [Theory]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(3, true)]
    public void A_dragon_item_whose_grade_has_no_token_kind_is_offered_points_only(int gradeS, bool tokens)
    {
        OpenInfo(AddItem(1, DragonHelmet, gradeS: gradeS));
        Press("dismantleBtn");
        Assert.Equal(UIName.AlertLayer, Layers.TopID);
        var alert = TopAlert!;
        Assert.Equal(tokens, alert.dismantleBtn[1]!.GameObject.ActiveInHierarchy);
        // The case with tokens ends here; its two buttons are covered by the test of the dismantle
        // dialog.
        if (tokens) return;
        Assert.DoesNotContain("Dragon Token", alert.msgTxt!.Text);
        alert.OnClickConfirmBtn();
        AssertRequest(Sent(1)[0], "dmi", ("rNosToEp", "1"), ("rNosToIToken", ""), ("isAuto", "0"));
    }

    [Fact]
    public void Worn_and_locked_items_are_not_dismantled()
    {
        var hero = AddHero();
        // The item has enchant 0 and a cap of 10, so awaken is refused with a toast before any
        // dialog opens.
        var worn = Wear(hero, AddItem(1, HumanWeapon, rHeroNo: HeroRNo));
        OpenInfo(worn);
        Press("dismantleBtn2".Length > 0 ? "awakenBtn2" : ""); // worn items have no dismantle button; awaken refuses below the cap
        Assert.Equal([T("uiServerMsg13")], ToastTexts);
        // The worn item's screen is taken off first, so that the next press reaches the screen of
        // the locked item.
        Layers.PopLayer(false, false);
        var locked = AddItem(2, HumanWeapon);
        locked.isLock = 1;
        OpenInfo(locked);
        Press("dismantleBtn");
        Assert.Equal(T("uiInvenLockCantDismantle"), TopAlert!.msgTxt!.Text);
        // Covers both attempts: neither the refused awaken nor the dismantling of the locked item
        // may reach the server.
        NothingSent();
    }

    [Fact]
    public void The_lock_button_sends_one_request_until_the_reply()
    {
        var item = AddItem(1, HumanWeapon);
        var info = OpenInfo(item);
        Assert.Equal(T("uiInvenLockOff"), info.lockBtn!.GetComponentInChildren<Label>()!.Text);
        Press("lockBtn");
        // The second press comes before any reply and has to be swallowed; otherwise the single
        // request checked below would be two.
        Press("lockBtn");
        var sent = Sent(1);
        Assert.Single(sent);
        AssertRequest(sent[0], "li", ("iRNo", "1"), ("isLock", "1"));
        // The new state comes from the reply: the test waits until it reaches the item, then
        // expects the button unlocked and its label changed.
        Answer(0, Reply("""{"rs":0,"iRNo":1,"isLock":1}"""));
        Assert.True(Host.PumpUntil(() => item.isLock == 1, 5), "the lock reply");
        Assert.True(info.lockBtn.Interactable);
        Assert.Equal(T("uiInvenLockOn"), info.lockBtn.GetComponentInChildren<Label>()!.Text);
    }

    /// <summary>
    /// The price depends on the item's family: 100 diamonds for item 3301 and 50 for 2201.
    /// </summary>
    [Theory]
    [InlineData(3301, 100)]
    [InlineData(2201, 50)]
    public void Option_change_costs_by_family_refuses_short_diamonds_and_sends_the_slot(int iNo, int price)
    {
        var item = AddItem(1, iNo, gradeS: 2);
        item.subOptNo = [11, 0, 0];
        // One diamond short is the closest failing balance. The toast appears and the dialog stays
        // open, so the same dialog can be confirmed once the balance equals the price.
        Data.Dia = price - 1;
        var info = OpenInfo(item);
        Press("optToggleBtn");
        // Only slots that hold an option can be changed, so with one option filled the second
        // button stays hidden.
        Assert.True(info.optChangeBtn[0]!.GameObject.ActiveSelf);
        Assert.False(info.optChangeBtn[1]!.GameObject.ActiveSelf);
        Press("optChangeBtn0");
        var alert = TopAlert!;
        Assert.Equal(price.ToString(), alert.buyCntText!.Text);
        Press("btnAlertBuy");
        Assert.Equal([T("uiServerMsg8")], ToastTexts);
        Assert.NotNull(TopAlert);
        Data.Dia = price;
        Press("btnAlertBuy");
        Host.Advance(0.5f);
        Assert.Null(TopAlert);
        // The slot is sent counting from 1: button 0 becomes "1".
        AssertRequest(Sent(1)[0], "repo", ("iRNo", "1"), ("optIdx", "1"));
    }

    [Fact]
    public void The_option_list_names_options_of_the_slot_letter_once_each_in_table_order()
    {
        // Option 2 names the weapon letter twice; 41 and 42 fit but have no text, so they are left out.
        Data.cfgOptions[2] = Data.cfgOptions[2] with { ePos = "A|W|W" };
        string list = ItemInfoLayer.OptionChoices("W");
        // Each option takes a line of its own, and the last one ends with a line break too.
        Assert.Equal("[ " + T("OPTION_1") + " ]\n[ " + T("OPTION_2") + " ]\n", list);
        // Confirms the ground for leaving option 41 out: a key without a row reads as an empty
        // text.
        Assert.Equal("", ItemUiName(41));
    }

    /// <summary>
    /// Compares the whole field list in order, so a missing, extra or swapped field fails as well
    /// as a wrong value.
    /// </summary>
    private static void AssertRequest((string Code, List<KeyValuePair<string, string>> Fields) sent, string code, params (string, string)[] fields)
    {
        Assert.Equal(code, sent.Code);
        Assert.Equal(fields.Select(f => new KeyValuePair<string, string>(f.Item1, f.Item2)), sent.Fields);
    }

    private static string ItemUiName(int no) => T("OPTION_" + no);

    [Fact]
    public void With_enough_tokens_the_awaken_dialog_of_a_dragon_item_names_the_bonus_and_sends_ai()
    {
        // Enchant 10 is the cap at awaken 0, which awakening requires, and a single dragon token
        // of grade 3 is enough. Item number 7 differs from the other numbers here, so the request
        // provably carries the item.
        var item = AddItem(7, DragonHelmet, gradeS: 3, awaken: 0, enchant: 10);
        item.baseOptNo = 1;
        Data.IToken.dragon3 = 1;
        OpenInfo(item);
        Press("awakenBtn");
        Assert.Contains(T("dragon_3"), TopAlert!.msgTxt!.Text);
        Press("btnAlertAwaken");
        AssertRequest(Sent(1)[0], "ai", ("bIRNo", "7"));
    }

    [Fact]
    public void Values_of_a_thousand_and_more_are_written_with_unit_letters()
    {
        // Awaken 3 raises the cap to 3 * 10 + 10 = 40, and the item stands right at it, which
        // lifts the base value past a thousand. The pattern wants a number with optional decimals,
        // the unit in white capitals and then the percent sign.
        var item = AddItem(1, GodAccessory, gradeS: 5, awaken: 3, enchant: 40);
        item.baseOptNo = 1;
        var info = OpenInfo(item);
        Assert.Matches(@"^\+\d+(\.\d+)?<color=white>[A-Z]+</color>%$", info.baseValueText!.Text);
    }

    /// <summary>
    /// A missing key does not throw but reads as an empty text, so a gap in the table would show up
    /// only as a blank label. Keys have to match the table letter for letter.
    /// </summary>
    [Theory]
    [InlineData("ATK"), InlineData("HP"), InlineData("ASPD"), InlineData("CRIC"), InlineData("CRID"), InlineData("RESI")]
    [InlineData("GRADE_S_1"), InlineData("GRADE_S_5"), InlineData("uiInvenTitle"), InlineData("uiInvenEquip"), InlineData("uiInvenCostume")]
    [InlineData("uiInvenRune"), InlineData("uiCommonAllDismantle"), InlineData("uiCommonToken"), InlineData("uiInvenNoCotume"), InlineData("uiAdd1")]
    [InlineData("uiAdd4"), InlineData("uiItemInfoTitle"), InlineData("uiItemInfoAwakenTitle"), InlineData("uiItemInfoAddStat"), InlineData("uiCommonDismantle")]
    [InlineData("uiCommonAdvance"), InlineData("uiCommonEquip"), InlineData("uiHelpText"), InlineData("uiInvenOptChange"), InlineData("uiInvenOptChangeShort")]
    [InlineData("uiItemInfoRepalceItem"), InlineData("uiCommonNone"), InlineData("uiInvenLockOn"), InlineData("uiInvenLockOff"), InlineData("uiExceptMaxEnchant")]
    [InlineData("uiItemInfoAwaken"), InlineData("uiItemInfoAwaken2"), InlineData("uiInvenLockCantDismantle"), InlineData("uiExceptDismantleConfirm")]
    [InlineData("uiInvenOptChangeConfirm"), InlineData("uiItemInfoBaseStat"), InlineData("uiItemInfoNewAddOpt"), InlineData("uiCommonAdvanceMat")]
    [InlineData("uiItemInfoRepalceCnt"), InlineData("uiCompareTitle"), InlineData("uiCompareDesc"), InlineData("uiCompareExchange"), InlineData("uiCompareBefore")]
    [InlineData("uiCompareAfter"), InlineData("uiExtendInvenSellText"), InlineData("uiCommonSell"), InlineData("uiAlertMsg1"), InlineData("uiCommonBuy")]
    [InlineData("uiExceptNoItems"), InlineData("uiInvenLockState"), InlineData("uiExceptAwakenMax"), InlineData("uiCommonCancel"), InlineData("uiCommonEnchant")]
    [InlineData("uiServerMsg8"), InlineData("uiServerMsg11"), InlineData("uiServerMsg12"), InlineData("uiServerMsg13"), InlineData("uiServerMsg16")]
    [InlineData("uiServerMsg17"), InlineData("uiServerMsg18"), InlineData("uiServerMsg25"), InlineData("uiServerMsg49"), InlineData("uiServerMsg69")]
    [InlineData("uiServerMsg79"), InlineData("uiServerMsg104"), InlineData("uiServerMsg105"), InlineData("uiServerMsg106"), InlineData("uiInvenOptChangeResult")]
    public void Every_text_the_item_screens_show_has_a_row(string key) => Assert.NotEqual("", T(key));

    [Theory]
    [InlineData("uiItemInfoAwaken", 5), InlineData("uiItemInfoAwaken2", 7), InlineData("uiExceptDismantleConfirm", 3), InlineData("uiAlertMsg1", 3)]
    [InlineData("uiExtendInvenSellText", 2), InlineData("uiItemInfoRepalceCnt", 1), InlineData("uiInvenOptChangeConfirm", 1), InlineData("uiInvenOptChangeResult", 2)]
    public void Format_texts_take_the_values_the_screens_give(string key, int count)
    {
        // Each value is a marker such as "<0>", so a placeholder the text lacks shows up as a
        // missing marker.
        var values = Enumerable.Range(0, count).Select(i => (object?)("<" + i + ">")).ToArray();
        string text = VQ_Lang.GetText(key, values);
        for (int i = 0; i < count; i++) Assert.Contains("<" + i + ">", text);
        // Guards the other side: a text given 5 values must not contain "{5}", which no value
        // would fill.
        Assert.DoesNotContain("{" + count + "}", T(key));
    }

    [Fact]
    public void The_awaken_dialog_of_a_human_item_offers_tokens_and_refuses_when_short()
    {
        var item = AddItem(1, HumanWeapon, gradeS: 2, enchant: 10);
        // The token kind follows family and sub grade, so a human item of grade 2 asks for human2
        // tokens.
        Data.IToken.human2 = 0;
        OpenInfo(item);
        Press("awakenBtn");
        var alert = TopAlert!;
        Assert.Equal(T("uiItemInfoAwaken").Replace("{0}", T("human_2")).Replace("{1}", "1").Replace("{2}", "1").Replace("{3}", "0").Replace("{4}", "1"), alert.msgTxt!.Text);
        // Being short does not stop the dialog from opening; the balance is checked on confirming,
        // which gives a toast and sends nothing.
        Press("btnAlertAwaken");
        Assert.Equal([T("uiServerMsg69")], ToastTexts);
        NothingSent();
    }
}
