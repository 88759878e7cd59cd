/*
 * Exercises the commands for runes, costumes, tokens and inventory size, using the state and
 * helpers of CommandFixture. One test compares the requests that go out; the others pass a JSON
 * reply to a handler on Net and check runes, costumes, balances, counters and screens afterwards.
 * The constructor supplies the rune rows that AddRune relies on. Worn runes and costumes are set
 * up in two steps, the owner number on the object and then the equip call on the hero, because the
 * handlers are expected to undo both.
 */
using System.Text.Json.Nodes;
using Engine;
using Game.Data;
using Game.Framework;
using Game.Screens.Heroes;

namespace Game.Tests.Net.Items;

public class RuneCommandTests : CommandFixture
{
    /// <summary>
    /// xUnit builds a new instance for each test, so these rows are put in place before each one
    /// runs.
    /// </summary>
    public RuneCommandTests()
    {
        Data.cfgRunes[1] = new CfgRune { no = 1, ruType = "ATK", equipHeroNo = HeroNo, baseVal = 5f, addVal = 0.5f, maxEnchant = 20 };
        Data.cfgRunes[2] = new CfgRune { no = 2, ruType = "ATK", equipHeroNo = HeroNo, baseVal = 3f, addVal = 1f, maxEnchant = 20 };
    }

    /// <summary>
    /// Builds a rune from the same kind of JSON members a server row has and files it under ruNo,
    /// the key the replies use; rNo is a separate number. Passing rHeroNo marks the rune's side
    /// only, so a test that needs it on the hero must also call EquipRune.
    /// </summary>
    private Rune AddRune(int ruNo, int rNo, int enchant = 0, int rHeroNo = 0, int slot = 0)
    {
        var rune = new Rune();
        rune.InitData(new JsonObject { ["ru_no"] = ruNo, ["r_no"] = rNo, ["r_hero_no"] = rHeroNo, ["enchant"] = enchant, ["enchant_exp"] = 0, ["slot_no"] = slot }, Data.cfgRunes);
        Data.runes[ruNo] = rune;
        return rune;
    }

    [Fact]
    public void Each_rune_costume_token_and_size_request_carries_its_fields_in_order_with_the_overlay()
    {
        // Opened before the requests are sent, so that its absence at the end means something.
        Layers.PushLayer(UIName.ExtendInvenLayer);
        Assert.Equal<(string, List<KeyValuePair<string, string>>, bool)>(
        [
            ("eqr", [new("hRNo", "77"), new("eRURNo", "5"), new("slotNo", "1")], true),
            ("er", [new("ruRNo", "5")], true),
            ("eqc", [new("hRNo", "77"), new("eIRNo", "9"), new("isEquip", "0")], true),
            ("cbc", [new("iRNos", "1|2|3")], true),
            ("dmc", [new("iRNo", "9")], true),
            ("rept", [new("cKey", "human_3"), new("repCnt", "2")], true),
            ("exi", [new("type", "1")], true),
        ],
        [
            SendOne(() => Net.ReqEquipRune(77, 5, 1)),
            SendOne(() => Net.ReqEnchantRune(5)),
            SendOne(() => Net.ReqEquipCostume(77, 9, 0)),
            SendOne(() => Net.ReqCombineCostume("1|2|3")),
            SendOne(() => Net.ReqDismantleCostume(9)),
            SendOne(() => Net.ReqReplaceToken("human_3", 2)),
            SendOne(() => Net.ReqExtendInven(1)),
        ]);
        // The screen is looked for only after thirty steps of the host, which leaves time for it
        // to close.
        Host.Step(30);
        Assert.Null(Layers.GetLayer(UIName.ExtendInvenLayer));
    }

    [Fact]
    public void A_rune_into_an_empty_slot_takes_the_slot_of_the_reply()
    {
        var hero = AddHero();
        // The rune starts with slot 0, so the 1 found afterwards can only have come from the
        // reply.
        var rune = AddRune(1, 50);
        Net.OnResEquipRune(Reply($$"""{"rs":0,"hNo":{{HeroNo}},"afterRuNo":1,"slotNo":1}"""));
        Assert.Equal((HeroRNo, 1), (rune.rHeroNo, rune.slotNo));
        Assert.Same(rune, hero.csUnitEquip.csRune1);
    }

    [Fact]
    public void A_rune_over_another_takes_the_old_one_off()
    {
        var hero = AddHero();
        var old = AddRune(2, 51, rHeroNo: HeroRNo, slot: 0);
        // Puts the old rune on the hero as well; the owner number given to AddRune does not fill
        // the hero's slot.
        hero.csUnitEquip.EquipRune(hero, old);
        var rune = AddRune(1, 50);
        // Old and new rune share slot 0, so the old one must come off first, or its removal would
        // empty the slot just filled.
        Net.OnResEquipRune(Reply($$"""{"rs":0,"hNo":{{HeroNo}},"beforeRuNo":2,"afterRuNo":1,"slotNo":0}"""));
        Assert.Equal(0, old.rHeroNo);
        Assert.Same(rune, hero.csUnitEquip.csRune0);
    }

    [Fact]
    public void An_enchant_of_a_rune_nobody_carries_changes_the_rune_and_the_points_and_counts_the_levels()
    {
        var rune = AddRune(1, 50, enchant: 2);
        Net.OnResEnchantRune(Reply("""{"rs":0,"resRuNo":1,"resRuEnchant":3,"resRuExp":1,"ePoint":900}"""));
        Assert.Equal((3, 1), (rune.enchant, rune.enchantExp));
        Assert.Equal(900, Data.EnchantPoint);
        // One level gained, from 2 to 3, counts 1; the experience point in the reply adds nothing
        // to the counter.
        Assert.Equal(1, AchieveCnt(16));
    }

    [Fact]
    public void A_costume_taken_off_with_the_hero_screen_open_closes_the_costume_screen()
    {
        var hero = AddHero();
        var costume = AddItem(9, CostumeWeapon, rHeroNo: HeroRNo, costume: true);
        hero.csUnitEquip.EquipCostume(hero, costume, true, false);
        Layers.PushLayer(UIName.HeroLayer);
        // The costume screen lies over the hero screen here. The next test leaves the hero screen
        // out, and then the costume screen stays open.
        Layers.PushLayer(UIName.CostumeInfoLayer);
        // Taking off is told by isEquip 0, and beforeIRNo names the costume concerned.
        Net.OnResEquipCostume(Reply($$"""{"rs":0,"hNo":{{HeroNo}},"beforeIRNo":9,"isEquip":0}"""));

        Assert.Equal(0, costume.rHeroNo);
        Assert.Null(hero.csUnitEquip.csItemCosWeapon);
        Assert.Null(Layers.GetLayer(UIName.CostumeInfoLayer));
        Assert.Equal((BigInteger0, BigInteger0), Pools(hero));
    }

    /// <summary>
    /// The zero that both pools are compared with, once a costume's bonus has been removed.
    /// </summary>
    private static readonly System.Numerics.BigInteger BigInteger0 = System.Numerics.BigInteger.Zero;

    [Fact]
    public void A_costume_taken_off_without_the_hero_screen_takes_it_off_and_leaves_the_costume_screen()
    {
        var hero = AddHero();
        var costume = AddItem(9, CostumeWeapon, rHeroNo: HeroRNo, costume: true);
        hero.csUnitEquip.EquipCostume(hero, costume, true, false);
        // Shows that the costume does give a bonus, without which the zero pools at the end would
        // prove nothing.
        Assert.NotEqual((BigInteger0, BigInteger0), Pools(hero));
        Layers.PushLayer(UIName.CostumeInfoLayer);
        Net.OnResEquipCostume(Reply($$"""{"rs":0,"hNo":{{HeroNo}},"beforeIRNo":9,"isEquip":0}"""));

        Assert.Equal(0, costume.rHeroNo);
        Assert.Null(hero.csUnitEquip.csItemCosWeapon);
        Assert.Equal((BigInteger0, BigInteger0), Pools(hero));
        Assert.Equal(UIName.CostumeInfoLayer, Layers.TopID);
    }

    [Fact]
    public void A_combination_without_used_costumes_still_reveals_the_new_one_and_closes_the_costume_screen()
    {
        // This costume is not listed in rmRNos, so it has to be there still after the combination.
        AddItem(9, CostumeWeapon, costume: true);
        Layers.PushLayer(UIName.CostumeInfoLayer);
        Net.OnResCombineCostume(Reply("""{"rs":0,"rmRNos":[],"resItem":{"r_no":60,"i_no":5101,"r_hero_no":0,"grade_s":2,"base_opt_no":1}}"""));

        // The keys are sorted first, so the check does not depend on the order in which the
        // collection returns them.
        Assert.Equal([9, 60], Data.costumes.Keys.Order());
        var made = Data.costumes[60];
        // The new mark is set by the client; the reply has no member for it.
        Assert.Equal((true, CostumeWeapon, 2), (made.isNew, made.cfgItem.no, made.gradeS));
        // The made costume belongs with the costumes and must not appear among the ordinary items
        // too.
        Assert.Empty(Data.items);
        Assert.Equal(1, AchieveCnt(9));
        Assert.Null(Layers.GetLayer(UIName.CostumeInfoLayer));
    }

    [Fact]
    public void A_combination_removes_the_used_costumes()
    {
        AddItem(1, CostumeWeapon, costume: true);
        AddItem(2, CostumeWeapon, costume: true);
        // Both ingredients are named here, so only the new costume 60 remains.
        Net.OnResCombineCostume(Reply("""{"rs":0,"rmRNos":[1,2],"resItem":{"r_no":60,"i_no":5101,"r_hero_no":0,"grade_s":2,"base_opt_no":1}}"""));
        Assert.Equal([60], Data.costumes.Keys);
    }

    [Fact]
    public void A_costume_dismantle_removes_it_counts_a_mail_and_says_so()
    {
        AddItem(9, CostumeWeapon, costume: true);
        Net.OnResDismantleCostume(Reply("""{"rs":0,"rmRNo":9}"""));
        Assert.Empty(Data.costumes);
        // The reply has no mail count, so the client raises its own by one for the reward that
        // went to the mailbox.
        Assert.Equal(1, Data.PostCnt);
        Assert.Equal((0, "Costume dismantled. The reward has been sent to the mailbox."), (TopAlert!.res, TopAlert!.msgTxt!.Text));
    }

    [Fact]
    public void A_token_exchange_without_tokens_changes_only_the_points_and_closes_the_dialog()
    {
        // Given a count other than zero, so that a missing iTokens read as zeros would be noticed.
        Data.IToken.human3 = 7;
        Layers.PushLayer(UIName.TokenChangeLayer);
        Net.OnResReplaceToken(Reply("""{"rs":0,"ePoint":321}"""));
        Host.Step(30);
        Assert.Equal(321, Data.EnchantPoint);
        Assert.Equal(7, Data.IToken.human3);
        Assert.Null(Layers.GetLayer(UIName.TokenChangeLayer));
    }

    [Fact]
    public void A_token_exchange_stores_the_new_counts()
    {
        Net.OnResReplaceToken(Reply("""{"rs":0,"ePoint":3,"iTokens":{"human_3":1,"human_4":2,"addITokens":{"human_4":2}}}"""));
        // The stored counts are the totals in iTokens, not the totals plus addITokens: human_4
        // ends at 2 and not 4.
        Assert.Equal((1, 2), (Data.IToken.human3, Data.IToken.human4));
    }

    [Fact]
    public void A_size_purchase_sets_diamonds_and_slots_and_shows_the_servers_message()
    {
        // The alert shows the server's text as it came, with the result code 0 beside it.
        Net.OnResExtendInven(Reply("""{"rs":0,"dia":90,"invenSlot":55,"mc":-1,"msg":"Done"}"""));
        Assert.Equal((90, 55), (Data.Dia, Data.InvenSlot));
        Assert.Equal((0, "Done"), (TopAlert!.res, TopAlert!.msgTxt!.Text));
    }

    [Fact]
    public void A_size_purchase_without_a_message_shows_known_error()
    {
        // With neither mc nor msg the alert falls back to a fixed text, but the purchase still
        // counts and the slots are stored.
        Net.OnResExtendInven(Reply("""{"rs":0,"dia":90,"invenSlot":55}"""));
        Assert.Equal("Known Error", TopAlert!.msgTxt!.Text);
        Assert.Equal(55, Data.InvenSlot);
    }

    [Fact]
    public void A_reply_naming_a_rune_the_player_lacks_changes_nothing()
    {
        AddHero();
        var rune = AddRune(1, 50);
        Data.EnchantPoint = 8;
        Net.OnResEnchantRune(Reply("""{"rs":0,"resRuNo":3,"resRuEnchant":3,"resRuExp":1,"ePoint":900}"""));
        // Rune 1 exists and rune 3 does not. The reply has to be dropped as a whole, since half of
        // it could be carried out.
        Net.OnResEquipRune(Reply("""{"rs":0,"hNo":1,"beforeRuNo":1,"afterRuNo":3,"slotNo":0}"""));
        Assert.Equal((0, 0, 8), (rune.enchant, rune.rHeroNo, Data.EnchantPoint));
    }
}
