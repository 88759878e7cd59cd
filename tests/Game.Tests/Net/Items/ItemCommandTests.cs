/*
 * Exercises the item commands at both ends, with the state, screens and helpers that come from
 * CommandFixture. The request class compares what goes out, as code, fields and overlay flag. The
 * reply class arranges items and heroes, hands a parsed JSON reply straight to a handler on Net,
 * and then reads back Data, the screens, the toasts and the top alert. Tests with a worn item also
 * compare the hero's attack and hit-point pools with figures worked out by hand, so a bonus that
 * is left behind or added twice shows up as a wrong total.
 */
using Engine;
using Game.Data;
using Game.Framework;

namespace Game.Tests.Net.Items;

public class ItemRequestTests : CommandFixture
{
    [Fact]
    public void Each_item_request_carries_its_fields_in_order_and_its_overlay()
    {
        // The first collection is what must be sent and the second is what SendOne captured, so
        // the two must keep the same row order. Fields are compared as ordered lists, which makes
        // a swapped pair a failure even when the values are right. The last member is the overlay
        // flag: a dismantle with isAuto 0 raises it and one with isAuto 1 does not, and the option
        // change goes without it too.
        Assert.Equal<(string, List<KeyValuePair<string, string>>, bool)>(
        [
            ("dmi", [new("rNosToEp", "4|5"), new("rNosToIToken", ""), new("isAuto", "0")], true),
            ("dmi", [new("rNosToEp", ""), new("rNosToIToken", ""), new("isAuto", "1")], false),
            ("ei", [new("iRNo", "7"), new("enchant", "3")], true),
            ("ai", [new("bIRNo", "8")], true),
            ("avi", [new("bIRNo", "9")], true),
            ("eqi", [new("hRNo", "77"), new("eIRNo", "10")], true),
            ("li", [new("iRNo", "11"), new("isLock", "0")], true),
            ("repi", [new("iRNo", "12"), new("repINo", "1102")], true),
            ("repo", [new("iRNo", "13"), new("optIdx", "2")], false),
        ],
        [
            SendOne(() => Net.ReqDismantleItem("4|5", "", 0)),
            SendOne(() => Net.ReqDismantleItem("", "", 1)),
            SendOne(() => Net.ReqEnchantItem(7, 3)),
            SendOne(() => Net.ReqAwakenItem(8)),
            SendOne(() => Net.ReqAdvanceItem(9)),
            SendOne(() => Net.ReqEquipItem(77, 10)),
            SendOne(() => Net.ReqLockItem(11, 0)),
            SendOne(() => Net.ReqReplaceItem(12, 1102)),
            SendOne(() => Net.ReqReplaceOption(13, 2)),
        ]);
    }
}

public class ItemReplyTests : CommandFixture
{
    [Fact]
    public void A_manual_dismantle_replaces_points_and_tokens_removes_the_items_and_closes_the_info_screen_on_top()
    {
        // Three items are owned and the reply removes 4 and 5, so item 6 proves that only the
        // listed ones go.
        AddItem(4, HumanWeapon);
        AddItem(5, DragonHelmet);
        AddItem(6, GodAccessory);
        Layers.PushLayer(UIName.ItemInfoLayer);
        // The reply mixes totals with gains: enchant_point and human_1 under iTokens are new
        // balances, while addEPoint and addITokens say how much was added. Only the totals may be
        // stored.
        Net.OnResDismantleItem(Reply("""
            {"rs":0,"enchant_point":500,"iTokens":{"human_1":3,"addITokens":{"human_1":1}},"rmRNos":[4,5],"isAuto":0,"addEPoint":20}
            """));

        Assert.Equal([6], Data.items.Keys);
        // 500 is the total from the reply; adding the gain of 20 to the starting balance would
        // give another number.
        Assert.Equal(500, Data.EnchantPoint);
        Assert.Equal(3, Data.IToken.human1);
        // Counter 10 grows by the number of removed items, here the two entries of rmRNos.
        Assert.Equal(2, AchieveCnt(10));
        Assert.Null(Layers.GetLayer(UIName.ItemInfoLayer));
        // With isAuto 0 the gains are in the reply but are not announced as toasts.
        Assert.Empty(Toasts);
    }

    [Fact]
    public void A_manual_dismantle_under_another_screen_leaves_the_screens_and_empty_lists_count_nothing()
    {
        Layers.PushLayer(UIName.ItemInfoLayer);
        // The token screen covers the info screen, so the info screen is open but no longer on
        // top, which is the condition for closing it.
        Layers.PushLayer(UIName.TokenLayer);
        // Neither enchant_point nor iTokens is present, so this also shows that a dismantle reply
        // may leave them out.
        Net.OnResDismantleItem(Reply("""{"rs":0,"rmRNos":[],"isAuto":0}"""));
        Assert.NotNull(Layers.GetLayer(UIName.ItemInfoLayer));
        Assert.Equal(UIName.TokenLayer, Layers.TopID);
        Assert.Equal(0, AchieveCnt(10));
    }

    [Fact]
    public void An_automatic_dismantle_toasts_the_points_or_else_each_token_gained()
    {
        AddItem(4, HumanWeapon);
        // This reply brings points and no tokens, the next one tokens and no points, so each of
        // the two kinds of toast is produced by its own reply.
        Net.OnResDismantleItem(Reply("""{"rs":0,"enchant_point":30,"rmRNos":[4],"isAuto":1,"addEPoint":12}"""));
        Net.OnResDismantleItem(Reply("""{"rs":0,"iTokens":{"human_3":2,"god_5":1,"addITokens":{"human_3":2,"god_5":1}},"rmRNos":[],"isAuto":1}"""));

        // The points give one white toast. The tokens give one toast per entry of addITokens, in
        // the order of the reply, coloured by the grade at the end of the key: human_3 takes the
        // colour of grade 3 and god_5 that of grade 5.
        Assert.Equal(
        [
            ("Auto dismantle (bag full or by your rules): +12 enchant points", "", Color.White),
            ("Auto dismantle: +2", "Human Token ★3", StaticSet.GetItemGradeColor(3)),
            ("Auto dismantle: +1", VQ_Lang.GetText("god_5"), StaticSet.GetItemGradeColor(5)),
        ], Toasts);
        Assert.Equal(1, Data.IToken.god5);
    }

    /// <summary>
    /// The counter takes the difference between the levels and not the number of enchants: from 3
    /// to 5 counts 2, and a try that stays at 3 counts 0.
    /// </summary>
    [Theory]
    [InlineData(3, 5, 2)]
    [InlineData(3, 3, 0)]
    public void An_enchant_of_an_unworn_item_changes_the_item_and_the_points_and_counts_the_levels(int before, int after, int counted)
    {
        var item = AddItem(7, HumanWeapon, enchant: before);
        // The reply names the level reached, not the levels gained, so the handler needs the
        // item's old level to count the difference.
        Net.OnResEnchantItem(Reply($$"""{"rs":0,"resIRNo":7,"resIEnchant":{{after}},"ePoint":44}"""));
        Assert.Equal(after, item.enchant);
        Assert.Equal(44, Data.EnchantPoint);
        Assert.Equal(counted, AchieveCnt(11));
    }

    [Fact]
    public void An_enchant_of_a_worn_item_moves_the_wearer_to_the_new_bonus()
    {
        var hero = AddHero();
        var item = Wear(hero, AddItem(7, HumanWeapon, gradeS: 3, enchant: 2));
        Net.OnResEnchantItem(Reply("""{"rs":0,"resIRNo":7,"resIEnchant":9,"ePoint":1}"""));
        // +9 human weapon, grade 3 (m 0, s 3, b 30, K 3): base attack 30 + 9 x 3 x 10 = 300; sub-option 11
        // attack (s 4, b 15, K 4) floor(9 / 1.1 x 4 + 15) = 47; sub-option 12 hit points (m 1, s 3, b 15,
        // K 7) 9 x 2 x 7 + 15 + 1 x 9 x 20 = 321.
        Assert.Equal(Pool(347, 321), Pools(hero));
    }

    [Fact]
    public void An_awakening_of_a_worn_item_takes_the_old_bonus_off_and_puts_the_new_one_on()
    {
        var hero = AddHero();
        var item = Wear(hero, AddItem(7, DragonHelmet, gradeS: 4, awaken: 9, enchant: 100));
        // Read before the reply is handled, because the old pools can't be recovered once the
        // bonus has moved.
        var before = Pools(hero);
        Net.OnResAwakenItem(Reply("""{"rs":0,"iToken":{"dragon_4":4},"resIRNo":7,"resIAwaken":10}"""));

        Assert.Equal(10, item.awaken);
        Assert.Equal(4, Data.IToken.dragon4);
        // Counter 13 goes up by one for the awakening, whatever level the item reached.
        Assert.Equal(1, AchieveCnt(13));
        // +100 dragon helmet, grade 4 (m 2, s 8, b 40, K 26): base attack 40 + 100 x 26 x 10 + 2 x 100 x 70
        // = 40040; awakening 10 (n 1, floor(10^1.35) = 22, k 3) 66; sub-option 11 attack (m 2, s 8, b 20,
        // K 26) floor(100 / 1.1 x 26 + 20) = 2383; sub-option 12 hit points (m 3, s 8, b 20, K 35)
        // 100 x 2 x 35 + 20 + 3 x 100 x 20 = 13020. Before, at awakening 9, the awakening gave nothing.
        Assert.Equal(Pool(42489, 13020), Pools(hero));
        // The two totals differ by the awakening's 66 and nothing else: 40040 + 2383 = 42423
        // before, and 42489 after.
        Assert.Equal(Pool(42423, 13020), before);
        Assert.NotEqual(before, Pools(hero));
    }

    [Fact]
    public void An_advance_of_a_worn_item_moves_grade_options_and_bonus_together()
    {
        var hero = AddHero();
        var item = Wear(hero, AddItem(7, HumanWeapon, gradeS: 2));
        // Grade, awakening experience and three sub-options arrive in one reply. The bonus depends
        // on grade and options together, so the old bonus has to come off while the item still
        // holds its old values.
        Net.OnResAdvanceItem(Reply("""
            {"rs":0,"ePoint":9,"iToken":{"human_2":0},"resIRNo":7,"resIGradeS":3,"resIAwakenExp":2,
             "resISubOptNo1":12,"resISubOptNo2":21,"resISubOptNo3":0}
            """));

        Assert.Equal((3, 2), (item.gradeS, item.awakenExp));
        // The new item's options 11 and 12 are replaced as a whole, and 0 stands in the unused
        // third place.
        Assert.Equal([12, 21, 0], item.subOptNo);
        Assert.Equal(9, Data.EnchantPoint);
        Assert.Equal(1, AchieveCnt(12));
        // +0 human weapon, now grade 3: base attack b 30; sub-option 12 hit points b 15; sub-option 21
        // raises every hero's attack, not the wearer's own pools.
        Assert.Equal(Pool(30, 15), Pools(hero));
    }

    [Fact]
    public void Equipping_over_an_empty_slot_only_puts_the_new_item_on()
    {
        var hero = AddHero();
        var item = AddItem(7, HumanWeapon, gradeS: 2);
        // The reply has no beforeIRNo, which is how an empty slot is reported; the handler must
        // not look for an old item.
        Net.OnResEquipItem(Reply($$"""{"rs":0,"hNo":{{HeroNo}},"afterIRNo":7}"""));
        Assert.Equal(HeroRNo, item.rHeroNo);
        // Both sides of the link are checked: the item knows its hero, and the hero's weapon slot
        // holds the same object.
        Assert.Same(item, hero.csUnitEquip.csItemWeapon);
        // +0 human weapon, grade 2: base attack b 20 and sub-option 11 attack b 10; sub-option 12 hit points b 10.
        Assert.Equal(Pool(30, 10), Pools(hero));
    }

    [Fact]
    public void Equipping_over_a_worn_item_takes_the_old_one_off_first()
    {
        var hero = AddHero();
        // The old weapon is given +4 so that its bonus differs from that of the new +0 weapon.
        var old = Wear(hero, AddItem(6, HumanWeapon, gradeS: 1, enchant: 4));
        var item = AddItem(7, HumanWeapon, gradeS: 3);
        Net.OnResEquipItem(Reply($$"""{"rs":0,"hNo":{{HeroNo}},"beforeIRNo":6,"afterIRNo":7}"""));
        // A hero number of 0 marks an item that nobody wears.
        Assert.Equal(0, old.rHeroNo);
        // only the new +0 grade-3 weapon: base attack 30 and sub-option 11 attack 15; sub-option 12 hit points 15
        Assert.Equal(Pool(45, 15), Pools(hero));
    }

    [Fact]
    public void Locking_writes_the_reply_value()
    {
        var item = AddItem(7, HumanWeapon);
        Net.OnResLockItem(Reply("""{"rs":0,"iRNo":7,"isLock":1}"""));
        Assert.Equal(1, item.isLock);
    }

    [Fact]
    public void A_weapon_replace_of_a_worn_item_takes_the_new_row_and_moves_the_bonus()
    {
        // The row must exist before the reply names it, because a replace to an unknown row is
        // turned down, as the next test shows. Its family number 2 becomes gradeM and changes the
        // factors in the sums below.
        AddItemRow(2101, "W", 2, false);
        var hero = AddHero();
        var item = Wear(hero, AddItem(7, HumanWeapon, gradeS: 3, enchant: 5));
        // The reply's item carries only its number, the new row and the replace count, so wearer,
        // grade and enchant level have to survive from the item already held.
        Net.OnResReplaceItem(Reply("""{"rs":0,"item":{"r_no":7,"i_no":2101,"rep_cnt":0}}"""));

        Assert.Equal((2101, 2, 0), (item.cfgItem.no, item.cfgItem.gradeM, item.replaceCnt));
        Assert.Equal((HeroRNo, 3, 5), (item.rHeroNo, item.gradeS, item.enchant));
        // +5 grade-3 weapon of family 2 (m 2, s 3, b 30, K 11): base attack 30 + 5 x 11 x 10 + 2 x 5 x 70 =
        // 1280; sub-option 11 attack (m 2, s 4, b 15, K 14) floor(5 / 1.1 x 14 + 15) = 78; sub-option 12
        // hit points (m 3, s 3, b 15, K 15) 5 x 2 x 15 + 15 + 3 x 5 x 20 = 465.
        Assert.Equal(Pool(1358, 465), Pools(hero));
    }

    [Fact]
    public void A_replace_naming_a_row_the_client_lacks_changes_nothing()
    {
        var item = AddItem(7, HumanWeapon);
        // Set to 2 so that it differs from the reply's 1; a count written before the row was
        // looked up would show.
        item.replaceCnt = 2;
        Net.OnResReplaceItem(Reply("""{"rs":0,"item":{"r_no":7,"i_no":987654,"rep_cnt":1}}"""));
        Assert.Equal((HumanWeapon, 2), (item.cfgItem.no, item.replaceCnt));
        Assert.NotNull(TopAlert);
    }

    [Fact]
    public void An_option_change_without_an_item_sets_the_diamonds_only_and_shows_nothing()
    {
        var item = AddItem(7, HumanWeapon, gradeS: 3);
        // Without afterIRNo there is no item to change, so the option in the reply is ignored
        // while the diamond balance is still stored.
        Net.OnReplaceOption(Reply("""{"rs":0,"sub_opt_no_1":21,"dia":70}"""));
        Assert.Equal(70, Data.Dia);
        Assert.Equal([11, 12, 0], item.subOptNo);
        Assert.Null(TopAlert);
    }

    [Fact]
    public void An_option_change_names_the_old_and_new_option_and_moves_the_bonus()
    {
        var hero = AddHero();
        var item = Wear(hero, AddItem(7, HumanWeapon, gradeS: 3));
        // Only the second option is sent; the other two places keep what they had.
        Net.OnReplaceOption(Reply("""{"rs":0,"afterIRNo":7,"sub_opt_no_2":11,"dia":5}"""));

        Assert.Equal([11, 11, 0], item.subOptNo);
        Assert.Equal(5, Data.Dia);
        // The old option's name has to be read before the new number is written, or both sides of
        // the arrow would read the same.
        Assert.Equal((0, $"Option changed: {DataText.Get("OPTION_{0}", 12)} → {DataText.Get("OPTION_{0}", 11)}"), (TopAlert!.res, TopAlert!.msgTxt!.Text));
        // +0 grade-3 weapon: base attack 30 and sub-option 11 attack twice, 15 each; no hit-point option left
        Assert.Equal(Pool(60, 0), Pools(hero));
    }

    /// <summary>
    /// The first five rows attach values that a success would apply, which proves that a refusal
    /// stops before they are used. The last three carry the refusal alone, so the handler must not
    /// need the missing members.
    /// </summary>
    [Theory]
    [InlineData("ei", """{"rs":3,"mc":-1,"msg":"Not enough points","resIRNo":7,"resIEnchant":9,"ePoint":1}""")]
    [InlineData("ai", """{"rs":3,"mc":-1,"msg":"Not enough points","iToken":{"human_1":9},"resIRNo":7,"resIAwaken":4}""")]
    [InlineData("li", """{"rs":3,"mc":-1,"msg":"Not enough points","iRNo":7,"isLock":1}""")]
    [InlineData("dmi", """{"rs":3,"mc":-1,"msg":"Not enough points","rmRNos":[7],"enchant_point":1}""")]
    [InlineData("repo", """{"rs":3,"mc":-1,"msg":"Not enough points","afterIRNo":7,"sub_opt_no_1":21,"dia":1}""")]
    [InlineData("dmi", """{"rs":3,"mc":-1,"msg":"Not enough points"}""")]
    [InlineData("ei", """{"rs":3,"mc":-1,"msg":"Not enough points"}""")]
    [InlineData("repo", """{"rs":3,"mc":-1,"msg":"Not enough points"}""")]
    public void A_refusal_shows_the_server_message_with_its_code_and_changes_nothing(string code, string res)
    {
        var item = AddItem(7, HumanWeapon, gradeS: 3);
        // Both balances start at 100 because the refused replies offer 1; a value that slipped
        // through would be seen.
        Data.EnchantPoint = 100;
        Data.Dia = 100;
        var root = Reply(res);
        // The code of the row picks the handler. A new row needs a matching case here, or no
        // handler runs and the alert check fails.
        switch (code)
        {
            case "ei": Net.OnResEnchantItem(root); break;
            case "ai": Net.OnResAwakenItem(root); break;
            case "li": Net.OnResLockItem(root); break;
            case "dmi": Net.OnResDismantleItem(root); break;
            case "repo": Net.OnReplaceOption(root); break;
        }
        Assert.Equal((3, "Not enough points"), (TopAlert!.res, TopAlert!.msgTxt!.Text));
        Assert.Same(item, Data.items[7]);
        // 11 is the first sub-option a fresh test item has, so it shows that the 21 in the option
        // refusal was not written.
        Assert.Equal((0, 0, 0, 11), (item.enchant, item.awaken, item.isLock, item.subOptNo[0]));
        Assert.Equal((100, 100, 0), (Data.EnchantPoint, Data.Dia, Data.IToken.human1));
    }
}
