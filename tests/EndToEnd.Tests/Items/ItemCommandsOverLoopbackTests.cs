/*
 * Drives item, shop and boost requests through the client's NetController against a development
 * server on loopback, then compares the client's state with the server's database. A test starts
 * its own ItemSession, prepares rows and client objects, sends a request and pumps the host until
 * the reply has changed the client. Until also stops on a dialog with a non-zero result, so a
 * refusal fails the wait early and shows its text. SetUser writes the server's row alone; the
 * client's figure then has to come from the reply.
 */
using Game.Data;
using Game.Framework;
using Game.Net;

namespace EndToEnd.Tests.Items;

/// <summary>The wave-clear report and the item, rune, token, inventory, shop and boost commands from request to state on both sides.</summary>
public class ItemCommandsOverLoopbackTests
{
    private const int HumanWeapon1 = 1101;

    [Fact]
    public async Task A_boss_wave_report_files_the_dropped_item_on_both_sides()
    {
        await using var s = await ItemSession.StartAsync();
        s.D.gameStep = GameStep.WaveEnd;
        s.D.wave = 2;
        s.Net.ReqDropItem(GameMode.Boss, 1);
        s.Until(() => s.D.items.Count == 1, "the dropped item");

        // Single also fails if the report filed more than one item. The client's r_no is then used
        // as the key, so the query finds a row only if both sides hold the same record.
        var item = s.D.items.Values.Single();
        Assert.True(item.isNew);
        Assert.Equal(item.cfgItem.no, s.Long("SELECT i_no FROM items WHERE user_no=$u AND r_no=$r", ("$r", item.rNo)));
        Assert.Equal(2, s.Long("SELECT cur_wave FROM users WHERE user_no=$u"));
        Assert.Null(s.C.Dialog);
    }

    [Fact]
    public async Task With_automatic_dismantling_on_the_drop_goes_straight_into_enchant_points()
    {
        await using var s = await ItemSession.StartAsync();
        s.D.gameStep = GameStep.WaveEnd;
        s.D.PrefInfo.isAutoDism = 1;
        // The rules of the three families are opened on the client's objects, with no SQL behind
        // them, so whichever family the drop belongs to it meets a rule that dismantles it.
        foreach (var m in new[] { 1, 2, 3 })
            foreach (var rule in s.D.prefAutoDismantles.Family(m)!)
            {
                rule.isDismantle = true;
                rule.dismantleType = 1;
                rule.awaken = 99;
            }
        s.Net.ReqDropItem(GameMode.Boss, 1);
        // The wait means something only because the points start at zero; with points already
        // there it would end before the reply.
        s.Until(() => s.D.EnchantPoint > 0, "points of the dismantled drop");

        Assert.Empty(s.D.items);
        Assert.Equal(0, s.Long("SELECT COUNT(*) FROM items WHERE user_no=$u"));
        Assert.Equal(s.Long("SELECT enchant_point FROM users WHERE user_no=$u"), s.D.EnchantPoint);
    }

    [Fact]
    public async Task Enchanting_equipping_locking_and_dismantling_agree_with_the_server()
    {
        await using var s = await ItemSession.StartAsync();
        s.SetUser("enchant_point", 1000);
        int heroNo = s.D.heroes.Keys.Single();
        // The weapon's number follows the hero's: hero 1 gives 1101. Its gradeS of 2 doubles the
        // enchant cost checked below.
        var weapon = s.GiveItem(1100 + heroNo, gradeS: 2);
        var spare = s.GiveItem(HumanWeapon1, enchant: 3);

        s.Net.ReqEnchantItem((int)weapon.rNo, 3);
        s.Until(() => weapon.enchant == 3, "the enchant");
        // Each step costs gradeS x (level reached + 1): 4 + 6 + 8 = 18 for levels 1 to 3, which
        // leaves 982.
        Assert.Equal(1000 - (2 * 2 + 2 * 3 + 2 * 4), s.D.EnchantPoint);
        Assert.Equal(s.D.EnchantPoint, s.Long("SELECT enchant_point FROM users WHERE user_no=$u"));

        s.Net.ReqEquipItem(s.Hero.csUnitData.rNo, weapon.rNo);
        s.Until(() => weapon.rHeroNo == s.Hero.csUnitData.rNo, "the equip");
        // Same, not Equal: the hero must wear the very object held in the item list, or later
        // changes to one would miss the other.
        Assert.Same(weapon, s.Hero.csUnitEquip.csItemWeapon);
        Assert.Equal(s.Hero.csUnitData.rNo, s.Long("SELECT r_hero_no FROM items WHERE r_no=$r", ("$r", weapon.rNo)));

        s.Net.ReqLockItem(weapon.rNo, 1);
        s.Until(() => weapon.isLock == 1, "the lock");

        // Read after the enchant has been paid, so the difference below is the dismantle's gain
        // alone.
        int before = s.D.EnchantPoint;
        s.Net.ReqDismantleItem(spare.rNo.ToString(System.Globalization.CultureInfo.InvariantCulture), "", 0);
        s.Until(() => !s.D.items.ContainsKey(spare.rNo), "the dismantle");
        // gradeM x (enchant + 1) x gradeS: 1 x 4 x 1
        Assert.Equal(before + 4, s.D.EnchantPoint);
        Assert.Equal(1, s.Long("SELECT COUNT(*) FROM items WHERE user_no=$u"));
    }

    [Fact]
    public async Task A_refused_dismantle_of_a_worn_item_shows_the_message_and_changes_nothing()
    {
        await using var s = await ItemSession.StartAsync();
        var item = s.GiveItem(HumanWeapon1);
        // The hero is written to the server's row while the client's item still has none, so the
        // client's record does not show it as worn.
        s.Exec("UPDATE items SET r_hero_no=$h WHERE r_no=$r", ("$h", s.Hero.csUnitData.rNo), ("$r", item.rNo));
        // Taken after the item was given, so the comparison at the end covers just the refused
        // request.
        var snapshot = s.C.Snapshot();
        s.Net.ReqDismantleItem(item.rNo.ToString(System.Globalization.CultureInfo.InvariantCulture), "", 0);
        Assert.True(s.C.Host.PumpUntil(() => s.C.Dialog is not null, 10));
        Assert.Equal((DevServer.ItemCommands.Worn, "A worn item cannot be dismantled."), s.C.Dialog!.Value);
        Assert.True(s.D.items.ContainsKey(item.rNo));
        Assert.Equal(snapshot, s.C.Snapshot());
    }

    [Fact]
    public async Task Extending_the_inventory_and_exchanging_tokens_update_both_sides()
    {
        await using var s = await ItemSession.StartAsync();
        s.SetUser("dia", 100);
        s.SetUser("enchant_point", 100);
        // The token count is set on both sides, unlike the diamonds and points above, whose new
        // totals the replies bring.
        s.Exec("UPDATE item_tokens SET cnt=6 WHERE user_no=$u AND key='human_1'");
        s.D.IToken.human1 = 6;

        s.Net.ReqExtendInven(1);
        s.Until(() => s.D.InvenSlot == 55, "the new size");
        Assert.Equal(90, s.D.Dia);
        Assert.Equal(0, s.C.Dialog!.Value.Res);
        Assert.Contains("55", s.C.Dialog!.Value.Msg);
        s.C.CloseDialog();

        s.Net.ReqReplaceToken("human_1", 2);
        // Two exchanges use 2 x 2 of the 6 human_1 tokens, so 2 remain and 2 human_2 tokens
        // arrive.
        s.Until(() => s.D.IToken.human2 == 2, "the exchanged tokens");
        Assert.Equal(2, s.D.IToken.human1); // two tokens per exchange
        // gradeM x (count x 10 + 1) x gradeS: 1 x 21 x 1
        Assert.Equal(100 - 21, s.D.EnchantPoint);
    }

    [Fact]
    public async Task A_purchase_and_a_gold_boost_arrive_with_their_messages()
    {
        await using var s = await ItemSession.StartAsync();
        s.SetUser("dia", 1000);
        s.Net.ReqBuyProduct(302, "", "");
        // The purchase shows on the client as a rise of the post count from zero to one, with 500
        // of the 1000 diamonds spent.
        s.Until(() => s.D.PostCnt == 1, "the purchase");
        Assert.Equal(500, s.D.Dia);
        Assert.Equal(0, s.C.Dialog!.Value.Res);
        s.C.CloseDialog();

        s.Net.ReqCantAd("gold");
        s.Until(() => s.D.Ad.goldCoolTime > 0, "the boost record");
        Assert.Equal(NetController.AdKindDoubleGold, VQ_Layer.Instance!.csMainLayer!.pendingRewardType);
        // The client must hold the server's own stored value, not a time it worked out itself;
        // IsGoldBuff below is then checked with that value in place.
        Assert.Equal(s.Long("SELECT gold_date FROM ads WHERE user_no=$u"), s.D.Ad.goldCoolTime);
        Assert.True(GameUtil.IsGoldBuff());
        Assert.Equal(VQ_Lang.GetText("uiAdBuffWatchFin"), s.C.Dialog!.Value.Msg);
    }
}
