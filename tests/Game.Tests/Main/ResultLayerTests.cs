/*
 * Drives the reward overlay on a headless host and checks what it shows and when: rebirth, enchant
 * and dismantle points, tokens, item cards, runes, awakening and costumes. A test calls one of the
 * overlay's entry methods directly with a number or a server-style JSON object, advances the
 * host's clock, then reads labels, scales, positions and the records in Data. Layers, Data, Host
 * and the item helpers come from the CommandFixture base. Nearly all checks depend on elapsed
 * time, so the sizes and order of the Advance and RunFrame calls are part of each expectation. The
 * close button serves as the common end signal, since it appears when an animation has finished.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Engine;
using Engine.Ui;
using Game.Data;
using Game.Framework;
using Game.Main;
using Game.Screens.Heroes;
using Game.Tests.Net.Items;

namespace Tests.Main;

public class ResultLayerTests : CommandFixture
{
    private ResultLayer Result => Layers.csResultLayer!;

    /// <summary>
    /// Uses ActiveInHierarchy, so an active object under a hidden parent counts as not shown. Null
    /// counts as not shown too, which lets callers pass a panel that may not exist yet as
    /// x?.Transform.
    /// </summary>
    private static bool Shown(Component? c) => c != null && c.GameObject.ActiveInHierarchy;

    /// <summary>Runs frames of <paramref name="dt"/> until <paramref name="done"/> or the time runs out, noting each new text.</summary>
    private List<string> Watch(Label label, float seconds, float dt = 0.02f)
    {
        // Holds one entry per change, not per frame: a text is added only when it differs from the
        // last one noted. A text that comes back later is noted again, and one that lives for less
        // than a single frame of dt goes unseen.
        var seen = new List<string>();
        // The loop runs for the full time with no early end, so the caller can check the final
        // state straight afterwards. With 1.2 s and 0.02 s frames that is about 60 frames.
        for (float t = 0; t < seconds; t += dt)
        {
            Host.RunFrame(dt);
            if (seen.Count == 0 || seen[^1] != label.Text) seen.Add(label.Text);
        }
        return seen;
    }

    [Fact]
    public void Rebirth_points_pop_then_count_up_by_twos_to_45_and_then_offer_close()
    {
        Result.ActRebirthPoint(45);
        Assert.True(Shown(Result.blind));
        // The icon starts at half size and the label at a plain "0"; the pop has to bring the
        // scale to 1 before the count matters.
        Assert.Equal(0.5f, Result.rPointIconRectTr!.LocalScale.X, 3);
        Assert.Equal("0", Result.rPointText!.Text);
        var seen = Watch(Result.rPointText, 1.2f);
        // Drops the frames in which the icon is still popping and the label still reads "0",
        // leaving only the count itself.
        var counts = seen.SkipWhile(s => s == "0").ToList();
        // Range(1, 22) doubled gives "+2" to "+44"; the next step of two would pass 45, so the
        // last step lands on the total. A step shorter than one 0.02 s frame would leave a gap in
        // this list and fail the comparison.
        Assert.Equal(Enumerable.Range(1, 22).Select(i => "+" + i * 2).Append("+45"), counts);
        Assert.True(Shown(Result.closeBtn));
        Assert.Equal(1f, Result.rPointIconRectTr.LocalScale.X, 3);
    }

    /// <summary>
    /// With zero or a negative amount there is nothing to count, so the label must keep its bare
    /// "0" without a plus sign. The close button still has to come, or the player would be stuck
    /// under the cover.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void A_count_of_nothing_keeps_its_zero_and_still_offers_close(int points)
    {
        Result.ActRebirthPoint(points);
        Host.Advance(0.7f);
        Assert.Equal("0", Result.rPointText!.Text);
        Assert.True(Shown(Result.closeBtn));
        Press("closeBtn");
        Assert.False(Shown(Result.blind));
    }

    [Fact]
    public void A_token_reward_without_added_tokens_offers_close_at_once()
    {
        // The two levels mean different things: iTokens.human_1 is the total now held and goes
        // into Data, while addITokens lists what was gained and feeds the labels. With no gains
        // every label stays "0" although the total becomes 4.
        Result.RewardToken(JsonNode.Parse("""{"iTokens":{"human_1":4,"addITokens":{}}}""")!.AsObject());
        Host.Step();
        Assert.True(Shown(Result.tokenPanel?.Transform));
        Assert.True(Shown(Result.closeBtn));
        Assert.Equal(4, Data.IToken.human1);
        Assert.All(Result.humanCntText.Concat(Result.dragonCntText).Concat(Result.godCntText), l => Assert.Equal("0", l!.Text));
    }

    [Fact]
    public void A_dismantle_with_points_and_one_token_lays_both_out_and_only_the_points_offer_close()
    {
        // Here human_3 holds 9 in total and gained 2, so the label must end at "+2" and not at
        // "+9".
        var res = JsonNode.Parse("""{"addEPoint":120,"iTokens":{"human_3":9,"addITokens":{"human_3":2}}}""")!.AsObject();
        Result.ActDismantle(res);
        // With both parts present the points move up to 300 and the tokens down to -120; a part
        // shown alone sits at 60 or 0, as Dismantle_layouts checks.
        Assert.Equal(new Vector2(0, 300), Result.ePointIconRectTr!.AnchoredPosition);
        Assert.Equal(new Vector2(0, -120), ((RectTransform)Result.tokenPanel!.Transform).AnchoredPosition);
        // Token keys count from 1 and the label lists from 0, so human_3 is index 2.
        var human3 = Result.humanCntText[2]!;
        Assert.Equal(ResultLayer.Yellow, human3.Color);
        Assert.Equal(Color.White, Result.humanThumImg[2]!.Color);
        // A token kind that gained nothing has its picture greyed while its "0" label stays white;
        // a gained kind has a white picture and a yellow label.
        Assert.Equal(ResultLayer.TokenGrey, Result.humanThumImg[0]!.Color);
        Assert.Equal("0", Result.godCntText[0]!.Text);
        Assert.Equal(Color.White, Result.godCntText[0]!.Color);
        // After 0.2 s the token count is done but the points are not. When both are shown, the end
        // of the tokens must not bring up the close button early.
        Host.Advance(0.2f);
        Assert.Equal("+2", human3.Text);
        Assert.False(Shown(Result.closeBtn)); // the tokens finished, the points are still popping
        Host.Advance(1.5f);
        Assert.Equal("+120", Result.ePointText!.Text);
        Assert.True(Shown(Result.closeBtn));
    }

    /// <summary>
    /// Covers points only, tokens only and an empty reply. The y of the last row is never compared,
    /// because neither part is shown; in that case the cover and the close button must stay hidden
    /// as well.
    /// </summary>
    [Theory]
    [InlineData("""{"addEPoint":7}""", true, false, 60f)]
    [InlineData("""{"iTokens":{"addITokens":{"god_4":1}}}""", false, true, 0f)]
    [InlineData("""{}""", false, false, 0f)]
    public void Dismantle_layouts(string json, bool points, bool tokens, float y)
    {
        Result.ActDismantle(JsonNode.Parse(json)!.AsObject());
        Assert.Equal(points, Shown(Result.ePointIconRectTr));
        Assert.Equal(tokens, Shown(Result.tokenPanel?.Transform));
        Assert.Equal(points || tokens, Shown(Result.blind));
        if (points) Assert.Equal(y, Result.ePointIconRectTr!.AnchoredPosition.Y);
        if (tokens) Assert.Equal(y, ((RectTransform)Result.tokenPanel!.Transform).AnchoredPosition.Y);
        Host.Advance(1.5f);
        Assert.Equal(points || tokens, Shown(Result.closeBtn));
    }

    /// <summary>
    /// Builds one record per number, all of the same weapon type, so cards differ only in the
    /// record number under which Data.items files them.
    /// </summary>
    private static JsonArray Items(params int[] rNos) => new(rNos.Select(r => (JsonNode)ItemJson(r, HumanWeapon)).ToArray());

    [Fact]
    public void Three_cards_pop_in_one_after_another_turn_into_slots_then_all_open_hides_and_close_follows()
    {
        Result.RewardedItems(Items(501, 502, 503));
        Assert.Equal(3, Result.rewardItemCnt);
        Assert.All(Result.itemButtons.Take(3), b => Assert.True(b.GameObject.ActiveSelf));
        Assert.False(Result.itemButtons[3].GameObject.ActiveSelf);
        // The records are filed during the call itself, before any card is turned, so closing
        // early cannot lose a reward.
        Assert.True(Data.items[501].isNew);
        // Both counters rise by one per item, not by one per reward call.
        Assert.Equal(3, AchieveCnt(9));
        Assert.Equal(3, QuestCnt(5));
        // Card i waits i x 0.2 s before it starts growing.
        Host.RunFrame(0.19f);
        Assert.Equal(0f, Result.itemButtons[1].Transform.LocalScale.X);
        // 0.39 s have now passed and card 2 starts at 0.4 s, so it must still have no size.
        Host.RunFrame(0.2f);
        Assert.Equal(0f, Result.itemButtons[2].Transform.LocalScale.X);
        // 0.54 s in all: card 0 has finished growing, while card 2 is only 0.14 s into its growth.
        Host.RunFrame(0.15f);
        Assert.Equal(1f, Result.itemButtons[0].Transform.LocalScale.X, 3);
        Assert.NotEqual(1f, Result.itemButtons[2].Transform.LocalScale.X, 3);
        Host.Advance(0.6f);
        Assert.All(Result.itemButtons.Take(3), b => Assert.Equal(1f, b.Transform.LocalScale.X, 3));
        // Waiting cards shake, so a position is compared with a later one: it must have changed,
        // yet by no more than 2 units.
        var start = ((RectTransform)Result.itemButtons[0].Transform).AnchoredPosition;
        Host.Advance(0.3f);
        var moved = ((RectTransform)Result.itemButtons[0].Transform).AnchoredPosition;
        Assert.True(Vector2.Distance(start, moved) is > 0 and <= 2f, "the card shakes in place");
        for (int i = 0; i < 3; i++)
        {
            // A turn takes about half a second: at 0.45 s the slot is still hidden and at 0.55 s
            // it has replaced the card. The cards are turned one by one, so each slot is checked
            // against its own record.
            Result.OnClickItemButton(i);
            Host.Advance(0.45f);
            Assert.False(Result.itemSlotList[i].ActiveSelf);
            Host.Advance(0.1f);
            Assert.True(Result.itemSlotList[i].ActiveSelf);
            Assert.Same(Data.items[501 + i], Result.itemSlotList[i].GetComponent<ItemSlot>()!.csItem);
        }
        // Counted from the last click, about 1.05 s have passed here: the open-all button has
        // gone, but the close button needs roughly another half second. The gap between the two is
        // what these four lines pin down.
        Host.Advance(0.5f);
        Assert.False(Shown(Result.allOpenBtn));
        Assert.False(Shown(Result.closeBtn));
        Host.Advance(0.55f);
        Assert.True(Shown(Result.closeBtn));
        Press("closeBtn");
        // Closing empties the slot list, so the next reward starts counting its slots from index
        // 0.
        Assert.Empty(Result.itemSlotList);
        Assert.False(Shown(Result.rewardItemsPanel?.Transform));
    }

    [Fact]
    public void More_entries_than_cards_are_all_filed_and_shown_and_a_known_record_is_replaced()
    {
        // Record 600 exists before the reward arrives, so the reply carries one known number and
        // thirteen new ones, 601 to 613. The known one must end up as a different object, not as
        // the old one updated in place.
        var old = AddItem(600, HumanWeapon);
        var rNos = Enumerable.Range(600, 14).ToArray();
        Result.RewardedItems(Items(rNos));
        Assert.Equal(14, Result.rewardItemCnt);
        Assert.Equal(14, Result.itemSlotList.Count);
        Assert.NotSame(old, Data.items[600]);
        Assert.All(rNos, r => Assert.True(Data.items.ContainsKey(r)));
        Press("allOpenBtn");
        Host.Advance(2f);
        Assert.All(Result.itemSlotList, s => Assert.True(s.ActiveSelf));
        Assert.True(Shown(Result.closeBtn));
    }

    /// <summary>
    /// Adds the configuration rows that the rune records refer to by ru_no; they must be in place
    /// before a rune is initialised or rewarded.
    /// </summary>
    private void RuneRows()
    {
        Data.cfgRunes[1] = new CfgRune { no = 1, ruType = "ATK", baseVal = 5f, addVal = 0.5f, maxEnchant = 20 };
        Data.cfgRunes[2] = new CfgRune { no = 2, ruType = "ATK", baseVal = 3f, addVal = 1f, maxEnchant = 20 };
    }

    /// <summary>
    /// The first number is the rune's kind, and Data.runes is keyed by it, unlike Data.items, which
    /// is keyed by r_no. RuneJson(1, 31, 80) is therefore found at Data.runes[1].
    /// </summary>
    private static JsonObject RuneJson(int no, int rNo, int exp) => new()
    {
        ["ru_no"] = no, ["r_no"] = rNo, ["r_hero_no"] = 0, ["enchant"] = 1, ["enchant_exp"] = exp, ["slot_no"] = 0,
    };

    [Fact]
    public void An_owned_rune_is_reused_and_animated_to_its_new_experience_a_new_one_from_zero()
    {
        RuneRows();
        var owned = new Rune();
        owned.InitData(RuneJson(1, 31, 30), Data.cfgRunes);
        Data.AddRune(owned);
        // The first entry matches the owned rune and raises it from 30 to 80; the second is new
        // and goes from 0 to 25.
        Result.RewardedRunes([RuneJson(1, 31, 80), RuneJson(2, 32, 25)]);
        Assert.Same(owned, Data.runes[1]);
        var fresh = Data.runes[2];
        Assert.True(fresh.isNew);
        // The records hold the server's totals at once; the slots count up from where each rune was.
        Assert.Equal(80, owned.enchantExp);
        Assert.Equal(25, fresh.enchantExp);
        var slots = Result.itemSlotList.Select(g => g.GetComponent<ItemSlot>()!).ToList();
        // The slots remember the experience from before the reward. Since the records already hold
        // the new totals, a slot reading its rune here would have nothing left to animate.
        Assert.Equal([30, 0], slots.Select(s => s.shownExpForRune));
        Host.Advance(1f);
        Press("allOpenBtn");
        // Stops in the middle of the count-up. The range 31 to 79 leaves out both ends, so a jump
        // straight to 80 would fail.
        Host.Advance(0.95f);
        Assert.InRange(slots[0].shownExpForRune, 31, 79);
        Host.Advance(3f);
        Assert.Equal([80, 25], slots.Select(s => s.shownExpForRune));
    }

    [Fact]
    public void Closing_before_the_count_up_has_run_settles_every_rune_at_its_reward()
    {
        RuneRows();
        // The large gain of 400 keeps the count-up running long enough to close the overlay in the
        // middle of it; the second card is never turned at all.
        Result.RewardedRunes([RuneJson(1, 31, 400), RuneJson(2, 32, 90)]);
        Host.Advance(1f);
        Result.OnClickItemButton(0);
        Host.Advance(0.9f);
        Assert.InRange(Result.itemSlotList[0].GetComponent<ItemSlot>()!.shownExpForRune, 1, 399);
        Result.OnClickCloseBtn();
        Assert.Equal(400, Data.runes[1].enchantExp);
        Assert.Equal(90, Data.runes[2].enchantExp);
        // Runs on after closing to show that no leftover animation step writes a smaller,
        // half-counted value back into the rune.
        Host.Advance(1f);
        Assert.Equal(400, Data.runes[1].enchantExp);
    }

    [Fact]
    public void Awaken_from_4_shows_4_then_a_green_5_with_the_close_button()
    {
        // The item already carries its new awakening of 5, while the call passes the old level 4,
        // which the overlay shows first.
        var item = AddItem(700, HumanWeapon, gradeS: 3, awaken: 5);
        Result.ActAwaken(item, 3, 4);
        Assert.Equal("4", Result.awakenText!.Text);
        Host.Advance(0.9f);
        Assert.Equal("4", Result.awakenText.Text);
        Assert.False(Shown(Result.closeBtn));
        // The number changes between 0.9 s and 1.1 s, and the close button comes with it; the
        // growth and the colour settle only later.
        Host.Advance(0.2f);
        Assert.Equal("5", Result.awakenText.Text);
        Assert.True(Shown(Result.closeBtn));
        Host.Advance(1.5f);
        Assert.Equal(ResultLayer.Green, Result.awakenText.Color);
        Assert.Equal(1f, Result.awakenText.Transform.LocalScale.X, 3);
        Assert.Equal(1.5f, Result.awakenItemFrameRectTr!.LocalScale.X, 3);
    }

    [Fact]
    public void The_overlay_draws_over_the_top_screen_and_under_a_dialog_pushed_later()
    {
        var info = Layers.PushLayer(UIName.InvenLayer);
        // Read before the overlay opens, because the overlay takes its order from the screen on
        // top at that moment, plus 5.
        int top = info.GetComponent<Canvas>()!.SortingOrder;
        Result.ActEnchantPoint(5);
        Assert.Equal(top + 5, Result.canvas!.SortingOrder);
        Assert.Equal(new Vector2(0, 60), Result.ePointIconRectTr!.AnchoredPosition);
        AlertLayer.Show(0, "x");
        // A dialog pushed later must still rise above that extra 5, or it would be drawn under the
        // overlay.
        Assert.True(Layers.TopLayer.GetComponent<Canvas>()!.SortingOrder > Result.canvas.SortingOrder);
    }

    // After a bulk dismantle the overlay shows its points over the inventory: its close button lies clear of
    // the dimmed Bulk Dismantle and Tokens buttons under the cover.
    [Fact]
    public void The_close_button_over_the_inventory_lies_clear_of_its_bottom_buttons()
    {
        var inven = Layers.PushLayer(UIName.InvenLayer).GetComponent<InvenLayer>()!;
        Host.Advance(0.5f);
        Result.ActEnchantPoint(5);
        // Waits for the button instead of a fixed time, with at most 200 frames of 0.05 s, or 10
        // s, so a button that never comes fails the next check instead of hanging the run.
        for (int i = 0; i < 200 && !Shown(Result.closeBtn); i++) Host.RunFrame(0.05f);
        Assert.True(Shown(Result.closeBtn));
        var close = ((RectTransform)Result.closeBtn!.Transform).WorldRect;
        foreach (var name in new[] { "dismantleBtn", "iTokenBtn" })
        {
            var r = ((RectTransform)inven.defaultPanel!.Transform.Find(name)!).WorldRect;
            // Only the vertical extent counts: the close button must be wholly above or wholly
            // below the other one. Lying side by side at the same height would fail.
            Assert.True(close.Y >= r.YMax || close.YMax <= r.Y, name + " lies under the close button");
        }
    }

    [Fact]
    public void A_revealed_costume_opens_its_information_over_the_overlay_and_closing_it_returns()
    {
        var row = Data.cfgItems[CostumeWeapon];
        var json = ItemJson(800, CostumeWeapon);
        Result.RewardedItems([json]);
        Assert.True(Data.costumes.ContainsKey(800));
        Host.Advance(1f);
        Result.OnClickItemButton(0);
        Host.Advance(1f);
        // Taken before the slot is pressed. The count must be the same afterwards, because the
        // detail view opens as a child of the overlay and is not pushed onto the screen stack.
        int screens = Layers.GetLayerListCnt();
        Result.itemSlotList[0].GetComponent<ItemSlot>()!.OnClickSlotBtn();
        Host.Advance(0.5f);
        var detail = Result.GetComponentInChildren<CostumeInfoLayer>();
        Assert.NotNull(detail);
        Assert.Equal(screens, Layers.GetLayerListCnt());
        Assert.True(row.isCostume);
        // Destroying the view stands for closing it; after one more frame the overlay must show
        // the same turned slot as before.
        GameObject.Destroy(detail!.GameObject);
        Host.Step();
        Assert.True(Shown(Result.rewardItemsPanel?.Transform));
        Assert.True(Result.itemSlotList[0].ActiveSelf);
    }

    [Fact]
    public void The_overlay_starts_put_away_with_its_buttons_and_panel_titles_labelled()
    {
        Assert.False(Shown(Result.blind));
        Assert.False(Shown(Result.closeBtn));
        // The label is looked up with inactive objects included, since the buttons are still
        // hidden at this point.
        Assert.Equal(VQ_Lang.GetText("uiCommonClose"), Result.closeBtn!.GetComponentInChildren<Label>(true)!.Text);
        Assert.Equal(VQ_Lang.GetText("uiCommonAllOpen"), Result.allOpenBtn!.GetComponentInChildren<Label>(true)!.Text);
        Assert.Equal(new[] { "GRADE_M_1", "GRADE_M_2", "GRADE_M_3" }.Select(VQ_Lang.GetText), Result.gradeMText.Select(l => l!.Text));
        Assert.Equal(VQ_Lang.GetText("GRADE_S_5"), Result.gradeSText[4]!.Text);
    }

    /// <summary>
    /// Card objects are reused between rewards. Closing 0.2 s into a half-second turn leaves a card
    /// partly turned, so the next reward has to restore the opacity of all its images and let it
    /// turn again normally.
    /// </summary>
    [Fact]
    public void A_card_put_away_mid_turn_comes_back_whole_with_the_next_reward()
    {
        Result.RewardedItems(Items(901));
        Host.Advance(1f);
        Result.OnClickItemButton(0);
        Host.Advance(0.2f);
        Result.OnClickCloseBtn();
        Result.RewardedItems(Items(902));
        Assert.All(Result.itemButtons[0].GameObject.GetComponentsInChildren<Image>(), i => Assert.Equal(1f, i.Color.A));
        Host.Advance(1f);
        Result.OnClickItemButton(0);
        Host.Advance(0.6f);
        Assert.Same(Data.items[902], Result.itemSlotList.Single().GetComponent<ItemSlot>()!.csItem);
    }

    /// <summary>
    /// The rows give an added amount that is no number, a negative added amount and a negative
    /// total. Each must leave a panel that can be closed, without an exception.
    /// </summary>
    [Theory]
    [InlineData("""{"iTokens":{"addITokens":{"human_2":"abc"}}}""")]
    [InlineData("""{"iTokens":{"addITokens":{"human_2":-2}}}""")]
    [InlineData("""{"iTokens":{"human_2":-5,"addITokens":{"human_2":1}}}""")]
    public void Token_values_that_cannot_be_shown_still_leave_a_panel_that_closes(string json)
    {
        Data.IToken.human2 = 7;
        Result.RewardToken(JsonNode.Parse(json)!.AsObject());
        Host.Advance(0.5f);
        Assert.True(Shown(Result.tokenPanel?.Transform));
        Assert.True(Shown(Result.closeBtn));
        // Starts from 7 and asks only that the stored count does not end below zero; it does not
        // fix which value is kept.
        Assert.True(Data.IToken.human2 >= 0);
    }

    /// <summary>
    /// Mode 3 is the one in which a destroyed slot writes its pending target into the rune, so 40
    /// becomes 120. In mode 2 the same target is ignored and the rune stays at 40.
    /// </summary>
    [Theory]
    [InlineData(3, 120)]
    [InlineData(2, 40)]
    public void A_destroyed_slot_settles_its_rune_only_in_the_result_mode(int mode, int expected)
    {
        RuneRows();
        var rune = new Rune();
        rune.InitData(RuneJson(1, 31, 40), Data.cfgRunes);
        var go = ItemScreenTemplates.ItemSlotPrefab.Create(null);
        var slot = go.GetComponent<ItemSlot>()!;
        slot.InitData(-1, mode, ItemSlotType.RuneType);
        slot.UpdateSlot(rune);
        // Sets the target by hand without starting a count-up, so only the slot's destruction can
        // carry it over to the rune.
        slot.addedExpForRune = 120;
        GameObject.Destroy(go);
        Host.Step();
        Assert.Equal(expected, rune.enchantExp);
    }

    /// <summary>
    /// Fails at once with the button's name if it cannot be pressed, then runs a frame so the
    /// effects of the press can be checked.
    /// </summary>
    private void Press(string name)
    {
        Assert.True(Host.Press(name), "cannot press " + name);
        Host.Step();
    }
}
