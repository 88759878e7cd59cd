/*
 * Drives the inventory screen through the shared fixture: a test fills Data with items, heroes or
 * runes, opens the layer with OpenInven, presses buttons by name and reads the result. Results are
 * checked both in the filtered lists, whose keys give the order, and in the drawn cells of the
 * list view. In the equipment list, real items have positive keys, and placeholders for free
 * capacity use 0 and below. Data set after opening reaches the screen only through a refresh, so
 * seeding normally comes before OpenInven. The last test works on a lone item slot without the
 * screen.
 */
using Engine;
using Engine.Ui;
using Game.Data;
using Game.Framework;
using Game.Screens.Heroes;

namespace Tests.Screens;

public class InventoryScreenTests : ItemScreenFixture
{
    private static int Shown(InvenLayer inven) =>
        inven.listView!.ShownCells.Sum(c => c.Cell.GetComponent<InvenCell>()!.invenItems.Count(e => e!.GameObject.ActiveSelf));

    /// <summary>
    /// A row holds five slots, so a capacity of 30 gives 30 / 5 = 6 rows. With 32 items the list
    /// outgrows the capacity: no placeholder is added and the row count rounds up to 7.
    /// </summary>
    [Fact]
    public void An_empty_inventory_shows_its_capacity_as_empty_places_and_more_items_than_slots_show_no_placeholders()
    {
        var inven = OpenInven();
        Assert.Equal(30, inven.itemFilteredList.Count);
        Assert.Equal(6, inven.listView!.Source!.RowCount);
        Assert.Equal("0", inven.curInvenCntText!.Text);
        Assert.Equal("30", inven.maxInvenCntText!.Text);
        var first = inven.listView.GetCell(0)!.GetComponent<InvenCell>()!.invenItems[0]!.csItemSlot!;
        Assert.False(first.thumImg!.GameObject.ActiveSelf);
        // An empty place is drawn as its frame at half opacity, with the picture switched off.
        Assert.Equal(0.5f, first.frameImg!.Color.A);

        for (int i = 1; i <= 32; i++) AddItem(i, HumanWeapon);
        // The items were added while the screen was open, so the list and the count text are
        // refreshed by hand before they are read.
        inven.UpdateAuto();
        inven.UpdateInvenCntText();
        Assert.Equal(32, inven.itemFilteredList.Count);
        Assert.All(inven.itemFilteredList.Keys, k => Assert.True(k > 0));
        Assert.Equal(7, inven.listView.Source!.RowCount);
        Assert.Equal("32", inven.curInvenCntText.Text);
        inven.listView.ScrollToIndex(6);
        var last = inven.listView.GetCell(6)!.GetComponent<InvenCell>()!;
        // Six full rows take 30 of the 32 items, which leaves two for this row; its other three
        // entries must be switched off, not left showing old content.
        Assert.Equal([true, true, false, false, false], last.invenItems.Select(e => e!.GameObject.ActiveSelf));
    }

    /// <summary>
    /// The free items are chosen so that each rule overrules a later one. The god accessory of
    /// grade 1 precedes the dragon helmets of grade 4, so family outranks grade; helmet 4 precedes
    /// helmet 3 by enchant, 3 against 1; weapons 1 and 5 are equal and stay in the order they were
    /// added.
    /// </summary>
    [Fact]
    public void Worn_items_come_first_in_slot_order_and_free_items_by_family_grade_and_enchant_keeping_map_order_on_ties()
    {
        var hero = AddHero();
        AddItem(1, HumanWeapon, gradeS: 1);
        AddItem(2, GodAccessory, gradeS: 1);
        AddItem(3, DragonHelmet, gradeS: 4, enchant: 1);
        AddItem(4, DragonHelmet, gradeS: 4, enchant: 3);
        AddItem(5, HumanWeapon, gradeS: 1);
        // The helmet is added and put on before the weapon, yet the weapon must lead, so neither
        // item number nor order of wearing decides.
        Wear(hero, AddItem(6, DragonHelmet, rHeroNo: HeroRNo));
        Wear(hero, AddItem(7, HumanWeapon, rHeroNo: HeroRNo));
        var inven = OpenInven();
        Assert.Equal([7, 6, 2, 4, 3, 1, 5], inven.itemFilteredList.Keys.Take(7));
        // Placeholders follow under 0, -1, ...
        Assert.Equal([0, -1], inven.itemFilteredList.Keys.Skip(7).Take(2));
    }

    [Fact]
    public void The_hero_filter_keeps_free_pieces_for_anyone_pieces_worn_by_that_hero_and_pieces_made_for_it()
    {
        var h1 = AddHero(1, 11);
        var h2 = AddHero(2, 22);
        AddItemRow(1120, "W", 1, false);
        // The config row is replaced by a changed copy, which ties this weapon to hero 2 before
        // any item refers to it.
        Data.cfgItems[1120] = Data.cfgItems[1120] with { equipHeroNo = 2, iTypeOrder = 1 };
        AddItem(1, HumanWeapon);                     // any hero, free: shown
        Wear(h1, AddItem(2, DragonHelmet, rHeroNo: 11)); // any hero, worn by hero 1: hidden
        Wear(h2, AddItem(3, GodAccessory, rHeroNo: 22)); // worn by hero 2: shown
        AddItem(4, 1120);                            // made for hero 2: shown
        var inven = OpenInven();
        Press("filterBtn0");
        Assert.True(inven.filterPanel[0]!.ActiveSelf);
        // Choosing an entry closes the panel, writes the job name on the button and lights its
        // background; the entry's number, 2, becomes the filter value.
        Press("filterBtnPanel0_2");
        Assert.False(inven.filterPanel[0]!.ActiveSelf);
        Assert.Equal(2, inven.filterType[0]);
        Assert.Equal(T("JOB_2"), inven.filterBtnText[0]!.Text);
        Assert.True(inven.filterBtnBg[0]!.Enabled);
        // Worn item 3 still leads the free ones under a filter. Dropping keys of 0 and below
        // removes the placeholders, which fill the three matches up to 30 again.
        Assert.Equal([3, 1, 4], inven.itemFilteredList.Keys.Where(k => k > 0));
        Assert.Equal(30, inven.itemFilteredList.Count);
    }

    [Fact]
    public void The_rune_tab_greys_the_type_filter_and_lists_every_rune_owned_or_not_while_costumes_follow_the_type_filter()
    {
        // The order values run against the rune numbers, so a list sorted by number would give 1,
        // 2 and fail the check for 2, 1.
        Data.cfgRunes[1] = new CfgRune { no = 1, equipHeroNo = 1, order = 2 };
        Data.cfgRunes[2] = new CfgRune { no = 2, equipHeroNo = 1, order = 1 };
        var rune = new Rune { cfgRune = Data.cfgRunes[1], rNo = 5, enchant = 0 };
        Data.runes[1] = rune;
        AddItemRow(5201, "CH", 1, true);
        AddItem(50, CostumeWeapon, costume: true);
        AddItem(51, 5201, costume: true);
        var inven = OpenInven();
        Press("filterBtn1");
        // The type is picked on the equipment tab and carries over to the costumes, where it keeps
        // 51 and drops 50.
        Press("filterBtnPanel1_2");
        Press("tabBtn1");
        Assert.Equal([51], inven.costumeFilteredList.Keys);
        Press("tabBtn2");
        Assert.Equal(2, inven.tabIdx);
        Assert.Equal([2, 1], inven.runeFilteredList.Keys);
        Assert.False(inven.filterBtn[1]!.Interactable);
        Assert.True(inven.filterBtn[1]!.GetComponent<Image>()!.Grey);
        var slots = inven.listView!.GetCell(0)!.GetComponent<InvenCell>()!.invenItems;
        // The first slot is rune 2, which is not owned: grey and without an enchant text. The
        // second is the owned rune 1, which shows its enchant even at zero, as "+0".
        Assert.True(slots[0]!.csItemSlot!.thumImg!.Grey);
        Assert.False(slots[0]!.csItemSlot!.enchantText!.GameObject.ActiveSelf);
        Assert.Equal("+0", slots[1]!.csItemSlot!.enchantText!.Text);
        Press("tabBtn0");
        Assert.True(inven.filterBtn[1]!.Interactable);
    }

    // The count "n / capacity" and its "+" are the equipment's: the costume and rune tabs show neither, and
    // back on the equipment tab they are where they were.
    [Theory]
    [InlineData("tabBtn0", true)]
    [InlineData("tabBtn1", false)]
    [InlineData("tabBtn2", false)]
    public void Only_the_equipment_tab_shows_the_equipment_count(string tab, bool shown)
    {
        AddItem(1, HumanWeapon);
        var inven = OpenInven();
        // Going to the costume tab first makes the equipment case a real return, not just the
        // state the screen opened in.
        Press("tabBtn1");
        Press(tab);
        var group = inven.curInvenCntText!.Transform.Parent!;
        // The check uses the state in the hierarchy, so a piece counts as hidden whether it or a
        // parent is switched off.
        foreach (var name in new[] { "curInvenCntText", "invenCntSlash", "maxInvenCntText", "addSlotBtn" })
            Assert.True(group.Find(name)!.GameObject.ActiveInHierarchy == shown, name + (shown ? " is hidden" : " is shown") + " on " + tab);
        // The text keeps its value on tabs that hide it.
        Assert.Equal("1", inven.curInvenCntText!.Text);
        // Beside the filters: the frame's centre is 650 up, the count 335 above it.
        Assert.Equal(985f, ((RectTransform)inven.curInvenCntText.Transform).WorldRect.Y + 25f, 1);
    }

    [Fact]
    public void Leaving_the_inventory_clears_new_marks_of_items_and_runes_but_not_of_costumes()
    {
        var item = AddItem(1, HumanWeapon);
        item.isNew = true;
        var costume = AddItem(2, CostumeWeapon, costume: true);
        costume.isNew = true;
        Data.cfgRunes[1] = new CfgRune { no = 1, equipHeroNo = 1 };
        Data.runes[1] = new Rune { cfgRune = Data.cfgRunes[1], rNo = 3, isNew = true };
        var inven = OpenInven();
        var slot = inven.listView!.GetCell(0)!.GetComponent<InvenCell>()!.invenItems[0]!.csItemSlot!;
        // The mark is still drawn while the screen is open; the flags are checked only after the
        // close button.
        Assert.True(slot.newImg!.ActiveSelf);
        Press("InvenLayerCloseBtn");
        Host.Advance(0.5f);
        Assert.False(item.isNew);
        Assert.False(Data.runes[1].isNew);
        Assert.True(costume.isNew);
    }

    /// <summary>
    /// At 400 slots the button answers with a toast and no dialog; at 395 the dialog opens and no
    /// toast appears.
    /// </summary>
    [Theory]
    [InlineData(400, false)]
    [InlineData(395, true)]
    public void The_add_slot_button_opens_the_capacity_dialog_below_400_slots(int slots, bool opens)
    {
        Data.InvenSlot = slots;
        OpenInven();
        Press("addSlotBtn");
        Assert.Equal(opens, Layers.GetLayer(UIName.ExtendInvenLayer) != null);
        Assert.Equal(opens ? [] : [T("uiServerMsg25")], ToastTexts);
    }

    [Fact]
    public void Item_slots_show_owner_marks_only_in_the_inventory_and_empty_hero_slots_show_placeholders()
    {
        AddHero(1, 11);
        AddHero(2, 22);
        // The owner number 22 belongs to hero 2, so only the second of the five owner marks lights
        // up.
        var item = AddItem(1, HumanWeapon, rHeroNo: 22);
        var slot = ItemScreenTemplates.ItemSlotPrefab.Create(null).GetComponent<ItemSlot>()!;
        slot.InitData(0, 0, ItemSlotType.ItemType);
        slot.UpdateSlot(item);
        Assert.True(slot.equipFrame!.ActiveSelf);
        Assert.Equal([false, true, false, false, false], slot.equipThumImg.Select(t => t!.ActiveSelf));
        // The second argument of InitData selects how the slot is used: 0 draws the owner marks, 3
        // leaves them out for the same item.
        slot.InitData(0, 3, ItemSlotType.ItemType);
        slot.UpdateSlot(item);
        Assert.False(slot.equipFrame.ActiveSelf);

        slot.InitData(4, 2, ItemSlotType.ItemType);
        Assert.EndsWith("Item_1", slot.thumImg!.Sprite!.Name);
        slot.InitData(4, 2, ItemSlotType.RuneType);
        Assert.Equal(ItemSlot.PlaceholderSize, slot.thumImg.RectTransform.Size);
        // The same empty slot that showed a placeholder with 2 as second argument shows no picture
        // with 0.
        slot.InitData(4, 0, ItemSlotType.ItemType);
        Assert.False(slot.thumImg.GameObject.ActiveSelf);

        var costume = AddItem(9, CostumeWeapon, costume: true);
        slot.InitData(0, 0, ItemSlotType.ItemType);
        slot.UpdateSlot(AddItem(8, HumanWeapon, enchant: 7));
        Assert.Equal("+7", slot.enchantText!.Text);
        // The slot is reused after showing "+7", so this also proves that a costume hides a text
        // left from the item before.
        slot.InitData(0, 0, ItemSlotType.CostumeType);
        slot.UpdateSlot(costume);
        Assert.False(slot.enchantText.GameObject.ActiveSelf);
    }
}
