/*
 * Works the rune, token, costume and bulk dismantle screens against the development server and
 * compares the client's records with the database rows. ItemSession's Give methods create the same
 * rune, item or costume on both sides; a test then pushes a layer, hands it its record where it
 * needs one, and goes through buttons or click handlers. Confirm answers the alert that some
 * actions raise before they send anything. Until then pumps the host until the reply has reached
 * the client, after which the rows are read.
 */
using System.Text.Json.Nodes;
using Engine;
using Game.Battle;
using Game.Data;
using Game.Framework;
using Game.Net;
using Game.Screens.Heroes;

namespace EndToEnd.Tests.Items;

/// <summary>The costume, rune, token and dismantle screens pressed as a player would, against the development server.</summary>
public class RuneCostumeScreensOverLoopbackTests
{
    private static Task<ItemSession> Start() => ItemSession.StartAsync(itemTutorialsSeen: true);

    private static void Press(ItemSession s, string name) => s.C.G.Press(name);

    /// <summary>
    /// The count of finished exchanges is read before the press, so earlier replies do not satisfy
    /// the wait. No other exchange may be under way when this is called, as its reply would be
    /// counted as the answer to this press.
    /// </summary>
    private static void PressAndWaitForReply(ItemSession s, string name)
    {
        var net = VQ_Net.Instance!;
        var finished = net.FinishedExchanges;
        Press(s, name);
        Assert.True(s.C.Host.PumpUntil(() => net.FinishedExchanges > finished, 5), "no reply after pressing " + name);
    }

    /// <summary>
    /// The alert must already be the top layer, otherwise GetComponent finds no AlertLayer and the
    /// call fails. The single step lets the host act on the answer before the caller goes on.
    /// </summary>
    private static void Confirm(ItemSession s)
    {
        var alert = VQ_Layer.Instance!.TopLayer.GetComponent<AlertLayer>()!;
        alert.OnClickConfirmBtn();
        s.C.Host.Step();
    }

    /// <summary>
    /// Single holds the tests to a player with one hero and throws for none or several.
    /// </summary>
    private static int HeroNo(ItemSession s) => s.D.heroes.Single().Key;

    private static RuneInfoLayer OpenRune(ItemSession s, Rune rune)
    {
        var info = VQ_Layer.Instance!.PushLayer(UIName.RuneInfoLayer).GetComponent<RuneInfoLayer>()!;
        info.InitData(rune, RuneInfoType.Full, 4);
        s.C.Host.Advance(0.5f);
        return info;
    }

    /// <summary>
    /// The column is placed in the SQL text, as a name cannot be a parameter; the rune's key is
    /// passed as one.
    /// </summary>
    private static long RuneRow(ItemSession s, Rune rune, string column) =>
        s.Long($"SELECT {column} FROM runes WHERE user_no=$u AND r_no=$r", ("$r", rune.rNo));

    [Fact]
    public async Task A_worn_rune_enchanted_then_taken_down_agrees_with_the_server_and_leaves_the_hero_as_a_fresh_rebuild()
    {
        await using var s = await Start();
        s.SetUser("enchant_point", 100_000);
        s.D.EnchantPoint = 100_000;
        var rune = s.GiveRune(20 + HeroNo(s), 3, 16, s.Hero.csUnitData.rNo);
        // GiveRune records who wears the rune but does not put it on the client's hero; this call
        // does, so that the hero carries the bonus that the enchants will change.
        s.Hero.csUnitEquip.EquipRune(s.Hero, rune);
        var info = OpenRune(s, rune);
        Press(s, "enchantBtn");
        s.Until(() => rune.enchant == 4, "the enchant reply");
        // The 16 experience given at the start is just what the step from 3 to 4 uses up, so none
        // is left.
        Assert.Equal((4L, 0L), (RuneRow(s, rune, "enchant"), RuneRow(s, rune, "enchant_exp")));
        Press(s, "enchantDownBtn");
        s.C.Host.Advance(0.5f);
        // Each press lowers the target by one level, so two take the rune from 4 to 2.
        Press(s, "downMoreBtn");
        Press(s, "downMoreBtn");
        Press(s, "enchantDownPanelBtn");
        Confirm(s);
        s.Until(() => rune.enchant == 2, "the enchant-down reply");
        // Going down gives back what the lost levels cost: 9 for level 3 and 16 for level 4,
        // together 25.
        Assert.Equal((2L, 9L + 16L), (RuneRow(s, rune, "enchant"), RuneRow(s, rune, "enchant_exp")));
        Assert.Equal(25, rune.enchantExp);
        // A second hero that has only ever had the +2 rune gives the expected speed bonus. If a
        // step up or down left part of an old bonus behind, the worn hero's figure would differ
        // from it.
        var fresh = new GameObject("fresh").AddComponent<Unit>();
        fresh.csUnitData.unitType = UnitType.Hero;
        GameUtil.SetAddHeroStatusToRune(fresh, new Rune { cfgRune = rune.cfgRune, enchant = 2 }, true);
        Assert.Equal(fresh.csUnitData.addAspd, s.Hero.csUnitData.addAspd);
        Assert.StartsWith("+2 ", info.nameText!.Text);
    }

    [Fact]
    public async Task Experience_passed_on_the_transfer_panel_reaches_both_rows()
    {
        await using var s = await Start();
        var source = s.GiveRune(1, 2, 25);
        var target = s.GiveRune(2, 0, 0);
        var info = OpenRune(s, source);
        Press(s, "transBtn");
        s.C.Host.Advance(0.5f);
        var panel = info.csTransPanel!;
        // The cell is found by the rune object it holds, not by its place in the list, and Single
        // fails if the rune is listed twice or not at all.
        var cell = s.C.Host.Scene.FindObjectsOfType<TransCellItem>().Single(c => c.csRune == target);
        panel.OnClickCheckBtn(cell);
        Press(s, "transPlusBtn");
        Press(s, "transPlusBtn");
        Press(s, "transPanelBtn");
        Confirm(s);
        // Two presses of the plus button take 20 from the source, 25 down to 5, but 6 reach the
        // target, so the transfer loses most of what is given.
        s.Until(() => target.enchantExp == 6, "the transfer reply");
        Assert.Equal(5, source.enchantExp);
        Assert.Equal((5L, 6L), (RuneRow(s, source, "enchant_exp"), RuneRow(s, target, "enchant_exp")));
    }

    [Fact]
    public async Task Human_5_tokens_exchange_into_dragon_3_from_the_dialog()
    {
        await using var s = await Start();
        s.Exec("UPDATE item_tokens SET cnt=5 WHERE user_no=$u AND key='human_5'");
        s.D.IToken.human5 = 5;
        s.SetUser("enchant_point", 1000);
        s.D.EnchantPoint = 1000;
        var tokens = VQ_Layer.Instance!.PushLayer(UIName.TokenLayer).GetComponent<TokenLayer>()!;
        s.C.Host.Advance(0.5f);
        tokens.OnClickTokenBtn(1, 5);
        s.C.Host.Advance(0.5f);
        // An exchange uses two tokens, so the most that 5 allow is two: 4 are spent, 1 stays and 2
        // dragon_3 tokens arrive.
        Press(s, "maxBtn");
        Press(s, "confirmBtn");
        s.Until(() => s.D.IToken.dragon3 == 2, "the exchange reply");
        Assert.Equal(1, s.D.IToken.human5);
        // gradeM x (count x 10 + 1) x gradeS: 1 x 21 x 5
        Assert.Equal(1000 - 105, s.D.EnchantPoint);
        Assert.Equal(2, s.Long("SELECT cnt FROM item_tokens WHERE user_no=$u AND key='dragon_3'"));
        Assert.Null(VQ_Layer.Instance.GetLayer(UIName.TokenChangeLayer));
        // The token screen beneath must show the new count without being reopened; index 0 is the
        // text for dragon_3.
        Assert.Equal("2", tokens.dragonCntText[0]!.Text);
    }

    [Fact]
    public async Task Combining_three_costumes_and_dismantling_a_legendary_one_from_the_screen_agree_with_the_server()
    {
        await using var s = await Start();
        var shown = s.GiveCostume(9111, 3);
        var a = s.GiveCostume(9112, 3);
        var b = s.GiveCostume(9123, 3);
        var info = VQ_Layer.Instance!.PushLayer(UIName.CostumeInfoLayer).GetComponent<CostumeInfoLayer>()!;
        info.InitData(shown, ItemInfoType.Full, 0);
        s.C.Host.Advance(0.5f);
        Press(s, "costumeCombineBtn");
        s.C.Host.Advance(0.5f);
        var panel = info.csCostumeCombinePanel!;
        // ToList walks a copy, so the loop holds even if adding a material changes the panel's own
        // list.
        foreach (var slot in panel.itemSlotList.ToList()) panel.OnAddCombineMaterial(slot);
        Press(s, "combinePanelBtn");
        Confirm(s);
        s.Until(() => !s.D.costumes.ContainsKey(shown.rNo), "the combine reply");
        Assert.False(s.D.costumes.ContainsKey(a.rNo) || s.D.costumes.ContainsKey(b.rNo));
        // The query names the three used costumes rather than counting the player's rows, so a
        // costume gained by combining would not disturb it.
        Assert.Equal(0, s.Long("SELECT COUNT(*) FROM items WHERE user_no=$u AND r_no IN ($a, $b, $c)", ("$a", shown.rNo), ("$b", a.rNo), ("$c", b.rNo)));

        var legend = s.GiveCostume(9111, 5);
        // Read after the combining is over, so the one extra mail expected below belongs to the
        // dismantle.
        int mails = s.D.PostCnt;
        var info2 = VQ_Layer.Instance.PushLayer(UIName.CostumeInfoLayer).GetComponent<CostumeInfoLayer>()!;
        info2.InitData(legend, ItemInfoType.Full, 0);
        s.C.Host.Advance(0.5f);
        info2.OnClickDismantleBtn();
        Confirm(s);
        s.Until(() => !s.D.costumes.ContainsKey(legend.rNo), "the dismantle reply");
        Assert.Equal(mails + 1, s.D.PostCnt);
        Assert.Equal(0, s.Long("SELECT COUNT(*) FROM items WHERE user_no=$u AND r_no=$r", ("$r", legend.rNo)));
    }

    [Fact]
    public async Task A_rule_set_on_the_bulk_screen_dismantles_what_it_selects_and_is_kept_by_the_server()
    {
        await using var s = await Start();
        // The two items differ in gradeS alone, so the rule for human_1 has to tell them apart by
        // grade: it takes 1 and leaves 2.
        var keep = s.GiveItem(1101, gradeS: 2);
        var go = s.GiveItem(1101, gradeS: 1);
        var inven = VQ_Layer.Instance!.PushLayer(UIName.InvenLayer).GetComponent<InvenLayer>()!;
        s.C.Host.Advance(0.5f);
        var rules = s.D.prefAllDismantles;
        // With the whole human family switched off first, the press below turns human_1 on rather
        // than off, and no other human rule can take the item to be kept.
        foreach (var slot in rules.human!) slot.isDismantle = false;
        Press(s, "dismantleBtn");
        s.C.Host.Advance(0.5f);
        var screen = VQ_Layer.Instance.GetLayer(UIName.AllDismantleLayer)!.GetComponent<AllDismantleLayer>()!;
        // The rules were changed directly on the client's objects, so the screen is told to draw
        // them again.
        screen.UpdateUI();
        // Each change of a rule is sent at once; its reply is waited for before the next change reads the rule.
        PressAndWaitForReply(s, "human_1_dismantleBtn");
        // The type may already be 1, and a press would then change it away, so the button is used
        // only when needed.
        if (rules.human[0].dismantleType != 1) PressAndWaitForReply(s, "human_1_epBtn");
        screen.OnEndEditToDismantleAwaken(1, 1, "5000");
        // The server's table is polled because the awaken limit must be stored there, as the
        // leading 5000 of the value. The result of this wait is not checked; the assertion that
        // follows repeats the query and fails if the row never came.
        s.C.Host.PumpUntil(() => s.Long("SELECT COUNT(*) FROM pref_dismantles WHERE user_no=$u AND pref_type=1 AND key='human_1' AND val='5000|1|1'") == 1, 5);
        Assert.Equal(1, s.Long("SELECT COUNT(*) FROM pref_dismantles WHERE user_no=$u AND pref_type=1 AND key='human_1' AND val='5000|1|1'"));
        Press(s, "dismantleOkBtn");
        Confirm(s);
        s.Until(() => !s.D.items.ContainsKey(go.rNo), "the dismantle reply");
        Assert.True(s.D.items.ContainsKey(keep.rNo));
        Assert.Null(VQ_Layer.Instance.GetLayer(UIName.AllDismantleLayer));
        Assert.Equal(0, s.Long("SELECT COUNT(*) FROM items WHERE user_no=$u AND r_no=$r", ("$r", go.rNo)));
        Assert.NotNull(inven);
    }
}
