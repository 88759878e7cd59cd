/*
 * Checks the god screen: the rows its list is built from, the state of each row's buttons, and the
 * requests that awakening, passives and upgrades lead to. The constructor marks the tutorial as
 * seen and gives the god three passive slots; each test then adds skills with Give or GiveActives
 * before Open, since the rows depend on them. Cells are fetched by list index and clicked
 * directly. Replies go straight to the handlers of Net, and the tests read the result from the
 * layer, the alert on top or the toasts.
 */
using Engine.Ui;
using Game.Data;
using Game.Framework;
using Game.Screens.Heroes;

namespace Tests.Screens;

public class GodScreenTests : HeroScreenFixture
{
    private readonly God _god;

    public GodScreenTests()
    {
        // With 0 here, opening the screen would put the tutorial layer on top and the checks of
        // the top layer would fail.
        Data.PrefInfo.tutoGod = 1;
        _god = Data.csGod!;
        _god.InitData();
        // Set after InitData, so the tests have three slots whatever InitData leaves there.
        _god.maxPassiveCnt = 3;
    }

    /// <summary>
    /// Stores the skill under its own number, so giving the same number again replaces the first
    /// one. The defaults leave it at level 1 of 10, which is neither new nor at its maximum.
    /// </summary>
    private Skill Give(int no, string sType, int lv = 1, int maxLv = 10)
    {
        var s = MakeSkill(no, no + 1000, lv, maxLv, sType);
        _god.skills![no] = s;
        return s;
    }

    /// <summary>
    /// Numbers the actives from 101 upwards: a count of 3 gives 101, 102 and 103.
    /// </summary>
    private void GiveActives(int count = 3)
    {
        for (int i = 0; i < count; i++) Give(101 + i, "GA");
    }

    private GodLayer Open()
    {
        var layer = Layers.PushLayer(UIName.GodLayer).GetComponent<GodLayer>()!;
        Host.Advance(0.5f);
        return layer;
    }

    /// <summary>
    /// Takes the index in the whole list, not the row number inside a group. With three actives,
    /// skill 101 is at index 4, 102 at 5 and the row for acquiring passives at 8; with two actives
    /// that last row moves to 7.
    /// </summary>
    private static GodSkillSlotCell Cell(GodLayer layer, int index) => layer.listView!.GetCell(index)!.GetComponent<GodSkillSlotCell>()!;

    [Fact]
    public void The_list_has_nine_fixed_rows_then_one_row_per_passive_and_skips_other_kinds()
    {
        GiveActives();
        var layer = Open();
        // Three of the nine rows are the actives, as two actives give eight rows in the next test.
        Assert.Equal(9, layer.dataList!.Count);
        Assert.Equal(GodCellType.GetPassiveCell, layer.dataList[^1].cellType);
        Assert.Equal(Enumerable.Range(0, 9), layer.dataList.Select(d => d.row));
        var source = (IListSource)layer;
        Assert.Equal(70f, source.RowHeight(0));
        Assert.Equal(108f, source.RowHeight(1));

        Give(301, "GP");
        Give(999, "XX");
        Give(302, "GP");
        // Skills added while the layer is open reach the list only after this call rebuilds it.
        layer.UpdateAll();
        Assert.Equal(11, layer.dataList.Count);
        // Passive rows carry row 0, so their row number does not tell them apart; the skill they
        // hold does.
        Assert.Equal([0, 0], layer.dataList.Skip(9).Select(d => d.row));
        Assert.Equal([301, 302], layer.dataList.Skip(9).Select(d => d.skill!.cfgSkill.no));
    }

    [Fact]
    public void A_god_with_two_actives_gets_rows_for_those_and_no_negative_passive_count()
    {
        GiveActives(2);
        var layer = Open();
        Assert.Equal(8, layer.dataList!.Count);
        // Two skills less a fixed three actives would be -1, and the title would then read -1 of
        // 3. The count has to stop at 0.
        Assert.Equal(0, GodSkillSlotCell.PassiveCnt(_god));
        var acquire = Cell(layer, 7);
        Assert.Equal(VQ_Lang.GetText("uiGodPassiveAcqTitle", 0, 3), acquire.getPassiveName!.Text);
        Assert.False(acquire.resetPassiveBtn!.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_skill_row_at_its_maximum_shows_max_and_refuses_while_a_lower_one_opens_the_popup()
    {
        GiveActives();
        // Level 10 equals the maxLv that Give sets by default, which makes this row the one at its
        // maximum.
        _god.skills![101].lv = 10;
        var layer = Open();
        var maxed = Cell(layer, 4);
        Assert.Equal("-", maxed.skillCostText!.Text);
        Assert.Equal("MAX LEVEL", maxed.upgradeText!.Text);
        Assert.EndsWith("button_gray", SpriteOf(maxed.upgradeBtn));
        maxed.OnClickBtn();
        Assert.Equal([T("uiServerMsg25")], ToastTexts);
        // A refused click must leave the screen as it is, with no popup pushed over it.
        Assert.Equal(UIName.GodLayer, Layers.TopID);

        var lower = Cell(layer, 5);
        // Need value 5 to level 2: floor(2.995^2) = 8, x 2 x 10.
        Assert.Equal(ItemUi.N(160), lower.skillCostText!.Text);
        lower.OnClickBtn();
        Host.Advance(0.3f);
        Assert.Same(_god.skills[102], Layers.TopLayer.GetComponent<SkillUpLayer>()!.skill);
    }

    /// <summary>
    /// The need is 100. A sum of 99 fills 0.99 of the gauge, 100 fills it, and 150 is held at 1.
    /// The second case has a full gauge but no points, so it shows that the gauge alone does not
    /// enable the button.
    /// </summary>
    [Theory]
    [InlineData(99, 1_000_000, false, 0.99f)]
    [InlineData(100, 0, false, 1f)]
    [InlineData(150, 1_000_000, true, 1f)]
    public void The_awakening_gauge_fills_at_the_need_and_the_button_needs_sum_and_points(int sum, int points, bool enabled, float scale)
    {
        GiveActives();
        MakeHero(1, 71, awaken: sum);
        Data.RebirthPoint = points;
        var layer = Open();
        var cell = Cell(layer, 1);
        Assert.Equal(scale, cell.awakenGageTr!.LocalScale.X, 3);
        Assert.Equal(enabled, cell.awakenBtn!.Interactable);
        Assert.EndsWith(enabled ? "button_red" : "button_gray", SpriteOf(cell.awakenBtn));
    }

    [Theory]
    [InlineData(GameMode.DragonRaid, true)]
    [InlineData(GameMode.GuildRaid, true)]
    [InlineData(GameMode.Normal, false)]
    public void Awakening_and_rebirth_are_refused_in_the_side_modes(GameMode mode, bool refused)
    {
        GiveActives();
        var layer = Open();
        // The mode changes after the screen is open and no frame runs before the click, so the
        // refusal must come from a check made at the click itself.
        Data.gameMode = mode;
        Cell(layer, 2).OnClickBtn();
        Host.Step();
        Assert.Equal(refused ? [T("uiServerMsg45")] : [], ToastTexts);
        Assert.Equal(refused ? UIName.GodLayer : UIName.RebirthLayer, Layers.TopID);
    }

    [Fact]
    public void Acquiring_a_passive_tests_the_slots_then_the_points_then_asks_and_sends_gngs()
    {
        GiveActives();
        // The first passive: floor((1.24 - 0.1) x 10).
        int price = 11;
        // One point short gives 10 against a price of 11, so the first click ends in a toast and
        // asks nothing.
        Data.RebirthPoint = price - 1;
        var layer = Open();
        var cell = Cell(layer, 8);
        cell.OnClickBtn();
        Assert.Equal([T("uiServerMsg23")], ToastTexts);
        Data.RebirthPoint = price;
        cell.OnClickBtn();
        Assert.Equal(VQ_Lang.GetText("uiGodConfirmNewSkill", ItemUi.N(price)), AlertText);
        // The request leaves only when the alert is confirmed. It carries no fields, so the client
        // does not tell the server which passive it expects.
        var (code, fields, loading) = SendOne(ConfirmAlert);
        Assert.Equal("gngs", code);
        Assert.Empty(fields);
        Assert.True(loading);
    }

    [Fact]
    public void With_every_slot_used_the_row_reads_all_acquired_and_refuses()
    {
        GiveActives();
        // Three passives fill the three slots from the constructor. The row then shows no price,
        // and the reset button appears because there is something to reset.
        Give(301, "GP", lv: 2);
        Give(302, "GP");
        Give(303, "GP");
        var layer = Open();
        var cell = Cell(layer, 8);
        Assert.Equal(T("uiCommonAllAcquired"), cell.btnText!.Text);
        Assert.Equal("-", cell.costText!.Text);
        Assert.True(cell.resetPassiveBtn!.GameObject.ActiveSelf);
        cell.OnClickBtn();
        Assert.Equal([T("uiServerMsg24")], ToastTexts);
    }

    [Fact]
    public void Resetting_the_passives_is_a_diamond_purchase_that_sends_rps()
    {
        GiveActives();
        Give(301, "GP", lv: 2);
        // Refund: level 2 of need value 5 (160) + the first passive (11); diamonds of 2 levels: floor(1.5^2 x 10) + 15.
        var r = new Dictionary<string, int> { ["rebirthPoint"] = 171, ["dia"] = 37 };
        // With 36 diamonds against a price of 37 the click ends in a toast; the confirmation,
        // which names the refund of 171 points, needs the full price.
        Data.Dia = r["dia"] - 1;
        var layer = Open();
        var cell = Cell(layer, 8);
        cell.OnClickResetPassiveBtn();
        Assert.Equal([T("uiServerMsg8")], ToastTexts);
        Data.Dia = r["dia"];
        cell.OnClickResetPassiveBtn();
        Assert.Equal(VQ_Lang.GetText("uiGodResetConfirm", r["rebirthPoint"]), AlertText);
        Assert.Equal(T("uiGodReset"), TopAlert!.buyText!.Text);
        var (code, _, _) = SendOne(ConfirmAlert);
        Assert.Equal("rps", code);
    }

    [Fact]
    public void A_new_passive_reply_adds_a_row_and_scrolls_to_it_and_an_active_upgrade_flashes_its_row()
    {
        GiveActives();
        // The reply names the skill by number and level only, so its type GP and its maximum level
        // have to come from this entry. Without it there would be nothing to sort the new skill
        // into the passive rows.
        Data.cfgSkills[301] = new CfgSkill { no = 301, sType = "GP", maxLv = 10 };
        var layer = Open();
        Net.OnResGetNewGodSkill(Reply("{\"rs\":0,\"rebirth_point\":7,\"skill\":{\"r_no\":5,\"s_no\":301,\"lv\":1}}"));
        Host.Advance(0.5f);
        Assert.Equal(10, layer.dataList!.Count);
        // A cell at index 9 exists only while that row is on show, so finding it proves that the
        // list has scrolled to the new passive.
        Assert.NotNull(layer.listView!.GetCell(9));
        Assert.Equal("7", layer.titleRebirthPointText!.Text);
        // The reply leaves an alert, and possibly more layers, above the list. They are closed
        // until the god screen is on top again, so that the flash is tested on the screen itself.
        DismissAlert();
        while (Layers.TopID != UIName.GodLayer) Layers.PopLayer(false, false);

        layer.UpdateAll();
        Host.Step();
        // Skill 102 sits at index 5, and its neighbour at 4 serves as the control that must stay
        // transparent.
        layer.UpgradeSkillEffect(102);
        Host.Step();
        // The effect is read one frame after it starts, so the test asks for more than half
        // opacity and not for an exact value.
        Assert.True(Cell(layer, 5).effectImg!.Color.A > 0.5f);
        Assert.Equal(0f, Cell(layer, 4).effectImg!.Color.A);
    }

    [Fact]
    public void The_tutorial_starts_on_entering_only_while_not_seen()
    {
        // Undoes the setting of the constructor before the layer is opened, because the tutorial
        // is decided on entering.
        Data.PrefInfo.tutoGod = 0;
        GiveActives();
        Open();
        Assert.NotNull(Layers.GetLayer(UIName.TutorialLayer));
    }
}
