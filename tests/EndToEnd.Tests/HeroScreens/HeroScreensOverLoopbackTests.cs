/*
 * Drives the hero, god icon and pet panels as a player would, then checks that the client's state
 * and the server's database agree. A test starts its own server and logged-in player, sets
 * starting values by SQL and, where the client must know them, in the client's fields, then
 * triggers a request through a button or a handler. Until runs frames until the reply has changed
 * the client, and after that the rows are compared.
 */
using Game.Battle;
using Game.Data;
using Game.Framework;
using Game.Net;
using Game.Screens.Heroes;
using EndToEnd.Tests.HeroesModesAndAccounts;

namespace EndToEnd.Tests.HeroScreens;

/// <summary>
/// The hero, god and pet screens pressed on the headless host against the development server over
/// loopback: each round trip leaves the screen, the client state and the server agreeing.
/// </summary>
public class HeroScreensOverLoopbackTests
{
    /// <summary>
    /// The hero screen's selected unit and the pet both come from FieldOwned, so it has to run
    /// before a test opens a screen or touches csPat.
    /// </summary>
    private static async Task<ClientAndServer> StartPlayerAsync()
    {
        var c = await ClientAndServer.StartPlayerAsync();
        var d = c.Data;
        c.FieldOwned();
        d.PrefInfo.tutoHero = d.PrefInfo.tutoGod = 1;
        return c;
    }

    /// <summary>
    /// An open dialog ends the wait early, so a refusal fails with its text instead of running out
    /// the limit; a label starting with "alert" turns that off. The condition is checked again
    /// afterwards, so a dialog alone can't pass.
    /// </summary>
    private static void Until(ClientAndServer c, Func<bool> condition, string what) =>
        Assert.True(c.Host.PumpUntil(() => condition() || (c.Dialog is { } dlg && !what.StartsWith("alert", StringComparison.Ordinal)), 10) && condition(),
            $"{what}; dialog: {c.Dialog}");

    private static int UserInt(ClientAndServer c, string column) =>
        c.Scalar<int>($"SELECT {column} FROM users WHERE user_no=$u", ("$u", c.Data.userNo));

    /// <summary>
    /// Changes the server's row alone, so a test that needs the client to know the value sets the
    /// client's field too. The column name is spliced into the SQL because a name can't be a bound
    /// parameter.
    /// </summary>
    private static void SetUser(ClientAndServer c, string column, int value)
    {
        c.Exec($"UPDATE users SET {column}=$v WHERE user_no=$u", ("$v", value), ("$u", c.Data.userNo));
    }

    private static void Press(ClientAndServer c, string name)
    {
        Assert.True(c.Host.Press(name), "cannot press " + name + " over " + VQ_Layer.Instance!.TopID);
        c.Host.Advance(0.4f);
    }

    private static HeroLayer OpenHero(ClientAndServer c)
    {
        var layer = VQ_Layer.Instance!.PushLayer(UIName.HeroLayer).GetComponent<HeroLayer>()!;
        c.Host.Advance(0.5f);
        return layer;
    }

    [Fact]
    public async Task A_skill_upgrade_and_an_awakening_from_the_hero_screen_reach_the_server()
    {
        await using var c = await StartPlayerAsync();
        var d = c.Data;
        SetUser(c, "rebirth_point", 100_000);
        d.RebirthPoint = 100_000;
        var layer = OpenHero(c);
        var hero = layer.selectedUnit!;
        var skill = hero.csUnitSkill.heroSkill1!;
        // Read before the press, because the reply updates this same Skill object.
        int lv = skill.lv;
        Press(c, "skillUpgradeBtn0");
        Press(c, "upgradeBtn");
        Until(c, () => skill.lv == lv + 1, "the skill level");
        // Compared with the server's balance instead of a fixed number, so the check holds
        // whatever the upgrade costs.
        Assert.Equal(UserInt(c, "rebirth_point"), d.RebirthPoint);
        Assert.Equal(lv + 1, c.Scalar<int>("SELECT lv FROM skills WHERE r_no=$r", ("$r", skill.rNo)));
        // The awakening button belongs to the hero screen, so whatever the upgrade opened above it
        // is popped first.
        c.CloseDialog();
        while (VQ_Layer.Instance!.TopID != UIName.HeroLayer) VQ_Layer.Instance.PopLayer(false, false);
        c.Host.Advance(0.2f);

        int awaken = hero.csUnitData.awaken;
        Press(c, "heroAwakenBtn");
        Press(c, "awakenBtn");
        Until(c, () => hero.csUnitData.awaken == awaken + 1, "the awakening");
        Assert.Equal(awaken + 1, c.Scalar<int>("SELECT awaken FROM heroes WHERE r_no=$r", ("$r", hero.csUnitData.rNo)));
        Assert.Equal(UserInt(c, "rebirth_point").ToString(), layer.titleRebirthPointText!.Text);
    }

    [Fact]
    public async Task A_reset_from_the_hero_screen_credits_the_refunds_the_dialog_showed()
    {
        await using var c = await StartPlayerAsync();
        var d = c.Data;
        var layer = OpenHero(c);
        var hero = layer.selectedUnit!;
        // Row and client unit must match, as the refund is worked out from the client's unit and
        // paid by the server. The 4 also has to differ from HeroStart.Awaken, or the wait below
        // would pass before any reply.
        c.Exec("UPDATE heroes SET awaken=4, trans=2 WHERE r_no=$r", ("$r", hero.csUnitData.rNo));
        hero.csUnitData.awaken = 4;
        hero.csUnitData.trans = 2;
        SetUser(c, "rebirth_point", 10);
        SetUser(c, "trans_point", 1);
        // Taken before the reset, which lowers the very levels it is computed from.
        var refund = HeroLayer.GetResetRefund(hero);
        Press(c, "resetBtn");
        VQ_Layer.Instance!.GetLayer(UIName.AlertLayer)!.GetComponent<AlertLayer>()!.OnClickConfirmBtn();
        Until(c, () => hero.csUnitData.awaken == HeroStart.Awaken, "the reset");
        Assert.Equal(10 + (int)(refund.Awaken + refund.Skill1 + refund.Skill2), d.RebirthPoint);
        Assert.Equal(1 + (int)refund.Trans, d.TransPoint);
        Assert.Equal((d.RebirthPoint, d.TransPoint), (UserInt(c, "rebirth_point"), UserInt(c, "trans_point")));
        Assert.Equal(StarterKitResets - 1, hero.csUnitData.resetCnt);
    }

    /// <summary>
    /// Taken from the server's own constant, so a changed starter kit moves the expected count with
    /// it.
    /// </summary>
    private const int StarterKitResets = DevServer.StarterKit.HeroResets;

    [Fact]
    public async Task A_god_icon_and_a_pet_enchant_round_trip()
    {
        await using var c = await StartPlayerAsync();
        var d = c.Data;
        var picker = VQ_Layer.Instance!.PushLayer(UIName.GodSelectIconLayer).GetComponent<GodSelectIconLayer>()!;
        c.Host.Advance(0.5f);
        // Picks another icon within 1 to 12, so the wait can't pass early: 3 gives 4, and 12 wraps
        // to 1. The slot list counts from 0, hence next - 1.
        int next = d.csGod!.icon % 12 + 1;
        picker.slotList[next - 1].OnClickBtn();
        picker.OnClickConfirmBtn();
        Until(c, () => d.csGod.icon == next, "the icon");
        Assert.Equal(next, UserInt(c, "god_icon"));

        SetUser(c, "enchant_point", 50_000);
        d.EnchantPoint = 50_000;
        // The panel is put on a bare object and its request method called directly, so no pet
        // screen or button press is involved.
        var panel = new Engine.GameObject("pet").AddComponent<PatPanel>();
        panel.enchantBtnIdx = 10;
        panel.ReqEnchantPat();
        Until(c, () => d.csPat!.csUnitData.patEnchant == 10, "the pet enchant");
        Assert.Equal(UserInt(c, "enchant_point"), d.EnchantPoint);
        Assert.Equal(10, UserInt(c, "pat_enchant"));
    }
}
