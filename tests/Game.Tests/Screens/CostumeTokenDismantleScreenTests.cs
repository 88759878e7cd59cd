/*
 * Drives the costume, combine, token and dismantle screens through their buttons and checks the
 * texts, toasts, stored state and exact requests that follow. A test puts items, tokens or rules
 * into Data, opens a layer, advances the host so that it can settle, and then presses buttons by
 * name. Requests are held by the fixture until the test answers them, so the state between a
 * request and its reply can be checked too. Sent takes the expected number of requests, which is
 * how several tests show that an earlier, refused press sent nothing. The selection rules for bulk
 * dismantling are also tested directly, without a screen.
 */
using Engine;
using Engine.Ui;
using Game.Data;
using Game.Framework;
using Game.Screens.Heroes;

namespace Tests.Screens;

public class CostumeTokenDismantleScreenTests : ItemScreenFixture
{
    /// <summary>
    /// Compares the fields as a sequence, so their order counts as well as their names and values.
    /// </summary>
    private static void AssertRequest((string Code, List<KeyValuePair<string, string>> Fields) sent, string code, params (string, string)[] fields)
    {
        Assert.Equal(code, sent.Code);
        Assert.Equal(fields.Select(f => new KeyValuePair<string, string>(f.Item1, f.Item2)), sent.Fields);
    }

    private const int CostumeHelmet = 5202, CostumeAccessory = 5303;

    /// <summary>
    /// Makes the costume the player's own through userNo, which the show box depends on, and gives
    /// it base option 61, which the constructor has put in the table. A non-zero rHeroNo makes it a
    /// worn one.
    /// </summary>
    private Item AddCostume(int rNo, int iNo = CostumeWeapon, int gradeS = 3, int rHeroNo = 0)
    {
        var c = AddItem(rNo, iNo, gradeS, rHeroNo: rHeroNo, costume: true);
        c.userNo = Data.UserNo;
        c.baseOptNo = 61;
        return c;
    }

    public CostumeTokenDismantleScreenTests()
    {
        Data.cfgOptions[61] = new CfgOption { no = 61, typeM = "H", typeS = "ATK_M", ePos = "C" };
        Data.cfgOptions[62] = new CfgOption { no = 62, typeM = "H", typeS = "HP_M", ePos = "C" };
        AddItemRow(CostumeHelmet, "CH", 1, true);
        AddItemRow(CostumeAccessory, "CA", 1, true);
        // The rows are replaced by copies with a type order and a hero, because the combine list
        // sorts by iTypeOrder. This has to come after the helmet and accessory rows have been
        // added.
        foreach (var no in new[] { CostumeWeapon, CostumeHelmet, CostumeAccessory })
            Data.cfgItems[no] = Data.cfgItems[no] with { iTypeOrder = CfgItem.TypeOrder(Data.cfgItems[no].iType), equipHeroNo = 1 };
    }

    /// <summary>
    /// Opens the layer in the full form, which has the buttons, and lets half a second of game time
    /// pass before the test reads or presses anything.
    /// </summary>
    private CostumeInfoLayer OpenCostume(Item item)
    {
        var info = Layers.PushLayer(UIName.CostumeInfoLayer).GetComponent<CostumeInfoLayer>()!;
        info.InitData(item, ItemInfoType.Full, 0);
        Host.Advance(0.5f);
        return info;
    }

    [Theory]
    [InlineData(61, 3, "2")]
    [InlineData(62, 3, "4")]
    public void The_base_option_shows_the_multiplier_of_the_sub_grade(int opt, int gradeS, string shown)
    {
        var c = AddCostume(1, gradeS: gradeS);
        c.baseOptNo = opt;
        var info = OpenCostume(c);
        // The number is parsed to a float because the option text is formatted from a number; at
        // sub-grade 3 the attack option shows 2 and the hit point option 4.
        Assert.Equal(VQ_Lang.Format(opt == 61 ? "ATK_M" : "HP_M", float.Parse(shown, System.Globalization.CultureInfo.InvariantCulture)), info.baseOptText!.Text);
        Assert.True(info.showBtn!.ActiveSelf);
        Assert.Equal(T("uiCommonEquip"), info.equipText!.Text);
    }

    /// <summary>
    /// Sub-grade 5 shows 5 - 2 = 3 and sub-grade 3 shows 1. The helmet's row has no setOptNo, so
    /// both of its set texts stay empty.
    /// </summary>
    [Theory]
    [InlineData(5, 3)]
    [InlineData(3, 1)]
    public void A_set_option_shows_the_sub_grade_less_two_and_a_row_without_one_shows_nothing(int gradeS, int value)
    {
        var plain = OpenCostume(AddCostume(1, CostumeHelmet, gradeS));
        Assert.Equal(("", ""), (plain.setOptText!.Text, plain.setOptDesc!.Text));
        // The first layer is closed before the second opens, so that one costume screen is up at a
        // time.
        Layers.PopLayer(false, false);
        Data.cfgItems[CostumeWeapon] = Data.cfgItems[CostumeWeapon] with { setOptNo = [62] };
        var info = OpenCostume(AddCostume(2, CostumeWeapon, gradeS));
        Assert.Equal(T("setOpt3SetSubject") + VQ_Lang.Format("HP_M", value), info.setOptText!.Text);
        Assert.Equal(T("setOpt3SetDesc"), info.setOptDesc!.Text);
    }

    [Fact]
    public void A_worn_costume_has_no_combine_button_is_taken_off_at_once_and_cannot_be_dismantled()
    {
        var c = AddCostume(1, rHeroNo: HeroRNo);
        var info = OpenCostume(c);
        Assert.Equal(T("uiCommonUnequip"), info.equipText!.Text);
        Assert.False(info.combineBtn!.GameObject.ActiveSelf);
        Press("dismantleBtn");
        Assert.Contains(T("uiServerMsg49"), ToastTexts);
        Press("equipBtn");
        // One request in all: the refused dismantle ended in its toast, and unequipping went out
        // without a confirmation.
        AssertRequest(Sent(1)[0], "eqc", ("hRNo", "77"), ("eIRNo", "1"), ("isEquip", "0"));
    }

    [Fact]
    public void Another_players_costume_shows_no_show_box_and_the_information_form_is_500_high()
    {
        var c = AddCostume(1);
        c.userNo = 999;
        Layers.csResultLayer!.ShowCostumeDetailInfo(c, 3);
        Host.Advance(0.5f);
        // The result layer opens the screen itself and hands nothing back, so the layer is found
        // by the costume it shows.
        var info = GameHost.Current.Scene.FindObjectsOfType<CostumeInfoLayer>(true).Single(l => l.csItem == c);
        Assert.False(info.showBtn!.ActiveSelf);
        Assert.False(info.btnPanel!.ActiveSelf);
        Assert.Equal(CostumeInfoLayer.OnlyInfoHeight, info.frameOut!.Height);
    }

    /// <summary>
    /// The flag follows the server and not the press. A costume starts as shown, so the first press
    /// asks for 0; the refusal, rs 105, raises an alert and leaves the flag true. The second
    /// request gets rs 0 with iss 0, and that reply is what hides the costume.
    /// </summary>
    [Fact]
    public void The_show_box_sends_the_opposite_flag_and_only_a_granted_reply_changes_it()
    {
        var c = AddCostume(1);
        var info = OpenCostume(c);
        Press("showBtn");
        AssertRequest(Sent(1)[0], "isscos", ("iRNo", "1"), ("iss", "0"));
        Answer(0, Reply("""{"rs":105,"msg":"no"}"""));
        Assert.True(Host.PumpUntil(() => TopAlert != null, 5), "the refusal's alert");
        Assert.True(c.isShowCostume);
        DismissAlert();
        info.OnClickCostumeShowBtn();
        Sent(2);
        // The index picks the request to answer, so 1 is the second one.
        Answer(1, Reply("""{"rs":0,"iss":0}"""));
        Assert.True(Host.PumpUntil(() => !c.isShowCostume, 5), "the granted reply");
        Assert.False(info.chkImg!.ActiveSelf);
    }

    [Fact]
    public void Hiding_a_worn_costume_switches_its_slot_on_the_wearer()
    {
        // The hero has to exist before the reply arrives, since the reply also updates the
        // wearer's costumeShown. The costume is a weapon, which is the first of the three places.
        var hero = AddHero();
        var c = AddCostume(1, rHeroNo: HeroRNo);
        OpenCostume(c);
        Press("showBtn");
        Sent(1);
        Answer(0, Reply("""{"rs":0,"iss":0}"""));
        Assert.True(Host.PumpUntil(() => !c.isShowCostume, 5), "the granted reply");
        Assert.Equal([false, true, true], hero.csUnitEquip.costumeShown);
    }

    /// <summary>
    /// Sub-grade 4 is turned away with a toast, while 5 leads to a confirmation. The first request
    /// sent is for costume 2, so the refused costume 1 sent none.
    /// </summary>
    [Fact]
    public void Dismantle_asks_only_for_a_legendary_costume()
    {
        OpenCostume(AddCostume(1, gradeS: 4));
        Press("dismantleBtn");
        Assert.Contains(T("uiServerMsg50"), ToastTexts);
        Layers.PopLayer(false, false);
        OpenCostume(AddCostume(2, gradeS: 5));
        Press("dismantleBtn");
        TopAlert!.OnClickConfirmBtn();
        AssertRequest(Sent(1)[0], "dmc", ("iRNo", "2"));
    }

    [Fact]
    public void The_combine_list_takes_unworn_costumes_of_the_sub_grade_in_order_and_two_picks_at_most()
    {
        var shown = AddCostume(1);
        AddCostume(2, CostumeAccessory);
        AddCostume(3, CostumeHelmet);
        AddCostume(4, CostumeWeapon);
        AddCostume(5, CostumeHelmet);
        AddCostume(6, CostumeWeapon);
        AddCostume(7, CostumeWeapon, rHeroNo: HeroRNo); // worn
        AddCostume(8, CostumeWeapon, gradeS: 4); // another sub-grade
        var info = OpenCostume(shown);
        Press("costumeCombineBtn");
        Host.Advance(0.5f);
        var panel = info.csCostumeCombinePanel!;
        // Sorted by type order and then by rNo: weapons 4 and 6, helmets 3 and 5, accessory 2. The
        // shown costume 1 is left out, as are the worn 7 and the sub-grade 4 costume 8.
        Assert.Equal([4, 6, 3, 5, 2], panel.itemSlotList.Select(s => s.csItem!.rNo));
        // Four slots fill a row of 117.3334, and the fifth opens a second row that adds 108. That
        // slot therefore sits in the first column again, one row height lower.
        Assert.Equal(117.3334f + 108f, panel.itemContentRectTr!.Size.Y, 3);
        Assert.Equal(117.3334f, CostumeCombinePanel.ContentHeight(4), 3);
        Assert.Equal(new System.Numerics.Vector2(54, -54 - 117.3334f), ((RectTransform)panel.itemSlotList[4].Transform).AnchoredPosition);
        var combine = Find("combinePanelBtn").GetComponent<Button>()!;
        Assert.False(combine.Interactable);
        // Picking a slot twice takes it back: 0 and 1 go in, 0 comes out, 2 goes in, and 3 is
        // refused because two are already chosen. That leaves slots 1 and 2.
        foreach (var i in new[] { 0, 1, 0, 2, 3 }) panel.OnAddCombineMaterial(panel.itemSlotList[i]);
        Assert.Equal(2, panel.matCnt);
        Assert.Equal([false, true, true, false, false], panel.itemSlotList.Select(s => s.isSelected));
        Assert.True(combine.Interactable);
        Assert.Equal("01_UI/Images/button_yellow", SpriteOf(combine));
        Press("combinePanelBtn");
        TopAlert!.OnClickConfirmBtn();
        // The shown costume comes first and the two materials follow, slot 1 being costume 6 and
        // slot 2 costume 3.
        AssertRequest(Sent(1)[0], "cbc", ("iRNos", "1|6|3"));
        Layers.loadingLayer!.SetActive(false); // as when its reply has come
        Press("combineCancelBtn");
        Host.Advance(0.5f);
        // Opening the panel again has to start from an empty choice, or materials picked before
        // the cancel would still count.
        Press("costumeCombineBtn");
        Host.Advance(0.5f);
        Assert.Equal(0, panel.matCnt);
        Assert.False(combine.Interactable);
        Assert.All(panel.itemSlotList, s => Assert.False(s.isSelected));
    }

    // ---- tokens ----

    [Fact]
    public void The_token_screen_shows_eleven_counts_and_god_5_opens_nothing()
    {
        Data.IToken.human2 = 4;
        Data.IToken.god5 = 9;
        var tokens = Layers.PushLayer(UIName.TokenLayer).GetComponent<TokenLayer>()!;
        Host.Advance(0.5f);
        // The three groups are joined in the order human, dragon, god, so human2 is the second
        // text and god5 the last.
        Assert.Equal(["0", "4", "0", "0", "0", "0", "0", "0", "0", "0", "9"],
            tokens.humanCntText.Concat(tokens.dragonCntText).Concat(tokens.godCntText).Select(l => l!.Text));
        // Family 3 is god. Its sub-grade 5 has nothing further to be exchanged into, so no
        // exchange layer may open.
        tokens.OnClickTokenBtn(3, 5);
        Host.Advance(0.5f);
        Assert.Null(Layers.GetLayer(UIName.TokenChangeLayer));
    }

    [Fact]
    public void Seven_tokens_and_max_give_three_exchanges_into_the_next_family_for_m_s_31()
    {
        // Two tokens make one of the next kind, so 7 allow three exchanges: 6 are used, 3 are
        // gained and 1 is left over. The points are set to exactly the price, 155, to test the
        // limit of what can be paid.
        Data.IToken.human5 = 7;
        Data.EnchantPoint = 1 * 5 * 31;
        var d = G.OpenTokenExchange(1, 5);
        Assert.Equal((2, 3), (d.nextGradeM, d.nextGradeS));
        Press("maxBtn");
        Assert.Equal("7\n<color=yellow>( -6 )</color>", d.leftTokenCntText!.Text);
        Assert.Equal("0\n<color=yellow>( +3 )</color>", d.rightTokenCntText!.Text);
        Assert.Equal("155", d.enchantPointText!.Text);
        Press("confirmBtn"); // a price equal to the points is accepted
        // repCnt is the number of exchanges, 3, and not the 6 tokens they use up.
        AssertRequest(Sent(1)[0], "rept", ("cKey", "human_5"), ("repCnt", "3"));
    }

    [Fact]
    public void Steps_refuse_a_partial_move_and_changing_the_step_keeps_the_counts()
    {
        Data.IToken.dragon3 = 15;
        var d = G.OpenTokenExchange(2, 3);
        Press("unitBtn");
        Assert.Equal(10, d.unitVal);
        // Ten exchanges would need 20 tokens and 15 are held, so the press changes nothing at all
        // instead of taking the 7 that would fit.
        Press("plusBtn");
        Assert.Contains(T("uiTokenChangeNotEnough"), ToastTexts);
        Assert.Equal(0, d.rightTokenChangeCnt);
        Press("unitBtn");
        Press("unitBtn");
        Press("unitBtn");
        // From 10, three more presses come back to 1, so the button cycles through four steps.
        Assert.Equal(1, d.unitVal);
        for (int i = 0; i < 7; i++) Press("plusBtn");
        Assert.Equal((7, -14), (d.rightTokenChangeCnt, d.leftTokenChangeCnt));
        Press("unitBtn");
        Press("unitBtn");
        // A step down that would pass zero is refused whole, so the 7 stay chosen instead of
        // dropping to 0.
        Press("minusBtn"); // step 100 with 7 chosen: nothing
        Assert.Equal(7, d.rightTokenChangeCnt);
        // The tokens are enough for 7 exchanges, so it is the missing points that stop the
        // request.
        Data.EnchantPoint = 0;
        Press("confirmBtn");
        Assert.Contains(T("uiExceptEmptyEnchantPoint"), ToastTexts);
        NothingSent();
    }

    // ---- dismantle rules ----

    private static Item Candidate(int rNo, int gradeM, int gradeS, int awaken = 0, int isLock = 0, int rHeroNo = 0, bool isNew = false) =>
        new() { rNo = rNo, cfgItem = new CfgItem { gradeM = gradeM }, gradeS = gradeS, awaken = awaken, isLock = isLock, rHeroNo = rHeroNo, isNew = isNew };

    [Fact]
    public void The_rules_select_by_grade_awaken_limit_and_type_and_never_take_fillers_locked_worn_or_new_items()
    {
        var rules = new PrefDismantles();
        rules.InitData();
        // The array index is the sub-grade less one, so human[0] covers grade 1, sub-grade 1. Type
        // 1 selects for points and type 2 for tokens, and awaken is the highest level still taken.
        rules.human![0] = new PrefDismantle { isDismantle = true, dismantleType = 1, awaken = 0 };
        rules.dragon![3] = new PrefDismantle { isDismantle = true, dismantleType = 2, awaken = 2 };
        rules.god![2] = new PrefDismantle { isDismantle = false, dismantleType = 2, awaken = 9 };
        // Type 3 puts an item in neither list, so item 19 is left out although its rule is
        // switched on. Item 18 is left out because its rule is off.
        rules.god![3] = new PrefDismantle { isDismantle = true, dismantleType = 3, awaken = 9 };
        Item[] items =
        [
            Candidate(0, 1, 1), Candidate(12, 1, 1), Candidate(13, 1, 1, awaken: 1), Candidate(14, 1, 1, isLock: 1),
            Candidate(15, 2, 4, awaken: 2), Candidate(16, 1, 1, rHeroNo: 5), Candidate(17, 1, 1, isNew: true),
            Candidate(18, 3, 3), Candidate(19, 3, 4), Candidate(40, 1, 1),
        ];
        var (ep, token) = AllDismantleLayer.Select(items, rules, 0, () => { });
        // Items 12 and 40 pass the human rule. The others of that grade fail in turn on rNo 0,
        // awaken 1 above the limit of 0, the lock, the wearer and the new mark. Item 15 passes the
        // dragon rule with awaken exactly at its limit of 2.
        Assert.Equal([12, 40], ep);
        Assert.Equal([15], token);
        // Turning isNew on admits item 17. With the third argument at 1_700_000_000 each points
        // candidate is refused through the callback, while the token list is not affected.
        rules.isNew = true;
        int full = 0;
        (ep, token) = AllDismantleLayer.Select(items, rules, 1_700_000_000, () => full++);
        Assert.Empty(ep);
        Assert.Equal(3, full); // 12, 17 and 40
        Assert.Equal([15], token);
    }

    [Fact]
    public void Rule_changes_on_the_bulk_screen_go_out_at_once_and_bad_limits_put_the_stored_value_back()
    {
        var screen = Layers.PushLayer(UIName.AllDismantleLayer).GetComponent<AllDismantleLayer>()!;
        Host.Advance(0.5f);
        var slot = Data.prefAllDismantles.dragon![3];
        // Starts from a type other than 1, so that the first press of the points button is a real
        // change and sends a request.
        slot.dismantleType = 0;
        Press("dragon_4_epBtn");
        Press("dragon_4_dismantleBtn");
        Press("dragon_4_epBtn"); // already chosen: nothing
        // the second change waits for the first's answer, so the server keeps the last one made
        Assert.Single(Sent(1));
        // Pumping on without an answer shows that the second request is held back and not just
        // late.
        Host.PumpUntil(() => Handler.Count > 1, 0.3);
        Assert.Equal(1, Handler.Count);
        var sent = SentInTurn(2);
        // The middle part of cVal turns 1 with the points button and the last part with the
        // dismantle button, so each request carries the rule as it stood after its own press.
        AssertRequest(sent[0], "spfd", ("prefType", "1"), ("cKey", "dragon_4"), ("cVal", "0|1|0"));
        AssertRequest(sent[1], "spfd", ("prefType", "1"), ("cKey", "dragon_4"), ("cVal", "0|1|1"));
        // Family 2 and sub-grade 4 lead to dragon[3]. The text is read as a number, so "007" is
        // stored as 7 and the field is rewritten to "7".
        screen.OnEndEditToDismantleAwaken(2, 4, "007");
        Assert.Equal(7, slot.awaken);
        Assert.Equal("7", Find("dragon_4_awakenInputField").GetComponent<InputField>()!.Text);
        foreach (var bad in new[] { "-1", "", "x" }) screen.OnEndEditToDismantleAwaken(2, 4, bad);
        Assert.Equal(7, slot.awaken);
        Assert.Equal("7", Find("dragon_4_awakenInputField").GetComponent<InputField>()!.Text);
        // The third request belongs to the valid limit; the three bad entries restored the field
        // without sending anything.
        Assert.Equal(3, Sent(3).Count);
        Assert.False(Data.prefAutoDismantles.dragon![3].isDismantle); // the automatic rules are another set
    }

    [Fact]
    public void The_inventory_hands_its_list_over_and_an_empty_selection_closes_both_screens_with_a_toast()
    {
        var inven = OpenInven();
        Press("dismantleBtn");
        Host.Advance(0.5f);
        var screen = Layers.GetLayer(UIName.AllDismantleLayer)!.GetComponent<AllDismantleLayer>()!;
        // The same list object is passed on, not a copy, so the dismantle screen selects from what
        // the inventory has filtered.
        Assert.Same(inven.itemFilteredList, screen.itemFilteredList);
        Press("dismantleOkBtn");
        TopAlert!.OnClickConfirmBtn();
        Host.Advance(0.5f);
        Assert.Contains(T("uiServerMsg10"), ToastTexts);
        Assert.Null(Layers.GetLayer(UIName.AllDismantleLayer));
        NothingSent();
    }

    /// <summary>
    /// Opening the screen already sends the switch as 0, and the press then sends 1. The rule for
    /// human_2 is stored at index 1 of the automatic set and goes out with prefType 2, where the
    /// bulk screen uses 1; the last assertion shows that the bulk rules stay as they were.
    /// </summary>
    [Fact]
    public void The_automatic_screen_sends_its_switch_on_opening_and_on_each_press_and_its_rules_as_kind_2()
    {
        Layers.PushLayer(UIName.AutoDismantleLayer);
        Host.Advance(0.5f);
        // the switch and the rules go in one order: each once the one before it has its answer, so the
        // server takes them in the order they were made
        Press("switchBtn");
        Press("human_2_dismantleBtn");
        var sent = SentInTurn(3);
        AssertRequest(sent[0], "spf", ("pKey", "KEY_DISMANTLE_AUTO_ON_OFF"), ("cVal", "0"));
        AssertRequest(sent[1], "spf", ("pKey", "KEY_DISMANTLE_AUTO_ON_OFF"), ("cVal", "1"));
        Assert.Equal("spfd", sent[2].Code);
        Assert.Equal("2", sent[2].Fields[0].Value);
        Assert.Equal(1, Data.PrefInfo.isAutoDism);
        Assert.True(Data.prefAutoDismantles.human![1].isDismantle);
        Assert.False(Data.prefAllDismantles.human![1].isDismantle);
    }
}
