/*
 * Checks the equip, compare and replace panels of an item's information screen, the inventory
 * capacity dialog and the awaken material list in the headless game. A typical test puts heroes
 * and items in the shared data, opens a layer, presses buttons by object name and advances the
 * clock before reading widgets, toasts and the captured request. Tests that follow a whole
 * exchange supply the reply with Answer and pump the host until the item's hero number changes.
 * Steps within a test build on each other, because toasts accumulate and panels keep their
 * selection.
 */
using Engine;
using Engine.Ui;
using Game.Data;
using Game.Framework;
using Game.Screens.Heroes;

namespace Tests.Screens;

public class ItemPanelTests : ItemScreenFixture
{
    /// <summary>
    /// Compares the fields as an ordered sequence, so a missing, extra or reordered field fails as
    /// well as a wrong value.
    /// </summary>
    private static void AssertRequest((string Code, List<KeyValuePair<string, string>> Fields) sent, string code, params (string, string)[] fields)
    {
        Assert.Equal(code, sent.Code);
        Assert.Equal(fields.Select(f => new KeyValuePair<string, string>(f.Item1, f.Item2)), sent.Fields);
    }

    private const int Hero2Weapon = 1122;

    /// <summary>
    /// Pairs heroes 1, 2 and 3 with the record numbers 11, 22 and 33, which is why requests for
    /// hero 2 carry hRNo 22 while the replies carry hNo 2.
    /// </summary>
    private void AddHeroes()
    {
        for (int no = 1; no <= 3; no++) AddHero(no, no * 11);
        AddItemRow(Hero2Weapon, "W", 1, false);
        // The fixture's constructor sets iTypeOrder for the rows present at that time, so this
        // row, added later, needs its own.
        Data.cfgItems[Hero2Weapon] = Data.cfgItems[Hero2Weapon] with { equipHeroNo = 2, iTypeOrder = 1 };
    }

    [Fact]
    public void A_weapon_for_hero_2_blinds_the_other_heroes_preselects_2_and_the_reply_turns_to_the_worn_buttons()
    {
        AddHeroes();
        var item = AddItem(1, Hero2Weapon);
        var info = OpenInfo(item);
        Press("equipBtn");
        Host.Advance(0.5f);
        var panel = info.csEquipPanel!;
        Assert.True(info.equipPanel!.ActiveSelf);
        // An active blind marks a hero who may not wear the item. The array counts from 0, so hero
        // 2 is the inactive one at index 1.
        Assert.Equal([true, false, true], panel.thumBlindImg.Take(3).Select(b => b!.ActiveSelf));
        Assert.Same(Data.heroes[2], panel.csUnit);
        Assert.True(panel.selectedImg[1]!.ActiveSelf);
        Press("equipHeroBtn0"); // blinded: nothing changes
        Assert.Same(Data.heroes[2], panel.csUnit);
        Press("equipPanelBtn");
        AssertRequest(Sent(1)[0], "eqi", ("hRNo", "22"), ("eIRNo", "1"));
        // Handling this reply is what gives the item rHeroNo 22 and swaps the equip panel for
        // btnPanel2.
        Answer(0, Reply("""{"rs":0,"hNo":2,"afterIRNo":1}"""));
        Assert.True(Host.PumpUntil(() => item.rHeroNo == 22, 5), "the equip reply");
        Host.Advance(0.5f);
        Assert.Equal(22, item.rHeroNo);
        Assert.False(info.equipPanel.ActiveSelf);
        Assert.True(info.btnPanel2!.ActiveSelf);
    }

    [Fact]
    public void The_equip_panel_follows_the_inventory_hero_filter_and_refuses_a_worn_item()
    {
        AddHeroes();
        var inven = OpenInven();
        // Entry 0 of the filter holds a hero number that the equip panel takes over: with 3 it
        // opens on heroes[3], although the same weapon without an inventory preselects hero 1.
        inven.filterType[0] = 3;
        var item = AddItem(1, HumanWeapon);
        var info = OpenInfo(item);
        Press("equipBtn");
        Host.Advance(0.5f);
        Assert.Same(Data.heroes[3], info.csEquipPanel!.csUnit);
        // The item becomes worn after the panel is open, so the refusal has to come from the
        // panel's own button at the moment of the press.
        item.rHeroNo = 11;
        Press("equipPanelBtn");
        Assert.Equal([T("uiServerMsg12")], ToastTexts);
        NothingSent();
    }

    [Fact]
    public void Without_an_inventory_the_equip_panel_preselects_the_first_hero_allowed()
    {
        AddHeroes();
        var info = OpenInfo(AddItem(1, HumanWeapon));
        Press("equipBtn");
        Host.Advance(0.5f);
        Assert.Same(Data.heroes[1], info.csEquipPanel!.csUnit);
    }

    [Fact]
    public void Compare_buttons_open_for_heroes_wearing_that_kind_and_the_arrows_mark_the_change()
    {
        AddHeroes();
        // Hero 2 wears a weapon and nobody wears a helmet, so the helmet opened first finds
        // nothing to be compared with and its buttons are blinded.
        var worn = Wear(Data.heroes[2], AddItem(1, HumanWeapon, rHeroNo: 22));
        worn.baseOptNo = 1;
        var shown = AddItem(2, HumanWeapon, gradeS: 3, enchant: 5);
        shown.baseOptNo = 1;
        var helmet = AddItem(3, DragonHelmet);
        var info = OpenInfo(helmet);
        Assert.All(info.csCompareFrame!.blindImg, b => Assert.True(b!.ActiveSelf));
        Layers.PopLayer(false, false);
        Host.Advance(0.5f);

        // The with expression makes a new row, and the item created earlier does not pick it up by
        // itself, so cfgItem is assigned again to bring the restriction to hero 2 into effect.
        Data.cfgItems[HumanWeapon] = Data.cfgItems[HumanWeapon] with { equipHeroNo = 2 };
        shown.cfgItem = Data.cfgItems[HumanWeapon];
        info = OpenInfo(shown);
        // Index 1 stands for hero 2, who wears a weapon. The last two buttons have no hero behind
        // them here and stay blinded.
        Assert.Equal([true, false, true, true, true], info.csCompareFrame!.blindImg.Select(b => b!.ActiveSelf));
        Press("compareBtn1");
        Host.Advance(0.5f);
        var cmp = Layers.GetLayer(UIName.CompareLayer)!.GetComponent<CompareLayer>()!;
        // Both items use base option 1, and grade 3 with enchant 5 gives the shown one the higher
        // value. The rise is marked in the after box, while the worn item's box has no arrow in
        // either direction.
        Assert.Contains("▲", cmp.afterBox!.baseValueText!.Text);
        Assert.DoesNotContain("▲", cmp.beforeBox!.baseValueText!.Text);
        Assert.DoesNotContain("▼", cmp.beforeBox.baseValueText.Text);
        Assert.Equal(T("uiCommonNone"), cmp.afterBox.subTitleText[2]!.Text);
        Assert.Equal("-", cmp.afterBox.subValueText[2]!.Text);

        // Exchanging closes the compare layer, shows the equip panel of the screen beneath and
        // sends the same eqi request as equipping, here with the shown item's number 2.
        Press("exchangeBtn");
        Host.Advance(0.1f);
        Assert.Null(Layers.GetLayer(UIName.CompareLayer));
        Assert.True(info.equipPanel!.ActiveSelf);
        AssertRequest(Sent(1)[0], "eqi", ("hRNo", "22"), ("eIRNo", "2"));
        Answer(0, Reply("""{"rs":0,"hNo":2,"beforeIRNo":1,"afterIRNo":2}"""));
        Assert.True(Host.PumpUntil(() => shown.rHeroNo == 22, 5), "the exchange reply");
        Host.Advance(0.5f);
        Assert.True(info.btnPanel2!.ActiveSelf);
        Assert.False(info.equipPanel.ActiveSelf);
    }

    [Fact]
    public void A_worn_base_option_other_than_attack_or_hit_points_shows_no_arrow()
    {
        AddHeroes();
        var worn = Wear(Data.heroes[1], AddItem(1, DragonHelmet, rHeroNo: 11));
        // The fixture sets up option 31 with typeS CRID, so it is neither ATK nor HP.
        worn.baseOptNo = 31;
        var shown = AddItem(2, DragonHelmet, gradeS: 5);
        var cmp = Layers.PushLayer(UIName.CompareLayer).GetComponent<CompareLayer>()!;
        cmp.UpdateUI(Data.heroes[1], worn, shown);
        Assert.DoesNotContain("▲", cmp.afterBox!.baseValueText!.Text);
    }

    [Fact]
    public void The_replace_panel_shows_the_family_marks_the_current_number_and_sends_the_chosen_one()
    {
        // The family of 1260 runs from 1200 to 1280 in steps of 20, which puts the current number
        // at index 3.
        foreach (var no in ReplacePanel.Family(1260)) AddItemRow(no, "W", 1, false);
        var item = AddItem(1, 1260);
        item.replaceCnt = 2;
        var info = OpenInfo(item);
        Press("replaceBtn");
        Host.Advance(0.5f);
        var panel = info.csReplacePanel!;
        Assert.Equal([1200, 1220, 1240, 1260, 1280], panel.itemIdxs);
        Assert.Equal([false, false, false, true, false], panel.selectedImg.Select(s => s!.ActiveSelf));
        Assert.Equal([false, false, false, true, false], panel.thumBlindImg.Select(s => s!.ActiveSelf));
        Assert.Equal(VQ_Lang.GetText("uiItemInfoRepalceCnt", 2), panel.replaceDescText!.Text);
        Press("replacePanelBtn"); // the current number: nothing
        NothingSent();
        // Selection and blind are separate marks: choosing index 1 (1220) moves the selection,
        // while the blind stays on index 3, the number the item has now.
        Press("replaceItemBtn1");
        Assert.True(panel.selectedImg[1]!.ActiveSelf);
        Assert.True(panel.thumBlindImg[3]!.ActiveSelf);
        Press("replacePanelBtn");
        AssertRequest(Sent(1)[0], "repi", ("iRNo", "1"), ("repINo", "1220"));
    }

    /// <summary>
    /// Each row breaks one condition: a worn item with 3 replacements left, then an unworn item
    /// with none left.
    /// </summary>
    [Theory]
    [InlineData(11, 3, "uiServerMsg106")]
    [InlineData(0, 0, "uiServerMsg105")]
    public void Replace_refuses_a_worn_weapon_before_the_count_and_a_spent_count(int rHeroNo, int count, string key)
    {
        foreach (var no in ReplacePanel.Family(1260)) AddItemRow(no, "W", 1, false);
        var item = AddItem(1, 1260, rHeroNo: rHeroNo);
        item.replaceCnt = count;
        var panel = OpenInfo(item).csReplacePanel!;
        // Index 0 is 1200, which differs from the item's 1260. With the current number chosen the
        // button would do nothing and no toast would appear.
        panel.OnClickSelectItemBtn(0);
        panel.OnClickReplaceBtn();
        Assert.Equal([T(key)], ToastTexts);
        NothingSent();
    }

    [Fact]
    public void Replace_is_only_for_weapons()
    {
        OpenInfo(AddItem(1, DragonHelmet));
        Press("replaceBtn");
        Assert.Equal([T("uiServerMsg104")], ToastTexts);
    }

    /// <summary>
    /// The price follows the present number of slots: 10 at 50, and 100 at both 80 and 85. The last
    /// two rows stand on either side of the limit for giving slots back.
    /// </summary>
    [Theory]
    [InlineData(50, "10", false)]
    [InlineData(80, "100", false)]
    [InlineData(85, "100", true)]
    public void The_capacity_dialog_prices_five_slots_and_gives_back_only_from_85(int slots, string price, bool sells)
    {
        Data.InvenSlot = slots;
        // Without Dia the purchase ends in a toast, so the request read below comes from the sell
        // button.
        Data.Dia = 0;
        var dialog = Layers.PushLayer(UIName.ExtendInvenLayer).GetComponent<ExtendInvenLayer>()!;
        Host.Advance(0.5f);
        Assert.Equal(price, dialog.buyDiaCntText!.Text);
        Press("buyBtn");
        Assert.Equal([T("uiServerMsg8")], ToastTexts);
        Press("sellBtn");
        if (sells)
        {
            AssertRequest(Sent(1)[0], "exi", ("type", "2"));
            Assert.Null(Layers.GetLayer(UIName.ExtendInvenLayer));
        }
        else
        {
            Assert.Equal([T("uiServerMsg8"), T("uiServerMsg79")], ToastTexts);
            NothingSent();
        }
    }

    [Fact]
    public void A_read_only_slot_opens_the_information_under_the_reward_overlay_without_buttons_and_its_backdrop_closes_it()
    {
        var item = AddItem(1, DragonHelmet);
        var slot = ItemScreenTemplates.ItemSlotPrefab.Create(null).GetComponent<ItemSlot>()!;
        slot.InitData(-1, 3, ItemSlotType.ItemType);
        slot.UpdateSlot(item);
        int depth = Layers.GetLayerListCnt();
        slot.OnClickSlotBtn();
        Host.Advance(0.5f);
        // The information is attached beneath csResultLayer instead of being pushed on the stack,
        // so the depth stays the same and it is found as a child of that layer.
        Assert.Equal(depth, Layers.GetLayerListCnt());
        var info = Layers.csResultLayer!.GetComponentInChildren<ItemInfoLayer>()!;
        Assert.Equal(ItemInfoType.OnlyInfo, info.infoType);
        Assert.Equal(700f, info.frameOut!.Height);
        Assert.False(info.btnPanel!.ActiveSelf);
        Assert.False(info.btnPanel2!.ActiveSelf);
        Assert.False(info.lockBtn!.GameObject.ActiveSelf);
        Assert.False(info.optToggleBtn!.GameObject.ActiveSelf);
        Assert.Equal(3, info.csItemSlot!.mode);
        Host.PressAt(new System.Numerics.Vector2(360, 20));
        Host.Step();
        Assert.False(info.IsAlive);
    }
}

/// <summary>
/// Builds AwakenPanel on a bare GameObject and passes null as the first argument of InitData, so
/// the paths run here have to work without it.
/// </summary>
public class AwakenPanelTests : ItemScreenFixture
{
    [Fact]
    public void The_material_list_orders_places_and_picks_while_the_need_is_not_met()
    {
        var item = AddItem(1, DragonHelmet, gradeS: 3, awaken: 1); // needs 2
        AddItem(2, DragonHelmet, gradeS: 3, awaken: 0, enchant: 4);
        AddItem(3, DragonHelmet, gradeS: 3, awaken: 2);
        AddItem(4, DragonHelmet, gradeS: 2);                // other grade: not listed
        AddItem(5, DragonHelmet, gradeS: 3, rHeroNo: 11);   // worn: not listed
        var locked = AddItem(6, DragonHelmet, gradeS: 3, awaken: 0);
        locked.isLock = 1;
        AddItem(7, DragonHelmet, gradeS: 3, awaken: 0, enchant: 9);
        AddItem(8, DragonHelmet, gradeS: 3, awaken: 0);
        AddItem(9, DragonHelmet, gradeS: 3, awaken: 0);

        var go = new GameObject("awakenPanelHost", rect: true);
        var content = new GameObject("content", rect: true, parent: go.Transform);
        var panel = go.AddComponent(new AwakenPanel { itemContentRectTr = (RectTransform)content.Transform });
        panel.InitData(null!, item);
        panel.MakeItems();
        // Higher awaken comes first (item 3), then higher enchant (7 with 9, 2 with 4), and the
        // rest follow by rNo. Item 1, the one being awakened, is left out; the locked item 6 is
        // listed but cannot be picked.
        Assert.Equal([3, 7, 2, 6, 8, 9], panel.itemSlotList.Select(s => s.csItem!.rNo));
        // Index 5 is row 1, column 1 of a grid four columns wide, one pitch of 117.3334 from the
        // first cell on both axes. Six items make two rows, hence a content height of one pitch
        // plus 108.
        Assert.Equal(new System.Numerics.Vector3(54 + 117.3334f, -54 - 117.3334f, 0), panel.itemSlotList[5].Transform.LocalPosition);
        Assert.Equal(117.3334f + 108, ((RectTransform)content.Transform).Height, 3);
        Assert.Equal(0.9f, panel.itemSlotList[0].Transform.LocalScale.X);

        panel.OnAddAwakenExp(panel.itemSlotList[3]); // locked
        panel.OnAddAwakenExp(panel.itemSlotList[0]); // awaken 2 gives 3: picked, total above the need
        panel.OnAddAwakenExp(panel.itemSlotList[1]);
        Assert.Equal([T("uiInvenLockState"), T("uiExceptAwakenMax")], ToastTexts);
        Assert.Equal(3, panel.addAllAwakenExp);
        // Choosing a selected slot again takes it back out together with its 3 points, so the
        // awaken button below finds nothing picked and sends no request.
        panel.OnAddAwakenExp(panel.itemSlotList[0]);
        Assert.Equal(0, panel.addAllAwakenExp);
        Assert.False(panel.itemSlotList[0].isSelected);
        panel.OnClickAwakenBtn();
        Assert.Equal(T("uiServerMsg16"), ToastTexts.Last());
        NothingSent();

        // Deactivating the object empties the slot list, so slots must be checked before this
        // point.
        go.SetActive(false);
        Assert.Empty(panel.itemSlotList);
    }

    [Fact]
    public void No_material_shows_the_empty_text()
    {
        var item = AddItem(1, DragonHelmet, gradeS: 3);
        var go = new GameObject("awakenPanelHost", rect: true);
        var empty = UiKit.Text(go.Transform, "emptyText", "", new System.Numerics.Vector2(100, 40), System.Numerics.Vector2.Zero, 20, Color.White);
        var panel = go.AddComponent(new AwakenPanel { emptyText = empty });
        panel.InitData(null!, item);
        panel.MakeItems();
        Assert.True(empty.GameObject.ActiveSelf);
        Assert.Equal(T("uiExceptNoItems"), empty.Text);
    }
}
