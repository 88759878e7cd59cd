/*
 * Presses the buttons of the item information screen by name and checks that the client's item,
 * the screen and the server's row end in the same state. Open pushes the screen for an item that
 * ItemSession has put on both sides, Press works its buttons, Until pumps until the reply has
 * changed the client, and Row reads the item's row back. Half-second advances between presses let
 * a panel or screen settle before the next button is used. Values that a screen needs before a
 * reply arrives are set on the client as well as on the server.
 */
using Engine;
using Game.Data;
using Game.Framework;
using Game.Screens.Heroes;

namespace EndToEnd.Tests.Items;

/// <summary>The item screens pressed as a player would, against the development server: the rows must agree afterwards.</summary>
public class ItemScreensOverLoopbackTests
{
    private static Task<ItemSession> Start() => ItemSession.StartAsync(itemTutorialsSeen: true);

    /// <summary>
    /// The layer is opened with no settling time so that InitData hands it the item first; the half
    /// second then runs with the item in place.
    /// </summary>
    private static ItemInfoLayer Open(ItemSession s, Item item)
    {
        var info = s.C.G.Open<ItemInfoLayer>(UIName.ItemInfoLayer, settle: 0);
        info.InitData(item, ItemInfoType.Full, 0);
        s.C.G.Wait(0.5f);
        return info;
    }

    private static void Press(ItemSession s, string name) => s.C.G.Press(name);

    /// <summary>
    /// The column name goes into the SQL text because a parameter can stand for a value but not for
    /// a name, so pass literal column names. Long adds $u itself.
    /// </summary>
    private static long Row(ItemSession s, Item item, string column) =>
        s.Long($"SELECT {column} FROM items WHERE user_no=$u AND r_no=$r", ("$r", item.rNo));

    [Fact]
    public async Task Ten_enchant_steps_from_the_panel_reach_the_cap_on_both_sides()
    {
        await using var s = await Start();
        s.SetUser("enchant_point", 100_000);
        s.D.EnchantPoint = 100_000;
        var item = s.GiveItem(2101, gradeS: 3, enchant: 2);
        var info = Open(s, item);
        Press(s, "enchantBtn");
        s.C.Host.Advance(0.5f);
        Press(s, "enchantCnt10Btn");
        // The button for ten steps is cut to what the cap allows: from level 2 to 10 leaves 8.
        Assert.Equal(8, info.csUpgradeStatPanel!.enchant);
        Press(s, "enchantPanelBtn");
        s.Until(() => item.enchant == 10, "the enchant reply");
        Assert.Equal(10, Row(s, item, "enchant"));
        Assert.Equal(s.Long("SELECT enchant_point FROM users WHERE user_no=$u"), s.D.EnchantPoint);
        Assert.Equal("+10 " + item.cfgItem.name, info.nameText!.Text);
        Assert.True(info.enchantPanel!.ActiveSelf);
    }

    [Fact]
    public async Task Dismantling_into_points_removes_the_row_and_closes_the_screen()
    {
        await using var s = await Start();
        var item = s.GiveItem(1101, enchant: 4);
        Open(s, item);
        Press(s, "dismantleBtn");
        Press(s, "btnAlertDismantle1");
        s.Until(() => !s.D.items.ContainsKey(item.rNo), "the dismantle reply");
        Assert.Equal(0, s.Long("SELECT COUNT(*) FROM items WHERE user_no=$u"));
        Assert.Equal(s.Long("SELECT enchant_point FROM users WHERE user_no=$u"), s.D.EnchantPoint);
        // The layer is looked for after a further half second, since the reply removes the item
        // before the screen need be gone.
        s.C.Host.Advance(0.5f);
        Assert.Null(VQ_Layer.Instance!.GetLayer(UIName.ItemInfoLayer));
    }

    [Fact]
    public async Task The_lock_button_locks_the_row_and_comes_back()
    {
        await using var s = await Start();
        var item = s.GiveItem(1101);
        var info = Open(s, item);
        Press(s, "lockBtn");
        s.Until(() => item.isLock == 1, "the lock reply");
        Assert.Equal(1, Row(s, item, "is_lock"));
        // The button must accept presses again once the reply is in.
        Assert.True(info.lockBtn!.Interactable);
    }

    [Fact]
    public async Task An_option_change_of_a_dragon_item_takes_the_fifty_diamonds_shown()
    {
        await using var s = await Start();
        s.SetUser("dia", 60);
        s.D.Dia = 60;
        var item = s.GiveItem(2201, gradeS: 2);
        // Option 11 is planted on both sides so that a change can be recognised. The client's list
        // counts from 0 and the columns from 1, so subOptNo[0] pairs with sub_opt_no_1.
        s.Exec("UPDATE items SET sub_opt_no_1=11 WHERE r_no=$r", ("$r", item.rNo));
        item.subOptNo[0] = 11;
        Open(s, item);
        Press(s, "optToggleBtn");
        Press(s, "optChangeBtn0");
        Press(s, "btnAlertBuy");
        // 60 diamonds less the price of 50 leave 10.
        s.Until(() => s.D.Dia == 10, "the option change reply");
        Assert.Equal(10, s.Long("SELECT dia FROM users WHERE user_no=$u"));
        Assert.Equal(Row(s, item, "sub_opt_no_1"), item.subOptNo[0]);
        Assert.NotEqual(11, item.subOptNo[0]);
        s.C.CloseDialog();
    }

    [Fact]
    public async Task Equipping_from_the_panel_and_swapping_from_the_compare_screen_move_the_rows()
    {
        await using var s = await Start();
        int heroNo = s.D.heroes.Keys.Single();
        var first = s.GiveItem(2201, gradeS: 2);
        var info = Open(s, first);
        Press(s, "equipBtn");
        s.C.Host.Advance(0.5f);
        Press(s, "equipPanelBtn");
        s.Until(() => first.rHeroNo == s.Hero.csUnitData.rNo, "the equip reply");
        Assert.Equal(s.Hero.csUnitData.rNo, Row(s, first, "r_hero_no"));
        s.C.Host.Advance(0.5f);
        Assert.True(info.btnPanel2!.ActiveSelf);
        // The first item's screen is popped before the second one opens, so the button names below
        // are looked up with one item screen in place.
        VQ_Layer.Instance!.PopLayer(false, false);
        s.C.Host.Advance(0.5f);

        var second = s.GiveItem(2202, gradeS: 4);
        info = Open(s, second);
        // The compare buttons count from 0 and the heroes from 1: hero 1 has compareBtn0.
        Press(s, "compareBtn" + (heroNo - 1));
        s.C.Host.Advance(0.5f);
        Assert.NotNull(VQ_Layer.Instance!.GetLayer(UIName.CompareLayer));
        Press(s, "exchangeBtn");
        // A swap has two halves, the new item put on and the old one taken off, and the wait asks
        // for both.
        s.Until(() => second.rHeroNo == s.Hero.csUnitData.rNo && first.rHeroNo == 0, "the exchange reply");
        // The cast makes both tuples pairs of long, the type Row returns.
        Assert.Equal((0L, (long)s.Hero.csUnitData.rNo), (Row(s, first, "r_hero_no"), Row(s, second, "r_hero_no")));
        s.C.Host.Advance(0.5f);
        Assert.True(info.btnPanel2!.ActiveSelf);
        Assert.False(info.equipPanel!.ActiveSelf);
    }

    [Fact]
    public async Task Replacing_a_weapon_of_the_sample_family_changes_its_number_and_count()
    {
        await using var s = await Start();
        var item = s.GiveItem(3120, gradeS: 2);
        s.Exec("UPDATE items SET rep_cnt=2 WHERE r_no=$r", ("$r", item.rNo));
        // The count must match the row's before the screen opens, since InitData reads this client
        // object. One replacement then takes it from 2 to 1 on both sides.
        item.replaceCnt = 2;
        var info = Open(s, item);
        Press(s, "replaceBtn");
        s.C.Host.Advance(0.5f);
        Press(s, "replaceItemBtn4");
        Press(s, "replacePanelBtn");
        s.Until(() => item.cfgItem.no == 3180, "the replace reply");
        Assert.Equal((3180L, 1L), (Row(s, item, "i_no"), Row(s, item, "rep_cnt")));
        Assert.Equal(1, item.replaceCnt);
        s.C.Host.Advance(0.5f);
        Assert.True(info.btnPanel!.ActiveSelf);
    }
}
